/*
 * Builds the live objects of one scene from its parsed YAML layers. BuildScene drives it: included
 * templates come first, then the scene's own objects, its camera and background, and last the
 * additions from other content folders. A value that names another object is queued through Defer
 * and set by ResolveDeferred once the objects exist, since it may point at one made later. Content
 * errors mostly gather in Sink so that one build can report many, but a scene that is missing,
 * empty or not a mapping throws. CurrentFile is shared state: Error and the asset loaders blame
 * whatever it holds, so it must be set again after anything that builds another file.
 */
using System.Numerics;

namespace Portcullis.Platform;

/// <summary>One scene build: the objects made so far, the references waiting for them, the errors found.</summary>
internal sealed partial class BuildContext
{
    static readonly string[] SceneKeys = ["scene", "include", "objects", "camera", "background"];
    /// <summary>
    /// No camera or background here, so either of them in a template is reported as an unknown key.
    /// </summary>
    static readonly string[] TemplateKeys = ["template", "include", "objects"];

    readonly SceneLoader loader;
    /// <summary>
    /// In creation order, which puts a parent before its children; DestroyAll relies on this when
    /// it walks the list backwards.
    /// </summary>
    readonly List<GameObject> created = new();
    /// <summary>
    /// Held back until the end of BuildScene, so objects are switched on or off only after their
    /// references are set.
    /// </summary>
    readonly List<(GameObject obj, bool active)> activeFlags = new();
    readonly List<Deferred> deferred = new();
    readonly List<Action> afterResolve = new();
    readonly ValueBinder binder;
    /// <summary>
    /// Template names met anywhere in this build. Names are never taken out, unlike the include
    /// stack, which holds only the chain being built now.
    /// </summary>
    readonly HashSet<string> included = new(StringComparer.Ordinal);
    Camera? sceneCamera;
    // set while an addition's object takes its keys: components of a class it has already are changed, not added
    bool merging;

    /// <summary>
    /// RelativeTo, when set, is searched first with Text as a path below it; Defer leaves it null,
    /// so its references go straight to the scene-wide lookup.
    /// </summary>
    sealed record Deferred(string File, int Line, string Text, Type Type, string What, Action<object?> Set, GameObject? RelativeTo);

    public BuildContext(SceneLoader loader, Game game, string sceneName)
    {
        this.loader = loader;
        Game = game;
        binder = new ValueBinder(this);
        Report = new SceneReport { Scene = sceneName };
    }

    public Game Game { get; }
    public ErrorSink Sink { get; } = new();
    public ComponentTypes Types => loader.Types;
    public SceneReport Report { get; }
    public List<GameObject> Roots { get; } = new();
    public string CurrentFile { get; private set; } = "";
    public int CurrentLine { get; private set; }

    /// <summary>
    /// The line comes from the node but the file from CurrentFile, so the two agree only while
    /// CurrentFile is the file that node was read from.
    /// </summary>
    void Error(YNode n, string message) => Sink.Add(CurrentFile, n.Line, message);

    // --- files and includes ---------------------------------------------------------------------------

    public void BuildScene(Layered layers)
    {
        var expected = Report.Scene;
        // With no whole file there is nothing to add to, and the last addition takes the blame.
        // Additions must hold at least one entry in that case.
        var file = layers.Whole ?? throw new ContentException(Name(layers.Additions[^1]), 1,
            $"extends: {expected}, but no later content folder has scenes/{expected}.yaml to add to (copy it whole, or give the folder that holds it with --content)");
        var name = Name(file);
        CurrentFile = name;
        var map = LoadMap(file, SceneKeys, "scene");
        if (map.Get("scene") is { } sn)
        {
            // A wrong name is recorded and the build goes on, so the other errors of the scene
            // show up in the same run.
            if (sn is not YScalar s || s.Value != expected) Error(sn, $"scene: '{(sn as YScalar)?.Value}' does not match the file name '{expected}'");
        }
        // One stack serves the scene and its additions. BuildIncludes pops what it pushes, so it
        // is empty again when that call returns.
        var stack = new List<string>();
        BuildIncludes(map, file, stack);
        // BuildIncludes leaves CurrentFile on the last template it built; without this the scene's
        // own errors would name that template.
        CurrentFile = name;
        BuildObjects(map);
        Report.File = name;
        // Counts the entries written in the list, not the objects made: a malformed entry counts,
        // while nested children and objects from templates do not.
        Report.OwnObjects = map.Get("objects") is YSeq own ? own.Items.Count : 0;
        Report.ObjectsLine = map.Get("objects")?.Line ?? map.Line;
        CurrentFile = name;
        if (map.Get("camera") is { } cam) SceneCamera(cam);
        if (map.Get("background") is { } bg)
        {
            CurrentFile = name;
            // A scene with a background but no camera gets one made for it. The camera key is
            // handled first so that an existing camera takes the colour.
            if (ValueBinder.ColorValue(bg) is { } c) (sceneCamera ??= MakeCamera()).backgroundColor = c;
            else Error(bg, "background must be a colour [r, g, b, a]");
        }
        // a room's own objects may come from an addition alone
        foreach (var add in layers.Additions) Report.OwnObjects += BuildAddition(add, expected, "scene", stack);
        // Comes after the additions, so a reference may name an object that an addition brings.
        // The afterResolve actions follow and can rely on the references that were resolved.
        ResolveDeferred();
        foreach (var a in afterResolve) a();
        foreach (var (obj, active) in activeFlags) obj.SetActive(active);
    }

