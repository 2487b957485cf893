/*
 * Covers two puzzles in which presses build up a string and the ending of that string decides:
 * icicles that sound notes for ManejadorHielo, and carved rocks that feed manejadorPiedra. A press
 * passes a letter or digit to the handler, which appends it, so wrong presses stay in the string
 * but do not spoil a right sequence played after them. On a match the handler saves its key and
 * frees the orb or opens the door. Each test loads its room into a new game through Fixtura and
 * mixes script lines with direct reads of components.
 */
using Portcullis.Platform;

namespace Portcullis.Game.Tests.Puzzles.Sequence2;

public class NotasRocasTests
{
    // The frozen lake's icicles, named by their letters, wired to the ice handler's object (which also
    // carries its sound, as in the room) and the orb it holds.
    const string Lago = """
        scene: LAGO
        include: [room-ui]
        objects:
          - name: Hielo
            position: [2, -0.5]
            audio: { clip: sfx/ice-crack }
            components:
              - ManejadorHielo: { llaveSalvado: orbeHieloLiberado, orbe: OrbeHielo }
          - name: OrbeHielo
            position: [2, -0.6]
            sprite: { image: art/items/orbe-derecho.svg, order: 9 }
            collider: { circle: 0.7 }
            body: { type: dynamic, gravity: 1, simulated: false }
          - name: A
            position: [-11, 5]
            sprite: { image: art/items/cuchillo.svg, order: 10 }
            collider: { box: [1.2, 4] }
            audio: { clip: sfx/note-a }
            components:
              - TocarNota: { manejador: Hielo }
          - name: B
            position: [-8.5, 5]
            sprite: { image: art/items/cuchillo.svg, order: 10 }
            collider: { box: [1.2, 4] }
            audio: { clip: sfx/note-b }
            components:
              - TocarNota: { manejador: Hielo }
          - name: C
            position: [-6, 5]
            sprite: { image: art/items/cuchillo.svg, order: 10 }
            collider: { box: [1.2, 4] }
            audio: { clip: sfx/note-c }
            components:
              - TocarNota: { manejador: Hielo }
          - name: D
            position: [-3.5, 5]
            sprite: { image: art/items/cuchillo.svg, order: 10 }
            collider: { box: [1.2, 4] }
            audio: { clip: sfx/note-d }
            components:
              - TocarNota: { manejador: Hielo }
        """;

    // The deep cellar's four carved rocks with their lit pictures, feeding the stone door.
    const string Bodega = """
        scene: ROCAS
        include: [room-ui]
        objects:
          - name: PuertaRoca
            audio: { clip: sfx/stone-grind }
            components:
              - manejadorPiedra: { puerta: Losa, pasaje: Pasaje, clave: "2413", llaveSalvado: puertaRocaAbierta, sonidoA: sfx/stone-grind, sresuelto: sfx/chime }
          - name: Losa
            position: [0, 0.2]
            sprite: { image: art/items/placa-once.svg, order: 8 }
          - name: Pasaje
            active: false
            position: [0, 0.2]
          - name: Roca1
            position: [-12, 2.6]
            sprite: { image: art/items/piedra-runa.svg, order: 10 }
            collider: { box: [2, 2] }
            audio: { clip: sfx/plate-press }
            components:
              - activarRoca: { boton: Roca1/Luz, valor: "1", manejador: PuertaRoca }
            children:
              - name: Luz
                active: false
                sprite: { image: art/items/gemas.svg, order: 11 }
          - name: Roca2
            position: [-9.5, 2.6]
            sprite: { image: art/items/piedra-runa.svg, order: 10 }
            collider: { box: [2, 2] }
            audio: { clip: sfx/plate-press }
            components:
              - activarRoca: { boton: Roca2/Luz, valor: "2", manejador: PuertaRoca }
            children:
              - name: Luz
                active: false
                sprite: { image: art/items/gemas.svg, order: 11 }
          - name: Roca3
            position: [-12, -0.6]
            sprite: { image: art/items/piedra-runa.svg, order: 10 }
            collider: { box: [2, 2] }
            audio: { clip: sfx/plate-press }
            components:
              - activarRoca: { boton: Roca3/Luz, valor: "3", manejador: PuertaRoca }
            children:
              - name: Luz
                active: false
                sprite: { image: art/items/gemas.svg, order: 11 }
          - name: Roca4
            position: [-9.5, -0.6]
            sprite: { image: art/items/piedra-runa.svg, order: 10 }
            collider: { box: [2, 2] }
            audio: { clip: sfx/plate-press }
            components:
              - activarRoca: { boton: Roca4/Luz, valor: "4", manejador: PuertaRoca }
            children:
              - name: Luz
                active: false
                sprite: { image: art/items/gemas.svg, order: 11 }
        """;

    /// <summary>
    /// Checks the wiring of both rooms in one go; the joined list makes a failure print all the
    /// findings and not just the first.
    /// </summary>
    [Fact]
    public void The_fixture_rooms_are_wired_as_the_content_check_expects()
    {
        var errores = Fixtura.Revisar(Lago, Bodega);
        Assert.True(errores.Count == 0, string.Join("\n", errores));
    }

    /// <summary>
    /// Hielo carries an audio source as well as the handler, and scene data names only the object.
    /// The reference must end up on the ManejadorHielo component itself, as the notes report to it.
    /// </summary>
    [Fact]
    public void A_note_finds_the_ice_handler_on_the_object_scene_data_names_even_beside_its_sound()
    {
        var juego = Fixtura.Nuevo(Lago);
        Fixtura.Jugar(juego, "start LAGO");
        Assert.Same(juego.De<ManejadorHielo>("Hielo"), juego.De<TocarNota>("A").manejador);
    }

