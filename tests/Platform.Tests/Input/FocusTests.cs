using System.Numerics;
using Portcullis.Platform;
using Portcullis.Platform.Tests.Hosting;
using static Portcullis.Platform.Tests.Hosting.PlayFixture;

namespace Portcullis.Platform.Tests.Input;

public class FocusTests
{
    /// <summary>Counts taps and releases, and how long the pointer was held; no drag hook, so a press is a tap or a hold.</summary>
    public sealed class Toques : Component
    {
        public int taps, releases, heldFrames, maxTouches;
        public float tappedAt = -1, releasedAt = -1;

        protected override void OnTap() { taps++; tappedAt = Time.time; }

        protected override void OnRelease() { releases++; releasedAt = Time.time; }

        protected override void OnFrame()
        {
            if (tappedAt >= 0 && releasedAt < 0 && Input.PointerHeld) heldFrames++;
            maxTouches = Math.Max(maxTouches, Input.touchCount);
        }
    }

    // A screen of tappable boxes (world units, y up) and one UI button in the bottom-left corner:
    //
    //                 Arriba(0,3)   Diagonal(2.5,2.5)
    //   Izquierda(-4,0)  Centro(0,0)   Derecha(4,0)   LejosDerecha(8,0)
    //                 Abajo(0,-3)
    //                 [Boton UI]    Mudo(4,-3) has no tap hook; Oculto(-4,3) is inactive
    static Game Rejilla()
    {
        var scenes = new CodeSceneSource().Add("Rejilla", g =>
        {
            void Box(string name, float x, float y, bool taps = true, float size = 1f)
            {
                var o = new GameObject(g, name);
                o.transform.Position = new Vector3(x, y, 0);
                o.AddComponent<BoxCollider>().size = new Vector2(size, size);
                if (taps) o.AddComponent<Toques>();
            }
            Box("Centro", 0, 0);
            Box("Derecha", 4, 0);
            Box("LejosDerecha", 8, 0);
            Box("Izquierda", -4, 0);
            Box("Arriba", 0, 3);
            Box("Diagonal", 2.5f, 2.5f);
            Box("Abajo", 0, -3);
            Box("Mudo", 4, -3, taps: false);
            Box("Oculto", -4, 3);
            g.Objects.Find("Oculto")!.SetActive(false);

            var canvas = new GameObject(g, "Canvas");
            canvas.AddComponent<Canvas>();
            canvas.AddComponent<RectTransform>();
            var b = Ui(g, "Boton", canvas.transform, new Vector2(960, 100), new Vector2(160, 120));
            var clicks = b.AddComponent<ContadorDeToques>();
            b.AddComponent<Button>().onClick.Add(() => clicks.clicks++);
        });
        var game = new Game(new GameOptions { Scenes = scenes });
        game.LoadScene("Rejilla");
        game.Step(1 / 60f);
        return game;
    }

    static void Passes(Game g, string text)
    {
        var ok = PlayScriptRunner.RunText(g, text, out var report);
        Assert.True(ok, report.Output);
    }

    static void FocusOn(Game g, string name)
    {
        g.Focus.Refresh();
        Assert.True(g.Focus.FocusOn(g.Objects.FindIncludingInactive(name)!), $"{name} is not focusable");
    }

