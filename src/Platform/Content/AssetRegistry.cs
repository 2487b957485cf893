using System.Buffers.Binary;
using System.Globalization;
using System.Numerics;
using System.Xml;

namespace Portcullis.Platform;

/// <summary>
/// Images and sounds named by content files, read once and shared. An SVG's size comes from its
/// width/height (or viewBox), one user unit being 1/100 of a world unit unless the sprite states its own
/// units per world unit; a PNG's from its header, 100 pixels per unit. A WAV clip's length comes from its
/// header; for other formats the length is read where it is cheap (Ogg) or taken as a default.
/// </summary>
public sealed class AssetRegistry
{
    public const float DefaultUnitsPerWorldUnit = 100f;
    public const float DefaultClipLength = 1f;

    readonly ContentLibrary library;
    readonly Dictionary<(string, float, Vector2), Sprite> sprites = new();
    readonly Dictionary<string, Vector2> imageSizes = new(StringComparer.Ordinal);
    readonly Dictionary<string, (string file, int line)> firstUse = new(StringComparer.Ordinal);
    readonly Dictionary<string, AudioClip> clips = new(StringComparer.Ordinal);
    readonly object gate = new();

    public AssetRegistry(ContentLibrary library) => this.library = library;

    public ContentLibrary Library => library;

    /// <summary>
    /// The sprite for an image path. Throws <see cref="ContentException"/> (file and line of the reference)
    /// when the image is missing, unreadable or the path leaves the content folder.
    /// </summary>
    public Sprite Sprite(string imagePath, string file = "", int line = 0, float unitsPerWorldUnit = DefaultUnitsPerWorldUnit, Vector2? pivot = null)
    {
        string rel;
        try { rel = ContentLibrary.NormalizePath(imagePath); }
        catch (PathRefusedException e) { throw new ContentException(file, line, e.Message); }
        var p = pivot ?? new Vector2(0.5f, 0.5f);
        if (unitsPerWorldUnit <= 0 || !float.IsFinite(unitsPerWorldUnit)) throw new ContentException(file, line, "units must be a positive number");
        lock (gate)
        {
            if (sprites.TryGetValue((rel, unitsPerWorldUnit, p), out var s)) return s;
            if (!imageSizes.TryGetValue(rel, out var px))
            {
                px = ReadImageSize(rel, file, line);
                imageSizes[rel] = px;
                firstUse[rel] = (file, line);
            }
            s = new Sprite(rel, px / unitsPerWorldUnit, p);
            sprites[(rel, unitsPerWorldUnit, p)] = s;
            return s;
        }
    }

    /// <summary>The clip for an asset name ("sfx/click"); throws <see cref="ContentException"/> when no file has it.</summary>
    public AudioClip Clip(string assetName, string file = "", int line = 0)
    {
        lock (gate)
        {
            if (clips.TryGetValue(assetName, out var c)) return c;
            ContentFile? f;
            try { f = library.FindAudio(assetName); }
            catch (PathRefusedException e) { throw new ContentException(file, line, e.Message); }
            if (f is null) throw new ContentException(file, line, $"audio clip '{assetName}' not found (looked for audio/{assetName}.wav, .ogg, .mp3)");
            float length;
            try
            {
                using var s = f.Root.Open(f.RelativePath);
                length = f.RelativePath.EndsWith(".wav", StringComparison.OrdinalIgnoreCase) ? WavLength(s)
                    : f.RelativePath.EndsWith(".ogg", StringComparison.OrdinalIgnoreCase) ? OggLength(s) ?? DefaultClipLength
                    : DefaultClipLength;
            }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
            {
                throw new ContentException(file, line, $"audio clip '{assetName}' ({f.RelativePath}) cannot be read: {e.Message}");
            }
            c = new AudioClip(StripExtension(assetName), length);
            clips[assetName] = c;
            return c;
        }
    }

    static string StripExtension(string name)
    {
        foreach (var e in ContentLibrary.AudioExtensions)
            if (name.EndsWith(e, StringComparison.OrdinalIgnoreCase)) return name[..^e.Length];
        return name;
    }

