/*
 * Turns the text of a play script into checked commands before any of them runs. Parse splits the
 * text into lines, Tokenize cuts each line into tokens, and ParseLine finds the verb's forms and
 * has Match fit the arguments to one of them, converting each by the kind its slot names. Errors
 * are gathered over the whole text and thrown together, so a PlayScript exists only when every
 * line was accepted. In a form, a plain word is literal, name:kind is an argument, [name:kind] may
 * be left off, and a :rest slot takes all that remains.
 */
using System.Globalization;
using System.Text;

namespace Portcullis.Platform;

/// <summary>One word of a play-script line: a bare word, a "quoted string" or a [bracketed list].</summary>
public readonly record struct PlayToken(string Text, bool Quoted = false, bool IsList = false)
{
    /// <summary>The bare word <c>none</c> (a quoted "none" is text).</summary>
    public bool IsNone => !Quoted && !IsList && (Text == "none" || Text == "null");

    /// <summary>The items of a [list], split at commas outside quotes; each item as a token of its own.</summary>
    public List<PlayToken> ListItems()
    {
        // A token that is not a list gives the same empty result as [], so a caller that must tell
        // them apart checks IsList first, as StoreValue does.
        var items = new List<PlayToken>();
        if (!IsList) return items;
        var body = Text.Trim();
        if (body.Length == 0) return items;
        var sb = new StringBuilder();
        bool inQuotes = false, wasQuoted = false;
        for (int i = 0; i < body.Length; i++)
        {
            char c = body[i];
            if (inQuotes)
            {
                // A backslash inside quotes only protects the next character here: \n gives the
                // letter n, whereas Tokenize turns it into a line break in a plain quoted string.
                if (c == '\\' && i + 1 < body.Length) { sb.Append(body[++i]); continue; }
                if (c == '"') { inQuotes = false; continue; }
                sb.Append(c);
            }
            else if (c == '"') { inQuotes = true; wasQuoted = true; }
            else if (c == ',') { items.Add(Item(sb, wasQuoted)); sb.Clear(); wasQuoted = false; }
            else sb.Append(c);
        }
        // The last item has no comma after it, so it is added here. A trailing comma therefore
        // makes an empty item: [1,] has two, and StoreValue refuses the second as not a whole
        // number.
        items.Add(Item(sb, wasQuoted));
        return items;
    }

    /// <summary>
    /// Bare items lose the spaces around them; a quoted one is left untrimmed, so spaces inside its
    /// quotes survive.
    /// </summary>
    static PlayToken Item(StringBuilder sb, bool quoted) => new(quoted ? sb.ToString() : sb.ToString().Trim(), quoted);

    public override string ToString() => Quoted ? "\"" + Text + "\"" : IsList ? "[" + Text + "]" : Text;
}

/// <summary>
/// One command of a play script, checked when the script is read: the verb ("tap", or "expect position"
/// for expectations), its arguments parsed to their kinds, and where it came from.
/// </summary>
public sealed class PlayLine
{
    /// <summary>
    /// Tokens and values run in parallel: Match adds exactly one value per argument, so index i
    /// means the same argument in both, and neither list holds the verb.
    /// </summary>
    internal PlayLine(string file, int line, string verb, string source, List<PlayToken> tokens, List<object?> values)
    {
        File = file;
        Line = line;
        Verb = verb;
        Source = source;
        Tokens = tokens;
        Values = values;
    }

    public string File { get; }
    public int Line { get; }
    public string Verb { get; }

    /// <summary>The line as written, without its comment.</summary>
    public string Source { get; }

    /// <summary>The arguments after the verb, as written.</summary>
    public IReadOnlyList<PlayToken> Tokens { get; }

    /// <summary>
    /// The arguments as parsed: numbers as float, whole numbers as int, true/false as bool, store values
    /// as bool/float/string/int[], raw tokens (objects, field values, items) as <see cref="PlayToken"/>.
    /// Literal words of the form ("to", "down", "up") are kept as their strings.
    /// </summary>
    public IReadOnlyList<object?> Values { get; }

    public string Where => $"{File}:{Line}";

