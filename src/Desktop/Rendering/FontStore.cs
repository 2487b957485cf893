using Raylib_cs;

namespace Portcullis.Desktop.Rendering;

/// <summary>
/// The shipped TTF at a few pixel sizes, each with the glyphs Spanish, Italian and French need
/// (Latin-1 and Latin Extended-A, typographic quotes and dashes). A text is drawn with the nearest size
/// at or above what it needs and scaled down, so any canvas scale looks crisp without a font per size.
/// Without a TTF, raylib's built-in font is used (ASCII only).
/// </summary>
public sealed class FontStore : IDisposable
{
    static readonly int[] Sizes = [14, 18, 24, 32, 40, 48, 64, 80, 96, 128, 160];
    readonly string? file;
    readonly Dictionary<int, Font> loaded = new();
    readonly Action<string> log;
    bool failed;

    public FontStore(string? ttf, Action<string> log)
    {
        file = ttf;
        this.log = log;
    }

    public bool HasTtf => file is not null && !failed;

    public static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c <= 126; c++) list.Add(c);
        for (int c = 160; c <= 0x17F; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC]);
        return list.ToArray();
    }

    /// <summary>A font for text of <paramref name="pixels"/> height, and the size it was loaded at.</summary>
    public (Font font, int baseSize) Get(float pixels)
    {
        if (file is null || failed) return (Raylib.GetFontDefault(), 10);
        int size = Sizes[^1];
        foreach (var s in Sizes) if (s >= pixels) { size = s; break; }
        if (loaded.TryGetValue(size, out var f)) return (f, size);
        var cps = Codepoints();
        // raylib warns about every tall glyph (Ŀ, |, þ) while packing; they are drawn fine
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        f = Raylib.LoadFontEx(file, size, cps, cps.Length);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (f.GlyphCount == 0 || f.Texture.Id == 0)
        {
            failed = true;
            log($"font {file} cannot be loaded; using the built-in font");
            return (Raylib.GetFontDefault(), 10);
        }
        Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        loaded[size] = f;
        return (f, size);
    }

    public void Dispose()
    {
        foreach (var f in loaded.Values) Raylib.UnloadFont(f);
        loaded.Clear();
    }
}

/// <summary>
/// The fonts of the content folders by name: a text's font "garamond" is the first fonts/*.ttf whose
/// file name holds that word (any case); no name, or a name no file has, is the first TTF found.
/// </summary>
public sealed class FontLibrary : IDisposable
{
    readonly List<string> files;
    readonly Dictionary<string, FontStore> stores = new(StringComparer.OrdinalIgnoreCase);
    readonly HashSet<string> unknown = new(StringComparer.OrdinalIgnoreCase);
    readonly Action<string> log;
    readonly FontStore fallback;

    public FontLibrary(IEnumerable<string> ttfFiles, Action<string> log)
    {
        files = ttfFiles.ToList();
        this.log = log;
        fallback = new FontStore(files.FirstOrDefault(), log);
    }

    public FontStore Default => fallback;

    public FontStore Named(string? name)
    {
        if (string.IsNullOrWhiteSpace(name)) return fallback;
        if (stores.TryGetValue(name, out var s)) return s;
        var key = Simplify(name);
        var file = files.FirstOrDefault(f => Simplify(Path.GetFileNameWithoutExtension(f)).Contains(key, StringComparison.Ordinal));
        if (file is null)
        {
            if (unknown.Add(name)) log($"font '{name}' not found in fonts/; using {Path.GetFileName(files.FirstOrDefault()) ?? "the built-in font"}");
            s = fallback;
        }
        else s = file == files.FirstOrDefault() ? fallback : new FontStore(file, log);
        stores[name] = s;
        return s;
    }

    static string Simplify(string s) => new(s.Where(char.IsLetterOrDigit).Select(char.ToLowerInvariant).ToArray());

    public void Dispose()
    {
        foreach (var s in stores.Values.Distinct()) if (s != fallback) s.Dispose();
        fallback.Dispose();
    }
}