    Vector2 ReadImageSize(string rel, string file, int line)
    {
        ContentFile? f;
        try { f = library.Find(rel); }
        catch (PathRefusedException e) { throw new ContentException(file, line, e.Message); }
        if (f is null) throw new ContentException(file, line, $"image '{rel}' not found");
        try
        {
            using var s = f.Root.Open(f.RelativePath);
            if (rel.EndsWith(".svg", StringComparison.OrdinalIgnoreCase)) return SvgSize(s);
            if (rel.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) return PngSize(s);
            throw new InvalidDataException("only .svg and .png images are supported");
        }
        catch (Exception e) when (e is IOException or InvalidDataException or XmlException or UnauthorizedAccessException)
        {
            throw new ContentException(file, line, $"image '{rel}' cannot be read: {e.Message}");
        }
    }

    /// <summary>Forgets what was read of an image that changed on disk, so the next use reads its size again.</summary>
    public void Forget(string relativePath)
    {
        lock (gate)
        {
            imageSizes.Remove(relativePath);
            firstUse.Remove(relativePath);
            foreach (var k in sprites.Keys.Where(k => k.Item1 == relativePath).ToList()) sprites.Remove(k);
        }
    }

    /// <summary>Every image read so far, with the place that first named it.</summary>
    internal IReadOnlyList<(string path, string file, int line)> ImageUses()
    {
        lock (gate) return firstUse.Select(kv => (kv.Key, kv.Value.file, kv.Value.line)).ToList();
    }

    /// <summary>
    /// Reads a whole SVG, not only its root element, so that a file broken further down is found before a
    /// window shows it as a placeholder. Null when it is well formed, else what is wrong. The check runs
    /// this; scene loads only read the root, which keeps them fast.
    /// </summary>
    internal string? SvgFault(string rel)
    {
        try
        {
            var f = library.Find(rel);
            if (f is null) return "not found";
            using var s = f.Root.Open(f.RelativePath);
            using var reader = XmlReader.Create(s, SafeXml());
            while (reader.Read()) { }
            return null;
        }
        catch (Exception e) when (e is IOException or XmlException or UnauthorizedAccessException or PathRefusedException)
        {
            return e.Message;
        }
    }

    static XmlReaderSettings SafeXml() => new()
    {
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
        MaxCharactersFromEntities = 0,
        MaxCharactersInDocument = 16 * 1024 * 1024,
        IgnoreComments = true,
        IgnoreProcessingInstructions = true,
    };

    /// <summary>The size of an SVG in user units, from its root element. No DTD, no external entities.</summary>
    public static Vector2 SvgSize(Stream s)
    {
        using var reader = XmlReader.Create(s, SafeXml());
        while (reader.Read())
        {
            if (reader.NodeType != XmlNodeType.Element) continue;
            if (reader.LocalName != "svg") throw new InvalidDataException("the root element is not <svg>");
            var w = Length(reader.GetAttribute("width"));
            var h = Length(reader.GetAttribute("height"));
            Vector2? box = null;
            var vb = reader.GetAttribute("viewBox");
            if (vb is not null)
            {
                var parts = vb.Split([' ', ',', '\t', '\n', '\r'], StringSplitOptions.RemoveEmptyEntries);
                if (parts.Length == 4 && Num(parts[2]) is { } bw && Num(parts[3]) is { } bh && bw > 0 && bh > 0) box = new Vector2(bw, bh);
            }
            if (w is { } ww && h is { } hh) return new Vector2(ww, hh);
            if (box is { } b)
            {
                // one side given: the other follows the viewBox's aspect
                if (w is { } w1) return new Vector2(w1, w1 * b.Y / b.X);
                if (h is { } h1) return new Vector2(h1 * b.X / b.Y, h1);
                return b;
            }
            throw new InvalidDataException("the <svg> element has neither width/height nor a viewBox");
        }
        throw new InvalidDataException("no <svg> element");
    }

