using System.Globalization;
using System.Numerics;
using Portcullis.Platform;

namespace Portcullis.KeyScript;

using Game = Portcullis.Platform.Game;

/// <summary>
/// Turns a pointer play script into a keyboard-only or gamepad-only one while playing it: each pointer
/// line becomes the focus moves from where the focus is to the thing the line taps, found by a search over
/// the real focus rules, then the press. Every line it writes is also run at once, so the route is planned
/// from the game as it stands, and the written script replays exactly what was played.
/// </summary>
public sealed class KeyScriptMaker(Game game, KeyScriptMaker.Device device)
{
    public enum Device { Keyboard, Gamepad }

    const int MaxMoves = 80;

    static readonly (Vector2 dir, string key, string pad)[] Directions =
    [
        (new Vector2(0, -1), "Up", "Up"), (new Vector2(0, 1), "Down", "Down"),
        (new Vector2(-1, 0), "Left", "Left"), (new Vector2(1, 0), "Right", "Right"),
    ];

    readonly List<string> output = new();
    readonly Dictionary<int, GameObject> fingers = new();
    string where = "";

    public int Failures { get; private set; }

    /// <summary>Stop at the first line that fails, to see the game as it stands there.</summary>
    public bool StopAtFailure { get; init; }

    bool Pad => device == Device.Gamepad;

    public List<string> Translate(IReadOnlyList<string> source, string file, string outFile, string? until)
    {
        output.Clear();
        output.Add($"# Made by tools/keyscript from {file}: the same play with the {(Pad ? "gamepad" : "keyboard")} alone{(until is null ? "" : ", up to " + until)}.");
        output.Add($"# Do not edit by hand; remake it after a change to the rooms or the focus rules with:");
        output.Add($"#   dotnet run --project tools/keyscript -c Release -- content/{file} {outFile}{(Pad ? " --pad" : "")}{(until is null ? "" : " --until " + until)}");
        bool begun = false;
        for (int i = 0; i < source.Count; i++)
        {
            var raw = source[i];
            var text = raw.Trim();
            where = $"{file}:{i + 1}";
            // the source's own opening comment speaks of the source; the comments between its lines still hold
            if (text.Length == 0 || text.StartsWith('#')) { if (begun) output.Add(raw); continue; }
            begun = true;
            var line = PlayScript.Parse(raw, file).Lines[0];
            Translate(line);
            if (Failures > 0 && StopAtFailure) break;
            if (until is not null && line.Verb == "expect scene" && line.Word(0) == until) break;
        }
        return output;
    }

    void Translate(PlayLine l)
    {
        switch (l.Verb)
        {
            case "tap": Tap(l.Word(0)); break;
            case "hold":
                if (Reach(Target(l.Word(0)))) Emit($"{Press} {Seconds(PlayScriptRunner.FramesFor(l.Number(1)))}");
                break;
            case "drag": Drag(l.Word(0), l.Word(2)); break;
            case "select": Select(l.Word(0)); break;
            case "touch": Touch(l); break;
            case "tap-at": Fail($"{l.Source}: a point with nothing named cannot be focused"); break;
            case "expect message" when l.Tokens.Count == 1 && !l.Token(0).IsNone && Reworded(l.Token(0).Text) is { } own:
                Emit("expect message \"" + own.Replace("\\", "\\\\").Replace("\"", "\\\"").Replace("\n", "\\n") + "\"");
                break;
            default: Emit(l.Source.Trim()); break;
        }
    }

    string Press => Pad ? "pad A" : "key Enter";

    /// <summary>
    /// A hint worded for the mouse (a text field ending in "Raton") is shown to this player worded for the
    /// keys or the pad (the field's "Teclas" or "Mando" twin): the expected text is that one, or null.
    /// </summary>
    string? Reworded(string said)
    {
        string twin = Pad ? "Mando" : "Teclas";
        foreach (var o in game.Objects.All)
            foreach (var c in o.Components)
                foreach (var f in c.GetType().GetFields())
                {
                    if (f.FieldType != typeof(LocalizedText) || !f.Name.EndsWith("Raton", StringComparison.Ordinal)) continue;
                    if (f.GetValue(c) is not LocalizedText mouse || mouse.In(game.Language) != said) continue;
                    var other = c.GetType().GetField(f.Name[..^"Raton".Length] + twin)?.GetValue(c) as LocalizedText;
                    if (other?.In(game.Language) is { Length: > 0 } own) return own;
                }
        return null;
    }

    static string Seconds(int frames) => (frames / 60f).ToString("0.####", CultureInfo.InvariantCulture);

    // --- writing and playing a line ---------------------------------------------------------------------

