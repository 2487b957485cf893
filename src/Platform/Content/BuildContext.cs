using System.Numerics;

namespace Portcullis.Platform;

/// <summary>One scene build: the objects made so far, the references waiting for them, the errors found.</summary>
internal sealed partial class BuildContext
{
    static readonly string[] SceneKeys = ["scene", "include", "objects", "camera", "background"];
    static readonly string[] TemplateKeys = ["template", "include", "objects"];

    // the order parts are attached in, whatever order the file lists them in
    static readonly string[] ObjectKeys =
    [
        "name", "tag", "active", "position", "rotation", "scale",
        "canvas", "rect", "group", "sprite", "image", "text", "slider", "dropdown", "scroll", "button",
        "collider", "body", "audio", "animator", "particles", "camera", "components", "children",
    ];

    static readonly Dictionary<string, string> BodyKeys = new()
    {
        ["type"] = "bodyType", ["gravity"] = "gravityScale", ["drag"] = "drag", ["angularDrag"] = "angularDrag",
        ["fixedRotation"] = "fixedRotation", ["simulated"] = "simulated", ["mass"] = "mass",
    };
    static readonly Dictionary<string, string> AudioKeys = new()
    {
        ["clip"] = "clip", ["loop"] = "loop", ["volume"] = "volume", ["playOnStart"] = "playOnStart",
        ["music"] = "isMusic", ["pitch"] = "pitch", ["mute"] = "mute",
    };
    static readonly Dictionary<string, string> CameraKeys = new() { ["size"] = "orthographicSize", ["background"] = "backgroundColor" };
    static readonly Dictionary<string, string> CanvasKeys = new() { ["order"] = "sortingOrder" };
    static readonly Dictionary<string, string> GroupKeys = new() { ["alpha"] = "alpha", ["taps"] = "blocksRaycasts", ["interactable"] = "interactable" };
    static readonly Dictionary<string, string> ImageKeys = new()
    {
        ["image"] = "sprite", ["sprite"] = "sprite", ["color"] = "color", ["raycast"] = "raycastTarget", ["preserveAspect"] = "preserveAspect",
    };
    static readonly Dictionary<string, string> TextKeys = new()
    {
        ["value"] = "text", ["size"] = "fontSize", ["color"] = "color", ["align"] = "alignment", ["font"] = "font",
        ["wrap"] = "wrap", ["raycast"] = "raycastTarget",
    };
    static readonly Dictionary<string, string> SliderKeys = new() { ["min"] = "minValue", ["max"] = "maxValue", ["whole"] = "wholeNumbers" };
    static readonly Dictionary<string, string> DropdownKeys = new() { ["options"] = "options" };
    static readonly Dictionary<string, string> ScrollKeys = new()
    {
        ["horizontal"] = "horizontal", ["vertical"] = "vertical",
        ["horizontalPosition"] = "horizontalNormalizedPosition", ["verticalPosition"] = "verticalNormalizedPosition",
    };
    static readonly HashSet<string> ValueKey = ["value"];
    static readonly HashSet<string> ScrollSpecial = ["content"];

    readonly SceneLoader loader;
    readonly List<GameObject> created = new();
    readonly List<(GameObject obj, bool active)> activeFlags = new();
    readonly List<Deferred> deferred = new();
    readonly List<Action> afterResolve = new();
    readonly ValueBinder binder;
    readonly HashSet<string> included = new(StringComparer.Ordinal);
    Camera? sceneCamera;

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

    void Error(YNode n, string message) => Sink.Add(CurrentFile, n.Line, message);

    // --- files and includes ---------------------------------------------------------------------------

