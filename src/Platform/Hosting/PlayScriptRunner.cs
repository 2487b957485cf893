using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;

namespace Portcullis.Platform;

/// <summary>
/// How a play script advances the game: headless it only steps; in the window it also draws, paces the
/// frames to real time and can take screenshots. One runner serves both hosts through this seam.
/// </summary>
public interface IFrameDriver
{
    void Frame(Game game, float dt);

    void Screenshot(Game game, string path);

    /// <summary>`screen W H`: the window host may resize its window instead.</summary>
    void Resize(Game game, Vector2 size) => game.ScreenSize = size;

    /// <summary>True once the run should end early (the window was closed).</summary>
    bool StopRequested => false;
}

/// <summary>The outcome of one run. Commands that could not run count among the failures.</summary>
public sealed class PlayReport
{
    readonly List<string> failures = new();

    public int Passed { get; internal set; }
    public int Failed { get; internal set; }

    /// <summary>Commands that could not run (unknown object, exception in game code...), part of <see cref="Failed"/>.</summary>
    public int CouldNotRun { get; internal set; }

    /// <summary>The script could not be read, or the run was stopped before its end.</summary>
    public bool Aborted { get; internal set; }

    public IReadOnlyList<string> Failures => failures;

    /// <summary>Everything the run printed (filled by <see cref="PlayScriptRunner.RunText(Game, string, out PlayReport, IFrameDriver?)"/>).</summary>
    public string Output { get; internal set; } = "";

    public bool Success => Failed == 0 && !Aborted;

    /// <summary>0 when everything passed, 1 otherwise (2 is kept for a script that cannot be read).</summary>
    public int ExitCode => Success ? 0 : 1;

    internal void AddFailure(string line) => failures.Add(line);

    public override string ToString() => Output;
}

/// <summary>
/// Runs play scripts against a <see cref="Game"/>, as a player would: taps land where the object is seen
/// on screen and reach whatever the engine's hit test finds there. Every frame is 1/60 s. Expectations
/// print `ok` or `FAIL`; an error in one command is reported with its line and the run goes on.
/// </summary>
public sealed class PlayScriptRunner
{
    public const float FrameTime = 1f / 60f;

    /// <summary>Where `start` without a scene goes: the title screen.</summary>
    public const string TitleScene = "INICIO";

    const float PositionTolerance = 0.01f;
    const float AngleTolerance = 0.1f;
    const float ColorTolerance = 0.01f;
    const float ValueTolerance = 0.01f;
    const int BarOpenFrames = 180;

    readonly Game game;
    readonly TextWriter output;
    readonly IFrameDriver driver;
    PlayReport report = new();
    bool pointerDown;
    Vector2 pointerAt;

    public PlayScriptRunner(Game game, TextWriter output, IFrameDriver? driver = null)
    {
        this.game = game;
        this.output = output;
        this.driver = driver ?? new HeadlessFrameDriver();
    }

    /// <summary>
    /// Runs <paramref name="text"/> against <paramref name="game"/> and returns whether everything passed;
    /// the report holds the printed lines, so a test can show them: <c>Assert.True(ok, report.Output)</c>.
    /// </summary>
    public static bool RunText(Game game, string text, out PlayReport report, IFrameDriver? driver = null)
    {
        var sw = new StringWriter(CultureInfo.InvariantCulture);
        report = new PlayScriptRunner(game, sw, driver).RunText(text);
        report.Output = sw.ToString();
        return report.Success;
    }

    /// <summary>Reads and runs a script text; a script that cannot be read runs nothing and fails.</summary>
    public PlayReport RunText(string text, string file = "inline.play")
    {
        PlayScript script;
        try
        {
            script = PlayScript.Parse(text, file);
        }
        catch (PlayScriptException e)
        {
            var r = new PlayReport { Aborted = true };
            foreach (var line in e.Errors)
            {
                output.WriteLine(line);
                r.AddFailure(line);
                r.Failed++;
                r.CouldNotRun++;
            }
            output.WriteLine($"0 passed, {r.Failed} failed");
            return r;
        }
        return Run(script);
    }

