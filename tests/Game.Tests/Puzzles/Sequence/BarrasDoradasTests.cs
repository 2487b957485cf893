using Portcullis.Platform;

namespace Portcullis.Game.Tests.Puzzles.Sequence;

public class BarrasDoradasTests
{
    internal static string Sala(string modo = "A", string activas = "00000")
    {
        var barras = string.Concat(Enumerable.Range(0, 5).Select(i =>
            $"\n  - name: \"{i}\"\n    position: [0, {4 - 2 * i}]\n    sprite: {{ image: art/b/barra.svg, color: {(activas[i] == '1' ? "[1, 0.8, 0.2, 1]" : "[1, 1, 1, 1]")} }}\n" +
            "    collider: { box: [6, 1] }\n    audio: { clip: sfx/bar }\n" +
            $"    components: [cambiarBarra: {{ activa: {(activas[i] == '1' ? "true" : "false")}, manejador: Rastrillo, colorDorado: [1, 0.8, 0.2, 1] }}]"));
        return $$"""
            scene: E525CAMPANARIO
            objects:
              - name: Rastrillo
                audio: { clip: sfx/portcullis }
                components:
                  - manejadorBarra: { barras: ["0", "1", "2", "3", "4"], llaveSalvado: barrasDoradas, modo: {{modo}}, destino: FINAL }
            """ + barras;
    }

    static Escenario Nueva(string modo = "A", string activas = "00000") =>
        new Escenario(Sala(modo, activas), null, "FINAL").Jugar("start E525CAMPANARIO");

    static string Estado(Escenario e) =>
        string.Concat(Enumerable.Range(0, 5).Select(i => e.Comp<cambiarBarra>(i.ToString()).activa ? '1' : '0'));

    [Theory]
    [InlineData("A", 0, "11001")]
    [InlineData("A", 2, "01110")]
    [InlineData("A", 4, "10011")]
    [InlineData("B", 0, "10110")]
    [InlineData("B", 1, "01011")]
    [InlineData("B", 3, "11010")]
    [InlineData("C", 0, "10000")]
    [InlineData("C", 2, "00111")]
    [InlineData("C", 3, "11011")]
    [InlineData("C", 4, "11111")]
    [InlineData("Z", 1, "11100")]   // any other mode uses the first table
    public void A_tap_toggles_the_group_of_its_bar_in_the_mode(string modo, int barra, string despues)
    {
        var e = Nueva(modo);
        e.Jugar($"tap {barra}");
        Assert.Equal(despues, Estado(e));
    }

    [Fact]
    public void Each_toggled_bar_slides_out_turns_colour_at_one_second_and_slides_back()
    {
        var e = Nueva();
        e.Jugar("""
            tap 1
            wait 0.95
            expect position 1 5 2 0.05
            expect color 1 1 1 1 1
            expect color 2 1 1 1 1
            wait 0.1
            expect color 1 1 0.8 0.2 1
            expect color 0 1 0.8 0.2 1
            expect color 3 1 1 1 1
            wait 1.1
            expect position 1 0 2 0.01
            expect position 0 0 4 0.01
            """);
    }

    [Fact]
    public void All_golden_saves_at_once_then_sounds_after_two_seconds_and_fades_three_later()
    {
        var e = Nueva();
        e.Jugar("""
            tap 0
            tap 1
            tap 2
            tap 3
            expect missing barrasDoradas
            tap 4
            expect store barrasDoradas true
            expect color 4 1 1 1 1
            wait 1.9
            """);
        Assert.Empty(e.Sonidos("Rastrillo"));
        e.Jugar("""
            wait 0.2
            expect playing Rastrillo sfx/portcullis
            wait 2.8
            expect scene E525CAMPANARIO
            wait 0.4
            expect scene FINAL
            """);
    }

    [Fact]
    public void A_locked_bar_ignores_taps_while_a_neighbour_still_toggles_it()
    {
        var e = Nueva();
        e.Jugar("tap 1\nwait 0.5\ntap 1");
        Assert.Equal("11100", Estado(e));
        e.Jugar("tap 2");
        Assert.Equal("10010", Estado(e));
        e.Esperar(1.6f);
        e.Jugar("tap 1");
        Assert.Equal("01110", Estado(e));
        // a slide started again while one runs is dropped as identical: every bar ends back in its slot
        e.Esperar(2.5f);
        Assert.All(Enumerable.Range(0, 5), i => Assert.Equal(0f, e.Obj(i.ToString()).transform.Position.X, 2));
    }

    [Fact]
    public void Space_taps_bar_one_only_with_development_keys()
    {
        // in a player's game Space is the keyboard's tap of the focused bar, never the shortcut
        var e = Nueva();
        e.Jugar("key Space");
        var tapped = Nueva().Jugar($"tap {e.Game.Focus.Current!.name}");
        Assert.Equal(Estado(tapped), Estado(e));
        Assert.NotEqual("11100", Estado(e));

        var dev = Nueva();
        dev.Game.Input.DevelopmentKeys = true;
        dev.Jugar("key Space");
        Assert.Equal("11100", Estado(dev));
    }
}