    public int Count => Values.Count;
    public bool Has(int i) => i < Values.Count;
    /// <summary>
    /// Gives the argument's text as written (without quotes or brackets), even where the parsed
    /// value is a number or bool.
    /// </summary>
    public string Word(int i) => Tokens[i].Text;
    public PlayToken Token(int i) => Tokens[i];
    /// <summary>
    /// Unboxing needs the exact type: this works for the kinds Convert returns as float (num, secs,
    /// tol), while an int slot must be read with Int or the cast throws.
    /// </summary>
    public float Number(int i) => (float)Values[i]!;
    /// <summary>
    /// For an optional argument at the end of a form, such as a tolerance: left off, it has no
    /// entry in Values at all.
    /// </summary>
    public float NumberOr(int i, float fallback) => Has(i) ? Number(i) : fallback;
    public int Int(int i) => (int)Values[i]!;
    public bool Bool(int i) => (bool)Values[i]!;
    public object Value(int i) => Values[i]!;

    public override string ToString() => $"{Where}: {Source}";
}

/// <summary>A play script that failed to read: every error names its file and line.</summary>
public sealed class PlayScriptException(IReadOnlyList<string> errors)
    : Exception(string.Join(Environment.NewLine, errors))
{
    public IReadOnlyList<string> Errors { get; } = errors;
}

/// <summary>
/// The play-script language: one command per line, '#' starts a comment, quoted strings may hold spaces,
/// [lists] are one argument. Every line is checked against its command's form before anything runs, so a
/// typo at line 300 is reported before a long walkthrough plays 299 lines.
/// </summary>
public sealed class PlayScript
{
    // the forms of every verb, from the runner's one table of the language
    static readonly Dictionary<string, string[]> Commands =
        PlayScriptRunner.Commands.ToDictionary(v => v.Name, v => v.Forms, StringComparer.Ordinal);

    /// <summary>
    /// Keyed by the bare name ("position"); ParseLine adds the "expect " prefix to the verb
    /// afterwards. Look-up is ordinal, so names are case-sensitive.
    /// </summary>
    static readonly Dictionary<string, string[]> Expectations =
        PlayScriptRunner.Expectations.ToDictionary(v => v.Name, v => v.Forms, StringComparer.Ordinal);

    PlayScript(string file, List<PlayLine> lines)
    {
        File = file;
        Lines = lines;
    }

    public string File { get; }
    public IReadOnlyList<PlayLine> Lines { get; }

    /// <summary>
    /// ParseLine handles expect before it looks in Commands, so the word is appended here to let a
    /// typo such as 'expct' be answered with it.
    /// </summary>
    public static IEnumerable<string> CommandNames => Commands.Keys.Append("expect");
    public static IEnumerable<string> ExpectationNames => Expectations.Keys;

    public static PlayScript Load(string path)
    {
        // Errors in reading the file are not caught here; PlayCommand.Read reports them. Only the
        // file name, without its folder, goes into the error positions.
        var text = System.IO.File.ReadAllText(path);
        return Parse(text, Path.GetFileName(path));
    }

    /// <summary>Reads a whole script; throws <see cref="PlayScriptException"/> listing every bad line.</summary>
    public static PlayScript Parse(string text, string file = "script.play")
    {
        var lines = new List<PlayLine>();
        var errors = new List<string>();
        var raw = text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
        for (int n = 0; n < raw.Length; n++)
        {
            var where = $"{file}:{n + 1}";
            var tokens = Tokenize(raw[n], out var source, out var error);
            // After a tokenizing error the tokens stop at the bad spot, so the line is not parsed
            // further and gives one error only.
            if (error is not null) { errors.Add($"{where}: {error}"); continue; }
            // Blank and comment-only lines yield no PlayLine, but n still counts them, so reported
            // numbers match the file.
            if (tokens.Count == 0) continue;
            var parsed = ParseLine(file, n + 1, source, tokens, out error);
            if (error is not null) errors.Add($"{where}: {error}");
            else lines.Add(parsed!);
        }
        if (errors.Count > 0) throw new PlayScriptException(errors);
        return new PlayScript(file, lines);
    }

