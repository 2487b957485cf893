using System.Numerics;

namespace Portcullis.Platform;

/// <summary>
/// Play without a pointer: the arrow keys (WASD, the D-pad, the left stick) move a focus between the
/// tappable things on screen, and Enter, Space or the gamepad's A presses the focused one. The press is
/// the pointer's own press at the focused point, so every component reacts exactly as to a tap; held, it
/// holds; on something dragged it picks it up, the arrows carry it and the next press drops it. A second
/// finger can be pinned on the focused thing for the two-handed puzzles.
/// </summary>
/// <remarks>
/// Runs each frame after the input is read and before the pointer reaches the objects. A press it makes
/// lands in the next frame (it sets the pointer the next frame starts from), one frame after the key.
/// </remarks>
public sealed class Focus
{
    public static readonly string[] UpKeys = ["UpArrow", "W", "PadUp"];
    public static readonly string[] DownKeys = ["DownArrow", "S", "PadDown"];
    public static readonly string[] LeftKeys = ["LeftArrow", "A", "PadLeft"];
    public static readonly string[] RightKeys = ["RightArrow", "D", "PadRight"];
    public static readonly string[] PressKeys = ["Return", "Space", "PadA"];
    public static readonly string[] BackKeys = ["Backspace", "PadB"];
    public static readonly string[] NextItemKeys = ["PageDown", "PadRB"];
    public static readonly string[] PreviousItemKeys = ["PageUp", "PadLB"];
    public static readonly string[] FingerKeys = ["F", "PadLT", "PadRT"];
    public static readonly string[] SlotKeys = ["1", "2", "3", "4", "5", "6", "7", "8", "9"];
    /// <summary>Walk every target in reading order (Tab; with Shift held, backwards). The right stick flicks do the same.</summary>
    public static readonly string[] NextKeys = ["Tab", "PadRStickRight"];
    public static readonly string[] PreviousKeys = ["PadRStickLeft"];
    public static readonly string[] ShiftKeys = ["LeftShift", "RightShift"];

    /// <summary>The back strip of the rooms, tapped by the back keys when no control names them.</summary>
    public const string BackStrip = "BATRAS";

    /// <summary>A held direction repeats after this long, then every <see cref="RepeatEvery"/>.</summary>
    public const float RepeatAfter = 0.4f;
    public const float RepeatEvery = 0.15f;

    /// <summary>A stick past this deflection counts as a direction.</summary>
    public const float StickDeadZone = 0.5f;

    /// <summary>How fast a carried thing moves, in screen heights per second.</summary>
    public const float CarrySpeed = 0.25f;

    /// <summary>How long a multi-step action (open the bar, then tap a slot) may wait for the bar.</summary>
    const int BarWaitFrames = 180;

    /// <summary>How long a screen come back to waits for the thing the ring was left on (it may slide in).</summary>
    const int ReturnWaitFrames = 90;

    // Latched: held by the toggle after its key came up, until the next press key
    enum PressState { None, Held, Carried, Releasing, Latched }

    readonly Game game;
    readonly List<FocusTarget> targets = new();
    readonly List<(int id, GameObject on, Vector2 at)> fingers = new();
    readonly List<FocusStep> trail = new();
    readonly List<int> order = new();
    // where the ring was on each screen left, by object path: coming back puts it there again
    readonly Dictionary<string, string> leftAt = new(StringComparer.Ordinal);
    string? returnTo;
    int screenFrames;
    string scene = "";
    PressState press;
    string? pressKey;
    long pressFrame, frame;
    Vector2 pressAt;
    Vector2 heldDir;
    float heldFor;
    float nextRepeat;
    IEnumerator<bool>? action;
    bool moved;

    internal Focus(Game game) => this.game = game;

    /// <summary>The focused thing, or null when the screen has nothing to focus.</summary>
    public GameObject? Current { get; private set; }

    /// <summary>The screen point a press on the focused thing lands at.</summary>
    public Vector2 Point { get; private set; }

