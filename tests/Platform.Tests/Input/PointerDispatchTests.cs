/*
 * Checks pointer, touch, canvas, camera and fade behaviour by driving a game frame by frame
 * without a window. The pointer and anchor tests share Build, which loads a scene with two
 * overlapping sprites and a UI button and runs one frame; the others make their own Game. Input is
 * set first and takes effect in the next Step, so the order of set, step and assert matters. Taps
 * components count the hooks they receive, and the pointer tests read those counts afterwards.
 */
using System.Numerics;
using Portcullis.Platform;

namespace Portcullis.Platform.Tests.Input;

public class PointerDispatchTests
{
    sealed class Taps : Component
    {
        public int taps, drags, releases;
        public bool sawOverUi;
        /// <summary>
        /// IsPointerOverUI is read inside the hook, so the field holds what game code sees at the
        /// moment of the tap, not the state after the frame.
        /// </summary>
        protected override void OnTap() { taps++; sawOverUi = Input.IsPointerOverUI; }
        protected override void OnDrag() => drags++;
        protected override void OnRelease() => releases++;
    }

    static (Game game, GameObject back, GameObject front, GameObject button) Build()
    {
        var scenes = new CodeSceneSource().Add("A", g =>
        {
            GameObject Sprite(string n, int order, Vector2 at)
            {
                var o = new GameObject(g, n);
                o.transform.Position = new Vector3(at, 0);
                o.AddComponent<SpriteRenderer>().sortingOrder = order;
                o.AddComponent<BoxCollider>().size = new Vector2(2, 2);
                o.AddComponent<Taps>();
                return o;
            }
            // Both boxes are 2 wide, so back spans x -1 to 1 and front -0.5 to 1.5. A point such
            // as x 0.2 lies in both, and only the sorting order decides between them.
            Sprite("back", 1, Vector2.Zero);
            Sprite("front", 5, new Vector2(0.5f, 0));
            var canvas = new GameObject(g, "ui");
            canvas.AddComponent<Canvas>();
            canvas.AddComponent<RectTransform>();
            var b = new GameObject(g, "button", canvas.transform);
            var rt = b.AddComponent<RectTransform>();
            rt.anchorMin = rt.anchorMax = new Vector2(0, 0);
            rt.sizeDelta = new Vector2(200, 100);
            rt.Place(new Vector2(100, 50));
            b.AddComponent<Image>();
            b.AddComponent<Button>();
            b.AddComponent<Taps>();
        });
        var game = new Game(new GameOptions { Scenes = scenes });
        game.LoadScene("A");
        game.Step(1 / 60f);
        return (game, game.Objects.Find("back")!, game.Objects.Find("front")!, game.Objects.Find("ui/button")!);
    }

    static void Press(Game g, Vector2 screen, bool down)
    {
        g.Input.SetPointer(screen, down);
        g.Step(1 / 60f);
    }

    [Fact]
    public void A_tap_reaches_the_topmost_collider_by_sorting_order_with_drag_and_release()
    {
        var (game, back, front, _) = Build();
        var at = game.Camera.WorldToScreenPoint(new Vector3(0.2f, 0, 0));
        // One hook per frame: the press gives the tap, the frame still held 5 pixels further on
        // gives the drag, and letting go gives the release.
        Press(game, at, true);
        Press(game, at + new Vector2(5, 0), true);
        Press(game, at, false);
        var f = front.GetComponent<Taps>()!;
        Assert.Equal((1, 1, 1), (f.taps, f.drags, f.releases));
        Assert.Equal(0, back.GetComponent<Taps>()!.taps);
        Assert.False(f.sawOverUi);
    }

