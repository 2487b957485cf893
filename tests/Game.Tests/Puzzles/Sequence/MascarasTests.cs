/*
 * Plays small scripted rooms to pin down how moverMascaras swaps masks and how sensorMascara
 * recognises its own piece. A tap lowers a mask as the first choice, a second mask completes the
 * pair, and the two trade spots; the sensors then tell by object name whether the wall is solved.
 * The tests build a scenario, run script lines against it, and read components directly for what
 * the script does not check. The last test puts the same sensor under a clock handler instead.
 */
using System.Numerics;
using Portcullis.Platform;

namespace Portcullis.Game.Tests.Puzzles.Sequence;

public class MascarasTests
{
    // Three places and three masks: Luna and Sol start in each other's place, Estrella in its own.
    // The masks hang from the handler, which stands off the origin so world and local positions differ.
    internal const string Sala = """
        scene: MASCARAS
        objects:
          - name: Mascaras
            position: [1, 1]
            audio: [{ clip: sfx/knock }, { clip: sfx/success }]
            components:
              - moverMascaras:
                  llaveSalvado: mascarasResueltas
                  cofreAbierto: CofreAbierto
                  sensores: [Lugares/Sol, Lugares/Luna, Lugares/Estrella]
            children:
              - name: Luna
                position: [-1, 3]
                sprite: { image: art/m/luna.svg, order: 10 }
                collider: { box: [1.2, 1.6] }
                body: { type: kinematic }
                audio: { clip: sfx/tap }
                components: [tocarMascara: {}]
              - name: Sol
                position: [1, 3]
                scale: [1.5, 1.5]
                sprite: { image: art/m/sol.svg, order: 12 }
                collider: { box: [1.2, 1.6] }
                body: { type: kinematic }
                audio: { clip: sfx/tap }
                components: [tocarMascara: {}]
              - name: Estrella
                position: [3, 3]
                sprite: { image: art/m/estrella.svg, order: 10 }
                collider: { box: [1.2, 1.6] }
                body: { type: kinematic }
                audio: { clip: sfx/tap }
                components: [tocarMascara: {}]
          - name: Lugares
            children:
              - name: Sol
                position: [0, 4]
                sprite: { image: art/m/gancho.svg, order: 9 }
                collider: { box: [0.8, 0.8], trigger: true }
                components: [sensorMascara: {}]
              - name: Luna
                position: [2, 4]
                sprite: { image: art/m/gancho.svg, order: 9 }
                collider: { box: [0.8, 0.8], trigger: true }
                components: [sensorMascara: {}]
              - name: Estrella
                position: [4, 4]
                sprite: { image: art/m/gancho.svg, order: 9 }
                collider: { box: [0.8, 0.8], trigger: true }
                components: [sensorMascara: {}]
          - name: CofreAbierto
            active: false
            position: [2, -2]
            sprite: { image: art/m/cofre.svg }
        """;

    /// <summary>
    /// Runs two frames after the start so the triggers have met the masks already lying in them;
    /// the first test reads the sensors straight after this. Pass a store filled beforehand to
    /// enter the room with saved progress. World places add the handler's (1, 1): Luna at local
    /// (-1, 3) stands at (0, 4), which is the place named Sol.
    /// </summary>
    static Escenario Nueva(MemoryProgressStore? store = null) => new Escenario(Sala, store).Jugar("start MASCARAS\nframes 2");

