/*
 * Writes the Markdown reference of component classes and reads single entries back out of it.
 * Generate finds the classes by reflection, scans the C# sources with regular expressions, joins
 * each class with the text of its base classes, and lets Class write one section per type, grouped
 * by folder. Types and defaults come from reflection and a fresh instance; summaries, field notes
 * and fixed facts come from the source text. Section and Names find their way by the "### `NAME`"
 * headings that Class writes, so the three must keep the same form. The text has to come out the
 * same on every machine, hence the ordinal sorting, invariant number formats and plain \n line
 * ends.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;
using System.Text.RegularExpressions;

namespace Portcullis.Platform;

/// <summary>
/// The designer's reference of every component class a scene can name, written from the code itself:
/// the classes and their fields by reflection (types, defaults, what the check asks for, the save keys
/// and items they use), and from the source beside them each class's summary, the folder it lives in
/// and what its code fixes that a scene file never shows (constants, development keys, objects found by
/// name, scenes it leads to). docs/components.md is this text; a test keeps the two equal.
/// </summary>
public static partial class ComponentReference
{
    public const string DocPath = "docs/components.md";

    /// <summary>
    /// Body is the raw text of the class, and FieldDocs gives one plain sentence per field name.
    /// WithBases returns a copy in which both also cover the base classes.
    /// </summary>
    sealed record Source(string Folder, string Summary, string Body, Dictionary<string, string> FieldDocs)
    {
        /// <summary>Names its code finds through a shared helper (<see cref="FindsObjectAttribute"/>).</summary>
        public IReadOnlyList<string> FoundByHelpers { get; init; } = [];
    }

    /// <summary>The whole reference for the component classes of <paramref name="assembly"/>, with the C# sources under <paramref name="sourceDir"/>.</summary>
    public static string Generate(Assembly assembly, string sourceDir)
    {
        var types = new ComponentTypes([assembly]);
        // Names may list classes from outside the assembly, which are filtered out here. OfType
        // drops a name for which Find gives null.
        var classes = types.Names.Select(n => types.Find(n, out _)).OfType<Type>().Where(t => t.Assembly == assembly).ToList();
        // a class's own source and those of the game's classes it is built on (a shared base)
        var wanted = classes.SelectMany(c => Lineage(c, assembly)).Select(ClassName).ToHashSet(StringComparer.Ordinal);
        // Keyed by the simple class name, without namespace or type parameters, since that is all
        // the scan of the text can see.
        var own = Sources(sourceDir, wanted);
        var helpers = Helpers(assembly);
        // A class whose source was not found gets no entry. It is still described, from reflection
        // alone, under the "(no source)" heading.
        var sources = classes.Where(c => own.ContainsKey(c.Name)).ToDictionary(c => c.Name, c => WithBases(c, assembly, own, helpers), StringComparer.Ordinal);
        var sb = new StringBuilder();
        sb.Append("""
            # Component reference

            Every component class a scene file can name under `components:`, grouped by the folder of its source
            in `src/Game`. Written from the code by `portcullis components --update` (a test fails when this file
            is out of date); `portcullis components NAME` prints one class. How to write values is in
            [scene-format.md](scene-format.md).

            In the tables: **needed** fields must be set by the scene (`portcullis check` refuses the room
            without them); **found at start** fields are filled by the component itself when the scene starts,
            so a scene leaves them out; **optional** fields may stay unset. A text in the game's languages is one
            field written as one key per language (`mensajeES`, `mensajeEN`...). Save keys marked "default" are used when the scene gives none: two
            rooms keeping the same default share their state.

            """);
        var byFolder = classes.GroupBy(c => sources.TryGetValue(c.Name, out var s) ? s.Folder : "(no source)")
            .OrderBy(g => g.Key, StringComparer.Ordinal);
        foreach (var group in byFolder)
        {
            sb.Append("\n## ").Append(group.Key).Append("\n\n");
            foreach (var type in group.OrderBy(t => t.Name, StringComparer.Ordinal))
                Class(sb, type, types, sources.GetValueOrDefault(type.Name));
        }
        // The raw string literal above takes the line ends of the source file it stands in, so a
        // checkout with \r\n would otherwise give a different text.
        return sb.ToString().Replace("\r\n", "\n");
    }

    /// <summary>One class's section of <paramref name="reference"/> ("### `NAME`" to the next heading), or null.</summary>
    public static string? Section(string reference, string name)
    {
        // Line ends are evened out first, or a trailing \r would keep the heading from matching.
        // The match is on the whole line and is case-sensitive.
        var lines = reference.Replace("\r\n", "\n").Split('\n');
        int start = Array.FindIndex(lines, l => l == $"### `{name}`");
        if (start < 0) return null;
        // Starts one line past the heading, which itself begins with "### " and would end the
        // section at once. A folder heading ends it too.
        int end = start + 1;
        while (end < lines.Length && !lines[end].StartsWith("## ", StringComparison.Ordinal) && !lines[end].StartsWith("### ", StringComparison.Ordinal)) end++;
        return string.Join('\n', lines[start..end]).TrimEnd() + "\n";
    }

    /// <summary>The class names the reference describes.</summary>
    public static IEnumerable<string> Names(string reference) =>
        HeadingPattern().Matches(reference).Select(m => m.Groups[1].Value);

    /// <summary>
    /// In multiline mode $ matches before \n only, so Names expects a text with \n line ends, as
    /// Generate returns it.
    /// </summary>
    [GeneratedRegex(@"^### `([^`]+)`$", RegexOptions.Multiline)]
    private static partial Regex HeadingPattern();

    /// <summary>
    /// Writes the heading, the summary, the table of fields and then the list of facts. With src
    /// null the summary, field notes and code facts drop out.
    /// </summary>
    static void Class(StringBuilder sb, Type type, ComponentTypes types, Source? src)
    {
        sb.Append("### `").Append(type.Name).Append("`\n\n");
        if (src is { Summary.Length: > 0 }) sb.Append(src.Summary).Append("\n\n");
        // Defaults are read from a real instance, as field initialisers are not visible to
        // reflection. If the constructor throws, fresh stays null: plain fields show "?" as their
        // default and no default save keys are listed.
        Component? fresh = null;
        try { fresh = (Component)Activator.CreateInstance(type)!; }
        catch (TargetInvocationException) { }

        // Constants and readonly fields cannot be set by a scene. Sorting by metadata token
        // follows the order of declaration, so the table reads like the class and does not hang on
        // dictionary order.
        var fields = types.Fields(type).Values.Where(f => !f.IsInitOnly && !f.IsLiteral).OrderBy(f => f.MetadataToken).ToList();
        if (fields.Count == 0) sb.Append("No fields to set.\n\n");
        else
        {
            sb.Append("| field | value | default | |\n|---|---|---|---|\n");
            foreach (var f in fields)
            {
                // Such a field has no key of its own name: its stem is joined with each language
                // code, so the stem mensaje gives mensajeES, mensajeEN and so on in one row.
                if (f.FieldType == typeof(LocalizedText))
                {
                    // one text in every language, written as one key per language
                    var stem = ComponentTypes.StemOf(f);
                    var given = fresh is null ? null : f.GetValue(fresh) as LocalizedText;
                    // Any variant with text in it. It is shown only when the fallback language has
                    // none, and when no variant has text the default reads "none".
                    var shown = given?.Variants.Values.FirstOrDefault(v => v.Length > 0);
                    sb.Append("| `").Append(string.Join("`, `", Languages.All.Select(l => stem + l.Code))).Append("` | one text in ")
                        .Append(Count(Languages.All.Count)).Append(" languages (or `").Append(stem).Append(Languages.All[0].LongName).Append("`...) | ")
                        .Append(shown is null ? "none" : Cell(Quote(given!.In(Languages.Fallback).Length > 0 ? given.In(Languages.Fallback) : shown))).Append(" | ")
                        .Append(Doc(src, f.Name)).Append(" |\n");
                    continue;
                }
                sb.Append("| `").Append(Key(f)).Append("` | ").Append(Cell(Describe(f.FieldType))).Append(" | ")
                    .Append(Cell(fresh is null ? "?" : Default(f.GetValue(fresh)))).Append(" | ")
                    .Append(Cell(Notes(f, src))).Append(" |\n");
            }
            sb.Append('\n');
        }

        var facts = new List<string>();
        // The true argument takes in attributes inherited from base classes, here and in the loops
        // below.
        foreach (var a in type.GetCustomAttributes<SaveKeyAttribute>(true))
            facts.Add(a.Key == SaveKeyAttribute.OwnScene ? $"Save key: the scene's own name ({Use(a.Use)})" : $"Save key: \"{a.Key}\", fixed in the code ({Use(a.Use)})");
        // Lists only keys that have a default, since two rooms that leave the field alone then
        // share state. An empty default is passed over.
        foreach (var f in fields)
            if (ContentChecker.KeyUse(f) is { } use && fresh is not null && f.GetValue(fresh) is string { Length: > 0 } key)
                facts.Add($"Save key: `{f.Name}` defaults to \"{key}\" ({Use(use)})");
        // An attribute without a key names no fixed item, so there is nothing to list for it.
        foreach (var a in type.GetCustomAttributes<ItemUseAttribute>(true))
            if (a.Key is { Length: > 0 }) facts.Add($"Item \"{a.Key}\", fixed in the code: {(a.Use == ItemUse.Given ? "handed out" : "needed")}");
        foreach (var a in type.GetCustomAttributes<NeedsObjectAttribute>(true))
            facts.Add($"Finds \"{a.Name}\"{(a.Component is null ? "" : $" (with {a.Component.Name})")} by name at scene start: the room must have it (`include: [room-ui]`)");
        if (type.GetCustomAttribute<KeptAliveOnceAttribute>() is not null)
            facts.Add("Kept alive from the first room that brings it; later copies remove themselves");
        // Names already told with their attribute. CodeFacts leaves them out, so one lookup does
        // not appear twice in different words.
        var needed = type.GetCustomAttributes<NeedsObjectAttribute>(true).Select(a => a.Name).ToHashSet(StringComparer.Ordinal);
        if (src is not null) facts.AddRange(CodeFacts(src, needed));
        if (facts.Count > 0)
        {
            // Distinct keeps the first of equal facts in the order they were added, for instance
            // when a class and its base give the same one.
            foreach (var fact in facts.Distinct()) sb.Append("- ").Append(fact).Append('\n');
            sb.Append('\n');
        }
    }

    /// <summary>
    /// Words from two to six and digits for the rest, so 3 gives "three" and 7 gives "7".
    /// </summary>
    static string Count(int n) => n switch { 2 => "two", 3 => "three", 4 => "four", 5 => "five", 6 => "six", _ => n.ToString(CultureInfo.InvariantCulture) };

    /// <summary>
    /// Any value other than Read or Write is described as both.
    /// </summary>
    static string Use(SaveKeyUse u) => u switch { SaveKeyUse.Read => "read", SaveKeyUse.Write => "written", _ => "read and written" };

    static string Key(FieldInfo f) => f.Name;

    /// <summary>
    /// Joins the notes that apply with "; ". The first four tests exclude each other and their
    /// order matters: a Required mark wins over found at start, and that wins over a non-null
    /// declaration, so a field its component fills is not called needed.
    /// </summary>
    static string Notes(FieldInfo f, Source? src)
    {
        var parts = new List<string>();
        if (f.GetCustomAttribute<RequiredAttribute>() is { } req) parts.Add(req.Hint.Length > 0 ? $"**needed**: {req.Hint}" : "**needed**");
        else if (f.IsDefined(typeof(FoundAtStartAttribute))) parts.Add("found at start");
        else if (SceneRules.IsDeclaredNonNull(f)) parts.Add("**needed**");
        else if (IsReference(f.FieldType)) parts.Add("optional");
        // From here on the notes are independent, so one field can be needed, a save key and a
        // scene name at once.
        if (ContentChecker.KeyUse(f) is { } use) parts.Add($"save key, {Use(use)}{(f.IsDefined(typeof(OptionalKeyAttribute)) ? ", may stay empty" : "")}");
        if (ContentChecker.IsDestination(f)) parts.Add("a scene name");
        foreach (var a in f.GetCustomAttributes<ItemUseAttribute>()) parts.Add(a.Use == ItemUse.Given ? "item handed out" : "item needed");
        var doc = Doc(src, f.Name);
        if (doc.Length > 0) parts.Add(doc);
        return string.Join("; ", parts);
    }

    /// <summary>
    /// The types whose value may be left unset: objects, assets, components and nullable values.
    /// Notes calls them optional when no stronger rule applies.
    /// </summary>
    static bool IsReference(Type t) =>
        t == typeof(GameObject) || t == typeof(Transform) || t == typeof(Item) || t == typeof(Sprite) || t == typeof(AudioClip) || typeof(Component).IsAssignableFrom(t)
        || Nullable.GetUnderlyingType(t) is not null;

    /// <summary>
    /// Gives an empty text, not null, when there is no source or no note, so callers can append it
    /// or test its length.
    /// </summary>
    static string Doc(Source? src, string field) => src is not null && src.FieldDocs.TryGetValue(field, out var d) ? Cell(d) : "";

    static string Describe(Type t)
    {
        // Describes the inner type and adds to it, so int? reads as the words for int followed by
        // ", or empty".
        if (Nullable.GetUnderlyingType(t) is { } u) return Describe(u) + ", or empty";
        if (t == typeof(Quaternion)) return "a z angle or [x, y, z] degrees";
        // Getting back the bare type name means the binder has no wording for the type, which is
        // then shown as a mapping of its fields. Primitive types keep the name.
        var d = ValueBinder.Describe(t);
        return d == t.Name && !t.IsPrimitive ? $"a mapping of the fields of {t.Name}" : d;
    }

    /// <summary>
    /// Arms are tried from the top, so the empty string and empty list stand before the general
    /// cases. Enums also count as IFormattable, but are not primitive and pass on to their own arm.
    /// Lists of up to 8 simple values are written out, as in [1, 2, 3], while 9 of them give "9
    /// entries".
    /// </summary>
    static string Default(object? v) => v switch
    {
        null => "none",
        string { Length: 0 } => "\"\"",
        string s => Quote(s),
        bool b => b ? "true" : "false",
        float f => f.ToString("R", CultureInfo.InvariantCulture),
        double d => d.ToString("R", CultureInfo.InvariantCulture),
        IFormattable n when v.GetType().IsPrimitive => n.ToString(null, CultureInfo.InvariantCulture),
        Enum e => e.ToString(),
        Color c => $"[{F(c.R)}, {F(c.G)}, {F(c.B)}, {F(c.A)}]",
        Vector2 p => $"[{F(p.X)}, {F(p.Y)}]",
        Vector3 p => $"[{F(p.X)}, {F(p.Y)}, {F(p.Z)}]",
        Quaternion q => q == Quaternion.Identity ? "0" : $"{F(Angles.FromQuaternion(q).Z)}",
        Item i => i.key,
        Sprite s => s.ImagePath,
        IList { Count: 0 } => "[]",
        IList list when list.Count <= 8 && list.Cast<object?>().All(x => x is null || x.GetType().IsPrimitive || x is string || x is Enum) =>
            "[" + string.Join(", ", list.Cast<object?>().Select(Default)) + "]",
        IList list => $"{list.Count} entries",
        IDictionary { Count: 0 } => "{}",
        _ => v.GetType().IsValueType ? "(zero)" : "(set by the class)",
    };

    /// <summary>
    /// At most three decimals and no trailing zeros: 0.12345 gives 0.123 and 2 gives 2. The
    /// invariant culture keeps the decimal point from turning into a comma.
    /// </summary>
    static string F(float f) => f.ToString("0.###", CultureInfo.InvariantCulture);

    /// <summary>
    /// A text over 48 characters is cut to 45 plus three dots, which makes 48 again before the
    /// quotes.
    /// </summary>
    static string Quote(string s) => "\"" + (s.Length > 48 ? s[..45] + "..." : s) + "\"";

    /// <summary>
    /// A bare pipe would end the table cell and a line break would end the row.
    /// </summary>
    static string Cell(string s) => s.Replace("|", "\\|").Replace("\n", " ");

    // --- what the code fixes -----------------------------------------------------------------------

    // shared lookups by name: "Interfaz.BarraDe(" -> the names it finds
    static List<(string call, string[] names)> Helpers(Assembly assembly) =>
        assembly.GetTypes().SelectMany(t => t.GetMethods(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.DeclaredOnly)
                .Select(m => (call: $"{t.Name}.{m.Name}(", names: m.GetCustomAttributes<FindsObjectAttribute>().Select(a => a.Name).ToArray())))
            .Where(h => h.names.Length > 0).ToList();

    /// <summary>
    /// Gives the type itself first, then its bases up to the first one from another assembly.
    /// Generic bases are turned into their definitions.
    /// </summary>
    static IEnumerable<Type> Lineage(Type type, Assembly assembly)
    {
        for (var t = type; t is not null && t.Assembly == assembly; t = t.BaseType)
            yield return t.IsGenericType ? t.GetGenericTypeDefinition() : t;
    }

    static Source WithBases(Type type, Assembly assembly, Dictionary<string, Source> own, List<(string call, string[] names)> helpers)
    {
        // The class must have an entry in own; Generate calls this only for those that do.
        var mine = own[type.Name];
        var body = new StringBuilder(mine.Body);
        var docs = new Dictionary<string, string>(mine.FieldDocs, StringComparer.Ordinal);
        // Skips the class itself, whose text is in already. A base without source is passed over
        // and the walk goes on.
        foreach (var b in Lineage(type, assembly).Skip(1))
        {
            if (!own.TryGetValue(ClassName(b), out var src)) continue;
            body.Append('\n').Append(src.Body);
            // TryAdd keeps the note already there, so the class nearest to the component wins.
            foreach (var (k, v) in src.FieldDocs) docs.TryAdd(k, v);
        }
        var all = body.ToString();
        // A plain search for "Type.Method(" in the joined text, so a call counts only where it is
        // written with its class name. A call made in a base class counts for the derived one as
        // well.
        var finds = helpers.Where(h => all.Contains(h.call, StringComparison.Ordinal)).SelectMany(h => h.names).Distinct().ToList();
        return mine with { Body = all, FieldDocs = docs, FoundByHelpers = finds };
    }

    // "sensorPieza`1" is written "sensorPieza<T>"
    static string ClassName(Type t) => t.Name.Split('`')[0];

    static IEnumerable<string> CodeFacts(Source src, IReadOnlySet<string> said)
    {
        // The line const float Speed = 2; gives "Fixed in the code: `Speed = 2`".
        foreach (Match m in ConstPattern().Matches(src.Body))
            yield return $"Fixed in the code: `{m.Groups[1].Value} = {m.Groups[2].Value.Trim()}`";
        var keys = DevKeyPattern().Matches(src.Body).Select(m => m.Groups[1].Value).Distinct().ToList();
        if (keys.Count > 0) yield return $"Development keys (with `--dev` only): {string.Join(", ", keys)}";
        // Lookups written out in the code and those made through a shared helper are treated
        // alike, and a name found both ways is listed once.
        var found = FindPattern().Matches(src.Body).Select(m => m.Groups[1].Value)
            .Concat(src.FoundByHelpers);
        foreach (var name in found.Distinct().Where(n => !said.Contains(n)))
            yield return $"Finds the object \"{name}\" by name";
        foreach (var name in FadePattern().Matches(src.Body).Select(m => m.Groups[1].Value).Distinct())
            yield return $"Leads to the scene \"{name}\", fixed in the code";
    }

    /// <summary>
    /// The type must be a single word. The value runs to the first semicolon and may span lines.
    /// </summary>
    [GeneratedRegex(@"^\s*(?:public |internal |private )?const \w+ (\w+) = ([^;]+);", RegexOptions.Multiline)]
    private static partial Regex ConstPattern();

    /// <summary>
    /// Takes only keys written as a literal; a key passed in a variable leaves no trace in the
    /// reference.
    /// </summary>
    [GeneratedRegex(@"GetDevKey(?:Down|Up)?\(""([^""]+)""\)")]
    private static partial Regex DevKeyPattern();

    /// <summary>
    /// The word boundary keeps out longer names that end in Find, such as TryFind. The bracket must
    /// close right after the literal, so calls with a second argument do not match.
    /// </summary>
    [GeneratedRegex(@"\bFind(?:WithTag)?\(""([^""]+)""\)")]
    private static partial Regex FindPattern();

    /// <summary>
    /// No closing bracket is asked for, so the scene name may be followed by more arguments.
    /// </summary>
    [GeneratedRegex(@"Fade\.To\(""([^""]+)""")]
    private static partial Regex FadePattern();

    // --- the sources ---------------------------------------------------------------------------------

    [GeneratedRegex(@"^(?:public |internal )?(?:sealed |abstract |static |partial )*class (\w+)\b", RegexOptions.Multiline)]
    private static partial Regex ClassPattern();

    /// <summary>
    /// Matches a public member whose name is followed by = or a semicolon, with any attributes
    /// ahead of it on the line: public float speed = 2; gives speed.
    /// </summary>
    [GeneratedRegex(@"^\s*(?:\[[^\]]*\]\s*)*public [\w<>\[\]?,. ]+? (\w+)\s*(?:=|;)", RegexOptions.Multiline)]
    private static partial Regex FieldPattern();

    static Dictionary<string, Source> Sources(string sourceDir, HashSet<string> wanted)
    {
        var found = new Dictionary<string, Source>(StringComparer.Ordinal);
        // Without the folder the result is empty and the reference is built from reflection alone.
        if (!Directory.Exists(sourceDir)) return found;
        // Build output under obj and bin is left out. The ordinal order decides which file is read
        // first, and so which declaration is kept when a class name occurs twice.
        var files = Directory.EnumerateFiles(sourceDir, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal)
                && !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}", StringComparison.Ordinal))
            .Order(StringComparer.Ordinal);
        foreach (var file in files)
        {
            var text = File.ReadAllText(file).Replace("\r\n", "\n");
            // Always written with forward slashes, so the headings are the same on Windows. Files
            // directly in sourceDir go under ".".
            var folder = Path.GetDirectoryName(Path.GetRelativePath(sourceDir, file))!.Replace('\\', '/');
            if (folder.Length == 0) folder = ".";
            var matches = ClassPattern().Matches(text);
            for (int i = 0; i < matches.Count; i++)
            {
                var name = matches[i].Groups[1].Value;
                // The first declaration of a name is kept, and later ones with the same name are
                // passed over.
                if (!wanted.Contains(name) || found.ContainsKey(name)) continue;
                // A body runs to the next class or to the end of the text. ClassPattern matches
                // only at the start of a line, so an indented nested class stays in the body of
                // the one around it.
                int end = i + 1 < matches.Count ? matches[i + 1].Index : text.Length;
                var body = text[matches[i].Index..end];
                found[name] = new Source(folder, Summary(text, matches[i].Index), body, FieldDocs(body));
            }
        }
        return found;
    }

    /// <summary>The first sentence of the doc comment just above <paramref name="at"/> (attributes between are skipped).</summary>
    static string Summary(string text, int at)
    {
        // Walks upwards from the class line. Attribute lines are skipped until the first doc line
        // is met; after that, anything that is not a doc line ends the comment.
        var lines = text[..at].TrimEnd('\n', ' ').Split('\n');
        var doc = new List<string>();
        for (int i = lines.Length - 1; i >= 0; i--)
        {
            var l = lines[i].Trim();
            if (l.StartsWith("///", StringComparison.Ordinal)) doc.Insert(0, l[3..].Trim());
            else if (l.StartsWith('[') && doc.Count == 0) continue;
            else break;
        }
        return FirstSentence(Plain(string.Join(' ', doc)));
    }

    static Dictionary<string, string> FieldDocs(string body)
    {
        var docs = new Dictionary<string, string>(StringComparer.Ordinal);
        var lines = body.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var m = FieldPattern().Match(lines[i]);
            // && binds tighter than ||: a matching line is passed over if it has a bracket but no
            // equals sign, so an initialiser such as = new() still counts as a field.
            if (!m.Success || lines[i].Contains('(') && !lines[i].Contains('=')) continue;
            var doc = new List<string>();
            // Reads the doc lines directly above, from the bottom up, and inserts each at the
            // front to keep their order. Any other line in between ends the search.
            for (int j = i - 1; j >= 0 && lines[j].Trim().StartsWith("///", StringComparison.Ordinal); j--) doc.Insert(0, lines[j].Trim()[3..].Trim());
            var text = Plain(string.Join(' ', doc));
            // a trailing comment says it as well
            if (text.Length == 0 && lines[i].IndexOf("// ", StringComparison.Ordinal) is var c and > 0) text = lines[i][(c + 3)..].Trim();
            // The first field of a name keeps its note if the body has the name again, as it may
            // in a nested class.
            if (text.Length > 0) docs.TryAdd(m.Groups[1].Value, FirstSentence(text));
        }
        return docs;
    }

    /// <summary>
    /// Skips a one-letter kind prefix such as T: and captures the name after it.
    /// </summary>
    [GeneratedRegex(@"<see(?:ref)? (?:cref|langword)=""(?:[A-Z]:)?([^""]+)""\s*/>")]
    private static partial Regex SeePattern();

    [GeneratedRegex(@"<[^>]+>")]
    private static partial Regex TagPattern();

    static string Plain(string xml)
    {
        // Must run before the tags are stripped, which would delete the reference along with its
        // name. Only the part after the last dot stays, so Game.Objects becomes `Objects`.
        var s = SeePattern().Replace(xml, m => "`" + m.Groups[1].Value.Split('.')[^1] + "`");
        s = TagPattern().Replace(s, "");
        // Entities are decoded after the tags are gone, or List&lt;int&gt; would lose its <int>.
        // The ampersand comes last, so &amp;lt; ends as &lt; and is not decoded twice.
        return s.Replace("&lt;", "<").Replace("&gt;", ">").Replace("&amp;", "&").Replace("  ", " ").Trim();
    }

    /// <summary>
    /// Cuts after the first full stop that is followed by a space, so "Opens a door. Once." gives
    /// "Opens a door." and 3.5 stays whole. The i &gt; 3 test keeps the three-character look back
    /// within the text. With no such stop, all of it is returned.
    /// </summary>
    static string FirstSentence(string s)
    {
        // ". " ends a sentence, not "e.g. " nor a number
        for (int i = 0; i + 1 < s.Length; i++)
            if (s[i] == '.' && s[i + 1] == ' ' && i > 3 && s[(i - 3)..i] != "e.g" && s[(i - 3)..i] != "i.e") return s[..(i + 1)];
        return s;
    }
}
