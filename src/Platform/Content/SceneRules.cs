using System.Collections;
using System.Reflection;

namespace Portcullis.Platform;

/// <summary>
/// The checks that look at one built scene at a time, for faults a player would hit although the scene
/// loads: a text given in some languages and not in others, a field a component cannot do without left
/// unset, an object found by name at scene start that the room lacks, a reference into a copy that
/// removes itself. Each fault is reported once, where the designer has to mend it.
/// </summary>
public static class SceneRules
{
    static readonly Dictionary<Type, FieldInfo[]> textFields = new();

    /// <summary>
    /// Adds the scene's faults to <paramref name="errors"/>. Texts missing in a language go to
    /// <paramref name="notes"/> when it is given: they mislead a player but break nothing, so a room
    /// being edited may still be shown with them.
    /// </summary>
    public static void Check(SceneReport report, IReadOnlyList<GameObject> objects, List<ContentError> errors, List<ContentError>? notes = null)
    {
        var set = new Dictionary<(Component, FieldInfo), (string File, int Line)>();
        foreach (var (file, line, comp, field) in report.Fields) set.TryAdd((comp, field), (file, line));

        foreach (var (file, line, comp) in report.Components)
        {
            Languages(file, line, comp, set, notes ?? errors);
            Required(file, line, comp, set, errors);
        }
        NeededObjects(report, objects, errors);
        CopyReferences(report, errors);
    }

    /// <summary>
    /// A scene file that lists no objects of its own ({}, only <c>scene:</c>, <c>objects: []</c>) loads as an
    /// empty screen, or a room of bare templates, with no way on: the game cannot go on from it.
    /// </summary>
    public static void OwnObjects(SceneReport report, List<ContentError> errors)
    {
        if (report.File.Length == 0 || report.OwnObjects > 0) return;
        errors.Add(new ContentError(report.File, Math.Max(1, report.ObjectsLine),
            $"the scene '{report.Scene}' has no objects of its own: a player would stand in an empty screen with no way on (list them under objects:, each - name: ...)"));
    }

    // --- every language or none ----------------------------------------------------------------------

