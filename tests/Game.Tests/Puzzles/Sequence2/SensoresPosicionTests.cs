/*
 * Checks a room puzzle in which three places each light up while the pointer tip of the same name
 * rests in them, and all three lit together solve it. Each test builds a fresh game from the two
 * scene texts with Nuevo, moves tips with Poner, and reads the result from the sensor, its sprite,
 * the store and the current scene. Poner also runs the clock for 0.1 s, so every move counts
 * towards the delay before the room changes. Marks and tips share their names, so the tests
 * address them by path, such as Objetivos/MarcaDial and Dial/MarcaDial.
 */
using System.Numerics;
using Portcullis.Platform;

namespace Portcullis.Game.Tests.Puzzles.Sequence2;

public class SensoresPosicionTests
{
    // The bell mechanism's wiring: three ring marks named like the pointer tips that belong on them, the
    // handler listing them, the tips as kinematic bodies riding on the parts the player turns. A stray
    // tip named otherwise shows that only the own piece counts.
    const string Mecanismo = """
        scene: MECANISMO
        include: [room-ui]
        objects:
          - name: Mecanismo
            audio: { clip: sfx/gears-turn }
            components:
              - manejadorSensor: { llaveSalvado: mecanismoResuelto, sensores: [Objetivos/MarcaDial, Objetivos/MarcaDisco, Objetivos/MarcaValvula] }
          - name: Objetivos
            children:
              - name: MarcaDial
                position: [-6, 0]
                sprite: { image: art/items/gemas.svg, order: 9 }
                collider: { box: [0.5, 0.5], trigger: true }
                components:
                  - sensorPosicion: { manejador: Mecanismo }
              - name: MarcaDisco
                position: [0, 0]
                sprite: { image: art/items/gemas.svg, order: 9 }
                collider: { box: [0.5, 0.5], trigger: true }
                components:
                  - sensorPosicion: { manejador: Mecanismo }
              - name: MarcaValvula
                position: [6, 0]
                sprite: { image: art/items/gemas.svg, order: 9 }
                collider: { box: [0.5, 0.5], trigger: true }
                components:
                  - sensorPosicion: { manejador: Mecanismo }
          - name: Dial
            position: [-6, 5]
            children:
              - name: MarcaDial
                collider: { box: [0.3, 0.3] }
                body: { type: kinematic }
          - name: Disco
            position: [0, 5]
            children:
              - name: MarcaDisco
                collider: { box: [0.3, 0.3] }
                body: { type: kinematic }
          - name: Valvula
            position: [6, 5]
            children:
              - name: MarcaValvula
                collider: { box: [0.3, 0.3] }
                body: { type: kinematic }
          - name: Intrusa
            position: [0, -5]
            collider: { box: [0.3, 0.3] }
            body: { type: kinematic }
        """;

    /// <summary>
    /// The room the solved mechanism leads to. The mechanism's scene text does not name it, so this
    /// scene name has to match the one the handler loads by itself.
    /// </summary>
    const string Campanario = """
        scene: E525CAMPANARIO
        objects:
          - name: Campana
        """;

    [Fact]
    public void The_fixture_room_is_wired_as_the_content_check_expects()
    {
        // The errors are joined into the assertion message, so a failing run shows what is
        // miswired and not just a count.
        var errores = Fixtura.Revisar(Mecanismo, Campanario);
        Assert.True(errores.Count == 0, string.Join("\n", errores));
    }

    /// <summary>
    /// Starts the room with nothing saved. A test that needs a stored key must build its game
    /// itself, because the handler already holds the saved value once the room has started.
    /// </summary>
    static Platform.Game Nuevo()
    {
        var juego = Fixtura.Nuevo(Mecanismo, Campanario);
        Fixtura.Jugar(juego, "start MECANISMO");
        return juego;
    }

    /// <summary>
    /// Sets a tip's position in world space, whatever its parent's place: Dial stands at (-6, 5),
    /// yet (-6, 0) puts its tip right on the mark.
    /// </summary>
    static void Poner(Platform.Game juego, string pieza, float x, float y)
    {
        juego.Obj(pieza).transform.Position = new Vector3(x, y, 0);
        // The overlap is only noticed while the game runs, so an assertion made straight after the
        // move would still see the old state.
        juego.Esperar(0.1f);
    }

    static sensorPosicion Sensor(Platform.Game juego, string marca) => juego.De<sensorPosicion>("Objetivos/" + marca);

    /// <summary>
    /// Follows one place through both changes. The tip starts 5 units above its mark, well beyond
    /// the 0.4 at which the two boxes (half sizes 0.25 and 0.15) begin to touch.
    /// </summary>
    [Fact]
    public void A_place_lights_green_while_its_own_piece_rests_in_it_and_white_when_it_leaves()
    {
        var juego = Nuevo();
        var dial = Sensor(juego, "MarcaDial");
        var render = juego.De<SpriteRenderer>("Objetivos/MarcaDial");
        Assert.False(dial.activa);
        Poner(juego, "Dial/MarcaDial", -6, 0);
        Assert.True(dial.activa);
        Assert.Equal(Color.Green, render.color);
        Poner(juego, "Dial/MarcaDial", -6, 5);
        Assert.False(dial.activa);
        Assert.Equal(Color.White, render.color);
        // One lit place of three must not write the key at all, not even as false.
        Assert.False(juego.Store.Has("mecanismoResuelto"));
    }

