/*
 * Plays small YAML rooms through the game fixture and checks how the two-lion passage reacts,
 * takes its orbs and leads on. Nueva loads the room with its destination and enters it; tests then
 * mix Jugar scripts, which act and expect, with Esperar waits, so the waits in a test add up to a
 * timeline from the tap. Progress is kept in the key store, which has to be filled before start
 * when a saved state is wanted. A second small room covers the orb behind the winter wall.
 */
using Portcullis.Platform;

namespace Portcullis.Game.Tests.Puzzles.Placement;

/// <summary>The two lions and their orbs: the reaction, the placing, the way out and the restore.</summary>
public class LeonesTests
{
    // the wiring a room builder copies: the passage with its hint, two sockets, paws, steam and faces
    public const string Sala = """
        scene: LEONES
        include: [room-ui]
        objects:
          - name: Camara
            camera: { size: 8.53 }
          - name: Pasaje
            position: [0, 0]
            sprite: art/test/cosa.svg
            collider: { box: [2, 3] }
            audio: { clip: sfx/frost }
            components:
              - Mensaje: { esManual: true, mensajeEN: "The lions want something", mensajeES: "Los leones quieren algo" }
              - puzzleLeones:
                  llaveSalvado: leonesResuelto
                  efecto: Camara
                  gasA: GasA
                  gasB: GasB
                  pataI: PataI
                  pataD: PataD
                  orbeI: OrbeEnLeonI
                  orbeD: OrbeEnLeonD
                  CI: CaraI
                  CD: CaraD
          - name: GasA
            position: [-4, 1]
            particles: { loop: false, duration: 1 }
          - name: GasB
            position: [4, 1]
            particles: { loop: false, duration: 1 }
          - name: PataI
            position: [-4, -2]
            rotation: 10
          - name: PataD
            position: [4, -2]
            rotation: -10
          - name: OrbeEnLeonI
            active: false
            position: [-4, 2]
          - name: OrbeEnLeonD
            active: false
            position: [4, 2]
          - name: CaraI
            active: false
            position: [-4, 3]
            sprite: art/test/cosa.svg
          - name: CaraD
            active: false
            position: [4, 3]
            sprite: art/test/cosa.svg
          - name: LeonI
            position: [-6, 0]
            collider: { box: [1.5, 1.5] }
            components:
              - ColocarItem: { itemNecesario: orbeI, llaveSalvado: orbeIUsado, mensajeResueltoEN: "The orb fits" }
              - colocarOrbe: { manejador: Pasaje }
          - name: LeonD
            position: [6, 0]
            collider: { box: [1.5, 1.5] }
            components:
              - ColocarItem: { itemNecesario: orbeD, llaveSalvado: orbeDUsado, mensajeResueltoEN: "The orb fits" }
              - colocarOrbeD: { manejador: Pasaje }
        """;

    /// <summary>
    /// An empty room under the name the solved passage loads; without it in the fixture the change
    /// of scene would have nowhere to arrive.
    /// </summary>
    public const string Destino = """
        scene: E206ENTRADA
        include: [room-ui]
        objects: []
        """;

    /// <summary>
    /// Jugar hands back the fixture, so a test receives it with the room already entered. A test
    /// that needs saved keys builds its own Fixtura, because the keys must be stored before the
    /// room starts.
    /// </summary>
    static Fixtura Nueva() => new Fixtura(Sala, Destino).Jugar("start LEONES");

    /// <summary>
    /// Ten even values from 0.04 to 0.49 mean steps of 0.05 (0.04 + 9 x 0.05), and nine from 0.4
    /// down to 0 mean the same step. Rounding builds up along the sums, so the last values are
    /// compared to a few decimals and the first ones exactly.
    /// </summary>
    [Fact]
    public void The_frost_and_thaw_steps_are_those_of_single_precision_sums()
    {
        var congelar = puzzleLeones.PasosCongelar();
        Assert.Equal(10, congelar.Count);
        Assert.Equal(0.04f, congelar[0]);
        Assert.Equal(0.49f, congelar[^1], 4);
        var descongelar = puzzleLeones.PasosDescongelar();
        Assert.Equal(9, descongelar.Count);
        Assert.Equal(0.4f, descongelar[0]);
        Assert.Equal(0f, descongelar[^1], 5);
    }