    /// <summary>
    /// Throws when there is no mapping to work with, but only records unknown keys and still
    /// returns the map. It names the file itself instead of going through Error, so it does not
    /// depend on CurrentFile.
    /// </summary>
    YMap LoadMap(ContentFile file, string[] allowed, string kind)
    {
        var node = loader.Parse(file);
        // an empty file would load as a room with nothing in it, and the game would stumble later
        if (node is null) throw new ContentException(Name(file), 1, $"the {kind} file is empty: it is a mapping ({string.Join(", ", allowed)})");
        if (node is not YMap map) throw new ContentException(Name(file), node.Line, $"a {kind} file is a mapping ({string.Join(", ", allowed)})");
        foreach (var (k, _) in map.Entries)
            if (!allowed.Contains(k.Value))
                Sink.Add(Name(file), k.Line, $"unknown {kind} key '{k.Value}'{NearestName.Hint(k.Value, allowed)}");
        return map;
    }

    /// <summary>
    /// Goes depth first. If the scene includes A and A includes B, the order is B's objects, A's
    /// objects, A's additions, and then the scene's own objects.
    /// </summary>
    void BuildIncludes(YMap map, ContentFile from, List<string> stack)
    {
        var inc = map.Get("include");
        if (inc is null) return;
        var file = Name(from);
        CurrentFile = file;
        List<YScalar> names = new();
        // An include key with no value adds no name and is no error; a mapping is one. A bad item
        // in a list is reported and the others still count.
        if (inc is YScalar one && !one.IsNull) names.Add(one);
        else if (inc is YSeq seq)
            foreach (var i in seq.Items)
                if (i is YScalar s) names.Add(s); else Error(i, "include lists template names");
        else if (inc is not YScalar) Error(inc, "include is a template name or a list of them");

        foreach (var n in names)
        {
            // Set on each turn, because building the previous template moved CurrentFile.
            CurrentFile = file;
            // Must come before the check against included, which also holds the names on the stack
            // and would skip a cycle in silence. If a includes b and b includes a, the stack is
            // [a, b] when a comes up again, and the message reads a -> b -> a.
            if (stack.Contains(n.Value))
            {
                Error(n, $"include cycle: {string.Join(" -> ", stack.Append(n.Value))}");
                continue;
            }
            // The name goes in before the lookup, so a template that is missing or fails to load
            // is reported at its first include only.
            if (!included.Add(n.Value)) continue; // a template met twice adds its objects once
            Report.Templates.Add(n.Value);
            ContentFile? tf;
            try { tf = loader.Library.FindTemplate(n.Value); }
            catch (PathRefusedException e) { Error(n, e.Message); continue; }
            if (tf is null)
            {
                Error(n, $"template '{n.Value}' not found (templates/{n.Value}.yaml){NearestName.Hint(n.Value, loader.Library.TemplateNames())}");
                continue;
            }
            // FindTemplate only settles that the name exists. The layers tell the whole file from
            // the additions to it, and a name with additions alone is refused just below.
            var layers = loader.Layers($"templates/{n.Value}.yaml");
            if (layers.Whole is null)
            {
                Error(n, $"template '{n.Value}': {Name(layers.Additions[^1])} says extends: {n.Value}, but no later content folder has templates/{n.Value}.yaml to add to");
                continue;
            }
            tf = layers.Whole;
            YMap tmap;
            // A template that is empty or not a mapping costs only itself: its errors move to Sink
            // and the next name is tried, where a scene in that state ends the build.
            try { tmap = LoadMap(tf, TemplateKeys, "template"); }
            catch (ContentException e) { foreach (var err in e.Errors) Sink.Add(err); continue; }
            // Pushed only once loading has succeeded, and no path leaves the loop body between
            // here and the pop. An early exit added in between would have to pop as well.
            stack.Add(n.Value);
            BuildIncludes(tmap, tf, stack);
            CurrentFile = Name(tf);
            BuildObjects(tmap);
            // The template is still on the stack while its additions are built. The count
            // BuildAddition returns is dropped, since OwnObjects is about the scene and not its
            // templates.
            foreach (var add in layers.Additions) BuildAddition(add, n.Value, "template", stack);
            stack.RemoveAt(stack.Count - 1);
        }
    }

