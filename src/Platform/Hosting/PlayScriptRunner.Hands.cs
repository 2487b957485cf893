using System.Numerics;

namespace Portcullis.Platform;

/// <summary>The player's hands: pointer, fingers, keys, pad and the bar, and where things are on screen.</summary>
public sealed partial class PlayScriptRunner
{
    void SetDevice(PlayLine l) =>
        game.Device.Mouse = l.Word(0) switch
        {
            "mouse" => true,
            "touch" => false,
            var other => throw new CommandFailed($"device '{other}': mouse or touch"),
        };

    void TapAt(PlayLine l) =>
        Tap(OnScreen(game.Camera.WorldToScreenPoint(new Vector3(l.Number(0), l.Number(1), 0)), $"world point ({F(l.Number(0))}, {F(l.Number(1))})"));

    void Drag(PlayLine l) => Drag(TapPoint(l.Word(0)), Reachable(Object(l.Word(2)), $"'{l.Word(2)}'"), l.NumberOr(3, 0.5f));

    void Pad(PlayLine l)
    {
        if (l.Values[0] is "stick")
        {
            Stick(new Vector2(l.Number(1), l.Number(2)), l.Number(3));
            return;
        }
        Press(PlayKeys.Pad(l.Word(0)) ?? throw new CommandFailed($"no gamepad button '{l.Word(0)}' ({string.Join(", ", PlayKeys.PadButtons)})"), l.Has(1) ? l.Number(1) : null);
    }

    // A key or button goes down for one frame, or for SECONDS, then up; then the game is given the frames
    // a focus press needs to land and be released, so the next line sees what the key did.
    void Press(string key, float? seconds) => Press([key], seconds);

    // a chord ("Shift+Tab") holds all its keys together
    void Press(string[] keys, float? seconds)
    {
        foreach (var k in keys) game.Input.SetKey(k, true);
        Frames(seconds is { } s ? Math.Max(1, FramesFor(s)) : 1);
        foreach (var k in keys) game.Input.SetKey(k, false);
        Frame();
        Settle();
    }

    void Stick(Vector2 at, float seconds)
    {
        game.Focus.Stick = at;
        Frames(Math.Max(1, FramesFor(seconds)));
        game.Focus.Stick = Vector2.Zero;
        Frame();
        Settle();
    }

    void Settle()
    {
        for (int i = 0; i < SettleFrames && game.Focus.Settling; i++) Frame();
    }

    const int SettleFrames = 240;

    void Press(Vector2 at)
    {
        pointerAt = at;
        pointerDown = true;
        game.Input.SetPointer(at, true);
        Frame();
    }

    void MoveTo(Vector2 at)
    {
        pointerAt = at;
        game.Input.SetPointer(at, true);
        Frame();
    }

    void Release(Vector2 at)
    {
        pointerAt = at;
        pointerDown = false;
        game.Input.SetPointer(at, false);
        Frame();
    }

    void Tap(Vector2 at)
    {
        Press(at);
        Release(at);
    }

    void Hold(Vector2 at, float seconds)
    {
        // the release comes SECONDS after the press: the press frame and the frames held after it
        int n = Math.Max(1, FramesFor(seconds));
        Press(at);
        for (int i = 1; i < n; i++) MoveTo(at);
        Release(at);
    }

    void Drag(Vector2 from, Vector2 to, float seconds)
    {
        int n = Math.Max(1, FramesFor(seconds));
        Press(from);
        for (int i = 1; i <= n; i++) MoveTo(Vector2.Lerp(from, to, i / (float)n));
        Release(to);
    }

    void Touch(PlayLine l)
    {
        int finger = l.Int(0);
        if ((string)l.Value(1) == "down")
        {
            game.Input.SetTouch(finger, TapPoint(l.Word(2)), true);
            Frame();
            return;
        }
        Vector2? at = null;
        foreach (var t in game.Input.Touches)
            if (t.fingerId == finger && t.phase is not (TouchPhase.Ended or TouchPhase.Canceled)) at = t.position;
        if (at is null) throw new CommandFailed($"finger {finger} is not down");
        game.Input.SetTouch(finger, at.Value, false);
        Frame();
    }

