/*
 * Loads scenes written as YAML text and checks the live components that come out, so a change in
 * how a key maps to a field shows up here. The shared Menu text feeds two tests: one inspects the
 * built UI and then drives it with pointer input, the other loads it on a wider screen. The third
 * test has its own scene with an animator and a particle effect and steps the game to see them
 * play. Every test builds its own game, so no state passes from one to the next.
 */
using System.Numerics;
using Portcullis.Platform;
using static Portcullis.Platform.Tests.Content.ContentFixture;

namespace Portcullis.Platform.Tests.Content;

public class UiAndAnimationLoadingTests
{
    /// <summary>
    /// Boton names a target for its call while Propio leaves the target out and carries its own
    /// Contador, so the pair covers both ways of wiring a button. The tests below assert these
    /// positions, sizes and values as numbers, so a change here must be matched there.
    /// </summary>
    const string Menu = """
        scene: opciones
        objects:
          - name: Canvas
            canvas: { order: 3 }
            group: { alpha: 0.5, taps: true }
            children:
              - name: Fondo
                rect: { anchor: stretch }
                image: art/e01/fondo.svg
              - name: Boton
                rect: { anchor: bottom-left, position: [100, 100], size: [200, 100] }
                image: { sprite: art/items/llave.svg, color: [1, 1, 1, 0.8] }
                button: { target: Receptor, call: Pulsar, arg: 3 }
              - name: Propio
                rect: { anchor: top, position: [0, -50], size: [300, 80], pivot: [0.5, 1] }
                text: { value: "Volumen", size: 48, color: [1, 1, 0, 1], align: top-left, font: garamond }
                button: { call: Pulsar, arg: 1 }
                components: [ { Contador: { label: propio } } ]
              - name: Volumen
                rect: { anchor: center, size: [400, 40] }
                slider: { min: 0, max: 10, value: 7, whole: true }
              - name: Idioma
                rect: { anchor: right, position: [-200, 0] }
                dropdown: { options: [Español, English, Italiano, Français], value: 2 }
              - name: Lista
                rect: { anchor: bottom, size: [800, 120] }
                scroll: { content: Contenido, horizontal: true, vertical: false }
                children:
                  - name: Contenido
                    rect: { anchor: bottom-left, size: [1600, 120] }
          - name: Receptor
            components: [Contador]
        """;

    [Fact]
    public void Ui_parts_are_built_and_a_wired_button_sends_its_call_with_the_argument()
    {
        var game = Load(Menu);
        var canvas = game.Obj("Canvas");
        Assert.Equal(3, canvas.GetComponent<Canvas>()!.sortingOrder);
        Assert.Equal(0.5f, canvas.GetComponent<CanvasGroup>()!.alpha);

        var boton = game.Obj("Canvas/Boton");
        var rt = boton.GetComponent<RectTransform>()!;
        Assert.Equal(Vector2.Zero, rt.anchorMin);
        Assert.Equal(new Vector2(200, 100), rt.sizeDelta);
        Assert.Equal(new Vector2(100, 100), rt.anchoredPosition);
        Assert.Equal(new Color(1, 1, 1, 0.8f), boton.GetComponent<Image>()!.color);
        // Wiring lists a call as path.method(argument), so the target, call and arg keys can be
        // checked together in one string.
        Assert.Equal(["Receptor.Pulsar(3)"], boton.GetComponent<Button>()!.Wiring);

        var propio = game.Obj("Canvas/Propio");
        var text = propio.GetComponent<Text>()!;
        Assert.Equal(("Volumen", 48f, TextAlign.TopLeft, "garamond"), (text.text, text.fontSize, text.alignment, text.font));
        Assert.Equal(new Vector2(0.5f, 1), propio.GetComponent<RectTransform>()!.pivot);
        // Without a target key the call goes to the button's own object, hence the full path of
        // Propio.
        Assert.Equal(["Canvas/Propio.Pulsar(1)"], propio.GetComponent<Button>()!.Wiring);

        var slider = game.Obj("Canvas/Volumen").GetComponent<Slider>()!;
        Assert.Equal((0f, 10f, 7f, true), (slider.minValue, slider.maxValue, slider.value, slider.wholeNumbers));
        var dd = game.Obj("Canvas/Idioma").GetComponent<Dropdown>()!;
        Assert.Equal(4, dd.options.Count);
        Assert.Equal(2, dd.value);
        var fondo = game.Obj("Canvas/Fondo").GetComponent<RectTransform>()!;
        // A stretch anchor runs from (0, 0) to (1, 1) of the parent; with no size given sizeDelta
        // is zero, so Fondo is exactly as large as its parent.
        Assert.Equal((Vector2.Zero, Vector2.One, Vector2.Zero), (fondo.anchorMin, fondo.anchorMax, fondo.sizeDelta));
        var scroll = game.Obj("Canvas/Lista").GetComponent<ScrollView>()!;
        // The content key holds only a name; it must resolve to the very object built from the
        // child entry, so identity is checked.
        Assert.Same(game.Obj("Canvas/Lista/Contenido"), scroll.content);
        Assert.False(scroll.vertical);

        // a tap over the button: canvas (100, 100) is screen (100, 980) at 1920x1080
        game.Step(1 / 60f);
        // Screen y counts down from the top and canvas y up from the bottom, so 1080 - 100 = 980.
        // Press and release each get a step, so the game sees the pointer down in one frame and up
        // in the next.
        game.Input.SetPointer(new Vector2(100, 980), true);
        game.Step(1 / 60f);
        game.Input.SetPointer(new Vector2(100, 980), false);
        game.Step(1 / 60f);
        Assert.Equal(3, game.Obj("Receptor").GetComponent<Contador>()!.pulsado);
        Assert.Equal(new Vector2(100, 100), rt.anchoredPosition);   // layout kept the anchored position

        // Click is called directly, so this checks the wiring alone, with no pointer involved.
        propio.GetComponent<Button>()!.Click();
        Assert.Equal(1, propio.GetComponent<Contador>()!.pulsado);
    }

