/*
 * Checks when repeated taps make a hotspot or a map tile travel, and how a piece follows the
 * pointer while it is dragged. The tap tests play scripts on games from Nuevo, and those that need
 * a place to count as visited save its flag before starting the scene. The drag test builds its
 * scene in code and moves the pointer one frame at a time with Mover; its steps form a chain, each
 * starting from the position the last one left. The two comparers at the end absorb the rounding
 * of the trip from world to screen and back.
 */
using System.Numerics;
using Portcullis.Platform;
using static Portcullis.Game.Tests.Scenes.Pantallas;

namespace Portcullis.Game.Tests.Scenes;

/// <summary>Double taps (the hotspot's half second, the map's second) and dragging.</summary>
public class ToquesTests
{
    // the second tap must come within the window that the first one opened
    [Theory]
    [InlineData("SALA", "Atajo", 0.3f, true)]
    [InlineData("SALA", "Atajo", 0.45f, true)]
    [InlineData("SALA", "Atajo", 0.8f, false)]
    [InlineData("MAPA", "E01HABITACION", 0.5f, true)]
    [InlineData("MAPA", "E01HABITACION", 0.9f, true)]
    [InlineData("MAPA", "E01HABITACION", 1.5f, false)]
    public void Two_taps_travel_only_within_the_window(string escena, string objeto, float separacion, bool viaja)
    {
        var juego = Nuevo();
        // The MAPA cases need this flag, since an unvisited tile ignores double taps; the SALA
        // cases run with it as well.
        juego.Store.Save("E01HABITACION", true);
        var destino = escena == "SALA" ? "SALA2" : "E01HABITACION";
        // A tap takes two frames of its own, so they are taken off the wait to keep the presses
        // separacion apart: for 0.3 the wait is 0.3 - 0.033 = 0.267 seconds. The last wait leaves
        // time for the fade, and when the window was missed the first scene must still be there.
        Jugar(juego, $"""
            start {escena}
            frames 1
            tap {objeto}
            wait {separacion - 2 / 60f}
            tap {objeto}
            wait 0.5
            expect scene {(viaja ? destino : escena)}
            """);
    }

    [Theory]
    [InlineData("SALA", "Atajo", "SALA2")]
    [InlineData("MAPA", "E01HABITACION", "E01HABITACION")]
    public void Three_quick_taps_travel_once(string escena, string objeto, string destino)
    {
        var juego = Nuevo();
        juego.Store.Save("E01HABITACION", true);
        var cargas = new List<string>();
        // Subscribed before the script runs, so the load of the starting scene is recorded as
        // well.
        juego.Scenes.Loaded += cargas.Add;
        Jugar(juego, $"""
            start {escena}
            frames 1
            tap {objeto}
            tap {objeto}
            tap {objeto}
            wait 1.5
            expect scene {destino}
            """);
        // Compares the whole list: a third tap that set off another journey would add a third
        // entry, even if it led to the same scene.
        Assert.Equal([escena, destino], cargas);
    }

    /// <summary>
    /// The taps are still counted, only the journey is refused. The count is read 1.5 seconds
    /// later, after the map's window of one second has passed, and is still 2.
    /// </summary>
    [Fact]
    public void An_unvisited_map_tile_keeps_its_fog_and_ignores_double_taps()
    {
        var juego = Nuevo();
        Jugar(juego, """
            start MAPA
            frames 1
            expect sprite E01HABITACION art/map/sala-oculta.svg
            tap E01HABITACION
            tap E01HABITACION
            wait 1.5
            expect scene MAPA
            expect field E01HABITACION gestorMapa.tapCount 2
            """);
        // a visited one shows its room
        juego.Store.Save("E01HABITACION", true);
        // E02SALA must keep its fog, which shows that each tile looks up its own flag and not
        // whether something has been visited.
        Jugar(juego, "start MAPA\nframes 1\nexpect sprite E01HABITACION art/map/sala-e01habitacion.svg\nexpect sprite E02SALA art/map/sala-oculta.svg");
    }

    [Fact]
    public void A_map_double_tap_shows_the_bar_in_the_room_but_an_ordinary_double_tap_hotspot_does_not()
    {
        var juego = Nuevo();
        juego.Store.Save("E01HABITACION", true);
        Jugar(juego, """
            start MAPA
            frames 1
            tap E01HABITACION
            tap E01HABITACION
            wait 1
            expect scene E01HABITACION
            expect field CanvasInventario CanvasGroup.alpha 1
            """);
        // Hidden before SALA starts, so the alpha of 1 that follows is known to come from SALA
        // itself.
        juego.Componente<inventario>("Inventario").ocultarInventario();
        Jugar(juego, """
            start SALA
            frames 1
            expect field CanvasInventario CanvasGroup.alpha 1
            """);
        // Hidden once more after SALA has shown it, so the 0 in SALA2 means that travelling by
        // Atajo left the bar as it was.
        juego.Componente<inventario>("Inventario").ocultarInventario();
        Jugar(juego, """
            tap Atajo
            tap Atajo
            wait 1
            expect scene SALA2
            expect field CanvasInventario CanvasGroup.alpha 0
            """);
    }