    /// <summary>
    /// Scale and sorting order belong to the spot and not to the mask. Sol starts in Luna's place
    /// with scale 1.5 and order 12, so Luna must take over both while Sol ends with 1 and 10.
    /// </summary>
    [Fact]
    public void Swapping_the_two_misplaced_masks_trades_place_size_and_order_and_opens_the_chest()
    {
        var e = Nueva();
        // A chosen mask drops by 0.6, from 4 to 3.4, and the chest is still shut right after the
        // second tap. By 0.2 seconds the masks have landed at y 4. The chest is read another 0.15
        // seconds on, when the triggers have had frames to notice the arrivals.
        e.Jugar("""
            expect field Lugares/Estrella sensorMascara.activa true
            expect field Lugares/Sol sensorMascara.activa false
            expect color Lugares/Estrella 0 1 0 1
            tap Mascaras/Luna
            expect position Mascaras/Luna 0 3.4 0.001
            tap Mascaras/Sol
            expect position Mascaras/Sol 2 3.4 0.001
            expect active CofreAbierto false
            wait 0.2
            expect position Mascaras/Luna 2 4 0.001
            expect position Mascaras/Sol 0 4 0.001
            expect scale Mascaras/Luna 1.5 1.5
            expect scale Mascaras/Sol 1 1
            expect playing Mascaras sfx/knock
            wait 0.15
            expect field Lugares/Sol sensorMascara.activa true
            expect field Lugares/Luna sensorMascara.activa true
            expect color Lugares/Sol 0 1 0 1
            expect active CofreAbierto true
            expect store mascarasResueltas true
            expect playing Mascaras sfx/success
            """);
        Assert.Equal(12, e.Comp<SpriteRenderer>("Mascaras/Luna").sortingOrder);
        Assert.Equal(10, e.Comp<SpriteRenderer>("Mascaras/Sol").sortingOrder);
        // Both choices must be empty after a swap, or the next tap would be judged against the old
        // pair.
        Assert.Null(e.Comp<moverMascaras>("Mascaras").mascaraA);
        Assert.Null(e.Comp<moverMascaras>("Mascaras").mascaraB);
    }

    /// <summary>
    /// After this swap no mask is at home: Estrella hangs in Sol's place, Luna in Estrella's and
    /// Sol still in Luna's. Estrella's sensor was true at the start, so this also shows that it
    /// falls back to false and white when its own mask leaves.
    /// </summary>
    [Fact]
    public void A_swap_that_leaves_a_place_wrong_opens_nothing_and_the_sensors_follow_the_names()
    {
        var e = Nueva();
        e.Jugar("""
            tap Mascaras/Luna
            wait 0.5
            tap Mascaras/Estrella
            wait 0.5
            expect position Mascaras/Estrella 0 4 0.001
            expect position Mascaras/Luna 4 4 0.001
            expect field Lugares/Estrella sensorMascara.activa false
            expect color Lugares/Estrella 1 1 1 1
            expect field Lugares/Sol sensorMascara.activa false
            expect color Lugares/Sol 1 1 1 1
            expect active CofreAbierto false
            expect missing mascarasResueltas
            """);
        // the mask's own trigger tints what it meets: green for its own place, white for another
        Assert.Equal(Color.White, e.Comp<SpriteRenderer>("Lugares/Sol").materialColor);
    }

    /// <summary>
    /// The half-second waits let the lock after a tap run out, otherwise the second tap would be
    /// dropped. Sol's tap then proves the choice was really cleared: Sol only drops as a new first
    /// choice, and Luna stays where it is instead of swapping.
    /// </summary>
    [Fact]
    public void Tapping_the_selected_mask_again_raises_it_and_cancels_the_selection()
    {
        var e = Nueva();
        e.Jugar("""
            tap Mascaras/Luna
            wait 0.5
            tap Mascaras/Luna
            expect position Mascaras/Luna 0 4 0.001
            wait 0.5
            tap Mascaras/Sol
            expect position Mascaras/Sol 2 3.4 0.001
            expect position Mascaras/Luna 0 4 0.001
            """);
        Assert.Equal("Sol", e.Comp<moverMascaras>("Mascaras").mascaraA?.name);
    }

    /// <summary>
    /// A tap 0.1 seconds after the first falls inside the lock, so Luna neither rises nor sounds
    /// again. The single entry in its sound log shows that the second tap was dropped.
    /// </summary>
    [Fact]
    public void A_second_tap_within_the_lock_is_ignored_and_the_mask_stays_lowered()
    {
        var e = Nueva();
        e.Jugar("""
            tap Mascaras/Luna
            wait 0.1
            tap Mascaras/Luna
            expect position Mascaras/Luna 0 3.4 0.001
            """);
        Assert.Equal("Luna", e.Comp<moverMascaras>("Mascaras").mascaraA?.name);
        Assert.Single(e.Sonidos("Mascaras/Luna"));
    }

