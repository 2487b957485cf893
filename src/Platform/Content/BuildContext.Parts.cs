/*
 * Defines which keys a scene object may have and pairs each with the delegate that builds it. A
 * delegate gets the context, the object being built, the key's node and the parent object; because
 * the lambdas are static and take the context as an argument, one table serves all contexts. Plain
 * transform, tag and child keys are handled by the setters below, while UI and world keys go to
 * the Add methods elsewhere in this class. The rename maps feed both the table and those Add
 * methods, so a changed key name takes effect in both places. Bad values are reported through
 * Error.
 */
using System.Numerics;

namespace Portcullis.Platform;

/// <summary>
/// One key of an object in a scene file and how it is built. <paramref name="Renames"/>, when the part has
/// one, maps the part's scene keys to the fields of its engine class (<c>body: { type: static }</c> sets
/// <c>bodyType</c>); any other key is the field's own name.
/// </summary>
internal sealed record ObjectPart(string Key, Action<BuildContext, GameObject, YNode, GameObject?> Build, IReadOnlyDictionary<string, string>? Renames = null);

internal sealed partial class BuildContext
{
    // each part's scene keys that differ from its fields' names (declared first: the table below reads them)
    static readonly Dictionary<string, string> BodyKeys = new()
    {
        ["type"] = "bodyType",
        ["gravity"] = "gravityScale",
        ["drag"] = "drag",
        ["angularDrag"] = "angularDrag",
        ["fixedRotation"] = "fixedRotation",
        ["simulated"] = "simulated",
        ["mass"] = "mass",
    };
    static readonly Dictionary<string, string> AudioKeys = new()
    {
        ["clip"] = "clip",
        ["loop"] = "loop",
        ["volume"] = "volume",
        ["playOnStart"] = "playOnStart",
        ["music"] = "isMusic",
        ["pitch"] = "pitch",
        ["mute"] = "mute",
    };
    /// <summary>
    /// Used by the object's camera part and by the scene-level camera in SceneCamera, so both
    /// accept the same names.
    /// </summary>
    static readonly Dictionary<string, string> CameraKeys = new() { ["size"] = "orthographicSize", ["background"] = "backgroundColor" };
    static readonly Dictionary<string, string> CanvasKeys = new() { ["order"] = "sortingOrder" };
    static readonly Dictionary<string, string> GroupKeys = new() { ["alpha"] = "alpha", ["taps"] = "blocksRaycasts", ["interactable"] = "interactable" };
    /// <summary>
    /// Two keys lead to one field: image and sprite both set the sprite.
    /// </summary>
    static readonly Dictionary<string, string> ImageKeys = new()
    {
        ["image"] = "sprite",
        ["sprite"] = "sprite",
        ["color"] = "color",
        ["raycast"] = "raycastTarget",
        ["preserveAspect"] = "preserveAspect",
    };
    static readonly Dictionary<string, string> TextKeys = new()
    {
        ["value"] = "text",
        ["size"] = "fontSize",
        ["color"] = "color",
        ["align"] = "alignment",
        ["font"] = "font",
        ["wrap"] = "wrap",
        ["raycast"] = "raycastTarget",
    };
    /// <summary>
    /// The value key is absent because AddSlider applies it itself, after these fields are set.
    /// </summary>
    static readonly Dictionary<string, string> SliderKeys = new() { ["min"] = "minValue", ["max"] = "maxValue", ["whole"] = "wholeNumbers" };
    static readonly Dictionary<string, string> DropdownKeys = new() { ["options"] = "options" };
    /// <summary>
    /// The content key is absent because it names another object, which AddScroll looks up later
    /// instead of binding as a field.
    /// </summary>
    static readonly Dictionary<string, string> ScrollKeys = new()
    {
        ["horizontal"] = "horizontal",
        ["vertical"] = "vertical",
        ["horizontalPosition"] = "horizontalNormalizedPosition",
        ["verticalPosition"] = "verticalNormalizedPosition",
    };
    /// <summary>
    /// Passed to AddMapped by AddSlider and AddDropdown, which read this key from the map
    /// themselves once the mapped fields are in.
    /// </summary>
    static readonly HashSet<string> ValueKey = ["value"];
    static readonly HashSet<string> ScrollSpecial = ["content"];

