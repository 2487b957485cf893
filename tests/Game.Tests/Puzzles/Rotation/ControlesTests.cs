/*
 * Drives a dial, a disc and two valves with tap scripts and checks the angle they rest at, their
 * sounds and what happens to taps made during a turn. Cargar loads the shared scene afresh for
 * each test, and Jugar plays the script against it. Taps are queued rather than dropped, so final
 * angles and sound counts both follow the number of taps. Waits are chosen to end just after a
 * turn, or within one where the queue is being tested.
 */
using Portcullis.Platform;
using static Portcullis.Game.Tests.Puzzles.Rotation.Fixtura;

namespace Portcullis.Game.Tests.Puzzles.Rotation;

public class ControlesTests
{
    // The bell mechanism's three controls; the valve's needle carries the gas sound.
    internal const string Mecanismo = """
        scene: MECANISMO
        objects:
          - name: Dial
            position: [-6, 0]
            rotation: 20
            sprite: { order: 5 }
            collider: { circle: 1 }
            audio: { clip: sfx/dial-click }
            components:
              - girarDial: {}
          - name: Disco
            position: [0, 0]
            sprite: { order: 5 }
            collider: { circle: 1 }
            audio: { clip: sfx/disc-turn }
            components:
              - girarDisco: { velocidad: 0.5 }
          - name: Valvula
            position: [6, 0]
            sprite: { order: 5 }
            collider: { circle: 1 }
            audio: { clip: sfx/valve-squeak }
            components:
              - girarValvula: { aguja: Aguja, grados: 30 }
          - name: Aguja
            position: [6, 4]
            audio: { clip: sfx/gas }
          - name: ValvulaInversa
            position: [6, -5]
            collider: { circle: 1 }
            components:
              - girarValvula: { aguja: AgujaInversa, grados: -45 }
          - name: AgujaInversa
            position: [3, -5]
        """;

    [Fact]
    public void The_dial_clicks_sixty_degrees_a_tap_and_six_completed_turns_bring_it_back()
    {
        var j = Cargar(Mecanismo);
        // A tap takes 60 degrees off: 20 becomes -40, read as 320. Six taps take off 360, which
        // returns the dial to 20, its angle in the scene rather than zero.
        Jugar(j, """
            tap Dial
            wait 0.4
            expect rotation Dial 320 0.01
            tap Dial
            wait 0.4
            tap Dial
            wait 0.4
            tap Dial
            wait 0.4
            tap Dial
            wait 0.4
            tap Dial
            wait 0.4
            expect rotation Dial 20 0.01
            """);
        Assert.Equal(6, j.Obj("Dial").Sonidos().Count);
    }

    [Fact]
    public void The_disc_turns_a_quarter_in_its_time_and_four_turns_bring_it_back()
    {
        var j = Cargar(Mecanismo);
        // With velocidad at 0.5 a quarter turn is over within 0.55 s. The angle goes down, so the
        // first stop is 270 and not 90.
        Jugar(j, """
            tap Disco
            wait 0.55
            expect rotation Disco 270 0.01
            tap Disco
            wait 0.55
            tap Disco
            wait 0.55
            tap Disco
            wait 0.55
            expect rotation Disco 0 0.01
            """);
    }

    [Fact]
    public void A_tap_during_a_turn_waits_and_turns_with_its_sound_once_the_turn_has_ended()
    {
        // the puzzle is counted in taps: three quick taps are three steps, none lost
        var j = Cargar(Mecanismo);
        Jugar(j, "tap Dial\ntap Dial\ntap Dial");
        // One sound after three taps shows that a queued tap stays silent until its own turn
        // starts. After 1 s all three have run: 20 - 180 = -160, read as 200.
        Assert.Single(j.Obj("Dial").Sonidos());
        Jugar(j, """
            wait 1
            expect rotation Dial 200 0.01
            tap Disco
            wait 0.1
            tap Disco
            wait 0.3
            expect rotation Disco 270 5
            wait 0.8
            expect rotation Disco 180 0.01
            """);
        Assert.Equal(3, j.Obj("Dial").Sonidos().Count);
        Assert.Equal(2, j.Obj("Disco").Sonidos().Count);
    }

    [Fact]
    public void The_valve_turns_three_quarters_its_needle_follows_and_the_gas_starts_a_moment_later()
    {
        var j = Cargar(Mecanismo);
        // Three quarters clockwise is -270 degrees, read as 90. The needle lags behind: the gas is
        // playing at 0.15 s, but at 0.45 s the needle has still not moved, and by 2.75 s it has
        // made its 30 degrees.
        Jugar(j, """
            tap Valvula
            expect playing Valvula sfx/valve-squeak
            wait 0.15
            expect playing Aguja sfx/gas
            wait 0.3
            expect rotation Aguja 0 0.001
            wait 2.3
            expect rotation Valvula 90 0.01
            expect rotation Aguja 30 0.01
            """);
    }

    [Fact]
    public void Taps_on_the_valve_while_it_moves_each_turn_it_again_after_the_needle_has_settled()
    {
        var j = Cargar(Mecanismo);
        // Taps fall at 0, 1 and 1.3 s. At 2.4 s the first turn is complete and the second has not
        // moved the wheel, at 4.8 s it stands at 180, and at 8 s at 270 with the needle at 3 x 30
        // = 90. The last 3 s show that no fourth turn was queued.
        Jugar(j, """
            tap Valvula
            wait 1
            tap Valvula
            wait 0.3
            tap Valvula
            wait 1.1
            expect rotation Valvula 90 0.01
            expect rotation Aguja 30 0.01
            wait 2.4
            expect rotation Valvula 180 0.01
            wait 3.2
            expect rotation Valvula 270 0.01
            expect rotation Aguja 90 0.01
            wait 3
            expect rotation Valvula 270 0.01
            """);
        Assert.Equal(3, j.Obj("Valvula").Sonidos().Count);
        Assert.Equal(3, j.Obj("Aguja").Sonidos().Count);
    }

    [Fact]
    public void A_negative_needle_step_turns_the_needle_the_other_way_while_the_wheel_still_turns_clockwise()
    {
        var j = Cargar(Mecanismo);
        // The sign of grados affects the needle alone: 0 - 45 reads as 315, while the wheel still
        // ends at 90. Neither object has an audio entry, so this also covers a valve without
        // sounds.
        Jugar(j, """
            tap ValvulaInversa
            wait 2.6
            expect rotation ValvulaInversa 90 0.01
            expect rotation AgujaInversa 315 0.01
            """);
    }
}