    public PlayReport Run(PlayScript script)
    {
        report = new PlayReport();
        foreach (var line in script.Lines)
        {
            try
            {
                Execute(line);
            }
            catch (StopRun)
            {
                Stopped(line);
                break;
            }
            catch (CommandFailed f)
            {
                CouldNotRun(line, f.Message);
            }
            catch (Exception e)
            {
                CouldNotRun(line, "game code threw " + Describe(e));
                if (!Recover()) { Stopped(line); break; }
            }
        }
        output.WriteLine($"{report.Passed} passed, {report.Failed} failed");
        output.Flush();
        return report;
    }

    // --- reporting ------------------------------------------------------------------------------------

    void Pass(PlayLine line, string saw)
    {
        report.Passed++;
        output.WriteLine($"ok {line.Where}: {line.Source} (saw {saw})");
    }

    void Fail(PlayLine line, string text)
    {
        var msg = $"FAIL {line.Where}: {text}";
        report.Failed++;
        report.AddFailure(msg);
        output.WriteLine(msg);
    }

    void CouldNotRun(PlayLine line, string why)
    {
        report.CouldNotRun++;
        Fail(line, $"{line.Source}: {why}");
    }

    void Check(PlayLine line, bool ok, string expected, string saw)
    {
        if (ok) Pass(line, saw);
        else Fail(line, $"expected {expected}, saw {saw}");
    }

    static string Describe(Exception e)
    {
        while (e is TargetInvocationException { InnerException: { } inner }) e = inner;
        var site = e.TargetSite;
        var where = site?.DeclaringType is { } t ? $" (in {t.Name}.{site.Name})" : "";
        return $"{e.GetType().Name}: {e.Message}{where}";
    }

    void Stopped(PlayLine line)
    {
        report.Aborted = true;
        output.WriteLine($"stopped at {line.Where}: the window was closed");
    }

    // After game code threw mid-press, lift the pointer so the next command starts from rest.
    // False when the host asked to stop meanwhile.
    bool Recover()
    {
        if (!pointerDown) return true;
        pointerDown = false;
        game.Input.SetPointer(pointerAt, false);
        try { Frame(); }
        catch (StopRun) { return false; }
        catch (Exception) { /* already reported once; the next command shows whether the game goes on */ }
        return true;
    }

    sealed class CommandFailed(string message) : Exception(message);

    sealed class StopRun : Exception;

    // --- commands -------------------------------------------------------------------------------------

    void Execute(PlayLine l)
    {
        switch (l.Verb)
        {
            case "start": Start(l.Has(0) ? l.Word(0) : TitleScene); break;
            case "reset": Reset(); break;
            case "language": game.Device.SystemLanguage = l.Word(0); break;
            case "set-language": game.Language = l.Word(0); break;
            case "store-set": StoreSet(l.Word(0), l.Value(1)); break;
            case "screen": driver.Resize(game, new Vector2(l.Int(0), l.Int(1))); break;
            case "seed": game.Random.Reseed(l.Int(0)); break;
            case "device":
                game.Device.Mouse = l.Word(0) switch
                {
                    "mouse" => true,
                    "touch" => false,
                    var other => throw new CommandFailed($"device '{other}': mouse or touch"),
                };
                break;
            case "tap": Tap(TapPoint(l.Word(0))); break;
            case "tap-at": Tap(OnScreen(game.Camera.WorldToScreenPoint(new Vector3(l.Number(0), l.Number(1), 0)), $"world point ({F(l.Number(0))}, {F(l.Number(1))})")); break;
            case "hold": Hold(TapPoint(l.Word(0)), l.Number(1)); break;
            case "drag": Drag(TapPoint(l.Word(0)), Reachable(Object(l.Word(2)), $"'{l.Word(2)}'"), l.NumberOr(3, 0.5f)); break;
            case "touch": Touch(l); break;
            case "key": Press(PlayKeys.Key(l.Word(0)), l.Has(1) ? l.Number(1) : null); break;
            case "pad" when l.Values[0] is "stick": Stick(new Vector2(l.Number(1), l.Number(2)), l.Number(3)); break;
            case "pad": Press(PlayKeys.Pad(l.Word(0)) ?? throw new CommandFailed($"no gamepad button '{l.Word(0)}' ({string.Join(", ", PlayKeys.PadButtons)})"), l.Has(1) ? l.Number(1) : null); break;
            case "select": Select(l.Word(0)); break;
            case "wait": Frames(FramesFor(l.Number(0))); break;
            case "frames": Frames(l.Int(0)); break;
            case "screenshot": driver.Screenshot(game, l.Word(0)); break;
            default:
                if (l.Verb.StartsWith("expect ", StringComparison.Ordinal)) Expect(l);
                else throw new CommandFailed($"no runner for '{l.Verb}'");
                break;
        }
    }

