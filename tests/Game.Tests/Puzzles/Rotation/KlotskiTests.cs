/*
 * Tests the sliding-block tray, the workshop wall that leads to it, and the landing sounds of
 * loose bodies. Each test loads one of the scene texts with Cargar, moves blocks by pointer, by
 * script or by setting positions and velocities, and then reads positions, body types, sounds and
 * saved flags. The two exits of the tray depend on each other through the store: each saves its
 * own flag, and the room fades to the workbench only when both are set. Frames are stepped by
 * hand, so nothing moves between a change and the next Step.
 */
using System.Numerics;
using Portcullis.Platform;
using static Portcullis.Game.Tests.Puzzles.Rotation.Fixtura;
using Juego = Portcullis.Platform.Game;

namespace Portcullis.Game.Tests.Puzzles.Rotation;

public class KlotskiTests
{
    // The tray: blocks are dynamic bodies without gravity (the code sets only forces and velocities),
    // the walls plain colliders, each exit a trigger area with the block's resting place beside it.
    internal const string Bandeja = """
        scene: KLOTSKI
        objects:
          - name: Cobre
            position: [0, 0]
            sprite: { order: 5 }
            collider: { box: [1, 1] }
            body: { type: dynamic, gravity: 0, drag: 30, fixedRotation: true }
            audio: { clip: sfx/knock }
            components:
              - moverPiezaKlotski: {}
          - name: Oro
            position: [0, -4]
            sprite: { order: 5 }
            collider: { box: [1, 1] }
            body: { type: dynamic, gravity: 0, drag: 30, fixedRotation: true }
            audio: { clip: sfx/knock }
            components:
              - moverPiezaKlotski: {}
          - name: Pesado
            position: [1, 4]
            sprite: { order: 5 }
            collider: { box: [1, 1] }
            body: { type: dynamic, gravity: 0, fixedRotation: true, mass: 1000 }
            audio: { clip: sfx/knock }
            components:
              - moverPiezaKlotski: {}
          - name: Muro
            position: [3, 0]
            collider: { box: [1, 12] }
          - name: DentroDelMuro
            position: [3.2, 0]
          - name: SalidaCobre
            position: [-4, 0]
            collider: { box: [1, 1], trigger: true }
            audio: { clip: sfx/piece-out }
            components:
              - resolver: { llaveSalvado: CobreSacado, pieza: Cobre, destinoFinal: FinalCobre }
          - name: FinalCobre
            position: [-6, 0]
          - name: SalidaOro
            position: [-4, -4]
            collider: { box: [1, 1], trigger: true }
            audio: { clip: sfx/piece-out }
            components:
              - resolver: { llaveSalvado: OroSacado, pieza: Oro, destinoFinal: FinalOro }
          - name: FinalOro
            position: [-6, -4]
        """;

    // the workshop wall that leads to the tray
    internal const string Taller = """
        scene: TALLER
        objects:
          - name: Muro
            components:
              - estadoKlotski: { resuelto: CerraduraAbierta, haciaPuzzle: Klotski }
          - name: CerraduraAbierta
            active: false
          - name: Klotski
            collider: { box: [3, 3] }
        """;

    /// <summary>
    /// The pointer works in screen coordinates, so world positions go through the room's camera.
    /// The result is a snapshot and does not follow the object afterwards.
    /// </summary>
    static Vector2 Pantalla(Juego j, GameObject o) => j.Camera.WorldToScreenPoint(o.transform.Position);

    /// <summary>Press on the block and hold the finger still over <paramref name="hacia"/> for a while.</summary>
    static void Tirar(Juego j, string bloque, string hacia, float segundos)
    {
        // The press needs a frame of its own on the block. If the pointer moved first, the game
        // would see it go down at the target and the block would not be taken.
        j.Input.SetPointer(Pantalla(j, j.Obj(bloque)), true);
        j.Step(Frame);
        j.Input.SetPointer(Pantalla(j, j.Obj(hacia)), true);
        // Returns with the pointer still down, so the caller can look at a held block and has to
        // release it before another pull.
        j.Esperar(segundos);
    }

    [Fact]
    public void A_held_block_follows_the_finger_and_stops_where_it_is_let_go_within_its_drag()
    {
        var j = Cargar(Bandeja);
        var cobre = j.Comp<moverPiezaKlotski>("Cobre");
        // Its usual place at x = -6 lies beyond the copper exit, whose area starts at -3.5. At -2
        // the block's left edge is at -2.5 and the exit stays untouched.
        j.Obj("FinalCobre").transform.Position = new Vector3(-2, 0, 0);   // a free spot on the way
        Tirar(j, "Cobre", "FinalCobre", 1f);
        Assert.True(cobre.tomada);
        Assert.Equal(-2f, j.Obj("Cobre").transform.Position.X, 1);
        j.Input.SetPointer(Pantalla(j, j.Obj("FinalCobre")), false);
        j.Step(Frame);
        Assert.False(cobre.tomada);
    }

