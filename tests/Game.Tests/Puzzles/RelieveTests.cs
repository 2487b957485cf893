/*
 * Tests the puzzle run by manejadorRelieve and rotarTile, in which twelve turned tiles must all be
 * tapped back to letter "A". Relieve builds the room in code, seeds its random source and loads
 * it, so a test receives a board already dealt. The tests then tap through the Sala, let time pass
 * with Esperar, and check letters, angles, active flags, play counts and the store. Saved progress
 * has to be in the store before Relieve is called, because the loaded room is already in its
 * restored state.
 */
using System.Numerics;
using Portcullis.Platform;

namespace Portcullis.Game.Tests.Puzzles;

public class RelieveTests
{
    static Sala Relieve(MemoryProgressStore? store = null, int seed = 1)
    {
        var s = new Sala(store: store);
        s.Escena("RELIEVE", g =>
        {
            var tuberias = Sala.Vacio(g, "Tuberias", false);
            var baldosas = Sala.Vacio(g, "Baldosas");
            var relieve = Sala.Cosa(g, "Relieve", 0, 0);
            // The box at the centre would lie over the edges where the inner tiles meet, so it is
            // switched off and leaves the taps to the tiles.
            relieve.GetComponent<BoxCollider>()!.enabled = false;
            var m = new manejadorRelieve { tuberias = tuberias, baldosas = baldosas, llaveSalvadoBaldosas = "relieveResuelto" };
            // Tiles run down the columns: i / 3 picks x from -3, -1, 1, 3 and i % 3 picks y from
            // 2, 0, -2. Tile5 is therefore in column 1, row 2, at (-1, -2).
            for (int i = 0; i < 12; i++)
            {
                var t = Sala.Cosa(g, "Tile" + i, -3 + 2 * (i / 3), 2 - 2 * (i % 3), parent: baldosas.transform);
                t.GetComponent<BoxCollider>()!.size = new Vector2(2, 2);
                t.AddComponent(new rotarTile { manejador = m });
                m.tiles.Add(t);
            }
            relieve.AddComponent(m);
        });
        // The seed must be set before the load, since the tiles are dealt by the time Cargar
        // returns.
        s.Game.Random.Reseed(seed);
        s.Cargar("RELIEVE");
        return s;
    }

    static rotarTile Tile(Sala s, int i) => s.Obj("Tile" + i).GetComponent<rotarTile>()!;

    /// <summary>
    /// Ends only for a tile whose letter is in the cycle: one that ignores taps would keep this
    /// looping forever. A tile already at "A" gets no tap.
    /// </summary>
    static void Enderezar(Sala s, int i)
    {
        while (Tile(s, i).posActual != "A") s.Tocar("Tile" + i);
    }

    [Fact]
    public void Every_tile_is_dealt_a_quarter_or_half_turn_and_the_relief_is_never_solved_at_the_start()
    {
        var vistas = new HashSet<string>();
        for (int seed = 0; seed < 20; seed++)
        {
            var s = Relieve(seed: seed);
            for (int i = 0; i < 12; i++)
            {
                var t = Tile(s, i);
                Assert.Contains(t.posActual, new[] { "B", "C" });
                Assert.Equal(t.posActual == "B" ? 270f : 180f, t.transform.EulerAngles.Z, 2);
                vistas.Add(t.posActual);
            }
            Assert.False(s.Obj("Tuberias").activeSelf);
            Assert.False(s.Store.Has("relieveResuelto"));
        }
        // Over 20 seeds of 12 tiles, 240 deals in all, both letters must turn up, so a deal stuck
        // on one letter fails here.
        Assert.Equal(2, vistas.Count);
    }

    [Fact]
    public void A_tile_at_B_needs_three_taps_and_one_at_C_two()
    {
        var s = Relieve();
        for (int i = 0; i < 12; i++)
        {
            var t = Tile(s, i);
            int necesarios = t.posActual == "B" ? 3 : 2;
            for (int n = 1; n <= necesarios; n++)
            {
                s.Tocar("Tile" + i);
                Assert.Equal(n == necesarios, t.posActual == "A");
            }
            Assert.Equal(0f, t.transform.EulerAngles.Z, 2);
        }
    }

    [Fact]
    public void The_last_upright_tile_opens_the_relief_saves_and_plays_once_and_the_halves_slide_out()
    {
        var s = Relieve();
        // Eleven upright tiles must not be enough; Tile11 is still at "B" or "C" as dealt.
        for (int i = 0; i < 11; i++) Enderezar(s, i);
        Assert.False(s.Obj("Tuberias").activeSelf);
        var exito = s.Obj("Relieve").GetComponent<AudioSource>()!;
        Assert.Equal(0, exito.PlayVersion);

        Enderezar(s, 11);
        Assert.True(s.Obj("Tuberias").activeSelf);
        Assert.True(s.Store.LoadBool("relieveResuelto"));
        Assert.Equal(1, exito.PlayVersion);

        s.Esperar(0.2f);
        // the inner columns are already moving out; the outer ones wait for the delayed slide
        Assert.True(s.Obj("Tile3").transform.Position.X < -1.5f);
        Assert.Equal(-3f, s.Obj("Tile0").transform.Position.X, 2);
        // By 2.4 s after the opening the delayed outer columns have arrived too. Tiles 0 to 5, the
        // two left columns, end at -10 and the rest at 10.
        s.Esperar(2.2f);
        for (int i = 0; i < 12; i++)
            Assert.Equal(i < 6 ? -10f : 10f, s.Obj("Tile" + i).transform.Position.X, 1);

        // tiles still turn; bringing all upright again repeats the opening, the save and the sound
        s.Tocar("Tile5");
        Assert.Equal(1, exito.PlayVersion);
        Enderezar(s, 5);
        Assert.Equal(2, exito.PlayVersion);
    }

    [Fact]
    public void With_the_key_saved_the_relief_is_gone_and_the_pipes_show_from_the_first_frame()
    {
        var store = new MemoryProgressStore();
        store.Save("relieveResuelto", true);
        var s = Relieve(store);
        Assert.False(s.Obj("Baldosas").activeSelf);
        Assert.True(s.Obj("Tuberias").activeSelf);
        // Restoring hides the tiles' parent without sliding them, so Tile0 keeps its starting x.
        Assert.Equal(-3f, s.Obj("Tile0").transform.Position.X, 3);
    }

    [Fact]
    public void A_tile_with_a_letter_outside_the_cycle_ignores_taps()
    {
        var s = Relieve();
        var t = Tile(s, 4);
        // The letter is forced after the load, since dealing yields only "B" or "C".
        t.posActual = "E";
        var antes = t.transform.EulerAngles.Z;
        s.Tocar("Tile4");
        Assert.Equal("E", t.posActual);
        Assert.Equal(antes, t.transform.EulerAngles.Z);
        Assert.Equal(0, t.GetComponent<AudioSource>()!.PlayVersion);
    }

    [Fact]
    public void The_development_key_R_opens_the_relief_without_saving_and_only_in_development()
    {
        var s = Relieve();
        s.Game.Input.TapKey("R");
        s.Esperar(0.1f);
        Assert.False(s.Obj("Tuberias").activeSelf);

        // The first tap of R, made with the switch off, had no effect; the same key now opens the
        // relief although no tile was straightened.
        s.Game.Input.DevelopmentKeys = true;
        s.Game.Input.TapKey("R");
        s.Esperar(2.5f);
        Assert.True(s.Obj("Tuberias").activeSelf);
        Assert.Equal(-10f, s.Obj("Tile0").transform.Position.X, 1);
        Assert.False(s.Store.Has("relieveResuelto"));
    }
}
