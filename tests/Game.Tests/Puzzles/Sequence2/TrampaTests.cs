/*
 * Checks a trap room: taking the crank from the plate shuts an iron door and removes the ways out,
 * and putting weight back on the plate opens it again. Atrapado gives most tests the moment just
 * after the crank was taken, and a wait of 4 seconds then lets the door, the camera shake and the
 * message finish. Two stored keys carry the state between visits: manivelaTorreTomada is true
 * while the player is trapped, and senueloColocado is true once the decoy has settled the trap.
 * The same game can start TORRE again to test a return, or the keys can be set before the first
 * start.
 */
using Portcullis.Platform;

namespace Portcullis.Game.Tests.Puzzles.Sequence2;

public class TrampaTests
{
    // The tower room as the level design lays it out: the crank on the plate, the decoy hidden on it,
    // the iron door raised out of view over the stair, the back strip as the way back.
    const string Torre = """
        scene: TORRE
        include: [room-ui]
        objects:
          - name: Arranque
            components:
              - MostrarBarraDePrueba: {}
          - name: Placa
            position: [0, -4.6]
            sprite: { image: art/items/manivela-torre.svg, order: 12 }
            collider: { box: [3, 1.5] }
            audio: { clip: sfx/chain-rattle }
            components:
              - manejadorTrampa:
                  puerta: Reja
                  pasaje: Pasaje
                  regresar: BATRAS
                  ObjetoSenuelo: Senuelo
                  manivela: manivelaTorre
                  senuelo: bolsaMonedas
                  Xcerrada: 6
                  Ycerrada: -0.5
                  Xabierta: 6
                  Yabierta: 9.6
                  mensaje1ES: "¡La puerta se ha cerrado de golpe!"
                  mensaje1EN: "The door slammed shut!"
                  mensaje1IT: "La porta si è chiusa di colpo!"
                  mensaje1FR: "La porte a claqué !"
                  mensaje2ES: "La placa espera un peso."
                  mensaje2EN: "The plate wants a weight."
                  mensaje2IT: "La piastra vuole un peso."
                  mensaje2FR: "La plaque attend un poids."
          - name: Senuelo
            active: false
            position: [0, -4.4]
            sprite: { image: art/items/bolsa-monedas.svg, order: 13 }
          - name: Reja
            position: [6, 9.6]
            sprite: { image: art/items/pinzas.svg, order: 14 }
          - name: Pasaje
            position: [6, -0.5]
            sprite: { image: art/items/pico.svg, order: 26 }
            collider: { box: [3.4, 6] }
            components:
              - navegar: { destino: ARRIBA }
          - name: BATRAS
            position: [0, -7.75]
            sprite: { image: art/items/pico.svg, order: 40 }
            collider: { box: [30.3, 1.5] }
            components:
              - navegar: { destino: ARRIBA }
          - name: Monedas
            position: [-10, 4]
            sprite: { image: art/items/bolsa-monedas.svg, order: 20 }
            collider: { box: [1, 1] }
            components:
              - tomarItem: { item: bolsaMonedas, llaveSalvado: monedasTomadas }
          - name: Tijeras
            position: [-12, 4]
            sprite: { image: art/items/tijeras.svg, order: 20 }
            collider: { box: [1, 1] }
            components:
              - tomarItem: { item: tijeras, llaveSalvado: tijerasTomadas }
        """;

    /// <summary>
    /// Both exits of the tower lead here. Tests that leave the room, or check that it cannot be
    /// left, need this scene to tell the two apart.
    /// </summary>
    const string Arriba = """
        scene: ARRIBA
        include: [room-ui]
        objects:
          - name: Galeria
        """;

    [Fact]
    public void The_fixture_room_is_wired_as_the_content_check_expects()
    {
        var errores = Fixtura.Revisar(Torre, Arriba);
        Assert.True(errores.Count == 0, string.Join("\n", errores));
    }

