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
    /// <summary>
    /// Advances the game by one step of dt seconds. The runner reads StopRequested straight after
    /// this returns, and an exception thrown in here travels up to the run loop, which reports it
    /// against the current script line.
    /// </summary>
    void Frame(Game game, float dt);

    /// <summary>
    /// The path arrives exactly as the script wrote it; the runner neither resolves nor checks it.
    /// </summary>
    void Screenshot(Game game, string path);

    /// <summary>`screen W H`: the window host may resize its window instead.</summary>
    void Resize(Game game, Vector2 size) => game.ScreenSize = size;

    /// <summary>True once the run should end early (the window was closed).</summary>
    bool StopRequested => false;
}

/// <summary>The outcome of one run. Commands that could not run count among the failures.</summary>
public sealed class PlayReport
{
    /// <summary>
    /// Holds the printed FAIL lines of a run, or the parse errors when the script could not be
    /// read.
    /// </summary>
    readonly List<string> failures = new();

    /// <summary>
    /// A run with three good checks, one wrong value and one unknown object gives Passed 3, Failed
    /// 2 and CouldNotRun 1, because a command that could not run is counted in both failure totals.
    /// </summary>
    public int Passed { get; internal set; }
    public int Failed { get; internal set; }

    /// <summary>Commands that could not run (unknown object, exception in game code...), part of <see cref="Failed"/>.</summary>
    public int CouldNotRun { get; internal set; }

    /// <summary>The script could not be read, or the run was stopped before its end.</summary>
    public bool Aborted { get; internal set; }

    public IReadOnlyList<string> Failures => failures;

    /// <summary>Everything the run printed (filled by <see cref="PlayScriptRunner.RunText(Game, string, out PlayReport, IFrameDriver?)"/>).</summary>
    public string Output { get; internal set; } = "";

    /// <summary>
    /// Aborted has to be tested too: a window closed halfway can leave Failed at 0 although the
    /// later lines were not run.
    /// </summary>
    public bool Success => Failed == 0 && !Aborted;

    /// <summary>0 when everything passed, 1 otherwise (2 is kept for a script that cannot be read).</summary>
    public int ExitCode => Success ? 0 : 1;

    /// <summary>
    /// Only stores the text. The caller raises Failed itself, so the two must be changed together
    /// to keep the list and the count in step.
    /// </summary>
    internal void AddFailure(string line) => failures.Add(line);

    public override string ToString() => Output;
}

/// <summary>
/// Runs play scripts against a <see cref="Game"/>, as a player would: taps land where the object is seen
/// on screen and reach whatever the engine's hit test finds there. Every frame is 1/60 s. Expectations
/// print `ok` or `FAIL`; an error in one command is reported with its line and the run goes on.
/// </summary>
public sealed partial class PlayScriptRunner
{
    /// <summary>
    /// A fixed step, handed to the driver whatever the real time is, so a script covers the same
    /// game time headless and in the window.
    /// </summary>
    public const float FrameTime = 1f / 60f;

    /// <summary>Where `start` without a scene goes: the title screen.</summary>
    public const string TitleScene = "INICIO";

    /// <summary>
    /// Used for position and for scale. Like the other tolerances here, it is a default that a
    /// script line can replace with its optional last number, except in field and store checks,
    /// which have their own rule.
    /// </summary>
    const float PositionTolerance = 0.01f;
    const float AngleTolerance = 0.1f;
    const float ColorTolerance = 0.01f;
    const float ValueTolerance = 0.01f;
    /// <summary>
    /// Upper bound on the wait for the inventory bar: 180 frames of 1/60 s, or 3 seconds of game
    /// time.
    /// </summary>
    const int BarOpenFrames = 180;