    void BuildObjects(YMap map)
    {
        var objs = map.Get("objects");
        // A missing key and a key with no value both mean no objects, without an error.
        if (objs is null || objs is YScalar { IsNull: true }) return;
        if (objs is not YSeq seq) { Error(objs, "objects is a list of objects"); return; }
        foreach (var o in seq.Items) CreateObject(o, null);
    }

    // --- objects ------------------------------------------------------------------------------------

    void CreateObject(YNode node, GameObject? parent)
    {
        CurrentLine = node.Line;
        if (node is not YMap map) { Error(node, "an object is a mapping with at least a name"); return; }
        // Unknown keys do not stop the object from being made. The hint about a field that slipped
        // out of its component goes before the nearest-name guess, as it is the more exact one.
        foreach (var (k, _) in map.Entries)
            if (!PartsByKey.ContainsKey(k.Value))
                Error(k, $"unknown object key '{k.Value}'{DedentedField(map, k.Value) ?? NearestName.Hint(k.Value, PartsByKey.Keys)}");
        string name;
        if (map.Get("name") is YScalar { IsNull: false } ns)
        {
            name = ns.Value;
            if (name.Contains('/')) Error(ns, $"object name '{name}' holds '/', which separates path parts");
        }
        else
        {
            Error(map, "object without a name");
            // The object is built under the name "?" so that its other keys are still checked.
            name = "?";
        }

        // Listed in created before its keys are applied, so DestroyAll reaches it even if a part
        // throws.
        var obj = new GameObject(Game, name, parent?.transform);
        created.Add(obj);
        if (parent is null) Roots.Add(obj);
        ApplyObjectKeys(obj, map, parent, merge: false);
    }

    /// <summary>The keys of an object's mapping onto it; <paramref name="merge"/>: components of a class it has already take the fields given.</summary>
    void ApplyObjectKeys(GameObject obj, YMap map, GameObject? parent, bool merge)
    {
        // Calls can nest: a child made while an addition is merged goes through CreateObject with
        // merge false. The outer value is put back in finally, even when a part throws.
        var outer = merging;
        merging = merge;
        try
        {
            // Follows the order of the Parts table, so the order in which the keys are written in
            // the YAML does not matter.
            foreach (var part in Parts)
            {
                var v = map.Get(part.Key);
                if (v is null) continue;
                CurrentLine = v.Line;
                part.Build(this, obj, v, parent);
            }
        }
        finally { merging = outer; }
    }

    /// <summary>" (it is a field of C: ...)" when the unknown key is a field of one of the object's components, dedented out of it.</summary>
    string? DedentedField(YMap obj, string key)
    {
        // Looks for the first listed component that has a field of that name. With "- Door:" under
        // components and its field speed written at the object's level, speed is an unknown object
        // key but is found among Door's fields.
        if (obj.Get("components") is not YSeq comps) return null;
        foreach (var entry in comps.Items)
        {
            var name = entry switch { YScalar s => s.Value, YMap m when m.Entries.Count > 0 => m.Entries[0].Key.Value, _ => null };
            if (name is not null && Types.Find(name, out _) is { } t && Types.Fields(t).ContainsKey(key))
                return $" (it is a field of {t.Name}: indent it under '- {name}:', further than the class name)";
        }
        return null;
    }

    /// <summary>
    /// Lets a key take either one value or a list: anything but a list is passed on as a single
    /// item.
    /// </summary>
    static void ForEach(YNode v, Action<YNode> act)
    {
        if (v is YSeq seq) foreach (var i in seq.Items) act(i);
        else act(v);
    }

