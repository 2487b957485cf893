/*
 * Plays one room full of things that open (a stone door, a flag winch, two drawers and a hatch)
 * and checks both the movement and what a later visit finds. Each test gets a new game from
 * Fixtura.Nuevo and drives it with a script; a second start inside a script reloads the room while
 * keeping the store. What has a save key must come back in its final state at once, and what has
 * none comes back as laid out. The waits run slightly past the expected end of a movement.
 */
using System.Numerics;
using Portcullis.Platform;

namespace Portcullis.Game.Tests.Puzzles.Sequence2;

public class AperturasTests
{
    // The wiring a room builder copies: the inner ward's stone door and winch, the bedside drawer, the
    // kitchen's locked drawer and the gallery's hatch, each sharing its object with its locked door.
    const string Escena = """
        scene: APERTURAS
        include: [room-ui]
        objects:
          - name: Arranque
            components:
              - MostrarBarraDePrueba: {}
          - name: PuertaPatio
            audio: { clip: sfx/stone-grind }
            components:
              - manejadorPuertaPiedra: { llaveSalvado: puertaPatioAbierta, puerta: Hoja, pasaje: Paso, movimientoX: 6, movimientoY: 1 }
          - name: Hoja
            position: [0, 1]
            sprite: { image: art/items/pico.svg, order: 3 }
          - name: Paso
            active: false
            position: [0, 1]
          - name: Torno
            position: [-8, 0]
            sprite: { image: art/items/manivela-torre.svg, order: 5 }
            collider: { box: [1, 1] }
            audio: { clip: sfx/crank, loop: true }
            components:
              - bajarBandera: { bandera: Bandera, llaveSalvado: banderaBajada, sFinal: sfx/chime }
          - name: Bandera
            position: [0.91, 5]
            sprite: { image: art/items/cuchillo.svg, order: 4 }
          - name: Cajon
            position: [8, 4]
            sprite: { image: art/items/bote.svg, order: 5 }
            collider: { box: [1, 1] }
            audio: { clip: sfx/drawer-open }
            components:
              - abrirGaveta: { gaveta: Cajon, destino: CajonFuera, contenido: ContenidoCajon, reloj: Reloj }
          - name: CajonFuera
            position: [8, 3]
          - name: ContenidoCajon
            active: false
          - name: Reloj
            active: false
          - name: CajonAparador
            position: [4, -3]
            sprite: { image: art/items/tijeras.svg, order: 5 }
            collider: { box: [1, 1] }
            audio: { clip: sfx/drawer-open }
            components:
              - puertaCerrada:
                  itemNecesario: llavePaloma
                  llaveSalvado: cajonCocinaAbierto
                  mensajeCerradoEN: "Locked."
              - animarGaveta: { destino: AparadorFuera, llaveSalvado: cajonCocinaAbierto }
          - name: AparadorFuera
            position: [4, -4]
          - name: Escotilla
            position: [-4, -3]
            sprite: { image: art/items/llave-escotilla.svg, order: 5 }
            collider: { box: [1, 1] }
            audio: { clip: sfx/click }
            components:
              - puertaCerrada: { itemNecesario: llaveEscotilla, llaveSalvado: escotillaAbierta, mensajeCerradoEN: "Shut tight." }
              - abrirEscotilla: { escotilla: EscotillaAbierta, llaveA: LlaveA, llaveB: LlaveB, llaveSalvado: escotillaAbierta, sLlave: sfx/key-turn }
          - name: EscotillaAbierta
            active: false
            position: [-4, -2]
            sprite: { image: art/items/placa-once.svg, order: 2 }
          - name: LlaveA
            active: false
          - name: LlaveB
            active: false
          - name: LlaveDeLaPaloma
            position: [-10, 6]
            sprite: { image: art/items/llave-paloma.svg, order: 6 }
            collider: { box: [1, 1] }
            components:
              - tomarItem: { item: llavePaloma, llaveSalvado: llavePalomaTomada }
          - name: LlaveDeLaEscotilla
            position: [-12, 6]
            sprite: { image: art/items/llave-escotilla.svg, order: 6 }
            collider: { box: [1, 1] }
            components:
              - tomarItem: { item: llaveEscotilla, llaveSalvado: llaveEscotillaTomada }
        """;

