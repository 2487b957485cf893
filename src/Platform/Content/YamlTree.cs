using YamlDotNet.Core;
using YamlDotNet.Core.Events;

namespace Portcullis.Platform;

/// <summary>A YAML node with the line it starts on; the loader reads these instead of YamlDotNet's own model.</summary>
internal abstract class YNode(int line)
{
    public int Line { get; } = line;
}

internal sealed class YScalar(int line, string value, bool quoted) : YNode(line)
{
    public string Value { get; } = value;
    public bool Quoted { get; } = quoted;

    /// <summary>An empty plain value, "~" or "null": the field is present but says nothing.</summary>
    public bool IsNull => !Quoted && (Value.Length == 0 || Value == "~" || Value == "null" || Value == "Null" || Value == "NULL");

    public override string ToString() => Value;
}

internal sealed class YSeq(int line) : YNode(line)
{
    public List<YNode> Items { get; } = new();
}

internal sealed class YMap(int line) : YNode(line)
{
    public List<KeyValuePair<YScalar, YNode>> Entries { get; } = new();

    public YNode? Get(string key)
    {
        foreach (var e in Entries) if (e.Key.Value == key) return e.Value;
        return null;
    }

    public IEnumerable<string> Keys => Entries.Select(e => e.Key.Value);
}

/// <summary>
/// Reads a YAML text into <see cref="YNode"/>s. Scene files are outside input, so the reader refuses
/// anchors and aliases (no expansion bombs), caps nesting depth and text size, and turns every parse
/// failure into a <see cref="ContentException"/> with the line.
/// </summary>
internal static class YamlTree
{
    public const int MaxDepth = 64;
    public const int MaxBytes = 4 * 1024 * 1024;

    /// <summary>The single document of the text, or null for an empty file.</summary>
    public static YNode? Parse(string text, string file)
    {
        if (text.Length > MaxBytes)
            throw new ContentException(file, 0, $"file is larger than {MaxBytes / (1024 * 1024)} MB");
        var at = new Position();
        try
        {
            var parser = new Parser(new StringReader(text));
            parser.Consume<StreamStart>();
            if (parser.TryConsume<StreamEnd>(out _)) return null;
            parser.Consume<DocumentStart>();
            YNode? root = null;
            if (!parser.Accept<DocumentEnd>(out _)) root = ReadNode(parser, file, 1, at);
            parser.Consume<DocumentEnd>();
            if (!parser.Accept<StreamEnd>(out _))
            {
                throw new ContentException(file, (int)(parser.Current?.Start.Line ?? 0), "only one YAML document per file");
            }
            return root;
        }
        catch (YamlException e)
        {
            var line = (int)e.Start.Line;
            var msg = e.InnerException is YamlException inner && !string.IsNullOrEmpty(inner.Message) ? inner.Message : e.Message;
            var (where, words) = InPlainWords(text, line, Clean(msg));
            throw new ContentException(file, where, words);
        }
        catch (Exception e) when (e is not ContentException)
        {
            // the scanner has failure paths that are not YamlExceptions; they are still bad input
            throw new ContentException(file, at.Line + 1, "YAML syntax: the text cannot be read from here on");
        }
    }

    sealed class Position
    {
        public int Line;
    }