    [Fact]
    public void A_hard_knock_plays_the_knock_and_lets_go_but_a_slow_contact_keeps_the_block_pulled()
    {
        var j = Cargar(Bandeja);
        // The target is inside the wall, so the pull never ends by arriving. The wall's face is at
        // 2.5, and a block half a unit to each side meets it with its centre at 2.0.
        Tirar(j, "Cobre", "DentroDelMuro", 0.5f);
        var cobre = j.Comp<moverPiezaKlotski>("Cobre");
        // The pointer is still down here, so it was the knock that ended the hold and not a
        // release.
        Assert.False(cobre.tomada);
        // Take(1) accepts further knocks after the first, yet still fails if there was none.
        Assert.Equal(["sfx/knock"], j.Obj("Cobre").Sonidos().Take(1));
        Assert.InRange(j.Obj("Cobre").transform.Position.X, 1.9f, 2.6f);
        // Released and stepped once so that the next Tirar begins with a fresh press.
        j.Input.SetPointer(Vector2.Zero, false);
        j.Step(Frame);

        // a thousand times heavier, the same pull reaches the wall at under 2 units a second
        j.Obj("DentroDelMuro").transform.Position = new Vector3(2.6f, 4, 0);
        // The target was moved to y = 4, level with the heavy block, for a straight pull. It
        // starts at x = 1 and has 1 unit to go before it touches the wall.
        Tirar(j, "Pesado", "DentroDelMuro", 3f);
        var pesado = j.Comp<moverPiezaKlotski>("Pesado");
        Assert.True(pesado.tomada);
        Assert.Empty(j.Obj("Pesado").Sonidos());
        Assert.InRange(j.Obj("Pesado").transform.Position.X, 1.9f, 2.1f);
    }

    [Fact]
    public void A_block_that_knocks_another_stops_it_dead()
    {
        var j = Cargar(Bandeja);
        var oro = j.Obj("Oro").GetComponent<Rigidbody>()!;
        // Centres 1.2 apart leave a gap of 0.2 between the unit boxes, short enough for the gold
        // block to cross before its drag of 30 has used up its speed.
        j.Obj("Cobre").transform.Position = new Vector3(0, -2.8f, 0);
        j.Step(Frame);
        oro.velocity = new Vector2(0, 40);   // the gold block flies into the copper one
        // Stops on the frame of the first knock, so the velocities below are those right after the
        // contact; the limit of 60 frames ends the loop if no knock comes.
        for (int i = 0; i < 60 && j.Obj("Oro").Sonidos().Count == 0; i++) j.Step(Frame);
        Assert.Equal(["sfx/knock"], j.Obj("Oro").Sonidos());
        Assert.Equal(Vector2.Zero, oro.velocity);
        Assert.True(j.Obj("Cobre").GetComponent<Rigidbody>()!.velocity.Length() < 0.5f);
    }

    [Fact]
    public void Copper_out_saves_and_freezes_it_without_leaving_then_gold_out_leads_to_the_workbench()
    {
        var store = new MemoryProgressStore();
        var j = Cargar(Bandeja, store);
        // The 1.5 seconds are longer than the wait that later suffices for the gold block to
        // change the scene, so still being in KLOTSKI shows that one piece alone does not lead
        // out.
        Jugar(j, """
            drag Cobre to SalidaCobre 1
            wait 1.5
            expect store CobreSacado true
            expect missing OroSacado
            expect scene KLOTSKI
            """);
        var cobre = j.Obj("Cobre").GetComponent<Rigidbody>()!;
        Assert.Equal(BodyType.Static, cobre.bodyType);
        Assert.Equal(["sfx/piece-out"], j.Obj("SalidaCobre").Sonidos());
        var x = j.Obj("Cobre").transform.Position.X;
        // Unit boxes overlap while their centres are less than 1 apart, so -5 to -3 is the range
        // around the exit at -4. The block froze where it entered and was not carried to
        // FinalCobre at -6.
        Assert.InRange(x, -5f, -3f);
        Jugar(j, """
            drag Oro to SalidaOro 1
            wait 0.2
            expect store OroSacado true
            wait 1.2
            expect scene E311MESATRABAJO
            """);
    }

