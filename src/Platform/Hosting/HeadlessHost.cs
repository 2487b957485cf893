namespace Portcullis.Platform;

/// <summary>Frames without a window: each one only steps the game. Screenshots need a window and are skipped.</summary>
public sealed class HeadlessFrameDriver : IFrameDriver
{
    public void Frame(Game game, float dt) => game.Step(dt);

    public void Screenshot(Game game, string path) { }
}

/// <summary>
/// Builds a game with no window from play options: its store, seed, device language, screen and scenes.
/// The window host builds its game the same way and only adds drawing.
/// </summary>
public static class HeadlessHost
{
    public const string MemoryStore = ":memory:";

    public static Game CreateGame(PlayOptions options)
    {
        var store = OpenStore(options);
        var (scenes, catalog) = options.ResolveContent();
        var game = new Game(new GameOptions
        {
            Store = store,
            Seed = options.Seed,
            SystemLanguage = options.Language,
            Scenes = scenes,
            Catalog = catalog,
            ScreenSize = options.ScreenSize,
        });
        game.Input.DevelopmentKeys = options.DevelopmentKeys;
        return game;
    }

    public static IProgressStore OpenStore(PlayOptions options)
    {
        if (string.IsNullOrEmpty(options.Store) || options.Store == MemoryStore) return new MemoryProgressStore();
        var open = options.OpenStore
            ?? throw new InvalidOperationException($"no store opener is set for '{options.Store}' (use {MemoryStore} or set PlayOptions.OpenStore)");
        return open(options.Store);
    }
}