    public void BuildScene(Layered layers)
    {
        var expected = Report.Scene;
        var file = layers.Whole ?? throw new ContentException(Name(layers.Additions[^1]), 1,
            $"extends: {expected}, but no later content folder has scenes/{expected}.yaml to add to (copy it whole, or give the folder that holds it with --content)");
        var name = Name(file);
        CurrentFile = name;
        var map = LoadMap(file, SceneKeys, "scene");
        if (map.Get("scene") is { } sn)
        {
            if (sn is not YScalar s || s.Value != expected) Error(sn, $"scene: '{(sn as YScalar)?.Value}' does not match the file name '{expected}'");
        }
        var stack = new List<string>();
        BuildIncludes(map, file, stack);
        CurrentFile = name;
        BuildObjects(map);
        Report.File = name;
        Report.OwnObjects = map.Get("objects") is YSeq own ? own.Items.Count : 0;
        Report.ObjectsLine = map.Get("objects")?.Line ?? map.Line;
        CurrentFile = name;
        if (map.Get("camera") is { } cam) SceneCamera(cam);
        if (map.Get("background") is { } bg)
        {
            CurrentFile = name;
            if (ValueBinder.ColorValue(bg) is { } c) (sceneCamera ??= MakeCamera()).backgroundColor = c;
            else Error(bg, "background must be a colour [r, g, b, a]");
        }
        // a room's own objects may come from an addition alone
        foreach (var add in layers.Additions) Report.OwnObjects += BuildAddition(add, expected, "scene", stack);
        ResolveDeferred();
        foreach (var a in afterResolve) a();
        foreach (var (obj, active) in activeFlags) obj.SetActive(active);
    }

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

    void BuildIncludes(YMap map, ContentFile from, List<string> stack)
    {
        var inc = map.Get("include");
        if (inc is null) return;
        var file = Name(from);
        CurrentFile = file;
        List<YScalar> names = new();
        if (inc is YScalar one && !one.IsNull) names.Add(one);
        else if (inc is YSeq seq)
            foreach (var i in seq.Items)
                if (i is YScalar s) names.Add(s); else Error(i, "include lists template names");
        else if (inc is not YScalar) Error(inc, "include is a template name or a list of them");

        foreach (var n in names)
        {
            CurrentFile = file;
            if (stack.Contains(n.Value))
            {
                Error(n, $"include cycle: {string.Join(" -> ", stack.Append(n.Value))}");
                continue;
            }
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
            var layers = loader.Layers($"templates/{n.Value}.yaml");
            if (layers.Whole is null)
            {
                Error(n, $"template '{n.Value}': {Name(layers.Additions[^1])} says extends: {n.Value}, but no later content folder has templates/{n.Value}.yaml to add to");
                continue;
            }
            tf = layers.Whole;
            YMap tmap;
            try { tmap = LoadMap(tf, TemplateKeys, "template"); }
            catch (ContentException e) { foreach (var err in e.Errors) Sink.Add(err); continue; }
            stack.Add(n.Value);
            BuildIncludes(tmap, tf, stack);
            CurrentFile = Name(tf);
            BuildObjects(tmap);
            foreach (var add in layers.Additions) BuildAddition(add, n.Value, "template", stack);
            stack.RemoveAt(stack.Count - 1);
        }
    }

    void BuildObjects(YMap map)
    {
        var objs = map.Get("objects");
        if (objs is null || objs is YScalar { IsNull: true }) return;
        if (objs is not YSeq seq) { Error(objs, "objects is a list of objects"); return; }
        foreach (var o in seq.Items) CreateObject(o, null);
    }

    // --- objects ------------------------------------------------------------------------------------

    void CreateObject(YNode node, GameObject? parent)
    {
        CurrentLine = node.Line;
        if (node is not YMap map) { Error(node, "an object is a mapping with at least a name"); return; }
        foreach (var (k, _) in map.Entries)
            if (!ObjectKeys.Contains(k.Value))
                Error(k, $"unknown object key '{k.Value}'{DedentedField(map, k.Value) ?? NearestName.Hint(k.Value, ObjectKeys)}");
        string name;
        if (map.Get("name") is YScalar { IsNull: false } ns)
        {
            name = ns.Value;
            if (name.Contains('/')) Error(ns, $"object name '{name}' holds '/', which separates path parts");
        }
        else
        {
            Error(map, "object without a name");
            name = "?";
        }

        var obj = new GameObject(Game, name, parent?.transform);
        created.Add(obj);
        if (parent is null) Roots.Add(obj);
        ApplyObjectKeys(obj, map, parent, merge: false);
    }