    // The one list of what an object may have. Its order is the order parts are attached in, whatever
    // order the file lists them in (component order is the order hooks run in), so a scene file reads
    // in any order and builds the same.
    internal static readonly ObjectPart[] Parts =
    [
        new("name", static (_, _, _, _) => { }),   // read first: the object is made with it
        new("tag", static (c, o, v, _) => c.SetTag(o, v)),
        new("active", static (c, o, v, _) => c.SetActive(o, v)),
        new("position", static (c, o, v, _) => c.SetPosition(o, v)),
        new("rotation", static (c, o, v, _) => c.SetRotation(o, v)),
        new("scale", static (c, o, v, _) => c.SetScale(o, v)),
        new("canvas", static (c, o, v, p) => c.AddCanvas(o, v, p), CanvasKeys),
        new("rect", static (c, o, v, _) => c.AddRect(o, v)),
        new("group", static (c, o, v, _) => c.AddMapped(o, new CanvasGroup(), v, "group", GroupKeys), GroupKeys),
        new("sprite", static (c, o, v, _) => c.AddSprite(o, v)),
        new("image", static (c, o, v, _) => c.AddImage(o, v), ImageKeys),
        new("text", static (c, o, v, _) => c.AddText(o, v), TextKeys),
        new("slider", static (c, o, v, _) => c.AddSlider(o, v), SliderKeys),
        new("dropdown", static (c, o, v, _) => c.AddDropdown(o, v), DropdownKeys),
        new("scroll", static (c, o, v, _) => c.AddScroll(o, v), ScrollKeys),
        new("button", static (c, o, v, _) => c.AddButton(o, v)),
        new("collider", static (c, o, v, _) => ForEach(v, n => c.AddCollider(o, n))),
        new("body", static (c, o, v, _) => c.AddMapped(o, new Rigidbody(), v, "body", BodyKeys), BodyKeys),
        new("audio", static (c, o, v, _) => ForEach(v, n => c.AddMapped(o, new AudioSource(), n, "audio", AudioKeys)), AudioKeys),
        new("animator", static (c, o, v, _) => c.AddAnimator(o, v)),
        new("particles", static (c, o, v, _) => c.AddMapped(o, new ParticleEffect(), v, "particles", null)),
        new("camera", static (c, o, v, _) => c.AddCamera(o, v), CameraKeys),
        new("components", static (c, o, v, _) => c.AddComponents(o, v, c.merging)),
        new("children", static (c, o, v, _) => c.AddChildren(o, v)),
    ];

    /// <summary>
    /// Must stay below Parts, since static fields are initialised in textual order. ToDictionary
    /// throws on a repeated key, so two parts with the same Key would stop the class from
    /// initialising. Lookup is case-sensitive.
    /// </summary>
    static readonly Dictionary<string, ObjectPart> PartsByKey = Parts.ToDictionary(p => p.Key, StringComparer.Ordinal);

    void SetTag(GameObject obj, YNode v)
    {
        if (v is YScalar { IsNull: false } t) obj.tag = t.Value; else Error(v, "tag must be a name");
    }

    /// <summary>
    /// Only records the wish in activeFlags; the object itself is not switched here. The pattern
    /// tests for a parsed result, not for true, so "active: false" is recorded as well and only an
    /// unreadable value is an error.
    /// </summary>
    void SetActive(GameObject obj, YNode v)
    {
        if (v is YScalar a && ValueBinder.Bool(a) is { } b) activeFlags.Add((obj, b)); else Error(v, "active must be true or false");
    }

    /// <summary>
    /// Two numbers put the object on the z = 0 plane: [3, 4] becomes (3, 4, 0).
    /// </summary>
    void SetPosition(GameObject obj, YNode v)
    {
        if (ValueBinder.Vector(v, 2, 3) is { } p) obj.transform.LocalPosition = new Vector3(p[0], p[1], p.Length > 2 ? p[2] : 0);
        else Error(v, "position must be [x, y] or [x, y, z]");
    }

    /// <summary>
    /// A single number is tried first and turns about z only, so 90 becomes (0, 0, 90). A list must
    /// have exactly three numbers; two are refused.
    /// </summary>
    void SetRotation(GameObject obj, YNode v)
    {
        if (ValueBinder.Number(v) is { } z) obj.transform.LocalEulerAngles = new Vector3(0, 0, z);
        else if (ValueBinder.Vector(v, 3, 3) is { } r) obj.transform.LocalEulerAngles = new Vector3(r[0], r[1], r[2]);
        else Error(v, "rotation must be a z angle in degrees or [x, y, z]");
    }

    /// <summary>
    /// One number scales x and y alike and leaves z at 1, so 2 becomes (2, 2, 1). A list of two
    /// also gets z = 1, not 0, which would flatten the object.
    /// </summary>
    void SetScale(GameObject obj, YNode v)
    {
        if (ValueBinder.Number(v) is { } u) obj.transform.LocalScale = new Vector3(u, u, 1);
        else if (ValueBinder.Vector(v, 2, 3) is { } s) obj.transform.LocalScale = new Vector3(s[0], s[1], s.Length > 2 ? s[2] : 1);
        else Error(v, "scale must be [x, y], [x, y, z] or one number");
    }

    /// <summary>
    /// Hands each item to CreateObject with this object as parent, which is how nesting in the file
    /// becomes a hierarchy. A key left empty counts as no children; any other non-list is an error.
    /// </summary>
    void AddChildren(GameObject obj, YNode v)
    {
        if (v is YSeq kids) foreach (var c in kids.Items) CreateObject(c, obj);
        else if (v is not YScalar { IsNull: true }) Error(v, "children is a list of objects");
    }
}