    [Theory]
    [InlineData("Centro", "Right", "Derecha")]          // the nearest straight ahead, not the one beyond it
    [InlineData("Derecha", "Right", "LejosDerecha")]
    [InlineData("Centro", "Up", "Arriba")]              // straight up beats the nearer one up and to the side
    [InlineData("Arriba", "Right", "Diagonal")]         // a little off the line is still ahead
    [InlineData("Centro", "Down", "Abajo")]
    [InlineData("Abajo", "Right", "Derecha")]           // the only thing to the right, though higher
    [InlineData("Derecha", "Down", "Abajo")]            // the box without a tap hook is no stop on the way
    [InlineData("Izquierda", "Up", "Arriba")]           // the inactive box is skipped
    [InlineData("LejosDerecha", "Right", "LejosDerecha")] // nothing further: the focus stays
    [InlineData("Abajo", "Down", "Canvas/Boton")]       // UI controls are stops like the room's things
    [InlineData("Canvas/Boton", "Up", "Abajo")]
    [InlineData("Centro", "D", "Derecha")]              // WASD and the D-pad move as the arrows do
    [InlineData("Centro", "W", "Arriba")]
    [InlineData("Centro", "PadLeft", "Izquierda")]
    public void An_arrow_moves_the_focus_to_the_nearest_thing_in_its_direction(string from, string key, string expected)
    {
        var g = Rejilla();
        FocusOn(g, from);
        var line = key.StartsWith("Pad", StringComparison.Ordinal) ? "pad " + key[3..] : "key " + key;
        Passes(g, line);
        Assert.Equal(expected, g.Focus.Current?.transform.Path);
    }

    [Theory]
    [InlineData("Abajo", "key Right\nkey Left", "Abajo")]                // back where it came from, though Centro lies nearer that way
    [InlineData("Abajo", "key Right\nkey Up\nkey Down\nkey Left", "Abajo")] // the way back is walked step by step
    [InlineData("Abajo", "key Right\nkey Tab\nkey Shift+Tab\nkey Left", "Centro")] // a jump forgets the way: plain nearest again
    public void The_opposite_arrow_walks_back_along_the_moves_made(string from, string keys, string expected)
    {
        var g = Rejilla();
        FocusOn(g, from);
        Passes(g, keys);
        Assert.Equal(expected, g.Focus.Current?.transform.Path);
    }