    /// <summary>
    /// Both orbs are missing here, so both lions blow steam. A further tap during the reaction must
    /// neither restart it nor put off its end.
    /// </summary>
    [Fact]
    public void A_tap_without_orbs_plays_the_reaction_once_in_four_seconds()
    {
        var f = Nueva();
        var leones = f.De<puzzleLeones>("Pasaje");
        f.Jugar("""
            tap Pasaje
            expect field Pasaje puzzleLeones.animando true
            expect playing Pasaje sfx/frost
            expect frost 0
            """);
        Assert.True(f.De<ParticleEffect>("GasA").IsPlaying);
        Assert.True(f.De<ParticleEffect>("GasB").IsPlaying);
        // taps during the reaction start nothing new
        var inicio = f.Game.Clock.time;
        f.Jugar("wait 0.5\ntap Pasaje");
        // The message is a delayed call, still pending half a second in, so the second tap has not
        // cancelled it.
        Assert.True(leones.IsInvoking("enviarmensaje"));
        // Takes off the time the script has already used, so the next check falls 4.1 seconds
        // after inicio, just past the end of the reaction.
        f.Esperar(4.1f - (f.Game.Clock.time - inicio));
        f.Jugar("""
            expect message "The lions want something"
            expect field Pasaje puzzleLeones.animando false
            expect frost 0
            tap Pasaje
            expect field Pasaje puzzleLeones.animando true
            """);
    }

    /// <summary>
    /// Timeline from the tap: 0.95 s clear, 1.05 s first step, 1.77 s full, 2.92 s still full and
    /// no message, 3.02 s first thaw step with the message, 3.82 s clear. The checks stand close on
    /// either side of seconds 1 and 3, so moving either delay by a tenth of a second fails here.
    /// </summary>
    [Fact]
    public void The_frost_rises_from_one_second_and_thaws_from_three()
    {
        var f = Nueva();
        f.Jugar("""
            tap Pasaje
            wait 0.95
            expect frost 0
            wait 0.1
            expect frost 0.04 0.001
            wait 0.72
            expect frost 0.49 0.001
            wait 1.15
            expect frost 0.49 0.001
            expect message none
            wait 0.1
            expect frost 0.4 0.001
            expect message "The lions want something"
            wait 0.8
            expect frost 0 0.001
            """);
    }

    /// <summary>
    /// The room is left at 1.8 s, with the frost full and the thaw of second 3 still to come, so
    /// leaving itself has to clear it. The last wait runs past second 5, which would also show a
    /// late step of the old reaction.
    /// </summary>
    [Fact]
    public void Leaving_mid_reaction_does_not_leave_the_next_room_frosted()
    {
        var f = Nueva();
        f.Jugar("tap Pasaje\nwait 1.8\nexpect frost 0.49 0.001");
        // Changes scene directly, because the unsolved passage would not lead on.
        f.Game.Fade.To("E206ENTRADA", Color.Black, 10f);
        f.Jugar("wait 0.5\nexpect scene E206ENTRADA\nexpect frost 0\nwait 3\nexpect frost 0");
    }

    /// <summary>
    /// The paws start at 10 and -10. Each swings 20 degrees to the mirrored angle within the first
    /// second and is back by second 4.
    /// </summary>
    [Fact]
    public void The_paws_swing_out_and_back_in_the_reaction()
    {
        var f = Nueva();
        f.Jugar("""
            tap Pasaje
            wait 1
            expect rotation PataI -10 0.5
            expect rotation PataD 10 0.5
            wait 3
            expect rotation PataI 10 0.5
            expect rotation PataD -10 0.5
            """);
    }

    /// <summary>
    /// Each orb writes a key for its own side, but leonesResuelto appears only when the second side
    /// is filled. From then on a tap changes scene instead of starting the reaction.
    /// </summary>
    [Fact]
    public void Placing_both_orbs_solves_the_passage_which_then_leads_on()
    {
        var f = Nueva();
        f.Dar("orbeI");
        f.Jugar("""
            tap LeonI
            expect message "The orb fits"
            expect store OrbeIzquierdaColocado true
            expect active OrbeEnLeonI true
            expect active CaraI true
            expect missing leonesResuelto
            """);
        // the fade plays on the passage's own light, which flickers in again; the face is simply shown
        var luz = f.De<SpriteRenderer>("Pasaje");
        // The fade starts at 0.05 with the placing and stops at 0.95 rather than 1, so an alpha of
        // exactly 1 on the face shows that it was not faded.
        Assert.Equal(0.05f, luz.materialColor.A, 3);
        f.Esperar(1.2f);
        Assert.Equal(0.95f, luz.materialColor.A, 3);
        Assert.Equal(1f, f.De<SpriteRenderer>("CaraI").materialColor.A);

        // a reaction now moves only the lion still missing its orb
        f.Jugar("tap Pasaje");
        Assert.False(f.De<ParticleEffect>("GasA").IsPlaying);
        Assert.True(f.De<ParticleEffect>("GasB").IsPlaying);
        // PataI is expected at -10, where it stays with its orb in, while PataD swings out as
        // usual. The waits make 4.5 seconds, so the reaction is over before the second orb is
        // placed.
        f.Jugar("""
            wait 1
            expect rotation PataI -10 0.5
            expect rotation PataD 10 0.5
            wait 3.5
            """);
        f.Dar("orbeD");
        f.Jugar("""
            tap LeonD
            expect store OrbeDerechaColocado true
            expect store leonesResuelto true
            tap Pasaje
            expect field Pasaje puzzleLeones.animando false
            wait 0.5
            expect scene E206ENTRADA
            """);
    }