    static float? Num(string s) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) ? v : null;

    /// <summary>A CSS length in px; percentages have no size of their own.</summary>
    static float? Length(string? s)
    {
        if (string.IsNullOrWhiteSpace(s)) return null;
        s = s.Trim();
        if (s.EndsWith('%')) return null;
        (string unit, float factor)[] units = [("px", 1f), ("pt", 96f / 72f), ("pc", 16f), ("mm", 96f / 25.4f), ("cm", 96f / 2.54f), ("in", 96f)];
        foreach (var (unit, factor) in units)
            if (s.EndsWith(unit, StringComparison.OrdinalIgnoreCase))
                return Num(s[..^unit.Length]) is { } v && v > 0 ? v * factor : null;
        return Num(s) is { } n && n > 0 ? n : null;
    }

    internal static Vector2 PngSize(Stream s)
    {
        Span<byte> head = stackalloc byte[24];
        if (s.ReadAtLeast(head, 24, throwOnEndOfStream: false) < 24) throw new InvalidDataException("truncated PNG");
        ReadOnlySpan<byte> sig = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
        if (!head[..8].SequenceEqual(sig) || head[12] != 'I' || head[13] != 'H' || head[14] != 'D' || head[15] != 'R')
            throw new InvalidDataException("not a PNG file");
        uint w = BinaryPrimitives.ReadUInt32BigEndian(head[16..]);
        uint h = BinaryPrimitives.ReadUInt32BigEndian(head[20..]);
        if (w == 0 || h == 0 || w > 1 << 16 || h > 1 << 16) throw new InvalidDataException($"implausible PNG size {w}x{h}");
        return new Vector2(w, h);
    }

    /// <summary>Seconds of sound in a RIFF/WAVE file: data bytes over bytes per second.</summary>
    internal static float WavLength(Stream s)
    {
        using var r = new BinaryReader(s, System.Text.Encoding.ASCII, leaveOpen: true);
        Span<byte> tag = stackalloc byte[4];
        if (s.Read(tag) != 4 || !tag.SequenceEqual("RIFF"u8)) throw new InvalidDataException("not a WAV file (no RIFF header)");
        r.ReadUInt32();
        if (s.Read(tag) != 4 || !tag.SequenceEqual("WAVE"u8)) throw new InvalidDataException("not a WAV file (no WAVE tag)");
        uint byteRate = 0;
        for (int chunks = 0; chunks < 64; chunks++)
        {
            if (s.Read(tag) != 4) break;
            uint size = r.ReadUInt32();
            if (tag.SequenceEqual("fmt "u8))
            {
                if (size < 16) throw new InvalidDataException("WAV fmt chunk too short");
                r.ReadUInt16(); r.ReadUInt16(); r.ReadUInt32();
                byteRate = r.ReadUInt32();
                Skip(s, size - 12 + (size & 1));
            }
            else if (tag.SequenceEqual("data"u8))
            {
                if (byteRate == 0) throw new InvalidDataException("WAV data before its fmt chunk");
                return (float)size / byteRate;
            }
            else Skip(s, size + (size & 1));
        }
        throw new InvalidDataException("WAV file without a data chunk");
    }

    static void Skip(Stream s, long n)
    {
        if (s.CanSeek) { s.Seek(n, SeekOrigin.Current); return; }
        var buf = new byte[4096];
        while (n > 0)
        {
            int got = s.Read(buf, 0, (int)Math.Min(buf.Length, n));
            if (got <= 0) return;
            n -= got;
        }
    }

    /// <summary>An Ogg Vorbis length from the sample rate of its first page and the granule position of its last.</summary>
    internal static float? OggLength(Stream s)
    {
        if (!s.CanSeek) return null;
        var head = new byte[64];
        int n = s.ReadAtLeast(head, 64, throwOnEndOfStream: false);
        if (n < 58 || head[0] != 'O' || head[1] != 'g' || head[2] != 'g' || head[3] != 'S') return null;
        int segments = head[26];
        int packet = 27 + segments;
        if (packet + 16 > n || head[packet] != 1 || head[packet + 1] != 'v') return null;
        uint rate = BinaryPrimitives.ReadUInt32LittleEndian(head.AsSpan(packet + 12));
        if (rate == 0) return null;
        long tail = Math.Min(s.Length, 65536);
        s.Seek(-tail, SeekOrigin.End);
        var buf = new byte[tail];
        s.ReadAtLeast(buf, (int)tail, throwOnEndOfStream: false);
        for (int i = buf.Length - 14; i >= 0; i--)
            if (buf[i] == 'O' && buf[i + 1] == 'g' && buf[i + 2] == 'g' && buf[i + 3] == 'S')
            {
                long granule = BinaryPrimitives.ReadInt64LittleEndian(buf.AsSpan(i + 6));
                return granule > 0 ? (float)granule / rate : null;
            }
        return null;
    }
}