    [Fact]
    public void Whatever_enters_an_exit_first_counts_for_it_and_a_second_entry_does_nothing()
    {
        var store = new MemoryProgressStore();
        var saves = new List<string>();
        // Subscribed before loading, so a save made while the room starts would be recorded too.
        store.Saved += (k, _) => saves.Add(k);
        var j = Cargar(Bandeja, store);
        j.Obj("Oro").transform.Position = new Vector3(-4, 0, 0);   // the wrong block into the copper exit
        j.Esperar(0.1f);
        Assert.True(store.LoadBool("CobreSacado"));
        Assert.Equal(BodyType.Static, j.Obj("Oro").GetComponent<Rigidbody>()!.bodyType);
        // Still overlaps the exit area, which reaches up to y = 0.5. The block staying dynamic,
        // with one save and one sound in all, shows that the exit is spent.
        j.Obj("Cobre").transform.Position = new Vector3(-4, 0.3f, 0);
        j.Esperar(0.1f);
        Assert.Equal(BodyType.Dynamic, j.Obj("Cobre").GetComponent<Rigidbody>()!.bodyType);
        Assert.Equal(["CobreSacado"], saves);
        Assert.Single(j.Obj("SalidaCobre").Sonidos());
    }

    [Fact]
    public void Back_in_the_tray_an_exit_already_used_shows_its_own_block_frozen_at_its_resting_place()
    {
        var store = new MemoryProgressStore();
        store.Save("OroSacado", true);
        var j = Cargar(Bandeja, store);
        // Compared exactly after one frame: a block already out is put in its place at once,
        // without sliding there.
        Assert.Equal(new Vector3(-6, -4, 0), j.Obj("Oro").transform.Position);
        Assert.Equal(BodyType.Static, j.Obj("Oro").GetComponent<Rigidbody>()!.bodyType);
        Assert.Equal(BodyType.Dynamic, j.Obj("Cobre").GetComponent<Rigidbody>()!.bodyType);
        // the used exit takes nothing more; the other exit still counts, and with both out it fades
        j.Obj("Cobre").transform.Position = new Vector3(-4, 0, 0);
        j.Esperar(1.2f);
        Assert.True(store.LoadBool("CobreSacado"));
        Assert.Equal("E311MESATRABAJO", j.Fade.Target);
    }

    /// <summary>
    /// Null leaves the key out of the store, which is a different case from a saved false; both
    /// must keep the lock closed.
    /// </summary>
    [Theory]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    [InlineData(null, null, false)]
    public void The_workshop_wall_shows_the_opened_lock_only_with_both_pieces_out(bool? cobre, bool? oro, bool abierto)
    {
        var store = new MemoryProgressStore();
        if (cobre is { } c) store.Save("CobreSacado", c);
        if (oro is { } o) store.Save("OroSacado", o);
        var j = Cargar(Taller, store);
        // The scene starts with the lock hidden and the puzzle shown, so the solved case has to
        // flip both.
        Assert.Equal(abierto, j.Obj("CerraduraAbierta").activeSelf);
        Assert.Equal(!abierto, j.Obj("Klotski").activeSelf);
    }

    /// <summary>
    /// These bodies set no gravity of their own, so they fall. The floor's top is at -4.5: Bola and
    /// Trozo drop from y = 0 and land hard, while BolaBaja starts with its centre 0.05 above that
    /// top and so already touches the floor.
    /// </summary>
    const string Suelo = """
        scene: SUELO
        objects:
          - name: Suelo
            position: [0, -5]
            collider: { box: [20, 1] }
          - name: Bola
            position: [-2, 0]
            collider: { circle: 0.4 }
            body: { type: dynamic }
            audio: { clip: sfx/roll, loop: true }
            components:
              - bola: { sCaer: sfx/ball-fall }
          - name: Trozo
            position: [2, 0]
            collider: { box: [0.6, 0.6] }
            body: { type: dynamic }
            audio: { clip: sfx/ice-knock }
            components:
              - trozo: {}
          - name: BolaBaja
            position: [6, -4.45]
            collider: { circle: 0.4 }
            body: { type: dynamic }
            audio: { clip: sfx/roll }
            components:
              - bola: { sCaer: sfx/ball-fall }
        """;

    [Fact]
    public void Loose_bodies_sound_on_a_hard_landing_and_stay_silent_on_a_gentle_one()
    {
        var j = Cargar(Suelo);
        j.Esperar(2f);
        // The first clip must be sCaer, not the rolling clip of the ball's own source; what sounds
        // later is left open.
        Assert.Equal(["sfx/ball-fall"], j.Obj("Bola").Sonidos().Take(1));
        Assert.Equal(["sfx/ice-knock"], j.Obj("Trozo").Sonidos().Take(1));
        Assert.Empty(j.Obj("BolaBaja").Sonidos());
    }
}