    /// <summary>The keys of an object's mapping onto it; <paramref name="merge"/>: components of a class it has already take the fields given.</summary>
    void ApplyObjectKeys(GameObject obj, YMap map, GameObject? parent, bool merge)
    {
        foreach (var key in ObjectKeys)
        {
            var v = map.Get(key);
            if (v is null) continue;
            CurrentLine = v.Line;
            switch (key)
            {
                case "tag":
                    if (v is YScalar { IsNull: false } t) obj.tag = t.Value; else Error(v, "tag must be a name");
                    break;
                case "active":
                    if (v is YScalar a && ValueBinder.Bool(a) is { } b) activeFlags.Add((obj, b)); else Error(v, "active must be true or false");
                    break;
                case "position":
                    if (ValueBinder.Vector(v, 2, 3) is { } p) obj.transform.LocalPosition = new Vector3(p[0], p[1], p.Length > 2 ? p[2] : 0);
                    else Error(v, "position must be [x, y] or [x, y, z]");
                    break;
                case "rotation":
                    if (ValueBinder.Number(v) is { } z) obj.transform.LocalEulerAngles = new Vector3(0, 0, z);
                    else if (ValueBinder.Vector(v, 3, 3) is { } r) obj.transform.LocalEulerAngles = new Vector3(r[0], r[1], r[2]);
                    else Error(v, "rotation must be a z angle in degrees or [x, y, z]");
                    break;
                case "scale":
                    if (ValueBinder.Number(v) is { } u) obj.transform.LocalScale = new Vector3(u, u, 1);
                    else if (ValueBinder.Vector(v, 2, 3) is { } s) obj.transform.LocalScale = new Vector3(s[0], s[1], s.Length > 2 ? s[2] : 1);
                    else Error(v, "scale must be [x, y], [x, y, z] or one number");
                    break;
                case "canvas": AddCanvas(obj, v, parent); break;
                case "rect": AddRect(obj, v); break;
                case "group": AddMapped(obj, new CanvasGroup(), v, "group", GroupKeys); break;
                case "sprite": AddSprite(obj, v); break;
                case "image": AddImage(obj, v); break;
                case "text": AddText(obj, v); break;
                case "slider": AddSlider(obj, v); break;
                case "dropdown": AddDropdown(obj, v); break;
                case "scroll": AddScroll(obj, v); break;
                case "button": AddButton(obj, v); break;
                case "collider": ForEach(v, n => AddCollider(obj, n)); break;
                case "body": AddMapped(obj, new Rigidbody(), v, "body", BodyKeys); break;
                case "audio": ForEach(v, n => AddMapped(obj, new AudioSource(), n, "audio", AudioKeys)); break;
                case "animator": AddAnimator(obj, v); break;
                case "particles": AddMapped(obj, new ParticleEffect(), v, "particles", null); break;
                case "camera": AddCamera(obj, v); break;
                case "components": AddComponents(obj, v, merge); break;
                case "children":
                    if (v is YSeq kids) foreach (var c in kids.Items) CreateObject(c, obj);
                    else if (v is not YScalar { IsNull: true }) Error(v, "children is a list of objects");
                    break;
            }
        }
    }

    /// <summary>" (it is a field of C: ...)" when the unknown key is a field of one of the object's components, dedented out of it.</summary>
    string? DedentedField(YMap obj, string key)
    {
        if (obj.Get("components") is not YSeq comps) return null;
        foreach (var entry in comps.Items)
        {
            var name = entry switch { YScalar s => s.Value, YMap m when m.Entries.Count > 0 => m.Entries[0].Key.Value, _ => null };
            if (name is not null && Types.Find(name, out _) is { } t && Types.Fields(t).ContainsKey(key))
                return $" (it is a field of {t.Name}: indent it under '- {name}:', further than the class name)";
        }
        return null;
    }

    static void ForEach(YNode v, Action<YNode> act)
    {
        if (v is YSeq seq) foreach (var i in seq.Items) act(i);
        else act(v);
    }

    YMap? AsMap(YNode v, string part)
    {
        if (v is YMap m) return m;
        if (v is YScalar { IsNull: true }) return new YMap(v.Line);
        Error(v, $"{part} must be a mapping");
        return null;
    }

    T? AddMapped<T>(GameObject obj, T c, YNode v, string part, IReadOnlyDictionary<string, string>? keys, ISet<string>? special = null) where T : Component
    {
        var map = AsMap(v, part);
        if (map is null) return null;
        binder.BindFields(c, map, part, keys, special);
        obj.AddComponent(c);
        return c;
    }

    void AddCanvas(GameObject obj, YNode v, GameObject? parent)
    {
        if (parent is not null) { Error(v, "canvas goes on a root object"); return; }
        var canvas = new Canvas();
        if (v is YScalar s && !s.IsNull)
        {
            if (int.TryParse(s.Value, out var order)) canvas.sortingOrder = order;
            else if (ValueBinder.Bool(s) != true) Error(v, "canvas is true, a sorting order or { order: N }");
            obj.AddComponent(canvas);
        }
        else if (AddMapped(obj, canvas, v, "canvas", CanvasKeys) is null) return;
        var rt = obj.GetComponent<RectTransform>() ?? obj.AddComponent<RectTransform>();
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.pivot = Vector2.Zero;
        rt.sizeDelta = canvas.CanvasSize;
    }

