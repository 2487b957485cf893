/*
 * Tests the boiler close-up: manejadorCaldera swings a gauge needle when the ball passes, and
 * sensorCaldera opens the boiler once a body has rested on the valve plate long enough. The room
 * is loaded from scene text by the shared fixture. Poner moves bodies straight into or out of the
 * trigger areas, and stepping the game lets physics notice them. Tests then read angles, colour,
 * the sensor's timer and resuelto, positions, sounds and the store.
 */
using System.Numerics;
using Portcullis.Platform;
using static Portcullis.Game.Tests.Puzzles.Rotation.Fixtura;
using Juego = Portcullis.Platform.Game;

namespace Portcullis.Game.Tests.Puzzles.Rotation;

/// <summary>
/// The gauge's area covers x from -6 to -4 and y from 2 to 4, the plate's x from 2 to 4 and y from
/// -3.5 to -2.5. Circle and Piedra have the same collider and body settings and start outside both
/// areas without gravity, so they stay out until a test moves them.
/// </summary>
public class CalderaTests
{
    // The boiler close-up: the gauge's area where the iron ball ("Circle") passes, the valve plate it
    // must rest on, the two halves laid out so that a slide of 2 lands on the restore places.
    internal const string Caldera = """
        scene: CALDERA
        objects:
          - name: Manometro
            position: [-5, 3]
            collider: { box: [2, 2], trigger: true }
            audio: { clip: sfx/boiler-hum, loop: true }
            components:
              - manejadorCaldera: { aguja: Manometro/Aguja }
            children:
              - name: Aguja
                rotation: 30
          - name: Valvula
            position: [3, -3]
            sprite: { order: 3 }
            collider: { box: [2, 1], trigger: true }
            audio: { clip: sfx/boiler-open }
            components:
              - sensorCaldera: { izquierda: Izquierda, derecha: Derecha, gas: Gas, llave: LlaveEscotilla, mensaje: Grabado, llavesalvado: calderaAbierta }
          - name: Izquierda
            position: [-2.2, 0]
          - name: Derecha
            position: [1, 0]
          - name: Gas
            particles: { rate: 20, playOnStart: true }
          - name: LlaveEscotilla
            active: false
          - name: Grabado
          - name: Circle
            position: [-10, 6]
            collider: { circle: 0.4 }
            body: { type: dynamic, gravity: 0 }
          - name: Piedra
            position: [10, 6]
            collider: { circle: 0.4 }
            body: { type: dynamic, gravity: 0 }
        """;

    /// <summary>
    /// Sets the position at once, with no drag or path between; the trigger reacts only in the
    /// steps that follow, so a wait must come before any check.
    /// </summary>
    static void Poner(Juego j, string cuerpo, float x, float y) => j.Obj(cuerpo).transform.Position = new Vector3(x, y, 0);

    static sensorCaldera S(Juego j) => j.Comp<sensorCaldera>("Valvula");

    [Fact]
    public void The_hum_starts_with_the_room_and_the_ball_swings_the_needle_up_while_other_bodies_do_not()
    {
        var j = Cargar(Caldera);
        Assert.True(j.Obj("Manometro").GetComponent<AudioSource>()!.isPlaying);
        // Piedra sits in the gauge's area for three seconds, longer than the whole swing takes,
        // before the needle is found unmoved at 30.
        Poner(j, "Piedra", -5, 3);
        j.Esperar(3f);
        Assert.Equal(30f, j.Obj("Manometro/Aguja").Z(), 2);
        Poner(j, "Circle", -5.5f, 3);
        j.Esperar(0.5f);
        Assert.Equal(30f, j.Obj("Manometro/Aguja").Z(), 1);   // the swing waits half a second
        j.Esperar(2.1f);
        Assert.Equal(240f, j.Obj("Manometro/Aguja").Z(), 1);
    }

