/*
 * Checks that input events queued between frames are handled in order inside the next Step, so
 * that short presses are not lost, and that a new screen size is reported once. Build loads a
 * scene with two separate boxes and a UI button; Log components on the boxes write down their
 * hooks in order, and Resized records sizes. QueuePointer adds events to a sequence, while
 * SetPointer says where the pointer rests once they are handled. The key tests use a bare Game and
 * read the key state directly.
 */
using System.Numerics;
using Portcullis.Platform;

namespace Portcullis.Platform.Tests.Input;

/// <summary>Presses and releases that a window reports one by one, several of them within one frame.</summary>
public class QueuedInputTests
{
    sealed class Log : Component
    {
        public readonly List<string> seen = new();
        /// <summary>
        /// OnTap counts up, OnFrame checks and resets. framesWithTwoTaps therefore grows only when
        /// both taps arrive before the same OnFrame; with one on either side of it, neither frame
        /// would reach two.
        /// </summary>
        public int framesWithTwoTaps, tapsThisFrame;
        protected override void OnTap() { seen.Add("tap " + Touch0()); tapsThisFrame++; }
        protected override void OnDrag() => seen.Add("drag");
        protected override void OnRelease() => seen.Add("release");
        protected override void OnFrame()
        {
            if (tapsThisFrame >= 2) framesWithTwoTaps++;
            tapsThisFrame = 0;
        }
        /// <summary>
        /// Read during the tap itself, because by the end of the step a quick press has already
        /// been released.
        /// </summary>
        string Touch0() => Input.touchCount > 0 ? Input.GetTouch(0).phase.ToString() : "none";
    }

    sealed class Resized : Component
    {
        public readonly List<Vector2> sizes = new();
        protected override void OnScreenResized() => sizes.Add(Game.ScreenSize);
    }

    static (Game game, Log left, Log right, Vector2 leftAt, Vector2 rightAt, Func<int> clicks) Build()
    {
        var scenes = new CodeSceneSource().Add("A", g =>
        {
            // The boxes are 2 wide and span x -5 to -3 and 3 to 5, so a hook can be traced to one
            // of them without regard to sorting.
            foreach (var (n, x) in new[] { ("left", -4f), ("right", 4f) })
            {
                var o = new GameObject(g, n);
                o.transform.Position = new Vector3(x, 0, 0);
                o.AddComponent<SpriteRenderer>();
                o.AddComponent<BoxCollider>().size = new Vector2(2, 2);
                o.AddComponent<Log>();
            }
            var canvas = new GameObject(g, "ui");
            canvas.AddComponent<Canvas>();
            canvas.AddComponent<RectTransform>();
            var b = new GameObject(g, "button", canvas.transform);
            var rt = b.AddComponent<RectTransform>();
            rt.anchorMin = rt.anchorMax = Vector2.Zero;
            rt.sizeDelta = new Vector2(200, 100);
            rt.Place(new Vector2(100, 50));
            b.AddComponent<Image>();
            b.AddComponent<Button>();
            // Find works here because the loop above has already made the object.
            g.Objects.Find("left")!.AddComponent<Resized>();
        });
        var game = new Game(new GameOptions { Scenes = scenes });
        game.LoadScene("A");
        game.Step(1 / 60f);
        int clicks = 0;
        game.Objects.Find("ui/button")!.GetComponent<Button>()!.onClick.Add(() => clicks++);
        var l = game.Objects.Find("left")!.GetComponent<Log>()!;
        var r = game.Objects.Find("right")!.GetComponent<Log>()!;
        // The click count goes out as a function, since returning the int would copy its present 0
        // and miss later clicks.
        return (game, l, r, game.Camera.WorldToScreenPoint(new Vector3(-4, 0, 0)), game.Camera.WorldToScreenPoint(new Vector3(4, 0, 0)), () => clicks);
    }

    [Fact]
    public void A_press_and_release_within_one_frame_is_a_tap_and_two_are_two_taps_in_that_frame()
    {
        var (game, left, _, at, _, _) = Build();
        game.Input.QueuePointer(at, true);
        game.Input.QueuePointer(at, false);
        game.Step(1 / 60f);
        Assert.Equal(new[] { "tap Began", "release" }, left.seen);
        Assert.False(game.Input.PointerHeld);

        // a double click inside one frame: both taps come before the frame's own hooks, as a double tap needs
        left.seen.Clear();
        for (int i = 0; i < 2; i++)
        {
            game.Input.QueuePointer(at, true);
            game.Input.QueuePointer(at, false);
        }
        game.Step(1 / 60f);
        Assert.Equal(new[] { "tap Began", "release", "tap Began", "release" }, left.seen);
        // The first step held a single tap, so only the double click adds to this count.
        Assert.Equal(1, left.framesWithTwoTaps);

        // nothing queued afterwards: no tap repeats, the pointer rests up
        left.seen.Clear();
        game.Step(1 / 60f);
        Assert.Empty(left.seen);
    }

