/*
 * Presses two lions, A and B, in a scripted scene and checks that the sequence BAABB opens the
 * gate they report to. A tap runs a timed animation on its lion and adds its letter to a sequence
 * that claveActual reads back from the game. The timings matter: a lion ignores taps until its
 * press is over, and the gate opens only some time after the last letter. Opening saves
 * portonAbierto, which a later entry reads to show the gate open and refuse presses.
 */
using Portcullis.Platform;

namespace Portcullis.Game.Tests.Puzzles.Placement;

/// <summary>The lion gate: presses, the remembered sequence, the opening and the restore.</summary>
public class PortonLeonTests
{
    /// <summary>
    /// Builds the scene text for one lion and its three parts, named after the letter. Its lines
    /// keep a two-space indent so that they fall in line with the objects list of Sala, since
    /// interpolation does not indent inserted text.
    /// </summary>
    static string Leon(string letra, float x) => $$"""
          - name: {{letra}}
            position: [{{x}}, 0]
            collider: { box: [2, 2] }
            audio: { clip: sfx/click }
            components:
              - tocarLeon: { arriba: {{letra}}Arriba, abajo: {{letra}}Abajo, ojos: {{letra}}Ojos, sonidoA: sfx/stone-slide, sonidoB: sfx/wood-knock, manejador: Porton }
          - name: {{letra}}Arriba
            active: false
          - name: {{letra}}Abajo
          - name: {{letra}}Ojos
            active: false
            sprite: { image: art/test/cosa.svg, material: [1, 0.2, 0.2, 0] }
        """;

    public static readonly string Sala = $$"""
        scene: PORTON
        include: [room-ui]
        objects:
          - name: Porton
            audio: { clip: sfx/door-open }
            components:
              - manejadorPortonLeon: { puertaCerrada: PuertaFija, llaveSalvado: portonAbierto, abierta: PuertaAbierta }
          - name: PuertaFija
            active: false
          - name: PuertaAbierta
            active: false
            sprite: { image: art/test/cosa.svg, material: [1, 1, 1, 0] }
        {{Leon("A", -5)}}
        {{Leon("B", 5)}}
        """;

    const string Otra = """
        scene: FUERA
        include: [room-ui]
        objects: []
        """;

    static Fixtura Nueva(string guion = "") => new Fixtura(Sala, Otra).Jugar(guion + "\nstart PORTON");

    /// <summary>
    /// Waits 1.6 s after a tap, long enough for the same lion to take another (the sequence has A
    /// twice running) and for the gate's 1.5 s delay to pass.
    /// </summary>
    static void Pulsar(Fixtura f, string letras)
    {
        foreach (var l in letras) f.Jugar($"tap {l}\nwait 1.6");
    }

    /// <summary>
    /// The test adds a final B. The second case makes ABAABB, whose last five letters are BAABB, so
    /// a wrong letter before the sequence does not spoil it.
    /// </summary>
    [Theory]
    [InlineData("BAAB")]
    [InlineData("ABAAB")]
    public void The_gate_opens_one_and_a_half_seconds_after_the_last_press_of_the_sequence(string antes)
    {
        var f = Nueva();
        Pulsar(f, antes);
        f.Jugar("""
            expect active PuertaAbierta false
            tap B
            wait 1.4
            expect active PuertaAbierta false
            expect missing portonAbierto
            wait 0.15
            expect active PuertaAbierta true
            expect store portonAbierto true
            expect playing Porton sfx/door-open
            wait 0.5
            expect color PuertaAbierta 1 1 1 0.95 0.001
            """);
    }

    [Fact]
    public void A_press_raises_the_lion_plays_both_sounds_and_fades_its_eyes()
    {
        var f = Nueva();
        var ojos = f.De<SpriteRenderer>("AOjos");
        f.Jugar("""
            tap A
            expect active AArriba true
            expect active AAbajo false
            expect playing A sfx/stone-slide
            wait 0.4
            expect active AArriba false
            expect active AAbajo true
            expect playing A sfx/wood-knock
            expect active AOjos false
            wait 0.15
            expect active AOjos true
            """);
        f.Esperar(0.5f);
        Assert.Equal(0.95f, ojos.materialColor.A, 3);
        // The green of the tint is unchanged, so the fade moves alpha alone: 0.95 at 1.05 s after
        // the tap and back to 0 at 2.05 s.
        Assert.Equal(0.2f, ojos.materialColor.G);
        f.Esperar(1f);
        Assert.Equal(0f, ojos.materialColor.A, 3);
        Assert.True(f.Obj("AOjos").activeSelf);   // shown at alpha 0
    }

    [Fact]
    public void A_second_press_on_the_same_lion_while_it_moves_is_ignored_but_not_one_on_the_other()
    {
        var f = Nueva();
        // The third tap on A comes at 0.5 s, when the lion is already down again but its press is
        // not yet over, so it adds no letter. B keeps its own state and is accepted at the same
        // moment.
        f.Jugar("tap A\ntap A\nwait 0.5\ntap A\ntap B");
        Assert.Equal("AB", manejadorPortonLeon.claveActual(f.Game));
        f.Jugar("wait 1.6\ntap A");
        Assert.Equal("ABA", manejadorPortonLeon.claveActual(f.Game));
    }

    [Fact]
    public void Once_the_gate_is_open_presses_do_nothing()
    {
        var f = Nueva();
        Pulsar(f, "BAABB");
        var sonido = f.De<AudioSource>("B");
        // Read before the extra tap, so that an unchanged value afterwards shows no sound was
        // started.
        var version = sonido.PlayVersion;
        f.Jugar("tap B\nexpect active BArriba false");
        Assert.Equal("BAABB", manejadorPortonLeon.claveActual(f.Game));
        Assert.Equal(version, sonido.PlayVersion);
    }

    [Fact]
    public void Re_entering_an_open_gate_shows_it_open_and_refuses_presses()
    {
        var f = Nueva("store-set portonAbierto true");
        // On entry to an open gate the object shown is PuertaFija, although it is wired to
        // puertaCerrada; PuertaAbierta is the one that fades in during a live opening.
        f.Jugar("expect active PuertaFija true\ntap A\nexpect active AArriba false");
        Assert.Equal("", manejadorPortonLeon.claveActual(f.Game));
    }

    [Fact]
    public void Presses_made_on_an_earlier_visit_count_towards_the_sequence()
    {
        var f = Nueva();
        Pulsar(f, "BAAB");
        f.Jugar("""
            start FUERA
            start PORTON
            tap B
            wait 1.6
            expect store portonAbierto true
            """);
    }
}
