/*
 * Tests the drawbridge, which comes down once both cranks have turned together for three seconds
 * in total. Most tests set the crank flags through Girar and let time pass with Esperar; one
 * drives real touches and another uses the development keys. The outcome is read from the saved
 * key, the three bridge pictures, the sounds played and the puzzle's timer.
 */
using Portcullis.Platform;

namespace Portcullis.Game.Tests.Puzzles.Sequence;

public class CastilloTests
{
    /// <summary>
    /// PuenteMedio starts fully transparent and PuenteBajado fully opaque. Those different alphas
    /// let a test tell a finished fade, which leaves both at 0.95, from a picture that was merely
    /// switched on.
    /// </summary>
    internal const string Sala = """
        scene: E02MAQUETA
        objects:
          - name: Maqueta
            audio: { clip: sfx/drawbridge }
            components:
              - ManejadorCastillo:
                  llaveSalvado: puenteBajado
                  intermedio: PuenteMedio
                  final: PuenteBajado
                  mensaje: PuenteAlzado
                  mDerecha: ManivelaDerecha
                  mIzquierda: ManivelaIzquierda
          - name: ManivelaDerecha
            position: [6, -2]
            sprite: { image: art/q/manivela.svg }
            collider: { circle: 0.8 }
            audio: { clip: sfx/crank, loop: true }
            components: [rotarManivela: { velocidad: 240 }]
          - name: ManivelaIzquierda
            position: [-6, -2]
            sprite: { image: art/q/manivela.svg }
            collider: { circle: 0.8 }
            audio: { clip: sfx/crank, loop: true }
            components: [rotarManivela: { velocidad: 240 }]
          - name: PuenteAlzado
            position: [0, -0.6]
            sprite: { image: art/q/alzado.svg, order: 8 }
          - name: PuenteMedio
            active: false
            position: [0, -2]
            sprite: { image: art/q/medio.svg, order: 7, material: [1, 1, 1, 0] }
          - name: PuenteBajado
            active: false
            position: [0, -3]
            sprite: { image: art/q/bajado.svg, order: 7, material: [1, 1, 1, 1] }
        """;

    static Escenario Nueva(MemoryProgressStore? store = null) => new Escenario(Sala, store).Jugar("start E02MAQUETA");

    /// <summary>
    /// Sets both flags on each call, bypassing touch input, so passing false lets go of that crank.
    /// </summary>
    static void Girar(Escenario e, bool izquierda, bool derecha)
    {
        e.Comp<rotarManivela>("ManivelaIzquierda").rotar = izquierda;
        e.Comp<rotarManivela>("ManivelaDerecha").rotar = derecha;
    }

    [Fact]
    public void Two_fingers_holding_both_cranks_for_three_seconds_lower_the_bridge()
    {
        // Four seconds on the left crank alone must add nothing, or the later check at 2.9 seconds
        // would already find the key. Touch 2 is still down at the end, yet the left crank reads
        // as stopped once touch 1 lifts.
        Nueva().Jugar("""
            touch 2 down ManivelaIzquierda
            wait 4
            touch 2 up
            expect missing puenteBajado
            touch 2 down ManivelaIzquierda
            touch 1 down ManivelaDerecha
            expect field ManivelaDerecha rotarManivela.rotar true
            wait 2.9
            expect missing puenteBajado
            wait 0.2
            expect store puenteBajado true
            expect active PuenteMedio true
            expect active PuenteAlzado false
            touch 1 up
            expect field ManivelaIzquierda rotarManivela.rotar false
            """);
    }

    [Fact]
    public void One_crank_alone_never_lowers_the_bridge()
    {
        var e = Nueva();
        Girar(e, true, false);
        e.Esperar(5f);
        Girar(e, false, true);
        e.Esperar(5f);
        e.Jugar("expect missing puenteBajado\nexpect active PuenteMedio false\nexpect active PuenteAlzado true");
        // Ten seconds of single cranks leave the timer at exactly zero, so lone turning is not
        // banked towards the three seconds.
        Assert.Equal(0f, e.Comp<ManejadorCastillo>("Maqueta").timer);
    }

    [Fact]
    public void Time_gathered_over_two_turns_lowers_the_bridge_in_two_pictures_once()
    {
        var e = Nueva();
        Girar(e, true, true);
        // The timer pauses on release and is not cleared: 2 seconds, an idle 3, then 0.95 make
        // 2.95, just short. The next 0.1 brings it to 3.05 and solves.
        e.Esperar(2f);
        Girar(e, false, false);
        e.Esperar(3f);
        Girar(e, true, true);
        e.Esperar(0.95f);
        e.Jugar("expect missing puenteBajado");
        e.Esperar(0.1f);
        e.Jugar("""
            expect store puenteBajado true
            expect active PuenteAlzado false
            expect active PuenteMedio true
            expect active PuenteBajado false
            expect playing Maqueta sfx/drawbridge
            wait 0.5
            expect active PuenteBajado true
            wait 2
            expect color PuenteMedio 1 1 1 0.95 0.001
            expect color PuenteBajado 1 1 1 0.95 0.001
            """);
        // The cranks are still flagged as turning here, so the single sound shows that further
        // turning does not solve the puzzle again.
        e.Esperar(5f);
        Assert.Single(e.Sonidos("Maqueta"));
    }

    [Fact]
    public void A_frame_that_jumps_over_the_third_second_postpones_the_solve_to_the_next_minute()
    {
        var e = Nueva();
        Girar(e, true, true);
        e.Esperar(2.5f);
        // One long frame takes the timer from 2.5 to 4.1, so no frame ever sees a value in the
        // third second.
        e.Game.Step(1.6f);
        e.Esperar(3f);
        e.Jugar("expect missing puenteBajado");
        var castillo = e.Comp<ManejadorCastillo>("Maqueta");
        // The solve looks at the seconds within the minute, not at whether three have passed. From
        // 62.99 one frame of 1/60 gives about 63.007, which reads as 1 minute 3 seconds and
        // counts.
        castillo.timer = 62.99f;
        e.Cuadros(2);
        e.Jugar("expect store puenteBajado true");
    }

    [Fact]
    public void A_lowered_bridge_is_shown_at_once_silently_and_the_cranks_change_nothing()
    {
        var store = new MemoryProgressStore();
        store.Save("puenteBajado", true);
        var e = Nueva(store);
        // The restored room differs from the end of a live solve: the lowered picture keeps alpha
        // 1, the middle one stays off and the raised one stays on.
        e.Jugar("expect active PuenteBajado true\nexpect color PuenteBajado 1 1 1 1\nexpect active PuenteMedio false\nexpect active PuenteAlzado true");
        Girar(e, true, true);
        e.Esperar(4f);
        Assert.Empty(e.Sonidos("Maqueta"));
        Assert.Equal(0f, e.Comp<ManejadorCastillo>("Maqueta").timer);
    }

    [Fact]
    public void Development_keys_stand_for_the_two_cranks_only_in_development()
    {
        var e = Nueva();
        e.Game.Input.SetKey("I", true);
        e.Game.Input.SetKey("D", true);
        e.Esperar(3.5f);
        e.Jugar("expect missing puenteBajado");
        // The keys have been down all along; turning the flag on is the single change, so the
        // solve after it must come from that.
        e.Game.Input.DevelopmentKeys = true;
        e.Esperar(3.5f);
        e.Jugar("expect store puenteBajado true");
    }
}
