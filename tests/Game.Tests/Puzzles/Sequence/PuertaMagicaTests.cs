/*
 * Exercises PuertaMagica, a door that opens onto one of two views depending on how the crank has
 * turned the world. A tap shows a view, fades it in and switches the door's collider off; turning
 * the crank closes the door, which fades the views out and lets it take taps again. The tests
 * mostly tap through a scripted room, and call cerrarPuerta directly where a close is needed
 * without a turn.
 */
using Portcullis.Platform;

namespace Portcullis.Game.Tests.Puzzles.Sequence;

public class PuertaMagicaTests
{
    /// <summary>
    /// Door and crank point at each other: rotarMundo lists the door in puertas, and the door names
    /// the crank in manivela. Both views start inactive with a material alpha of 0, ready to fade
    /// in.
    /// </summary>
    internal const string Sala = """
        scene: E207ESTACIONES
        objects:
          - name: Manivela
            position: [0, -5]
            sprite: { image: art/s/manivela.svg }
            collider: { box: [1.5, 1.5] }
            audio: { clip: sfx/crank }
            components:
              - rotarMundo: { puertas: [Puerta1], manivelaA: ManivelaA, manivelaB: ManivelaB, rotuloI: RotuloI, rotuloD: RotuloD, llaveSalvado: estacionesInvertidas }
          - { name: ManivelaA, position: [0, -5] }
          - { name: ManivelaB, position: [0, -5] }
          - { name: RotuloI, position: [-7, 5] }
          - { name: RotuloD, position: [7, 5] }
          - name: Musica
            components: [Oyente: {}]
          - name: Puerta1
            position: [-7, -0.4]
            sprite: { image: art/s/puerta.svg, order: 8 }
            collider: { box: [4, 7] }
            audio: { clip: sfx/door-creak }
            components:
              - PuertaMagica: { puertaA: Puerta1/Invierno, puertaB: Puerta1/Verano, manivela: Manivela, ClipPersistente: Musica }
            children:
              - name: Invierno
                active: false
                sprite: { image: art/s/invierno.svg, order: 9, color: [0.5, 0.5, 0.5, 1], material: [1, 1, 1, 0] }
              - name: Verano
                active: false
                sprite: { image: art/s/verano.svg, order: 9, material: [1, 1, 1, 0] }
        """;

    static Escenario Nueva() => new Escenario(Sala).Jugar("start E207ESTACIONES");

    [Fact]
    public void A_tap_opens_onto_winter_fading_the_view_in_and_the_door_takes_no_more_taps()
    {
        var e = Nueva();
        // Winter's sprite colour is a grey 0.5, so the expected 1 1 1 is the material's tint,
        // whose alpha the fade raises from 0.
        e.Jugar("""
            tap Puerta1
            expect active Puerta1/Invierno true
            expect active Puerta1/Verano false
            expect collider Puerta1 false
            expect playing Puerta1 sfx/door-creak
            frames 20
            expect color Puerta1/Invierno 1 1 1 0.95 0.001
            """);
        Assert.Equal(["reproducir"], e.Comp<Oyente>("Musica").Recibidos);
        Assert.True(e.Comp<PuertaMagica>("Puerta1").abierta);
        Assert.Same(e.Comp<rotarMundo>("Manivela"), e.Comp<PuertaMagica>("Puerta1").manivela);
    }

    [Fact]
    public void Turning_the_world_closes_the_door_and_the_next_tap_opens_onto_summer()
    {
        var e = Nueva();
        // The close takes about half a second: winter still shows at 0.3 and is gone at 0.55. A
        // tap at that moment opens nothing, while the same tap a second later opens onto summer.
        e.Jugar("""
            tap Puerta1
            wait 0.5
            tap Manivela
            expect collider Puerta1 true
            wait 0.3
            expect active Puerta1/Invierno true
            wait 0.25
            expect active Puerta1/Invierno false
            expect active Puerta1/Verano false
            tap Puerta1
            expect active Puerta1/Verano false
            expect collider Puerta1 true
            wait 1.0
            tap Puerta1
            expect active Puerta1/Verano true
            expect active Puerta1/Invierno false
            frames 20
            expect color Puerta1/Verano 1 1 1 0.95 0.001
            """);
    }

    [Fact]
    public void Closing_a_closed_door_runs_both_fade_outs_and_hides_both_views()
    {
        var e = Nueva();
        var puerta = e.Comp<PuertaMagica>("Puerta1");
        // The door was never opened, so a view is switched on by hand to make its hiding visible.
        e.Obj("Puerta1/Verano").SetActive(true);
        puerta.cerrarPuerta();
        // One fade-out for each view, started even though winter is not showing.
        Assert.Equal(2, e.Game.Scheduler.RunningSequences);
        e.Esperar(0.4f);
        e.Jugar("expect active Puerta1/Verano true");
        e.Esperar(0.15f);
        e.Jugar("""
            expect active Puerta1/Verano false
            expect active Puerta1/Invierno false
            expect collider Puerta1 true
            """);
        Assert.Equal(0f, e.Comp<SpriteRenderer>("Puerta1/Invierno").materialColor.A, 3);
    }

    [Fact]
    public void A_close_during_the_fade_in_still_hides_both_views_half_a_second_later()
    {
        var e = Nueva();
        e.Jugar("tap Puerta1\nframes 3");
        e.Comp<PuertaMagica>("Puerta1").cerrarPuerta();
        // The fade-in is still running beside the two fade-outs. Closing does not stop it, so the
        // views must end hidden in spite of it.
        Assert.Equal(3, e.Game.Scheduler.RunningSequences);
        e.Esperar(0.5f);
        e.Jugar("expect active Puerta1/Invierno false\nexpect active Puerta1/Verano false");
        Assert.False(e.Comp<PuertaMagica>("Puerta1").abierta);
    }

    [Fact]
    public void A_door_without_a_crank_opens_onto_winter()
    {
        // The fragment must match Sala exactly, since an unmatched Replace would leave the crank
        // wired.
        var e = new Escenario(Sala.Replace(", manivela: Manivela", "")).Jugar("start E207ESTACIONES");
        e.Jugar("tap Puerta1\nexpect active Puerta1/Invierno true");
    }
}