    void AddRect(GameObject obj, YNode v)
    {
        var map = AsMap(v, "rect");
        if (map is null) return;
        var rt = new RectTransform();
        Vector2 position = Vector2.Zero;
        bool stretch = false;
        foreach (var (k, val) in map.Entries)
        {
            switch (k.Value)
            {
                case "anchor":
                    if (val is YScalar { IsNull: false } s)
                    {
                        if (s.Value == "stretch") { rt.anchorMin = Vector2.Zero; rt.anchorMax = Vector2.One; stretch = true; }
                        else
                        {
                            try { rt.anchorMin = rt.anchorMax = RectTransform.AnchorOf(s.Value); }
                            catch (ArgumentException e) { Error(val, e.Message); }
                        }
                    }
                    else if (ValueBinder.Vector(val, 2, 2) is { } a) rt.anchorMin = rt.anchorMax = new Vector2(a[0], a[1]);
                    else Error(val, "rect.anchor is a name (bottom-left, top, center, stretch...) or [x, y]");
                    break;
                case "anchorMin":
                case "anchorMax":
                    if (ValueBinder.Vector(val, 2, 2) is { } m)
                    {
                        if (k.Value == "anchorMin") rt.anchorMin = new Vector2(m[0], m[1]); else rt.anchorMax = new Vector2(m[0], m[1]);
                    }
                    else Error(val, $"rect.{k.Value} must be [x, y]");
                    break;
                case "position":
                    if (ValueBinder.Vector(val, 2, 2) is { } p) position = new Vector2(p[0], p[1]); else Error(val, "rect.position must be [x, y]");
                    break;
                case "size":
                    if (ValueBinder.Vector(val, 2, 2) is { } sz) rt.sizeDelta = new Vector2(sz[0], sz[1]); else Error(val, "rect.size must be [w, h]");
                    break;
                case "pivot":
                    if (ValueBinder.Vector(val, 2, 2) is { } pv) rt.pivot = new Vector2(pv[0], pv[1]); else Error(val, "rect.pivot must be [x, y]");
                    break;
                default:
                    Error(k, $"rect has no key '{k.Value}'{NearestName.Hint(k.Value, ["anchor", "anchorMin", "anchorMax", "position", "size", "pivot"])}");
                    break;
            }
        }
        if (stretch && map.Get("size") is null) rt.sizeDelta = Vector2.Zero;
        var existing = obj.GetComponent<RectTransform>();
        if (existing is not null) { Error(v, "rect given twice"); return; }
        obj.AddComponent(rt);
        rt.Place(position);
    }

    void AddSprite(GameObject obj, YNode v)
    {
        var sr = new SpriteRenderer();
        if (v is YScalar { IsNull: false } path)
        {
            sr.sprite = SpriteAt(path.Value, path.Line);
            obj.AddComponent(sr);
            return;
        }
        var map = AsMap(v, "sprite");
        if (map is null) return;
        string? image = null;
        int imageLine = map.Line;
        float units = AssetRegistry.DefaultUnitsPerWorldUnit;
        Vector2? pivot = null;
        var known = new[] { "image", "order", "color", "material", "pivot", "flip", "flipX", "flipY", "units", "enabled" };
        foreach (var (k, val) in map.Entries)
        {
            switch (k.Value)
            {
                case "image":
                    if (val is YScalar s) { image = s.IsNull ? null : s.Value; imageLine = s.Line; } else Error(val, "sprite.image must be an image path");
                    break;
                case "order":
                    if (val is YScalar o && int.TryParse(o.Value, out var order)) sr.sortingOrder = order; else Error(val, "sprite.order must be a whole number");
                    break;
                case "color":
                    if (ValueBinder.ColorValue(val) is { } c) sr.color = c; else Error(val, "sprite.color must be a colour [r, g, b, a]");
                    break;
                case "material":
                    if (ValueBinder.ColorValue(val) is { } mc) sr.materialColor = mc; else Error(val, "sprite.material must be a colour [r, g, b, a]");
                    break;
                case "pivot":
                    if (ValueBinder.Vector(val, 2, 2) is { } pv) pivot = new Vector2(pv[0], pv[1]); else Error(val, "sprite.pivot must be [x, y]");
                    break;
                case "units":
                    if (ValueBinder.Number(val) is { } u && u > 0) units = u; else Error(val, "sprite.units must be a positive number (image units per world unit)");
                    break;
                case "flip":
                    if (val is YScalar { Value: "x" or "y" or "xy" or "none" } f) { sr.flipX = f.Value.Contains('x'); sr.flipY = f.Value.Contains('y'); }
                    else Error(val, "sprite.flip is x, y, xy or none");
                    break;
                case "flipX":
                case "flipY":
                case "enabled":
                    if (val is YScalar bs && ValueBinder.Bool(bs) is { } b)
                    {
                        if (k.Value == "flipX") sr.flipX = b; else if (k.Value == "flipY") sr.flipY = b; else sr.enabled = b;
                    }
                    else Error(val, $"sprite.{k.Value} must be true or false");
                    break;
                default:
                    Error(k, $"sprite has no key '{k.Value}'{NearestName.Hint(k.Value, known)}");
                    break;
            }
        }
        if (image is not null) sr.sprite = SpriteAt(image, imageLine, units, pivot);
        obj.AddComponent(sr);
    }