    void Frame()
    {
        driver.Frame(game, FrameTime);
        if (driver.StopRequested) throw new StopRun();
    }

    void Frames(int n)
    {
        for (int i = 0; i < n; i++) Frame();
    }

    /// <summary>
    /// Whole frames of 1/60 s for a duration, to the nearest frame (0.5 s is 30 frames); like a wait in
    /// a sequence, a positive duration shorter than a frame lasts one frame.
    /// </summary>
    public static int FramesFor(float seconds) =>
        seconds <= 0 ? 0 : Math.Max(1, (int)Math.Round(seconds / FrameTime, MidpointRounding.AwayFromZero));

    void Start(string scene)
    {
        // at once, as a finished fade would: kept-alive objects stay, the store is kept
        game.Fade.Cancel();
        if (!game.Scenes.Exists(scene))
        {
            var hint = game.Scenes.Source is SceneLoader loader ? PlayScript.Suggest(scene, loader.Library.SceneNames()) : "";
            throw new CommandFailed($"no scene '{scene}'{hint}");
        }
        try
        {
            game.Scenes.LoadNow(scene);
        }
        catch (Exception e)
        {
            // a broken scene file names its own file and line; a hook that threw is named by Describe
            throw new CommandFailed($"loading '{scene}' failed: {Describe(e)}");
        }
    }

    void Reset()
    {
        // a new installation: no saved progress, an empty bar, nothing kept from an earlier scene
        InventoryView()?.Clear();
        game.Store.EraseAll();
        foreach (var o in game.Objects.All.ToArray())
            if (o.KeptAlive && !o.IsDestroyed && o.transform.Parent is null) game.Objects.Destroy(o);
        game.Objects.Compact();
        game.ResetRunState();
        game.Fade.Cancel();
        game.Frost.Intensity = 0;
        game.Audio.GlobalVolume = 1f;
    }

    void StoreSet(string key, object value)
    {
        switch (value)
        {
            case bool b: game.Store.Save(key, b); break;
            case float f: game.Store.Save(key, f); break;
            case string s: game.Store.Save(key, s); break;
            case int[] list: game.Store.Save(key, list); break;
            default: throw new CommandFailed($"cannot store {value}");
        }
    }