    /// <summary>
    /// Runs the content check on the room text itself, so a wiring mistake shows up here by name
    /// before it appears as a puzzling failure in the tests below.
    /// </summary>
    [Fact]
    public void The_fixture_room_is_wired_as_the_content_check_expects()
    {
        var errores = Fixtura.Revisar(Escena);
        Assert.True(errores.Count == 0, string.Join("\n", errores));
    }

    /// <summary>
    /// No tap is needed: starting the room without the key sets the door moving. The key is saved
    /// while Hoja is still at its start, which the next test relies on. The door ends at y 1 and
    /// not 2, so movimientoY gives a destination and is not added to the starting height. The
    /// camera must also be back at the centre once the door has stopped.
    /// </summary>
    [Fact]
    public void The_stone_door_opens_on_the_first_visit_and_is_saved_at_once()
    {
        var juego = Fixtura.Nuevo(Escena);
        Fixtura.Jugar(juego, """
            start APERTURAS
            expect store puertaPatioAbierta true
            expect active Paso true
            expect playing PuertaPatio sfx/stone-grind
            expect position Hoja 0 1 0.01
            wait 3.6
            expect position Hoja 6 1 0.01
            expect position "Main Camera" 0 0 0.001
            """);
    }

    /// <summary>
    /// One second is well short of the full slide, but the key is already in the store. The second
    /// start therefore hides Hoja instead of moving it, which is why it is inactive and still at
    /// its laid-out (0, 1). The passage is open and the grinding does not play again.
    /// </summary>
    [Fact]
    public void Leaving_mid_opening_still_finds_the_stone_door_open_and_hidden_next_time()
    {
        var juego = Fixtura.Nuevo(Escena);
        Fixtura.Jugar(juego, """
            start APERTURAS
            wait 1
            start APERTURAS
            expect active Hoja false
            expect active Paso true
            expect position Hoja 0 1 0.01
            """);
        Assert.False(juego.De<AudioSource>("PuertaPatio").isPlaying);
    }

    [Fact]
    public void The_winch_lowers_the_flag_once_and_ends_its_sound_with_the_arrival_clip()
    {
        var juego = Fixtura.Nuevo(Escena);
        // The flag sinks 7 units, from 5 to -2, in about four seconds at an even pace, so after
        // two seconds it is near 1.5. The winch has made half a turn after one second and is back
        // at 0 when the flag lands. The tap halfway must change none of this.
        Fixtura.Jugar(juego, """
            start APERTURAS
            tap Torno
            expect store banderaBajada true
            expect playing Torno sfx/crank
            wait 1
            expect rotation Torno 180 5
            wait 1
            expect position Bandera 0.91 1.5 0.1
            tap Torno
            wait 2.1
            expect position Bandera 0.91 -2 0.01
            expect rotation Torno 0 0.01
            expect playing Torno sfx/chime
            """);
        var sonido = juego.De<AudioSource>("Torno");
        Assert.False(sonido.isPlaying);   // the winch loop stopped; only the arrival clip sounds
        // the second tap, while lowering, neither restarted the turn nor the sound
        Assert.Equal(1, sonido.History.Count(h => h.Contains("sfx/crank", StringComparison.Ordinal)));
        // No movement may be left on the winch once the flag is down, or it would drift from its
        // resting angle.
        Assert.False(juego.Tweens.IsRunning(juego.Obj("Torno")));
    }

    /// <summary>
    /// The key is set before the start, so the flag is placed at the bottom without an animation. A
    /// second after the tap a turning winch would stand near 180 degrees, so 0 shows that the tap
    /// did nothing.
    /// </summary>
    [Fact]
    public void A_lowered_flag_is_down_at_once_on_the_next_visit_and_the_winch_stays_still()
    {
        var juego = Fixtura.Nuevo(Escena);
        Fixtura.Jugar(juego, """
            store-set banderaBajada true
            start APERTURAS
            expect position Bandera 0.91 -2 0.001
            tap Torno
            wait 1
            expect rotation Torno 0 0.001
            """);
        Assert.False(juego.De<AudioSource>("Torno").isPlaying);
    }