    /// <summary>
    /// Returns the line with a null error, or null with the reason; Parse relies on exactly one of
    /// the two being set.
    /// </summary>
    static PlayLine? ParseLine(string file, int line, string source, List<PlayToken> tokens, out string? error)
    {
        error = null;
        var head = tokens[0];
        if (head.Quoted || head.IsList) { error = $"a line starts with a command, not {head}"; return null; }
        string verb = head.Text;
        string[] forms;
        int argStart = 1;
        if (verb == "expect")
        {
            if (tokens.Count < 2) { error = "expect what? (" + string.Join(", ", Expectations.Keys) + ")"; return null; }
            var kind = tokens[1].Text;
            if (tokens[1].Quoted || !Expectations.TryGetValue(kind, out forms!))
            {
                error = $"unknown expectation '{kind}'" + Suggest(kind, Expectations.Keys);
                return null;
            }
            // For `expect position door 1 2` the verb becomes "expect position" and the arguments
            // start at door.
            verb = "expect " + kind;
            argStart = 2;
        }
        else if (!Commands.TryGetValue(verb, out forms!))
        {
            error = $"unknown command '{verb}'" + Suggest(verb, CommandNames);
            return null;
        }

        var args = tokens.GetRange(argStart, tokens.Count - argStart);
        // Forms are tried in order and the first that fits wins, so a looser form placed early
        // hides the ones after it. When none fits, the reason comes from the first form, though
        // the usage lists them all.
        string? firstError = null;
        foreach (var form in forms)
        {
            var values = Match(form, args, out var e);
            if (values is not null) return new PlayLine(file, line, verb, source, args, values);
            firstError ??= e;
        }
        error = forms.Length == 1
            ? $"{verb}: {firstError} (usage: {Usage(verb, forms[0])})"
            : $"{verb}: {firstError} (usage: {string.Join(" | ", forms.Select(f => Usage(verb, f)))})";
        return null;
    }

    internal static string Usage(string verb, string form)
    {
        // Drops the kinds and keeps the brackets: `X:num to [T:secs]` is shown as `X to [T]`. The
        // final Trim removes the space left when a form has no arguments.
        var parts = form.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(p =>
        {
            var colon = p.LastIndexOf(':');
            return colon < 0 ? p : p[..colon] + (p.StartsWith('[') ? "]" : "");
        });
        return (verb + " " + string.Join(' ', parts)).Trim();
    }

    // Matches the arguments against one form; returns the parsed values or null with the reason.
    static List<object?>? Match(string form, List<PlayToken> args, out string? error)
    {
        error = null;
        var slots = form.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var values = new List<object?>();
        // slot by slot, so the first wrong word is named rather than a count
        for (int i = 0; i < slots.Length; i++)
        {
            if (i >= args.Count)
            {
                // The loop ends at the first absent optional slot without looking at later ones,
                // so a form must keep its optional slots last. A :rest slot may match nothing.
                if (slots[i].StartsWith('[') || slots[i].EndsWith(":rest", StringComparison.Ordinal)) break;
                error = $"missing {Name(slots[i])}";
                return null;
            }
            var slot = slots[i].Trim('[', ']');
            var colon = slot.LastIndexOf(':');
            if (colon < 0)
            {
                // a literal word of the form ("to", "down", "up")
                if (args[i].Quoted || args[i].Text != slot) { error = $"expected '{slot}', not '{args[i]}'"; return null; }
                values.Add(slot);
                continue;
            }
            var name = slot[..colon];
            var kind = slot[(colon + 1)..];
            // Takes every remaining argument and returns at once, so it has to be the last slot.
            // Values then hold raw tokens, one for each.
            if (kind == "rest")
            {
                for (int k = i; k < args.Count; k++)
                {
                    if (args[k].IsList) { error = $"{name}: expected item keys, not {args[k]}"; return null; }
                    values.Add(args[k]);
                }
                return values;
            }
            var v = Convert(kind, args[i], out var why);
            // The reason, not the value, tells failure: several kinds return the token or number
            // even when they refuse it.
            if (why is not null) { error = $"{name} {why}"; return null; }
            values.Add(v);
        }
        // Reached only when every slot matched, so a wrong word is named before a surplus one.
        // With two slots and three arguments, the third is reported.
        if (args.Count > slots.Length) { error = $"unexpected '{args[slots.Length]}'"; return null; }
        return values;
    }

    static string Name(string slot)
    {
        slot = slot.Trim('[', ']');
        var colon = slot.LastIndexOf(':');
        return colon < 0 ? $"'{slot}'" : slot[..colon];
    }