    /// <summary>The parser's complaint as a designer would put it, on the line to mend.</summary>
    internal static (int line, string message) InPlainWords(string text, int line, string msg)
    {
        var lines = text.Replace("\r\n", "\n").Split('\n');
        string At(int l) => l >= 1 && l <= lines.Length ? lines[l - 1] : "";
        if (msg.Contains("tab", StringComparison.OrdinalIgnoreCase))
        {
            // the parser stops on the line before the tab, where the block it reads began
            for (int l = Math.Max(1, line); l <= lines.Length; l++)
                if (At(l).TakeWhile(char.IsWhiteSpace).Contains('\t'))
                    return (l, "indentation: a tab; YAML indents with spaces only (replace the tab with spaces)");
            return (line, "indentation: a tab; YAML indents with spaces only (replace the tab with spaces)");
        }
        if (msg.Contains("quoted scalar", StringComparison.Ordinal))
            return (line, "the quote opened here is never closed (end the text with the same quote)");
        if (msg.Contains("invalid mapping", StringComparison.Ordinal) || msg.Contains("mapping values are not allowed", StringComparison.Ordinal))
        {
            var l = At(line);
            int colon = l.IndexOf(": ", StringComparison.Ordinal);
            var example = colon > 0 ? $" ({l[..colon].Trim().TrimStart('-', ' ')}: \"{l[(colon + 2)..].Split(" #")[0].Trim()}\")" : "";
            return (line, $"a ': ' inside a value: put the value in quotes{example}");
        }
        if (msg.Contains("did not find expected", StringComparison.Ordinal) || msg.Contains("indentation", StringComparison.Ordinal))
        {
            var l = At(line);
            int prev = line - 1;
            while (prev >= 1 && (At(prev).Trim().Length == 0 || At(prev).TrimStart().StartsWith('#'))) prev--;
            int indent = Indent(l), above = prev >= 1 ? KeyColumn(At(prev)) : 0;
            var trimmed = l.TrimStart();
            var what = trimmed.StartsWith('-') ? "this list item" : $"'{trimmed.Split(':')[0].Trim()}'";
            return (line, $"indentation: {what} is indented {indent} spaces and line {prev} above it {above}: the keys of one block line up (indent it {above} spaces, or less to close the block above)");
        }
        return (line, "YAML syntax: " + msg);
    }

    static int Indent(string l) => l.TakeWhile(c => c == ' ').Count();

    // where the keys of a line start: after "- " on a list item
    static int KeyColumn(string l)
    {
        int i = Indent(l);
        while (i + 1 < l.Length && l[i] == '-' && l[i + 1] == ' ') { i += 2; while (i < l.Length && l[i] == ' ') i++; }
        return i;
    }

    static string Clean(string msg)
    {
        // YamlDotNet prefixes its own "(Line: a, Col: b, Idx: c) - (...):" position, which the file:line already gives
        var i = msg.IndexOf("): ", StringComparison.Ordinal);
        if (msg.StartsWith("(Line", StringComparison.Ordinal) && i > 0) msg = msg[(i + 3)..];
        return msg.Trim();
    }

    static YNode ReadNode(IParser parser, string file, int depth, Position at)
    {
        var ev = parser.Current ?? throw new ContentException(file, 0, "unexpected end of file");
        int line = (int)ev.Start.Line;
        at.Line = line;
        if (depth > MaxDepth) throw new ContentException(file, line, $"nesting deeper than {MaxDepth} levels");
        switch (ev)
        {
            case AnchorAlias:
                throw new ContentException(file, line, "YAML aliases (*name) are not allowed in content files");
            case NodeEvent ne when !ne.Anchor.IsEmpty:
                throw new ContentException(file, line, "YAML anchors (&name) are not allowed in content files");
        }
        switch (ev)
        {
            case Scalar s:
                parser.MoveNext();
                return new YScalar(line, s.Value, s.Style is ScalarStyle.SingleQuoted or ScalarStyle.DoubleQuoted or ScalarStyle.Literal or ScalarStyle.Folded);
            case SequenceStart:
                {
                    parser.MoveNext();
                    var seq = new YSeq(line);
                    while (!parser.TryConsume<SequenceEnd>(out _)) seq.Items.Add(ReadNode(parser, file, depth + 1, at));
                    return seq;
                }
            case MappingStart:
                {
                    parser.MoveNext();
                    var map = new YMap(line);
                    var seen = new HashSet<string>(StringComparer.Ordinal);
                    while (!parser.TryConsume<MappingEnd>(out _))
                    {
                        var keyNode = ReadNode(parser, file, depth + 1, at);
                        if (keyNode is not YScalar key) throw new ContentException(file, keyNode.Line, "a mapping key must be a plain name");
                        var value = ReadNode(parser, file, depth + 1, at);
                        if (!seen.Add(key.Value)) throw new ContentException(file, key.Line, $"'{key.Value}' is given twice");
                        map.Entries.Add(new(key, value));
                    }
                    return map;
                }
            default:
                throw new ContentException(file, line, $"unexpected YAML {ev.GetType().Name}");
        }
    }
}