    /// <summary>
    /// A key with no value counts as an empty mapping, which leaves every field at its default.
    /// Null means the error has been reported already.
    /// </summary>
    YMap? AsMap(YNode v, string part)
    {
        if (v is YMap m) return m;
        if (v is YScalar { IsNull: true }) return new YMap(v.Line);
        Error(v, $"{part} must be a mapping");
        return null;
    }

    /// <summary>
    /// Binds the fields before AddComponent, so the component joins the object with its values in
    /// place. Returns null, and adds nothing, when the node is not a mapping.
    /// </summary>
    T? AddMapped<T>(GameObject obj, T c, YNode v, string part, IReadOnlyDictionary<string, string>? keys, ISet<string>? special = null) where T : Component
    {
        var map = AsMap(v, part);
        if (map is null) return null;
        binder.BindFields(c, map, part, keys, special);
        obj.AddComponent(c);
        return c;
    }

    void AddComponents(GameObject obj, YNode v, bool merge = false)
    {
        if (v is YScalar { IsNull: true }) return;
        if (v is not YSeq seq) { Error(v, "components is a list: - ClassName: { field: value }"); return; }
        foreach (var entry in seq.Items)
        {
            YScalar nameNode;
            YNode? fieldsNode = null;
            if (entry is YScalar s && !s.IsNull) nameNode = s;
            else if (entry is YMap m && m.Entries.Count == 1) { nameNode = m.Entries[0].Key; fieldsNode = m.Entries[0].Value; }
            else if (entry is YMap dm && dm.Entries.Count > 1 && Types.Find(dm.Entries[0].Key.Value, out _) is { } dt)
            {
                // fields that slipped out to the class name's own level: name each, build the rest as written
                var fieldsOf = Types.Fields(dt);
                // The first key names a known class, so the later ones are taken for misplaced
                // fields. Each is reported by itself and then left out, while the class and its
                // own value are built.
                foreach (var (k, _) in dm.Entries.Skip(1))
                    Error(k, fieldsOf.ContainsKey(k.Value)
                        ? $"'{k.Value}' is a field of {dt.Name} but is not indented under it (indent it further than '{dm.Entries[0].Key.Value}:')"
                        : $"'{k.Value}' stands beside the class name {dt.Name}: a component entry is - ClassName: {{ field: value }}, one class per entry");
                nameNode = dm.Entries[0].Key;
                fieldsNode = dm.Entries[0].Value;
            }
            else { Error(entry, "a component entry is - ClassName: { field: value } (one class per entry)"); continue; }
            CurrentLine = nameNode.Line;
            var type = Types.Find(nameNode.Value, out var error);
            if (type is null) { Error(nameNode, error!); continue; }
            // Compares the exact class, so a subclass does not count as a match, and takes the
            // first match if there are several. With no match the entry is added as a new
            // component.
            if (merge && obj.Components.FirstOrDefault(x => x.GetType() == type) is { } existing)
            {
                if (fieldsNode is YMap changed)
                {
                    // A copy for the lambda, which would otherwise read CurrentFile at whatever
                    // moment it runs.
                    var at = CurrentFile;
                    binder.BindFields(existing, changed, $"component '{type.Name}'", record: (f, _, k) => Report.Fields.Add((at, k.Line, existing, f)));
                }
                else if (fieldsNode is not null && fieldsNode is not YScalar { IsNull: true }) Error(fieldsNode, $"the fields of '{type.Name}' are a mapping of field: value");
                continue;
            }
            Component c;
            // Activator wraps an exception from the constructor, so the useful message is in
            // InnerException. Only this component is dropped; the next entries are still built.
            try { c = (Component)Activator.CreateInstance(type)!; }
            catch (System.Reflection.TargetInvocationException e)
            {
                Error(nameNode, $"component '{type.Name}' could not be created: {e.InnerException?.Message ?? e.Message}");
                continue;
            }
            Report.Components.Add((CurrentFile, nameNode.Line, c));
            if (fieldsNode is not null && fieldsNode is not YScalar { IsNull: true })
            {
                if (fieldsNode is YMap fm)
                {
                    var file = CurrentFile;
                    binder.BindFields(c, fm, $"component '{type.Name}'", record: (f, _, k) => Report.Fields.Add((file, k.Line, c, f)));
                }
                else Error(fieldsNode, $"the fields of '{type.Name}' are a mapping of field: value");
            }
            // Reached even when the fields were not a mapping: the error is recorded and the
            // component joins the object with its defaults.
            obj.AddComponent(c);
        }
    }

