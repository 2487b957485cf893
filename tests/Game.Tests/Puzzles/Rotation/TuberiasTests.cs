/*
 * Checks the pipe panel: each tap turns a rotarTuberia piece one step through the letters A, B, C,
 * D, and manejadorTuberias compares the pieces with its solution after the turn. Panel builds the
 * scene text, with options for a short panel or extra scene data, and Girar taps a piece until it
 * shows a wanted letter. Pieces start at A, so a test can work out how many taps each needs. Saves
 * and sounds are counted to show exactly which turn completes the path.
 */
using System.Text;
using Portcullis.Platform;
using static Portcullis.Game.Tests.Puzzles.Rotation.Fixtura;
using Juego = Portcullis.Platform.Game;

namespace Portcullis.Game.Tests.Puzzles.Rotation;

public class TuberiasTests
{
    /// <summary>
    /// One letter per piece in tile order, six to a row from the top left: index 8 is the third
    /// piece of the second row. There are 24 letters to match the 24 pieces.
    /// </summary>
    static readonly string[] Solucion = "B C C B C D B B A A D B D B B C C B A A A A A D".Split(' ');

    /// <summary>
    /// The panel and its pieces as children, each laid out upright at "A" (a room builder sets each piece's
    /// rotation and matching letter); <paramref name="piezas"/> below 24 makes a broken panel.
    /// </summary>
    internal static string Panel(int piezas = 24, string extra = "")
    {
        // With two dollar signs single braces stay YAML and double ones insert values. The extra
        // text lands inside the component's map after the last entry, so it has to begin with a
        // comma. The blank last line leaves a line break at the end, which puts the first piece on
        // a line of its own.
        var sb = new StringBuilder($$"""
            scene: TUBERIAS
            objects:
              - name: Panel
                audio: { clip: sfx/water-pour }
                components:
                  - manejadorTuberias: { tiles: [{{string.Join(", ", Enumerable.Range(0, piezas).Select(i => $"Panel/T{i:00}"))}}], llaveSalvado: tuberiasResueltas{{extra}} }
                children:

            """);
        // Centres are 2 apart and boxes 1.9 wide, so a tap on one piece cannot hit its neighbour.
        // The two-digit names must match those in the tiles list.
        for (int i = 0; i < piezas; i++)
            sb.Append($$"""
                      - name: T{{i:00}}
                        position: [{{-7.5 + 2 * (i % 6)}}, {{3 - 2 * (i / 6)}}]
                        sprite: { order: 5 }
                        collider: { box: [1.9, 1.9] }
                        audio: { clip: sfx/pipe-turn }
                        components:
                          - rotarTuberia: { posActual: A }

                """);
        return sb.ToString();
    }

    static string Letra(Juego j, int i) => j.Comp<rotarTuberia>($"Panel/T{i:00}").posActual;

    static void Tocar(Juego j, int i) => Jugar(j, $"tap Panel/T{i:00}");

    static void Girar(Juego j, int i, string letra)
    {
        // Four turns make a full cycle, so the limit ends the loop when the letter cannot be
        // reached. A piece that already shows the letter is not tapped.
        for (int n = 0; n < 4 && Letra(j, i) != letra; n++) Tocar(j, i);
    }

    [Fact]
    public void The_turn_that_completes_the_path_saves_and_plays_and_no_earlier_turn_does()
    {
        var store = new MemoryProgressStore();
        var j = Cargar(Panel(), store);
        for (int i = 0; i < 23; i++) Girar(j, i, Solucion[i]);
        Assert.False(store.Has("tuberiasResueltas"));
        Assert.Empty(j.Obj("Panel").Sonidos());
        // The last piece needs D, three turns from A. These two taps pass through B and C with
        // every other piece right, and must not solve.
        Tocar(j, 23);
        Tocar(j, 23);
        Assert.False(store.Has("tuberiasResueltas"));
        Tocar(j, 23);   // the third quarter turn reaches "D"
        Assert.True(store.LoadBool("tuberiasResueltas"));
        Assert.Equal(["sfx/water-pour"], j.Obj("Panel").Sonidos());
        Assert.Equal(90f, j.Obj("Panel/T23").Z(), 2);   // -270 seen as an angle
    }