    void AddImage(GameObject obj, YNode v)
    {
        if (v is YScalar { IsNull: false } path)
        {
            obj.AddComponent(new Image { sprite = SpriteAt(path.Value, path.Line) });
            return;
        }
        AddMapped(obj, new Image(), v, "image", ImageKeys);
    }

    void AddText(GameObject obj, YNode v)
    {
        if (v is YScalar { IsNull: false } s)
        {
            obj.AddComponent(new Text { text = s.Value });
            return;
        }
        AddMapped(obj, new Text(), v, "text", TextKeys);
    }

    void AddSlider(GameObject obj, YNode v)
    {
        var slider = AddMapped(obj, new Slider(), v, "slider", SliderKeys, ValueKey);
        if (slider is null || (v as YMap)?.Get("value") is not { } val) return;
        if (ValueBinder.Number(val) is { } f) slider.SetValueWithoutNotify(f); else Error(val, "slider.value must be a number");
    }

    void AddDropdown(GameObject obj, YNode v)
    {
        var dd = AddMapped(obj, new Dropdown(), v, "dropdown", DropdownKeys, ValueKey);
        if (dd is null || (v as YMap)?.Get("value") is not { } val) return;
        if (val is YScalar s && int.TryParse(s.Value, out var i)) dd.SetValueWithoutNotify(i); else Error(val, "dropdown.value must be a whole number (the option's index)");
    }

    void AddScroll(GameObject obj, YNode v)
    {
        var sv = AddMapped(obj, new ScrollView(), v, "scroll", ScrollKeys, ScrollSpecial);
        if (sv is null || (v as YMap)?.Get("content") is not { } content) return;
        if (content is YScalar { IsNull: false } s)
            deferred.Add(new Deferred(CurrentFile, s.Line, s.Value, typeof(GameObject), "scroll.content", x => sv.content = (GameObject?)x, obj));
        else Error(content, "scroll.content must be the path of the content object");
    }

    void AddButton(GameObject obj, YNode v)
    {
        var button = obj.GetComponent<Button>();
        if (button is null) { button = new Button(); obj.AddComponent(button); }
        var file = CurrentFile;
        ForEach(v, n =>
        {
            var map = AsMap(n, "button");
            if (map is null) return;
            string? call = null, arg = null;
            YScalar? target = null;
            foreach (var (k, val) in map.Entries)
            {
                switch (k.Value)
                {
                    case "target":
                        if (val is YScalar { IsNull: false } t) target = t; else Error(val, "button.target must be an object name or path");
                        break;
                    case "call":
                        if (val is YScalar { IsNull: false } c) call = c.Value; else Error(val, "button.call must be an operation name");
                        break;
                    case "arg":
                        if (val is YScalar a) arg = a.IsNull ? null : a.Value; else Error(val, "button.arg must be a single value");
                        break;
                    case "interactable":
                        if (val is YScalar i && ValueBinder.Bool(i) is { } b) button.interactable = b; else Error(val, "button.interactable must be true or false");
                        break;
                    default:
                        Error(k, $"button has no key '{k.Value}'{NearestName.Hint(k.Value, ["target", "call", "arg", "interactable"])}");
                        break;
                }
            }
            if (call is null)
            {
                if (target is not null || arg is not null) Error(n, "button without call: name the operation to run");
                return;
            }
            int line = n.Line;
            void Wire(GameObject targetObj)
            {
                var method = call!;
                object? argument = arg;
                button.onClick.Add(() => Messages.Send(targetObj, method, argument));
                button.Wiring.Add(arg is null ? $"{targetObj.transform.Path}.{method}()" : $"{targetObj.transform.Path}.{method}({arg})");
                Report.Buttons.Add((file, line, targetObj, method, arg, obj));
            }
            if (target is null) afterResolve.Add(() => Wire(obj));
            else deferred.Add(new Deferred(file, target.Line, target.Value, typeof(GameObject), "button.target", x => { if (x is GameObject g) afterResolve.Add(() => Wire(g)); }, null));
        });
    }

