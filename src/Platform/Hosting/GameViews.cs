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