    /// <summary>
    /// Returns with the fall only just begun: the door still hangs at its open height and the first
    /// message is on screen. Tests about the settled trap must wait first.
    /// </summary>
    static Platform.Game Atrapado(string idioma = "EN")
    {
        // The language is set while the game is being built, before the room starts and the plate
        // shows its first message.
        var juego = Fixtura.EnIdioma(idioma, Torre, Arriba);
        Fixtura.Jugar(juego, """
            start TORRE
            tap Placa
            """);
        return juego;
    }

    /// <summary>
    /// Pins what happens at once and what takes time. Exits, notebook, store and inventory change
    /// with the tap, while the door still hangs at 9.6 after 0.45 s and has come down to -0.5 by
    /// 2.55 s. The camera must be back at exactly 0 0 by then, so the shake leaves no offset
    /// behind.
    /// </summary>
    [Fact]
    public void Taking_the_crank_drops_the_door_shakes_the_view_and_hides_both_ways_out_and_the_notebook()
    {
        var juego = Atrapado();
        Fixtura.Jugar(juego, """
            expect message "The door slammed shut!"
            expect inventory manivelaTorre
            expect selected none
            expect store manivelaTorreTomada true
            expect renderer Placa false
            expect active Pasaje false
            expect active BATRAS false
            expect active CanvasInventario/LibroPistas false
            expect active Reja true
            expect playing Placa sfx/chain-rattle
            wait 0.45
            expect position Reja 6 9.6 0.001
            wait 2.1
            expect position Reja 6 -0.5 0.001
            expect position "Main Camera" 0 0 0.001
            """);
    }

    /// <summary>
    /// The crank is in the bar but not selected after it is taken, which is why this tap counts as
    /// empty hands. The hint must change nothing: the key stays true and the way back stays hidden.
    /// </summary>
    [Theory]
    [InlineData("EN", "The plate wants a weight.")]
    [InlineData("ES", "La placa espera un peso.")]
    [InlineData("IT", "La piastra vuole un peso.")]
    [InlineData("FR", "La plaque attend un poids.")]
    public void Empty_hands_on_the_plate_while_trapped_get_the_hint_in_the_current_language(string idioma, string pista)
    {
        var juego = Atrapado(idioma);
        // The wait lets the message about the slammed door run out, so the text read here comes
        // from the second tap.
        Fixtura.Jugar(juego, $"""
            wait 4
            tap Placa
            expect message "{pista}"
            expect store manivelaTorreTomada true
            expect active BATRAS false
            """);
    }

    /// <summary>
    /// Picking up the scissors also selects them, so the next tap on the plate offers them as the
    /// weight. They stay selected and in the bar, and the door stays down. The hint is kept for
    /// empty hands.
    /// </summary>
    [Fact]
    public void Another_item_on_the_plate_while_trapped_does_nothing_not_even_a_message()
    {
        var juego = Atrapado();
        Fixtura.Jugar(juego, """
            wait 4
            tap Tijeras
            expect message none
            expect selected tijeras
            tap Placa
            expect message none
            expect selected tijeras
            expect inventory manivelaTorre tijeras
            expect active BATRAS false
            expect position Reja 6 -0.5 0.001
            """);
    }

    /// <summary>
    /// The crank has to be selected by hand here, as taking it does not select it. Putting it back
    /// undoes the whole trap and writes false to the key rather than removing it. The last tap
    /// shows that the trap is armed again, unlike after the decoy.
    /// </summary>
    [Fact]
    public void The_crank_put_back_opens_the_door_again_and_can_be_taken_again()
    {
        var juego = Atrapado();
        // An expect inventory line with no names after it demands an empty bar.
        Fixtura.Jugar(juego, """
            wait 4
            select manivelaTorre
            tap Placa
            expect inventory
            expect store manivelaTorreTomada false
            expect renderer Placa true
            expect active Pasaje true
            expect active BATRAS true
            expect active CanvasInventario/LibroPistas true
            wait 2.6
            expect position Reja 6 9.6 0.001
            tap Placa
            expect inventory manivelaTorre
            expect active BATRAS false
            """);
    }