    /// <summary>True once a focus key was used, until the mouse or a touch is used again: the ring is drawn only then.</summary>
    public bool Visible { get; private set; }

    /// <summary>The arrow moves made since the focus last jumped: the opposite arrow walks back along them.</summary>
    public List<FocusStep> Trail => trail;

    /// <summary>What the focus can move between this frame.</summary>
    public IReadOnlyList<FocusTarget> Targets => targets;

    /// <summary>The left stick, each axis -1..1, x to the right and y up; hosts and play scripts set it.</summary>
    public Vector2 Stick { get; set; }

    /// <summary>True while a dragged thing is picked up and follows the arrows.</summary>
    public bool Carrying => press == PressState.Carried;

    /// <summary>True while a press is still to be released or a multi-step action runs: a script waits for it.</summary>
    public bool Settling => press == PressState.Releasing || (press == PressState.Held && pressKey is null) || action is not null;

    /// <summary>Fingers pinned on things by the second-finger keys (touch ids and screen points).</summary>
    public IReadOnlyList<(int id, GameObject on, Vector2 at)> Fingers => fingers;

    /// <summary>Puts the focus on <paramref name="o"/> and shows it, when it is focusable now (a selected slot, a tool's choice).</summary>
    public bool FocusOn(GameObject o)
    {
        foreach (var t in targets)
            if (t.Object == o) { Current = o; Point = t.Point; moved = true; Visible = true; trail.Clear(); return true; }
        return false;
    }

    /// <summary>Gathers the targets and settles the focus now, between frames (tools that plan a route).</summary>
    public void Refresh()
    {
        if (game.Scenes.Current != scene) NewScreen();
        FocusTargets.Collect(game, targets);
        Revalidate();
    }

    internal void Update(float dt)
    {
        frame++;
        screenFrames++;
        var input = game.Input;
        if (input.FocusYielded)
        {
            // the mouse or a finger took the pointer back in the middle of a press: that press is over
            input.FocusYielded = false;
            press = PressState.None;
            action = null;
            Visible = false;
        }
        bool ownPress = input.PointerOverride is not null;
        if (game.Scenes.Current != scene) NewScreen();
        if (press == PressState.Releasing)
        {
            input.PointerOverride = null;
            press = PressState.None;
        }
        // a press of the mouse or a finger takes the pointer back: the ring hides until a focus key again
        if (!ownPress && (input.PointerPressed || AnyTouchBegan())) Visible = false;
        if (Listening) return;

        // a mouse player pays nothing: the targets are gathered only while the focus is in use
        if (!Visible && press == PressState.None && action is null && !AnyFocusKey(input) && Stick.Length() <= StickDeadZone) return;
        FocusTargets.Collect(game, targets);
        Revalidate();

        if (action is not null && !action.MoveNext()) action = null;

        // while the ring is hidden (a new player, or one back from the mouse) the first move only shows it
        bool shown = Visible;
        Vector2 dir = Direction(input, dt);
        if (press is PressState.Held or PressState.Carried) Carry(input, dt);
        else if (dir != Vector2.Zero && shown) Move(dir);

        // a press made in an earlier frame has reached the objects; it ends once its key is up (a key that
        // went down and up within one frame still gives the press a frame of its own)
        if (press == PressState.Held && frame > pressFrame && (pressKey is null || !input.GetKey(pressKey)))
        {
            if (pressKey is not null && input.HoldByToggle && Current is not null && Tappables.IsHeld(Current)) press = PressState.Latched;
            else Release();
        }

        foreach (var k in PressKeys)
        {
            // with development keys on, Space is the developers' shortcut and not a press
            if (k == "Space" && input.DevelopmentKeys) continue;
            if (input.GetKeyDown(k)) { Shown(); PressFocused(k); }
        }
        foreach (var k in BackKeys)
            if (input.GetKeyDown(k)) { Shown(); Back(); }
        foreach (var k in NextItemKeys)
            if (input.GetKeyDown(k)) { Shown(); ChooseItem(+1); }
        foreach (var k in PreviousItemKeys)
            if (input.GetKeyDown(k)) { Shown(); ChooseItem(-1); }
        for (int n = 0; n < SlotKeys.Length; n++)
            if (input.GetKeyDown(SlotKeys[n])) { Shown(); ChooseSlot(n); }
        foreach (var k in FingerKeys)
            if (input.GetKeyDown(Labelled(k))) { Shown(); ToggleFinger(); }
        foreach (var k in NextKeys)
            if (input.GetKeyDown(k)) { Shown(); Walk(AnyHeld(input, ShiftKeys) && !k.StartsWith("Pad", StringComparison.Ordinal) ? -1 : +1); }
        foreach (var k in PreviousKeys)
            if (input.GetKeyDown(k)) { Shown(); Walk(-1); }
        Shortcuts(input);

        for (int i = 0; i < fingers.Count; i++) input.SetTouch(fingers[i].id, fingers[i].at, true);
    }