    [Fact]
    public void A_ui_button_clicks_on_release_over_it_and_marks_the_pointer_over_ui()
    {
        var (game, _, _, button) = Build();
        int clicks = 0;
        button.GetComponent<Button>()!.onClick.Add(() => clicks++);
        // canvas (0,0) is the bottom-left corner; the button spans x 0..200, y 0..100 of 1080
        var screen = new Vector2(100, 1080 - 50);
        Press(game, screen, true);
        Assert.True(game.Input.IsPointerOverUI);
        Assert.Equal(0, clicks);
        Press(game, screen, false);
        Assert.Equal(1, clicks);
        Assert.Equal(1, button.GetComponent<Taps>()!.taps);

        // released elsewhere: no click
        Press(game, screen, true);
        // The button covers x 0 to 200 and y 980 to 1080 on screen, so this release misses it and
        // the count stays at 1.
        Press(game, new Vector2(900, 500), false);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Ui_anchors_follow_the_screen_shape()
    {
        var (game, _, _, button) = Build();
        game.ScreenSize = new Vector2(1024, 768);
        game.Step(1 / 60f);
        var rt = button.GetComponent<RectTransform>()!;
        var canvas = game.Objects.Find("ui")!.GetComponent<Canvas>()!;
        // 4:3 keeps the whole 1920-wide reference and grows taller
        Assert.Equal(1920f, canvas.CanvasSize.X, 2);
        // 1920 * 768 / 1024 = 1440.
        Assert.Equal(1440f, canvas.CanvasSize.Y, 2);
        Assert.Equal(new Vector2(100, 50), rt.anchoredPosition);
        var (min, _) = rt.CanvasRect;
        // The centre (100, 50) minus half the size, also (100, 50), gives (0, 0); anchored to that
        // corner, the button does not move when the canvas grows.
        Assert.Equal(Vector2.Zero, min);
    }

    [Fact]
    public void Camera_converts_screen_and_world_both_ways_under_rotation()
    {
        var game = new Game();
        var cam = game.Camera;
        cam.transform.Position = new Vector3(2, 1, -10);
        cam.transform.LocalEulerAngles = new Vector3(0, 0, 30);
        var world = new Vector3(3.5f, -2f, 0);
        // The round trip fails if one direction leaves out the rotation or the camera position
        // that the other applies.
        var back = cam.ScreenToWorldPoint(cam.WorldToScreenPoint(world));
        Assert.Equal(world.X, back.X, 3);
        Assert.Equal(world.Y, back.Y, 3);
        cam.transform.LocalEulerAngles = Vector3.Zero;
        Assert.Equal(new Vector2(960, 540), cam.WorldToScreenPoint(new Vector3(2, 1, 0)));
        // Screen y runs downwards, so y 0 is the top edge. Taking off the camera's own y of 1
        // leaves 8.53, half the height of the view in world units.
        Assert.Equal(8.53f, cam.ScreenToWorldPoint(new Vector2(960, 0)).Y - 1, 3);
    }

    [Fact]
    public void Touch_phases_follow_the_fingers()
    {
        var game = new Game();
        game.Input.SetTouch(1, new Vector2(10, 10), true);
        game.Step(0.016f);
        Assert.Equal(TouchPhase.Began, game.Input.GetTouch(0).phase);
        game.Step(0.016f);
        Assert.Equal(TouchPhase.Stationary, game.Input.GetTouch(0).phase);
        game.Input.SetTouch(1, new Vector2(20, 10), true);
        game.Input.SetPointer(new Vector2(5, 5), true);
        game.Step(0.016f);
        Assert.Equal(2, game.Input.touchCount);
        // GetTouch takes an index, not a finger id: the held pointer is listed first as finger 0,
        // which moves finger 1 to index 1.
        Assert.Equal((0, TouchPhase.Began), (game.Input.GetTouch(0).fingerId, game.Input.GetTouch(0).phase));
        Assert.Equal(TouchPhase.Moved, game.Input.GetTouch(1).phase);
        game.Input.SetTouch(1, new Vector2(20, 10), false);
        game.Step(0.016f);
        // A lifted finger stays listed for one frame as Ended and is gone in the next, leaving
        // only the pointer, which is still down.
        Assert.Equal(TouchPhase.Ended, game.Input.GetTouch(1).phase);
        game.Step(0.016f);
        Assert.Equal(1, game.Input.touchCount);
    }

    [Fact]
    public void A_fade_covers_loads_between_frames_and_ignores_a_second_request()
    {
        var loads = new List<string>();
        var scenes = new CodeSceneSource().Add("A", _ => { }).Add("B", _ => { }).Add("C", _ => { });
        var game = new Game(new GameOptions { Scenes = scenes });
        game.Scenes.Loaded += loads.Add;
        game.LoadScene("A");
        Assert.True(game.Fade.To("B", Color.Black, 2f));
        Assert.False(game.Fade.To("C", Color.Black, 2f));
        // The 2 acts as a rate: covering takes 1 / 2 = 0.5 s, or 30 frames. After 29 the old scene
        // is still current, and the 30th step brings in B.
        for (int i = 0; i < 29; i++) game.Step(1 / 60f);
        Assert.Equal("A", game.Scenes.Current);
        game.Step(1 / 60f);
        Assert.Equal("B", game.Scenes.Current);
        for (int i = 0; i < 31; i++) game.Step(1 / 60f);
        Assert.False(game.Fade.IsFading);
        Assert.Equal(new[] { "A", "B" }, loads);
    }
}
