namespace Portcullis.Platform;

/// <summary>
/// What tools and play scripts read of the game's own inventory bar, without knowing its class.
/// The game's bar implements it; the engine finds it with FindObjectOfType.
/// </summary>
public interface IInventoryView
{
    /// <summary>The items carried, in bar order.</summary>
    IReadOnlyList<Item> Carried { get; }

    Item? Selected { get; }

    bool IsOpen { get; }

    /// <summary>The UI object the player taps to select <paramref name="item"/> (its slot), or null.</summary>
    GameObject? SlotOf(Item item);

    /// <summary>The UI object that opens and closes the bar.</summary>
    GameObject? OpenCloseButton { get; }

    /// <summary>The bar stands where it comes to rest (not sliding open or shut), so its slots stay put under a tap.</summary>
    bool IsSettled => true;

    /// <summary>Empties the bar (a new game); nothing is saved.</summary>
    void Clear();
}

/// <summary>What tools read of the notification panel: the text shown now, or null when hidden.</summary>
public interface IMessageView
{
    string? ShownText { get; }
}

/// <summary>Process-wide state of the game (the current language, a class-wide field) and its reset.</summary>
public static class ProcessState
{
    static readonly List<Action> resets = new();

    /// <summary>Registers how to put one piece of process-wide state back as at a fresh start.</summary>
    public static void OnReset(Action reset)
    {
        lock (resets) resets.Add(reset);
    }

    /// <summary>
    /// Reads the game's current language. The game fills it in (it owns the holder); play scripts use it
    /// for `expect language`. Null until the game registers it.
    /// </summary>
    public static Func<string>? GetLanguage { get; set; }

    /// <summary>Sets the game's current language, as if the player had chosen it (`set-language`).</summary>
    public static Action<string>? SetLanguage { get; set; }

    public static void Reset()
    {
        Action[] all;
        lock (resets) all = resets.ToArray();
        foreach (var r in all) r();
    }
}
