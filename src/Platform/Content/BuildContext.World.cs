/*
 * Builds the sprite, collider, animator and camera parts of scene objects, plus the camera a scene
 * can declare on its own. Most methods walk the mapping key by key, report a bad value or unknown
 * key through Error and carry on, so one pass can show several mistakes; the component is attached
 * at the end with whatever was readable. A collider without exactly one valid shape is not
 * attached at all. The field sceneCamera is shared by both ways of declaring a camera and keeps a
 * scene to one.
 */
using System.Numerics;

namespace Portcullis.Platform;

/// <summary>The world parts of an object: sprite, collider, animator and camera.</summary>
internal sealed partial class BuildContext
{
    /// <summary>
    /// A bare value is an image path with default settings. In a mapping, image, units and pivot
    /// are only collected in the loop, because SpriteAt needs them together and the keys can come
    /// in any order.
    /// </summary>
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
                    // Zero and negative numbers are refused, and units then keeps its earlier
                    // value.
                    if (ValueBinder.Number(val) is { } u && u > 0) units = u; else Error(val, "sprite.units must be a positive number (image units per world unit)");
                    break;
                case "flip":
                    // Writes both flags each time, so none clears both and x also clears flipY. A
                    // flipX or flipY entry read afterwards still overrides its own flag.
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
        // With no image the renderer is attached without a sprite, keeping its colour, order and
        // flags.
        if (image is not null) sr.sprite = SpriteAt(image, imageLine, units, pivot);
        obj.AddComponent(sr);
    }

    /// <summary>
    /// Two passes: the first picks and checks the shape, which decides the class to create; the
    /// second sets the options on it. A bad shape returns before anything is attached, while a bad
    /// option is reported and the collider keeps its default for it.
    /// </summary>
    void AddCollider(GameObject obj, YNode v)
    {
        var map = AsMap(v, "collider");
        if (map is null) return;
        // Exactly one shape key must be present. A mapping with both box and circle is refused
        // rather than one winning by order.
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
                // A radius of 0 is allowed; negative ones are not.
                if (ValueBinder.Number(shape) is { } r && r >= 0) col = new CircleCollider { radius = r };
                else { Error(shape, "collider.circle must be a radius"); return; }
                break;
            default:
                // All points are checked before any is converted, which is why the conversion can
                // use "!" on the second Vector call. One malformed point rejects the whole
                // polygon.
                if (shape is YSeq pts && pts.Items.Count >= 3 && pts.Items.All(p => ValueBinder.Vector(p, 2, 2) is not null))
                    col = new PolygonCollider { points = pts.Items.Select(p => { var q = ValueBinder.Vector(p, 2, 2)!; return new Vector2(q[0], q[1]); }).ToList() };
                else { Error(shape, "collider.polygon must be a list of at least three [x, y] points"); return; }
                break;
        }
        foreach (var (k, val) in map.Entries)
        {
            switch (k.Value)
            {
                // Already used above; without this case the shape key would be reported as
                // unknown.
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

    /// <summary>
    /// Each key is a clip name, apart from default, which names the clip to start from and so
    /// cannot itself be a clip's name.
    /// </summary>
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
                // Kept so that the check after the loop can point at this node.
                defaultNode = val;
                if (val is YScalar { IsNull: false } d) anim.defaultClip = d.Value; else Error(val, "animator.default must be a clip name");
                continue;
            }
            // A malformed clip is skipped, so a default that names it is reported as well.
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
                                // Only paths that yield a sprite are added. If the second of three
                                // gives none, the clip has two frames and the third moves up to
                                // index 1.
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
                        // The binder converts the list and hands it to the callback; a result of
                        // another type leaves the clip's keys as they were. The order check below
                        // reads clip.keys, so this must come first.
                        binder.Bind(typeof(List<AnimationKey>), cv, x => { if (x is List<AnimationKey> keys) clip.keys = keys; }, $"animator.{k.Value}.keys");
                        break;
                    default:
                        Error(ck, $"animator clip has no key '{ck.Value}'{NearestName.Hint(ck.Value, ["frames", "fps", "loop", "keys"])}");
                        break;
                }
            }
            // Times may repeat but not go back: 0, 0.5, 0.5 passes, while 0, 0.5, 0.2 is reported.
            // The break limits it to one error per clip, and the clip is still stored.
            for (int i = 1; i < clip.keys.Count; i++)
                if (clip.keys[i].time < clip.keys[i - 1].time) { Error(val, $"animator clip '{k.Value}': keys must be in time order"); break; }
            anim.clips[k.Value] = clip;
        }
        // Checked only after the loop, since default may be listed before the clip it names.
        if (anim.defaultClip is not null && !anim.clips.ContainsKey(anim.defaultClip))
            Error(defaultNode ?? map, $"animator.default '{anim.defaultClip}' is not one of its clips");
        obj.AddComponent(anim);
    }

    /// <summary>
    /// If AddMapped returns null, sceneCamera stays null and a later camera is still accepted.
    /// </summary>
    void AddCamera(GameObject obj, YNode v)
    {
        if (sceneCamera is not null) { Error(v, "the scene has a camera already"); return; }
        sceneCamera = AddMapped(obj, new Camera(), v, "camera", CameraKeys);
    }

    /// <summary>
    /// Makes a root object to carry the camera and enters it in created and Roots by hand, as it
    /// comes from no object entry in the scene. It starts at z = -10, off the z = 0 plane where
    /// two-number positions put objects. Setting sceneCamera is left to the caller.
    /// </summary>
    Camera MakeCamera()
    {
        var o = new GameObject(Game, "Main Camera");
        o.transform.LocalPosition = new Vector3(0, 0, -10);
        created.Add(o);
        Roots.Add(o);
        return o.AddComponent<Camera>();
    }

    /// <summary>
    /// Both checks come before MakeCamera, so a refused or malformed node leaves no stray camera
    /// object behind.
    /// </summary>
    void SceneCamera(YNode v)
    {
        if (sceneCamera is not null) { Error(v, "the scene has a camera already"); return; }
        var map = AsMap(v, "camera");
        if (map is null) return;
        var cam = MakeCamera();
        // The position key is passed separately because it belongs to the object's transform and
        // is not a field of Camera; it is read just below.
        binder.BindFields(cam, map, "camera", CameraKeys, new HashSet<string> { "position" });
        if (map.Get("position") is { } p)
        {
            // Two numbers keep the camera at its usual depth: [3, 4] becomes (3, 4, -10), whereas
            // SetPosition would give z = 0. After an error the camera stays where MakeCamera put
            // it.
            if (ValueBinder.Vector(p, 2, 3) is { } xy) cam.transform.LocalPosition = new Vector3(xy[0], xy[1], xy.Length > 2 ? xy[2] : -10);
            else Error(p, "camera.position must be [x, y]");
        }
        sceneCamera = cam;
    }
}
