using System.Text;
using System.Text.RegularExpressions;

namespace Portcullis.Game.Tests.Robustness;

/// <summary>One damaged copy of a content file, and how it was damaged (for the failure message).</summary>
public sealed record Mutation(string What, byte[] Bytes);

/// <summary>
/// Ways a scene file gets damaged by hand or by tools: lines lost, values swapped or of the wrong kind,
/// stray bytes, cut short, absurd sizes, and the YAML tricks an outside file could hold (alias bombs,
/// runaway nesting). All drawn from one seeded random source, so a failure replays from its seed.
/// </summary>
public static partial class Mutations
{
    [GeneratedRegex(@"^(\s*(?:- )?[A-Za-z_][\w]*:\s+)(\S.*)$")]
    private static partial Regex KeyValue();

    [GeneratedRegex(@"-?\d+(\.\d+)?")]
    private static partial Regex Number();

    public static IEnumerable<Mutation> Of(string text, Random rnd, int each)
    {
        var lines = text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
        var valued = Enumerable.Range(0, lines.Length).Where(i => KeyValue().IsMatch(lines[i])).ToList();
        var filled = Enumerable.Range(0, lines.Length).Where(i => lines[i].Trim().Length > 0 && !lines[i].TrimStart().StartsWith('#')).ToList();
        if (filled.Count == 0) yield break;

        for (int n = 0; n < each; n++)
        {
            // a line lost
            {
                int i = Pick(rnd, filled);
                yield return Lines($"line {i + 1} deleted", lines.Where((_, k) => k != i));
            }
            // a run of lines lost
            {
                int i = Pick(rnd, filled), len = rnd.Next(2, 12);
                yield return Lines($"lines {i + 1}-{i + len} deleted", lines.Where((_, k) => k < i || k >= i + len));
            }
            if (valued.Count >= 2)
            {
                int a = Pick(rnd, valued), b = Pick(rnd, valued);
                var copy = (string[])lines.Clone();
                var ma = KeyValue().Match(lines[a]);
                var mb = KeyValue().Match(lines[b]);
                copy[a] = ma.Groups[1].Value + mb.Groups[2].Value;
                copy[b] = mb.Groups[1].Value + ma.Groups[2].Value;
                yield return Lines($"values of lines {a + 1} and {b + 1} swapped", copy);
            }
            if (valued.Count > 0)
            {
                int i = Pick(rnd, valued);
                string[] wrong = ["[1, 2, 3]", "{ a: 1, b: [x] }", "\"texto\"", "12.5", "true", "-", "~", "[[]]", "[a, [b, [c]]]", "{}", "\"\"", "0x1F", "[1, 2", "{ a: ", "!!binary aGVsbG8=", "!nosuch x", "? a"];
                var w = wrong[rnd.Next(wrong.Length)];
                yield return Replace(lines, i, $"line {i + 1} value set to {w}", w);
            }
            if (valued.Count > 0)
            {
                int i = Pick(rnd, valued);
                string[] huge = ["1e309", "-1e309", "3.5e38", "99999999999999999999999999", "-2147483649", "2147483648", ".nan", ".inf", "-.inf", "NaN", "Infinity",
                                 "[" + string.Join(", ", Enumerable.Repeat("1e30", 20000)) + "]",
                                 "\"" + new string('x', 1_000_000) + "\"",
                                 "[" + string.Join(", ", Enumerable.Range(0, 100_000)) + "]"];
                var h = huge[rnd.Next(huge.Length)];
                yield return Replace(lines, i, $"line {i + 1} value set to a huge {(h.Length > 40 ? h[..20] + "... (" + h.Length + " chars)" : h)}", h);
            }
            {
                // every number on a line turned huge (a position, a size, a colour)
                int i = Pick(rnd, filled);
                var copy = (string[])lines.Clone();
                copy[i] = Number().Replace(lines[i], _ => rnd.Next(3) switch { 0 => "1e39", 1 => "-99999999999", _ => "1e-46" });
                yield return Lines($"numbers of line {i + 1} made huge", copy);
            }
            {
                var b = Encoding.UTF8.GetBytes(string.Join('\n', lines));
                int at = rnd.Next(b.Length), len = rnd.Next(1, 24);
                var copy = (byte[])b.Clone();
                for (int k = at; k < Math.Min(copy.Length, at + len); k++) copy[k] = (byte)rnd.Next(256);
                yield return new Mutation($"{len} random bytes at byte {at}", copy);
            }
            {
                var b = Encoding.UTF8.GetBytes(string.Join('\n', lines));
                int at = rnd.Next(b.Length);
                yield return new Mutation($"cut short at byte {at}", b[..at]);
            }
            {
                int i = Pick(rnd, filled);
                var copy = lines.ToList();
                copy.Insert(i, lines[i]);
                yield return Lines($"line {i + 1} doubled", copy);
            }
            {
                int i = Pick(rnd, filled);
                var copy = (string[])lines.Clone();
                copy[i] = "\t" + lines[i];
                yield return Lines($"tab before line {i + 1}", copy);
            }
        }

        // the YAML tricks, once per file
        var bomb = new StringBuilder("a0: &a0 [lol, lol, lol, lol, lol, lol, lol, lol, lol]\n");
        for (int k = 1; k < 10; k++) bomb.Append($"a{k}: &a{k} [*a{k - 1}, *a{k - 1}, *a{k - 1}, *a{k - 1}, *a{k - 1}, *a{k - 1}, *a{k - 1}, *a{k - 1}, *a{k - 1}]\n");
        yield return new Mutation("billion-laughs aliases before the file", Encoding.UTF8.GetBytes(bomb + string.Join('\n', lines)));
        if (valued.Count > 0)
        {
            int i = Pick(rnd, valued);
            var m = KeyValue().Match(lines[i]);
            var copy = (string[])lines.Clone();
            copy[i] = m.Groups[1].Value + "&ancla " + m.Groups[2].Value;
            yield return Lines($"anchor on line {i + 1}", copy.Append(m.Groups[1].Value.Replace("- ", "  ", StringComparison.Ordinal) + "*ancla"));
        }
        if (valued.Count > 0)
        {
            int i = Pick(rnd, valued);
            yield return Replace(lines, i, $"line {i + 1} value nested 100000 deep in flow lists", new string('[', 100_000) + new string(']', 100_000));
            int j = Pick(rnd, valued);
            yield return Replace(lines, j, $"line {j + 1} value nested 5000 deep in flow maps", string.Concat(Enumerable.Repeat("{a: ", 5000)) + "1" + new string('}', 5000));
        }
        {
            var deep = new StringBuilder();
            for (int k = 0; k < 3000; k++) deep.Append(new string(' ', k * 2)).Append("k:\n");
            yield return new Mutation("3000 levels of block maps after the file", Encoding.UTF8.GetBytes(string.Join('\n', lines) + "\n" + deep));
        }
        yield return new Mutation("the file repeated to over 4 MB", Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat(string.Join('\n', lines) + "\n", 4 * 1024 * 1024 / Math.Max(1, text.Length) + 2))));
        yield return new Mutation("NUL bytes throughout", Encoding.UTF8.GetBytes(string.Join("\0\n", lines)));
        yield return new Mutation("UTF-16 instead of UTF-8", Encoding.Unicode.GetPreamble().Concat(Encoding.Unicode.GetBytes(string.Join('\n', lines))).ToArray());
        yield return new Mutation("a second document after the file", Encoding.UTF8.GetBytes(string.Join('\n', lines) + "\n---\n" + string.Join('\n', lines)));
        yield return new Mutation("only the first line", Encoding.UTF8.GetBytes(lines[0]));
        yield return new Mutation("empty", []);
    }

    static int Pick(Random rnd, List<int> from) => from[rnd.Next(from.Count)];

    static Mutation Lines(string what, IEnumerable<string> lines) => new(what, Encoding.UTF8.GetBytes(string.Join('\n', lines)));

    static Mutation Replace(string[] lines, int i, string what, string value)
    {
        var copy = (string[])lines.Clone();
        copy[i] = KeyValue().Match(lines[i]).Groups[1].Value + value;
        return Lines(what, copy);
    }
}
