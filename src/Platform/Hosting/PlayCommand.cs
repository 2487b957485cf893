using System.Numerics;
using System.Reflection;

namespace Portcullis.Platform;

/// <summary>What `portcullis play` is given: where content lives, which store, seed and device language.</summary>
public sealed class PlayOptions
{
    /// <summary>Content folders in look-up order; the checkout's content/ is searched after them.</summary>
    public List<string> ContentDirs { get; init; } = new();

    /// <summary>":memory:" (the headless default) or a store file path, opened by <see cref="OpenStore"/>.</summary>
    public string Store { get; set; } = HeadlessHost.MemoryStore;

    /// <summary>Opens a store file; by default the SQLite store (a damaged file is kept aside and play goes on).</summary>
    public Func<string, IProgressStore>? OpenStore { get; set; }

    /// <summary>The type the game saves each of its fixed keys with (another type reads as missing).</summary>
    public IReadOnlyDictionary<string, Type>? FixedKeyTypes { get; set; }

    public int Seed { get; set; } = 12345;

    /// <summary>
    /// The device language the game detects. Fixed by default (not the machine's locale), so a script
    /// gives the same result on every machine; `language CODE` changes it inside a script.
    /// </summary>
    public string Language { get; set; } = "EN";

    public Vector2 ScreenSize { get; set; } = new(1920, 1080);

    /// <summary>The development shortcut keys (Space, R, I, D...) act only with this set.</summary>
    public bool DevelopmentKeys { get; set; }

    /// <summary>The assemblies holding the game's component classes, for the scene loader.</summary>
    public List<Assembly> ComponentAssemblies { get; init; } = new();

    /// <summary>Scenes given directly (tests with <see cref="CodeSceneSource"/>); null builds them from <see cref="ContentDirs"/>.</summary>
    public ISceneSource? Scenes { get; set; }

    /// <summary>The item catalogue given directly; null reads it from the content folders.</summary>
    public ItemCatalog? Catalog { get; set; }

    /// <summary>
    /// The scenes and catalogue to play: those given directly, else a scene loader over the content
    /// folders followed by the checkout's content/ (the first items.yaml found is the catalogue).
    /// </summary>
    internal (ISceneSource scenes, ItemCatalog? catalog) ResolveContent()
    {
        if (Scenes is not null) return (Scenes, Catalog);
        var loader = new SceneLoader(ContentLibrary.FromDirectories(ContentDirs), ComponentAssemblies.ToArray());
        return (loader, Catalog ?? ItemCatalogLoader.Load(loader.Library, loader.Assets));
    }
}

/// <summary>`portcullis play SCRIPT`: reads the script, builds a game, runs it, returns the exit code.</summary>
public static class PlayCommand
{
    /// <summary>Exit code of a script that cannot be read or a game that cannot be built.</summary>
    public const int CannotRun = 2;

    /// <summary>
    /// Runs a script file. Output: `ok`/`FAIL` lines and the closing `N passed, M failed`. Returns 0 when
    /// everything passed, 1 when anything failed or could not run, 2 when the script or game could not start.
    /// </summary>
    public static int Run(string scriptPath, PlayOptions options, TextWriter output, IFrameDriver? driver = null)
    {
        if (Read(scriptPath, output) is not { } script) return CannotRun;

        Game game;
        try
        {
            game = HeadlessHost.CreateGame(options, note => output.WriteLine($"note: {note}"));
        }
        catch (Exception e)
        {
            output.WriteLine($"{script.File}: cannot build the game: {e.Message}");
            return CannotRun;
        }

        try
        {
            return new PlayScriptRunner(game, output, driver).Run(script).ExitCode;
        }
        finally
        {
            (game.Store as IDisposable)?.Dispose();
        }
    }

    /// <summary>Runs a script file against a game the host built itself (the window host's own set-up).</summary>
    public static int Run(string scriptPath, Game game, TextWriter output, IFrameDriver? driver = null)
    {
        if (Read(scriptPath, output) is not { } script) return CannotRun;
        return new PlayScriptRunner(game, output, driver).Run(script).ExitCode;
    }

    static PlayScript? Read(string scriptPath, TextWriter output)
    {
        try
        {
            return PlayScript.Load(scriptPath);
        }
        catch (PlayScriptException e)
        {
            foreach (var line in e.Errors) output.WriteLine(line);
            output.WriteLine($"0 passed, {e.Errors.Count} failed");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            output.WriteLine($"{scriptPath}: cannot read the script: {e.Message}");
        }
        return null;
    }
}
