namespace Portcullis.Platform;

/// <summary>
/// items.yaml: a list of items whose positions are their ids. Each has a unique key, a picture and its
/// name in the four languages. The first items.yaml in root order is the whole catalogue.
/// </summary>
public static class ItemCatalogLoader
{
    const string NameStem = "nombre";
    // an item's name is given once per language: nombreES, nombreEN, ...
    static readonly string[] Names = Languages.All.Select(l => NameStem + l.Code).ToArray();
    static readonly string[] Keys = ["key", "sprite", .. Names];

    /// <summary>The catalogue of the library; an empty one when no root has items.yaml.</summary>
    public static ItemCatalog Load(ContentLibrary library, AssetRegistry? assets = null)
    {
        ContentFile? file;
        try { file = library.FindItems(); }
        catch (PathRefusedException e) { throw new ContentException("items.yaml", 0, e.Message); }
        if (file is null) return new ItemCatalog();
        string text;
        try { text = ContentLibrary.ReadText(file); }
        catch (PathRefusedException e) { throw new ContentException(file.RelativePath, 0, e.Message); }
        catch (IOException e) { throw new ContentException(file.RelativePath, 0, "cannot be read: " + e.Message); }
        return Parse(text, file.RelativePath, assets ?? new AssetRegistry(library));
    }

    /// <summary>The catalogue as far as it can be read, its errors added to <paramref name="errors"/> (for the checker).</summary>
    internal static ItemCatalog LoadLenient(ContentLibrary library, AssetRegistry assets, List<ContentError> errors)
    {
        try
        {
            var file = library.FindItems();
            if (file is null) return new ItemCatalog();
            var sink = new ErrorSink();
            var catalog = Parse(ContentLibrary.ReadText(file), file.RelativePath, assets, sink);
            errors.AddRange(sink.Errors);
            return catalog;
        }
        catch (ContentException e) { errors.AddRange(e.Errors); }
        catch (PathRefusedException e) { errors.Add(new ContentError("items.yaml", 0, e.Message)); }
        catch (IOException e) { errors.Add(new ContentError("items.yaml", 0, "cannot be read: " + e.Message)); }
        return new ItemCatalog();
    }

    /// <summary>A catalogue from text (tests); sprites are looked up through <paramref name="assets"/>.</summary>
    public static ItemCatalog Parse(string text, string file, AssetRegistry assets)
    {
        var sink = new ErrorSink();
        var catalog = Parse(text, file, assets, sink);
        sink.ThrowIfAny();
        return catalog;
    }

    static ItemCatalog Parse(string text, string file, AssetRegistry assets, ErrorSink sink)
    {
        var root = YamlTree.Parse(text, file);
        var catalog = new ItemCatalog();
        if (root is null || root is YScalar { IsNull: true }) return catalog;
        if (root is not YSeq seq) throw new ContentException(file, root.Line, "items.yaml is a list of items (- key: ..., sprite: ..., nombreES: ...)");
        var lines = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var entry in seq.Items)
        {
            var item = new Item();
            if (entry is not YMap map)
            {
                sink.Add(file, entry.Line, "an item is a mapping with key, sprite and four names");
                catalog.Add(new Item { key = $"\0{catalog.Count}" }); // keeps the ids of the items after it
                continue;
            }
            foreach (var (k, v) in map.Entries)
            {
                if (!Keys.Contains(k.Value)) { sink.Add(file, k.Line, $"unknown item key '{k.Value}'{NearestName.Hint(k.Value, Keys)}"); continue; }
                if (v is not YScalar s) { sink.Add(file, v.Line, $"{k.Value} must be a single value"); continue; }
                var value = s.IsNull ? "" : s.Value;
                switch (k.Value)
                {
                    case "key": item.key = value; break;
                    case "sprite":
                        if (value.Length == 0) break;
                        try { item.sprite = assets.Sprite(value, file, s.Line); }
                        catch (ContentException e) { foreach (var err in e.Errors) sink.Add(err); }
                        break;
                    default: item.nombre[k.Value[NameStem.Length..]] = value; break;
                }
            }
            if (item.key.Length == 0)
            {
                sink.Add(file, map.Line, "item without a key");
                item.key = $"\0{catalog.Count}";
            }
            else if (lines.TryGetValue(item.key, out var first))
            {
                sink.Add(file, map.Get("key")!.Line, $"item key '{item.key}' is already used at line {first}");
                item.key = $"\0{catalog.Count}";
            }
            else lines[item.key] = map.Get("key")!.Line;
            if (map.Get("sprite") is null) sink.Add(file, map.Line, $"item '{item.key}' has no sprite");
            foreach (var n in Names)
                if (map.Get(n) is null) sink.Add(file, map.Line, $"item '{item.key}' has no {n}");
                // given but blank: the bar would name the item in three languages and show nothing in this one
                else if (map.Get(n) is YScalar blank && string.IsNullOrWhiteSpace(blank.IsNull ? "" : blank.Value))
                    sink.Add(file, blank.Line, $"item '{item.key}': {n} is empty; the bar shows no name in that language");
            catalog.Add(item);
        }
        return catalog;
    }
}