    /// <summary>
    /// The contents appear and the collider goes off at the tap, not when the slide ends. This
    /// drawer has no save key, so the second start brings it back closed, empty and ready to be
    /// tapped.
    /// </summary>
    [Fact]
    public void The_drawer_slides_out_once_shows_its_contents_and_is_laid_out_again_next_visit()
    {
        var juego = Fixtura.Nuevo(Escena);
        Fixtura.Jugar(juego, """
            start APERTURAS
            tap Cajon
            expect active ContenidoCajon true
            expect active Reloj true
            expect collider Cajon false
            expect playing Cajon sfx/drawer-open
            wait 2.1
            expect position Cajon 8 3 0.01
            expect field Cajon abrirGaveta.abierta true
            start APERTURAS
            expect position Cajon 8 4 0.001
            expect active ContenidoCajon false
            expect collider Cajon true
            """);
    }

    /// <summary>
    /// puertaCerrada and animarGaveta sit on the same object and share the key cajonCocinaAbierto:
    /// the first decides whether the drawer may open, the second moves it. On the next visit the
    /// saved key puts the drawer at its destination at once, with no slide.
    /// </summary>
    [Fact]
    public void The_locked_drawer_rattles_with_the_refusal_and_slides_open_with_its_key()
    {
        var juego = Fixtura.Nuevo(Escena);
        Fixtura.Jugar(juego, """
            start APERTURAS
            tap CajonAparador
            expect message "Locked."
            frames 10
            """);
        var cajon = juego.Obj("CajonAparador");
        Assert.True(juego.Tweens.IsRunning(cajon, TweenType.PunchPosition));
        // Ten frames in, the refusal wobble is under way and has pushed the drawer off its x of 4.
        Assert.NotEqual(4f, cajon.transform.Position.X);
        // The wobble must die out and leave the drawer exactly where it was laid out, before the
        // slide is tried from there.
        Fixtura.Jugar(juego, """
            wait 0.6
            expect position CajonAparador 4 -3 0.001
            """);
        // The key has to be picked up and then selected in the opened inventory before the tap
        // counts as using it.
        Fixtura.Jugar(juego, """
            tap LlaveDeLaPaloma
            tap CanvasInventario/BotonInventario
            select llavePaloma
            tap CajonAparador
            expect store cajonCocinaAbierto true
            expect collider CajonAparador false
            wait 2.1
            expect position CajonAparador 4 -4 0.01
            start APERTURAS
            expect position CajonAparador 4 -4 0.001
            expect collider CajonAparador false
            """);
    }

    /// <summary>
    /// Carrying the key is not enough: with it in the inventory but not selected, the hatch still
    /// refuses. Once it is used, LlaveA shows for a second, then LlaveB and the open hatch replace
    /// it. The collider is off from the first moment, so no tap can land in between. A later visit
    /// goes straight to the final state.
    /// </summary>
    [Fact]
    public void The_hatch_shows_the_key_turns_it_a_second_later_and_stays_open()
    {
        var juego = Fixtura.Nuevo(Escena);
        Fixtura.Jugar(juego, """
            start APERTURAS
            tap LlaveDeLaEscotilla
            tap CanvasInventario/BotonInventario
            tap Escotilla
            expect message "Shut tight."
            expect active LlaveA false
            select llaveEscotilla
            tap Escotilla
            expect active LlaveA true
            expect active EscotillaAbierta false
            expect collider Escotilla false
            wait 1
            expect active LlaveA false
            expect active LlaveB true
            expect active EscotillaAbierta true
            expect playing Escotilla sfx/key-turn
            expect store escotillaAbierta true
            start APERTURAS
            expect active LlaveB true
            expect active EscotillaAbierta true
            expect active LlaveA false
            """);
    }

    /// <summary>
    /// The wait is longer than the one-second key turn, so an opening wrongly begun at the start
    /// would have shown itself by now.
    /// </summary>
    [Fact]
    public void A_hatch_never_opened_stays_shut_and_its_key_hidden()
    {
        var juego = Fixtura.Nuevo(Escena);
        Fixtura.Jugar(juego, """
            start APERTURAS
            wait 1.5
            expect active LlaveA false
            expect active LlaveB false
            expect active EscotillaAbierta false
            expect missing escotillaAbierta
            """);
        // Nor has the refusal or the opening code moved the hatch itself.
        Assert.Equal(new Vector3(-4, -3, 0), juego.Obj("Escotilla").transform.Position);
    }
}