    void AddCollider(GameObject obj, YNode v)
    {
        var map = AsMap(v, "collider");
        if (map is null) return;
        var shapes = new[] { "box", "circle", "polygon" }.Where(k => map.Get(k) is not null).ToList();
        if (shapes.Count != 1)
        {
            Error(v, shapes.Count == 0 ? "collider needs one shape: box: [w, h], circle: r or polygon: [[x, y], ...]" : "collider has more than one shape");
            return;
        }
        Collider col;
        var shape = map.Get(shapes[0])!;
        switch (shapes[0])
        {
            case "box":
                if (ValueBinder.Vector(shape, 2, 2) is { } b) col = new BoxCollider { size = new Vector2(b[0], b[1]) };
                else { Error(shape, "collider.box must be [width, height]"); return; }
                break;
            case "circle":
                if (ValueBinder.Number(shape) is { } r && r >= 0) col = new CircleCollider { radius = r };
                else { Error(shape, "collider.circle must be a radius"); return; }
                break;
            default:
                if (shape is YSeq pts && pts.Items.Count >= 3 && pts.Items.All(p => ValueBinder.Vector(p, 2, 2) is not null))
                    col = new PolygonCollider { points = pts.Items.Select(p => { var q = ValueBinder.Vector(p, 2, 2)!; return new Vector2(q[0], q[1]); }).ToList() };
                else { Error(shape, "collider.polygon must be a list of at least three [x, y] points"); return; }
                break;
        }
        foreach (var (k, val) in map.Entries)
        {
            switch (k.Value)
            {
                case "box" or "circle" or "polygon": break;
                case "offset":
                    if (ValueBinder.Vector(val, 2, 2) is { } o) col.offset = new Vector2(o[0], o[1]); else Error(val, "collider.offset must be [x, y]");
                    break;
                case "trigger":
                case "enabled":
                    if (val is YScalar s && ValueBinder.Bool(s) is { } b) { if (k.Value == "trigger") col.isTrigger = b; else col.enabled = b; }
                    else Error(val, $"collider.{k.Value} must be true or false");
                    break;
                default:
                    Error(k, $"collider has no key '{k.Value}'{NearestName.Hint(k.Value, ["box", "circle", "polygon", "offset", "trigger", "enabled"])}");
                    break;
            }
        }
        obj.AddComponent(col);
    }

