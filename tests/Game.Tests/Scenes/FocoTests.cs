using Portcullis.Platform;
using Portcullis.Game.Tests.Robustness;

namespace Portcullis.Game.Tests.Scenes;

/// <summary>The keyboard and gamepad focus on the shipped screens: where the arrows lead, and back.</summary>
public class FocoTests
{
    static Platform.Game Juego(string escena, string? guardada = null)
    {
        var loader = new SceneLoader(new ContentLibrary(RealContent.Root), GameAssembly.Value);
        var juego = loader.CreateGame(new GameOptions { Store = new MemoryProgressStore() });
        juego.Store.Save("mensajeMostrado", true);
        juego.Store.Save("notaAyudaMostrada", true);
        // a game saved in that room: the menu's button leads there, with the bar as after a door
        if (guardada is not null) juego.Store.Save("escenaActual", guardada);
        juego.LoadScene(escena);
        for (int i = 0; i < 90; i++) juego.Step(1 / 60f);
        return juego;
    }

    static void Jugar(Platform.Game juego, string texto) => Assert.True(PlayScriptRunner.RunText(juego, texto, out var r), r.Output);

    static void Enfocar(Platform.Game juego, string nombre)
    {
        juego.Focus.Refresh();
        Assert.True(juego.Focus.FocusOn(juego.Objects.FindIncludingInactive(nombre)!), $"{nombre} is not focusable");
    }

    [Theory]
    [InlineData("E01CANDADO", "Rueda2", "Right", "Rueda3")]                        // the next wheel, not the lock body the wheels sit on
    [InlineData("E01CANDADO", "Rueda3", "Left", "Rueda2")]
    [InlineData("opciones", "Canvas/Controles/Tamano100", "Up", "Canvas/Controles/VolumenMusica")] // the wide slider straight above
    [InlineData("opciones", "Canvas/Controles/Borrar", "Up", "Canvas/Controles/TeclaCuaderno")]
    [InlineData("opciones", "Canvas/Controles/VolumenMusica", "Up", "Canvas/Controles/VolumenSonido")]
    public void An_arrow_goes_to_what_lies_that_way_by_its_nearest_edge(string escena, string desde, string tecla, string esperado)
    {
        var juego = Juego(escena);
        Enfocar(juego, desde);
        Jugar(juego, "key " + tecla);
        Assert.Equal(esperado, juego.Focus.Current?.transform.Path);
    }

    public static TheoryData<string> Pantallas() => new(["E01CANDADO", "E203CARCEL", "E208COFRE", "E01HABITACION", "opciones", "E02SALA", "MAPA"]);

    // every target, every arrow: the opposite arrow comes back to where it started
    [Theory]
    [MemberData(nameof(Pantallas))]
    public void The_opposite_arrow_always_comes_back(string escena)
    {
        var juego = Juego(escena);
        juego.Focus.Refresh();
        var objetos = juego.Focus.Targets.Select(t => t.Object).ToList();
        Assert.True(objetos.Count > 2, $"{escena} has {objetos.Count} targets");
        var fallos = new List<string>();
        foreach (var o in objetos)
            foreach (var (ida, vuelta) in new[] { ("Right", "Left"), ("Left", "Right"), ("Up", "Down"), ("Down", "Up") })
            {
                Enfocar(juego, o.transform.Path);
                Jugar(juego, "key " + ida);
                var llegada = juego.Focus.Current;
                if (llegada == o) continue;
                Jugar(juego, "key " + vuelta);
                if (juego.Focus.Current != o) fallos.Add($"{o.transform.Path} {ida} {llegada?.transform.Path} {vuelta} {juego.Focus.Current?.transform.Path}");
            }
        Assert.True(fallos.Count == 0, string.Join("\n", fallos));
    }

