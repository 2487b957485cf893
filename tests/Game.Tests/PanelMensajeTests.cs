/*
 * Measures where the notification panel stands and how large it grows, in canvas units, after
 * messages are shown by play scripts. Nuevo puts small YAML rooms in memory in front of the real
 * content folder, so they use the real room-ui template; the armoury and clue tests load real
 * rooms from that folder alone. Jugar runs a script on a game, and Caja and Lineas then read the
 * layout, so they must be called after the tap whose message they measure. Several Jugar calls on
 * one game continue the same session.
 */
using Portcullis.Platform;
using Juego = Portcullis.Platform.Game;

namespace Portcullis.Game.Tests;

/// <summary>The room template's notification panel fitting its text and standing where the room asks.</summary>
public class PanelMensajeTests
{
    /// <summary>
    /// Has to wrap to three lines or more at the default width. It is pasted between double quotes
    /// in both YAML and a play script, so it must contain none itself.
    /// </summary>
    const string Largo = "A calendar, each day with its planet: Monday, Moon; Tuesday, Mars; Wednesday, Mercury; Thursday, Jupiter; Friday, Venus; Saturday, Saturn; Sunday, Sun.";

    /// <summary>
    /// The doubled dollar sign makes single braces plain YAML and double braces the insertions. The
    /// inserted lugar is a run of list items under objects and must bring its own two-space indent,
    /// since insertion adds none to its later lines; an empty one leaves a blank line.
    /// </summary>
    static string Sala(string nombre, string lugar) => $$"""
        scene: {{nombre}}
        include: [room-ui]
        objects:
        {{lugar}}
          - name: Corto
            position: [-4, 0]
            collider: { box: [1, 1] }
            components:
              - Mensaje: { mensajeEN: "An old sign" }
          - name: Largo
            position: [4, 0]
            collider: { box: [1, 1] }
            components:
              - Mensaje: { mensajeEN: "{{Largo}}" }
        """;

    static Juego Nuevo()
    {
        var memoria = new MemoryContentRoot();
        memoria.Add("scenes/ABAJO.yaml", Sala("ABAJO", ""));
        memoria.Add("scenes/ARRIBA.yaml", Sala("ARRIBA", """
              - name: LugarMensaje
                components:
                  - lugarMensaje: { lugar: arriba }
            """));
        memoria.Add("scenes/LADO.yaml", Sala("LADO", """
              - name: LugarMensaje
                components:
                  - lugarMensaje: { lugar: abajo, distancia: 300, x: 640, ancho: 560 }
            """));
        // Asks for a foot at 20 units, lower than the top of the back tab, so the panel has to be
        // pushed up. The other fixture rooms have no BATRAS.
        memoria.Add("scenes/BAJO.yaml", Sala("BAJO", """
              - name: Configurador
                components:
                  - configuradorEscena: {}
              - name: LugarMensaje
                components:
                  - lugarMensaje: { lugar: abajo, distancia: 20 }
              - name: BATRAS
                position: [0, -7.75]
                sprite: { image: art/ui/back-cue.svg, order: 40 }
                collider: { box: [30.3, 1.5] }
            """));
        // An empty catalogue takes the place of the real one, as these rooms use no items.
        memoria.Add("items.yaml", "[]");
        var biblioteca = new ContentLibrary(memoria, new DirectoryContentRoot(PlantillaTests.Contenido()));
        return SceneLoader.CreateGame(biblioteca, new GameOptions(), GameAssembly.Value, typeof(PanelMensajeTests).Assembly);
    }

    static void Jugar(Juego juego, string guion)
    {
        // A failed expect line makes RunText return false, and the script's output becomes the
        // failure message.
        Assert.True(PlayScriptRunner.RunText(juego, guion, out var informe), informe.Output);
    }

    /// <summary>
    /// Canvas y grows upwards, so the foot is the rectangle's minimum and the top is the minimum
    /// plus the height: a foot at 275 with height 110 gives a top at 385. The values are a snapshot
    /// and do not follow later layout changes.
    /// </summary>
    static (float abajo, float arriba, float izquierda, float ancho) Caja(Juego j, string path)
    {
        var (min, size) = j.Objects.Find(path)!.GetComponent<RectTransform>()!.CanvasRect;
        return (min.Y, min.Y + size.Y, min.X, size.X);
    }

    /// <summary>
    /// Wraps the current text at the text box's present width, so the count is right for a narrowed
    /// panel too.
    /// </summary>
    static int Lineas(Juego j)
    {
        var texto = j.Objects.Find("Canvas/Notificacion/Texto")!.GetComponent<Text>()!;
        return j.Ui.Lines(texto, Caja(j, "Canvas/Notificacion/Texto").ancho).Count;
    }