    void Shown() => Visible = true;

    // a letter shortcut is the player's own key for it, if they chose one, and follows the key's label on
    // their keyboard (M is M on a French one too); the moving keys and the digits keep their places
    string Labelled(string key)
    {
        if (key.StartsWith("Pad", StringComparison.Ordinal)) return key;
        if (OwnKeys.TryGetValue(key, out var own)) key = own;
        return game.Device.KeyLabelled(key);
    }

    /// <summary>The player's own keys: a shortcut's letter as scene data names it, and the letter the player chose instead.</summary>
    public Dictionary<string, string> OwnKeys { get; } = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>While true (Settings waits for the key a player wants), the keys move and press nothing.</summary>
    public bool Listening { get; set; }

    /// <summary>The letters the focus keeps for itself wherever they are: the moving keys and the second finger.</summary>
    public static readonly string[] FixedLetters = ["W", "A", "S", "D", "F"];

    // walked by index: this runs every frame, for mouse players too, and must not allocate
    bool AnyTouchBegan()
    {
        var touches = game.Input.Touches;
        for (int i = 0; i < touches.Count; i++)
            if (touches[i].phase == TouchPhase.Began && touches[i].fingerId != 0 && !HasFinger(touches[i].fingerId)) return true;
        return false;
    }

    bool HasFinger(int id)
    {
        for (int i = 0; i < fingers.Count; i++)
            if (fingers[i].id == id) return true;
        return false;
    }

    void NewScreen()
    {
        if (moved && Current is { } left && scene.Length > 0) leftAt[scene] = left.transform.Path;
        scene = game.Scenes.Current;
        returnTo = leftAt.GetValueOrDefault(scene);
        screenFrames = 0;
        Current = null;
        moved = false;
        action = null;
        trail.Clear();
        LiftFingers();
        if (press != PressState.None)
        {
            // the press ends with its screen, as a finger lifted while the room changes
            game.Input.PointerOverride = (pressAt, false);
            press = PressState.Releasing;
        }
    }

    void Revalidate()
    {
        if (press == PressState.Carried) return;
        if (!moved && returnTo is not null)
        {
            foreach (var t in targets)
                if (t.Object.transform.Path == returnTo) { Current = t.Object; Point = t.Point; moved = true; returnTo = null; return; }
            // what it was on is gone (taken, or not there yet and never coming): the screen starts as usual
            if (screenFrames > ReturnWaitFrames) returnTo = null;
        }
        if (!moved)
            foreach (var t in targets)
                if (t.Object.GetComponent<FocusStart>() is { enabled: true }) { Current = t.Object; Point = t.Point; return; }
        if (Current is not null)
            foreach (var t in targets)
                if (t.Object == Current) { Point = t.Point; return; }
        if (Current is not null) trail.Clear();
        int i = Current is null ? Initial() : FocusTargets.Closest(targets, Point, game.ScreenSize.Y);
        Current = i < 0 ? null : targets[i].Object;
        if (i >= 0) Point = targets[i].Point;
    }

