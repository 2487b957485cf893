/*
 * Checks a throne with four buttons whose letters are added to one growing text, claveActual, and
 * which opens as soon as that text contains BBABAA. The tests press buttons through Pulsar and
 * then read the handler's fields, the store, the sounds and the position of the panel. Opening
 * shows the keys at once and slides the panel away afterwards. The solved state is stored under
 * tronoAbierto, while the typed letters last for one visit only.
 */
using Portcullis.Platform;

namespace Portcullis.Game.Tests.Puzzles.Sequence2;

public class TronoTests
{
    // The throne room: four carved buttons at their resting height, the panel over the keys' niche
    // (not named plain "Panel": the bar of the room template already has one).
    const string Trono = """
        scene: TRONO
        include: [room-ui]
        objects:
          - name: Trono
            position: [0, 1]
            audio: { clip: sfx/button }
            components:
              - manejadorTrono: { panel: PanelTrono, llaves: Llaves, Sresuelto: sfx/chime, mecanico: sfx/gears-turn }
          - name: BotonA
            position: [-3, -1.5]
            sprite: { image: art/items/gemas.svg, order: 12 }
            collider: { box: [1.6, 1.2] }
            audio: { clip: sfx/button }
            components:
              - activarTrono: { valor: A, manejador: Trono }
          - name: BotonB
            position: [-1, -1.5]
            sprite: { image: art/items/gemas.svg, order: 12 }
            collider: { box: [1.6, 1.2] }
            audio: { clip: sfx/button }
            components:
              - activarTrono: { valor: B, manejador: Trono }
          - name: BotonC
            position: [1, -1.5]
            sprite: { image: art/items/gemas.svg, order: 12 }
            collider: { box: [1.6, 1.2] }
            audio: { clip: sfx/button }
            components:
              - activarTrono: { valor: C, manejador: Trono }
          - name: BotonD
            position: [3, -1.5]
            sprite: { image: art/items/gemas.svg, order: 12 }
            collider: { box: [1.6, 1.2] }
            audio: { clip: sfx/button }
            components:
              - activarTrono: { valor: D, manejador: Trono }
          - name: PanelTrono
            position: [0, 2.2]
            sprite: { image: art/items/placa-once.svg, order: 12 }
            collider: { box: [3, 2] }
          - name: Llaves
            active: false
            position: [0, 2.2]
            sprite: { image: art/items/bote.svg, order: 11 }
        """;

    [Fact]
    public void The_fixture_room_is_wired_as_the_content_check_expects()
    {
        var errores = Fixtura.Revisar(Trono);
        Assert.True(errores.Count == 0, string.Join("\n", errores));
    }

    /// <summary>
    /// Turns each letter into a tap on the button of that name, so only the capitals A to D work.
    /// It adds no wait, so presses may follow while earlier buttons are still moving.
    /// </summary>
    static void Pulsar(Platform.Game juego, string letras)
    {
        foreach (var l in letras) Fixtura.Jugar(juego, $"tap Boton{l}");
    }

    /// <summary>
    /// The letter and the sound come with the tap itself, while the movement takes time: from -1.5
    /// the button is about 2 units lower after 0.2 s, and it is back at rest 1 s later.
    /// </summary>
    [Fact]
    public void A_press_bobs_the_button_down_and_springs_it_back_to_rest()
    {
        var juego = Fixtura.Nuevo(Trono);
        Fixtura.Jugar(juego, """
            start TRONO
            tap BotonC
            expect playing BotonC sfx/button
            expect field Trono manejadorTrono.claveActual "C"
            wait 0.2
            expect position BotonC 1 -3.5 0.1
            wait 1
            expect position BotonC 1 -1.5 0.01
            """);
    }