    /// <summary>
    /// Centro differs from Atajo by centro: true. Without the flag its two taps are counted, and
    /// the wait of 2 seconds proves that no late journey follows.
    /// </summary>
    [Fact]
    public void The_centre_hotspot_stays_inert_until_the_great_hall_was_visited_then_travels_and_shows_the_bar()
    {
        var juego = Nuevo();
        Jugar(juego, """
            start SALA
            frames 1
            tap Centro
            tap Centro
            wait 2
            expect scene SALA
            expect field Centro dobleTap.tapCount 2
            """);
        juego.Store.Save("E200DISTRIBUIDOR", true);
        // Starting the room again gives a new Centro; the earlier one was left with a tapCount of
        // 2.
        Jugar(juego, "start SALA\nframes 1");
        // With the bar hidden first, the alpha of 1 in SALA2 must come from the journey.
        juego.Componente<inventario>("Inventario").ocultarInventario();
        Jugar(juego, """
            tap Centro
            tap Centro
            wait 1
            expect scene SALA2
            expect field CanvasInventario CanvasGroup.alpha 1
            """);
    }

    [Fact]
    public void Dragging_follows_the_finger_without_a_jump_and_a_release_ends_the_drag()
    {
        var escenas = new CodeSceneSource().Add("MESA", g =>
        {
            var pieza = Sala.Cosa(g, "Pieza", 3, 0, audio: false);
            // Placed at z 2 on purpose: the positions expected below have z 0, so the test also
            // covers that dragging brings the piece to that depth.
            pieza.transform.Position = new Vector3(3, 0, 2);
            pieza.AddComponent<Arrastrar>();
            // Has a place to be pressed but no Arrastrar of its own; the last part of the test
            // uses it.
            Sala.Cosa(g, "Otra", -6, 0, audio: false);
        });
        var juego = new Platform.Game(new GameOptions { Scenes = escenas });
        juego.LoadScene("MESA");
        juego.Step(1 / 60f);
        var pieza = juego.Objects.Find("Pieza")!;
        var arrastrar = pieza.GetComponent<Arrastrar>()!;

        // The press lands a little off the centre, and the offset kept is piece minus finger: 3 -
        // 3.2 = -0.2 and 0 - 0.1 = -0.1.
        Mover(juego, new Vector2(3.2f, 0.1f), abajo: true);
        Assert.True(arrastrar.draggingItem);
        Assert.Equal(new Vector2(-0.2f, -0.1f), arrastrar.touchOffset, new Vector2Comparer(0.01f));
        // The offset is added to the new finger position, 5.2 - 0.2 = 5 and 2.1 - 0.1 = 2, so the
        // piece does not jump to centre itself under the finger.
        Mover(juego, new Vector2(5.2f, 2.1f), abajo: true);
        Assert.Equal(new Vector3(5, 2, 0), pieza.transform.Position, new Vector3Comparer(0.01f));
        Mover(juego, new Vector2(5.2f, 2.1f), abajo: false);
        Assert.False(arrastrar.draggingItem);
        // The pointer moves on without being pressed, and the piece must stay where it was
        // dropped.
        Mover(juego, new Vector2(9, 9), abajo: false);
        Assert.Equal(new Vector3(5, 2, 0), pieza.transform.Position, new Vector3Comparer(0.01f));

        // a new press over it starts from where it was left
        Mover(juego, new Vector2(5f, 2.3f), abajo: true);
        // The new offset is 5 - 5 = 0 and 2 - 2.3 = -0.3, which takes the piece to 6 and 2. With
        // the old offset it would have ended at 5.8 and 2.2.
        Mover(juego, new Vector2(6f, 2.3f), abajo: true);
        Assert.Equal(new Vector3(6, 2, 0), pieza.transform.Position, new Vector3Comparer(0.01f));
        Mover(juego, new Vector2(6f, 2.3f), abajo: false);

        // a press on empty floor drags nothing; one on any collider near the finger drags this piece along
        Mover(juego, new Vector2(0, 6), abajo: true);
        Mover(juego, new Vector2(1, 6), abajo: true);
        Assert.False(arrastrar.draggingItem);
        Mover(juego, new Vector2(1, 6), abajo: false);
        // Pressed on Otra while the piece lies at 6, 2, so the offset is 12 and 2; moving the
        // finger to -5, 0 then puts the piece at 7, 2.
        Mover(juego, new Vector2(-6, 0), abajo: true);
        Mover(juego, new Vector2(-5, 0), abajo: true);
        Assert.True(arrastrar.draggingItem);
        Assert.Equal(new Vector3(7, 2, 0), pieza.transform.Position, new Vector3Comparer(0.01f));
    }

    /// <summary>
    /// Puts the pointer on a point of the z 0 plane and runs one frame. abajo is the state of the
    /// finger, not an event: true after false is a press, true again is a drag, and false after
    /// true is a release.
    /// </summary>
    static void Mover(Platform.Game juego, Vector2 mundo, bool abajo)
    {
        juego.Input.SetPointer(juego.Camera.WorldToScreenPoint(new Vector3(mundo, 0)), abajo);
        juego.Step(1 / 60f);
    }

    /// <summary>
    /// Measures the straight distance, not each axis: with a tolerance of 0.01, an error of 0.008
    /// on both axes makes 0.0113 and fails.
    /// </summary>
    sealed class Vector2Comparer(float tolerancia) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerancia;
        /// <summary>
        /// Points within the tolerance count as equal and equal values must share a hash code,
        /// which only a constant can guarantee here.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }

    /// <summary>
    /// Depth is part of the distance, so a piece left at z 2 would not match an expected z of 0.
    /// </summary>
    sealed class Vector3Comparer(float tolerancia) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerancia;
        public int GetHashCode(Vector3 v) => 0;
    }
}