    // A menu starts on its first control (new game, continue); a room on what lies nearest the middle.
    int Initial()
    {
        for (int i = 0; i < targets.Count; i++)
            if (targets[i].IsUi && !Root(targets[i].Object).KeptAlive) return i;
        int best = FocusTargets.Closest(targets, game.ScreenSize / 2f, game.ScreenSize.Y, worldOnly: true);
        return best >= 0 ? best : targets.Count > 0 ? 0 : -1;
    }

    static GameObject Root(GameObject o)
    {
        var t = o.transform;
        while (t.Parent is not null) t = t.Parent;
        return t.gameObject;
    }

    // --- moving ---------------------------------------------------------------------------------------

    Vector2 Direction(InputState input, float dt)
    {
        var want = Vector2.Zero;
        if (AnyHeld(input, UpKeys)) want.Y -= 1;
        if (AnyHeld(input, DownKeys)) want.Y += 1;
        if (AnyHeld(input, LeftKeys)) want.X -= 1;
        if (AnyHeld(input, RightKeys)) want.X += 1;
        if (Stick.Length() > StickDeadZone) game.Input.LastDevice = InputDevice.Pad;
        if (Stick.Length() > StickDeadZone)
            want = MathF.Abs(Stick.X) >= MathF.Abs(Stick.Y) ? new Vector2(MathF.Sign(Stick.X), 0) : new Vector2(0, -MathF.Sign(Stick.Y));
        if (want != Vector2.Zero) Shown();

        bool fresh = AnyDown(input, UpKeys) || AnyDown(input, DownKeys) || AnyDown(input, LeftKeys) || AnyDown(input, RightKeys);
        if (want == Vector2.Zero && !fresh) { heldDir = Vector2.Zero; return Vector2.Zero; }
        if (want == Vector2.Zero)
        {
            // tapped within one frame: down and up again before the frame
            want = new Vector2((AnyDown(input, RightKeys) ? 1 : 0) - (AnyDown(input, LeftKeys) ? 1 : 0), (AnyDown(input, DownKeys) ? 1 : 0) - (AnyDown(input, UpKeys) ? 1 : 0));
            Shown();
            heldDir = Vector2.Zero;
            return want;
        }
        if (want != heldDir || fresh)
        {
            heldDir = want;
            heldFor = 0;
            nextRepeat = RepeatAfter;
            return want;
        }
        heldFor += dt;
        if (heldFor + 1e-4f < nextRepeat) return Vector2.Zero;
        nextRepeat += RepeatEvery;
        return want;
    }

    void Move(Vector2 dir)
    {
        if (Current?.GetComponent<Slider>() is { enabled: true } slider && dir.Y == 0)
        {
            slider.normalizedValue = Math.Clamp(slider.normalizedValue + 0.1f * dir.X, 0, 1);
            return;
        }
        if (Current?.GetComponent<Dropdown>() is { enabled: true, IsExpanded: true } dd && dir.X == 0)
        {
            dd.value += (int)dir.Y;
            return;
        }
        int at = FocusTargets.IndexOf(targets, Current);
        if (at < 0) return;
        int i = FocusTargets.Step(targets, at, dir, trail, game.ScreenSize.Y);
        if (i < 0) return;
        Current = targets[i].Object;
        Point = targets[i].Point;
        moved = true;
    }

    // Tab and Shift+Tab: every target in turn, in reading order, round at the ends
    void Walk(int step)
    {
        if (press is PressState.Held or PressState.Carried || targets.Count == 0) return;
        FocusTargets.ReadingOrder(targets, order, game.ScreenSize.Y);
        int at = order.IndexOf(FocusTargets.IndexOf(targets, Current));
        int next = at < 0 ? (step > 0 ? 0 : order.Count - 1) : ((at + step) % order.Count + order.Count) % order.Count;
        Current = targets[order[next]].Object;
        Point = targets[order[next]].Point;
        moved = true;
        trail.Clear();
    }