    /// <summary>
    /// Estrella's tap arrives while Luna and Sol are both chosen and must be dropped, not queued. A
    /// queued tap would leave Estrella lowered at 3.4 and still held in mascaraA after the swap.
    /// </summary>
    [Fact]
    public void A_third_mask_waits_while_a_pair_is_pending_and_nothing_is_left_hanging()
    {
        var e = Nueva();
        e.Jugar("""
            tap Mascaras/Luna
            tap Mascaras/Sol
            tap Mascaras/Estrella
            wait 0.5
            expect position Mascaras/Estrella 4 4 0.001
            expect position Mascaras/Luna 2 4 0.001
            expect position Mascaras/Sol 0 4 0.001
            expect active CofreAbierto true
            """);
        Assert.Null(e.Comp<moverMascaras>("Mascaras").mascaraA);
    }

    /// <summary>
    /// The key is saved before the room starts. Only the chest follows from it: the masks are not
    /// moved to their solved places, so Luna is still at (0, 4), and the handler makes no sound on
    /// a return visit.
    /// </summary>
    [Fact]
    public void A_solved_wall_shows_the_open_chest_at_once_and_keeps_the_laid_out_masks()
    {
        var store = new MemoryProgressStore();
        store.Save("mascarasResueltas", true);
        var e = Nueva(store);
        e.Jugar("""
            expect active CofreAbierto true
            expect position Mascaras/Luna 0 4 0.001
            expect position Mascaras/Sol 2 4 0.001
            """);
        Assert.Empty(e.Sonidos("Mascaras"));
    }

    /// <summary>
    /// The target and the tip of the clock hand are both called Hora1, and that shared name is how
    /// the sensor tells its own piece from Otra. It reaches the handler through its manejador
    /// field, and the handler's list holds this one sensor, so one match solves the room.
    /// </summary>
    [Fact]
    public void A_sensor_wired_to_the_clock_handler_runs_its_check_when_its_own_piece_enters()
    {
        var e = new Escenario("""
            scene: RELOJ
            objects:
              - name: Relojes
                audio: { clip: sfx/success }
                components: [manejadorRelojes: { sensores: [Objetivos/Hora1], llaveSalvado: relojesResueltos }]
              - name: Objetivos
                children:
                  - name: Hora1
                    collider: { box: [0.5, 0.5], trigger: true }
                    sprite: { image: art/r/aro.svg }
                    components: [sensorMascara: { manejador: Relojes }]
              - name: Otra
                position: [5, 0]
                collider: { box: [0.2, 0.2] }
                body: { type: kinematic }
              - name: Manecilla
                children:
                  - name: Hora1
                    position: [5, 3]
                    collider: { box: [0.2, 0.2] }
                    body: { type: kinematic }
            """).Jugar("start RELOJ\nframes 2");
        var sensor = e.Game.Objects.FindObjectOfType<sensorMascara>()!;
        // The target lies at the origin, so this lays a body with the wrong name on it. Three
        // frames give the trigger time to react.
        e.Obj("Otra").transform.Position = Vector3.Zero;
        e.Cuadros(3);
        Assert.False(sensor.activa);
        e.Jugar("expect missing relojesResueltos");
        // Only the hand's tip has a body, so a search through the rigidbodies finds it and not the
        // target of the same name. Single throws if that stops being true.
        var punta = e.Game.Objects.FindObjectsOfType<Rigidbody>().Single(b => b.name == "Hora1").gameObject;
        punta.transform.Position = Vector3.Zero;
        e.Cuadros(3);
        Assert.True(sensor.activa);
        e.Jugar("expect store relojesResueltos true\nexpect color Objetivos/Hora1 0 1 0 1");
        // Leaving clears activa again, so the flag tells what lies in the place now and not
        // whether it was ever solved.
        punta.transform.Position = new Vector3(5, 3, 0);
        e.Cuadros(3);
        Assert.False(sensor.activa);
    }
}
