/*
 * Checks the title, menu, closing and settings screens, the development screenshot key and the
 * highlighted language button, mostly by playing scripts against a new game and reading the
 * result. Timing tests start a scene, note the starting positions and advance the clock in uneven
 * slices that land just before or after each expected moment. Tests of saved state write the store
 * before the screen that reads it is started, then check both the store and what the live objects
 * show. CapturadorTests builds its own scene in code and reads the game's log instead.
 */
using System.Numerics;
using Portcullis.Platform;
using static Portcullis.Game.Tests.Scenes.Pantallas;

namespace Portcullis.Game.Tests.Scenes;

public class MenuTests
{
    [Fact]
    public void A_second_title_tap_during_the_fade_starts_no_second_fade_and_the_menu_loads_once()
    {
        var juego = Nuevo();
        var cargas = new List<string>();
        // Attached before the first start, so the title scene INICIO is counted along with the
        // menu.
        juego.Scenes.Loaded += cargas.Add;
        Jugar(juego, "start\nframes 2");
        // The source is fetched while the title scene is loaded, because its history is read at
        // the end, after EMENU has replaced that scene.
        var clic = juego.Componente<AudioSource>("Titulo");
        Jugar(juego, "tap Titulo\nwait 1");
        var alfa = juego.Fade.Alpha;
        Assert.InRange(alfa, 0.45f, 0.55f);   // speed 0.5: half covered after 1 s
        Jugar(juego, "tap Titulo");
        // A restarted fade would drop back towards 0, whereas the running one keeps rising during
        // the frames the tap takes.
        Assert.True(juego.Fade.Alpha > alfa, "the second tap restarted the fade");
        Jugar(juego, "wait 3\nexpect scene EMENU");
        Assert.Equal(["INICIO", "EMENU"], cargas);
        // the click sounded for the first tap only
        Assert.Single(clic.History);
    }

    [Fact]
    public void The_title_prompt_pulses_from_clear_to_opaque_and_back_every_two_seconds()
    {
        var juego = Nuevo();
        Jugar(juego, "start\nframes 1");
        var texto = juego.Componente<Text>("CanvasTitulo/Texto");
        // At 1/60 s a step, 240 steps cover 4 s, two whole pulses, so both the clear and the
        // opaque end are sampled.
        var valores = new List<(double t, float a)>();
        for (int i = 0; i < 240; i++)
        {
            juego.Step(1 / 60f);
            valores.Add((juego.Clock.Now, texto.color.A));
        }
        // The expected value follows the game clock, not the time since the scene started:
        // PingPong(0.5, 1) and PingPong(1.5, 1) both give 0.5, and 2 gives 0 again.
        foreach (var (t, a) in valores)
            Assert.Equal(GameClock.PingPong((float)t, 1f), a, 0.001f);
        Assert.Equal(1f, valores.Max(v => v.a), 0.02f);
        Assert.Equal(0f, valores.Min(v => v.a), 0.02f);
        // The pulse may change alpha alone, so the red, green and blue parts must still have their
        // exact values after it.
        Assert.Equal(new Vector3(1, 0.91f, 0.66f), new Vector3(texto.color.R, texto.color.G, texto.color.B));
    }

    // the first button has a Spanish and an English picture only: Italian and French see the English one
    [Theory]
    [InlineData("ES", false, "art/menu/boton-nuevo-es.svg", "E01HABITACION")]
    [InlineData("EN", false, "art/menu/boton-nuevo-en.svg", "E01HABITACION")]
    [InlineData("IT", false, "art/menu/boton-nuevo-en.svg", "E01HABITACION")]
    [InlineData("ES", true, "art/menu/boton-continuar-es.svg", "E212CABALLEROS")]
    [InlineData("FR", true, "art/menu/boton-continuar-en.svg", "E212CABALLEROS")]
    public void The_new_game_button_shows_the_picture_of_its_case_and_language(string idioma, bool guardada, string imagen, string destino)
    {
        var juego = Nuevo();
        juego.Store.Save("IdiomaActual", idioma);
        // A stored escenaActual is what makes this the continue case: it changes both the picture
        // and the room the button leads to. Without it the button leads to E01HABITACION.
        if (guardada) juego.Store.Save("escenaActual", "E212CABALLEROS");
        Jugar(juego, $"""
            start EMENU
            frames 1
            expect language {idioma}
            expect sprite NuevoJuego {imagen}
            expect field NuevoJuego nuevoJuego.destino "{destino}"
            """);
    }

