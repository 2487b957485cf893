/*
 * Checks the `expect` lines of a play script against the running game. Each handler finds the
 * object or service the line names, reads its state and gives Check the verdict with the wanted
 * and the seen text. When there is nothing to compare, such as a missing component or member, most
 * throw CommandFailed, so that `false` or `none` does not pass by accident. Arguments were already
 * matched to their form by PlayScript, so handlers read them by position. Matches compares a
 * field's value with a script token by the value's own type, and Format prints values for the
 * messages.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;

namespace Portcullis.Platform;

/// <summary>What the expectations read of the game, and how values are compared and printed.</summary>
public sealed partial class PlayScriptRunner
{
    void ExpectScene(PlayLine l)
    {
        // The comparison is exact, case included. An empty name means no scene is loaded and is
        // printed that way.
        var now = game.Scenes.Current;
        Check(l, now == l.Word(0), $"scene {l.Word(0)}", now.Length == 0 ? "no scene" : now);
    }

    void ExpectMissing(PlayLine l)
    {
        var key = l.Word(0);
        // One snapshot serves both the verdict and the printed value, so the two cannot disagree.
        var snap = game.Store.Snapshot();
        Check(l, !snap.ContainsKey(key), $"no key {key}", snap.TryGetValue(key, out var v) ? $"{key} = {Format(v)}" : $"no key {key}");
    }

    void ExpectActive(PlayLine l)
    {
        var o = Object(l.Word(0));
        var saw = o.activeInHierarchy;
        // The check uses the state that counts parents. When it differs from the object's own
        // flag, the message says so, as the object itself then looks switched on.
        var detail = saw == o.activeSelf ? "" : " (its own flag is true, a parent is inactive)";
        Check(l, saw == l.Bool(1), $"{l.Word(0)} active {B(l.Bool(1))}", B(saw) + detail);
    }

    void ExpectCollider(PlayLine l)
    {
        var o = Object(l.Word(0));
        var colliders = o.GetComponents<Collider>();
        if (colliders.Count == 0) throw new CommandFailed($"'{l.Word(0)}' has no collider");
        // One enabled collider is enough for true, so false passes only when all of them are off.
        // An object without colliders is an error, not a false.
        var saw = colliders.Any(c => c.enabled);
        Check(l, saw == l.Bool(1), $"{l.Word(0)} collider enabled {B(l.Bool(1))}", B(saw));
    }

    void ExpectRenderer(PlayLine l)
    {
        var o = Object(l.Word(0));
        bool saw;
        // With both components present the sprite renderer decides. Only the component's own flag
        // is read, so an inactive object can still have its renderer enabled.
        if (o.GetComponent<SpriteRenderer>() is { } sr) saw = sr.enabled;
        else if (o.GetComponent<Image>() is { } img) saw = img.enabled;
        else throw new CommandFailed($"'{l.Word(0)}' has no sprite renderer or image");
        Check(l, saw == l.Bool(1), $"{l.Word(0)} renderer enabled {B(l.Bool(1))}", B(saw));
    }

    void ExpectSprite(PlayLine l)
    {
        var o = Object(l.Word(0));
        Sprite? sprite;
        if (o.GetComponent<SpriteRenderer>() is { } sr) sprite = sr.sprite;
        else if (o.GetComponent<Image>() is { } img) sprite = img.sprite;
        else throw new CommandFailed($"'{l.Word(0)}' has no sprite renderer or image");
        var want = l.Token(1);
        // A bare none passes only when no sprite is set; any other word needs a sprite whose image
        // path matches by SamePath.
        bool ok = want.IsNone ? sprite is null : sprite is not null && SamePath(sprite.ImagePath, want.Text);
        Check(l, ok, $"{l.Word(0)} showing {want.Text}", sprite?.ImagePath ?? "no sprite");
    }

    void ExpectMessage(PlayLine l)
    {
        var view = game.Objects.FindObjectOfType<IMessageView>();
        var want = l.Token(0);
        // A missing panel and a hidden one both give null. That satisfies `none`, but when a text
        // is expected the missing panel is an error of its own.
        var shown = view?.ShownText;
        if (want.IsNone)
            Check(l, shown is null, "no message", Quote(shown));
        else if (view is null)
            throw new CommandFailed("no notification panel in the game (nothing implements IMessageView)");
        else
            Check(l, shown == want.Text, $"message {Quote(want.Text)}", shown is null ? "no message" : Quote(shown));
    }

    void ExpectInventory(PlayLine l)
    {
        var view = InventoryView() ?? throw new CommandFailed("no inventory bar in the game (nothing implements IInventoryView)");
        var want = l.Tokens.Select(t => t.Text).ToList();
        foreach (var k in want) CatalogItem(k);
        var saw = view.Carried.Select(i => i.key).ToList();
        // Order and number both count: carrying key, coin does not match an expected coin, key.
        // With no items given, only an empty bar passes.
        Check(l, want.SequenceEqual(saw), $"inventory [{string.Join(", ", want)}]", $"[{string.Join(", ", saw)}]");
    }

    void ExpectSelected(PlayLine l)
    {
        var view = InventoryView() ?? throw new CommandFailed("no inventory bar in the game (nothing implements IInventoryView)");
        var want = l.Token(0);
        if (!want.IsNone) CatalogItem(want.Text);
        var saw = view.Selected?.key;
        // Only the bare word none means nothing selected; a quoted "none" is compared as an item
        // key.
        Check(l, want.IsNone ? saw is null : saw == want.Text, $"selected {(want.IsNone ? "none" : want.Text)}", saw ?? "none");
    }

    void ExpectPosition(PlayLine l)
    {
        // Only X and Y are compared, so a difference in Z goes unnoticed. ExpectScale works the
        // same way but reads the local scale.
        var p = Object(l.Word(0)).transform.Position;
        ExpectPair(l, "at", p.X, p.Y);
    }

    void ExpectRotation(PlayLine l)
    {
        var o = Object(l.Word(0));
        var z = o.transform.EulerAngles.Z;
        float tol = l.NumberOr(2, AngleTolerance);
        // The difference is taken by DeltaAngle because plain subtraction would put 359 and -1 a
        // full turn apart, though they are the same direction.
        bool ok = MathF.Abs(Angles.DeltaAngle(z, l.Number(1))) <= tol;
        Check(l, ok, $"{l.Word(0)} turned {F(l.Number(1))}° ±{F(tol)}", $"{F(z)}°");
    }

    void ExpectScale(PlayLine l)
    {
        var s = Object(l.Word(0)).transform.LocalScale;
        ExpectPair(l, "scaled", s.X, s.Y);
    }

    // OBJECT X Y [TOLERANCE] against a pair the object has
    void ExpectPair(PlayLine l, string what, float x, float y)
    {
        // The tolerance applies to each axis on its own and its limit is included: with 0.5, an X
        // of 1.5 still matches 1.
        float tol = l.NumberOr(3, PositionTolerance);
        bool ok = Near(x, l.Number(1), tol) && Near(y, l.Number(2), tol);
        Check(l, ok, $"{l.Word(0)} {what} ({F(l.Number(1))}, {F(l.Number(2))}) ±{F(tol)}", $"({F(x)}, {F(y)})");
    }

    void ExpectColor(PlayLine l)
    {
        var o = Object(l.Word(0));
        Color c;
        // A sprite renderer is judged by its FinalColor, a UI graphic by its plain color; the
        // sprite renderer goes first when both exist.
        if (o.GetComponent<SpriteRenderer>() is { } sr) c = sr.FinalColor;
        else if (o.GetComponent<Graphic>() is { } g) c = g.color;
        else throw new CommandFailed($"'{l.Word(0)}' has no sprite renderer or UI graphic");
        var want = new Color(l.Number(1), l.Number(2), l.Number(3), l.Number(4));
        float tol = l.NumberOr(5, ColorTolerance);
        // Each channel must be within the tolerance by itself, alpha included, so differences are
        // not summed.
        bool ok = Near(c.R, want.R, tol) && Near(c.G, want.G, tol) && Near(c.B, want.B, tol) && Near(c.A, want.A, tol);
        Check(l, ok, $"{l.Word(0)} coloured {want} ±{F(tol)}", c.ToString());
    }

    void ExpectCameraSize(PlayLine l)
    {
        var size = game.Camera.orthographicSize;
        // No object is named in this form, so the wanted number is argument 0 and the optional
        // tolerance argument 1, as for frost.
        float tol = l.NumberOr(1, ValueTolerance);
        Check(l, Near(size, l.Number(0), tol), $"camera size {F(l.Number(0))} ±{F(tol)}", F(size));
    }

    void ExpectFrost(PlayLine l)
    {
        var v = game.Frost.Intensity;
        float tol = l.NumberOr(1, ValueTolerance);
        Check(l, Near(v, l.Number(0), tol), $"frost {F(l.Number(0))} ±{F(tol)}", F(v));
    }

    void ExpectLanguage(PlayLine l) => Check(l, game.Language == l.Word(0), $"language {l.Word(0)}", game.Language);

    void ExpectStore(PlayLine l, string key, object want)
    {
        var snap = game.Store.Snapshot();
        var expected = $"{key} = {Format(want)}";
        if (!snap.TryGetValue(key, out var saw))
        {
            // A missing key is a failed expectation, not a command error, and is reported without
            // a comparison since there is no value to show.
            Fail(l, $"expected {expected}, saw no key {key}");
            return;
        }
        // Both sides must have the same type; nothing is converted, so a stored int 5 does not
        // equal the script's 5, which is a float. Numbers may differ by 0.0001, growing with the
        // wanted value above 1: 5000 allows 0.5. Lists must agree in order and length.
        bool ok = (want, saw) switch
        {
            (bool a, bool b) => a == b,
            (float a, float b) => Near(b, a, 1e-4f * MathF.Max(1, MathF.Abs(a))),
            (string a, string b) => a == b,
            (int[] a, IEnumerable<int> b) => a.SequenceEqual(b),
            _ => false,
        };
        // The type is printed as well because values of different types can look alike: a stored
        // int 5 shows as 5 (Int32) against a wanted 5.
        Check(l, ok, expected, $"{Format(saw)} ({TypeName(saw)})");
    }

    /// <summary>
    /// Uses the script's words where it has them. A rotation is named only for the message, as no
    /// pair in ExpectStore accepts one.
    /// </summary>
    static string TypeName(object v) => v switch
    {
        bool => "bool",
        float => "number",
        string => "string",
        IEnumerable<int> => "list",
        Quaternion => "rotation",
        _ => v.GetType().Name,
    };

    void ExpectPlaying(PlayLine l)
    {
        var o = Object(l.Word(0));
        var sources = o.GetComponents<AudioSource>();
        if (sources.Count == 0) throw new CommandFailed($"'{l.Word(0)}' has no audio source");
        var clip = l.Has(1) ? l.Word(1) : null;
        // Without a clip name any audible source will do; with one, some source has to be playing
        // that very clip.
        bool ok = clip is null ? sources.Any(s => s.IsAudible) : sources.Any(s => s.IsPlayingClip(clip));
        // Lists, source by source, the main clip if it is playing and then the one-shots, which
        // have no place in the clip property.
        var now = sources.SelectMany(s => (s.isPlaying && s.clip is not null ? new[] { s.clip.name } : []).Concat(s.OneShots.Select(x => x.Clip.name))).ToList();
        var saw = now.Count == 0 ? "nothing playing" : "playing " + string.Join(", ", now);
        // Shown only when nothing plays, to tell a sound that has already ended from one that
        // never started.
        var lastStarted = sources.SelectMany(s => s.History).LastOrDefault();
        if (now.Count == 0 && lastStarted is not null) saw += $" (last started: {lastStarted})";
        Check(l, ok, clip is null ? $"{l.Word(0)} playing" : $"{l.Word(0)} playing {clip}", saw);
    }

    void ExpectField(PlayLine l)
    {
        var o = Object(l.Word(0));
        var parts = l.Word(1).Split('.');
        var typeName = parts[0];
        // Matches the class's own short name, not a base class, and takes the first such component
        // on the object.
        object? current = o.Components.FirstOrDefault(c => c.GetType().Name == typeName);
        if (current is null)
        {
            var names = o.Components.Select(c => c.GetType().Name).ToList();
            throw new CommandFailed($"'{l.Word(0)}' has no component {typeName}{PlayScript.Suggest(typeName, names)} (it has {(names.Count == 0 ? "none" : string.Join(", ", names))})");
        }
        Type type = current.GetType();
        // Follows the path one member at a time: `Door.target.name` reads target from the Door
        // component, then name from what it found.
        for (int i = 1; i < parts.Length; i++)
        {
            // A null in the middle of the path is an error naming the part reached so far; a null
            // at its very end goes on to Matches, where `none` accepts it.
            if (current is null) throw new CommandFailed($"{string.Join('.', parts[..i])} is none");
            var t = current.GetType();
            const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static;
            // Look-up order is public field, then readable property without an index, then a
            // text's scene key, so a real member hides a key of the same name.
            if (t.GetField(parts[i], flags) is { } f) { current = f.GetValue(current); type = f.FieldType; }
            else if (t.GetProperty(parts[i], flags) is { GetMethod: not null } p && p.GetIndexParameters().Length == 0) { current = p.GetValue(current); type = p.PropertyType; }
            // a text's scene key (mensajeES, TextoEspanol) reads that language's variant
            else if (ComponentTypes.TextKeys(t).TryGetValue(parts[i], out var text)) { current = (text.Field.GetValue(current) as LocalizedText)?[text.Language.Code]; type = typeof(string); }
            else
            {
                var members = t.GetFields(flags).Select(x => x.Name).Concat(t.GetProperties(flags).Select(x => x.Name));
                throw new CommandFailed($"{t.Name} has no public field or property '{parts[i]}'{PlayScript.Suggest(parts[i], members)}");
            }
        }
        var want = l.Token(2);
        Check(l, Matches(current, want), $"{l.Word(0)} {l.Word(1)} = {want}", Format(current));
    }

    /// <summary>Compares a value read from the game with a script token, by the value's own type.</summary>
    static bool Matches(object? actual, PlayToken want)
    {
        // Destroyed objects and removed components are still non-null references, so they are
        // turned into null here to count as none.
        if (actual is GameObject { IsDestroyed: true } || actual is Component { IsRemoved: true }) actual = null;
        if (want.IsNone) return actual is null;
        if (actual is null) return false;
        var text = want.Text;
        switch (actual)
        {
            case bool b:
                return !want.Quoted && bool.TryParse(text, out var wb) && wb == b;
            case float or double or decimal:
                {
                    // The allowance grows with the wanted value: 0.0001 up to 1, and 0.2 for 2000.
                    // It also absorbs the error of widening a float, such as 0.1, to double.
                    var a = System.Convert.ToDouble(actual, CultureInfo.InvariantCulture);
                    return !want.Quoted && double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var w)
                        && Math.Abs(a - w) <= 1e-4 * Math.Max(1, Math.Abs(w));
                }
            case sbyte or byte or short or ushort or int or uint or long or ulong:
                {
                    // Whole numbers must agree exactly, but the script may write 3 as 3.0. A
                    // quoted number does not match.
                    var a = System.Convert.ToDouble(actual, CultureInfo.InvariantCulture);
                    return !want.Quoted && double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var w) && a == w;
                }
            case string s:
                return s == text;
            case Enum e:
                // An enum value may be given by its name, case included, or by its number.
                return e.ToString() == text || (long.TryParse(text, CultureInfo.InvariantCulture, out var n) && System.Convert.ToInt64(e, CultureInfo.InvariantCulture) == n);
            case Vector2 v:
                return Floats(want, 2, 2) is { } f2 && Near(v.X, f2[0]) && Near(v.Y, f2[1]);
            case Vector3 v:
                // Z is compared only when written: [1, 2] matches (1, 2, 7), [1, 2, 0] does not.
                return Floats(want, 2, 3) is { } f3 && Near(v.X, f3[0]) && Near(v.Y, f3[1]) && (f3.Length < 3 || Near(v.Z, f3[2]));
            case Color c:
                // Alpha left out means 1, not "any", so a half-transparent colour fails against
                // three numbers.
                return Floats(want, 3, 4) is { } fc && Near(c.R, fc[0]) && Near(c.G, fc[1]) && Near(c.B, fc[2]) && Near(c.A, fc.Length > 3 ? fc[3] : 1f);
            case GameObject g:
                return text == g.name || text == g.transform.Path;
            case Component c:
                return text == c.gameObject.name || text == c.gameObject.transform.Path;
            case Item i:
                return text == i.key;
            case Sprite sp:
                return SamePath(sp.ImagePath, text);
            case AudioClip clip:
                return text == clip.name;
            case IEnumerable list:
                {
                    // Strings are enumerable too, but their own case above has already taken them.
                    // Items are compared pairwise by this same method, each by its own type.
                    if (!want.IsList) return false;
                    var items = want.ListItems();
                    var values = list.Cast<object?>().ToList();
                    if (items.Count != values.Count) return false;
                    for (int k = 0; k < items.Count; k++)
                        if (!Matches(values[k], items[k])) return false;
                    return true;
                }
            default:
                return actual.ToString() == text;
        }
    }

    static float[]? Floats(PlayToken t, int min, int max)
    {
        // Null stands for a token that is not a list, has the wrong number of items or holds
        // something other than a finite number; the callers' patterns then count it as no match.
        if (!t.IsList) return null;
        var items = t.ListItems();
        if (items.Count < min || items.Count > max) return null;
        var result = new float[items.Count];
        for (int i = 0; i < items.Count; i++)
            if (!PlayScript.TryNumber(items[i].Text, out result[i])) return null;
        return result;
    }

    static bool SamePath(string actual, string want)
    {
        actual = actual.Replace('\\', '/');
        want = want.Replace('\\', '/');
        // Slashes are made alike first, so art\key.png equals art/key.png; case still matters.
        // Wanting art/key also accepts art/key.png, but wanting art/key.jpg does not.
        if (actual == want) return true;
        // an image named without its extension matches whatever format it has
        return Path.GetExtension(want).Length == 0 && Path.ChangeExtension(actual, null) == want;
    }

    // --- formatting -----------------------------------------------------------------------------------

    static bool Near(float a, float b, float tol = 1e-4f) => MathF.Abs(a - b) <= tol;

    /// <summary>
    /// Zero is replaced by a plain 0 so that negative zero does not print a minus sign. Four
    /// decimals are kept at most: 1.23456 prints as 1.2346, so two values that differ slightly may
    /// look equal in a message.
    /// </summary>
    static string F(float x) => (x == 0 ? 0 : x).ToString("0.####", CultureInfo.InvariantCulture);

    static string B(bool b) => b ? "true" : "false";

    static string Quote(string? s) => s is null ? "no message" : "\"" + s + "\"";

    /// <summary>
    /// The order of the arms matters: destroyed objects come before live ones, whose path would
    /// otherwise be printed, and strings before other enumerables. Vectors, colours and lists are
    /// printed in the script's own bracket form.
    /// </summary>
    internal static string Format(object? v) => v switch
    {
        null => "none",
        bool b => B(b),
        float f => F(f),
        double d => F((float)d),
        string s => "\"" + s + "\"",
        Vector2 p => $"[{F(p.X)}, {F(p.Y)}]",
        Vector3 p => $"[{F(p.X)}, {F(p.Y)}, {F(p.Z)}]",
        Quaternion q => $"rotation z {F(Angles.FromQuaternion(q).Z)}°",
        Color c => $"[{F(c.R)}, {F(c.G)}, {F(c.B)}, {F(c.A)}]",
        GameObject { IsDestroyed: true } => "none (destroyed)",
        GameObject g => g.transform.Path,
        Component { IsRemoved: true } => "none (destroyed)",
        Component c => $"{c.GetType().Name} of {c.gameObject.transform.Path}",
        Item i => i.key,
        Sprite s => s.ImagePath,
        AudioClip a => a.name,
        IEnumerable e => "[" + string.Join(", ", e.Cast<object?>().Select(Format)) + "]",
        IFormattable x => x.ToString(null, CultureInfo.InvariantCulture),
        _ => v.ToString() ?? "",
    };
}
