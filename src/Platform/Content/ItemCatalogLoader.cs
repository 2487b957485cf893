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
        var sink = new ErrorSink();
        var catalog = Layered(library, assets ?? new AssetRegistry(library), sink);
        sink.ThrowIfAny();
        return catalog;
    }

    /// <summary>The catalogue as far as it can be read, its errors added to <paramref name="errors"/> (for the checker).</summary>
    internal static ItemCatalog LoadLenient(ContentLibrary library, AssetRegistry assets, List<ContentError> errors)
    {
        var sink = new ErrorSink();
        var catalog = Layered(library, assets, sink);
        errors.AddRange(sink.Errors);
        return catalog;
    }

    /// <summary>
    /// The whole catalogue of the folders: the first items.yaml that is a list, then the items that earlier
    /// folders add to it (an items.yaml of the form <c>extends: items</c> + <c>items: [...]</c>), lowest
    /// folder first, so the ids of the items below never move.
    /// </summary>
    static ItemCatalog Layered(ContentLibrary library, AssetRegistry assets, ErrorSink sink)
    {
        IReadOnlyList<ContentFile> all;
        try { all = library.FindAll("items.yaml"); }
        catch (PathRefusedException e) { sink.Add("items.yaml", 0, e.Message); return new ItemCatalog(); }
        var texts = new List<(string name, YNode? root)>();
        foreach (var f in all)
        {
            var name = library.Display(f);
            try { texts.Add((name, YamlTree.Parse(ContentLibrary.ReadText(f), name))); }
            catch (ContentException e) { foreach (var err in e.Errors) sink.Add(err with { File = name }); texts.Add((name, null)); }
            catch (IOException e) { sink.Add(name, 0, "cannot be read: " + e.Message); texts.Add((name, null)); }
            // the first whole catalogue ends the search: those after it are shadowed
            if (texts[^1].root is not YMap { } m || m.Get("extends") is null) break;
        }
        var catalog = new ItemCatalog();
        var lines = new Dictionary<string, (string file, int line)>(StringComparer.Ordinal);
        for (int i = texts.Count - 1; i >= 0; i--)
        {
            var (name, root) = texts[i];
            if (root is YMap add && add.Get("extends") is { } ext)
            {
                if (ext is not YScalar { Value: "items" }) sink.Add(name, ext.Line, "an items.yaml that adds to the catalogue of a later folder says extends: items");
                foreach (var (k, _) in add.Entries)
                    if (k.Value is not ("extends" or "items")) sink.Add(name, k.Line, $"unknown key '{k.Value}' in an items.yaml that adds items (extends: items, items: [...]){NearestName.Hint(k.Value, ["extends", "items"])}");
                if (i == texts.Count - 1) sink.Add(name, add.Line, "extends: items, but no later content folder has an items.yaml to add to (make this one the whole catalogue, a list of items)");
                if (add.Get("items") is { } list) Entries(list, name, assets, sink, catalog, lines);
            }
            else if (root is not null) Entries(root, name, assets, sink, catalog, lines);
        }
        return catalog;
    }

    static void Entries(YNode root, string file, AssetRegistry assets, ErrorSink sink, ItemCatalog catalog, Dictionary<string, (string file, int line)> lines)
    {
        if (root is YScalar { IsNull: true }) return;
        if (root is not YSeq seq) { sink.Add(file, root.Line, "items.yaml is a list of items (- key: ..., sprite: ..., nombreES: ...)"); return; }
        Entries(seq, file, assets, sink, catalog, lines);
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
        Entries(seq, file, assets, sink, catalog, new Dictionary<string, (string, int)>(StringComparer.Ordinal));
        return catalog;
    }

    static void Entries(YSeq seq, string file, AssetRegistry assets, ErrorSink sink, ItemCatalog catalog, Dictionary<string, (string file, int line)> lines)
    {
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
                sink.Add(file, map.Get("key")!.Line, first.file == file
                    ? $"item key '{item.key}' is already used at line {first.line}"
                    : $"item key '{item.key}' is already in the catalogue ({first.file}:{first.line}); an added item needs a key of its own");
                item.key = $"\0{catalog.Count}";
            }
            else lines[item.key] = (file, map.Get("key")!.Line);
            if (map.Get("sprite") is null) sink.Add(file, map.Line, $"item '{item.key}' has no sprite");
            foreach (var n in Names)
                if (map.Get(n) is null) sink.Add(file, map.Line, $"item '{item.key}' has no {n}");
                // given but blank: the bar would name the item in three languages and show nothing in this one
                else if (map.Get(n) is YScalar blank && string.IsNullOrWhiteSpace(blank.IsNull ? "" : blank.Value))
                    sink.Add(file, blank.Line, $"item '{item.key}': {n} is empty; the bar shows no name in that language");
            catalog.Add(item);
        }
    }
}
