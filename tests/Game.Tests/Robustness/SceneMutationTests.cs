using System.Text;
using Portcullis.Platform;
using Xunit.Abstractions;

namespace Portcullis.Game.Tests.Robustness;

/// <summary>
/// Damaged copies of the game's real scene and template files: every load either builds the scene or
/// stops with a ContentException that names a file and a line; nothing else escapes, nothing hangs, and
/// the content check runs through all of them. Seeded: PORTCULLIS_SEED=N replays a run,
/// PORTCULLIS_ROBUSTNESS=N multiplies the mutations per file.
/// </summary>
public sealed class SceneMutationTests(ITestOutputHelper output)
{
    const string Host = "MUTHOST";
    static readonly TimeSpan Generous = TimeSpan.FromSeconds(30);

    static List<string> FileList()
    {
        var list = RealContent.Files().ToList();
        if (File.Exists(Path.Combine(RealContent.Folder, "items.yaml"))) list.Add("items.yaml");
        return list;
    }

    public static TheoryData<string> Files()
    {
        var data = new TheoryData<string>();
        foreach (var f in FileList()) data.Add(f);
        return data;
    }

    /// <summary>The scene to load for a file: the scene itself, or a host scene that includes the template.</summary>
    static (string scene, MemoryContentRoot root) Staged(string file, byte[] bytes)
    {
        var root = new MemoryContentRoot { Name = "mutated" }.Add(file, bytes);
        if (file.StartsWith("scenes/", StringComparison.Ordinal)) return (Path.GetFileNameWithoutExtension(file), root);
        root.Add($"scenes/{Host}.yaml", HostScene(file));
        return (Host, root);
    }

    static string HostScene(string file) => file.StartsWith("templates/", StringComparison.Ordinal)
        ? $"scene: {Host}\ninclude: [{Path.GetFileNameWithoutExtension(file)}]\nobjects: []\n"
        : $"scene: {Host}\nobjects: []\n";

    /// <summary>Records what the loader itself threw, as apart from game code run after the build.</summary>
    sealed class Watched(ISceneSource inner) : ISceneSource
    {
        public Exception? Thrown;
        public bool Exists(string sceneName) => inner.Exists(sceneName);

        public IReadOnlyList<GameObject> Build(Platform.Game game, string sceneName)
        {
            try { return inner.Build(game, sceneName); }
            catch (Exception e) { Thrown = e; throw; }
        }
    }

    /// <summary>
    /// Whether the copy built, and what broke the loader's contract (null when it kept it). A copy that
    /// builds but leaves out wiring a component relies on makes the room's own code fail at its start: the
    /// loader cannot know that, the window shows it on its message screen; it is noted, not failed.
    /// </summary>
    static (bool built, string? why) Load(string file, byte[] bytes) => Load(file, bytes, out _);

    static (bool built, string? why) Load(string file, byte[] bytes, out string? roomCode)
    {
        string? fromRoom = null;
        var result = LoadOnce(file, bytes, note => fromRoom = note);
        roomCode = fromRoom;
        return result;
    }

    static (bool built, string? why) LoadOnce(string file, byte[] bytes, Action<string> roomCode)
    {
        var (scene, root) = Staged(file, bytes);
        var loader = new SceneLoader(new ContentLibrary(root, RealContent.Root), GameAssembly.Value);
        var task = Task.Run<(bool, string?)>(() =>
        {
            Platform.Game game;
            try { game = loader.CreateGame(); } // reads the catalogue
            catch (ContentException e) { return (false, Named(e)); }
            catch (Exception e) { return (false, $"the catalogue loader threw {e.GetType().Name}: {e.Message}"); }
            if (file == "items.yaml") return (true, null);
            var watched = new Watched(loader);
            game.Scenes.Source = watched;
            try
            {
                game.Scenes.LoadNow(scene);
                return (true, null);
            }
            catch (ContentException e)
            {
                return (false, Named(e));
            }
            catch (Exception e) when (watched.Thrown == e)
            {
                return (false, $"the loader threw {e.GetType().Name}: {e.Message}");
            }
            catch (Exception e)
            {
                // the build passed and game code of the room then failed on the damaged values
                var site = e.TargetSite?.DeclaringType is { } t ? $" in {t.Name}.{e.TargetSite.Name}" : "";
                roomCode($"{e.GetType().Name}{site}: {e.Message}");
                return (true, null);
            }
        });
        if (!task.Wait(Generous)) return (false, $"no answer after {Generous.TotalSeconds} s");
        return task.Result;
    }