    /// <summary>
    /// Converts one argument to the type the PlayLine readers expect, or sets the reason, which
    /// Match prefixes with the slot's name. Kinds that need no conversion return the token itself.
    /// </summary>
    static object? Convert(string kind, PlayToken t, out string? why)
    {
        why = null;
        switch (kind)
        {
            case "word":
            case "obj":
                if (t.IsList) why = $"must be a name, not {t}";
                else if (t.Text.Length == 0) why = "must not be empty";
                return t;
            case "member":
                // More than one dot is allowed, since ExpectField walks the parts one by one; only
                // a missing, leading or trailing dot is refused.
                if (t.Quoted || t.IsList || !t.Text.Contains('.') || t.Text.StartsWith('.') || t.Text.EndsWith('.'))
                    why = $"must be Component.field, not '{t}'";
                return t;
            case "any":
                return t;
            case "text":
                if (!t.Quoted && !t.IsNone) why = $"must be a \"quoted text\" or none, not {t}";
                return t;
            case "png":
                if (t.IsList || !t.Text.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) why = $"must be a .png file, not {t}";
                return t;
            case "bool":
                if (!t.Quoted && !t.IsList && bool.TryParse(t.Text, out var b)) return b;
                why = $"must be true or false, not {t}";
                return null;
            case "num":
            case "secs":
            case "tol":
                if (t.Quoted || t.IsList || !TryNumber(t.Text, out var f)) { why = $"must be a number, not {t}"; return null; }
                // Only num may be negative; secs and tol share the parsing but start at zero.
                if (kind != "num" && f < 0) { why = $"must not be negative, not {t}"; return null; }
                return f;
            case "int":
            case "size":
            case "count":
            case "finger":
                // Fractions, group separators and values beyond the int range all fail TryParse
                // and get the same message. The checks below then set the lower limits: size from
                // 1, count from 0, finger from 1.
                if (t.Quoted || t.IsList || !int.TryParse(t.Text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n))
                { why = $"must be a whole number, not {t}"; return null; }
                if (kind == "size" && n <= 0) why = $"must be positive, not {n}";
                if (kind == "count" && n < 0) why = $"must not be negative, not {n}";
                if (kind == "finger" && n < 1) why = $"must be 1 or more (finger 0 is the pointer), not {n}";
                return n;
            case "value":
                return StoreValue(t, out why);
            default:
                // An unknown kind is a mistake in the form table, not in the script, so it throws
                // instead of becoming a script error.
                throw new InvalidOperationException($"unknown argument kind '{kind}'");
        }
    }

    /// <summary>A store value as scripts write it: true/false, a number, a "string" or a [list] of whole numbers.</summary>
    public static object? StoreValue(PlayToken t, out string? why)
    {
        // The way a value is written picks its type, which ExpectStore later compares strictly:
        // `"5"` is a string, `5` a float and `[5]` an int array. Outside a list a whole number is
        // a float too.
        why = null;
        if (t.Quoted) return t.Text;
        if (t.IsList)
        {
            var list = new List<int>();
            foreach (var item in t.ListItems())
            {
                if (item.Quoted || !int.TryParse(item.Text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n))
                {
                    why = $"lists hold whole numbers, not '{item.Text}'";
                    return null;
                }
                list.Add(n);
            }
            return list.ToArray();
        }
        // Case matters here, unlike for the bool kind: True is not a number either, so it is
        // refused.
        if (t.Text is "true" or "false") return t.Text == "true";
        if (TryNumber(t.Text, out var f)) return f;
        why = $"must be true/false, a number, a \"string\" or [1, 2], not {t} (quote strings)";
        return null;
    }