    readonly Game game;
    readonly TextWriter output;
    readonly IFrameDriver driver;
    /// <summary>
    /// Replaced at the start of each Run, so one runner can play several scripts without adding
    /// their counts together.
    /// </summary>
    PlayReport report = new();
    /// <summary>
    /// Mirrors the last pointer state sent to the game. Recover reads it to learn whether an
    /// exception cut a press short, so code that calls SetPointer must keep this and pointerAt up
    /// to date.
    /// </summary>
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
        // The writer is read after the run has returned, so Output includes the closing totals. A
        // runner used directly leaves Output empty and writes to its own TextWriter instead.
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
            // Parsing happens before anything is executed, so a bad line anywhere leaves the game
            // untouched. Every parse error counts as a failure and as a command that could not
            // run: two errors print "0 passed, 2 failed".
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
            // The try sits inside the loop so that one broken command costs one line, not the run.
            // StopRun and CommandFailed are caught ahead of the general case, which would
            // otherwise report them as exceptions from game code.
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
                // The failure is recorded before Recover steps another frame, so the report keeps
                // the first exception even if that frame throws again.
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

    /// <summary>
    /// Goes through Fail, which raises Failed and stores the line, so callers must not count the
    /// failure a second time.
    /// </summary>
    void CouldNotRun(PlayLine line, string why)
    {
        report.CouldNotRun++;
        Fail(line, $"{line.Source}: {why}");
    }

    /// <summary>
    /// A false ok is an ordinary failure: the command ran and saw another value. When there is
    /// nothing to compare, such as a missing object, the callers throw CommandFailed instead, and
    /// the line is counted in CouldNotRun.
    /// </summary>
    void Check(PlayLine line, bool ok, string expected, string saw)
    {
        if (ok) Pass(line, saw);
        else Fail(line, $"expected {expected}, saw {saw}");
    }

    /// <summary>
    /// Reflection wraps an exception from a property getter in TargetInvocationException, which
    /// would hide the real cause, so the wrappers are peeled off first. The place named at the end
    /// is the method that threw, and it is left out when the runtime does not supply one.
    /// </summary>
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
        // With the pointer already up there is nothing to undo, and no extra frame is spent.
        if (!pointerDown) return true;
        // Cleared before the frame is stepped, so if that frame throws as well, the runner still
        // counts the pointer as up and the next command starts with a fresh press.
        pointerDown = false;
        game.Input.SetPointer(pointerAt, false);
        try { Frame(); }
        catch (StopRun) { return false; }
        catch (Exception) { /* already reported once; the next command shows whether the game goes on */ }
        return true;
    }

    /// <summary>
    /// Thrown by a command that cannot be carried out. Run turns its message into a FAIL line and
    /// carries on with the next line.
    /// </summary>
    sealed class CommandFailed(string message) : Exception(message);

    /// <summary>
    /// Leaves nested waits and gestures in one go when the host asks to stop. It is an ordinary
    /// Exception, so a catch-all placed around Frame must let it through first, as Recover does;
    /// otherwise the closed window goes unnoticed.
    /// </summary>
    sealed class StopRun : Exception;

    // --- commands -------------------------------------------------------------------------------------

    // every verb, its forms and what it does are one table (PlayVerbs.cs); the parser checks the same forms
    void Execute(PlayLine l)
    {
        if (!VerbsByName.TryGetValue(l.Verb, out var verb)) throw new CommandFailed($"no runner for '{l.Verb}'");
        verb.Run(this, l);
    }

    /// <summary>
    /// Game time passes for a script through this method alone. The stop request is read after the
    /// step, so the frame during which the window closed is still completed.
    /// </summary>
    void Frame()
    {
        driver.Frame(game, FrameTime);
        if (driver.StopRequested) throw new StopRun();
    }

    /// <summary>
    /// Zero or a negative count steps nothing, which makes a wait of 0 seconds a command without
    /// effect.
    /// </summary>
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

    /// <summary>
    /// An unknown scene is refused before loading, with a spelling hint when the source is a
    /// SceneLoader that can list its names. Errors during the load are turned into CommandFailed,
    /// so the line names the scene. No frame is stepped here; a script that needs the first frame
    /// must wait for it.
    /// </summary>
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

    /// <summary>
    /// The value arrives boxed, so the switch recovers its type to pick the matching Save overload.
    /// The stored type matters later: ExpectStore treats values of different types as unequal.
    /// </summary>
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
}
