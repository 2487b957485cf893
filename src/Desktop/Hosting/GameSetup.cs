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

    /// <summary>What the player should be told once about the store (a damaged file was kept aside...), or null.</summary>
    public sealed record Setup(Game Game, DesktopScenes Scenes, string? StoreNotice, IDisposable? StoreHandle);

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
        var (store, notice) = OpenStore(options.Store ?? SqliteProgressStore.DefaultPath());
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
        if (notice is not null) game.Write(notice);
        return new Setup(game, scenes, notice, store as IDisposable);
    }

    /// <summary>The store at a path (or ":memory:"), and what to tell the player when it is not the file they had.</summary>
    public static (IProgressStore store, string? notice) OpenStore(string path)
    {
        if (path == HeadlessHost.MemoryStore) return (new MemoryProgressStore(), null);
        var opening = SqliteProgressStore.Open(path);
        return (opening.Store, opening.ShouldTellPlayer ? opening.Message : null);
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
        };
        if (options.Seed is { } seed) play.Seed = seed;
        if (options.Language is { } lang) play.Language = lang;
        return play;
    }
}