    [Fact]
    public void A_wrong_piece_resting_in_a_place_leaves_it_white_and_does_not_count()
    {
        var juego = Nuevo();
        Poner(juego, "Dial/MarcaDial", -6, 0);
        Poner(juego, "Valvula/MarcaValvula", 6, 0);
        Poner(juego, "Intrusa", 0, 0);
        // Dial and valve are lit by now, so the disc's place is the only thing keeping the puzzle
        // unsolved. Had the stray piece counted, the room would be solved here.
        Assert.False(Sensor(juego, "MarcaDisco").activa);
        Assert.Equal(Color.White, juego.De<SpriteRenderer>("Objetivos/MarcaDisco").color);
        // the stray one leaving changes nothing either
        Poner(juego, "Intrusa", 0, -5);
        Poner(juego, "Disco/MarcaDisco", 6, 0);   // the disc's tip in the valve's place
        Assert.False(Sensor(juego, "MarcaDisco").activa);
        // Waits longer than the two-second delay, so a wrongly started room change would have
        // shown itself by now.
        juego.Esperar(3f);
        Assert.False(juego.Store.Has("mecanismoResuelto"));
        Assert.Equal("MECANISMO", juego.Scenes.Current);
    }

    /// <summary>
    /// The third tip triggers the sound and the save at once, while the room change comes later.
    /// The waits pin that delay from both sides.
    /// </summary>
    [Fact]
    public void Every_place_lit_at_once_sounds_saves_and_leads_to_the_bell_room_two_seconds_later()
    {
        var juego = Nuevo();
        Poner(juego, "Dial/MarcaDial", -6, 0);
        Poner(juego, "Disco/MarcaDisco", 0, 0);
        Assert.False(juego.Store.Has("mecanismoResuelto"));
        Poner(juego, "Valvula/MarcaValvula", 6, 0);
        Fixtura.Jugar(juego, """
            expect store mecanismoResuelto true
            expect playing Mecanismo sfx/gears-turn
            wait 1.8
            expect scene MECANISMO
            """);
        // Poner's 0.1 s and the wait of 1.8 s make 1.9 s since the last tip arrived, just short of
        // two seconds. The next 0.2 s bring it to 2.1 s, where the fade must be running.
        Assert.False(juego.Fade.IsFading);
        juego.Esperar(0.2f);
        Assert.True(juego.Fade.IsFading);
        Assert.Equal(5f, juego.Fade.Speed);
        Fixtura.Jugar(juego, """
            wait 0.5
            expect scene E525CAMPANARIO
            """);
    }

    /// <summary>
    /// Proves that the places lit now decide, not the arrivals so far. When the valve's tip comes
    /// in, three different tips have arrived, but the dial has left again, so only two places are
    /// lit and nothing is saved. The dial's return completes the three.
    /// </summary>
    [Fact]
    public void A_piece_that_leaves_and_comes_back_relights_its_place_and_checks_again()
    {
        var juego = Nuevo();
        Poner(juego, "Dial/MarcaDial", -6, 0);
        Poner(juego, "Disco/MarcaDisco", 0, 0);
        Poner(juego, "Valvula/MarcaValvula", 6, 5.4f);   // close, not in
        Assert.False(Sensor(juego, "MarcaValvula").activa);
        Poner(juego, "Dial/MarcaDial", -6, 5);
        Poner(juego, "Valvula/MarcaValvula", 6, 0);
        Assert.False(juego.Store.Has("mecanismoResuelto"));
        Poner(juego, "Dial/MarcaDial", -6, 0);
        Assert.Equal(Color.Green, juego.De<SpriteRenderer>("Objetivos/MarcaDial").color);
        Assert.True(juego.Store.LoadBool("mecanismoResuelto"));
    }

    /// <summary>
    /// The saved key sets the handler's field but neither leaves the room by itself nor blocks a
    /// second solve. Since the key is true from the start, only the change of scene can show that
    /// the puzzle was solved again.
    /// </summary>
    [Fact]
    public void A_solved_mechanism_restores_nothing_and_solves_and_leads_on_again()
    {
        var juego = Fixtura.Nuevo(Mecanismo, Campanario);
        Fixtura.Jugar(juego, """
            store-set mecanismoResuelto true
            start MECANISMO
            expect field Mecanismo manejadorSensor.resuelto true
            wait 3
            expect scene MECANISMO
            """);
        Poner(juego, "Dial/MarcaDial", -6, 0);
        Poner(juego, "Disco/MarcaDisco", 0, 0);
        Poner(juego, "Valvula/MarcaValvula", 6, 0);
        Fixtura.Jugar(juego, """
            wait 2.6
            expect scene E525CAMPANARIO
            """);
    }
}
