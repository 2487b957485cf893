/*
 * Tests several small placement puzzles that share one scene: a music box, a dove's food and seed,
 * a key that turns grey, and the fed dove. In the first four, ColocarItem takes the item and a
 * partner component on the same object shows the result, both using one saved key. The dove has
 * only a state component that reads its own key. Tests either play a puzzle and restart the scene,
 * or put the key in the store first, to compare the live change with the restored one.
 */
using Portcullis.Platform;

namespace Portcullis.Game.Tests.Puzzles.Placement;

/// <summary>The music box, the dove's food and seed, the greying key and the fed dove.</summary>
public class CajaMusicalTests
{
    /// <summary>
    /// The dove's key has a saved key apart from the food's, so food can be out while the key is
    /// gone. The item it gives, llaveHielo, is also the one the lock accepts. The seed is shared by
    /// estadoAlpiste and estadoPaloma, so a change to either can affect it.
    /// </summary>
    public const string Sala = """
        scene: PALOMA
        include: [room-ui]
        objects:
          - name: Caja
            position: [-5, 0]
            collider: { box: [2, 1] }
            components:
              - ColocarItem: { itemNecesario: llaveCuerda, llaveSalvado: cajaAbierta }
              - AbrirCajaMusical: { piezas: [Bailarina, Nota], llave: LlaveCaja, llaveSalvado: cajaAbierta }
          - name: LlaveCaja
            active: false
            audio: { clip: sfx/music-box }
            animator:
              animar: { keys: [{ time: 0 }, { time: 0.5, rotation: 90 }], loop: true }
              parar: { keys: [{ time: 0 }] }
          - name: Bailarina
            active: false
          - name: Nota
            active: false
          - name: Plato
            position: [0, -3]
            collider: { box: [1, 1] }
            components:
              - ColocarItem: { itemNecesario: comida, llaveSalvado: comidaPuesta }
              - ColocarComida: { elementos: [Comida], llave: LlavePaloma, llaveSalvado: comidaPuesta }
          - name: Comida
            active: false
          - name: LlavePaloma
            active: false
            position: [1, -3]
            collider: { box: [0.5, 0.5] }
            components:
              - tomarItem: { item: llaveHielo, llaveSalvado: llavePalomaTomada }
          - name: Cerradura
            position: [5, 0]
            collider: { box: [1, 1] }
            components:
              - ColocarItem: { itemNecesario: llaveHielo, llaveSalvado: llavePuesta }
              - colocarLlave: { llave: LlavePuesta, gris: [0.5, 0.5, 0.5, 1], Original: [1, 0.8, 0.2, 1], llaveSalvado: llavePuesta, vapor: Vapor }
          - name: LlavePuesta
            active: false
            sprite: { image: art/test/cosa.svg, color: [1, 0.8, 0.2, 1] }
          - name: Vapor
            particles: { rate: 5 }
          - name: Comedero
            position: [-2, 4]
            collider: { box: [1, 1] }
            components:
              - ColocarItem: { itemNecesario: alpiste, llaveSalvado: alpistePuesto }
              - estadoAlpiste: { activo: Alpiste, inactivo: Vacio, LlaveSalvado: alpistePuesto }
          - name: Alpiste
            active: false
            position: [-2, 4]
            collider: { box: [0.8, 0.8] }
            components:
              - animarAlpiste: {}
          - name: Vacio
          - name: Paloma
            position: [3, 5]
          - name: Pista
          - name: Destello
          - name: EstadoPaloma
            components:
              - estadoPaloma: { llaveSalvado: palomaAlimentada, paloma: Paloma, alpiste: Alpiste, toMensaje: Pista, flare: Destello }
        """;

    static Fixtura Nueva(string guion = "") => new Fixtura(Sala).Jugar(guion + "\nstart PALOMA");

    [Fact]
    public void The_music_box_plays_then_opens_after_two_and_a_half_seconds()
    {
        var f = Nueva();
        f.Dar("llaveCuerda");
        // Checks at 2.4 s and 2.6 s enclose the opening at 2.5 s. The key and its music start at
        // the tap, while the contents stay hidden until then.
        f.Jugar("""
            tap Caja
            expect active LlaveCaja true
            expect playing LlaveCaja sfx/music-box
            expect active Bailarina false
            wait 2.4
            expect active Bailarina false
            wait 0.2
            expect active Bailarina true
            expect active Nota true
            """);
        Assert.Equal(["animar", "parar"], f.De<Animator>("LlaveCaja").TriggerHistory);
    }

