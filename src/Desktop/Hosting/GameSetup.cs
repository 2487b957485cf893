using System.Numerics;
using System.Reflection;
using Portcullis.Platform;

namespace Portcullis.Desktop.Hosting;

using Game = Portcullis.Platform.Game;

/// <summary>Builds the game the window runs: its store, language, seed, scenes and item catalogue.</summary>
public static class GameSetup
{
    public const string TitleScene = PlayScriptRunner.TitleScene;

    public static Assembly[] ComponentAssemblies => [Portcullis.Game.GameAssembly.Value, typeof(DesktopScenes).Assembly];

    /// <summary>What the player should be told once about the store (a damaged file was kept aside...), or null;
    /// and the watch that tells them during play when saves stop reaching the disk.</summary>
    public sealed record Setup(Game Game, DesktopScenes Scenes, string? StoreNotice, IDisposable? StoreHandle, StoreWatch Watch);

    /// <summary>
    /// The player's game. Content errors do not stop it: a broken catalogue or missing content folder is
    /// shown on the message screen by the host, so the window still opens and says what is wrong.
    /// </summary>
    public static Setup Create(LaunchOptions options, ContentFolders folders, Vector2 screen, Action<string> log)
    {
        ISceneSource? content = null;
        ItemCatalog? catalog = null;
        string? contentError = null;
        try
        {
            var library = ContentLibrary.FromDirectories(folders.Roots, addCheckoutContent: false);
            var loader = new SceneLoader(library, ComponentAssemblies);
            content = loader;
            catalog = ItemCatalogLoader.Load(library, loader.Assets);
        }
        catch (ContentException e)
        {
            contentError = e.Message;
        }

        var scenes = new DesktopScenes(content) { ContentError = contentError };
        var (store, notice, handle, problem) = OpenStore(options.Store ?? SqliteProgressStore.DefaultPath());
        if (options.Items.Count > 0 && options.Store is null)
        {
            // items handed out for a look at a room must not land in the player's own save
            store = CopyToMemory(store);
            handle?.Dispose();
            handle = null;
            log("--items: this run plays on a copy of the saved progress and saves nothing (give --store PATH to keep what it does)");
        }
        var game = new Game(new GameOptions
        {
            Store = store,
            Seed = options.Seed ?? System.Random.Shared.Next(),
            SystemLanguage = options.Language ?? DeviceInfo.DetectSystemLanguage(),
            Scenes = scenes,
            Catalog = catalog,
            ScreenSize = screen,
        });
        game.Input.DevelopmentKeys = options.Dev;
        game.Log += log;
        // told once: on the game's log here, and over the first screen by the window (Overlays.Notice);
        // kept on the game for a title screen that shows it itself
        game.StoreNotice = notice;
        game.StoreProblem = problem;
        game.StoreProgressRead = problem is StoreOpenOutcome.Locked or StoreOpenOutcome.Unavailable && store.Snapshot().Count > 0;
        if (notice is not null) game.Write(notice);
        var watch = new StoreWatch(game, game.Write);
        return new Setup(game, scenes, notice, handle, watch);
    }

    /// <summary>
    /// The store at a path (or ":memory:"), what to tell the player when it is not the file they had, and
    /// what to dispose at the end. One game per progress file: a second copy of the game would keep its
    /// own picture of the progress in memory and overwrite the first copy's saves with it, so a second
    /// copy plays on what was saved, in memory, and says so.
    /// </summary>
    public static (IProgressStore store, string? notice, IDisposable? handle, StoreOpenOutcome? problem) OpenStore(string path)
    {
        if (path == HeadlessHost.MemoryStore) return (new MemoryProgressStore(), null, null, null);
        var (held, busy) = HoldFor(path);
        var opening = SqliteProgressStore.Open(path, Portcullis.Game.Llaves.Tipos);
        if (busy)
        {
            var memory = CopyToMemory(opening.Store);
            (opening.Store as IDisposable)?.Dispose();
            return (memory, $"the game is already running with the progress file '{Path.GetFullPath(path)}'; this copy does not save", null, StoreOpenOutcome.Locked);
        }
        return (opening.Store, opening.ShouldTellPlayer ? opening.Message : null, new Held(opening.Store as IDisposable, held),
            opening.ShouldTellPlayer ? opening.Outcome : null);
    }

    /// <summary>An exclusive lock on "FILE.lock" beside the store, for as long as the game runs (the system drops it when the process ends).</summary>
    static (FileStream? held, bool busy) HoldFor(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            if (Path.GetDirectoryName(full) is { Length: > 0 } dir) Directory.CreateDirectory(dir);
            return (new FileStream(full + ".lock", FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None), false);
        }
        catch (IOException e) when (HeldElsewhere(e)) // another copy holds it
        {
            return (null, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return (null, false); // no lock can be kept there; the store says what it can do with the place
        }
    }

    // Windows: sharing or lock violation; Unix: the lock would block (EWOULDBLOCK: 11 on Linux, 35 on macOS)
    static bool HeldElsewhere(IOException e) => OperatingSystem.IsWindows()
        ? (e.HResult & 0xFFFF) is 32 or 33
        : e.HResult == (OperatingSystem.IsMacOS() ? 35 : 11);

    static MemoryProgressStore CopyToMemory(IProgressStore store)
    {
        var memory = new MemoryProgressStore();
        foreach (var (key, value) in store.Snapshot()) memory.SaveValue(key, value);
        return memory;
    }

    sealed class Held(IDisposable? store, FileStream? lockFile) : IDisposable
    {
        public void Dispose()
        {
            store?.Dispose();
            lockFile?.Dispose();
        }
    }

    /// <summary>Play options for `portcullis play`, with the content loader and the SQLite store wired in.</summary>
    public static PlayOptions PlayOptions(LaunchOptions options, ContentFolders folders, Vector2 screen)
    {
        var play = new PlayOptions
        {
            ContentDirs = folders.Roots.ToList(),
            ComponentAssemblies = ComponentAssemblies.ToList(),
            ScreenSize = screen,
            DevelopmentKeys = options.Dev,
            // a script must never touch the player's own progress unless told where to play
            // opened by the play command itself (the SQLite store), which tells the player about a damaged file
            Store = options.Store ?? HeadlessHost.MemoryStore,
            FixedKeyTypes = Portcullis.Game.Llaves.Tipos,
        };
        if (options.Seed is { } seed) play.Seed = seed;
        if (options.Language is { } lang) play.Language = lang;
        return play;
    }
}