    void AddAnimator(GameObject obj, YNode v)
    {
        var map = AsMap(v, "animator");
        if (map is null) return;
        var anim = new Animator();
        YNode? defaultNode = null;
        foreach (var (k, val) in map.Entries)
        {
            if (k.Value == "default")
            {
                defaultNode = val;
                if (val is YScalar { IsNull: false } d) anim.defaultClip = d.Value; else Error(val, "animator.default must be a clip name");
                continue;
            }
            if (val is not YMap cm) { Error(val, $"animator clip '{k.Value}' must be a mapping (frames, fps, loop, keys)"); continue; }
            var clip = new AnimationClip { name = k.Value };
            foreach (var (ck, cv) in cm.Entries)
            {
                switch (ck.Value)
                {
                    case "frames":
                        if (cv is YSeq fs)
                            foreach (var f in fs.Items)
                            {
                                if (f is YScalar { IsNull: false } fp && SpriteAt(fp.Value, fp.Line) is { } sp) clip.frames.Add(sp);
                                else if (f is not YScalar) Error(f, "animator frames are image paths");
                            }
                        else Error(cv, "frames must be a list of image paths");
                        break;
                    case "fps":
                        if (ValueBinder.Number(cv) is { } fps && fps > 0) clip.frameRate = fps; else Error(cv, "fps must be a positive number");
                        break;
                    case "loop":
                        if (cv is YScalar ls && ValueBinder.Bool(ls) is { } lp) clip.loop = lp; else Error(cv, "loop must be true or false");
                        break;
                    case "keys":
                        binder.Bind(typeof(List<AnimationKey>), cv, x => { if (x is List<AnimationKey> keys) clip.keys = keys; }, $"animator.{k.Value}.keys");
                        break;
                    default:
                        Error(ck, $"animator clip has no key '{ck.Value}'{NearestName.Hint(ck.Value, ["frames", "fps", "loop", "keys"])}");
                        break;
                }
            }
            for (int i = 1; i < clip.keys.Count; i++)
                if (clip.keys[i].time < clip.keys[i - 1].time) { Error(val, $"animator clip '{k.Value}': keys must be in time order"); break; }
            anim.clips[k.Value] = clip;
        }
        if (anim.defaultClip is not null && !anim.clips.ContainsKey(anim.defaultClip))
            Error(defaultNode ?? map, $"animator.default '{anim.defaultClip}' is not one of its clips");
        obj.AddComponent(anim);
    }

    void AddCamera(GameObject obj, YNode v)
    {
        if (sceneCamera is not null) { Error(v, "the scene has a camera already"); return; }
        sceneCamera = AddMapped(obj, new Camera(), v, "camera", CameraKeys);
    }

    Camera MakeCamera()
    {
        var o = new GameObject(Game, "Main Camera");
        o.transform.LocalPosition = new Vector3(0, 0, -10);
        created.Add(o);
        Roots.Add(o);
        return o.AddComponent<Camera>();
    }

    void SceneCamera(YNode v)
    {
        if (sceneCamera is not null) { Error(v, "the scene has a camera already"); return; }
        var map = AsMap(v, "camera");
        if (map is null) return;
        var cam = MakeCamera();
        binder.BindFields(cam, map, "camera", CameraKeys, new HashSet<string> { "position" });
        if (map.Get("position") is { } p)
        {
            if (ValueBinder.Vector(p, 2, 3) is { } xy) cam.transform.LocalPosition = new Vector3(xy[0], xy[1], xy.Length > 2 ? xy[2] : -10);
            else Error(p, "camera.position must be [x, y]");
        }
        sceneCamera = cam;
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
            if (merge && obj.Components.FirstOrDefault(x => x.GetType() == type) is { } existing)
            {
                if (fieldsNode is YMap changed)
                {
                    var at = CurrentFile;
                    binder.BindFields(existing, changed, $"component '{type.Name}'", record: (f, _, k) => Report.Fields.Add((at, k.Line, existing, f)));
                }
                else if (fieldsNode is not null && fieldsNode is not YScalar { IsNull: true }) Error(fieldsNode, $"the fields of '{type.Name}' are a mapping of field: value");
                continue;
            }
            Component c;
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
            obj.AddComponent(c);
        }
    }

    // --- assets ---------------------------------------------------------------------------------------

    public Sprite? SpriteAt(string path, int line, float units = AssetRegistry.DefaultUnitsPerWorldUnit, Vector2? pivot = null)
    {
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
            CurrentFile = d.File;
            GameObject? target = null;
            if (d.RelativeTo is not null && d.RelativeTo.transform.Find(d.Text) is { } local) target = local.gameObject;
            else
            {
                var isPath = d.Text.Contains('/');
                var table = isPath ? byPath : byName;
                if (!table.TryGetValue(d.Text, out var list) || list.Count == 0)
                {
                    Sink.Add(d.File, d.Line, $"{d.What}: no object {(isPath ? "at path" : "named")} '{d.Text}' in the scene{NearestName.Hint(d.Text, table.Keys)}");
                    continue;
                }
                if (list.Count > 1)
                {
                    Sink.Add(d.File, d.Line, $"{d.What}: '{d.Text}' names {list.Count} objects ({string.Join(", ", list.Take(4).Select(o => o.transform.Path))}); give a unique path");
                    continue;
                }
                target = list[0];
            }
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
        for (int i = created.Count - 1; i >= 0; i--)
            if (!created[i].IsDestroyed) Game.Objects.Destroy(created[i]);
        Game.Objects.Compact();
    }
}