    [Theory]
    [InlineData("tap Centro")]       // the mouse: its release is kept back
    [InlineData("key Enter")]        // the focus's press: its key coming up is kept back
    public void Hold_by_toggle_holds_after_the_press_until_the_next_one(string press)
    {
        var g = Rejilla();
        g.Input.HoldByToggle = true;
        FocusOn(g, "Centro");
        var toques = g.Objects.Find("Centro")!.GetComponent<Toques>()!;
        Passes(g, press + "\nwait 1");
        Assert.Equal((1, 0), (toques.taps, toques.releases));
        Assert.True(toques.heldFrames >= 55, $"held {toques.heldFrames} frames");
        Passes(g, press + "\nwait 0.2");
        Assert.Equal((1, 1), (toques.taps, toques.releases));
        // a button is tapped, not held: one press clicks it, as without the toggle
        var boton = g.Objects.Find("Canvas/Boton")!.GetComponent<ContadorDeToques>()!;
        Passes(g, "tap Canvas/Boton\nwait 0.2");
        Assert.Equal(1, boton.clicks);
        Passes(g, "tap Canvas/Boton\nwait 0.2");
        Assert.Equal(2, boton.clicks);
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1440)]
    [InlineData(1366, 768)]
    public void Mirrored_things_are_a_tie_won_by_the_earlier_one_at_every_screen_size(int w, int h)
    {
        var g = Rejilla();
        g.ScreenSize = new Vector2(w, h);
        FocusOn(g, "Centro");
        // the focused thing goes away: Arriba and Abajo lie at the same distance, mirrored about it
        g.Objects.Find("Centro")!.SetActive(false);
        g.Focus.Refresh();
        Assert.Equal("Arriba", g.Focus.Current?.name);
    }

    [Theory]
    [InlineData("tap Derecha")]
    [InlineData("key Enter")]
    [InlineData("key Space")]
    [InlineData("pad A")]
    public void A_press_on_the_focused_thing_reaches_the_same_hooks_as_a_tap(string line)
    {
        var g = Rejilla();
        FocusOn(g, "Derecha");
        Passes(g, line);
        var p = Part<Toques>(g, "Derecha");
        Assert.Equal((1, 1), (p.taps, p.releases));
        Assert.False(g.Input.PointerHeld);
        Assert.Equal(0, Part<Toques>(g, "Centro").taps);

        // and a UI button is clicked the same way
        FocusOn(g, "Canvas/Boton");
        Passes(g, line.StartsWith("tap", StringComparison.Ordinal) ? "tap Canvas/Boton" : line);
        Assert.Equal(1, Part<ContadorDeToques>(g, "Canvas/Boton").clicks);
    }

    [Fact]
    public void A_held_press_holds_for_its_seconds_and_is_released_with_its_key()
    {
        var g = Rejilla();
        FocusOn(g, "Centro");
        Passes(g, "key Enter 1");
        var p = Part<Toques>(g, "Centro");
        Assert.Equal((1, 1), (p.taps, p.releases));
        Assert.InRange(p.releasedAt - p.tappedAt, 0.95f, 1.05f);
        Assert.InRange(p.heldFrames, 58, 62);
    }

    [Fact]
    public void Space_is_no_press_while_development_keys_are_on()
    {
        var g = Rejilla();
        g.Input.DevelopmentKeys = true;
        FocusOn(g, "Centro");
        Passes(g, "key Space");
        Assert.Equal(0, Part<Toques>(g, "Centro").taps);
        Passes(g, "key Enter");
        Assert.Equal(1, Part<Toques>(g, "Centro").taps);
    }

    [Fact]
    public void A_dragged_piece_is_picked_up_by_one_press_carried_by_the_arrows_and_dropped_by_the_next()
    {
        var g = NewGame();
        g.LoadScene("Sala");
        g.Step(1 / 60f);
        FocusOn(g, "Pieza");
        var start = g.Objects.Find("Pieza")!.transform.Position;

        Passes(g, "key Enter");
        Assert.True(g.Focus.Carrying);
        Assert.True(g.Input.PointerHeld);
        Passes(g, """
            key Right 0.5
            key Up 0.25
            """);
        // a quarter of the screen height a second: 30 frames right, 15 up, at 4.5 px a frame
        var units = g.Camera.UnitsPerPixel;
        var moved = g.Objects.Find("Pieza")!.transform.Position - start;
        Assert.Equal(135 * units, moved.X, 0.02f);
        Assert.Equal(67.5f * units, moved.Y, 0.02f);

        Passes(g, "key Enter");
        Assert.False(g.Focus.Carrying);
        Assert.False(g.Input.PointerHeld);
        var p = Part<Pulsador>(g, "Pieza");
        Assert.Equal((1, 1), (p.taps, p.releases));
        // the stick carries it too, along its slant
        Passes(g, "key Enter");
        var at = g.Objects.Find("Pieza")!.transform.Position;
        Passes(g, "pad stick 0.6 -0.8 0.5");
        moved = g.Objects.Find("Pieza")!.transform.Position - at;
        Assert.Equal(0.6f * 135 * units, moved.X, 0.02f);
        Assert.Equal(-0.8f * 135 * units, moved.Y, 0.02f);
        Passes(g, "pad A");
        Assert.False(g.Input.PointerHeld);
    }

    [Fact]
    public void A_mouse_press_while_a_piece_is_carried_lets_the_piece_go_and_reaches_what_it_pressed()
    {
        var g = NewGame();
        g.LoadScene("Sala");
        g.Step(1 / 60f);
        FocusOn(g, "Pieza");
        Passes(g, "key Enter");
        Assert.True(g.Focus.Carrying);

        // the player reaches for the mouse instead of pressing Enter again
        Passes(g, "tap Boton");
        Assert.False(g.Focus.Carrying);
        Assert.Equal((1, 1), (Part<Pulsador>(g, "Pieza").taps, Part<Pulsador>(g, "Pieza").releases));
        Assert.Equal(1, Part<Pulsador>(g, "Boton").taps);
        Passes(g, "tap Boton");
        Assert.Equal(2, Part<Pulsador>(g, "Boton").taps);
        Assert.False(g.Input.PointerHeld);
    }

    [Fact]
    public void The_second_finger_key_pins_a_touch_on_the_focused_thing_while_the_focus_moves_on()
    {
        var g = Rejilla();
        FocusOn(g, "Izquierda");
        Passes(g, """
            key F
            key Right
            key Right
            """);
        Assert.Equal("Derecha", g.Focus.Current?.name);
        var left = Tappables.ScreenPointOf(g, g.Objects.Find("Izquierda")!);
        var t = Assert.Single(g.Input.Touches);
        Assert.Equal(left, t.position);

        // a press on the second thing while the first is held: two fingers at once
        Passes(g, "key Enter 0.5");
        Assert.Equal(2, Part<Toques>(g, "Derecha").maxTouches);

        // the trigger on the pinned thing lifts it
        Passes(g, """
            key Left
            key Left
            pad RT
            frames 2
            """);
        Assert.Empty(g.Input.Touches);
        Assert.Empty(g.Focus.Fingers);
    }

    [Fact]
    public void The_bar_keys_open_the_bar_and_tap_the_slot_of_the_chosen_item()
    {
        var g = NewGame();
        g.LoadScene("Sala");
        var bar = Bar(g);
        bar.carried.AddRange(new[] { "llave", "mapa", "vela" }.Select(k => g.Catalog[k]!));
        g.Step(1 / 60f);

        Passes(g, "key 2");
        Assert.True(bar.abierta);
        Assert.Equal("mapa", bar.Selected?.key);
        Assert.Equal("Inventario/Panel/Vista/Tira/Hueco1", g.Focus.Current?.transform.Path);

        // PgDn and RB step on, PgUp and LB back, round the ends
        Passes(g, "key PgDn");
        Assert.Equal("vela", bar.Selected?.key);
        Passes(g, "pad RB");
        Assert.Equal("llave", bar.Selected?.key);
        Passes(g, "pad LB");
        Assert.Equal("vela", bar.Selected?.key);
        // a digit past the items does nothing
        Passes(g, "key 9");
        Assert.Equal("vela", bar.Selected?.key);
    }

    [Fact]
    public void Shortcut_keys_tap_their_control_and_the_back_keys_the_back_strip()
    {
        var g = Rejilla();
        var boton = g.Objects.Find("Canvas/Boton")!;
        boton.AddComponent<KeyShortcut>().keys = ["N", "PadY"];
        var batras = new GameObject(g, Focus.BackStrip);
        batras.transform.Position = new Vector3(-10, -6, 0);
        batras.AddComponent<BoxCollider>().size = new Vector2(2, 1);
        batras.AddComponent<Toques>();
        FocusOn(g, "Centro");

        Passes(g, """
            key N
            pad Y
            key Backspace
            pad B
            """);
        Assert.Equal(2, boton.GetComponent<ContadorDeToques>()!.clicks);
        Assert.Equal(2, batras.GetComponent<Toques>()!.taps);
        // the shortcuts leave the focus where it was
        Assert.Equal("Centro", g.Focus.Current?.name);
        Assert.Equal(0, Part<Toques>(g, "Centro").taps);
    }

    [Fact]
    public void A_new_screen_starts_on_its_marked_button_even_one_that_arrives_late()
    {
        var scenes = new CodeSceneSource().Add("Menu", g =>
        {
            var canvas = new GameObject(g, "Canvas");
            canvas.AddComponent<Canvas>();
            canvas.AddComponent<RectTransform>();
            foreach (var (name, y) in new[] { ("Opciones", 300f), ("Nuevo", 600f) })
            {
                Ui(g, name, canvas.transform, new Vector2(960, y), new Vector2(300, 100)).AddComponent<Button>();
            }
            // the new-game button starts off screen and comes in later, as the menu's buttons slide in
            var nuevo = g.Objects.Find("Canvas/Nuevo")!;
            nuevo.AddComponent<FocusStart>();
            nuevo.GetComponent<RectTransform>()!.Place(new Vector2(3000, 600));
        });
        var g = new Game(new GameOptions { Scenes = scenes });
        g.LoadScene("Menu");
        g.Step(1 / 60f);
        g.Focus.Refresh();
        Assert.Equal("Opciones", g.Focus.Current?.name);

        g.Objects.Find("Canvas/Nuevo")!.GetComponent<RectTransform>()!.Place(new Vector2(960, 600));
        g.Focus.Refresh();
        Assert.Equal("Nuevo", g.Focus.Current?.name);

        // once the player moves (the first arrow shows the ring, the second moves it), the mark no longer pulls
        Passes(g, "key Down\nkey Down");
        Assert.Equal("Opciones", g.Focus.Current?.name);
    }

    [Fact]
    public void The_stick_moves_the_focus_once_then_repeats_while_held()
    {
        var g = Rejilla();
        FocusOn(g, "Izquierda");
        Passes(g, "pad stick 0.9 0.1 0.1");
        Assert.Equal("Centro", g.Focus.Current?.name);
        // held a second: the move at once, then after 0.4 s and every 0.15 s: through all that lies right
        FocusOn(g, "Izquierda");
        Passes(g, "pad stick 1 0 1");
        Assert.Equal("LejosDerecha", g.Focus.Current?.name);
        // a small tilt is no move
        Passes(g, "pad stick -0.3 0.2 0.5");
        Assert.Equal("LejosDerecha", g.Focus.Current?.name);
    }

    [Fact]
    public void A_thing_whose_middle_is_covered_is_pressed_where_it_shows()
    {
        var scenes = new CodeSceneSource().Add("Tapado", g =>
        {
            var under = new GameObject(g, "Debajo");
            under.AddComponent<SpriteRenderer>().sortingOrder = 1;
            under.AddComponent<BoxCollider>().size = new Vector2(4, 2);
            under.AddComponent<Toques>();
            var over = new GameObject(g, "Encima");
            over.AddComponent<SpriteRenderer>().sortingOrder = 5;
            over.AddComponent<BoxCollider>().size = new Vector2(1.5f, 2.5f);
            over.AddComponent<Toques>();
        });
        var g = new Game(new GameOptions { Scenes = scenes });
        g.LoadScene("Tapado");
        g.Step(1 / 60f);
        FocusOn(g, "Debajo");
        Passes(g, "key Enter");
        Assert.Equal(1, Part<Toques>(g, "Debajo").taps);
        Assert.Equal(0, Part<Toques>(g, "Encima").taps);
    }

    [Fact]
    public void A_focused_slider_takes_left_and_right_while_up_and_down_move_on()
    {
        var g = Rejilla();
        var slider = Ui(g, "Volumen", g.Objects.Find("Canvas")!.transform, new Vector2(1500, 100), new Vector2(400, 60)).AddComponent<Slider>();
        slider.value = 0.5f;
        FocusOn(g, "Canvas/Volumen");

        Passes(g, "key Left\nkey Left");
        Assert.Equal(0.3f, slider.value, 3);
        // held: one step at once and one repeat 0.4 s later
        Passes(g, "key Right 0.45");
        Assert.Equal(0.5f, slider.value, 3);
        Assert.Equal("Volumen", g.Focus.Current?.name);
        Passes(g, "key Up");
        Assert.NotEqual("Volumen", g.Focus.Current?.name);
        Assert.Equal(0.5f, slider.value, 3);
    }

    [Fact]
    public void The_first_arrow_only_shows_the_hidden_ring_and_the_mouse_hides_it_again()
    {
        var g = Rejilla();
        // a new screen starts on its own first control, shown by the first arrow, left by the next
        Passes(g, "key Up");
        Assert.True(g.Focus.Visible);
        Assert.Equal("Boton", g.Focus.Current?.name);
        Passes(g, "key Up");
        Assert.Equal("Abajo", g.Focus.Current?.name);

        Passes(g, "tap Centro");
        Assert.False(g.Focus.Visible);
        Passes(g, "key Left");
        Assert.True(g.Focus.Visible);
        Assert.Equal("Abajo", g.Focus.Current?.name);
        Passes(g, "key Left");
        Assert.Equal("Izquierda", g.Focus.Current?.name);
    }
}
