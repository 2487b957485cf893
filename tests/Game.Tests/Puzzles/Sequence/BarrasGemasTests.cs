/*
 * Tests the gem-bar puzzle in a small room assembled from inline YAML. Nueva builds the room and
 * starts its scene, Sostener sets which gems count as held, and Cuadros steps frames of 1/60
 * second, so distances and angles can be worked out by hand. The chain under test runs from held
 * gems to a sliding bar, from the bar to the sensor beside it, and from four lit sensors to a
 * saved key and then the door.
 */
using Portcullis.Platform;

namespace Portcullis.Game.Tests.Puzzles.Sequence;

public class BarrasGemasTests
{
    /// <summary>
    /// The double dollar sign makes {{ }} the interpolation, so YAML's single braces stay literal.
    /// The blank first line matters: the piece before it ends without a newline, and without the
    /// blank this entry would run on from its last line.
    /// </summary>
    static string Barra(string nombre, float x, float y) => $$"""

          - name: {{nombre}}
            position: [{{x}}, {{y}}]
            sprite: { image: art/e/barra.svg }
            collider: { box: [1, 0.5] }
            body: { type: kinematic }
        """;

    static string Sensor(string nombre, float x, float y) => $$"""

          - name: {{nombre}}
            position: [{{x}}, {{y}}]
            sprite: { image: art/e/sensor.svg }
            collider: { box: [0.4, 0.4], trigger: true }
            audio: { clip: sfx/ding }
            components: [sensorBarra: { manejador: Barras }]
        """;

    /// <summary>
    /// Gems have no sprite or collider here, so tests hold them through the rotar field rather than
    /// by touch. With a single dollar sign the YAML braces must be doubled.
    /// </summary>
    static string Cosa(string nombre) => $"\n  - name: {nombre}\n    components: [rotarGema: {{ velocidad: 90 }}]";

    /// <summary>
    /// The parameter changes just the list wired into manejadorBarras; all four sensor objects are
    /// built whatever it says. Bars start at x = -4 or 4 and their sensors sit 1.5 further out, at
    /// -5.5 or 5.5.
    /// </summary>
    internal static string Sala(string sensores = "[SensorRojo, SensorMorado, SensorNaranja, SensorVerde]") => $$"""
        scene: E520PISO1
        objects:
          - name: Barras
            audio: { clip: sfx/door }
            components:
              - manejadorBarras:
                  GemaRoja: GemaRoja
                  GemaAmarilla: GemaAmarilla
                  GemaAzul: GemaAzul
                  GemaVerde: GemaVerde
                  GearRojo: GearRojo
                  GearVerde: GearVerde
                  GearMorado: GearMorado
                  GearNaranja: GearNaranja
                  BarraRoja: BarraRoja
                  BarraVerde: BarraVerde
                  BarraMorada: BarraMorada
                  BarraNaranja: BarraNaranja
                  llaveSalvado: barrasGemasResueltas
                  puerta: Puerta
                  sensores: {{sensores}}
          - name: Puerta
            active: false
        """ + Cosa("GemaRoja") + Cosa("GemaAmarilla") + Cosa("GemaAzul") + Cosa("GemaVerde")
        + "\n  - name: GearRojo\n  - name: GearVerde\n  - name: GearMorado\n  - name: GearNaranja"
        + Barra("BarraRoja", -4, 3) + Barra("BarraMorada", -4, 1) + Barra("BarraNaranja", 4, -1) + Barra("BarraVerde", 4, -3)
        + Sensor("SensorRojo", -5.5f, 3) + Sensor("SensorMorado", -5.5f, 1) + Sensor("SensorNaranja", 5.5f, -1) + Sensor("SensorVerde", 5.5f, -3);

    /// <summary>
    /// A store passed in must be filled beforehand, because the scene starts inside this call.
    /// </summary>
    static Escenario Nueva(MemoryProgressStore? store = null, string? sala = null) =>
        new Escenario(sala ?? Sala(), store).Jugar("start E520PISO1");

    /// <summary>
    /// Writes all four flags on each call, so a gem missing from the string is released and an
    /// empty string releases everything.
    /// </summary>
    static void Sostener(Escenario e, string gemas)
    {
        foreach (var (gema, letra) in new[] { ("GemaRoja", 'R'), ("GemaAmarilla", 'Y'), ("GemaAzul", 'B'), ("GemaVerde", 'G') })
            e.Comp<rotarGema>(gema).rotar = gemas.Contains(letra);
    }

    static float X(Escenario e, string o) => e.Obj(o).transform.Position.X;