    /// <summary>
    /// After ABBABA six letters are typed but the code is not among them, so length alone must not
    /// solve. The seventh makes ABBABAA, which holds BBABAA from its second letter on.
    /// </summary>
    [Fact]
    public void The_code_may_start_anywhere_in_the_sequence_and_solves_on_the_press_that_completes_it()
    {
        var juego = Fixtura.Nuevo(Trono);
        Fixtura.Jugar(juego, "start TRONO");
        var sonido = juego.De<AudioSource>("Trono");
        Pulsar(juego, "ABBABA");
        Assert.False(juego.De<manejadorTrono>("Trono").resuelto);
        Assert.False(juego.Store.Has("tronoAbierto"));
        Assert.Empty(sonido.OneShots);
        Pulsar(juego, "A");
        // The keys must be active before the panel moves, as they lie behind it. The panel still
        // rests at 0.4 s and has slid down to -6.5 by 2.1 s.
        Fixtura.Jugar(juego, """
            expect field Trono manejadorTrono.claveActual "ABBABAA"
            expect store tronoAbierto true
            expect active Llaves true
            expect playing Trono sfx/chime
            expect playing Trono sfx/gears-turn
            wait 0.4
            expect position PanelTrono 0 2.2 0.001
            wait 1.7
            expect position PanelTrono 0 -6.5 0.01
            """);
    }

    /// <summary>
    /// The second code makes the text twelve letters long and matches again, yet must not replay
    /// the opening.
    /// </summary>
    [Fact]
    public void Presses_after_the_solve_still_bob_and_lengthen_the_sequence_but_change_nothing_else()
    {
        var juego = Fixtura.Nuevo(Trono);
        Fixtura.Jugar(juego, "start TRONO");
        Pulsar(juego, "BBABAA");
        var sonido = juego.De<AudioSource>("Trono");
        int tiros = sonido.OneShots.Count;
        // The two sounds are the chime and the gears. The buttons click through their own sources,
        // so presses add nothing here.
        Assert.Equal(2, tiros);
        juego.Esperar(3f);
        Pulsar(juego, "BBABAA");
        Fixtura.Jugar(juego, """
            expect field Trono manejadorTrono.claveActual "BBABAABBABAA"
            expect position PanelTrono 0 -6.5 0.001
            expect position BotonA -3 -3.5 0.2
            """);
        // Looks for a sound started within the last second, which the opening's two, more than 3 s
        // old, cannot be.
        Assert.DoesNotContain(sonido.OneShots, o => o.StartedAt > juego.Clock.Now - 1);
    }

    /// <summary>
    /// C cuts the first attempt after BBABA and D the second after BBAB, so the code never stands
    /// unbroken in the text. Nothing has to be cleared afterwards: the next BBABAA solves although
    /// thirteen other letters stand before it.
    /// </summary>
    [Fact]
    public void A_wrong_sequence_never_solves_and_other_letters_do_not_break_the_code()
    {
        var juego = Fixtura.Nuevo(Trono);
        Fixtura.Jugar(juego, "start TRONO");
        Pulsar(juego, "BBABACBBABDAA");
        Assert.False(juego.De<manejadorTrono>("Trono").resuelto);
        Pulsar(juego, "BBABAA");
        Assert.True(juego.De<manejadorTrono>("Trono").resuelto);
    }

    /// <summary>
    /// The A typed before the second start must be gone, which shows that the text is not stored.
    /// With the key set the panel is switched off instead of slid away, and neither sound is
    /// played.
    /// </summary>
    [Fact]
    public void An_opened_throne_shows_the_keys_at_once_and_silently_and_each_visit_starts_a_new_sequence()
    {
        var juego = Fixtura.Nuevo(Trono);
        Fixtura.Jugar(juego, """
            start TRONO
            tap BotonA
            store-set tronoAbierto true
            start TRONO
            expect active PanelTrono false
            expect active Llaves true
            expect field Trono manejadorTrono.claveActual ""
            """);
        Assert.Empty(juego.De<AudioSource>("Trono").OneShots);
        Assert.False(juego.De<AudioSource>("Trono").isPlaying);
    }
}