    /// <summary>Null when every error names a file and a line (a file too large to read is named without one).</summary>
    static string? Named(ContentException e)
    {
        var bad = e.Errors.FirstOrDefault(err => err.File.Length == 0 || (err.Line <= 0 && !err.Message.Contains("larger than", StringComparison.Ordinal)));
        return bad is null && e.Errors.Count > 0 ? null : $"content error without file and line: {bad?.ToString() ?? "(no errors listed)"}";
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void A_damaged_content_file_loads_or_names_its_file_and_line(string file)
    {
        var original = File.ReadAllBytes(Path.Combine(RealContent.Folder, file));
        var shipped = Load(file, original);
        Assert.True(shipped.built, $"{file} as shipped does not load: {shipped.why}");

        int seed = RealContent.Seed(file.Length * 7919);
        var rnd = new Random(seed);
        var failures = new List<string>();
        int built = 0, refused = 0;
        var all = Mutations.Of(Encoding.UTF8.GetString(original), rnd, RealContent.LongFactor).ToList();
        // the bounded form takes a seeded handful of each file's damaged copies; the long form all of them
        var chosen = RealContent.LongFactor > 1 ? all : all.OrderBy(_ => rnd.Next()).Take(6).ToList();
        foreach (var m in chosen)
        {
            var (ok, why) = Load(file, m.Bytes, out var roomCode);
            if (why is not null) failures.Add($"{file}, {m.What}: {why}");
            else if (ok) built++;
            else refused++;
            if (roomCode is not null) output.WriteLine($"  {m.What}: built, then the room's own code failed at its start: {roomCode}");
        }
        output.WriteLine($"{file}: {built} damaged copies built, {refused} refused with file and line, seed {seed}");
        Assert.True(failures.Count == 0, $"PORTCULLIS_SEED={seed}\n" + string.Join("\n", failures));
    }

    /// <summary>
    /// One content folder holding a damaged copy of every file at once, checked as `portcullis check`
    /// checks: it answers, and names every copy the loader refuses.
    /// </summary>
    [Fact]
    public void The_content_check_runs_through_a_folder_of_damaged_copies()
    {
        int seed = RealContent.Seed(104729);
        var rnd = new Random(seed);
        var files = FileList();
        var failures = new List<string>();
        for (int round = 0; round < 2 * RealContent.LongFactor; round++)
        {
            var dir = Path.Combine(Path.GetTempPath(), "portcullis-mutated-" + Guid.NewGuid().ToString("N"));
            try
            {
                Directory.CreateDirectory(Path.Combine(dir, "scenes"));
                Directory.CreateDirectory(Path.Combine(dir, "templates"));
                var refused = new List<(string file, string what)>();
                var what = new List<string>();
                foreach (var file in files)
                {
                    var original = File.ReadAllBytes(Path.Combine(RealContent.Folder, file));
                    var all = Mutations.Of(Encoding.UTF8.GetString(original), rnd, 1).ToList();
                    var m = all[rnd.Next(all.Count)];
                    File.WriteAllBytes(Path.Combine(dir, file), m.Bytes);
                    what.Add($"{file}: {m.What}");
                    var (ok, why) = Load(file, m.Bytes);
                    if (why is not null) failures.Add($"{file}, {m.What}: {why}");
                    else if (!ok && file != "items.yaml") refused.Add((file: file, what: m.What));
                }
                var text = new StringWriter();
                if (Check(dir, text) is { } broke) { failures.Add($"round {round}: {broke}\n  " + string.Join("\n  ", what)); continue; }
                foreach (var (file, m) in refused)
                    if (!text.ToString().Contains(file, StringComparison.Ordinal))
                        failures.Add($"round {round}: the check did not name {file} ({m})");
            }
            finally
            {
                try { Directory.Delete(dir, true); } catch (IOException) { }
            }
        }
        Assert.True(failures.Count == 0, $"PORTCULLIS_SEED={seed}\n" + string.Join("\n", failures));
    }

    static string? Check(string dir, StringWriter text)
    {
        var task = Task.Run(() => ContentChecker.RunCheck([dir, RealContent.Folder], text, GameAssembly.Value));
        if (!task.Wait(Generous)) return $"the check gave no answer after {Generous.TotalSeconds} s";
        return task.IsFaulted ? $"the check threw {task.Exception!.InnerException}" : null;
    }
}
