using Portcullis.Platform;

namespace Portcullis.Game.Tests.Robustness;

/// <summary>
/// The progress as the walkthrough leaves each room for the last time, that is after the room's solution:
/// the places the monkey starts from, so that it comes in carrying what a player carries there.
/// </summary>
public static class WalkthroughStates
{
    static readonly Lazy<IReadOnlyDictionary<string, IReadOnlyDictionary<string, object>>> states = new(Record);
    static readonly Lazy<IReadOnlyList<ConsumedItem>> consumed = new(FindConsumed);
    static IReadOnlyDictionary<string, object> finished = new Dictionary<string, object>();

    public static string Script => Path.Combine(RealContent.Folder, "walkthrough.play");

    /// <summary>Room name to the store as the walkthrough left it; empty while there is no walkthrough.</summary>
    public static IReadOnlyDictionary<string, IReadOnlyDictionary<string, object>> Rooms => states.Value;

    /// <summary>The store at the end of the walkthrough: a finished game.</summary>
    public static IReadOnlyDictionary<string, object> Finished
    {
        get { _ = states.Value; return finished; }
    }

    /// <summary>Every place of the real rooms that takes an item for good under a key.</summary>
    public static IReadOnlyList<ConsumedItem> Consumed => consumed.Value;

    public static Platform.Game NewGame(IProgressStore store, int seed)
    {
        var loader = new SceneLoader(new ContentLibrary(RealContent.Root), GameAssembly.Value);
        return loader.CreateGame(new GameOptions { Store = store, Seed = seed, SystemLanguage = "en-GB" });
    }

    static IReadOnlyDictionary<string, IReadOnlyDictionary<string, object>> Record()
    {
        var found = new Dictionary<string, IReadOnlyDictionary<string, object>>(StringComparer.Ordinal);
        if (!File.Exists(Script)) return found;
        var game = NewGame(new MemoryProgressStore(), 7);
        string? room = null;
        game.Scenes.Loaded += next =>
        {
            if (room is not null && room != next) found[room] = game.Store.Snapshot();
            room = next;
        };
        var output = new StringWriter();
        var report = new PlayScriptRunner(game, output).Run(PlayScript.Load(Script));
        if (report.Failed > 0) throw new InvalidOperationException("the walkthrough fails, so it gives no states to start from:\n" + output);
        finished = game.Store.Snapshot();
        return found;
    }

    /// <summary>The store holding exactly these values.</summary>
    public static MemoryProgressStore StoreWith(IReadOnlyDictionary<string, object> values)
    {
        var store = new MemoryProgressStore();
        foreach (var (key, value) in values) store.SaveValue(key, value);
        return store;
    }

    static IReadOnlyList<ConsumedItem> FindConsumed()
    {
        var list = new List<ConsumedItem>();
        var game = NewGame(new MemoryProgressStore(), 7);
        foreach (var scene in RealContent.SceneNames())
        {
            try { game.Scenes.LoadNow(scene); }
            catch (Exception e) when (e is ContentException or SceneNotFoundException) { continue; } // the content check's business
            foreach (var o in game.Objects.All)
            {
                foreach (var c in o.Components)
                {
                    var (item, key) = c switch
                    {
                        ColocarItem p when p.itemConsumbible => (p.itemNecesario, p.llaveSalvado),
                        PuertaCerrada p => (p.itemNecesario, p.llaveSalvado),
                        puertaCerrada p when p.itemConsumible => (p.itemNecesario, p.llaveSalvado),
                        Interaccion p when p.usaItem => (p.itemNecesario, p.llaveSalvado),
                        _ => (null, ""),
                    };
                    if (item is not null && key.Length > 0) list.Add(new ConsumedItem(item.id, item.key, key, $"{scene}/{o.transform.Path}"));
                }
            }
        }
        return list;
    }
}

/// <summary>The item <paramref name="ItemKey"/> is used up at <paramref name="Place"/>, which saves <paramref name="StoreKey"/> true.</summary>
public sealed record ConsumedItem(int ItemId, string ItemKey, string StoreKey, string Place);