    /// <summary>
    /// Calls the handler directly, since this needs a repeat placing without an item. The angle is
    /// read a second after the first call, so a turn caused by the second would show as a
    /// difference. Two placings on one side must not count as both orbs, hence resuelto stays
    /// false.
    /// </summary>
    [Fact]
    public void Placing_the_same_orb_twice_changes_nothing_the_second_time()
    {
        var f = Nueva();
        var leones = f.De<puzzleLeones>("Pasaje");
        leones.ColocarOrbeIzquierdo();
        f.Esperar(1f);
        var angulo = f.Obj("PataI").transform.EulerAngles.Z;
        leones.ColocarOrbeIzquierdo();
        f.Esperar(1f);
        Assert.Equal(angulo, f.Obj("PataI").transform.EulerAngles.Z, 3);
        Assert.Equal(0.95f, f.De<SpriteRenderer>("Pasaje").materialColor.A, 3);
        Assert.False(leones.resuelto);
    }

    /// <summary>
    /// Only the right side is stored, so the left must keep its starting look. The restored paw
    /// goes to 0, which is neither its starting -10 nor the 10 it swings to. A replayed fade would
    /// leave the passage at 0.95 instead of 1.
    /// </summary>
    [Fact]
    public void Re_entry_shows_placed_orbs_and_faces_with_the_paws_at_rest()
    {
        var f = new Fixtura(Sala, Destino);
        f.Jugar("""
            store-set OrbeDerechaColocado true
            start LEONES
            expect active OrbeEnLeonD true
            expect active CaraD true
            expect rotation PataD 0
            expect active OrbeEnLeonI false
            expect active CaraI false
            expect rotation PataI 10
            """);
        Assert.Equal(1f, f.De<SpriteRenderer>("Pasaje").materialColor.A);   // no fade replayed
    }

    [Fact]
    public void Development_keys_place_the_orbs_only_with_development_keys_on()
    {
        var f = Nueva();
        f.Game.Input.TapKey("I");
        f.Game.Step(Fixtura.Frame);
        Assert.False(f.Store.Has(Llaves.OrbeIzquierdaColocado));
        f.Tecla("I");
        f.Tecla("D");
        Assert.True(f.Store.LoadBool("leonesResuelto"));
    }

    /// <summary>
    /// Orbe waits for the winter wall, while Orbe2 has esInvierno false and ignores it. The orbs
    /// start inactive, and estadoOrbe on another object switches them on. Orbe's tomarItem shares
    /// the key orbeTomado with estadoOrbe, which is how a taken orb stays hidden.
    /// </summary>
    const string SalaOrbe = """
        scene: MURO
        include: [room-ui]
        objects:
          - name: Orbe
            active: false
            position: [1, 1]
            collider: { box: [1, 1] }
            components:
              - tomarItem: { item: orbeI, llaveSalvado: orbeTomado }
          - name: Estado
            components:
              - estadoOrbe: { llaveSalvado: orbeTomado, orbe: Orbe }
          - name: Orbe2
            active: false
          - name: Estado2
            components:
              - estadoOrbe: { llaveSalvado: orbe2Tomado, orbe: Orbe2, esInvierno: false }
        """;

    /// <summary>
    /// A null leaves the key out of the store and false writes it; both must count as not broken or
    /// not taken.
    /// </summary>
    [Theory]
    [InlineData(null, null, false, true)]     // behind the wall, wall whole: hidden; the other shows
    [InlineData(true, null, true, true)]      // wall broken: shown
    [InlineData(true, true, false, true)]     // taken: hidden
    [InlineData(false, false, false, true)]
    public void An_orb_behind_the_winter_wall_shows_once_the_wall_is_broken_and_until_taken(bool? muro, bool? tomado, bool visible, bool otroVisible)
    {
        var f = new Fixtura(SalaOrbe);
        var guion = "";
        // ToString gives True with a capital, while the scripts write booleans in lower case. For
        // (true, null) the script is store-set MuroQuebrado true, start MURO, then expect active
        // true for both orbs.
        if (muro is { } m) guion += $"store-set MuroQuebrado {m.ToString().ToLowerInvariant()}\n";
        if (tomado is { } t) guion += $"store-set orbeTomado {t.ToString().ToLowerInvariant()}\n";
        f.Jugar(guion + $"start MURO\nexpect active Orbe {visible.ToString().ToLowerInvariant()}\nexpect active Orbe2 {otroVisible.ToString().ToLowerInvariant()}");
    }
}
