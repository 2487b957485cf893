namespace Portcullis.Platform;

/// <summary>One collectable object: its place in the catalogue is its id.</summary>
public sealed class Item
{
    public int id;
    public string key = "";
    public Sprite? sprite;
    /// <summary>The name the bar shows when the item is selected, in every language.</summary>
    public LocalizedText nombre = new();

    public override string ToString() => key;
}

/// <summary>The item catalogue: a list whose positions are the items' ids.</summary>
public sealed class ItemCatalog
{
    readonly List<Item> items = new();
    readonly Dictionary<string, Item> byKey = new(StringComparer.Ordinal);

    public IReadOnlyList<Item> Items => items;
    public int Count => items.Count;

    public ItemCatalog(IEnumerable<Item>? items = null)
    {
        if (items is null) return;
        foreach (var i in items) Add(i);
    }

    public Item Add(Item item)
    {
        // Checked before anything changes, so a refused duplicate leaves the catalogue and the
        // item's id untouched.
        if (byKey.ContainsKey(item.key)) throw new ArgumentException($"item key '{item.key}' is already in the catalogue");
        // Taken before the append, so it equals the item's index: the third item added gets id 2,
        // overwriting any earlier value.
        item.id = items.Count;
        items.Add(item);
        byKey[item.key] = item;
        return item;
    }

    public Item? this[string key] => byKey.GetValueOrDefault(key);

    public Item? ById(int id) => id >= 0 && id < items.Count ? items[id] : null;
}
