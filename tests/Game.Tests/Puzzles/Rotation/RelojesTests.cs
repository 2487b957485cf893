/*
 * Checks the clock puzzle from knob to scene change: holding a rotarManecilla knob turns its hand,
 * the tip on the hand enters a sensorMascara trigger, and manejadorRelojes solves once both
 * sensors are active. Sala lays out both clocks so that the angles can be worked out from speed
 * and holding time. Hands are saved as rotations under their own keys, which is how one load
 * passes its state to the next through a shared store. Some tests move the pointer frame by frame,
 * others use script lines such as hold, wait and expect.
 */
using System.Numerics;
using Portcullis.Platform;
using static Portcullis.Game.Tests.Puzzles.Rotation.Fixtura;

namespace Portcullis.Game.Tests.Puzzles.Rotation;

/// <summary>
/// The hand turns at 0.3 of the knob's speed: 30 degrees a second on a knob gives 9 on its hand,
/// and 300 gives 90. A tip sits 2 units from the centre and touches its sensor within 0.2 + 0.3 =
/// 0.5 units, which is about 14 degrees either side of the target.
/// </summary>
public class RelojesTests
{
    // Two clocks. Each hand carries a tip named after the sensor it must reach (3 o'clock on the first
    // clock, 9 o'clock on the second); the tips' kinematic bodies make the trigger contacts. The first
    // knob is fast so a test holds it for one second; the second keeps the default speed.
    internal const string Sala = """
        scene: RELOJES
        objects:
          - name: Relojes
            audio: { clip: sfx/clocks-done }
            components:
              - manejadorRelojes: { sensores: [Marcas/Hora1, Marcas/Hora2], llaveSalvado: relojesResueltos }
          - name: Esfera1
            position: [-4, 0]
            children:
              - name: Manecilla1
                sprite: { order: 6 }
                children:
                  - name: Hora1
                    position: [0, 2]
                    collider: { circle: 0.2 }
                    body: { type: kinematic }
          - name: Esfera2
            position: [4, 0]
            children:
              - name: Manecilla2
                rotation: 45
                sprite: { order: 6 }
                children:
                  - name: Hora2
                    position: [0, 2]
                    collider: { circle: 0.2 }
                    body: { type: kinematic }
          - name: Marcas
            children:
              - name: Hora1
                position: [-2, 0]
                sprite: { order: 4 }
                collider: { circle: 0.3, trigger: true }
                components:
                  - sensorMascara: { manejador: Relojes }
              - name: Hora2
                position: [2, 0]
                sprite: { order: 4 }
                collider: { circle: 0.3, trigger: true }
                components:
                  - sensorMascara: { manejador: Relojes }
          - name: Perilla1
            position: [-4, -5]
            sprite: { order: 7 }
            collider: { box: [1, 1] }
            audio: { clip: sfx/knob-turn, loop: true }
            components:
              - rotarManecilla: { esDerecha: true, flecha: Esfera1/Manecilla1, velocidad: 300, llaveSalvado: manecillaReloj1 }
          - name: Perilla2
            position: [4, -5]
            sprite: { order: 7 }
            collider: { box: [1, 1] }
            audio: { clip: sfx/knob-turn, loop: true }
            components:
              - rotarManecilla: { esDerecha: false, flecha: Esfera2/Manecilla2, llaveSalvado: manecillaReloj2 }
        """;

    [Fact]
    public void Holding_a_knob_one_second_at_the_default_speed_turns_it_thirty_degrees_and_its_hand_nine()
    {
        var j = Cargar(Sala);
        var perilla = j.Obj("Perilla2");
        var sonido = perilla.GetComponent<AudioSource>()!;
        // The pointer takes screen coordinates, so the knob's world position is converted first.
        // It stays pressed through every step until it is set again with false.
        j.Input.SetPointer(j.Camera.WorldToScreenPoint(perilla.transform.Position), true);
        j.Step(Frame);
        Assert.True(sonido.isPlaying);
        j.Esperar(1f);
        // The release takes effect only when a frame runs, hence the extra step. That frame adds
        // no turn, or the count of 61 would be off.
        j.Input.SetPointer(j.Camera.WorldToScreenPoint(perilla.transform.Position), false);
        j.Step(Frame);
        // pressed on the first frame, turning on that one and sixty more
        Assert.Equal(30f * 61 / 60, perilla.Z(), 2);
        // The hand is laid out at 45 but starts from zero because nothing is saved, so the
        // expected angle is 9.15 and not 54.15.
        Assert.Equal(9f * 61 / 60, j.Obj("Esfera2/Manecilla2").Z(), 2);
        Assert.False(sonido.isPlaying);
        Assert.False(j.Comp<rotarManecilla>("Perilla2").rotar);
    }

