/*
 * Tests the orrery puzzle, in which eight numbered spheres must pass through a bowl's trigger in
 * the order 1, 2, 8, 7, 3, 4, 6, 5. Orrery() writes the room as scene text, Cargar loads it and
 * steps one frame, and Rodar carries one body through the bowl by setting its position and
 * stepping the game. The tests then read the bowl's clave, the spheres' colliders and colours, the
 * sounds played and the progress store. Rolls within a test build on each other, while each test
 * loads its own game and store.
 */
using System.Numerics;
using System.Text;
using Portcullis.Platform;
using static Portcullis.Game.Tests.Puzzles.Rotation.Fixtura;
using Juego = Portcullis.Platform.Game;

namespace Portcullis.Game.Tests.Puzzles.Rotation;

public class EsferasTests
{
    /// <summary>
    /// The orrery: a bowl with a trigger area, eight spheres named by their digits (dynamic bodies
    /// without gravity, so they stay where they are put), four flakes with their places and the clue.
    /// </summary>
    internal static string Orrery()
    {
        // The room is joined from pieces, so indentation carries its structure: this part ends in
        // an open children list, and the piece appended next must fill it. The blank line before
        // the closing quotes supplies the newline between them.
        var sb = new StringBuilder("""
            scene: ARMERIA
            objects:
              - name: Cuenco
                position: [0, -4]
                collider: { box: [3, 2], trigger: true }
                audio: { clip: sfx/orrery }
                components:
                  - manejadorRotatorio:
                      llaveSalvado: esferasResueltas
                      esferas: [Esferas/1, Esferas/2, Esferas/3, Esferas/4, Esferas/5, Esferas/6, Esferas/7, Esferas/8]
                      copoA: CopoA
                      copoB: CopoB
                      copoC: CopoC
                      copoD: CopoD
                      destinoA: DestinoA
                      destinoB: DestinoB
                      destinoC: DestinoC
                      destinoD: DestinoD
                      pista: Pergamino
                      sonidoCorrecto: sfx/sphere-right
                      sonidoAbrir: sfx/orrery-open
              - name: Pergamino
                active: false
              - name: Esferas
                children:

            """);
        // Six spaces of indent put the spheres under Esferas. They stand at x = -9 + 2i, from -7
        // for sphere 1 to 7 for sphere 8, so their 0.8 boxes don't touch, and y = 4 is clear of
        // the bowl, which spans -5 to -3.
        for (int i = 1; i <= 8; i++)
            sb.Append($$"""
                      - name: "{{i}}"
                        position: [{{-9 + 2 * i}}, 4]
                        sprite: { order: 5 }
                        collider: { box: [0.8, 0.8] }
                        body: { type: dynamic, gravity: 0 }

                """);
        // Back at two spaces of indent these are top-level objects, so this loop must follow the
        // spheres. The x runs -3, -1, 1, 3 for A to D, and each flake starts 6 units above its
        // place.
        foreach (var c in "ABCD")
            sb.Append($"""
                  - name: Copo{c}
                    position: [{(c - 'A') * 2 - 3}, 7]
                  - name: Destino{c}
                    position: [{(c - 'A') * 2 - 3}, 1]

                """);
        // A body outside the esferas list, used to see how the bowl treats a stranger.
        sb.Append("""
              - name: Pieza
                position: [6, -6]
                collider: { box: [0.5, 0.5] }
                body: { type: dynamic, gravity: 0 }
            """);
        return sb.ToString();
    }

    /// <summary>The sphere rolls through the bowl and on to the rack below it.</summary>
    static void Rodar(Juego j, string esfera)
    {
        var o = j.Obj(esfera == "Pieza" ? "Pieza" : "Esferas/" + esfera);
        var antes = o.transform.Position;
        o.transform.Position = new Vector3(0, -4, 0);
        // Setting a position runs no physics by itself; the frames stepped here let the trigger
        // notice the body before it is moved on.
        j.Step(Frame);
        j.Step(Frame);
        // Keeping its own x gives each body a separate slot at y = -7, below the bowl's lower edge
        // at -5, so bodies left there touch neither each other nor the trigger.
        o.transform.Position = antes with { Y = -7 };
        j.Step(Frame);
        j.Step(Frame);
    }

    static manejadorRotatorio M(Juego j) => j.Comp<manejadorRotatorio>("Cuenco");

    static GameObject E(Juego j, int n) => j.Obj("Esferas/" + n);