    // A key or button goes down for one frame, or for SECONDS, then up; then the game is given the frames
    // a focus press needs to land and be released, so the next line sees what the key did.
    void Press(string key, float? seconds)
    {
        game.Input.SetKey(key, true);
        Frames(seconds is { } s ? Math.Max(1, FramesFor(s)) : 1);
        game.Input.SetKey(key, false);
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

    // --- expectations ---------------------------------------------------------------------------------

    void Expect(PlayLine l)
    {
        switch (l.Verb)
        {
            case "expect scene":
            {
                var now = game.Scenes.Current;
                Check(l, now == l.Word(0), $"scene {l.Word(0)}", now.Length == 0 ? "no scene" : now);
                break;
            }
            case "expect store": ExpectStore(l, l.Word(0), l.Value(1)); break;
            case "expect missing":
            {
                var key = l.Word(0);
                var snap = game.Store.Snapshot();
                Check(l, !snap.ContainsKey(key), $"no key {key}", snap.TryGetValue(key, out var v) ? $"{key} = {Format(v)}" : $"no key {key}");
                break;
            }
            case "expect active":
            {
                var o = Object(l.Word(0));
                var saw = o.activeInHierarchy;
                var detail = saw == o.activeSelf ? "" : " (its own flag is true, a parent is inactive)";
                Check(l, saw == l.Bool(1), $"{l.Word(0)} active {B(l.Bool(1))}", B(saw) + detail);
                break;
            }
            case "expect collider":
            {
                var o = Object(l.Word(0));
                var colliders = o.GetComponents<Collider>();
                if (colliders.Count == 0) throw new CommandFailed($"'{l.Word(0)}' has no collider");
                var saw = colliders.Any(c => c.enabled);
                Check(l, saw == l.Bool(1), $"{l.Word(0)} collider enabled {B(l.Bool(1))}", B(saw));
                break;
            }
            case "expect renderer":
            {
                var o = Object(l.Word(0));
                bool saw;
                if (o.GetComponent<SpriteRenderer>() is { } sr) saw = sr.enabled;
                else if (o.GetComponent<Image>() is { } img) saw = img.enabled;
                else throw new CommandFailed($"'{l.Word(0)}' has no sprite renderer or image");
                Check(l, saw == l.Bool(1), $"{l.Word(0)} renderer enabled {B(l.Bool(1))}", B(saw));
                break;
            }
            case "expect sprite":
            {
                var o = Object(l.Word(0));
                Sprite? sprite;
                if (o.GetComponent<SpriteRenderer>() is { } sr) sprite = sr.sprite;
                else if (o.GetComponent<Image>() is { } img) sprite = img.sprite;
                else throw new CommandFailed($"'{l.Word(0)}' has no sprite renderer or image");
                var want = l.Token(1);
                bool ok = want.IsNone ? sprite is null : sprite is not null && SamePath(sprite.ImagePath, want.Text);
                Check(l, ok, $"{l.Word(0)} showing {want.Text}", sprite?.ImagePath ?? "no sprite");
                break;
            }
            case "expect message":
            {
                var view = game.Objects.FindObjectOfType<IMessageView>();
                var want = l.Token(0);
                var shown = view?.ShownText;
                if (want.IsNone)
                    Check(l, shown is null, "no message", Quote(shown));
                else if (view is null)
                    throw new CommandFailed("no notification panel in the game (nothing implements IMessageView)");
                else
                    Check(l, shown == want.Text, $"message {Quote(want.Text)}", shown is null ? "no message" : Quote(shown));
                break;
            }
            case "expect inventory":
            {
                var view = InventoryView() ?? throw new CommandFailed("no inventory bar in the game (nothing implements IInventoryView)");
                var want = l.Tokens.Select(t => t.Text).ToList();
                foreach (var k in want) CatalogItem(k);
                var saw = view.Carried.Select(i => i.key).ToList();
                Check(l, want.SequenceEqual(saw), $"inventory [{string.Join(", ", want)}]", $"[{string.Join(", ", saw)}]");
                break;
            }
            case "expect selected":
            {
                var view = InventoryView() ?? throw new CommandFailed("no inventory bar in the game (nothing implements IInventoryView)");
                var want = l.Token(0);
                if (!want.IsNone) CatalogItem(want.Text);
                var saw = view.Selected?.key;
                Check(l, want.IsNone ? saw is null : saw == want.Text, $"selected {(want.IsNone ? "none" : want.Text)}", saw ?? "none");
                break;
            }
            case "expect position":
            {
                var o = Object(l.Word(0));
                var p = o.transform.Position;
                float tol = l.NumberOr(3, PositionTolerance);
                bool ok = Near(p.X, l.Number(1), tol) && Near(p.Y, l.Number(2), tol);
                Check(l, ok, $"{l.Word(0)} at ({F(l.Number(1))}, {F(l.Number(2))}) ±{F(tol)}", $"({F(p.X)}, {F(p.Y)})");
                break;
            }
            case "expect rotation":
            {
                var o = Object(l.Word(0));
                var z = o.transform.EulerAngles.Z;
                float tol = l.NumberOr(2, AngleTolerance);
                bool ok = MathF.Abs(Angles.DeltaAngle(z, l.Number(1))) <= tol;
                Check(l, ok, $"{l.Word(0)} turned {F(l.Number(1))}° ±{F(tol)}", $"{F(z)}°");
                break;
            }
            case "expect scale":
            {
                var o = Object(l.Word(0));
                var s = o.transform.LocalScale;
                float tol = l.NumberOr(3, PositionTolerance);
                bool ok = Near(s.X, l.Number(1), tol) && Near(s.Y, l.Number(2), tol);
                Check(l, ok, $"{l.Word(0)} scaled ({F(l.Number(1))}, {F(l.Number(2))}) ±{F(tol)}", $"({F(s.X)}, {F(s.Y)})");
                break;
            }
            case "expect color":
            {
                var o = Object(l.Word(0));
                Color c;
                if (o.GetComponent<SpriteRenderer>() is { } sr) c = sr.FinalColor;
                else if (o.GetComponent<Graphic>() is { } g) c = g.color;
                else throw new CommandFailed($"'{l.Word(0)}' has no sprite renderer or UI graphic");
                var want = new Color(l.Number(1), l.Number(2), l.Number(3), l.Number(4));
                float tol = l.NumberOr(5, ColorTolerance);
                bool ok = Near(c.R, want.R, tol) && Near(c.G, want.G, tol) && Near(c.B, want.B, tol) && Near(c.A, want.A, tol);
                Check(l, ok, $"{l.Word(0)} coloured {want} ±{F(tol)}", c.ToString());
                break;
            }
            case "expect playing": ExpectPlaying(l); break;
            case "expect field": ExpectField(l); break;
            case "expect language":
                Check(l, game.Language == l.Word(0), $"language {l.Word(0)}", game.Language);
                break;
            case "expect camera-size":
            {
                var size = game.Camera.orthographicSize;
                float tol = l.NumberOr(1, ValueTolerance);
                Check(l, Near(size, l.Number(0), tol), $"camera size {F(l.Number(0))} ±{F(tol)}", F(size));
                break;
            }
            case "expect frost":
            {
                var v = game.Frost.Intensity;
                float tol = l.NumberOr(1, ValueTolerance);
                Check(l, Near(v, l.Number(0), tol), $"frost {F(l.Number(0))} ±{F(tol)}", F(v));
                break;
            }
            default: throw new CommandFailed($"no runner for '{l.Verb}'");
        }
    }

    void ExpectStore(PlayLine l, string key, object want)
    {
        var snap = game.Store.Snapshot();
        var expected = $"{key} = {Format(want)}";
        if (!snap.TryGetValue(key, out var saw))
        {
            Fail(l, $"expected {expected}, saw no key {key}");
            return;
        }
        bool ok = (want, saw) switch
        {
            (bool a, bool b) => a == b,
            (float a, float b) => Near(b, a, 1e-4f * MathF.Max(1, MathF.Abs(a))),
            (string a, string b) => a == b,
            (int[] a, IEnumerable<int> b) => a.SequenceEqual(b),
            _ => false,
        };
        Check(l, ok, expected, $"{Format(saw)} ({TypeName(saw)})");
    }

    static string TypeName(object v) => v switch
    {
        bool => "bool",
        float => "number",
        string => "string",
        IEnumerable<int> => "list",
        Quaternion => "rotation",
        _ => v.GetType().Name,
    };

    void ExpectPlaying(PlayLine l)
    {
        var o = Object(l.Word(0));
        var sources = o.GetComponents<AudioSource>();
        if (sources.Count == 0) throw new CommandFailed($"'{l.Word(0)}' has no audio source");
        var clip = l.Has(1) ? l.Word(1) : null;
        bool ok = clip is null ? sources.Any(s => s.IsAudible) : sources.Any(s => s.IsPlayingClip(clip));
        var now = sources.SelectMany(s => (s.isPlaying && s.clip is not null ? new[] { s.clip.name } : []).Concat(s.OneShots.Select(x => x.Clip.name))).ToList();
        var saw = now.Count == 0 ? "nothing playing" : "playing " + string.Join(", ", now);
        var lastStarted = sources.SelectMany(s => s.History).LastOrDefault();
        if (now.Count == 0 && lastStarted is not null) saw += $" (last started: {lastStarted})";
        Check(l, ok, clip is null ? $"{l.Word(0)} playing" : $"{l.Word(0)} playing {clip}", saw);
    }

    void ExpectField(PlayLine l)
    {
        var o = Object(l.Word(0));
        var parts = l.Word(1).Split('.');
        var typeName = parts[0];
        object? current = o.Components.FirstOrDefault(c => c.GetType().Name == typeName);
        if (current is null)
        {
            var names = o.Components.Select(c => c.GetType().Name).ToList();
            throw new CommandFailed($"'{l.Word(0)}' has no component {typeName}{PlayScript.Suggest(typeName, names)} (it has {(names.Count == 0 ? "none" : string.Join(", ", names))})");
        }
        Type type = current.GetType();
        for (int i = 1; i < parts.Length; i++)
        {
            if (current is null) throw new CommandFailed($"{string.Join('.', parts[..i])} is none");
            var t = current.GetType();
            const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static;
            if (t.GetField(parts[i], flags) is { } f) { current = f.GetValue(current); type = f.FieldType; }
            else if (t.GetProperty(parts[i], flags) is { GetMethod: not null } p && p.GetIndexParameters().Length == 0) { current = p.GetValue(current); type = p.PropertyType; }
            // a text's scene key (mensajeES, TextoEspanol) reads that language's variant
            else if (ComponentTypes.TextKeys(t).TryGetValue(parts[i], out var text)) { current = (text.Field.GetValue(current) as LocalizedText)?[text.Language.Code]; type = typeof(string); }
            else
            {
                var members = t.GetFields(flags).Select(x => x.Name).Concat(t.GetProperties(flags).Select(x => x.Name));
                throw new CommandFailed($"{t.Name} has no public field or property '{parts[i]}'{PlayScript.Suggest(parts[i], members)}");
            }
        }
        var want = l.Token(2);
        Check(l, Matches(current, want), $"{l.Word(0)} {l.Word(1)} = {want}", Format(current));
    }

    /// <summary>Compares a value read from the game with a script token, by the value's own type.</summary>
    static bool Matches(object? actual, PlayToken want)
    {
        if (actual is GameObject { IsDestroyed: true } || actual is Component { IsRemoved: true }) actual = null;
        if (want.IsNone) return actual is null;
        if (actual is null) return false;
        var text = want.Text;
        switch (actual)
        {
            case bool b:
                return !want.Quoted && bool.TryParse(text, out var wb) && wb == b;
            case float or double or decimal:
            {
                var a = System.Convert.ToDouble(actual, CultureInfo.InvariantCulture);
                return !want.Quoted && double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var w)
                    && Math.Abs(a - w) <= 1e-4 * Math.Max(1, Math.Abs(w));
            }
            case sbyte or byte or short or ushort or int or uint or long or ulong:
            {
                var a = System.Convert.ToDouble(actual, CultureInfo.InvariantCulture);
                return !want.Quoted && double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var w) && a == w;
            }
            case string s:
                return s == text;
            case Enum e:
                return e.ToString() == text || (long.TryParse(text, CultureInfo.InvariantCulture, out var n) && System.Convert.ToInt64(e, CultureInfo.InvariantCulture) == n);
            case Vector2 v:
                return Floats(want, 2, 2) is { } f2 && Near(v.X, f2[0]) && Near(v.Y, f2[1]);
            case Vector3 v:
                return Floats(want, 2, 3) is { } f3 && Near(v.X, f3[0]) && Near(v.Y, f3[1]) && (f3.Length < 3 || Near(v.Z, f3[2]));
            case Color c:
                return Floats(want, 3, 4) is { } fc && Near(c.R, fc[0]) && Near(c.G, fc[1]) && Near(c.B, fc[2]) && Near(c.A, fc.Length > 3 ? fc[3] : 1f);
            case GameObject g:
                return text == g.name || text == g.transform.Path;
            case Component c:
                return text == c.gameObject.name || text == c.gameObject.transform.Path;
            case Item i:
                return text == i.key;
            case Sprite sp:
                return SamePath(sp.ImagePath, text);
            case AudioClip clip:
                return text == clip.name;
            case IEnumerable list:
            {
                if (!want.IsList) return false;
                var items = want.ListItems();
                var values = list.Cast<object?>().ToList();
                if (items.Count != values.Count) return false;
                for (int k = 0; k < items.Count; k++)
                    if (!Matches(values[k], items[k])) return false;
                return true;
            }
            default:
                return actual.ToString() == text;
        }
    }

    static float[]? Floats(PlayToken t, int min, int max)
    {
        if (!t.IsList) return null;
        var items = t.ListItems();
        if (items.Count < min || items.Count > max) return null;
        var result = new float[items.Count];
        for (int i = 0; i < items.Count; i++)
            if (!PlayScript.TryNumber(items[i].Text, out result[i])) return null;
        return result;
    }

    static bool SamePath(string actual, string want)
    {
        actual = actual.Replace('\\', '/');
        want = want.Replace('\\', '/');
        if (actual == want) return true;
        // an image named without its extension matches whatever format it has
        return Path.GetExtension(want).Length == 0 && Path.ChangeExtension(actual, null) == want;
    }

    // --- formatting -----------------------------------------------------------------------------------

    static bool Near(float a, float b, float tol = 1e-4f) => MathF.Abs(a - b) <= tol;

    static string F(float x) => (x == 0 ? 0 : x).ToString("0.####", CultureInfo.InvariantCulture);

    static string B(bool b) => b ? "true" : "false";

    static string Quote(string? s) => s is null ? "no message" : "\"" + s + "\"";

    internal static string Format(object? v) => v switch
    {
        null => "none",
        bool b => B(b),
        float f => F(f),
        double d => F((float)d),
        string s => "\"" + s + "\"",
        Vector2 p => $"[{F(p.X)}, {F(p.Y)}]",
        Vector3 p => $"[{F(p.X)}, {F(p.Y)}, {F(p.Z)}]",
        Quaternion q => $"rotation z {F(Angles.FromQuaternion(q).Z)}°",
        Color c => $"[{F(c.R)}, {F(c.G)}, {F(c.B)}, {F(c.A)}]",
        GameObject { IsDestroyed: true } => "none (destroyed)",
        GameObject g => g.transform.Path,
        Component { IsRemoved: true } => "none (destroyed)",
        Component c => $"{c.GetType().Name} of {c.gameObject.transform.Path}",
        Item i => i.key,
        Sprite s => s.ImagePath,
        AudioClip a => a.name,
        IEnumerable e => "[" + string.Join(", ", e.Cast<object?>().Select(Format)) + "]",
        IFormattable x => x.ToString(null, CultureInfo.InvariantCulture),
        _ => v.ToString() ?? "",
    };
}
