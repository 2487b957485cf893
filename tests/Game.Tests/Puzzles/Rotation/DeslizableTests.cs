/*
 * Tests the sluice board, where moverPieza lets weights be dragged, activador marks a plate as
 * covered, and manejadorDeslizable saves and sounds when all its plates are. Cargar loads the
 * board from scene text. Most drags run as Jugar scripts, while other tests set positions or move
 * the pointer directly to control overlap and speed. Covering and uncovering are noticed through
 * physics triggers, so frames must pass between a move and its check.
 */
using System.Numerics;
using Portcullis.Platform;
using static Portcullis.Game.Tests.Puzzles.Rotation.Fixtura;
using Juego = Portcullis.Platform.Game;

namespace Portcullis.Game.Tests.Puzzles.Rotation;

/// <summary>
/// The weights wait seven units below the plates in the same columns. Suelta is a lighter case with
/// no drag set, which keeps its speed after release, and Fuera is a bare position to drag towards.
/// </summary>
public class DeslizableTests
{
    // The sluice board: three weights (dynamic bodies; gravity, drag and material are scene data) and
    // three plates with trigger areas, all reporting to the board.
    internal const string Tablero = """
        scene: COMPUERTAS
        objects:
          - name: Tablero
            audio: { clip: sfx/sluice }
            components:
              - manejadorDeslizable: { sensores: [Placa1, Placa2, Placa3], llaveSalvado: compuertaIzquierda }
          - name: Placa1
            position: [-5, 3]
            sprite: { order: 2 }
            collider: { box: [1.5, 1.5], trigger: true }
            components:
              - activador: { manejador: Tablero }
          - name: Placa2
            position: [0, 3]
            sprite: { order: 2 }
            collider: { box: [1.5, 1.5], trigger: true }
            components:
              - activador: { manejador: Tablero }
          - name: Placa3
            position: [5, 3]
            sprite: { order: 2 }
            collider: { box: [1.5, 1.5], trigger: true }
            components:
              - activador: { manejador: Tablero }
          - name: Pesa1
            position: [-5, -4]
            sprite: { order: 5 }
            collider: { box: [1, 1] }
            body: { type: dynamic, gravity: 0, drag: 10, fixedRotation: true }
            components:
              - moverPieza: {}
          - name: Pesa2
            position: [0, -4]
            sprite: { order: 5 }
            collider: { box: [1, 1] }
            body: { type: dynamic, gravity: 0, drag: 10, fixedRotation: true }
            components:
              - moverPieza: {}
          - name: Pesa3
            position: [5, -4]
            sprite: { order: 5 }
            collider: { box: [1, 1] }
            body: { type: dynamic, gravity: 0, drag: 10, fixedRotation: true }
            components:
              - moverPieza: {}
          - name: Suelta
            position: [9, -1]
            collider: { box: [0.5, 0.5] }
            body: { type: dynamic, gravity: 0, fixedRotation: true }
            components:
              - moverPieza: {}
          - name: Fuera
            position: [-9, -6]
        """;

    [Fact]
    public void Plates_covered_in_any_order_light_up_and_the_last_one_solves_at_once()
    {
        var store = new MemoryProgressStore();
        // Plates are covered in the order 3, 1, 2, and the key must still be missing after two.
        // For the last one only two frames are allowed before the key is expected, where the
        // earlier checks wait half a second.
        var j = Cargar(Tablero, store);
        Jugar(j, """
            drag Pesa3 to Placa3 1
            wait 0.5
            expect field Placa3 activador.activo true
            expect color Placa3 0 1 0 1
            drag Pesa1 to Placa1 1
            wait 0.5
            expect missing compuertaIzquierda
            drag Pesa2 to Placa2 1
            frames 2
            expect store compuertaIzquierda true
            expect playing Tablero sfx/sluice
            """);
    }

    [Fact]
    public void A_weight_taken_off_after_success_clears_its_plate_and_changes_nothing_saved()
    {
        var store = new MemoryProgressStore();
        // Solving is a saved fact and not a live state: taking Pesa2 away turns its plate white
        // and inactive, yet the key remains.
        var j = Cargar(Tablero, store);
        Jugar(j, """
            drag Pesa1 to Placa1 1
            drag Pesa2 to Placa2 1
            drag Pesa3 to Placa3 1
            wait 0.5
            expect store compuertaIzquierda true
            drag Pesa2 to Fuera 1
            wait 0.5
            expect field Placa2 activador.activo false
            expect color Placa2 1 1 1 1
            expect store compuertaIzquierda true
            """);
        // A single sound shows that uncovering a plate after the success does not play the board's
        // clip again.
        Assert.Single(j.Obj("Tablero").Sonidos());
    }

    [Fact]
    public void With_two_weights_on_a_plate_the_first_to_leave_clears_it()
    {
        var j = Cargar(Tablero);
        // The plate spans x from -5.75 to -4.25. The weights, one unit wide, span -5.9 to -4.9 and
        // -4.9 to -3.9, so both reach into it while only their edges meet.
        j.Obj("Pesa1").transform.Position = new Vector3(-5.4f, 3, 0);
        j.Obj("Pesa2").transform.Position = new Vector3(-4.4f, 3, 0);
        j.Esperar(0.2f);
        Assert.True(j.Comp<activador>("Placa1").activo);
        j.Obj("Pesa2").transform.Position = new Vector3(0, -4, 0);
        j.Esperar(0.2f);
        // Pesa1 has not been moved off, yet the plate is cleared: a single exit is enough, with no
        // count of the weights still on it.
        Assert.False(j.Comp<activador>("Placa1").activo);
        Assert.Equal(Color.White, j.Comp<SpriteRenderer>("Placa1").materialColor);
    }

    [Fact]
    public void A_weight_flung_and_let_go_slides_on_with_its_release_velocity()
    {
        var j = Cargar(Tablero);
        var suelta = j.Obj("Suelta");
        var cuerpo = suelta.GetComponent<Rigidbody>()!;
        // The pointer works in screen coordinates, so world positions have to go through the
        // camera first.
        var desde = j.Camera.WorldToScreenPoint(suelta.transform.Position);
        // The first frame only takes hold of the body where it lies. The move of 0.2 units comes
        // in the second frame and gives it the speed to be kept.
        j.Input.SetPointer(desde, true);
        j.Step(Frame);
        j.Input.SetPointer(j.Camera.WorldToScreenPoint(new Vector3(9, -1.2f, 0)), true);
        j.Step(Frame);
        var v = cuerpo.velocity;
        Assert.True(v.Y < -3f, $"velocity {v}");
        // Letting go at the same point as the last frame adds no pointer movement, so the speed
        // afterwards can only come from the drag before it.
        j.Input.SetPointer(j.Camera.WorldToScreenPoint(new Vector3(9, -1.2f, 0)), false);
        j.Step(Frame);
        var y = suelta.transform.Position.Y;
        j.Esperar(0.2f);
        Assert.Equal(v.Y, cuerpo.velocity.Y, 2);   // no drag on this body: nothing slows it
        // At more than 3 units a second, 0.2 s covers more than 0.6 units, which leaves a margin
        // over the 0.5 asked for.
        Assert.True(suelta.transform.Position.Y < y - 0.5f);
    }
}
