/*
 * Tests a machine that slides two bars apart when gems are placed, and a crank and a gem that turn
 * while touched. The machine tests tap with the item held, or start with the key already saved,
 * and compare bar positions and gear angles. The turning tests put numbered fingers down and up by
 * script and read the rotar field or the angle. All use the single room in Sala, started through
 * Nueva.
 */
using Portcullis.Platform;

namespace Portcullis.Game.Tests.Puzzles.Placement;

/// <summary>The gem machine and the turning-while-held pieces that the cranks and gems use.</summary>
public class GemasTests
{
    /// <summary>
    /// The gears start at different angles, 15 and 0, so a wrong end angle shows. A second Manivela
    /// sits under Soporte with a collider but no component, for the namesake test; Suelo has no
    /// collider and serves as a place to touch nothing.
    /// </summary>
    public const string Sala = """
        scene: GEMAS
        include: [room-ui]
        objects:
          - name: Maquina
            position: [0, 3]
            collider: { box: [3, 2] }
            components:
              - ColocarItem: { itemNecesario: gemas, llaveSalvado: gemasColocadas }
              - colocarGemas:
                  barraI: BarraI
                  barraD: BarraD
                  gearI: EngranajeI
                  gearD: EngranajeD
                  gemas: [GemaRoja, GemaAzul]
                  llaveSalvado: gemasColocadas
          - name: BarraI
            position: [-3.5, 3, 1]
          - name: BarraD
            position: [4.5, 3, 1]
          - name: EngranajeI
            position: [-6, 0]
            rotation: 15
          - name: EngranajeD
            position: [6, 0]
          - name: GemaRoja
            active: false
          - name: GemaAzul
            active: false
          - name: Manivela
            position: [-4, -4]
            collider: { circle: 1 }
            audio: { clip: sfx/crank, loop: true }
            components:
              - rotarManivela: { velocidad: 90 }
          - name: Soporte
            position: [4, -4]
            children:
              - name: Manivela
                collider: { circle: 1 }
          - name: Gema
            position: [0, -4]
            collider: { circle: 0.8 }
            audio: { clip: sfx/gears-turn, loop: true }
            components:
              - rotarGema: { velocidad: 60 }
          - name: Suelo
            position: [0, -7]
        """;

    static Fixtura Nueva(string guion = "") => new Fixtura(Sala).Jugar(guion + "\nstart GEMAS");

    [Fact]
    public void Using_the_gems_shows_them_and_opens_the_machine_with_its_tweens()
    {
        var f = Nueva();
        f.Dar("gemas");
        // The state and the key change at the tap, but at 0.45 s the bar has not moved yet. By
        // 2.65 s each bar has gone 6.5 outwards: -3.5 to -10 and 4.5 to 11. The gears must end at
        // the angles they began with.
        f.Jugar("""
            tap Maquina
            expect active GemaRoja true
            expect active GemaAzul true
            expect store gemasColocadas true
            expect field Maquina colocarGemas.abierta true
            wait 0.45
            expect position BarraI -3.5 3 0.01
            wait 2.2
            expect position BarraI -10 3 0.01
            expect position BarraD 11 3 0.01
            expect rotation EngranajeI 15 0.1
            expect rotation EngranajeD 0 0.1
            """);
        // a second placing does nothing
        f.De<colocarGemas>("Maquina").Colocar();
        // Had the second call moved the bars by another 6.5, BarraI would be at -16.5.
        f.Jugar("wait 3\nexpect position BarraI -10 3 0.01");
    }

    [Fact]
    public void An_open_machine_is_restored_with_its_bars_apart_at_once()
    {
        var f = Nueva("store-set gemasColocadas true");
        // Without any wait, the bars must already be at their end positions, and the gears keep
        // their laid-out angles.
        f.Jugar("""
            expect position BarraI -10 3
            expect position BarraD 11 3
            expect active GemaAzul true
            expect rotation EngranajeI 15
            """);
        // The restored bar keeps its own depth of 1.
        Assert.Equal(1f, f.Obj("BarraD").transform.Position.Z);
        // The development key must not move a machine that is already open: three seconds later
        // the bar is still at 11.
        f.Tecla("Space");
        f.Jugar("wait 3\nexpect position BarraD 11 3");
    }

    [Fact]
    public void A_held_crank_turns_clockwise_with_its_sound_and_stops_when_lifted()
    {
        var f = Nueva();
        // At 90 degrees a second a frame turns 1.5, clockwise being negative. The -91.5 is 61 such
        // frames, one more than the 60 of the wait, and the 0.2 tolerance is too small to hide a
        // frame. The same angle a second after lifting proves that it stopped.
        f.Jugar("""
            touch 1 down Manivela
            expect field Manivela rotarManivela.rotar true
            expect playing Manivela sfx/crank
            wait 1
            expect rotation Manivela -91.5 0.2
            touch 1 up
            expect field Manivela rotarManivela.rotar false
            wait 1
            expect rotation Manivela -91.5 0.2
            """);
        Assert.False(f.De<AudioSource>("Manivela").isPlaying);
        // Touching the crank must not start the other turning piece.
        Assert.False(f.De<rotarGema>("Gema").rotar);
    }

    [Fact]
    public void Two_fingers_turn_it_twice_as_fast()
    {
        var f = Nueva();
        // The second finger is on empty floor, yet it counts towards the speed once the crank is
        // turning.
        f.Jugar("""
            touch 1 down Manivela
            touch 2 down Suelo
            """);
        // Measured from here, so frames spent by the touches do not count.
        var antes = f.Obj("Manivela").transform.EulerAngles.Z;
        f.Esperar(0.5f);
        // One finger would give 45 degrees in half a second, two give 90. DeltaAngle returns a
        // signed difference even if the angle wraps past zero.
        var giro = Angles.DeltaAngle(antes, f.Obj("Manivela").transform.EulerAngles.Z);
        Assert.Equal(-90f, giro, 1);
    }

    [Fact]
    public void A_touch_beginning_off_the_object_does_not_start_it_but_one_on_a_namesake_does()
    {
        var f = Nueva();
        // The touch on Soporte/Manivela starts the top-level Manivela, so the match is by object
        // name and not by object. Gema has another name and stays still.
        f.Jugar("""
            touch 1 down Suelo
            expect field Manivela rotarManivela.rotar false
            touch 1 up
            touch 2 down Soporte/Manivela
            expect field Manivela rotarManivela.rotar true
            expect field Gema rotarGema.rotar false
            """);
    }

    [Fact]
    public void Lifting_any_finger_stops_the_turning_even_one_never_on_it()
    {
        var f = Nueva();
        // Finger 2 goes down first and starts nothing. Fingers 1 and 3 are still on their pieces
        // when it lifts, yet both pieces stop.
        f.Jugar("""
            touch 2 down Suelo
            touch 1 down Manivela
            touch 3 down Gema
            expect field Manivela rotarManivela.rotar true
            expect field Gema rotarGema.rotar true
            touch 2 up
            expect field Manivela rotarManivela.rotar false
            expect field Gema rotarGema.rotar false
            """);
    }
}