    [Fact]
    public void Tab_walks_every_target_in_reading_order_and_Shift_Tab_walks_back()
    {
        var juego = Juego("opciones");
        juego.Focus.Refresh();
        int n = juego.Focus.Targets.Count;
        Enfocar(juego, "Canvas/Controles/Volver");
        var vistos = new List<GameObject>();
        for (int i = 0; i < n; i++)
        {
            Jugar(juego, "key Tab");
            vistos.Add(juego.Focus.Current!);
        }
        Assert.Equal(n, vistos.Distinct().Count());
        Assert.Equal("Canvas/Controles/Volver", vistos[^1].transform.Path);
        // the language buttons, one row, left to right; then the sliders, top to bottom
        var nombres = vistos.Select(v => v.name).ToList();
        Assert.True(nombres.IndexOf("Espanol") < nombres.IndexOf("Ingles") && nombres.IndexOf("Ingles") < nombres.IndexOf("Frances"), string.Join(", ", nombres));
        Assert.True(nombres.IndexOf("VolumenSonido") < nombres.IndexOf("VolumenMusica") && nombres.IndexOf("VolumenMusica") < nombres.IndexOf("Borrar"), string.Join(", ", nombres));
        for (int i = n - 2; i >= 0; i--)
        {
            Jugar(juego, "key Shift+Tab");
            Assert.Equal(vistos[i], juego.Focus.Current);
        }
        Jugar(juego, "pad RStickRight");
        Assert.Equal(vistos[1], juego.Focus.Current);
    }

    [Fact]
    public void Coming_back_to_a_room_puts_the_ring_where_the_player_left_it()
    {
        var juego = Juego("E01CANDADO");
        Enfocar(juego, "Rueda3");
        Jugar(juego, "key Right\nstart E01HABITACION\nframes 30");
        Assert.NotEqual("Rueda4", juego.Focus.Current?.name);
        Jugar(juego, "start E01CANDADO\nframes 30");
        Assert.Equal("Rueda4", juego.Focus.Current?.name);
        // a screen never left with the ring moved starts as it always does
        Jugar(juego, "start E02SALA\nframes 30");
        var inicio = juego.Focus.Current?.transform.Path;
        Jugar(juego, "start E01CANDADO\nframes 5\nstart E02SALA\nframes 30");
        Assert.Equal(inicio, juego.Focus.Current?.transform.Path);
    }

    [Theory]
    // the Controls page closes first; only then does the help screen go
    [InlineData("AYUDA", "tap CanvasAyuda/Controles\nwait 0.5\nexpect active CanvasAyuda/PaginaControles true", "expect active CanvasAyuda/PaginaControles false\nexpect scene AYUDA")]
    // the open bar closes before the room is left by its back strip
    [InlineData("EMENU", "wait 3\ntap NuevoJuego\nwait 1.2\nexpect scene E01CAJON\ntap CanvasInventario/BotonInventario\nwait 1\nexpect field Inventario inventario.inventarioActivo true", "expect field Inventario inventario.inventarioActivo false\nexpect scene E01CAJON")]
    // the question laid over Settings is cancelled, not the screen left
    [InlineData("opciones", "tap Canvas/Controles/Borrar\nwait 0.3\nexpect active Canvas/PanelBorrar true", "expect active Canvas/PanelBorrar false\nexpect scene opciones")]
    public void Back_closes_the_topmost_thing_before_it_leaves_the_screen(string escena, string abrir, string tras)
    {
        var juego = Juego(escena, guardada: "E01CAJON");
        Jugar(juego, abrir);
        Jugar(juego, "key Backspace\nwait 1\n" + tras);
        var antes = juego.Scenes.Current;
        Jugar(juego, "pad B\nwait 2");
        Assert.NotEqual(antes, juego.Scenes.Current);
    }

    [Fact]
    public void The_Controls_page_names_the_moving_keys_by_the_labels_the_keyboard_has_there()
    {
        var juego = Juego("E01CAJON");
        // a French keyboard: Z and Q where a US one has W and A, M where it has ';'
        juego.Device.KeyPlaces = new Dictionary<string, string> { ["Z"] = "W", ["Q"] = "A", ["W"] = "Z", ["A"] = "Q", ["M"] = "Semicolon", ["S"] = "S", ["D"] = "D" };
        Jugar(juego, "set-language FR\nstart AYUDA\nframes 2\ntap CanvasAyuda/Controles\nwait 0.5");
        Assert.StartsWith("Flèches ou ZQSD : ", juego.Objects.FindIncludingInactive("CanvasAyuda/PaginaControles/Teclado")!.GetComponent<Text>()!.text);
        Assert.Equal("Semicolon", juego.Device.KeyLabelled("M"));
        Assert.Equal("I", juego.Device.KeyLabelled("I")); // a letter it does not place stays where its name says
    }
}