    /// <summary>
    /// The coins are used up and the crank stays with the player. Even so manivelaTorreTomada
    /// becomes false: the key tells whether the trap is shut, not whether the crank is in the bar.
    /// The plate's own picture stays hidden because the crank is gone from it, and a later tap
    /// gives neither an item nor a message.
    /// </summary>
    [Fact]
    public void The_decoy_opens_the_trap_for_good_and_the_crank_stays_in_the_bar()
    {
        var juego = Atrapado();
        Fixtura.Jugar(juego, """
            wait 4
            tap Monedas
            expect selected bolsaMonedas
            tap Placa
            expect inventory manivelaTorre
            expect store senueloColocado true
            expect store manivelaTorreTomada false
            expect active Senuelo true
            expect active Pasaje true
            expect active BATRAS true
            expect active CanvasInventario/LibroPistas true
            expect renderer Placa false
            wait 2.6
            expect position Reja 6 9.6 0.001
            tap Placa
            wait 1
            expect inventory manivelaTorre
            expect message none
            """);
    }

    /// <summary>
    /// Starting TORRE a second time in the same game rebuilds the room from the stored keys. The
    /// door must already stand at its closed place with no wait in between, so the room cannot be
    /// left during a replayed fall.
    /// </summary>
    [Fact]
    public void Coming_back_trapped_finds_the_door_shut_at_once_silently_and_no_way_out()
    {
        var juego = Atrapado();
        Fixtura.Jugar(juego, """
            wait 4
            start TORRE
            expect position Reja 6 -0.5 0.0001
            expect active Reja true
            expect active BATRAS false
            expect active Pasaje false
            expect active CanvasInventario/LibroPistas false
            expect renderer Placa false
            expect inventory manivelaTorre
            """);
        // The position alone would not show a restarted effect, so the rattle and the movements of
        // door and camera are checked separately.
        Assert.False(juego.De<AudioSource>("Placa").isPlaying);
        Assert.False(juego.Tweens.IsRunning(juego.Obj("Reja")));
        // The tap that follows goes by coordinates, at the centre of the hidden passage. One
        // second is enough to tell, as tapping the open passage reaches ARRIBA within that time in
        // the test of the return after the decoy.
        Assert.False(juego.Tweens.IsRunning(juego.Camera.gameObject));
        // the stair behind the shut door takes no tap
        Fixtura.Jugar(juego, """
            tap-at 6 -0.5
            wait 1
            expect scene TORRE
            """);
    }

    /// <summary>
    /// Seeds the store instead of playing the trap through, so it must be filled before the start
    /// line. On such a return the door is switched off altogether, whereas in the visit that places
    /// the decoy it is raised back to 9.6.
    /// </summary>
    [Fact]
    public void Coming_back_after_the_decoy_shows_the_plate_with_the_decoy_only_and_the_ways_out()
    {
        var juego = Fixtura.Nuevo(Torre, Arriba);
        Fixtura.Jugar(juego, """
            store-set senueloColocado true
            store-set manivelaTorreTomada false
            store-set arregloItems [45]
            start TORRE
            expect active Senuelo true
            expect active Reja false
            expect active Pasaje true
            expect active BATRAS true
            expect active CanvasInventario/LibroPistas true
            expect renderer Placa false
            tap Placa
            expect inventory manivelaTorre
            expect message none
            tap Pasaje
            wait 1
            expect scene ARRIBA
            """);
    }

    /// <summary>
    /// With no keys stored the handler must keep the layout and write nothing: manivelaTorreTomada
    /// has to be still missing, not saved as false.
    /// </summary>
    [Fact]
    public void A_first_visit_leaves_the_room_as_laid_out()
    {
        var juego = Fixtura.Nuevo(Torre, Arriba);
        Fixtura.Jugar(juego, """
            start TORRE
            expect renderer Placa true
            expect active Senuelo false
            expect active Pasaje true
            expect active BATRAS true
            expect position Reja 6 9.6 0.0001
            expect missing manivelaTorreTomada
            """);
    }
}
