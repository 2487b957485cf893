/*
 * Plays the stone puzzle through real taps: each rock adds its digit to manejadorPiedra and asks
 * it to check, and the tests read the outcome from objects, tweens, sounds and the progress store.
 * Bodega holds the scene, RocaDePrueba feeds the digits and Pulsar turns a string of them into
 * taps. Tests about a later visit give the same kind of scene a store that already has a past,
 * either by loading twice on one store or by saving the key first. Game time moves on through
 * Esperar, so the waits inside a test add up.
 */
using System.Numerics;
using Portcullis.Platform;
using static Portcullis.Game.Tests.Puzzles.Rotation.Fixtura;
using Juego = Portcullis.Platform.Game;

namespace Portcullis.Game.Tests.Puzzles.Rotation;

/// <summary>Stands in for a carved rock: a tap appends its value to the stone's code and asks it to check.</summary>
public sealed class RocaDePrueba : Component
{
    public string valor = "";
    public manejadorPiedra manejador = null!;

    protected override void OnTap()
    {
        // The digit goes in before the check; otherwise the press that completes the code would be
        // judged without itself.
        manejador.claveActual += valor;
        manejador.comprobar();
    }
}

public class PiedraTests
{
    /// <summary>
    /// The code is quoted so that YAML keeps it as text rather than the number 2413. Pasaje starts
    /// inactive and Piedra at x 1, which makes an active passage or a stone at x 7 proof that the
    /// puzzle acted.
    /// </summary>
    internal const string Bodega = """
        scene: BODEGAP
        objects:
          - name: PuertaRoca
            position: [0, 0]
            audio: { clip: sfx/stone-grind }
            components:
              - manejadorPiedra: { puerta: Piedra, pasaje: Pasaje, clave: "2413", llaveSalvado: puertaRocaAbierta, sonidoA: sfx/stone-grind, sresuelto: sfx/stone-chime }
          - name: Piedra
            position: [1, 0.5]
          - name: Pasaje
            active: false
          - name: Roca1
            position: [-6, -4]
            collider: { box: [1, 1] }
            components:
              - RocaDePrueba: { valor: "1", manejador: PuertaRoca }
          - name: Roca2
            position: [-3, -4]
            collider: { box: [1, 1] }
            components:
              - RocaDePrueba: { valor: "2", manejador: PuertaRoca }
          - name: Roca3
            position: [3, -4]
            collider: { box: [1, 1] }
            components:
              - RocaDePrueba: { valor: "3", manejador: PuertaRoca }
          - name: Roca4
            position: [6, -4]
            collider: { box: [1, 1] }
            components:
              - RocaDePrueba: { valor: "4", manejador: PuertaRoca }
        """;

    /// <summary>
    /// Each character names a rock, so only the digits 1 to 4 have something to tap.
    /// </summary>
    static void Pulsar(Juego j, string rocas)
    {
        foreach (var r in rocas) Jugar(j, $"tap Roca{r}");
    }

    static List<string> Sonidos(Juego j) => j.Obj("PuertaRoca").Sonidos();

    [Fact]
    public void Wrong_presses_then_the_code_save_and_play_the_whole_opening_in_its_order()
    {
        var store = new MemoryProgressStore();
        var j = Cargar(Bodega, store);
        Pulsar(j, "3322");
        Assert.False(store.Has("puertaRocaAbierta"));
        // The last 2 of the wrong presses counts as the first digit of the code: 3322 and then 413
        // gives 3322413, which ends in 2413.
        Pulsar(j, "413");
        Assert.Equal("3322413", j.Comp<manejadorPiedra>("PuertaRoca").claveActual);
        Assert.True(store.LoadBool("puertaRocaAbierta"));
        Assert.Equal(["sfx/stone-chime"], Sonidos(j));
        Assert.False(j.Obj("Pasaje").activeSelf);

        j.Esperar(1.05f);   // the opening starts a second after the chime
        Assert.True(j.Obj("Pasaje").activeSelf);
        Assert.Equal(["sfx/stone-chime", "sfx/stone-grind"], Sonidos(j));
        Assert.True(j.Tweens.IsRunning(j.Camera.gameObject, TweenType.Shake));
        j.Esperar(2f);
        Assert.Equal(new Vector3(1.95f, 1.95f, 1.95f), j.Obj("Piedra").transform.LocalScale);
        Assert.Equal(1f, j.Obj("Piedra").transform.Position.X, 3);   // the slide waits 2.5 s
        // The waits now total 1.05 + 2 + 0.55 = 3.6 s, just past the 1 s delay plus the 2.5 s
        // before the slide, so the second grind comes with the slide.
        j.Esperar(0.55f);
        Assert.Equal(["sfx/stone-chime", "sfx/stone-grind", "sfx/stone-grind"], Sonidos(j));
        j.Esperar(4f);
        Assert.Equal(new Vector3(7, 0.5f, 0), j.Obj("Piedra").transform.Position);
        Assert.False(j.Tweens.IsRunning(j.Camera.gameObject));
        Assert.Equal(new Vector3(0, 0, -10), j.Camera.transform.Position);   // the shake leaves the camera where it was
    }

