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

    /// <summary>Builds the game; <paramref name="note"/> hears what the player would be told (a store kept aside).</summary>
    public static Game CreateGame(PlayOptions options, Action<string>? note = null)
    {
        var store = OpenStore(options, note);
        Game game;
        try
        {
            game = Build(options, store);
        }
        catch
        {
            (store as IDisposable)?.Dispose();
            throw;
        }
        game.Input.DevelopmentKeys = options.DevelopmentKeys;
        return game;
    }

    static Game Build(PlayOptions options, IProgressStore store)
    {
        var (scenes, catalog) = options.ResolveContent();
        return new Game(new GameOptions
        {
            Store = store,
            Seed = options.Seed,
            SystemLanguage = options.Language,
            Scenes = scenes,
            Catalog = catalog,
            ScreenSize = options.ScreenSize,
        });
    }

    public static IProgressStore OpenStore(PlayOptions options, Action<string>? note = null)
    {
        if (string.IsNullOrEmpty(options.Store) || options.Store == MemoryStore) return new MemoryProgressStore();
        if (options.OpenStore is { } open) return open(options.Store);
        var opening = SqliteProgressStore.Open(options.Store, options.FixedKeyTypes);
        if (opening.ShouldTellPlayer) note?.Invoke(opening.Message);
        if (opening.Store is SqliteProgressStore sqlite && note is not null) sqlite.SavesFailing += note;
        return opening.Store;
    }
}
