namespace Portcullis.Platform;

/// <summary>
/// A content folder's additions to a scene or template of a later folder: a file of the same name that
/// says <c>extends: NAME</c> brings more templates and objects and changes objects already there, so a
/// designer's folder holds only what it adds and the room it adds to keeps up with its own folder.
/// </summary>
internal sealed partial class BuildContext
{
    static readonly string[] AdditionKeys = ["extends", "include", "objects", "change"];

    // what a change may set on an object that is there already; its parts belong to the file that made it
    static readonly string[] ChangeKeys = ["path", "tag", "active", "position", "rotation", "scale", "components", "children"];

    string Name(ContentFile file) => loader.Library.Display(file);

    /// <summary>Builds one addition; returns how many root objects it adds.</summary>
    int BuildAddition(ContentFile file, string expected, string kind, List<string> stack)
    {
        var name = Name(file);
        CurrentFile = name;
        YMap map;
        try { map = LoadMap(file, AdditionKeys, $"{kind} addition"); }
        catch (ContentException e) { foreach (var err in e.Errors) Sink.Add(err); return 0; }
        if (map.Get("extends") is { } ext && (ext is not YScalar s || s.Value != expected))
            Error(ext, $"extends: '{(ext as YScalar)?.Value}' does not match the file name '{expected}'");
        BuildIncludes(map, file, stack);
        CurrentFile = name;
        BuildObjects(map);
        CurrentFile = name;
        Changes(map.Get("change"));
        return map.Get("objects") is YSeq added ? added.Items.Count : 0;
    }

    void Changes(YNode? node)
    {
        if (node is null || node is YScalar { IsNull: true }) return;
        if (node is not YSeq seq) { Error(node, "change is a list: - path: Object/Child, then what to change on it"); return; }
        foreach (var entry in seq.Items)
        {
            CurrentLine = entry.Line;
            if (entry is not YMap m) { Error(entry, "a change is a mapping: - path: Object/Child, then what to change on it"); continue; }
            if (m.Get("path") is not YScalar { IsNull: false } p) { Error(m, "a change names the object it changes: - path: Object/Child"); continue; }
            var live = created.Where(o => !o.IsDestroyed).ToList();
            var found = live.Where(o => o.transform.Path == p.Value).ToList();
            if (found.Count == 0 && !p.Value.Contains('/')) found = live.Where(o => o.name == p.Value).ToList();
            if (found.Count != 1)
            {
                Error(p, found.Count == 0
                    ? $"change: no object at '{p.Value}' in the scene it adds to{NearestName.Hint(p.Value, live.Select(o => o.transform.Path))}"
                    : $"change: '{p.Value}' names {found.Count} objects ({string.Join(", ", found.Take(4).Select(o => o.transform.Path))}); give the path");
                continue;
            }
            var only = new YMap(m.Line);
            foreach (var e in m.Entries)
            {
                if (e.Key.Value == "path") continue;
                if (ChangeKeys.Contains(e.Key.Value)) only.Entries.Add(e);
                else Error(e.Key, $"change cannot set '{e.Key.Value}' on an object that is there already: it sets {string.Join(", ", ChangeKeys.Skip(1))} (to change a part, add a new object in its place and hide this one with active: false)");
            }
            var target = found[0];
            ApplyObjectKeys(target, only, target.transform.Parent?.gameObject, merge: true);
        }
    }
}