    // A held or picked-up press follows the arrows or the stick at a steady speed, as a finger would slide.
    void Carry(InputState input, float dt)
    {
        var v = Vector2.Zero;
        if (AnyHeld(input, UpKeys) || AnyDown(input, UpKeys)) v.Y -= 1;
        if (AnyHeld(input, DownKeys) || AnyDown(input, DownKeys)) v.Y += 1;
        if (AnyHeld(input, LeftKeys) || AnyDown(input, LeftKeys)) v.X -= 1;
        if (AnyHeld(input, RightKeys) || AnyDown(input, RightKeys)) v.X += 1;
        if (Stick.Length() > 0.15f) v += new Vector2(Stick.X, -Stick.Y);
        if (v == Vector2.Zero) return;
        Shown();
        var s = game.ScreenSize;
        pressAt = Vector2.Clamp(pressAt + v * (CarrySpeed * s.Y * dt), Vector2.Zero, s);
        Point = pressAt;
        game.Input.PointerOverride = (pressAt, true);
    }

    // --- pressing -------------------------------------------------------------------------------------

    void PressFocused(string key)
    {
        if (press is PressState.Carried or PressState.Latched) { Release(); return; }
        if (press != PressState.None || Current is null) return;
        PressAt(Point, key);
        if (Tappables.IsDraggable(Current)) press = PressState.Carried;
    }

    void PressAt(Vector2 at, string? key)
    {
        pressAt = at;
        pressKey = key;
        pressFrame = frame;
        press = PressState.Held;
        game.Input.PointerOverride = (at, true);
    }

    void Release()
    {
        game.Input.PointerOverride = (pressAt, false);
        press = PressState.Releasing;
    }

    /// <summary>A tap of <paramref name="o"/> at its point, as the mouse would make it; false when it cannot be reached now.</summary>
    bool TapObject(GameObject o)
    {
        if (press != PressState.None) return false;
        foreach (var t in targets)
            if (t.Object == o) { PressAt(t.Point, null); return true; }
        return false;
    }

    void Back()
    {
        if (press is PressState.Carried or PressState.Latched) { Release(); return; }
        if (BackTarget() is { } o) TapObject(o);
    }

    /// <summary>
    /// What the back keys tap now: the topmost thing laid over the screen (an open page, a note, a
    /// question), else the open bar's button, else the screen's back control or its back strip.
    /// </summary>
    public GameObject? BackTarget()
    {
        // the canvases lie over the room, and each draws its later controls over its earlier ones
        for (int pass = 0; pass < 2; pass++)
            for (int i = targets.Count - 1; i >= 0; i--)
                if (targets[i].IsUi == (pass == 0) && ClosedByBack(targets[i].Object)) return targets[i].Object;
        if (game.Objects.FindObjectOfType<IInventoryView>() is { IsOpen: true, OpenCloseButton: { } bar } && FocusTargets.IndexOf(targets, bar) >= 0) return bar;
        foreach (var t in targets)
            if (t.Object.GetComponent<KeyShortcut>() is { } ks && Names(ks, BackKeys)) return t.Object;
        foreach (var t in targets)
            if (t.Object.name == BackStrip) return t.Object;
        return null;
    }

    static bool ClosedByBack(GameObject o)
    {
        foreach (var c in o.Components)
            if (c.enabled && c is IClosedByBack) return true;
        return false;
    }

    static bool Names(KeyShortcut ks, string[] keys)
    {
        foreach (var k in ks.keys)
            if (IsOneOf(k, keys)) return true;
        return false;
    }

