/*
 * Plays one script in a headless game and logs the store's activity to stdout, so that a parent
 * process can tell how far the saves had come when it killed this one. Run builds the play
 * options, replaces their OpenStore callback with one that wraps the opened store in a
 * LoggedStore, then creates the game and runs the script. LoggedStore passes each call on to the
 * inner store, writing "saving" before a save and "saved" when the inner store raises its Saved
 * event. A "saving" with no "saved" after it marks a save that was not confirmed.
 */
using System.Numerics;
using Portcullis.Desktop.Hosting;
using Portcullis.Platform;

namespace Portcullis.Durability;

/// <summary>
/// The process that gets killed: plays a script headless against a store file, as `portcullis play
/// --headless --store FILE` does, and prints every save the moment it returns. Script output goes to
/// stderr; stdout carries only the save log and the closing "done PASSED FAILED".
/// </summary>
public static class Child
{
    public static int Run(string script, string store, int seed, IReadOnlyList<string> content)
    {
        // The raw stream is used instead of Console.Out, so no text writer holds back lines that a
        // kill would lose.
        var stdout = Console.OpenStandardOutput();
        var args = new List<string> { "play", script, "--headless", "--store", store, "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture) };
        // Each folder gets its own switch: a and b become --content a --content b.
        foreach (var c in content) { args.Add("--content"); args.Add(c); }
        var launch = LaunchOptions.Parse(args);
        var play = GameSetup.PlayOptions(launch, launch.Folders(), new Vector2(1920, 1080));
        // Must be set before CreateGame, which receives these options. The two log lines around
        // Open let a kill during opening be told from one after it.
        play.OpenStore = path =>
        {
            SaveLog.Write(stdout, "opening");
            var opening = SqliteProgressStore.Open(path, play.FixedKeyTypes);
            SaveLog.Write(stdout, "opened " + opening.Outcome);
            return new LoggedStore(opening.Store, stdout);
        };

        var game = HeadlessHost.CreateGame(play, note => Console.Error.WriteLine("note: " + note));
        try
        {
            SaveLog.Write(stdout, "ready");
            var report = new PlayScriptRunner(game, Console.Error).Run(PlayScript.Load(script));
            // Written before the finally block disposes the store, so "done" does not mean that
            // the store is closed.
            SaveLog.Write(stdout, $"done {report.Passed} {report.Failed}");
            // A dash stands for an empty scene name, so the line has a second field in either
            // case.
            SaveLog.Write(stdout, "scene " + (game.Scenes.Current.Length == 0 ? "-" : game.Scenes.Current));
            return report.ExitCode;
        }
        finally
        {
            (game.Store as IDisposable)?.Dispose();
        }
    }
}

/// <summary>The store as the game sees it, telling the parent before each save and erase; "saved" comes from the store's own event.</summary>
sealed class LoggedStore : IProgressStore, IDisposable
{
    readonly IProgressStore inner;
    readonly Stream stdout;

    public LoggedStore(IProgressStore inner, Stream stdout)
    {
        this.inner = inner;
        this.stdout = stdout;
        // Subscribed before the game gets the wrapper, so this line is written ahead of any
        // handler the game adds. A save the disk refuses raises no event until the store catches
        // up, so its "saved" line can come late or not at all.
        inner.Saved += (key, value) => SaveLog.Write(stdout, SaveLog.Line("saved", key, value));
    }

    /// <summary>
    /// Handlers go straight to the inner store; the wrapper keeps no list of its own, so removing
    /// one works with the same delegate.
    /// </summary>
    public event Action<string>? ReadFault
    {
        add => inner.ReadFault += value;
        remove => inner.ReadFault -= value;
    }

    public void Checkpoint() => inner.Checkpoint();

    public event Action<string, object>? Saved
    {
        add => inner.Saved += value;
        remove => inner.Saved -= value;
    }

    /// <summary>
    /// Has to run before the inner save: if the process dies between the two, the log still names
    /// the value that may or may not be in the file.
    /// </summary>
    void Saving(string key, object value) => SaveLog.Write(stdout, SaveLog.Line("saving", key, value));

    public bool Has(string key) => inner.Has(key);
    public bool Has<T>(string key) => inner.Has<T>(key);
    public void Save(string key, bool value) { Saving(key, value); inner.Save(key, value); }
    public void Save(string key, float value) { Saving(key, value); inner.Save(key, value); }
    public void Save(string key, string value) { Saving(key, value); inner.Save(key, value); }
    /// <summary>
    /// The log gets an int[] copy, the form in which a snapshot returns lists, while the inner
    /// store gets the caller's list.
    /// </summary>
    public void Save(string key, IReadOnlyList<int> value) { Saving(key, value.ToArray()); inner.Save(key, value); }
    public void Save(string key, Quaternion value) { Saving(key, value); inner.Save(key, value); }
    public bool LoadBool(string key) => inner.LoadBool(key);
    public float LoadFloat(string key) => inner.LoadFloat(key);
    public string LoadString(string key) => inner.LoadString(key);
    public List<int> LoadIntList(string key) => inner.LoadIntList(key);
    public Quaternion LoadRotation(string key) => inner.LoadRotation(key);
    public bool Load(string key, bool fallback) => inner.Load(key, fallback);
    public float Load(string key, float fallback) => inner.Load(key, fallback);
    public string Load(string key, string fallback) => inner.Load(key, fallback);
    public List<int> Load(string key, IReadOnlyList<int> fallback) => inner.Load(key, fallback);
    public Quaternion Load(string key, Quaternion fallback) => inner.Load(key, fallback);

    /// <summary>
    /// Both lines are written here and not from an event, so "erased" says that the call returned,
    /// not that the disk took the erase.
    /// </summary>
    public void EraseAll()
    {
        SaveLog.Write(stdout, "erasing");
        inner.EraseAll();
        SaveLog.Write(stdout, "erased");
    }

    public IReadOnlyDictionary<string, object> Snapshot() => inner.Snapshot();

    /// <summary>
    /// The cast lets an inner store that is not disposable pass without error.
    /// </summary>
    public void Dispose() => (inner as IDisposable)?.Dispose();
}
