/*
 * Binds parsed YAML onto the fields of components and plain data objects by reflection. BindFields
 * matches each key of a mapping to a field and hands the value to Bind, which chooses a conversion
 * by the field's type and calls itself for list items, dictionary values and nested fields.
 * Results travel through a set callback instead of a return value, because object and component
 * references are queued with ctx.Defer and arrive after Bind has returned. Content faults go to
 * ctx.Sink rather than being thrown, so binding carries on, and a refused value is not passed to
 * set, which leaves its target as it was.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;

namespace Portcullis.Platform;

/// <summary>
/// Turns YAML values into field values of the field's type. Object and component references are
/// resolved later, once every object of the scene exists, so file order never matters.
/// </summary>
internal sealed class ValueBinder
{
    readonly BuildContext ctx;

    public ValueBinder(BuildContext ctx) => this.ctx = ctx;

    /// <summary>
    /// Follows ctx.CurrentFile as the build moves between files, so work put off until later has to
    /// capture it first.
    /// </summary>
    string File => ctx.CurrentFile;

    void Error(YNode n, string message) => ctx.Sink.Add(File, n.Line, message);

    /// <summary>
    /// Words the expected form of a type for error messages, here and in SceneRules. Lists are
    /// described through their element type, so float[] reads "a list of a number"; a type with no
    /// case of its own falls back to its bare name.
    /// </summary>
    public static string Describe(Type t)
    {
        if (t == typeof(float) || t == typeof(double)) return "a number";
        if (t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(byte)) return "a whole number";
        if (t == typeof(bool)) return "true or false";
        if (t == typeof(string)) return "a text";
        if (t == typeof(Vector2)) return "[x, y]";
        if (t == typeof(Vector3)) return "[x, y] or [x, y, z]";
        if (t == typeof(Color)) return "a colour [r, g, b, a]";
        if (t.IsEnum) return "one of " + string.Join(", ", Enum.GetNames(t));
        if (t == typeof(GameObject)) return "an object name or path";
        if (t == typeof(Transform) || typeof(Component).IsAssignableFrom(t)) return $"an object name or path (its {t.Name})";
        if (t == typeof(Item)) return "an item key";
        if (t == typeof(Sprite)) return "an image path";
        if (t == typeof(AudioClip)) return "an audio asset name";
        if (ElementType(t) is { } e) return "a list of " + Describe(e);
        return t.Name;
    }

    /// <summary>
    /// Only arrays and List itself count as lists: a field of an interface type or of a class
    /// derived from List gives null here and goes on to the later cases of Bind.
    /// </summary>
    public static Type? ElementType(Type t)
    {
        if (t.IsArray) return t.GetElementType();
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return t.GetGenericArguments()[0];
        return null;
    }

    /// <summary>Converts <paramref name="n"/> to <paramref name="type"/> and hands it to <paramref name="set"/>, now or after references resolve.</summary>
    public void Bind(Type type, YNode n, Action<object?> set, string what, int depth = 0)
    {
        // Each level of nesting adds one to depth, which bounds the recursion for data types that
        // contain themselves.
        if (depth > YamlTree.MaxDepth) { Error(n, "value nested too deeply"); return; }
        var under = Nullable.GetUnderlyingType(type);
        if (under is not null)
        {
            if (n is YScalar { IsNull: true }) { set(null); return; }
            type = under;
        }

        if (type == typeof(string))
        {
            // A null value sets the empty string, not null.
            if (n is YScalar s) set(s.IsNull ? "" : s.Value);
            else Error(n, $"{what} must be {Describe(type)}");
            return;
        }
        if (type == typeof(GameObject) || type == typeof(Transform) || typeof(Component).IsAssignableFrom(type))
        {
            if (n is not YScalar s) { Error(n, $"{what} must be {Describe(type)}"); return; }
            if (s.IsNull || s.Value.Length == 0) { set(null); return; }
            // File and line are handed over now, since ctx.CurrentFile may have moved on by the
            // time the name is looked up. Until set runs, the field still holds its earlier value.
            ctx.Defer(File, s.Line, s.Value, type, what, set);
            return;
        }
        if (ElementType(type) is { } elem)
        {
            BindList(type, elem, n, set, what, depth);
            return;
        }
        // The last segment of the path serves as the stem in the message: for Door.mensaje it
        // suggests mensajeES and mensajeEN.
        if (type == typeof(LocalizedText))
        {
            // a text is written one key per language, stem and language together: mensajeES, mensajeEN, ...
            Error(n, $"{what} is a text in several languages: give it as {what.Split('.')[^1]}{Languages.All[0].Code}: ..., {what.Split('.')[^1]}{Languages.All[1].Code}: ...");
            return;
        }
        // Only string keys are taken. The dictionary is handed over even when some values are
        // refused; those keys are then absent, and references are added to the same dictionary
        // once they resolve.
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>) && type.GetGenericArguments()[0] == typeof(string))
        {
            if (n is not YMap m) { Error(n, $"{what} must be a mapping of names to values"); return; }
            var dict = (IDictionary)Activator.CreateInstance(type)!;
            var vt = type.GetGenericArguments()[1];
            foreach (var (k, v) in m.Entries)
            {
                var key = k.Value;
                Bind(vt, v, x => dict[key] = x, $"{what}.{key}", depth + 1);
            }
            set(dict);
            return;
        }
        // There are three outcomes: true means value is ready and may be null; false with the
        // Unsupported marker means the value was refused and binding stops; false with null means
        // the type is not scalar-like, and the data class case below is tried.
        if (TryScalarLike(type, n, what, out var value))
        {
            set(value);
            return;
        }
        if (value is Unsupported) return; // error already reported
        // a plain data class or struct: its public fields by name
        if (!type.IsPrimitive && type != typeof(object) && (type.IsValueType || type.GetConstructor(Type.EmptyTypes) is not null))
        {
            // Null clears a class field, but a struct has no null, so its field keeps the value it
            // had.
            if (n is YScalar { IsNull: true }) { if (!type.IsValueType) set(null); return; }
            if (n is not YMap m) { Error(n, $"{what} must be a mapping of the fields of {type.Name}"); return; }
            var obj = Activator.CreateInstance(type)!;
            var fields = ctx.Types.Fields(type);
            foreach (var (k, v) in m.Entries)
            {
                if (!fields.TryGetValue(k.Value, out var f))
                {
                    ctx.Sink.Add(File, k.Line, $"{type.Name} has no field '{k.Value}'{NearestName.Hint(k.Value, fields.Keys)}");
                    continue;
                }
                // A struct in obj is a boxed copy, and set(obj) copies it again into the field. A
                // reference resolved after that would reach only the box and be lost, so such
                // fields are refused. A class instance is shared and can be filled in late.
                if (type.IsValueType && HoldsReferences(f.FieldType))
                {
                    Error(v, $"{what}.{k.Value}: object references inside {type.Name} are not supported");
                    continue;
                }
                var target = obj;
                Bind(f.FieldType, v, x => f.SetValue(target, x), $"{what}.{k.Value}", depth + 1);
            }
            set(obj);
            return;
        }
        Error(n, $"{what}: fields of type {type.Name} cannot be set from scene data");
    }

    /// <summary>
    /// Lists are followed down to their elements. A nested struct is not looked into, since Bind
    /// applies the same check when it reaches that struct's own fields.
    /// </summary>
    static bool HoldsReferences(Type t) =>
        t == typeof(GameObject) || t == typeof(Transform) || typeof(Component).IsAssignableFrom(t) || (ElementType(t) is { } e && HoldsReferences(e));

    void BindList(Type listType, Type elem, YNode n, Action<object?> set, string what, int depth)
    {
        // Null gives an empty list or array, not a null field.
        if (n is YScalar { IsNull: true }) { set(listType.IsArray ? Array.CreateInstance(elem, 0) : Activator.CreateInstance(listType)); return; }
        // the whole catalogue, for the bar's own copy of it
        if (elem == typeof(Item) && n is YScalar { Value: "catalogue" or "catalog" or "all" })
        {
            // ToArray and ToList make a new collection for each field, so a component that
            // reorders or trims its list leaves the catalogue's collection alone; the items in it
            // are shared.
            var items = ctx.Game.Catalog.Items;
            if (listType.IsArray) set(items.ToArray());
            else set(items.ToList());
            return;
        }
        if (n is not YSeq seq) { Error(n, $"{what} must be {Describe(listType)}"); return; }
        IList list;
        if (listType.IsArray) list = Array.CreateInstance(elem, seq.Items.Count);
        else
        {
            list = (IList)Activator.CreateInstance(listType)!;
            // The slots are filled up front because references are written by index later, and
            // setting an index past the end of a List throws. A refused item leaves its blank in
            // place, so the other items keep their positions.
            var blank = elem.IsValueType ? Activator.CreateInstance(elem) : null;
            for (int i = 0; i < seq.Items.Count; i++) list.Add(blank);
        }
        for (int i = 0; i < seq.Items.Count; i++)
        {
            // All closures of a for loop share one i; a deferred reference would see its final
            // value, seq.Items.Count, and write past the end. The copy gives each closure its own
            // index.
            int index = i;
            Bind(elem, seq.Items[i], x => list[index] = x, $"{what}[{i}]", depth + 1);
        }
        set(list);
    }

    /// <summary>
    /// Marks a value that was refused, as distinct from null, which is a valid result for items,
    /// sprites and clips. Bind checks for it and never passes it to set.
    /// </summary>
    sealed class Unsupported
    {
        public static readonly Unsupported Value = new();
    }

    /// <summary>Numbers, bools, enums, vectors, colours and assets. False with <paramref name="value"/> = null when the type is something else.</summary>
    bool TryScalarLike(Type type, YNode n, string what, out object? value)
    {
        value = null;
        if (type == typeof(bool))
        {
            if (n is YScalar s && Bool(s) is { } b) { value = b; return true; }
            return Fail(n, what, type, out value);
        }
        if (type == typeof(int) || type == typeof(long) || type == typeof(short) || type == typeof(byte) || type == typeof(uint))
        {
            // Parsing as long first separates two faults. For a byte field, 1.5 fails here and is
            // reported as not a whole number, while 300 parses and then makes ChangeType throw,
            // which gives the range message.
            if (n is YScalar s && long.TryParse(s.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var l))
            {
                try
                {
                    value = System.Convert.ChangeType(l, type, CultureInfo.InvariantCulture);
                    return true;
                }
                catch (OverflowException)
                {
                    Error(n, $"{what}: {s.Value} is out of range for {type.Name}");
                    value = Unsupported.Value;
                    return false;
                }
            }
            return Fail(n, what, type, out value);
        }
        if (type == typeof(float))
        {
            if (Number(n) is { } f) { value = f; return true; }
            return Fail(n, what, type, out value);
        }
        if (type == typeof(double))
        {
            // TryParse accepts NaN and Infinity, so finiteness is checked separately to keep them
            // out.
            if (n is YScalar s && double.TryParse(s.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && double.IsFinite(d)) { value = d; return true; }
            return Fail(n, what, type, out value);
        }
        if (type.IsEnum)
        {
            if (n is YScalar s && EnumValue(type, s.Value) is { } e) { value = e; return true; }
            if (n is YScalar s2)
            {
                Error(n, $"{what}: '{s2.Value}' is not one of {string.Join(", ", Enum.GetNames(type))}{NearestName.Hint(s2.Value, Enum.GetNames(type))}");
                value = Unsupported.Value;
                return false;
            }
            return Fail(n, what, type, out value);
        }
        if (type == typeof(Vector2))
        {
            if (Vector(n, 2, 2) is { } v) { value = new Vector2(v[0], v[1]); return true; }
            return Fail(n, what, type, out value);
        }
        if (type == typeof(Vector3))
        {
            // The z part may be left out: [3, 4] becomes (3, 4, 0).
            if (Vector(n, 2, 3) is { } v) { value = new Vector3(v[0], v[1], v.Length > 2 ? v[2] : 0); return true; }
            return Fail(n, what, type, out value);
        }
        if (type == typeof(Quaternion))
        {
            // A lone number turns about z only: 90 gives the angles (0, 0, 90). A list must hold
            // all three angles, so a pair is refused.
            if (Number(n) is { } z) { value = Angles.ToQuaternion(new Vector3(0, 0, z)); return true; }
            if (Vector(n, 3, 3) is { } v) { value = Angles.ToQuaternion(new Vector3(v[0], v[1], v[2])); return true; }
            return Fail(n, what, type, out value);
        }
        if (type == typeof(Color))
        {
            if (ColorValue(n) is { } c) { value = c; return true; }
            return Fail(n, what, type, out value);
        }
        if (type == typeof(Item))
        {
            if (n is not YScalar s) return Fail(n, what, type, out value);
            if (s.IsNull) { value = null; return true; }
            var item = ctx.Game.Catalog[s.Value];
            if (item is null)
            {
                Error(n, $"unknown item '{s.Value}'{NearestName.Hint(s.Value, ctx.Game.Catalog.Items.Select(i => i.key))}");
                value = Unsupported.Value;
                return false;
            }
            value = item;
            return true;
        }
        if (type == typeof(Sprite))
        {
            if (n is not YScalar s) return Fail(n, what, type, out value);
            if (s.IsNull) { value = null; return true; }
            // A null from SpriteAt becomes the marker, so Bind stops there instead of going on to
            // treat Sprite as a plain data class. Clips below work the same way.
            value = ctx.SpriteAt(s.Value, s.Line) ?? (object)Unsupported.Value;
            return value is Sprite;
        }
        if (type == typeof(AudioClip))
        {
            if (n is not YScalar s) return Fail(n, what, type, out value);
            if (s.IsNull) { value = null; return true; }
            value = ctx.ClipAt(s.Value, s.Line) ?? (object)Unsupported.Value;
            return value is AudioClip;
        }
        return false;
    }

    /// <summary>
    /// Reports the mismatch and sets the marker. The result is always false, so TryScalarLike can
    /// return it directly.
    /// </summary>
    bool Fail(YNode n, string what, Type type, out object? value)
    {
        var shown = n is YScalar s ? $" (got '{Short(s.Value)}')" : n is YSeq ? " (got a list)" : " (got a mapping)";
        Error(n, $"{what} must be {Describe(type)}{shown}");
        value = Unsupported.Value;
        return false;
    }

    static string Short(string s) => s.Length > 40 ? s[..40] + "..." : s;

    /// <summary>
    /// Only these spellings count; yes, on and 1 give null, meaning not a bool.
    /// </summary>
    public static bool? Bool(YScalar s) => s.Value switch
    {
        "true" or "True" or "TRUE" => true,
        "false" or "False" or "FALSE" => false,
        _ => null,
    };

    /// <summary>
    /// The invariant culture keeps the point as decimal mark whatever the machine's regional
    /// settings.
    /// </summary>
    public static float? Number(YNode n) =>
        n is YScalar s && float.TryParse(s.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f) ? f : null;

    /// <summary>
    /// Null on a wrong count or on any entry that is not a finite number, so callers never see a
    /// partly read vector.
    /// </summary>
    public static float[]? Vector(YNode n, int min, int max)
    {
        if (n is not YSeq seq || seq.Items.Count < min || seq.Items.Count > max) return null;
        var v = new float[seq.Items.Count];
        for (int i = 0; i < v.Length; i++)
        {
            if (Number(seq.Items[i]) is not { } f) return null;
            v[i] = f;
        }
        return v;
    }

    public static Color? ColorValue(YNode n)
    {
        // List components are used as written, without scaling; [1, 0.5, 0] gets alpha 1.
        if (Vector(n, 3, 4) is { } v) return new Color(v[0], v[1], v[2], v.Length > 3 ? v[3] : 1f);
        if (n is YScalar s && s.Value.StartsWith('#') && (s.Value.Length == 7 || s.Value.Length == 9)
            && uint.TryParse(s.Value.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var hex))
        {
            // Six digits carry no alpha, so they move up one byte and 0xFF fills the low one:
            // #FF8000 becomes 0xFF8000FF, which unpacks to 1, 128/255, 0 and 1. Eight digits
            // already end in their alpha.
            if (s.Value.Length == 7) hex = (hex << 8) | 0xFF;
            return new Color(((hex >> 24) & 0xFF) / 255f, ((hex >> 16) & 0xFF) / 255f, ((hex >> 8) & 0xFF) / 255f, (hex & 0xFF) / 255f);
        }
        return null;
    }

    /// <summary>An enum value by name: exact, then ignoring case and '-' or '_' ("top-left" is TopLeft).</summary>
    public static object? EnumValue(Type type, string name)
    {
        // The name is looked up first because Enum.Parse alone would also accept numbers and
        // comma-separated lists.
        if (Enum.GetNames(type).Contains(name)) return Enum.Parse(type, name);
        var squashed = Squash(name);
        // When two names squash to the same text, the first in Enum.GetNames order wins.
        foreach (var n in Enum.GetNames(type))
            if (Squash(n) == squashed) return Enum.Parse(type, n);
        return null;
    }

    static string Squash(string s) => s.Replace("-", "").Replace("_", "").Replace(" ", "").ToLowerInvariant();

    /// <summary>Binds the fields of a mapping onto an instance, by field name or by the part's own key names.</summary>
    public void BindFields(object target, YMap map, string owner, IReadOnlyDictionary<string, string>? aliases = null,
        ISet<string>? handledElsewhere = null, Action<FieldInfo, YNode, YScalar>? record = null)
    {
        var type = target.GetType();
        var fields = ctx.Types.Fields(type);
        // The first match settles a key: handledElsewhere, then enabled, then a field by alias or
        // own name, then a language key of a text. An unknown key is reported and the rest of the
        // mapping is still bound.
        foreach (var (k, v) in map.Entries)
        {
            var key = k.Value;
            if (handledElsewhere is not null && handledElsewhere.Contains(key)) continue;
            if (key == "enabled" && target is Component comp)
            {
                if (v is YScalar s && Bool(s) is { } b) comp.enabled = b;
                else Error(v, $"{owner}.enabled must be true or false");
                continue;
            }
            // Messages keep using the key as written, not the field name behind the alias, so they
            // match what the designer sees in the file.
            var fieldName = aliases is not null && aliases.TryGetValue(key, out var alias) ? alias : key;
            if (!fields.TryGetValue(fieldName, out var f))
            {
                // A text is written as stem plus language ending, so mensajeES matches no field
                // and arrives here; TextKeys gives the field and the language it stands for.
                if (ComponentTypes.TextKeys(type).TryGetValue(fieldName, out var text))
                {
                    // Called before binding, here and for ordinary fields below, so the caller
                    // hears of the key even if its value is then refused.
                    record?.Invoke(text.Field, v, k);
                    BindVariant(target, text.Field, text.Language, fieldName, v, $"{owner}.{key}");
                    continue;
                }
                // Suggestions offer only keys that would work: the bare name of a LocalizedText
                // field is dropped, because Bind refuses it, and its language keys are added
                // instead.
                var names = (aliases is not null ? aliases.Keys.Concat(handledElsewhere ?? Enumerable.Empty<string>()).Concat(fields.Keys).Distinct() : fields.Keys)
                    .Where(n => fields.GetValueOrDefault(n)?.FieldType != typeof(LocalizedText))
                    .Concat(ComponentTypes.TextKeys(type).Keys);
                ctx.Sink.Add(File, k.Line, $"{owner} has no field '{key}'{NearestName.Hint(key, names)}");
                continue;
            }
            if (f.IsInitOnly || f.IsLiteral)
            {
                ctx.Sink.Add(File, k.Line, $"{owner}.{key} is read-only");
                continue;
            }
            record?.Invoke(f, v, k);
            // For a reference this closure runs after the loop has ended; f belongs to this one
            // key, so the late value still reaches the right field.
            Bind(f.FieldType, v, x => f.SetValue(target, x), $"{owner}.{key}");
        }
    }

    // one language of a text: the value keeps the others (from data or the class defaults)
    void BindVariant(object target, FieldInfo f, Language language, string key, YNode v, string what)
    {
        if (v is not YScalar s) { Error(v, $"{what} must be {Describe(typeof(string))}"); return; }
        // A field the class leaves null gets its text on the first language key; later keys for
        // the same field find that text and add to it.
        if (f.GetValue(target) is not LocalizedText text) f.SetValue(target, text = new LocalizedText());
        // An empty value is stored as a variant of its own, so LocalizedText.In returns "" for
        // that language instead of falling back to English.
        text[language.Code] = s.IsNull ? "" : s.Value;
        // TextoEspanol ends in the long name and is noted as a long ending; mensajeES is not.
        // SceneRules words its missing keys in the same style.
        text.NoteFromData(language.Code, key.EndsWith(language.LongName, StringComparison.Ordinal));
    }
}