    [Fact]
    public void An_open_music_box_is_restored_silent_with_its_contents()
    {
        var f = Nueva("store-set cajaAbierta true");
        f.Jugar("expect active LlaveCaja true\nexpect active Bailarina true\nexpect active Nota true");
        Assert.False(f.De<AudioSource>("LlaveCaja").isPlaying);
        // An empty history shows that restoring places the contents directly and does not replay
        // the animation.
        Assert.Empty(f.De<Animator>("LlaveCaja").TriggerHistory);
    }

    [Fact]
    public void Food_put_out_shows_the_doves_key_until_it_is_taken()
    {
        var f = Nueva();
        f.Dar("comida");
        // After the restart the food comes back from comidaPuesta, while llavePalomaTomada keeps
        // the key from appearing a second time.
        f.Jugar("""
            tap Plato
            expect active Comida true
            expect active LlavePaloma true
            tap LlavePaloma
            expect inventory llaveHielo
            expect store llavePalomaTomada true
            start PALOMA
            expect active Comida true
            expect active LlavePaloma false
            """);
    }

    [Fact]
    public void Food_put_out_after_the_key_was_taken_shows_no_key()
    {
        // Here the key is marked as taken before the food is put out, so the live placement, and
        // not just the restore, has to respect it.
        var f = Nueva("store-set llavePalomaTomada true");
        f.Dar("comida");
        f.Jugar("tap Plato\nexpect active Comida true\nexpect active LlavePaloma false");
    }

    [Fact]
    public void A_placed_key_greys_over_three_seconds_and_is_restored_grey()
    {
        var f = Nueva();
        f.Dar("llaveHielo");
        // Halfway through the three seconds the colour is midway between (1, 0.8, 0.2) and (0.5,
        // 0.5, 0.5), which is (0.75, 0.65, 0.35). The tolerance of 0.03 allows for where the step
        // falls. After the restart there is no wait, so the grey must be set at once and not faded
        // in again.
        f.Jugar("""
            tap Cerradura
            expect active LlavePuesta true
            wait 1.5
            expect color LlavePuesta 0.75 0.65 0.35 1 0.03
            wait 1.7
            expect color LlavePuesta 0.5 0.5 0.5 1 0.001
            start PALOMA
            expect active LlavePuesta true
            expect color LlavePuesta 0.5 0.5 0.5 1
            """);
    }

    [Fact]
    public void The_birdseed_replaces_the_empty_place_and_wobbles_when_tapped()
    {
        var f = Nueva();
        f.Dar("alpiste");
        f.Jugar("""
            tap Comedero
            expect active Alpiste true
            expect active Vacio false
            tap Alpiste
            wait 0.1
            """);
        // Only some tilt is required this early, as its size and direction depend on the moment.
        // The next script expects the seed upright again a second later.
        Assert.NotEqual(0f, Angles.Normalize(f.Obj("Alpiste").transform.EulerAngles.Z));
        f.Jugar("wait 1\nexpect rotation Alpiste 0 0.01\nstart PALOMA\nexpect active Alpiste true\nexpect active Vacio false");
    }

    [Fact]
    public void A_fed_dove_is_restored_at_its_place_and_size_without_hint_or_glow()
    {
        // Only palomaAlimentada is set. With alpistePuesto missing, estadoAlpiste has no reason to
        // show the seed, so its being active is the work of estadoPaloma.
        var f = Nueva("store-set palomaAlimentada true");
        f.Jugar("""
            expect position Paloma 11.37 -1.97
            expect scale Paloma 0.2 0.24
            expect active Pista false
            expect active Destello false
            expect active Alpiste true
            """);
        // The script line above gives only two scale values, so the third is checked here.
        Assert.Equal(0.24f, f.Obj("Paloma").transform.LocalScale.Z);

        // A new fixture without the saved key keeps the scene's own position, hint and glow, which
        // shows that the changes above come from the key.
        var g = Nueva();
        g.Jugar("expect position Paloma 3 5\nexpect active Pista true\nexpect active Destello true");
    }
}