    /// <summary>
    /// The invariant culture keeps the dot as decimal sign on every machine. The finite test
    /// refuses NaN, infinity and overflow such as 1e99, since a NaN would make every later
    /// comparison false.
    /// </summary>
    public static bool TryNumber(string s, out float value) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    /// <summary>Splits a line into tokens; everything from a '#' outside quotes and brackets is a comment.</summary>
    internal static List<PlayToken> Tokenize(string line, out string source, out string? error)
    {
        var tokens = new List<PlayToken>();
        error = null;
        // end stays at the line's length unless a comment starts, so the source is cut exactly at
        // the '#'.
        int i = 0, end = line.Length;
        var sb = new StringBuilder();
        while (i < line.Length)
        {
            char c = line[i];
            if (char.IsWhiteSpace(c)) { i++; continue; }
            if (c == '#') { end = i; break; }
            sb.Clear();
            if (c == '"')
            {
                i++;
                bool closed = false;
                while (i < line.Length)
                {
                    char d = line[i++];
                    // \n and \t become control characters and any other escaped character stands
                    // for itself, so \" does not close the string.
                    if (d == '\\' && i < line.Length)
                    {
                        char e = line[i++];
                        sb.Append(e switch { 'n' => '\n', 't' => '\t', _ => e });
                    }
                    else if (d == '"') { closed = true; break; }
                    else sb.Append(d);
                }
                if (!closed) { error = "unterminated string (a \" without its closing \")"; break; }
                // Text touching the closing quote is refused instead of silently becoming a second
                // argument; a comment may follow directly.
                if (i < line.Length && !char.IsWhiteSpace(line[i]) && line[i] != '#')
                {
                    error = $"unexpected '{line[i]}' right after a closing quote";
                    break;
                }
                tokens.Add(new PlayToken(sb.ToString(), Quoted: true));
            }
            else if (c == '[')
            {
                // Only looks for the closing bracket, passing over any ] in quotes. The contents
                // are kept raw, quotes and escapes included, because ListItems interprets them
                // later.
                int close = -1;
                bool inQuotes = false;
                for (int k = i + 1; k < line.Length; k++)
                {
                    if (line[k] == '\\' && inQuotes) { k++; continue; }
                    if (line[k] == '"') inQuotes = !inQuotes;
                    else if (line[k] == ']' && !inQuotes) { close = k; break; }
                }
                if (close < 0) { error = "unclosed list (a [ without its ])"; break; }
                tokens.Add(new PlayToken(line[(i + 1)..close], IsList: true));
                i = close + 1;
            }
            else
            {
                // A '#' ends a word even without a space before it, so `door#2` reads as door plus
                // a comment; a name holding '#' must be quoted.
                while (i < line.Length && !char.IsWhiteSpace(line[i]) && line[i] != '#')
                {
                    if (line[i] == '"') { error = "a quote inside a word (put a space before the string)"; break; }
                    sb.Append(line[i++]);
                }
                // The break above leaves only the word loop, so the error is tested again to stop
                // the line.
                if (error is not null) break;
                tokens.Add(new PlayToken(sb.ToString()));
            }
        }
        source = line[..Math.Min(end, line.Length)].Trim();
        return tokens;
    }

    /// <summary>" (did you mean 'x'?)" for the nearest known name within a couple of typos, else "".</summary>
    internal static string Suggest(string word, IEnumerable<string> known)
    {
        string? best = null;
        int bestDistance = int.MaxValue;
        foreach (var k in known)
        {
            int d = Distance(word.ToLowerInvariant(), k.ToLowerInvariant());
            if (d < bestDistance) { best = k; bestDistance = d; }
        }
        // One typo is allowed per three letters, at least 1 and at most 3: a 4-letter word allows
        // 1, a 7-letter word 2. On equal distance the name listed first wins.
        int allowed = Math.Max(1, Math.Min(3, word.Length / 3));
        return best is not null && bestDistance <= allowed ? $" (did you mean '{best}'?)" : "";
    }

    internal static int Distance(string a, string b)
    {
        // optimal string alignment: a swapped pair of letters counts as one typo
        var d = new int[a.Length + 1, b.Length + 1];
        // The borders are the cost of deleting or inserting a whole prefix; each inner cell then
        // builds on its neighbours above and to the left.
        for (int i = 0; i <= a.Length; i++) d[i, 0] = i;
        for (int j = 0; j <= b.Length; j++) d[0, j] = j;
        for (int i = 1; i <= a.Length; i++)
            for (int j = 1; j <= b.Length; j++)
            {
                int cost = a[i - 1] == b[j - 1] ? 0 : 1;
                d[i, j] = Math.Min(Math.Min(d[i - 1, j] + 1, d[i, j - 1] + 1), d[i - 1, j - 1] + cost);
                // For "tpa" against "tap" the last cell takes d[1, 1] + 1 = 1, where plain
                // substitutions would give 2.
                if (i > 1 && j > 1 && a[i - 1] == b[j - 2] && a[i - 2] == b[j - 1])
                    d[i, j] = Math.Min(d[i, j], d[i - 2, j - 2] + 1);
            }
        return d[a.Length, b.Length];
    }
}