    [Fact]
    public void A_long_text_grows_the_panel_up_from_its_bottom_edge_and_a_short_one_brings_it_back()
    {
        var j = Nuevo();
        Jugar(j, "start ABAJO\ntap Corto");
        var corto = Caja(j, "Canvas/Notificacion");
        Assert.Equal(110f, corto.arriba - corto.abajo, 1);
        Assert.Equal(275f, corto.abajo, 1);

        Jugar(j, $"tap Largo\nexpect message \"{Largo}\"");
        var largo = Caja(j, "Canvas/Notificacion");
        var texto = Caja(j, "Canvas/Notificacion/Texto");
        int lineas = Lineas(j);
        // Guards the checks below: a text that fitted the short panel would prove nothing about
        // growth. Each line then needs 40 × LineHeight units of height, with 0.01 allowed for
        // rounding.
        Assert.True(lineas >= 3, $"the calendar text takes {lineas} lines");
        Assert.Equal(275f, largo.abajo, 1);
        // every line fits inside the text box, and the text box inside the panel
        Assert.True(texto.arriba - texto.abajo >= lineas * 40f * TextLayout.LineHeight - 0.01f);
        Assert.True(texto.abajo >= largo.abajo && texto.arriba <= largo.arriba);

        Jugar(j, "tap Corto");
        var otraVez = Caja(j, "Canvas/Notificacion");
        // Compares all four numbers exactly, so shrinking back may leave no drift in position or
        // width either.
        Assert.Equal(corto, otraVez);
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1440, 1080)]   // 4:3: the canvas is taller than the reference
    public void A_room_can_hang_the_panel_from_the_top_edge_whatever_its_text_and_screen(int ancho, int alto)
    {
        var j = Nuevo();
        Jugar(j, $"screen {ancho} {alto}\nstart ARRIBA\ntap Corto");
        // Read from the running canvas because its height changes with the screen's shape. ARRIBA
        // gives no distancia, and the panel then hangs 40 units below this top, however tall it
        // is.
        float techo = j.Objects.Find("Canvas")!.GetComponent<Canvas>()!.CanvasSize.Y;
        Assert.Equal(techo - 40f, Caja(j, "Canvas/Notificacion").arriba, 1);
        Jugar(j, "tap Largo");
        var largo = Caja(j, "Canvas/Notificacion");
        Assert.Equal(techo - 40f, largo.arriba, 1);
        Assert.True(largo.arriba - largo.abajo > 110f);
    }

    [Fact]
    public void A_room_can_stand_a_narrower_panel_beside_its_puzzle()
    {
        var j = Nuevo();
        Jugar(j, "start LADO\ntap Largo");
        var caja = Caja(j, "Canvas/Notificacion");
        var texto = Caja(j, "Canvas/Notificacion/Texto");
        Assert.Equal(300f, caja.abajo, 1);
        Assert.Equal(560f, caja.ancho, 1);
        // The room's x counts from the middle of the canvas: 960 + 640 puts the panel's centre at
        // 1600, and a width of 560 makes it run from 1320 to 1880. The text box is 60 units
        // narrower than the panel, hence 500 below.
        Assert.Equal(960f + 640f, caja.izquierda + caja.ancho / 2, 1);
        Assert.Equal(500f, texto.ancho, 1);
        Assert.True(texto.arriba - texto.abajo >= Lineas(j) * 40f * TextLayout.LineHeight - 0.01f);
    }

    // the tab rises 0.6 units from the foot of the strip's picture (world -8.53): -7.93, which is 38
    // canvas units up at 16:9 and 163.5 at 4:3, where the camera shows 10.26 units above and below
    [Theory]
    [InlineData(1920, 1080, 50f)]
    [InlineData(1440, 1080, 175.5f)]
    public void A_panel_standing_low_keeps_clear_of_the_back_tab_on_every_screen(int ancho, int alto, float pie)
    {
        var j = Nuevo();
        Jugar(j, $"screen {ancho} {alto}\nstart BAJO\ntap Largo");
        // The expected feet are the tab's height plus 12 units of clearance: 38 + 12 = 50 at 16:9
        // and 163.5 + 12 = 175.5 at 4:3. The comparison is to the whole unit.
        Assert.Equal(pie, Caja(j, "Canvas/Notificacion").abajo, 0);
        // a panel asked to stand higher than the tab stays where it is asked
        Jugar(j, $"start LADO\ntap Largo");
        Assert.Equal(300f, Caja(j, "Canvas/Notificacion").abajo, 1);
    }

    [Fact]
    public void In_the_armoury_a_low_message_stands_above_the_open_bar_and_goes_back_down_when_it_closes()
    {
        var biblioteca = new ContentLibrary(new DirectoryContentRoot(PlantillaTests.Contenido()));
        var j = SceneLoader.CreateGame(biblioteca, new GameOptions(), GameAssembly.Value, typeof(PanelMensajeTests).Assembly);
        Jugar(j, "start E301ARMERIA\nwait 4");
        var bar = j.Objects.Find("Inventario")!.GetComponent<inventario>()!;
        bar.mostrarInmediato();
        bar.AgregarItem(j.Catalog["pinzas"]!);
        Jugar(j, "wait 0.5\ntap Calendario");
        var barra = Caja(j, "CanvasInventario/Inventario/Panel");
        // Without an open bar the comparison below would say nothing about making room for it.
        Assert.True(bar.IsOpen);
        Assert.True(Caja(j, "Canvas/Notificacion").abajo >= barra.arriba, $"the panel's foot {Caja(j, "Canvas/Notificacion").abajo} is under the bar's top {barra.arriba}");

        // Four seconds outlast the first message, so the second tap shows a new one, placed with
        // the bar closed.
        Jugar(j, "wait 4");
        bar.cerrarInventario();
        Jugar(j, "wait 0.5\ntap Calendario");
        // as low as the room asks, 20, but clear of the back tab
        Assert.Equal(50f, Caja(j, "Canvas/Notificacion").abajo, 0);
    }

    // where a room's clue is the prop its message talks about, the message must leave that prop in sight:
    // the orbs carved on the lions' plinths, the pipe board's last row
    [Theory]
    [InlineData("E204LEONES", "LeonIzquierdo", new[] { "LeonIzquierdo", "LeonDerecho" })]
    [InlineData("E204LEONES", "LeonDerecho", new[] { "LeonIzquierdo", "LeonDerecho" })]
    [InlineData("E02TUBERIAS", "Letrero", new[] { "Panel/T18", "Panel/T19", "Panel/T20", "Panel/T21", "Panel/T22", "Panel/T23" })]
    public void A_message_leaves_the_clue_it_speaks_of_in_sight(string sala, string toque, string[] pistas)
    {
        var biblioteca = new ContentLibrary(new DirectoryContentRoot(PlantillaTests.Contenido()));
        // Each case runs 12 times, three screens by four languages, because both the screen's
        // shape and the length of the translated text change the panel's box. Every run gets a new
        // game, while the content library is shared.
        foreach (var (ancho, alto) in new[] { (1920, 1080), (1280, 720), (1024, 768) })
            foreach (var idioma in new[] { "ES", "EN", "IT", "FR" })
            {
                var j = SceneLoader.CreateGame(biblioteca, new GameOptions(), GameAssembly.Value, typeof(PanelMensajeTests).Assembly);
                Jugar(j, $"screen {ancho} {alto}\nset-language {idioma}\nstart {sala}\nwait 1\ntap {toque}\nwait 0.3");
                // Asserted first so that the overlap check measures a panel that is really
                // showing; the 0.3 s wait in the script ends long before the fade.
                Assert.True(j.Objects.Find("Canvas/Notificacion")!.activeSelf, $"{sala} {idioma}: tapping {toque} shows no message");
                var panel = Caja(j, "Canvas/Notificacion");
                var lienzo = j.Objects.Find("Canvas")!.GetComponent<Canvas>()!;
                foreach (var pista in pistas)
                {
                    var o = j.Objects.Find(pista)!;
                    var dibujo = o.GetComponent<SpriteRenderer>()!;
                    var p = o.transform.Position;
                    // The picture's lower left corner in world units: position minus size times
                    // pivot. With x = 3, width 2 and pivot 0.5 it lies at 2.
                    var pie = new System.Numerics.Vector3(p.X - dibujo.WorldSize.X * dibujo.sprite!.Pivot.X, p.Y - dibujo.WorldSize.Y * dibujo.sprite.Pivot.Y, 0);
                    var a = lienzo.ScreenToCanvas(j.Camera.WorldToScreenPoint(pie));
                    var b = lienzo.ScreenToCanvas(j.Camera.WorldToScreenPoint(pie + new System.Numerics.Vector3(dibujo.WorldSize.X, dibujo.WorldSize.Y, 0)));
                    // Sorting the two converted corners gives a proper box whichever way the
                    // screen's axes run.
                    var (min, max) = (System.Numerics.Vector2.Min(a, b), System.Numerics.Vector2.Max(a, b));
                    // Two boxes overlap when they do so on both axes. The comparisons are strict,
                    // so a panel whose top merely touches the prop's foot does not cover it.
                    bool cubre = panel.izquierda < max.X && panel.izquierda + panel.ancho > min.X && panel.abajo < max.Y && panel.arriba > min.Y;
                    Assert.False(cubre, $"{sala} {idioma} {ancho}x{alto}: the panel ({panel.abajo:0}..{panel.arriba:0} high) covers {pista} ({min.Y:0}..{max.Y:0})");
                }
            }
    }
}