    // asked for every shortcut key each frame the focus is in use: a plain walk, no closure
    static bool IsOneOf(string key, string[] keys)
    {
        foreach (var k in keys)
            if (string.Equals(k, key, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    void Shortcuts(InputState input)
    {
        foreach (var t in targets)
        {
            if (t.Object.GetComponent<KeyShortcut>() is not { enabled: true } ks) continue;
            foreach (var k in ks.keys)
            {
                // the back keys are answered by Back(), which also finds the back strip
                if (IsOneOf(k, BackKeys)) continue;
                if (input.GetKeyDown(Labelled(k))) { Shown(); TapObject(t.Object); return; }
            }
        }
    }

    // --- the bar --------------------------------------------------------------------------------------

    void ChooseItem(int step)
    {
        if (game.Objects.FindObjectOfType<IInventoryView>() is not { } view || view.Carried.Count == 0) return;
        int at = view.Selected is { } s ? IndexOf(view.Carried, s) : -1;
        int n = view.Carried.Count;
        int next = at < 0 ? (step > 0 ? 0 : n - 1) : ((at + step) % n + n) % n;
        action ??= SelectSlot(view, view.Carried[next]);
    }

    void ChooseSlot(int index)
    {
        if (game.Objects.FindObjectOfType<IInventoryView>() is not { } view || index >= view.Carried.Count) return;
        action ??= SelectSlot(view, view.Carried[index]);
    }

    static int IndexOf(IReadOnlyList<Item> items, Item item)
    {
        for (int i = 0; i < items.Count; i++)
            if (items[i] == item) return i;
        return -1;
    }

    // Opens the bar when it is closed, waits for it to come to rest, then taps the item's slot.
    IEnumerator<bool> SelectSlot(IInventoryView view, Item item)
    {
        while (press != PressState.None) yield return true;
        if (!view.IsOpen)
        {
            if (view.OpenCloseButton is not { } button || !TapObject(button)) yield break;
            Vector2? last = null;
            for (int i = 0; i < BarWaitFrames; i++)
            {
                yield return true;
                if (press != PressState.None || !view.IsOpen || view.SlotOf(item) is not { } s) continue;
                var p = Tappables.ScreenPointOf(game, s);
                if (last == p) break;
                last = p;
            }
        }
        if (view.SlotOf(item) is not { } slot) yield break;
        if (ScrollView.ScrollIntoView(slot))
        {
            yield return true;
            FocusTargets.Collect(game, targets);
        }
        if (TapObject(slot)) FocusOn(slot);
    }

    // --- the second finger ----------------------------------------------------------------------------

    void ToggleFinger()
    {
        if (Current is null) return;
        int mine = fingers.FindIndex(f => f.on == Current);
        if (mine >= 0)
        {
            game.Input.SetTouch(fingers[mine].id, fingers[mine].at, false);
            fingers.RemoveAt(mine);
            return;
        }
        int id = 1;
        while (HasFinger(id) || TouchDown(id)) id++;
        fingers.Add((id, Current, Point));
    }

    bool TouchDown(int id)
    {
        var touches = game.Input.Touches;
        for (int i = 0; i < touches.Count; i++)
            if (touches[i].fingerId == id && touches[i].phase is not (TouchPhase.Ended or TouchPhase.Canceled)) return true;
        return false;
    }

    void LiftFingers()
    {
        foreach (var (id, _, at) in fingers) game.Input.SetTouch(id, at, false);
        fingers.Clear();
    }

    static readonly string[][] AllKeys = [UpKeys, DownKeys, LeftKeys, RightKeys, PressKeys, BackKeys, NextItemKeys, PreviousItemKeys, FingerKeys, SlotKeys, NextKeys, PreviousKeys];

    // a key going down may be a shortcut that scene data names (I, N, M...): the targets tell
    bool AnyFocusKey(InputState input)
    {
        if (input.AnyKeyDown || fingers.Count > 0) return true;
        foreach (var keys in AllKeys)
            if (AnyHeld(input, keys)) return true;
        return false;
    }

    static bool AnyHeld(InputState input, string[] keys)
    {
        foreach (var k in keys)
            if (input.GetKey(k)) return true;
        return false;
    }

    static bool AnyDown(InputState input, string[] keys)
    {
        foreach (var k in keys)
            if (input.GetKeyDown(k)) return true;
        return false;
    }
}
