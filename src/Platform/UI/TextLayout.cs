namespace Portcullis.Platform;

/// <summary>
/// How text breaks into lines, shared by the renderer that draws it and the game code that sizes a box to
/// it, so both see the same lines. Widths come from <see cref="UiSystem.MeasureText"/>.
/// </summary>
public static class TextLayout
{
    /// <summary>The line height as a multiple of the font size.</summary>
    public const float LineHeight = 1.15f;

    /// <summary>
    /// Breaks text into lines: at newlines, and (when wrapping) before a word that would pass the width.
    /// French sets a space before : ; ! ? » and after «; the sign stays with its word, so no line opens
    /// with it and no line ends on an opening «. A paragraph does not end on one word alone when the line
    /// before it can spare one (a lone "B." under a line of letters reads as a new clue).
    /// </summary>
    public static List<string> Lines(string text, float width, bool wrap, Func<string, float> measure)
    {
        var lines = new List<string>();
        foreach (var para in text.Replace("\r\n", "\n").Split('\n'))
        {
            if (!wrap || width <= 0) { lines.Add(para); continue; }
            var current = new List<string>();
            var previous = new List<string>();
            foreach (var word in Words(para))
            {
                if (current.Count > 0 && measure(Join(current, word)) > width)
                {
                    if (previous.Count > 0) lines.Add(string.Join(' ', previous));
                    previous = current;
                    current = [word];
                }
                else current.Add(word);
            }
            // an orphan takes the last word of the line above when that line keeps two and the pair fits
            if (current.Count == 1 && previous.Count >= 3 && measure(previous[^1] + " " + current[0]) <= width)
            {
                current.Insert(0, previous[^1]);
                previous.RemoveAt(previous.Count - 1);
            }
            if (previous.Count > 0) lines.Add(string.Join(' ', previous));
            lines.Add(string.Join(' ', current));
        }
        return lines;
    }

    static string Join(List<string> words, string next) => string.Join(' ', words) + " " + next;

    const string ClosingSigns = ":;!?»";

    static List<string> Words(string para)
    {
        var words = new List<string>();
        foreach (var w in para.Split(' '))
        {
            bool glued = words.Count > 0 && (w.Length > 0 && ClosingSigns.Contains(w[0]) || words[^1].EndsWith('«'));
            if (glued) words[^1] += " " + w;
            else words.Add(w);
        }
        return words;
    }

    /// <summary>
    /// A width guess for a font of <paramref name="size"/> units when no renderer measures: a little wider
    /// than the game's serif on average, so a box sized with it is never too small.
    /// </summary>
    public static float Estimate(string text, float size) => text.Length * size * 0.5f;
}