    /// <summary>
    /// The 3 s wait lets the buttons finish sliding in before the tap. After it the waits add up to
    /// 0.34 + 0.2 = 0.54 s, just past the half second, while the bar is still at alpha 0 right
    /// after the tap.
    /// </summary>
    [Fact]
    public void The_new_game_button_fades_to_its_room_and_shows_the_bar_half_a_second_later()
    {
        var juego = Nuevo();
        juego.Store.Save("escenaActual", "SALA");
        Jugar(juego, """
            start
            frames 2
            start EMENU
            wait 3
            tap NuevoJuego
            expect playing NuevoJuego sfx/button
            expect field CanvasInventario CanvasGroup.alpha 0
            wait 0.34
            expect scene SALA
            wait 0.2
            expect field CanvasInventario CanvasGroup.alpha 1
            """);
    }

    [Fact]
    public void The_menu_slides_its_buttons_in_one_after_another_and_only_along_x()
    {
        var juego = Nuevo();
        Jugar(juego, "start EMENU");
        var nuevo = juego.Objects.Find("NuevoJuego")!.transform;
        var config = juego.Objects.Find("Configuracion")!.transform;
        var ayuda = juego.Objects.Find("Ayuda")!.transform;
        var logo = juego.Objects.Find("Logo")!.transform;
        // Taken right after the start, before time is advanced, so each later check compares with
        // the off-place position.
        var inicio = (nuevo.Position, config.Position, ayuda.Position, logo.Position);

        // The slices add up to 0.4, 0.6, 2.05, 3.05 and 3.55 s. Each button travels for 2 s after
        // its delay of 0, 0.5 or 1 s, so they arrive at 2, 2.5 and 3 s; at 2.05 s the first is in
        // place while Ayuda is still moving.
        NavegacionTests.Avanzar(juego, 0.4f);
        Assert.True(nuevo.Position.X < inicio.Item1.X, "the new-game button starts at once");
        Assert.Equal(inicio.Item2, config.Position);          // half a second of delay
        Assert.Equal(inicio.Item4, logo.Position);
        NavegacionTests.Avanzar(juego, 0.2f);
        Assert.True(config.Position.X < inicio.Item2.X);
        Assert.Equal(inicio.Item3, ayuda.Position);          // a second of delay
        NavegacionTests.Avanzar(juego, 1.45f);
        Assert.Equal(8f, nuevo.Position.X, 0.001f);           // 2 s
        Assert.NotEqual(9.2f, ayuda.Position.X);
        NavegacionTests.Avanzar(juego, 1f);
        Assert.Equal(8.7f, config.Position.X, 0.001f);
        Assert.Equal(9.2f, ayuda.Position.X, 0.001f);        // 3 s: the last button
        Assert.Equal(inicio.Item1.Y, nuevo.Position.Y);
        Assert.Equal(inicio.Item3.Y, ayuda.Position.Y);
        NavegacionTests.Avanzar(juego, 0.5f);
        // The logo's goal is not a number here but the place of the scene object Posicion, so
        // moving that object moves the goal.
        Assert.Equal(juego.Objects.Find("Posicion")!.transform.Position, logo.Position);
    }

    [Fact]
    public void The_closing_picture_rests_for_a_second_then_drifts_and_shrinks_until_31_seconds()
    {
        var juego = Nuevo();
        Jugar(juego, "start FINAL");
        var foto = juego.Objects.Find("Amanecer")!.transform;
        var desde = foto.Position;
        // The slices reach 0.95, 15.95 and 31.05 s: just inside the rest, midway through the 30 s
        // drift, and just past its end. The last checks have no tolerance, so the movement must
        // finish exactly on its goal.
        NavegacionTests.Avanzar(juego, 0.95f);
        Assert.Equal(desde, foto.Position);
        Assert.Equal(Vector3.One, foto.LocalScale);
        NavegacionTests.Avanzar(juego, 15f);
        Assert.NotEqual(desde, foto.Position);
        Assert.True(foto.LocalScale.X is < 1f and > 0.9f);
        NavegacionTests.Avanzar(juego, 15.1f);
        Assert.Equal(new Vector3(0, 0.6f, 0), foto.Position);
        Assert.Equal(new Vector3(0.9f, 0.9f, 0.9f), foto.LocalScale);
        Jugar(juego, "expect playing Musica music/ending");
    }

    /// <summary>
    /// The missing keys are checked straight after the tap, before the menu is up, because by the
    /// end IdiomaActual is stored again as EN. With escenaActual gone, the button leads to the
    /// first room and not to the saved one.
    /// </summary>
    [Fact]
    public void The_restart_button_hides_the_bar_erases_everything_and_returns_to_the_menu()
    {
        var juego = Nuevo();
        Jugar(juego, """
            start SALA
            wait 0.6
            store-set escenaActual "E525CAMPANARIO"
            store-set IdiomaActual "FR"
            store-set pistaBordado true
            start FINAL
            frames 1
            expect field CanvasInventario CanvasGroup.alpha 0
            tap Reiniciar
            expect missing escenaActual
            expect missing IdiomaActual
            expect missing pistaBordado
            wait 0.3
            expect scene EMENU
            expect field NuevoJuego nuevoJuego.destino "E01HABITACION"
            expect store IdiomaActual "EN"
            """);
    }