    [Fact]
    public void An_anchored_element_follows_its_anchor_on_a_wider_screen()
    {
        // GameWith leaves the scene unloaded, so the screen size can be set before the layout
        // first runs.
        var game = GameWith(Menu);
        game.ScreenSize = new Vector2(2400, 1080);
        game.LoadScene("opciones");
        game.Step(1 / 60f);
        var p = game.Obj("Canvas/Propio").transform.Position;
        // x is 2400 / 2 = 1200 and y is 1080 - 50 = 1030. The pivot (0.5, 1) puts the position on
        // the element's top edge, so its height of 80 does not enter the sum.
        Assert.Equal(new Vector2(1200, 1030), new Vector2(p.X, p.Y));   // top centre of a 2400-wide canvas, 50 down
    }

    [Fact]
    public void Animator_clips_and_particles_are_built_and_play()
    {
        var game = Load("""
            objects:
              - name: Gaveta
                position: [1, 1]
                sprite: art/e01/cajon.svg
                animator:
                  default: quieto
                  quieto: { frames: [art/e01/cajon.svg] }
                  abrir:
                    keys:
                      - { time: 0 }
                      - { time: 0.5, position: [2, 0], rotation: 90, scale: [2, 2, 1], color: [1, 0, 0, 1] }
                  brillar: { frames: [art/e01/cajon.svg, art/items/llave.svg], fps: 4, loop: true }
              - name: Fuego
                particles: { rate: 40, lifetime: 0.5, startColor: [1, 0.5, 0, 1], area: [1, 0.2], playOnStart: true, sprite: art/items/llave.svg, burst: 5 }
            """);
        var anim = game.Obj("Gaveta").GetComponent<Animator>()!;
        Assert.Equal("quieto", anim.defaultClip);
        Assert.Equal(2, anim.clips["brillar"].frames.Count);
        Assert.True(anim.clips["brillar"].loop);
        Assert.Equal(4f, anim.clips["brillar"].frameRate);
        anim.SetTrigger("abrir");
        // 40 steps of 1/60 s make about 0.67 s, past the last key at 0.5 s, so the clip has
        // reached its final values.
        for (int i = 0; i < 40; i++) game.Step(1 / 60f);
        var t = game.Obj("Gaveta").transform;
        // A key's position is an offset from where the object stood: (1, 1) plus (2, 0) gives (3,
        // 1).
        Assert.Equal(new Vector3(3, 1, 0), t.LocalPosition);
        Assert.Equal(90f, t.LocalEulerAngles.Z, 3);
        Assert.Equal(new Color(1, 0, 0, 1), game.Obj("Gaveta").GetComponent<SpriteRenderer>()!.color);

        var fx = game.Obj("Fuego").GetComponent<ParticleEffect>()!;
        Assert.Equal((40f, 0.5f, new Vector2(1, 0.2f), 5), (fx.rate, fx.lifetime, fx.area, fx.burst));
        Assert.True(fx.IsPlaying);
        // At 40 particles a second living 0.5 s each, about 20 should be alive; only their
        // presence is asserted, not the number.
        Assert.NotEmpty(fx.Particles);
        Assert.Equal("art/items/llave.svg", fx.sprite!.ImagePath);
    }
}