    [Fact]
    public void Resting_two_seconds_opens_the_boiler_but_leaving_at_one_point_nine_does_not()
    {
        var store = new MemoryProgressStore();
        var j = Cargar(Caldera, store);
        Poner(j, "Circle", 3, -3);
        j.Esperar(1.9f);
        Assert.Equal(Color.Green, j.Comp<SpriteRenderer>("Valvula").color);
        // Leaving 0.1 s short of the two seconds must clear both the tint and the timer; time kept
        // from this stay would make the next one open the boiler too early.
        Poner(j, "Circle", -10, 6);
        j.Esperar(0.1f);
        Assert.Equal(Color.White, j.Comp<SpriteRenderer>("Valvula").color);
        Assert.Equal(0f, S(j).timer);
        Assert.False(S(j).resuelto);

        Poner(j, "Circle", 3, -3);
        // Counting physics steps measures the wait more finely than seconds would. The limit of
        // 200 steps ends the loop if the boiler never opens, so the test fails instead of hanging.
        var pasos = j.Physics.StepCount;
        while (!S(j).resuelto && j.Physics.StepCount - pasos < 200) j.Step(Frame);
        Assert.InRange(j.Physics.StepCount - pasos, 100, 102);   // two seconds of 50 steps
        Assert.True(store.LoadBool("calderaAbierta"));
        Assert.True(j.Obj("LlaveEscotilla").activeSelf);
        Assert.False(j.Obj("Grabado").activeSelf);
        Assert.False(j.Comp<ParticleEffect>("Gas").IsPlaying);
        Assert.Equal(["sfx/boiler-open"], j.Obj("Valvula").Sonidos());
        // The halves have finished sliding by 1.1 s: Izquierda goes from -2.2 to -4.2 and Derecha
        // from 1 to 3.
        j.Esperar(1.1f);
        Assert.Equal(-4.2f, j.Obj("Izquierda").transform.Position.X, 3);
        Assert.Equal(3f, j.Obj("Derecha").transform.Position.X, 3);
    }

    [Fact]
    public void Two_bodies_fill_the_wait_twice_as_fast_and_either_leaving_starts_it_again()
    {
        var j = Cargar(Caldera);
        // Both circles lie inside the plate's area but 1 apart, more than their two radii of 0.4
        // together, so they do not push each other off.
        Poner(j, "Circle", 2.5f, -3);
        Poner(j, "Piedra", 3.5f, -3);
        j.Esperar(0.6f);
        // Both bodies add to the one timer, so 0.6 s counts as about 1.2.
        Assert.InRange(S(j).timer, 1.1f, 1.3f);
        Poner(j, "Piedra", 10, 6);
        j.Esperar(0.1f);
        // One body leaving resets the timer although the other is still there. The remaining one
        // then fills at most about 0.1 in the 0.1 s waited.
        Assert.InRange(S(j).timer, 0f, 0.11f);
        Assert.False(S(j).resuelto);
        Poner(j, "Piedra", 3.5f, -3);
        // With two bodies again, 1.1 s adds about 2.2 and passes the two seconds needed.
        j.Esperar(1.1f);
        Assert.True(S(j).resuelto);
    }

    [Fact]
    public void A_boiler_opened_before_stands_open_with_its_gas_still_on_and_does_not_open_again()
    {
        var store = new MemoryProgressStore();
        store.Save("calderaAbierta", true);
        var j = Cargar(Caldera, store);
        Assert.True(j.Obj("LlaveEscotilla").activeSelf);
        Assert.False(j.Obj("Grabado").activeSelf);
        // Checked straight after the load with no wait: the halves are put in their open places,
        // not slid there.
        Assert.Equal(new Vector3(-4.2f, 0, 0), j.Obj("Izquierda").transform.Position);
        Assert.Equal(new Vector3(3, 0, 0), j.Obj("Derecha").transform.Position);
        Assert.True(j.Comp<ParticleEffect>("Gas").IsPlaying);
        Poner(j, "Circle", 3, -3);
        // The stay is longer than the two seconds that would open a closed boiler; a second
        // opening would sound and move the halves on from these places.
        j.Esperar(2.5f);
        Assert.Empty(j.Obj("Valvula").Sonidos());
        Assert.Equal(-4.2f, j.Obj("Izquierda").transform.Position.X, 3);
    }
}