    /// <summary>
    /// Over ten frames a bar moves 0.4, which is 0.04 a frame; the sign is the direction, left for
    /// red and purple, right for orange and green.
    /// </summary>
    [Theory]
    [InlineData("R", "BarraRoja", "GearRojo", -0.4f, 20f)]
    [InlineData("RB", "BarraMorada", "GearMorado", -0.4f, 20f)]
    [InlineData("RY", "BarraNaranja", "GearNaranja", 0.4f, -20f)]
    [InlineData("G", "BarraVerde", "GearVerde", 0.4f, -20f)]
    [InlineData("RBYG", "BarraVerde", "GearVerde", 0.4f, -20f)]   // green ignores the others
    public void The_held_mix_slides_its_bar_a_fixed_step_a_frame_and_turns_its_gear_by_time(
        string gemas, string barra, string gear, float avance, float grados)
    {
        var e = Nueva();
        // Start positions are kept for all four bars, so the loop below also proves that the three
        // not named stayed put.
        var antes = new[] { "BarraRoja", "BarraMorada", "BarraNaranja", "BarraVerde" }.ToDictionary(b => b, b => X(e, b));
        Sostener(e, gemas);
        e.Cuadros(10);
        foreach (var (b, x) in antes)
            Assert.Equal(b == barra ? x + avance : x, X(e, b), 3);
        // The gear turns 20 degrees a second, so ten frames give 20 * 10 / 60 = 3.33 degrees.
        // DeltaAngle yields a signed difference, so a turn of -3.33 still matches if the angle
        // reads as 356.67.
        Assert.Equal(grados * 10 / 60f, Angles.DeltaAngle(0, e.Obj(gear).transform.EulerAngles.Z), 2);
    }

    /// <summary>
    /// Blue and yellow do nothing without red, and red with both of them fits no bar either.
    /// Positions are compared exactly because an untouched bar must not drift at all.
    /// </summary>
    [Theory]
    [InlineData("RBY")]
    [InlineData("B")]
    [InlineData("Y")]
    [InlineData("BY")]
    public void Mixes_that_name_no_bar_move_nothing(string gemas)
    {
        var e = Nueva();
        Sostener(e, gemas);
        e.Cuadros(10);
        Assert.Equal(-4f, X(e, "BarraRoja"));
        Assert.Equal(-4f, X(e, "BarraMorada"));
        Assert.Equal(4f, X(e, "BarraNaranja"));
        Assert.Equal(4f, X(e, "BarraVerde"));
    }

    [Fact]
    public void A_bar_at_its_limit_stops_for_good_and_its_gear_with_it()
    {
        var e = Nueva();
        Sostener(e, "R");
        // Sixty free steps of 0.04 would reach -6.4, so the bar must have met its limit near -6 on
        // the way. The range allows one step of overshoot, to -6.04.
        e.Cuadros(60);
        float x = X(e, "BarraRoja");
        Assert.InRange(x, -6.04f, -6f);
        float giro = e.Obj("GearRojo").transform.EulerAngles.Z;
        e.Cuadros(30);
        Assert.Equal(x, X(e, "BarraRoja"));
        Assert.Equal(giro, e.Obj("GearRojo").transform.EulerAngles.Z);
    }

    [Fact]
    public void Four_lit_sensors_save_and_open_the_door_a_second_later_and_a_lit_sensor_stays_lit()
    {
        var e = Nueva();
        Sostener(e, "R");
        // Thirty frames carry a bar 1.2, from -4 to -5.2: far enough to light the sensor at -5.5,
        // yet short of the stop near -6.
        e.Cuadros(30);
        e.Jugar("expect field SensorRojo sensorBarra.activado true\nexpect color SensorRojo 0 1 0 1\nexpect playing SensorRojo sfx/ding");
        Sostener(e, "");
        // The bar is put back by hand so that it no longer touches the sensor; the check after
        // three frames then shows that activado is kept, not recomputed from contact.
        e.Obj("BarraRoja").transform.Position = new System.Numerics.Vector3(-4, 3, 0);
        e.Cuadros(3);
        e.Jugar("expect field SensorRojo sensorBarra.activado true");
        Sostener(e, "RB");
        e.Cuadros(30);
        Sostener(e, "RY");
        e.Cuadros(30);
        // Three sensors are lit by now, so a solve at this point would mean the fourth is not
        // required.
        e.Jugar("expect missing barrasGemasResueltas");
        Sostener(e, "G");
        e.Cuadros(30);
        e.Jugar("""
            expect store barrasGemasResueltas true
            expect active Puerta false
            wait 1
            expect active Puerta true
            expect playing Barras sfx/door
            """);
    }

    [Fact]
    public void A_solved_floor_shows_the_door_at_once()
    {
        var store = new MemoryProgressStore();
        store.Save("barrasGemasResueltas", true);
        var e = Nueva(store);
        e.Jugar("expect active Puerta true");
        Assert.Empty(e.Sonidos("Barras"));
    }

    [Fact]
    public void Fewer_than_four_sensors_never_open_and_never_throw()
    {
        // Both listed sensors get lit below, so the missing key shows that lighting the whole list
        // is not enough when it holds fewer than four.
        var e = Nueva(sala: Sala("[SensorRojo, SensorMorado]"));
        Sostener(e, "R");
        e.Cuadros(30);
        Sostener(e, "RB");
        e.Cuadros(30);
        e.Jugar("expect missing barrasGemasResueltas");
    }

    [Fact]
    public void Development_keys_hold_the_blue_and_yellow_gems()
    {
        var e = Nueva();
        e.Game.Input.DevelopmentKeys = true;
        Sostener(e, "R");
        // The B key stands in for the blue gem, turning held red into the red and blue mix. The
        // purple bar therefore moves 5 * 0.04 = 0.2 while the red one stays.
        e.Game.Input.SetKey("B", true);
        e.Cuadros(5);
        Assert.Equal(-4f, X(e, "BarraRoja"));
        Assert.Equal(-4.2f, X(e, "BarraMorada"), 3);
    }
}
