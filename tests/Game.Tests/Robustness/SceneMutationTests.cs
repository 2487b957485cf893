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

    public static TheoryData<string> Files()
    {
        var data = new TheoryData<string>();
        foreach (var f in RealContent.Files()) data.Add(f);
        if (File.Exists(Path.Combine(RealContent.Folder, "items.yaml"))) data.Add("items.yaml");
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

    /// <summary>Null when the load kept its contract, else what went wrong.</summary>
    static string? Load(string file, byte[] bytes)
    {
        var (scene, root) = Staged(file, bytes);
        var loader = new SceneLoader(new ContentLibrary(root, RealContent.Root), GameAssembly.Value);
        var task = Task.Run(() =>
        {
            ProcessState.Reset();
            if (file == "items.yaml")
            {
                // the catalogue is read once, when the game is made
                try { ItemCatalogLoader.Load(loader.Library, loader.Assets); return null; }
                catch (ContentException e) { return Named(e); }
                catch (Exception e) { return $"the catalogue loader threw {e.GetType().Name}: {e.Message}"; }
            }
            var game = new Platform.Game(new GameOptions { Scenes = loader });
            var watched = new Watched(loader);
            game.Scenes.Source = watched;
            try
            {
                game.Scenes.LoadNow(scene);
                return null;
            }
            catch (ContentException e)
            {
                return Named(e);
            }
            catch (Exception e) when (watched.Thrown == e)
            {
                return $"the loader threw {e.GetType().Name}: {e.Message}";
            }
            catch (Exception e)
            {
                // the build passed and game code of the room then failed on the damaged values
                return $"built, then the room's code threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}";
            }
        });
        if (!task.Wait(Generous)) return $"no answer after {Generous.TotalSeconds} s";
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
        Assert.Null(Load(file, original)); // the file as shipped loads

        int seed = RealContent.Seed(file.Length * 7919);
        var rnd = new Random(seed);
        var failures = new List<string>();
        int count = 0;
        foreach (var m in Mutations.Of(Encoding.UTF8.GetString(original), rnd, 3 * RealContent.LongFactor))
        {
            count++;
            if (Load(file, m.Bytes) is { } why) failures.Add($"{file}, {m.What}: {why}");
            else output.WriteLine($"  {m.What}: {(LoadsCleanly(file, m.Bytes) ? "built" : "refused")}");
        }
        output.WriteLine($"{file}: {count} damaged copies, seed {seed}");
        Assert.True(failures.Count == 0, $"PORTCULLIS_SEED={seed}\n" + string.Join("\n", failures));
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void The_content_check_runs_through_damaged_copies(string file)
    {
        var original = File.ReadAllBytes(Path.Combine(RealContent.Folder, file));
        int seed = RealContent.Seed(file.Length * 104729);
        var rnd = new Random(seed);
        var failures = new List<string>();
        foreach (var m in Mutations.Of(Encoding.UTF8.GetString(original), rnd, RealContent.LongFactor).Where((_, i) => i % 4 == 0))
        {
            var dir = Path.Combine(Path.GetTempPath(), "portcullis-mutated-" + Guid.NewGuid().ToString("N"));
            try
            {
                var (scene, root) = Staged(file, m.Bytes);
                Directory.CreateDirectory(Path.Combine(dir, "scenes"));
                Directory.CreateDirectory(Path.Combine(dir, "templates"));
                File.WriteAllBytes(Path.Combine(dir, file), m.Bytes);
                if (scene == Host) File.WriteAllText(Path.Combine(dir, "scenes", Host + ".yaml"), HostScene(file));
                var text = new StringWriter();
                if (Check(dir, text) is { } broke) { failures.Add($"{m.What}: {broke}"); continue; }
                // a copy the loader refuses must be listed by the check under its own name
                var loaded = Load(file, m.Bytes) is null && LoadsCleanly(file, m.Bytes);
                if (!loaded && !text.ToString().Contains(file, StringComparison.Ordinal))
                    failures.Add($"{m.What}: the check did not name {file}:\n{text}");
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

    static bool LoadsCleanly(string file, byte[] bytes)
    {
        var (scene, root) = Staged(file, bytes);
        var loader = new SceneLoader(new ContentLibrary(root, RealContent.Root), GameAssembly.Value);
        try
        {
            if (file == "items.yaml") { ItemCatalogLoader.Load(loader.Library, loader.Assets); return true; }
            ProcessState.Reset();
            // the real rooms use items: the game needs the catalogue, as the hosts give it
            var catalog = ItemCatalogLoader.Load(loader.Library, loader.Assets);
            new Platform.Game(new GameOptions { Scenes = loader, Catalog = catalog }).Scenes.LoadNow(scene);
            return true;
        }
        catch (ContentException)
        {
            return false;
        }
    }
}