    void Emit(string line)
    {
        output.Add(line);
        var sw = new StringWriter(CultureInfo.InvariantCulture);
        var report = new PlayScriptRunner(game, sw).RunText(line, where);
        if (!report.Success) Fail(sw.ToString().Trim());
    }

    void Fail(string why)
    {
        Failures++;
        Console.Error.WriteLine($"{where}: {why}");
    }

    // --- what a line reaches --------------------------------------------------------------------------

    /// <summary>What a press on <paramref name="name"/> reaches: the object itself when it can be focused, else what lies over its point.</summary>
    GameObject? Target(string name)
    {
        var o = game.Objects.FindIncludingInactive(name);
        if (o is null) { Fail($"no object '{name}'"); return null; }
        game.Focus.Refresh();
        if (Focusable(o)) return o;
        var p = Tappables.ScreenPointOf(game, o);
        if (game.Ui.HitTest(p) is { } ui && Focusable(ui)) return ui;
        var w = game.Camera.ScreenToWorldPoint(p);
        if (game.TopmostAt(new Vector2(w.X, w.Y)) is { } hit && Focusable(hit.gameObject)) return hit.gameObject;
        Fail($"'{name}' cannot be focused (nothing focusable at its point)");
        return null;
    }

    bool Focusable(GameObject o)
    {
        foreach (var t in game.Focus.Targets)
            if (t.Object == o) return true;
        return false;
    }

    // --- the lines --------------------------------------------------------------------------------------

    void Tap(string name)
    {
        var o = Target(name);
        if (o is null) return;
        if (Shortcut(o) is { } key) { Emit(key); return; }
        if (Reach(o)) Emit(Press);
    }

    /// <summary>The key line that taps <paramref name="o"/> wherever the focus is, or null.</summary>
    string? Shortcut(GameObject o)
    {
        game.Focus.Refresh();
        if (game.Focus.BackTarget() == o) return Pad ? "pad B" : "key Backspace";
        if (o.GetComponent<KeyShortcut>() is not { } ks) return null;
        foreach (var k in ks.keys)
        {
            bool isPad = k.StartsWith("Pad", StringComparison.Ordinal);
            if (isPad == Pad) return isPad ? "pad " + k[3..] : "key " + k;
        }
        return null;
    }

    void Drag(string name, string to)
    {
        var o = Target(name);
        if (o is null || !Reach(o)) return;
        if (!Tappables.IsDraggable(o)) { Fail($"'{name}' is not picked up by a press"); return; }
        var dest = game.Objects.FindIncludingInactive(to);
        if (dest is null) { Fail($"no object '{to}'"); return; }
        // the piece keeps its hold: it moves by what the source line moves its centre by, wherever it was picked up
        var from = Tappables.ScreenPointOf(game, o);
        var goal = Tappables.ScreenPointOf(game, dest);
        Emit(Press);
        float step = Focus.CarrySpeed * game.ScreenSize.Y * PlayScriptRunner.FrameTime;
        int fx = (int)MathF.Round((goal.X - from.X) / step), fy = (int)MathF.Round((goal.Y - from.Y) / step);
        if (Pad)
        {
            // the stick carries it along the straight line, as the finger would
            int n = Math.Max(Math.Abs(fx), Math.Abs(fy));
            if (n > 0) Emit($"pad stick {Num(fx / (float)n)} {Num(-fy / (float)n)} {Seconds(n)}");
        }
        else
        {
            if (fx != 0) Emit($"key {(fx > 0 ? "Right" : "Left")} {Seconds(Math.Abs(fx))}");
            if (fy != 0) Emit($"key {(fy > 0 ? "Down" : "Up")} {Seconds(Math.Abs(fy))}");
        }
        Emit(Press);
    }

    static string Num(float v) => v.ToString("0.####", CultureInfo.InvariantCulture);

    void Select(string key)
    {
        var view = game.Objects.FindObjectOfType<IInventoryView>();
        var item = game.Catalog[key];
        if (view is null || item is null) { Fail($"cannot select '{key}'"); return; }
        int at = -1;
        for (int i = 0; i < view.Carried.Count; i++)
            if (view.Carried[i] == item) at = i;
        if (at < 0) { Fail($"'{key}' is not in the bar"); return; }
        if (!Pad && at < 9) { Emit($"key {at + 1}"); return; }
        // step through the bar from the selection, the shorter way round
        int n = view.Carried.Count;
        int sel = -1;
        for (int i = 0; i < n; i++)
            if (view.Carried[i] == view.Selected) sel = i;
        int forward = sel < 0 ? at + 1 : ((at - sel) % n + n) % n;
        int back = sel < 0 ? n - at : ((sel - at) % n + n) % n;
        if (forward == 0) forward = n;
        string next = Pad ? "pad RB" : "key PgDn", previous = Pad ? "pad LB" : "key PgUp";
        for (int i = 0; i < Math.Min(forward, back); i++) Emit(forward <= back ? next : previous);
    }