    [Fact]
    public void Presses_of_an_earlier_visit_are_forgotten()
    {
        var store = new MemoryProgressStore();
        var j = Cargar(Bodega, store);
        Pulsar(j, "24");
        var otra = Cargar(Bodega, store);
        // Together with the 24 of the first visit this would spell 2413, so presses carried over
        // would open the stone here.
        Pulsar(otra, "13");
        Assert.Equal("13", otra.Comp<manejadorPiedra>("PuertaRoca").claveActual);
        Assert.False(store.Has("puertaRocaAbierta"));
    }

    [Fact]
    public void A_press_after_the_opening_plays_the_chime_and_the_opening_again()
    {
        var store = new MemoryProgressStore();
        var saves = new List<string>();
        // Counting save events shows a repeated save, which Has and LoadBool could not tell from
        // the first.
        store.Saved += (k, _) => saves.Add(k);
        var j = Cargar(Bodega, store);
        Pulsar(j, "2413");
        // Eight seconds outlast the first opening, so a tween seen running at the end belongs to
        // the second one.
        j.Esperar(8f);
        // The text grows to 24131, where 2413 is still present but no longer at the end, so the
        // match has to be found anywhere in it.
        Pulsar(j, "1");
        Assert.Equal(2, saves.Count);
        Assert.Equal("sfx/stone-chime", Sonidos(j)[^1]);
        j.Esperar(1.05f);
        Assert.True(j.Tweens.IsRunning(j.Obj("Piedra"), TweenType.ScaleTo) || j.Tweens.IsRunning(j.Camera.gameObject));
    }

    [Fact]
    public void The_next_visit_shows_the_stone_aside_at_its_own_size_and_the_passage_open()
    {
        var store = new MemoryProgressStore();
        store.Save("puertaRocaAbierta", true);
        var j = Cargar(Bodega, store);
        Assert.Equal(new Vector3(7, 0.5f, 0), j.Obj("Piedra").transform.Position);
        Assert.Equal(Vector3.One, j.Obj("Piedra").transform.LocalScale);
        Assert.True(j.Obj("Pasaje").activeSelf);
        Assert.Empty(Sonidos(j));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Space_opens_the_stone_without_saving_only_with_development_keys(bool desarrollo, bool abre)
    {
        var store = new MemoryProgressStore();
        var j = Cargar(Bodega, store, desarrollo);
        Jugar(j, "key Space");
        j.Esperar(1.1f);
        Assert.Equal(abre, j.Obj("Pasaje").activeSelf);
        Assert.False(store.Has("puertaRocaAbierta"));
    }

    [Fact]
    public void A_stone_laid_out_without_a_code_never_opens()
    {
        var store = new MemoryProgressStore();
        // The searched text must stay identical to the one in Bodega, because Replace returns the
        // string unchanged when it finds nothing.
        var j = Cargar(Bodega.Replace("clave: \"2413\"", "clave: \"\""), store);
        Pulsar(j, "1");
        j.Esperar(1.1f);
        Assert.False(store.Has("puertaRocaAbierta"));
        Assert.False(j.Obj("Pasaje").activeSelf);
    }
}
