namespace Portcullis.Platform;

/// <summary>One problem in the content: the file (relative to its content root), the line and what is wrong.</summary>
public sealed record ContentError(string File, int Line, string Message)
{
    public override string ToString() => Line > 0 ? $"{File}:{Line}: {Message}" : $"{File}: {Message}";
}

/// <summary>
/// Bad content. The message is the first problem as "file:line: what"; <see cref="Errors"/> holds every
/// problem found in the same file set, so the checker can list them all.
/// </summary>
public sealed class ContentException : Exception
{
    public ContentException(string file, int line, string message) : this([new ContentError(file, line, message)]) { }

    public ContentException(IReadOnlyList<ContentError> errors)
        : base(Describe(errors)) => Errors = errors;

    public IReadOnlyList<ContentError> Errors { get; }

    public ContentError First => Errors[0];

    static string Describe(IReadOnlyList<ContentError> errors)
    {
        if (errors.Count == 0) return "content error";
        var first = errors[0].ToString();
        if (errors.Count == 1) return first;
        // the others named too, so a log line or a title bar shows what else to mend
        const int Shown = 4;
        var rest = errors.Skip(1).Take(Shown).Select(e => e.File == errors[0].File && e.Line > 0 ? $"line {e.Line}: {e.Message}" : e.ToString());
        var more = errors.Count - 1 > Shown ? $"; {errors.Count - 1 - Shown} others" : "";
        return $"{first} (and {errors.Count - 1} more: {string.Join("; ", rest)}{more})";
    }
}

/// <summary>Collects errors so a load reports everything wrong with a file, not only the first thing.</summary>
internal sealed class ErrorSink
{
    // a runaway file should not produce a million lines either
    const int Cap = 200;
    readonly List<ContentError> errors = new();

    public int Count => errors.Count;
    public IReadOnlyList<ContentError> Errors => errors;

    public void Add(string file, int line, string message)
    {
        if (errors.Count < Cap) errors.Add(new ContentError(file, line, message));
    }

    public void Add(ContentError e)
    {
        if (errors.Count < Cap) errors.Add(e);
    }

    public void ThrowIfAny()
    {
        if (errors.Count == 0) return;
        // references are checked after the whole file is read; report in file order all the same
        var files = errors.Select(e => e.File).Distinct().ToList();
        throw new ContentException(errors.OrderBy(e => files.IndexOf(e.File)).ThenBy(e => e.Line).ToArray());
    }
}

/// <summary>"Did you mean" for names typed by hand.</summary>
public static class NearestName
{
    public static string? Find(string wanted, IEnumerable<string> candidates)
    {
        string? best = null;
        int bestDistance = int.MaxValue;
        foreach (var c in candidates)
        {
            int d = Distance(wanted, c);
            // a difference in letter case alone is the likeliest slip of all
            if (string.Equals(wanted, c, StringComparison.OrdinalIgnoreCase)) d = 0;
            if (d < bestDistance) { bestDistance = d; best = c; }
        }
        if (best is null) return null;
        int limit = Math.Max(2, wanted.Length / 3);
        return bestDistance <= limit ? best : null;
    }

    public static string Hint(string wanted, IEnumerable<string> candidates)
    {
        var n = Find(wanted, candidates);
        return n is null ? "" : $" (did you mean '{n}'?)";
    }

    static int Distance(string a, string b)
    {
        if (Math.Abs(a.Length - b.Length) > 8) return int.MaxValue / 2;
        var prev = new int[b.Length + 1];
        var cur = new int[b.Length + 1];
        for (int j = 0; j <= b.Length; j++) prev[j] = j;
        for (int i = 1; i <= a.Length; i++)
        {
            cur[0] = i;
            for (int j = 1; j <= b.Length; j++)
            {
                int cost = char.ToLowerInvariant(a[i - 1]) == char.ToLowerInvariant(b[j - 1]) ? 0 : 1;
                cur[j] = Math.Min(Math.Min(cur[j - 1] + 1, prev[j] + 1), prev[j - 1] + cost);
            }
            (prev, cur) = (cur, prev);
        }
        return prev[b.Length];
    }
}