    static void Languages(string file, int line, Component comp, Dictionary<(Component, FieldInfo), (string File, int Line)> set, List<ContentError> errors)
    {
        foreach (var f in TextFields(comp.GetType()))
        {
            // only the scene's own texts: a class default in some languages is the code's business
            if (f.GetValue(comp) is not LocalizedText text || text.FromData.Count == 0 || !set.TryGetValue((comp, f), out var at)) continue;
            var all = Platform.Languages.All;
            var given = all.Where(l => !string.IsNullOrWhiteSpace(text[l.Code])).ToList();
            if (given.Count == 0 || given.Count == all.Count) continue;
            var stem = ComponentTypes.StemOf(f);
            string Key(Language l) => stem + (text.LongEndings ? l.LongName : l.Code);
            var missing = all.Except(given).Select(Key).ToList();
            errors.Add(new ContentError(at.File, at.Line,
                $"{comp.GetType().Name}: the text '{stem}' is given in {string.Join(", ", given.Select(Key))} but {(missing.Count == 1 ? "not in" : "missing in")} {string.Join(", ", missing)}; a player in that language sees nothing (add {string.Join(", ", missing.Select(m => m + ": \"...\""))})"));
        }
    }

    static FieldInfo[] TextFields(Type type)
    {
        lock (textFields)
        {
            if (textFields.TryGetValue(type, out var cached)) return cached;
            var found = type.GetFields(BindingFlags.Public | BindingFlags.Instance).Where(f => f.FieldType == typeof(LocalizedText)).ToArray();
            textFields[type] = found;
            return found;
        }
    }

    // --- fields a component cannot do without ----------------------------------------------------------

    static void Required(string file, int line, Component comp, Dictionary<(Component, FieldInfo), (string File, int Line)> set, List<ContentError> errors)
    {
        foreach (var f in comp.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            var req = f.GetCustomAttribute<RequiredAttribute>() ?? (IsDeclaredNonNull(f) ? NonNull : null);
            if (req is null) continue;
            if (!IsUnset(f.GetValue(comp))) continue;
            var (atFile, atLine) = set.TryGetValue((comp, f), out var where) ? where : (file, line);
            // a reference that named a missing object is reported already, where it is written
            if (set.ContainsKey((comp, f)) && errors.Any(e => e.File == atFile && e.Line == atLine)) continue;
            var hint = req.Hint.Length > 0 ? $": {req.Hint}" : req == NonNull ? $", {ValueBinder.Describe(f.FieldType)}: its code uses it without a check" : "";
            errors.Add(new ContentError(atFile, atLine, $"{comp.GetType().Name} on '{comp.gameObject.transform.Path}' needs '{f.Name}'{hint} (set {f.Name}: ...)"));
        }
    }

    static readonly RequiredAttribute NonNull = new();
    static readonly NullabilityInfoContext nullability = new();
    static readonly Dictionary<FieldInfo, bool> nonNull = new();

    /// <summary>
    /// A reference the code uses without a check is declared without '?': left unset, the room loads and
    /// then throws when the code reaches it. A field that may be missing, or that the component fills
    /// itself, is declared with '?'. Sprites and clips are left out: unset, they draw and play nothing.
    /// </summary>
    internal static bool IsDeclaredNonNull(FieldInfo f)
    {
        var t = f.FieldType;
        if (t != typeof(GameObject) && t != typeof(Transform) && t != typeof(Item) && !typeof(Component).IsAssignableFrom(t)) return false;
        if (f.IsDefined(typeof(FoundAtStartAttribute))) return false;
        lock (nonNull)
        {
            if (nonNull.TryGetValue(f, out var known)) return known;
            return nonNull[f] = nullability.Create(f).WriteState == NullabilityState.NotNull;
        }
    }

    static bool IsUnset(object? v) => v switch
    {
        null => true,
        string s => s.Length == 0,
        LocalizedText t => t.Variants.Values.All(string.IsNullOrEmpty),
        ICollection c => c.Count == 0,
        _ => false,
    };

    // --- objects found by name -----------------------------------------------------------------------

    static void NeededObjects(SceneReport report, IReadOnlyList<GameObject> objects, List<ContentError> errors)
    {
        var reported = new HashSet<string>(StringComparer.Ordinal);
        var needs = report.Components
            .SelectMany(u => u.Component.GetType().GetCustomAttributes<NeedsObjectAttribute>(true).Select(a => (u.File, u.Line, u.Component, Need: a)))
            .ToList();
        foreach (var (file, line, comp, need) in needs)
        {
            if (reported.Contains(need.Name)) continue;
            if (objects.Any(o => !o.IsDestroyed && o.name == need.Name && (need.Component is null || o.GetComponent(need.Component) is not null))) continue;
            reported.Add(need.Name);
            var others = needs.Where(n => n.Need.Name == need.Name && n.Component != comp)
                .Select(n => $"{n.Component.GetType().Name} on '{n.Component.gameObject.transform.Path}'").Distinct().ToList();
            var more = others.Count == 0 ? "" : others.Count <= 4
                ? $" (and {others.Count} more: {string.Join(", ", others)})"
                : $" (and {others.Count} more: {string.Join(", ", others.Take(4))}, ...)";
            // worded without the scene's name: a template's component is then one fault, however many rooms include it
            var what = need.Component is null ? $"an object named \"{need.Name}\"" : $"an object named \"{need.Name}\" with {need.Component.Name}";
            errors.Add(new ContentError(file, line,
                $"{comp.GetType().Name} on '{comp.gameObject.transform.Path}'{more} needs {what} at scene start, and the room has none (include: [room-ui], or the template that brings it)"));
        }
    }

    // --- references into a copy that removes itself -----------------------------------------------------

    static void CopyReferences(SceneReport report, List<ContentError> errors)
    {
        foreach (var (file, line, comp, field) in report.Fields)
            foreach (var target in Targets(field.GetValue(comp)))
                if (SelfRemovingCopy(target, comp.gameObject) is { } copy)
                {
                    errors.Add(CopyError(file, line, $"{comp.GetType().Name}.{field.Name}", target, copy));
                    break;
                }
        foreach (var (file, line, target, call, _, owner) in report.Buttons)
            if (SelfRemovingCopy(target, owner) is { } copy)
                errors.Add(CopyError(file, line, $"button {call}", target, copy));
    }

    static ContentError CopyError(string file, int line, string who, GameObject target, GameObject copy) =>
        new(file, line, $"{who} refers to '{target.transform.Path}', inside this scene's own copy of '{copy.name}', which removes itself when the one from an earlier room is kept alive: the reference would hold the removed copy (let the component find it by name at scene start)");

    /// <summary>The root of <paramref name="target"/> when it removes itself as a later copy and <paramref name="from"/> lies outside it.</summary>
    static GameObject? SelfRemovingCopy(GameObject target, GameObject? from)
    {
        var root = RootOf(target);
        if (!root.Components.Any(c => c.GetType().GetCustomAttribute<KeptAliveOnceAttribute>() is not null)) return null;
        if (from is not null && RootOf(from) == root) return null;
        return root;
    }

    static GameObject RootOf(GameObject o)
    {
        var t = o.transform;
        while (t.Parent is not null) t = t.Parent;
        return t.gameObject;
    }

    static IEnumerable<GameObject> Targets(object? v)
    {
        switch (v)
        {
            case GameObject g: yield return g; break;
            case Transform t: yield return t.gameObject; break;
            case Component c: yield return c.gameObject; break;
            case IEnumerable list and not string:
                foreach (var x in list)
                    foreach (var g in Targets(x)) yield return g;
                break;
        }
    }
}