    string Finger => Pad ? "pad RT" : "key F";

    void Touch(PlayLine l)
    {
        int id = l.Int(0);
        if ((string)l.Value(1) == "down")
        {
            var o = Target(l.Word(2));
            if (o is null || !Reach(o)) return;
            Emit(Finger);
            fingers[id] = o;
            return;
        }
        if (!fingers.Remove(id, out var on)) { Fail($"finger {id} is not down"); return; }
        if (Reach(on)) Emit(Finger);
    }

    // --- routes -------------------------------------------------------------------------------------------

    /// <summary>Moves the focus onto <paramref name="o"/>, one direction at a time, planning again after each.</summary>
    bool Reach(GameObject? o)
    {
        if (o is null) return false;
        for (int moves = 0; moves < MaxMoves; moves++)
        {
            game.Focus.Refresh();
            if (game.Focus.Current == o) return true;
            // the bar slid over the back strip on the way: the mouse's tap there is refused, and so is nothing here
            if (o.name == Focus.BackStrip && !Focusable(o) && game.Objects.FindObjectOfType<IInventoryView>() is { IsOpen: true })
            {
                output.Add($"# ({where}: the back strip is under the open bar, out of reach)");
                return false;
            }
            var first = FirstMove(o);
            // no arrow leads there from here: Tab walks every target, so it reaches what the arrows do not
            if (first is null && TabToward(o) is { } tab) { Emit(tab); continue; }
            if (first is null)
            {
                Fail($"no route from {game.Focus.Current?.transform.Path ?? "nothing"} to {o.transform.Path}");
                return false;
            }
            var (_, key, pad) = Directions[first.Value];
            Emit(Pad ? "pad " + pad : "key " + key);
        }
        Fail($"{o.transform.Path} not reached in {MaxMoves} moves");
        return false;
    }

    readonly List<int> order = new();

    /// <summary>Tab or Shift+Tab (the right stick), whichever reaches <paramref name="goal"/> in fewer steps.</summary>
    string? TabToward(GameObject goal)
    {
        var targets = game.Focus.Targets;
        FocusTargets.ReadingOrder(targets, order, game.ScreenSize.Y);
        int at = order.IndexOf(FocusTargets.IndexOf(targets, game.Focus.Current));
        int to = order.IndexOf(FocusTargets.IndexOf(targets, goal));
        if (at < 0 || to < 0) return null;
        int n = order.Count, forward = ((to - at) % n + n) % n, back = ((at - to) % n + n) % n;
        return forward <= back ? (Pad ? "pad RStickRight" : "key Tab") : (Pad ? "pad RStickLeft" : "key Shift+Tab");
    }

    // breadth-first over the targets, each linked to what each direction leads to from it under the real
    // rules: the opposite arrow walks back along the moves made, so a state is a target and the trail
    int? FirstMove(GameObject goal)
    {
        var targets = game.Focus.Targets;
        int start = FocusTargets.IndexOf(targets, game.Focus.Current), end = FocusTargets.IndexOf(targets, goal);
        if (start < 0 || end < 0) return null;
        var seen = new HashSet<(int at, GameObject? back, int dir)>();
        var queue = new Queue<(int at, List<FocusStep> trail, int first)>();
        queue.Enqueue((start, new List<FocusStep>(game.Focus.Trail), -1));
        seen.Add(Key(start, game.Focus.Trail));
        while (queue.Count > 0)
        {
            var (at, trail, first) = queue.Dequeue();
            if (at == end) return first;
            for (int d = 0; d < Directions.Length; d++)
            {
                if (Adjusts(targets[at].Object, Directions[d].dir)) continue;
                var after = new List<FocusStep>(trail);
                int next = FocusTargets.Step(targets, at, Directions[d].dir, after, game.ScreenSize.Y);
                if (next < 0 || !seen.Add(Key(next, after))) continue;
                queue.Enqueue((next, after, first < 0 ? d : first));
            }
        }
        return null;
    }

    static (int, GameObject?, int) Key(int at, List<FocusStep> trail) =>
        trail.Count == 0 ? (at, null, -1) : (at, trail[^1].From, Array.FindIndex(Directions, x => x.dir == trail[^1].Dir));

    // a focused slider takes left and right, an open drop-down list up and down, instead of moving on
    static bool Adjusts(GameObject o, Vector2 dir) =>
        (dir.Y == 0 && o.GetComponent<Slider>() is { enabled: true }) ||
        (dir.X == 0 && o.GetComponent<Dropdown>() is { enabled: true, IsExpanded: true });
}