    [Fact]
    public void A_hand_never_saved_starts_at_zero_and_a_released_hand_comes_back_where_it_stood()
    {
        var store = new MemoryProgressStore();
        var j = Cargar(Sala, store);
        Assert.Equal(0f, j.Obj("Esfera2/Manecilla2").Z(), 3);   // laid out at 45
        Jugar(j, "hold Perilla1 0.5");
        var z = j.Obj("Esfera1/Manecilla1").Z();
        // Half a second at 90 degrees a second is 45 degrees clockwise, read as 315. Precision 0
        // compares whole degrees.
        Assert.Equal(360f - 45f, z, 0);
        Assert.True(store.Has("manecillaReloj1"));
        // A hand is written only when its own knob is used; loading the room must not create the
        // key.
        Assert.False(store.Has("manecillaReloj2"));

        var otra = Cargar(Sala, store);
        Assert.Equal(z, otra.Obj("Esfera1/Manecilla1").Z(), 3);
        Assert.Equal(0f, otra.Obj("Perilla1").Z(), 3);   // the knobs are not saved
    }

    [Fact]
    public void A_hand_on_its_target_lights_its_sensor_and_the_last_one_solves_saves_and_leads_to_the_tower()
    {
        var store = new MemoryProgressStore();
        var j = Cargar(Sala, store);
        // One second brings the first hand about 90 degrees round from 12 to 3 o'clock. The key is
        // still missing because the second sensor is empty.
        Jugar(j, """
            hold Perilla1 1
            wait 0.1
            expect field Marcas/Hora1 sensorMascara.activa true
            expect color Marcas/Hora1 0 1 0 1
            expect missing relojesResueltos
            """);
        // the second clock's hand, not its own, passes the first clock's name: nothing happens on the second
        Assert.False(j.Comp<sensorMascara>("Marcas/Hora2").activa);
        // At 9 degrees a second the second hand needs ten seconds for its quarter turn. Save and
        // sound come at once while the scene change waits, so the room is checked before and after
        // the pause.
        Jugar(j, """
            hold Perilla2 10
            wait 0.1
            expect field Marcas/Hora2 sensorMascara.activa true
            expect store relojesResueltos true
            expect playing Relojes sfx/clocks-done
            expect scene RELOJES
            wait 2
            expect scene E503TORRE
            """);
    }

    [Fact]
    public void A_hand_that_leaves_its_target_turns_the_sensor_white_and_a_pass_with_another_sensor_empty_solves_nothing()
    {
        var store = new MemoryProgressStore();
        var j = Cargar(Sala, store);
        // At 1.5 s the hand stands at 135 degrees, 45 past the target, where the tip is about 1.5
        // units from the sensor. It has therefore entered and left again.
        Jugar(j, """
            hold Perilla1 1.5
            wait 0.1
            expect field Marcas/Hora1 sensorMascara.activa false
            expect color Marcas/Hora1 1 1 1 1
            expect missing relojesResueltos
            """);
    }

    [Fact]
    public void Entering_with_every_hand_saved_on_its_target_solves_again_at_once()
    {
        var store = new MemoryProgressStore();
        // Saved before loading, because the hands take their rotation from the store on entry.
        // Minus 90 degrees about Z points the first tip to 3 o'clock and plus 90 the second to 9.
        store.Save("manecillaReloj1", Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2));
        store.Save("manecillaReloj2", Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2));
        var j = Cargar(Sala, store);
        // No knob is touched: a few frames are enough for the trigger contacts to be reported and
        // the puzzle to solve.
        j.Esperar(0.1f);
        Assert.True(store.LoadBool("relojesResueltos"));
        Assert.Equal(["sfx/clocks-done"], j.Obj("Relojes").Sonidos());
        j.Esperar(2.3f);
        Assert.Equal("E503TORRE", j.Scenes.Current);
    }
}
