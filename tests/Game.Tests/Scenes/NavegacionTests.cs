/*
 * Plays small rooms as a player would and checks what moving between scenes does to the inventory
 * bar, the progress store, the camera, the sound objects and the fade. Most tests create a game
 * with Nuevo, run a script with Jugar and then look at the state in the script's own expect lines
 * or on components. The game lives on between two Jugar calls, so a later script carries on from
 * where the earlier one stopped. Two tests declare their scenes in code instead, and the travel
 * test presses and passes time with Pulsar and Avanzar.
 */
using System.Numerics;
using Portcullis.Platform;
using static Portcullis.Game.Tests.Scenes.Pantallas;

namespace Portcullis.Game.Tests.Scenes;

public class NavegacionTests
{
    /// <summary>
    /// BATRAS is centred at y -7.75 and is 1.5 high, so it covers -8.5 to -7, and a tap at -8.45
    /// falls just inside its lower edge. The same tap is made twice, and only the state of the bar
    /// differs between them, so the bar alone accounts for the refusal.
    /// </summary>
    [Fact]
    public void The_back_strip_refuses_while_the_bar_is_open_and_leaves_once_it_is_closed()
    {
        var juego = Nuevo();
        Jugar(juego, """
            start SALA
            wait 0.6
            tap CanvasInventario/BotonInventario
            expect field Inventario inventario.inventarioActivo true
            wait 0.5
            # the lowest strip of the back hotspot, below the open bar, so the tap is not over the UI
            tap-at 0 -8.45
            wait 0.5
            expect scene SALA
            expect field Inventario inventario.inventarioActivo true
            tap CanvasInventario/BotonInventario
            expect field Inventario inventario.inventarioActivo false
            tap-at 0 -8.45
            wait 0.3
            expect scene SALA2
            """);
    }

    /// <summary>
    /// There is no wait between the two taps, so the bar is still open when Puerta is pressed. The
    /// closed bar and the creak are checked before the wait because Puerta belongs to SALA, which
    /// is left during those 0.3 seconds.
    /// </summary>
    [Fact]
    public void An_open_bar_does_not_hold_back_an_ordinary_hotspot_and_closes_on_the_way()
    {
        var juego = Nuevo();
        Jugar(juego, """
            start SALA
            wait 0.6
            tap CanvasInventario/BotonInventario
            tap Puerta
            expect field Inventario inventario.inventarioActivo false
            expect playing Puerta sfx/door-creak
            wait 0.3
            expect scene SALA2
            """);
    }

    // a hotspot marked as leading to a menu screen leaves a hidden bar hidden; any other shows it again
    [Theory]
    [InlineData("PuertaMenu", 0f)]
    [InlineData("Puerta", 1f)]
    public void The_bar_shows_again_after_a_hotspot_unless_it_leads_to_a_menu(string hotspot, float alfa)
    {
        var juego = Nuevo();
        // The bar must be seen at alpha 1 first; otherwise a 0 at the end could also mean that it
        // had never been shown.
        Jugar(juego, $"""
            start SALA
            wait 0.6
            expect field CanvasInventario CanvasGroup.alpha 1
            """);
        // Hidden by a direct call rather than by a tap, so both cases start from the same state.
        // Both hotspots lead to SALA2, so the destination cannot explain the different outcome;
        // esMenu can.
        juego.Componente<inventario>("Inventario").ocultarInventario();
        // The value of alfa is written into the script as 0 or 1, and blocksRaycasts must agree
        // with it: a bar at alpha 1 catches taps and one at alpha 0 lets them through.
        Jugar(juego, $"""
            tap {hotspot}
            wait 1
            expect scene SALA2
            expect field CanvasInventario CanvasGroup.alpha {alfa}
            expect field CanvasInventario CanvasGroup.blocksRaycasts {(alfa > 0 ? "true" : "false")}
            """);
    }

    /// <summary>
    /// Alpha is checked twice: right after the tap, to show that the bar goes before the fade ends,
    /// and again in EMENU, to show that arriving there does not bring it back.
    /// </summary>
    [Fact]
    public void The_menu_button_hides_the_bar_and_fades_to_the_main_menu()
    {
        var juego = Nuevo();
        Jugar(juego, """
            start SALA
            wait 0.6
            tap CanvasInventario/Menu
            expect field CanvasInventario CanvasGroup.alpha 0
            expect playing CanvasInventario/Menu sfx/click
            wait 0.3
            expect scene EMENU
            expect field CanvasInventario CanvasGroup.alpha 0
            """);
    }

    /// <summary>
    /// The store is read before and after the journey, so the change from SALA to MAPA is known to
    /// come from arriving at the map.
    /// </summary>
    [Fact]
    public void The_map_button_leads_to_the_map_which_becomes_the_place_to_continue_in()
    {
        var juego = Nuevo();
        Jugar(juego, """
            start SALA
            wait 0.6
            expect store escenaActual "SALA"
            tap CanvasInventario/Mapa
            wait 0.3
            expect scene MAPA
            expect store escenaActual "MAPA"
            """);
    }