    [Fact]
    public void Each_tap_turns_a_quarter_clockwise_with_its_sound_and_four_bring_a_piece_back_even_when_it_matched()
    {
        var j = Cargar(Panel());
        var angulos = new List<float>();
        for (int n = 0; n < 4; n++)
        {
            Tocar(j, 18);   // already at its letter "A"
            angulos.Add(j.Obj("Panel/T18").Z());
        }
        Assert.Equal([270f, 180f, 90f, 0f], angulos.Select(a => MathF.Round(a, 2)));
        Assert.Equal("A", Letra(j, 18));
        Assert.Equal(4, j.Obj("Panel/T18").Sonidos().Count);
    }

    [Fact]
    public void Turning_a_piece_away_after_success_keeps_the_save_and_turning_it_back_saves_and_plays_again()
    {
        var store = new MemoryProgressStore();
        var saves = new List<string>();
        store.Saved += (k, _) => saves.Add(k);
        var j = Cargar(Panel(), store);
        for (int i = 0; i < 24; i++) Girar(j, i, Solucion[i]);
        Assert.Single(saves);
        // The piece goes from its correct B to C. That breaks the path but neither removes the key
        // nor saves anew.
        Tocar(j, 0);
        Assert.True(store.LoadBool("tuberiasResueltas"));
        Assert.Single(saves);
        // Three taps lead from C through D and A back to B, and only the last of them restores the
        // path, hence one more save.
        Girar(j, 0, "B");
        Assert.Equal(2, saves.Count);
        Assert.Equal(2, j.Obj("Panel").Sonidos().Count);
    }

    [Fact]
    public void A_piece_with_a_letter_outside_the_cycle_does_not_turn()
    {
        var j = Cargar(Panel());
        j.Comp<rotarTuberia>("Panel/T05").posActual = "X";
        Tocar(j, 5);
        Assert.Equal("X", Letra(j, 5));
        Assert.Equal(0f, j.Obj("Panel/T05").Z(), 3);
        Assert.Empty(j.Obj("Panel/T05").Sonidos());
    }

    [Fact]
    public void A_panel_laid_out_with_fewer_than_24_pieces_turns_its_pieces_but_is_never_solved()
    {
        var store = new MemoryProgressStore();
        // All 20 pieces reach their letters, so only the short panel can be what prevents the
        // solution.
        var j = Cargar(Panel(20), store);
        for (int i = 0; i < 20; i++) Girar(j, i, Solucion[i]);
        Assert.False(store.Has("tuberiasResueltas"));
        // The first piece moved from A to B, which shows that the taps did work.
        Assert.Equal(Solucion[0], Letra(j, 0));
    }

    [Fact]
    public void A_solution_given_in_scene_data_replaces_the_default()
    {
        var store = new MemoryProgressStore();
        // This solution differs from the starting panel only in its last letter, so a single tap
        // completes it.
        var j = Cargar(Panel(extra: ", solucion: [" + string.Join(", ", Enumerable.Repeat("A", 23)) + ", B]"), store);
        Tocar(j, 23);
        Assert.True(store.LoadBool("tuberiasResueltas"));
    }

    [Fact]
    public void Places_marked_off_the_path_are_not_checked_whatever_their_piece_shows()
    {
        var store = new MemoryProgressStore();
        var saves = 0;
        store.Saved += (_, _) => saves++;
        var letras = Solucion.ToArray();
        // The inner quotes make YAML read the dash as text instead of a list marker. ToArray made
        // a copy, so the shared Solucion keeps its letters.
        letras[3] = letras[22] = "\"-\"";
        var j = Cargar(Panel(extra: ", solucion: [" + string.Join(", ", letras) + "]"), store);
        for (int i = 0; i < 24; i++)
            if (i != 3 && i != 22) Girar(j, i, Solucion[i]);
        Assert.NotEqual(Solucion[3], Letra(j, 3));   // left at "A", not its old letter "B"
        Assert.Equal(1, saves);
        // a counted piece turned away breaks the path again; turning an uncounted one mends nothing
        Tocar(j, 0);
        // This turns the uncounted piece from A to B, its letter in the full solution, while the
        // first piece stands wrong at C. The path stays broken and nothing is saved.
        Tocar(j, 3);
        Assert.Equal(1, saves);
        Girar(j, 0, Solucion[0]);
        Assert.Equal(2, saves);
    }
}
