/*
 * Checks the workbench adder by dropping number stones into its slots. A body tagged numero that
 * enters a slot sets that slot's manejadorNumeros value, and controladorSumador then adds up the
 * slots and, at eleven with Placa11 active, shows the bolt, plays and saves. Entry is the only
 * event that counts, so the order of Meter and Sacar calls decides what a test proves. Both
 * helpers teleport a stone and then let some frames run, since contacts are reported by the
 * physics step.
 */
using System.Numerics;
using Portcullis.Platform;
using static Portcullis.Game.Tests.Puzzles.Rotation.Fixtura;
using Juego = Portcullis.Platform.Game;

namespace Portcullis.Game.Tests.Puzzles.Rotation;

/// <summary>
/// The slots lie on y 0 and the stones wait on y -5, far enough apart that nothing touches at the
/// start. Pasador starts inactive, so the bolt counts as drawn when it becomes active.
/// </summary>
public class SumadorTests
{
    // The workbench adder: three slots with trigger areas, number stones tagged "numero" (dynamic bodies
    // without gravity here), the plate XI that the placed plate shows, and the bolt.
    internal const string Banco = """
        scene: MESATRABAJO
        objects:
          - name: Sumador
            audio: { clip: sfx/bolt }
            components:
              - controladorSumador: { captadores: [Ranura1, Ranura2, Ranura3], pasador: Pasador, pieza11: Placa11, llaveSalvado: sumadorResuelto }
          - name: Pasador
            active: false
          - name: Placa11
          - name: Ranura1
            position: [-3, 0]
            collider: { box: [1, 1], trigger: true }
            components:
              - manejadorNumeros: { manejador: Sumador }
          - name: Ranura2
            position: [0, 0]
            collider: { box: [1, 1], trigger: true }
            components:
              - manejadorNumeros: { manejador: Sumador }
          - name: Ranura3
            position: [3, 0]
            collider: { box: [1, 1], trigger: true }
            components:
              - manejadorNumeros: { manejador: Sumador }
          - name: Numero2
            tag: numero
            position: [-6, -5]
            collider: { box: [0.8, 0.8] }
            body: { type: dynamic, gravity: 0 }
            components:
              - numero: { valor: 2 }
          - name: Numero4
            tag: numero
            position: [-3, -5]
            collider: { box: [0.8, 0.8] }
            body: { type: dynamic, gravity: 0 }
            components:
              - numero: { valor: 4 }
          - name: Numero5
            tag: numero
            position: [0, -5]
            collider: { box: [0.8, 0.8] }
            body: { type: dynamic, gravity: 0 }
            components:
              - numero: { valor: 5 }
          - name: Numero6
            tag: numero
            position: [3, -5]
            collider: { box: [0.8, 0.8] }
            body: { type: dynamic, gravity: 0 }
            components:
              - numero: { valor: 6 }
          - name: Guijarro
            position: [6, -5]
            collider: { box: [0.8, 0.8] }
            body: { type: dynamic, gravity: 0 }
            components:
              - numero: { valor: 9 }
        """;

    static void Meter(Juego j, string pieza, string ranura)
    {
        // Placing the stone on the slot's centre makes the 0.8 box overlap the 1 unit trigger
        // fully. The wait is needed for the entry to reach the slot before the test reads it.
        j.Obj(pieza).transform.Position = j.Obj(ranura).transform.Position;
        j.Esperar(0.05f);
    }

    static void Sacar(Juego j, string pieza)
    {
        var p = j.Obj(pieza).transform.Position;
        // Only Y changes, so the stone drops straight out of its slot to a place below the waiting
        // row.
        j.Obj(pieza).transform.Position = p with { Y = -7 };
        j.Esperar(0.05f);
    }

    static int Valor(Juego j, string ranura) => j.Comp<manejadorNumeros>(ranura).valorActual;

    [Fact]
    public void Stones_adding_up_to_eleven_with_the_plate_shown_draw_the_bolt_play_and_save()
    {
        var store = new MemoryProgressStore();
        var j = Cargar(Banco, store);
        Meter(j, "Numero2", "Ranura1");
        Meter(j, "Numero4", "Ranura2");
        Assert.False(j.Obj("Pasador").activeSelf);
        // The sum follows each entry, 2 + 4 + 0 = 6, and does not wait for all slots to be filled.
        Assert.Equal(6, j.Comp<controladorSumador>("Sumador").valorFinal);
        Meter(j, "Numero5", "Ranura3");
        Assert.Equal(11, j.Comp<controladorSumador>("Sumador").valorFinal);
        Assert.True(j.Obj("Pasador").activeSelf);
        Assert.True(store.LoadBool("sumadorResuelto"));
        Assert.Equal(["sfx/bolt"], j.Obj("Sumador").Sonidos());
    }

    [Fact]
    public void A_slot_keeps_counting_the_last_stone_that_entered_after_it_is_taken_out()
    {
        var j = Cargar(Banco);
        Meter(j, "Numero6", "Ranura1");
        Sacar(j, "Numero6");
        Meter(j, "Numero2", "Ranura1");   // replaces the 6
        Sacar(j, "Numero2");
        // The slot is empty by now, yet it holds the 2: leaving does not clear a value, and only
        // the next tagged stone overwrites it.
        Assert.Equal(2, Valor(j, "Ranura1"));
        Meter(j, "Numero4", "Ranura2");
        Sacar(j, "Numero4");
        Meter(j, "Numero5", "Ranura3");
        // Only the 5 is still in place. The remembered values give 2 + 4 + 5 = 11, whereas an
        // uncleared 6 in the first slot would have given 15.
        Assert.True(j.Obj("Pasador").activeSelf);
    }

    [Fact]
    public void Eleven_with_the_plate_hidden_does_nothing_until_a_stone_enters_again_after_the_plate_shows()
    {
        var store = new MemoryProgressStore();
        var j = Cargar(Banco, store);
        // Hidden before any stone moves, so the entry that reaches eleven is checked while the
        // plate is inactive.
        j.Obj("Placa11").SetActive(false);
        Meter(j, "Numero2", "Ranura1");
        Meter(j, "Numero4", "Ranura2");
        Meter(j, "Numero5", "Ranura3");
        Assert.False(j.Obj("Pasador").activeSelf);
        j.Obj("Placa11").SetActive(true);
        // The sum is already eleven and the plate is visible, so a check made on every frame would
        // solve within this wait. The missing key shows that none is made.
        j.Esperar(0.2f);
        Assert.False(store.Has("sumadorResuelto"));
        Sacar(j, "Numero5");
        // Taking the 5 out left the sum at eleven; it is the new entry that triggers the check
        // which now passes.
        Meter(j, "Numero5", "Ranura3");
        Assert.True(store.LoadBool("sumadorResuelto"));
    }

    [Fact]
    public void A_body_without_the_number_tag_never_changes_a_slot()
    {
        var j = Cargar(Banco);
        // Guijarro carries a numero component worth 9 like the real stones but has no tag, so this
        // shows that the tag decides and not the component.
        Meter(j, "Guijarro", "Ranura1");
        Assert.Equal(0, Valor(j, "Ranura1"));
        Assert.Equal(0, j.Comp<controladorSumador>("Sumador").valorFinal);
    }
}