    [Fact]
    public void Erasing_in_the_settings_empties_the_bar_at_once_and_a_language_chosen_afterwards_is_saved_again()
    {
        var juego = Nuevo();
        var item = new Item { key = "llave", nombre = new(("EN", "Key")) };
        Jugar(juego, "start SALA\nwait 0.6");
        juego.Componente<inventario>("Inventario").AgregarItem(item);
        // Shows that the bar really holds the item, so the later count of 0 is the work of the
        // erasing. The list in memory has to be emptied too, not just the stored arregloItems.
        Assert.Single(juego.Componente<inventario>("Inventario").items);
        Jugar(juego, """
            start opciones
            frames 1
            tap Borrar
            tap ConfirmarBorrar
            expect missing arregloItems
            expect missing escenaActual
            expect field Inventario inventario.items.Count 0
            tap Italiano
            expect store IdiomaActual "IT"
            """);
    }

    [Fact]
    public void The_language_panel_and_the_erase_panel_take_turns_and_the_controls_wait_while_one_is_open()
    {
        var juego = Nuevo();
        Jugar(juego, "start opciones\nframes 1");
        var config = juego.Componente<Configuraciones>("Canvas/Controles");
        var lenguaje = new GameObject(juego, "PanelLenguaje");
        // The test supplies its own language panel and switches it off first, so finding it active
        // can only come from MostrarPanelLenguaje.
        config.panelLenguaje = lenguaje;
        lenguaje.SetActive(false);
        var borrar = juego.Objects.FindIncludingInactive("Canvas/PanelBorrar")!;

        // Each triple reads language panel, erase panel, controls reachable. Opening one panel
        // must close the other and keep blocksRaycasts false; it turns true again when both are
        // closed.
        config.MostrarPanelLenguaje();
        Assert.Equal((true, false, false), (lenguaje.activeSelf, borrar.activeSelf, config.padre!.blocksRaycasts));
        config.MostrarPanelReiniciar();
        Assert.Equal((false, true, false), (lenguaje.activeSelf, borrar.activeSelf, config.padre.blocksRaycasts));
        config.CerrarPaneles();
        Assert.Equal((false, false, true), (lenguaje.activeSelf, borrar.activeSelf, config.padre.blocksRaycasts));
    }
}

public class CapturadorTests
{
    /// <summary>
    /// The last part of the name is kept, whether split by / or \, and gets .png:
    /// "../../etc/cron.d/x" becomes x.png. A name that leaves nothing usable, such as "..", becomes
    /// captura.png.
    /// </summary>
    [Theory]
    [InlineData("mapa", "mapa.png")]
    [InlineData("../../etc/cron.d/x", "x.png")]
    [InlineData("C:\\fotos\\sala", "sala.png")]
    [InlineData("..", "captura.png")]
    [InlineData("", "captura.png")]
    public void The_development_key_notes_a_screenshot_request_under_a_plain_file_name(string nombre, string archivo)
    {
        // The same key press is tried with development keys off and on: off must log nothing from
        // capturador, on must log the request once.
        foreach (var desarrollo in new[] { false, true })
        {
            var escenas = new CodeSceneSource().Add("X", g => new GameObject(g, "Camara").AddComponent(new capturador { nombre = nombre }));
            var juego = new Platform.Game(new GameOptions { Scenes = escenas });
            var log = new List<string>();
            juego.Log += log.Add;
            juego.Input.DevelopmentKeys = desarrollo;
            juego.LoadScene("X");
            // One step runs the scene before the key is pressed, and the step after the press is
            // the one in which the component can see it.
            juego.Step(1 / 60f);
            juego.Input.TapKey("C");
            juego.Step(1 / 60f);
            if (desarrollo) Assert.Single(log, l => l == "capturador: screenshot requested: " + archivo);
            else Assert.DoesNotContain(log, l => l.StartsWith("capturador", StringComparison.Ordinal));
        }
    }
}

public class ResaltarIdiomaTests
{
    /// <summary>
    /// XX matches none of the four buttons, so encendido is null and all of them must be dimmed.
    /// </summary>
    [Theory]
    [InlineData("ES", "Espanol")]
    [InlineData("FR", "Frances")]
    [InlineData("XX", null)]
    public void Only_the_button_of_the_language_in_use_keeps_its_colours(string idioma, string? encendido)
    {
        var juego = Pantallas.Nuevo();
        Pantallas.Jugar(juego, $"set-language {idioma}\nstart opciones\nframes 1");
        foreach (var boton in new[] { "Espanol", "Ingles", "Italiano", "Frances" })
        {
            var color = juego.Componente<Image>("Canvas/Controles/" + boton).color;
            // Compares both ways at once: the button in use must be white, meaning its picture is
            // untinted, and each other button must not be.
            Assert.Equal(boton == encendido, color == Color.White);
        }
    }
}