    void Select(string key)
    {
        var view = InventoryView() ?? throw new CommandFailed("no inventory bar in the game (nothing implements IInventoryView)");
        var item = CatalogItem(key);
        if (!view.Carried.Contains(item))
            throw new CommandFailed($"'{key}' is not in the bar (it holds {Keys(view.Carried)})");
        if (!view.IsOpen)
        {
            var button = view.OpenCloseButton ?? throw new CommandFailed("the bar is closed and has no open button");
            Tap(Reachable(button, "the bar's open button"));
            // a player waits for the bar to finish opening before tapping a slot
            Vector2? last = null;
            for (int i = 0; i < BarOpenFrames; i++)
            {
                if (view.IsOpen && view.SlotOf(item) is { } s)
                {
                    var p = ScreenPointOf(s);
                    if (last == p) break;
                    last = p;
                }
                Frame();
            }
            if (!view.IsOpen) throw new CommandFailed("the bar did not open when its button was tapped");
        }
        // the bar a pickup opened may still be sliding in: a player taps the slot once it stands still
        for (int i = 0; i < BarOpenFrames && !view.IsSettled; i++) Frame();
        var slot = view.SlotOf(item) ?? throw new CommandFailed($"the bar shows no slot for '{key}'");
        // a slot scrolled out of the strip's view is dragged back into it first
        if (ScrollView.ScrollIntoView(slot)) Frame();
        var at = Reachable(slot, $"the slot of '{key}'");
        // the bar may be hidden or covered; say so here rather than leave a later expectation puzzling
        var hit = game.Ui.HitTest(at);
        if (hit is null || !(Within(hit, slot) || Within(slot, hit)))
            throw new CommandFailed($"the slot of '{key}' does not take the tap ({(hit is null ? "nothing there takes taps" : $"'{hit.transform.Path}' is over it")})");
        Tap(at);
    }

    static bool Within(GameObject o, GameObject ancestor)
    {
        for (var t = o.transform; t is not null; t = t.Parent)
            if (t.gameObject == ancestor) return true;
        return false;
    }

    Item CatalogItem(string key) =>
        game.Catalog[key] ?? throw new CommandFailed($"no item '{key}' in the catalogue" + PlayScript.Suggest(key, game.Catalog.Items.Select(i => i.key)));

    static string Keys(IEnumerable<Item> items)
    {
        var s = string.Join(" ", items.Select(i => i.key));
        return s.Length == 0 ? "nothing" : s;
    }

    IInventoryView? InventoryView() => game.Objects.FindObjectOfType<IInventoryView>();

    // --- where things are on screen ----------------------------------------------------------------

    GameObject Object(string nameOrPath)
    {
        var o = game.Objects.FindIncludingInactive(nameOrPath);
        if (o is not null) return o;
        var last = nameOrPath.Contains('/') ? nameOrPath[(nameOrPath.LastIndexOf('/') + 1)..] : nameOrPath;
        var hint = PlayScript.Suggest(last, game.Objects.All.Where(x => !x.IsDestroyed).Select(x => x.name).Distinct());
        throw new CommandFailed($"no object '{nameOrPath}'{hint}");
    }

    Vector2 TapPoint(string nameOrPath)
    {
        var o = Object(nameOrPath);
        if (!o.activeInHierarchy) throw new CommandFailed($"'{nameOrPath}' is inactive: a player cannot reach it");
        return Reachable(o, $"'{nameOrPath}'");
    }

    /// <summary>Where a player touches <paramref name="o"/>: on screen, and not scrolled out of a scroll view's viewport.</summary>
    Vector2 Reachable(GameObject o, string what)
    {
        var p = ScreenPointOf(o);
        if (o.GetComponent<RectTransform>() is { } rt && o.GetComponentInParent<Canvas>() is not null)
        {
            var (min, size) = rt.CanvasRect;
            var shown = min + size / 2f + ScrollView.ShiftOf(o);
            for (var t = o.transform; t.Parent is not null; t = t.Parent)
            {
                if (t.Parent.gameObject.GetComponent<ScrollView>() is not { } sv || sv.content != t.gameObject) continue;
                if (sv.GetComponent<RectTransform>() is not { } view) continue;
                var (vmin, vsize) = view.CanvasRect;
                vmin += ScrollView.ShiftOf(sv.gameObject);
                if (shown.X < vmin.X || shown.Y < vmin.Y || shown.X > vmin.X + vsize.X || shown.Y > vmin.Y + vsize.Y)
                    throw new CommandFailed($"{what} is scrolled out of view of '{sv.gameObject.transform.Path}'");
            }
        }
        return OnScreen(p, what);
    }

    Vector2 OnScreen(Vector2 p, string what)
    {
        var s = game.ScreenSize;
        if (p.X < 0 || p.Y < 0 || p.X > s.X || p.Y > s.Y)
            throw new CommandFailed($"{what} is off screen at ({F(p.X)}, {F(p.Y)}) px of a {F(s.X)}x{F(s.Y)} screen");
        return p;
    }

    /// <summary>UI elements: their rect's centre through their canvas; world objects: their collider's centre, else their position.</summary>
    public Vector2 ScreenPointOf(GameObject o) => Tappables.ScreenPointOf(game, o);
}