    /// <summary>
    /// An icicle's letter comes from its object name, as the room data gives no other. A is tapped
    /// twice to show that repeats are kept too: A, A, D, C gives "AADC".
    /// </summary>
    [Fact]
    public void Every_note_adds_its_letter_right_or_wrong_then_wobbles_sounds_and_asks_the_handler()
    {
        var juego = Fixtura.Nuevo(Lago);
        Fixtura.Jugar(juego, """
            start LAGO
            tap A
            expect playing A sfx/note-a
            tap A
            tap D
            tap C
            expect playing C sfx/note-c
            expect field Hielo ManejadorHielo.clave "AADC"
            """);
        var c = juego.Obj("C");
        Assert.True(juego.Tweens.IsRunning(c, TweenType.PunchPosition));
        // A tenth of a second in, the wobble has moved the icicle sideways only, so x differs from
        // -6 while y is exactly 5. After 0.9 seconds in all it must be back, with no drift that
        // repeated taps could add up.
        juego.Esperar(0.1f);
        Assert.NotEqual(-6f, c.transform.Position.X);
        Assert.Equal(5f, c.transform.Position.Y);
        juego.Esperar(0.8f);
        Assert.Equal(-6f, c.transform.Position.X, 0.0001f);
    }

    /// <summary>
    /// The orb's body starts with simulated off, so it hangs still until the handler switches it
    /// on. Seven notes leave it hanging, and the eighth, B, completes the melody even though the
    /// string begins with notes that do not belong to it.
    /// </summary>
    [Fact]
    public void The_melody_frees_the_orb_on_the_note_that_completes_it_after_any_wrong_notes()
    {
        var juego = Fixtura.Nuevo(Lago);
        Fixtura.Jugar(juego, "start LAGO");
        foreach (var nota in "ADDCABC")
        {
            Fixtura.Jugar(juego, $"tap {nota}");
            juego.Esperar(0.9f);   // each icicle settles before the next tap finds it
        }
        // Checked just before the last note, so that the release can be pinned to B and not to an
        // earlier letter.
        Assert.False(juego.Store.Has("orbeHieloLiberado"));
        Assert.False(juego.De<Rigidbody>("OrbeHielo").simulated);
        Fixtura.Jugar(juego, """
            tap B
            expect field Hielo ManejadorHielo.clave "ADDCABCB"
            expect store orbeHieloLiberado true
            expect playing Hielo sfx/ice-crack
            """);
        Assert.True(juego.De<Rigidbody>("OrbeHielo").simulated);
    }

    /// <summary>
    /// The light is still on half a second after the press and off at 0.6. The value is added at
    /// the press itself, so claveActual already holds "3" while the rock is lit.
    /// </summary>
    [Fact]
    public void A_rock_lights_for_six_tenths_of_a_second_and_adds_its_value()
    {
        var juego = Fixtura.Nuevo(Bodega);
        Fixtura.Jugar(juego, """
            start ROCAS
            tap Roca3
            expect active Roca3/Luz true
            expect field Roca3 activarRoca.activo true
            expect field PuertaRoca manejadorPiedra.claveActual "3"
            expect playing Roca3 sfx/plate-press
            wait 0.5
            expect active Roca3/Luz true
            wait 0.1
            expect active Roca3/Luz false
            expect field Roca3 activarRoca.activo false
            """);
        // A single tap accounts for two plays by the time the light is out, so the sound is not
        // tied to the press alone.
        Assert.Equal(2, juego.De<AudioSource>("Roca3").PlayVersion);
    }

    /// <summary>
    /// The second press finds the rock still lit and puts it out at once, but its value counts all
    /// the same, giving "11". The wait then runs past the moment when the first press would have
    /// put the light out, to show that nothing changes late.
    /// </summary>
    [Fact]
    public void Two_quick_presses_of_one_rock_end_unlit_with_both_values_added()
    {
        var juego = Fixtura.Nuevo(Bodega);
        Fixtura.Jugar(juego, """
            start ROCAS
            tap Roca1
            tap Roca1
            expect field Roca1 activarRoca.activo false
            expect active Roca1/Luz false
            expect field PuertaRoca manejadorPiedra.claveActual "11"
            wait 0.6
            expect active Roca1/Luz false
            expect field Roca1 activarRoca.activo false
            """);
        // The delayed regresar must not stay scheduled, or it could cut short the light of a later
        // press.
        Assert.False(juego.De<activarRoca>("Roca1").IsInvoking(nameof(activarRoca.regresar)));
    }

    /// <summary>
    /// The door wants 2413. The first four presses give "1243", which does not end that way. Adding
    /// 2, 4 and 1 gives "1243241", still no match, and the final 3 makes "12432413", whose last
    /// four digits are the code.
    /// </summary>
    [Fact]
    public void The_rocks_pressed_in_the_fresco_order_open_the_stone_door_even_after_wrong_presses()
    {
        var juego = Fixtura.Nuevo(Bodega);
        // The one-second wait lets the lights of the first round go out, so the second round
        // starts with unlit rocks. The key is saved at the last press, while the passage is only
        // checked 1.1 seconds later.
        Fixtura.Jugar(juego, """
            start ROCAS
            tap Roca1
            tap Roca2
            tap Roca4
            tap Roca3
            expect missing puertaRocaAbierta
            wait 1
            tap Roca2
            tap Roca4
            tap Roca1
            expect missing puertaRocaAbierta
            tap Roca3
            expect store puertaRocaAbierta true
            expect field PuertaRoca manejadorPiedra.claveActual "12432413"
            wait 1.1
            expect active Pasaje true
            """);
    }
}