    /// <summary>
    /// The check for a missing escenaActual shows that AYUDA does not save itself, so Volver has no
    /// room to return to. The extra second in EMENU gives a late return of the bar time to show up.
    /// </summary>
    [Fact]
    public void Going_back_from_a_menu_screen_with_an_empty_store_leads_to_the_main_menu_with_the_bar_hidden()
    {
        var juego = Nuevo();
        Jugar(juego, """
            start AYUDA
            frames 2
            expect missing escenaActual
            tap Volver
            wait 0.6
            expect scene EMENU
            wait 1
            expect field CanvasInventario CanvasGroup.alpha 0
            """);
    }

    /// <summary>
    /// Starting opciones leaves the SALA entry in the store alone, and two frames later Volver
    /// already has it as its destino. The second wait comes after the arrival, so that the bar has
    /// time to appear.
    /// </summary>
    [Fact]
    public void Going_back_from_a_screen_not_continued_in_returns_to_the_last_room_and_shows_the_bar()
    {
        var juego = Nuevo();
        Jugar(juego, """
            start SALA
            frames 2
            start opciones
            frames 2
            expect store escenaActual "SALA"
            expect field Canvas/Controles/Volver salirMenu.destino "SALA"
            tap Volver
            wait 0.6
            expect scene SALA
            wait 0.6
            expect field CanvasInventario CanvasGroup.alpha 1
            """);
    }

    [Fact]
    public void The_configurator_applies_the_saved_volume_saves_the_room_and_its_visited_flag()
    {
        var juego = Nuevo();
        // Has to be stored before the scene starts, because the volume is compared after a single
        // frame of play.
        juego.Store.Save("vSonido", 0.25f);
        Jugar(juego, """
            start SALA
            frames 1
            expect store escenaActual "SALA"
            expect store SALA true
            """);
        Assert.Equal(0.25f, juego.Audio.GlobalVolume);
        // a screen not continued in keeps the last room but still marks itself visited
        Jugar(juego, """
            start EMENU
            frames 1
            expect store escenaActual "SALA"
            expect store EMENU true
            """);
    }

    // ratio = width / height; below 3:2 the view is taller
    [Theory]
    [InlineData(1920, 1080, 8.53f)]
    [InlineData(1024, 768, 10.26f)]
    [InlineData(1500, 1000, 8.53f)]
    [InlineData(1280, 1024, 10.26f)]
    [InlineData(2560, 1080, 8.53f)]
    public void The_camera_follows_the_screen_shape(int ancho, int alto, float tamano)
    {
        // 1024 / 768 is 1.33 and 1280 / 1024 is 1.25, both below 1.5, so they expect 10.26. 1500 /
        // 1000 is exactly 1.5 and expects 8.53, so the boundary belongs to the wide side.
        var juego = Nuevo(pantalla: new Vector2(ancho, alto));
        Jugar(juego, "start SALA\nframes 1");
        Assert.Equal(tamano, juego.Camera.orthographicSize);
        // Compared without a tolerance, so the expected ratio is also worked out in float; the
        // cast keeps 1920 / 1080 from becoming the integer 1.
        Assert.Equal(ancho / (float)alto, juego.Componente<configuradorEscena>("Configurador").screenRatio);

        // the camera fitter on a camera object follows the same rule
        var camara = new GameObject(juego, "Camara");
        var cam = camara.AddComponent<Camera>();
        // Neither expected size is 1, so a match after the step shows that the fitter has written
        // to this camera.
        cam.orthographicSize = 1;
        var fitter = camara.AddComponent<ManejadorEscena>();
        juego.Step(1 / 60f);
        Assert.Equal(tamano, cam.orthographicSize);
        Assert.Same(cam, fitter.camara);
    }

    /// <summary>
    /// The waits after the tap on BATRAS add up to 0.3 + 2.2 = 2.5 seconds, short of Crujido's
    /// duracion of 3, and the second script takes them to 3.1.
    /// </summary>
    [Fact]
    public void A_sound_object_outlives_the_scene_load_and_goes_duracion_seconds_after_its_release()
    {
        var juego = Nuevo();
        Jugar(juego, """
            start SALA
            wait 0.6
            tap Crujido
            expect playing Crujido sfx/travel
            tap BATRAS
            wait 0.3
            expect scene SALA2
            expect playing Crujido sfx/travel
            wait 2.2
            expect active Crujido true
            """);
        // released on leaving by the back strip (ClipPersistente), so 3 s after that tap it is gone
        Jugar(juego, "wait 0.6");
        // Inactive objects are searched too, so a Crujido that was only switched off would fail
        // here.
        Assert.Null(juego.Objects.FindIncludingInactive("Crujido"));
    }