    // --- assets ---------------------------------------------------------------------------------------

    public Sprite? SpriteAt(string path, int line, float units = AssetRegistry.DefaultUnitsPerWorldUnit, Vector2? pivot = null)
    {
        // A failed load becomes entries in Sink and a null result, so the caller can go on.
        // CurrentFile and the line tell the registry whom to blame.
        try { return loader.Assets.Sprite(path, CurrentFile, line, units, pivot); }
        catch (ContentException e) { foreach (var err in e.Errors) Sink.Add(err); return null; }
    }

    public AudioClip? ClipAt(string name, int line)
    {
        try { return loader.Assets.Clip(name, CurrentFile, line); }
        catch (ContentException e) { foreach (var err in e.Errors) Sink.Add(err); return null; }
    }

    // --- references -----------------------------------------------------------------------------------

    public void Defer(string file, int line, string text, Type type, string what, Action<object?> set) =>
        deferred.Add(new Deferred(file, line, text, type, what, set, null));

    void ResolveDeferred()
    {
        if (deferred.Count == 0) return;
        // Both tables hold lists, so that a name or path shared by several objects can be told
        // from a unique one.
        var byName = new Dictionary<string, List<GameObject>>(StringComparer.Ordinal);
        var byPath = new Dictionary<string, List<GameObject>>(StringComparer.Ordinal);
        foreach (var o in created)
        {
            if (o.IsDestroyed) continue;
            Add(byName, o.name, o);
            Add(byPath, o.transform.Path, o);
        }
        foreach (var d in deferred)
        {
            // Set again for each reference, so an error raised inside its Set callback names the
            // file the reference was written in.
            CurrentFile = d.File;
            GameObject? target = null;
            if (d.RelativeTo is not null && d.RelativeTo.transform.Find(d.Text) is { } local) target = local.gameObject;
            else
            {
                // A slash makes the text a full path, anything else a bare name: "Hall/Lamp" is
                // looked up among paths and "Lamp" among names.
                var isPath = d.Text.Contains('/');
                var table = isPath ? byPath : byName;
                if (!table.TryGetValue(d.Text, out var list) || list.Count == 0)
                {
                    Sink.Add(d.File, d.Line, $"{d.What}: no object {(isPath ? "at path" : "named")} '{d.Text}' in the scene{NearestName.Hint(d.Text, table.Keys)}");
                    continue;
                }
                // A shared name is refused rather than settled by order. With Hall/Lamp and
                // Attic/Lamp in the scene, "Lamp" names 2 objects; the message lists at most four
                // paths.
                if (list.Count > 1)
                {
                    Sink.Add(d.File, d.Line, $"{d.What}: '{d.Text}' names {list.Count} objects ({string.Join(", ", list.Take(4).Select(o => o.transform.Path))}); give a unique path");
                    continue;
                }
                target = list[0];
            }
            // An object or its transform is handed over directly; any other type must be a
            // component on the target. When it is absent, Set is not called and the error lists
            // what the object does have.
            if (d.Type == typeof(GameObject)) d.Set(target);
            else if (d.Type == typeof(Transform)) d.Set(target.transform);
            else
            {
                var comp = target.GetComponent(d.Type);
                if (comp is null)
                {
                    var has = string.Join(", ", target.Components.Select(c => c.GetType().Name));
                    Sink.Add(d.File, d.Line, $"{d.What}: object '{d.Text}' has no {d.Type.Name}{(has.Length > 0 ? $" (it has {has})" : "")}");
                    continue;
                }
                d.Set(comp);
            }
        }
    }

    static void Add(Dictionary<string, List<GameObject>> d, string key, GameObject o)
    {
        if (!d.TryGetValue(key, out var l)) d[key] = l = new List<GameObject>(1);
        l.Add(o);
    }

    /// <summary>Removes everything this build made (a scene with an error is not half-loaded).</summary>
    public void DestroyAll()
    {
        // Backwards, so children go before their parents. The check skips whatever is gone by the
        // time its turn comes.
        for (int i = created.Count - 1; i >= 0; i--)
            if (!created[i].IsDestroyed) Game.Objects.Destroy(created[i]);
        Game.Objects.Compact();
    }
}