    [Fact]
    public void Each_queued_event_reaches_what_is_under_it_then_the_pointer_rests_where_the_host_put_it()
    {
        var (game, left, right, leftAt, rightAt, clicks) = Build();
        // pressed on the left, let go over the right, pressed again on the right and still held there
        game.Input.QueuePointer(leftAt, true);
        game.Input.QueuePointer(rightAt, false);
        game.Input.QueuePointer(rightAt, true);
        // 30 pixels off centre is still on the right box: 540 pixels show 8.53 units, about 63
        // pixels a unit, and the box reaches 1 unit from its centre.
        game.Input.SetPointer(rightAt + new Vector2(30, 0), true);
        game.Step(1 / 60f);
        // The release goes to the object that took the press, not to the one under the pointer at
        // that time.
        Assert.Equal(new[] { "tap Began", "release" }, left.seen);
        // No drag yet: a press made in this frame gives its first drag in the next one.
        Assert.Equal(new[] { "tap Began" }, right.seen);
        Assert.Equal(rightAt + new Vector2(30, 0), game.Input.PointerPosition);
        Assert.Equal(TouchPhase.Began, game.Input.GetTouch(0).phase);
        game.Step(1 / 60f);
        Assert.Equal(new[] { "tap Began", "drag" }, right.seen);

        // a UI button clicked inside one frame
        game.Input.QueuePointer(rightAt, false);
        var button = new Vector2(100, 1080 - 50);
        game.Input.QueuePointer(button, true);
        game.Input.QueuePointer(button, false);
        game.Step(1 / 60f);
        Assert.Equal(1, clicks());
        Assert.Equal(new[] { "tap Began", "drag", "release" }, right.seen);
    }

    /// <summary>
    /// The values after the events are: went down, went up, held at the end, number of presses.
    /// Escape+ then Escape- sets both edges although the key is up before and after, which
    /// comparing the two end states would miss.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { "Escape+", "Escape-" }, true, true, false, 1)]
    [InlineData(false, new[] { "Escape+", "Escape-", "Escape+", "Escape-" }, true, true, false, 2)]
    [InlineData(false, new[] { "Escape+" }, true, false, true, 1)]
    [InlineData(true, new[] { "Escape-", "Escape+" }, true, true, true, 1)] // let go and pressed again within a frame
    [InlineData(true, new[] { "Escape+" }, false, false, true, 0)]           // a held key's repeat is no new press
    public void Queued_keys_keep_every_press(bool heldBefore, string[] events, bool wentDown, bool wentUp, bool heldAfter, int presses)
    {
        var game = new Game();
        if (heldBefore)
        {
            // This press is used up in a step of its own, so the results below cover only the
            // events of the next step.
            game.Input.QueueKey("Escape", true);
            game.Step(1 / 60f);
        }
        // The last character is the direction and the rest is the key name: "Escape-" queues
        // Escape as released.
        foreach (var e in events) game.Input.QueueKey(e[..^1], e[^1] == '+');
        game.Step(1 / 60f);
        Assert.Equal((wentDown, wentUp, heldAfter, presses),
            (game.Input.GetKeyDown("Escape"), game.Input.GetKeyUp("Escape"), game.Input.GetKey("Escape"), game.Input.GetKeyPresses("Escape")));
        // Escape also serves as the back key, so the repeat of a held key must not count as back
        // either.
        Assert.Equal(wentDown, game.Input.BackPressed);
        // GetKeyDown lasts one frame, even in the rows where the key stays held.
        game.Step(1 / 60f);
        Assert.False(game.Input.GetKeyDown("Escape"));
    }

    [Fact]
    public void A_new_screen_size_is_heard_once_before_the_next_frame_and_not_again()
    {
        var (game, _, _, _, _, _) = Build();
        var resized = game.Objects.Find("left")!.GetComponent<Resized>()!;
        game.Step(1 / 60f);
        // The size the game started with is not reported as a change.
        Assert.Empty(resized.sizes);
        game.ScreenSize = new Vector2(1024, 768);
        game.Step(1 / 60f);
        game.Step(1 / 60f);
        game.ScreenSize = new Vector2(1920, 1080);
        game.Step(1 / 60f);
        Assert.Equal(new[] { new Vector2(1024, 768), new Vector2(1920, 1080) }, resized.sizes);
    }
}