    [Fact]
    public void The_spheres_in_the_chart_order_sound_right_each_time_then_open_spring_the_flakes_and_show_the_clue()
    {
        var store = new MemoryProgressStore();
        var j = Cargar(Orrery(), store);
        var orden = "12873465";
        // The eighth sphere is left out because it brings the opening sound and the save. Each
        // pass expects the prefix rolled so far: at k = 2 that is "128", and '8' - '0' picks
        // sphere 8.
        for (int k = 0; k < 7; k++)
        {
            Rodar(j, orden[k].ToString());
            Assert.Equal(orden[..(k + 1)], M(j).clave);
            Assert.False(E(j, orden[k] - '0').GetComponent<Collider>()!.enabled);
            Assert.Equal(Color.Green, E(j, orden[k] - '0').GetComponent<SpriteRenderer>()!.materialColor);
        }
        Assert.Equal(Enumerable.Repeat("sfx/sphere-right", 7), j.Obj("Cuenco").Sonidos());
        // Checked before the last roll, so a flag saved too early would be caught.
        Assert.False(store.Has("esferasResueltas"));
        Rodar(j, "5");
        Assert.Equal("sfx/orrery-open", j.Obj("Cuenco").Sonidos()[^1]);
        Assert.True(store.LoadBool("esferasResueltas"));
        Assert.True(j.Obj("Pergamino").activeSelf);
        j.Esperar(0.5f);
        foreach (var c in "ABCD")
            Assert.Equal(j.Obj("Destino" + c).transform.Position, j.Obj("Copo" + c).transform.Position);
    }

    [Fact]
    public void A_wrong_first_sphere_resets_at_once_and_turns_white_again()
    {
        var j = Cargar(Orrery());
        Rodar(j, "2");
        Assert.Equal("", M(j).clave);
        Assert.True(E(j, 2).GetComponent<Collider>()!.enabled);
        Assert.Equal(Color.White, E(j, 2).GetComponent<SpriteRenderer>()!.materialColor);
        Assert.Empty(j.Obj("Cuenco").Sonidos());
    }

    [Fact]
    public void A_wrong_sphere_after_right_ones_clears_the_count_and_every_sphere_counts_again()
    {
        var j = Cargar(Orrery());
        Rodar(j, "1");
        Rodar(j, "2");
        Rodar(j, "8");
        // After 1, 2, 8 the order wants 7, so 3 breaks it.
        Rodar(j, "3");
        Assert.Equal("", M(j).clave);
        for (int n = 1; n <= 8; n++)
        {
            Assert.True(E(j, n).GetComponent<Collider>()!.enabled);
            Assert.Equal(Color.White, E(j, n).GetComponent<SpriteRenderer>()!.materialColor);
        }
        Rodar(j, "1");
        Assert.Equal("1", M(j).clave);
    }

    [Fact]
    public void Any_other_body_is_counted_like_a_sphere_and_resets_the_progress()
    {
        var j = Cargar(Orrery());
        Rodar(j, "1");
        Rodar(j, "Pieza");
        Assert.Equal("", M(j).clave);
        // Sphere 1 lost its collider when it counted; without getting it back it could not be
        // rolled again.
        Assert.True(E(j, 1).GetComponent<Collider>()!.enabled);
    }

    [Fact]
    public void Back_in_the_armoury_after_solving_the_flakes_stand_placed_the_clue_shows_and_no_sphere_counts()
    {
        var store = new MemoryProgressStore();
        // The flag must be stored before loading, because the solved state is expected after the
        // single frame Cargar steps, with no waiting for the flakes.
        store.Save("esferasResueltas", true);
        var j = Cargar(Orrery(), store);
        foreach (var c in "ABCD")
            Assert.Equal(j.Obj("Destino" + c).transform.Position, j.Obj("Copo" + c).transform.Position);
        Assert.True(j.Obj("Pergamino").activeSelf);
        for (int n = 1; n <= 8; n++)
        {
            Assert.False(E(j, n).GetComponent<Collider>()!.enabled);
            Assert.Equal(Color.Green, E(j, n).GetComponent<SpriteRenderer>()!.materialColor);
        }
        // With its collider off the sphere passes through the bowl unnoticed.
        Rodar(j, "1");
        Assert.Equal("", M(j).clave);
        Assert.Empty(j.Obj("Cuenco").Sonidos());
    }
}
