using System.Numerics;
using Portcullis.Platform;

namespace Portcullis.Desktop.Hosting;

using Game = Portcullis.Platform.Game;

/// <summary>Builds the game the window runs: its store, language, seed, scenes and item catalogue.</summary>
public static class GameSetup
{
    public const string TitleScene = "INICIO";

    public static (Game game, DesktopScenes scenes) Create(LaunchOptions options, ContentFolders folders, Vector2 screen, Action<string> log)
    {
        var scenes = new DesktopScenes(ContentScenes(folders, log));
        var game = new Game(new GameOptions
        {
            Store = OpenStore(options.Store, log),
            Seed = options.Seed ?? System.Random.Shared.Next(),
            SystemLanguage = options.Language ?? DeviceInfo.DetectSystemLanguage(),
            Scenes = scenes,
            Catalog = Catalog(folders, log),
            ScreenSize = screen,
        });
        game.Input.DevelopmentKeys = options.Dev;
        game.Log += log;
        return (game, scenes);
    }

    /// <summary>The content loader's scenes; none until a loader is available.</summary>
    static ISceneSource? ContentScenes(ContentFolders folders, Action<string> log) => null;

    static ItemCatalog? Catalog(ContentFolders folders, Action<string> log) => null;

    static IProgressStore OpenStore(string? path, Action<string> log)
    {
        if (path == ":memory:") return new MemoryProgressStore();
        path ??= LaunchOptions.DefaultStorePath();
        log($"progress store {path}: saving to disk is not available in this build; progress lasts until the window closes");
        return new MemoryProgressStore();
    }
}