    [Fact]
    public void A_sound_object_that_is_never_released_stays_and_every_visit_makes_another()
    {
        // Puerta has no ClipPersistente, so nothing releases Crujido on the way out, and waiting
        // 10 seconds, well past its duracion of 3, must not remove it.
        var juego = Nuevo();
        Jugar(juego, """
            start SALA
            wait 0.6
            tap Puerta
            wait 10
            expect scene SALA2
            expect active Crujido true
            start SALA
            frames 2
            """);
        // One is the survivor of the first visit, the other was made when SALA was started again.
        Assert.Equal(2, juego.Objects.All.Count(o => !o.IsDestroyed && o.name == "Crujido"));
    }

    [Fact]
    public void The_travel_spins_the_camera_grows_the_picture_and_fades_through_white_after_three_seconds()
    {
        var escenas = new CodeSceneSource();
        // Filled in by the scene's builder, so it stays null until LoadScene has run.
        GameObject? foto = null;
        escenas.Add("MAQUETA", g =>
        {
            foto = new GameObject(g, "Foto");
            var viaje = Sala.Cosa(g, "Viaje");
            // A looping clip cannot run out during the three seconds of travel, so the isPlaying
            // check at the end does not depend on the clip's length.
            viaje.GetComponent<AudioSource>()!.loop = true;
            viaje.AddComponent<audioPersistente>();
            viaje.AddComponent(new viajar { escena = foto });
        }).Add("E200ANIMACION", g => new GameObject(g, "Cielo"));
        var juego = new Platform.Game(new GameOptions { Scenes = escenas });
        juego.LoadScene("MAQUETA");
        juego.Step(1 / 60f);
        var viajeObj = juego.Objects.Find("Viaje")!;
        Pulsar(juego, viajeObj);
        Assert.True(viajeObj.GetComponent<AudioSource>()!.isPlaying);
        // 2.9 seconds stay below the three-second mark and the next 0.15 bring the total to 3.05,
        // so the start of the fade is caught between the two calls.
        Avanzar(juego, 2.9f);
        Assert.False(juego.Fade.IsFading);
        // Any angle at least one degree away from the upright position passes; the speed of the
        // spin is not fixed here.
        Assert.InRange(juego.Camera.transform.EulerAngles.Z, 1f, 359f);
        Avanzar(juego, 0.15f);
        Assert.True(juego.Fade.IsFading);
        Assert.Equal(Color.White, juego.Fade.Color);
        Assert.Equal("E200ANIMACION", juego.Fade.Target);
        // Read during the fade, while MAQUETA and its picture are still loaded.
        Assert.Equal(2f, foto!.transform.LocalScale.X, 0.05f);
        Avanzar(juego, 0.3f);
        Assert.Equal("E200ANIMACION", juego.Scenes.Current);
        // the travel sound goes on in the next scene
        Assert.True(viajeObj.GetComponent<AudioSource>()!.isPlaying);
    }

    [Fact]
    public void The_coins_lying_in_the_room_are_hidden_once_taken()
    {
        foreach (var tomadas in new[] { false, true })
        {
            // Each round needs its own game, with the flag stored before COCINA is loaded, since
            // the coins are checked after the first step.
            var escenas = new CodeSceneSource().Add("COCINA", g =>
            {
                var monedas = new GameObject(g, "Monedas");
                new GameObject(g, "Gestor").AddComponent(new sceneManager { monedas = monedas });
            });
            var juego = new Platform.Game(new GameOptions { Scenes = escenas });
            juego.Store.Save("monedasTomadas", tomadas);
            juego.LoadScene("COCINA");
            juego.Step(1 / 60f);
            // The lookup must include inactive objects, because the coins are expected to be
            // inactive in the round where they were taken.
            Assert.Equal(!tomadas, juego.Objects.FindIncludingInactive("Monedas")!.activeSelf);
        }
    }

    /// <summary>
    /// Taps an object by holding the pointer on its screen position for one frame and lifting it in
    /// the next, so the game sees both a press and a release. It uses up two frames, which a test
    /// that measures time has to allow for.
    /// </summary>
    internal static void Pulsar(Platform.Game juego, GameObject o)
    {
        var p = juego.Camera.WorldToScreenPoint(o.transform.Position);
        juego.Input.SetPointer(p, true);
        juego.Step(1 / 60f);
        juego.Input.SetPointer(p, false);
        juego.Step(1 / 60f);
    }

    internal static void Avanzar(Platform.Game juego, float segundos)
    {
        // Runs many short steps instead of one long one, so per-frame code works as in play. The
        // time is rounded to whole frames: 0.15 seconds make 9 steps and 2.9 make 174; zero or
        // less makes none.
        for (int i = 0, n = (int)MathF.Round(segundos * 60); i < n; i++) juego.Step(1 / 60f);
    }
}
