using System.Buffers.Binary;

namespace Portcullis.Desktop.Art;

/// <summary>
/// The raster cache's file format: the picture in bands of rows, each band a whole "Quite OK Image"
/// (runs, a 64-colour index, small differences to the previous pixel) holding our pixels as they
/// are, premultiplied, after a table of the bands' lengths. A room's flat painted art packs about as
/// small as PNG, but reads back several times faster (no inflate, no filters, no alpha conversion),
/// and a large picture's bands are read on several cores at once: the wait when a room is entered
/// is mostly this read. Layout: "PCRB", width, height, rows a band, band count, and where a trimmed
/// picture sits in the whole one (left, top, whole width, whole height), each band's length (all
/// big-endian 32-bit numbers), then the bands.
/// A short, cut or damaged file throws <see cref="InvalidDataException"/>; it never reads out of bounds.
/// </summary>
public static class RasterFile
{
    public const string Extension = ".qoi";
    /// <summary>About this many pixels a band: a 1920x1080 background is 8 bands.</summary>
    public const int BandPixels = 256 * 1024;
    const int TableStart = 36;
    const int Header = 14;
    static ReadOnlySpan<byte> End => [0, 0, 0, 0, 0, 0, 0, 1];
    const byte Index = 0x00, Diff = 0x40, Luma = 0x80, Run = 0xC0, Rgb = 0xFE, Rgba = 0xFF, Mask = 0xC0;

    static int Slot(uint p) => (int)(((p & 0xFF) * 3 + ((p >> 8) & 0xFF) * 5 + ((p >> 16) & 0xFF) * 7 + (p >> 24) * 11) % 64);

    public static byte[] Encode(RasterImage image)
    {
        var stream = new MemoryStream();
        Write(image, stream);
        return stream.ToArray();
    }

    /// <summary>Rows a band holds in a picture this wide.</summary>
    public static int BandRows(int width) => Math.Max(1, BandPixels / Math.Max(1, width));

    /// <summary>Writes the file; the bands are packed on several cores at once.</summary>
    public static void Write(RasterImage image, Stream to)
    {
        int w = image.Width, h = image.Height, rows = BandRows(w), n = (h + rows - 1) / rows;
        var bands = new MemoryStream[n];
        Parallel.For(0, n, b =>
        {
            int top = b * rows, count = Math.Min(rows, h - top);
            bands[b] = new MemoryStream();
            WriteBand(System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(image.Pixels.Slice(top * w * 4, count * w * 4)), w, count, bands[b]);
        });
        Span<byte> table = new byte[TableStart + 4 * n];
        "PCRB"u8.CopyTo(table);
        BinaryPrimitives.WriteUInt32BigEndian(table[4..], (uint)w);
        BinaryPrimitives.WriteUInt32BigEndian(table[8..], (uint)h);
        BinaryPrimitives.WriteUInt32BigEndian(table[12..], (uint)rows);
        BinaryPrimitives.WriteUInt32BigEndian(table[16..], (uint)n);
        var (fullWidth, fullHeight) = image.FullSize;
        BinaryPrimitives.WriteUInt32BigEndian(table[20..], (uint)image.Crop.Left);
        BinaryPrimitives.WriteUInt32BigEndian(table[24..], (uint)image.Crop.Top);
        BinaryPrimitives.WriteUInt32BigEndian(table[28..], (uint)fullWidth);
        BinaryPrimitives.WriteUInt32BigEndian(table[32..], (uint)fullHeight);
        for (int b = 0; b < n; b++) BinaryPrimitives.WriteUInt32BigEndian(table[(TableStart + 4 * b)..], (uint)bands[b].Length);
        to.Write(table);
        foreach (var band in bands) band.WriteTo(to);
    }

    // one band as a whole QOI image, through a small buffer
    static void WriteBand(ReadOnlySpan<uint> pixels, int width, int height, Stream to)
    {
        Span<byte> output = new byte[64 * 1024];
        "qoif"u8.CopyTo(output);
        BinaryPrimitives.WriteUInt32BigEndian(output[4..], (uint)width);
        BinaryPrimitives.WriteUInt32BigEndian(output[8..], (uint)height);
        output[12] = 4;
        output[13] = 0;
        Span<uint> seen = stackalloc uint[64];
        seen.Clear();
        uint prev = 0xFF000000; // opaque black, little-endian RGBA
        int o = Header, run = 0;
        for (int i = 0; i < pixels.Length; i++)
        {
            // room for the longest chunk and a pending run
            if (o > output.Length - 8)
            {
                to.Write(output[..o]);
                o = 0;
            }
            uint p = pixels[i];
            if (p == prev)
            {
                if (++run == 62) { output[o++] = (byte)(Run | (run - 1)); run = 0; }
                continue;
            }
            if (run > 0) { output[o++] = (byte)(Run | (run - 1)); run = 0; }
            int slot = Slot(p);
            if (seen[slot] == p) output[o++] = (byte)(Index | slot);
            else
            {
                seen[slot] = p;
                if ((p >> 24) == (prev >> 24))
                {
                    int dr = (sbyte)(byte)(p - prev), dg = (sbyte)(byte)((p >> 8) - (prev >> 8)), db = (sbyte)(byte)((p >> 16) - (prev >> 16));
                    int rg = dr - dg, bg = db - dg;
                    if (dr is >= -2 and <= 1 && dg is >= -2 and <= 1 && db is >= -2 and <= 1)
                        output[o++] = (byte)(Diff | (dr + 2) << 4 | (dg + 2) << 2 | (db + 2));
                    else if (dg is >= -32 and <= 31 && rg is >= -8 and <= 7 && bg is >= -8 and <= 7)
                    {
                        output[o++] = (byte)(Luma | (dg + 32));
                        output[o++] = (byte)((rg + 8) << 4 | (bg + 8));
                    }
                    else
                    {
                        output[o++] = Rgb;
                        output[o++] = (byte)p; output[o++] = (byte)(p >> 8); output[o++] = (byte)(p >> 16);
                    }
                }
                else
                {
                    output[o++] = Rgba;
                    output[o++] = (byte)p; output[o++] = (byte)(p >> 8); output[o++] = (byte)(p >> 16); output[o++] = (byte)(p >> 24);
                }
            }
            prev = p;
        }
        if (run > 0) output[o++] = (byte)(Run | (run - 1));
        to.Write(output[..o]);
        to.Write(End);
    }

    /// <summary>Reads a file; a picture of several bands is read on several cores at once.</summary>
    public static RasterImage Decode(ReadOnlyMemory<byte> file)
    {
        var data = file.Span;
        if (data.Length < TableStart || !data[..4].SequenceEqual("PCRB"u8)) throw new InvalidDataException("not a raster cache file");
        uint w = BinaryPrimitives.ReadUInt32BigEndian(data[4..]), h = BinaryPrimitives.ReadUInt32BigEndian(data[8..]);
        uint rows = BinaryPrimitives.ReadUInt32BigEndian(data[12..]), n = BinaryPrimitives.ReadUInt32BigEndian(data[16..]);
        if (w is 0 or > SvgRasterizer.MaxSide || h is 0 or > SvgRasterizer.MaxSide) throw new InvalidDataException($"raster cache file of {w}x{h}");
        if (rows == 0 || n != (h + rows - 1) / rows) throw new InvalidDataException($"raster cache file with {n} bands of {rows} rows for {h}");
        if (data.Length < TableStart + 4L * n) throw new InvalidDataException("raster cache file cut short");
        uint left = BinaryPrimitives.ReadUInt32BigEndian(data[20..]), top = BinaryPrimitives.ReadUInt32BigEndian(data[24..]);
        uint fullWidth = BinaryPrimitives.ReadUInt32BigEndian(data[28..]), fullHeight = BinaryPrimitives.ReadUInt32BigEndian(data[32..]);
        if (fullWidth > SvgRasterizer.MaxSide || fullHeight > SvgRasterizer.MaxSide || (long)left + w > fullWidth || (long)top + h > fullHeight)
            throw new InvalidDataException($"raster cache file of {w}x{h} at {left},{top} in {fullWidth}x{fullHeight}");
        var crop = left == 0 && top == 0 && fullWidth == w && fullHeight == h ? default : new RasterCrop((int)left, (int)top, (int)fullWidth, (int)fullHeight);
        var starts = new long[n + 1];
        starts[0] = TableStart + 4 * n;
        for (int b = 0; b < n; b++) starts[b + 1] = starts[b] + BinaryPrimitives.ReadUInt32BigEndian(data[(TableStart + 4 * b)..]);
        if (starts[n] != data.Length) throw new InvalidDataException(starts[n] > data.Length ? "raster cache file cut short" : "raster cache file runs on past its bands");
        // every pixel is written below
        var image = RasterImage.Allocate((int)w, (int)h, clear: false, crop);
        try
        {
            void Band(int b)
            {
                int top = (int)(b * rows), count = (int)Math.Min(rows, h - top);
                var pixels = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(image.Pixels.Slice(top * (int)w * 4, count * (int)w * 4));
                ReadBand(file.Span[(int)starts[b]..(int)starts[b + 1]], (int)w, count, pixels);
            }
            if (n == 1) Band(0);
            else Parallel.For(0, (int)n, Band);
            return image;
        }
        catch (AggregateException e) when (e.InnerExceptions.All(x => x is InvalidDataException))
        {
            image.Dispose();
            throw e.InnerExceptions[0];
        }
        catch
        {
            image.Dispose();
            throw;
        }
    }

    static void ReadBand(ReadOnlySpan<byte> data, int width, int height, Span<uint> pixels)
    {
        if (data.Length < Header + End.Length || !data[..4].SequenceEqual("qoif"u8) || data[12] != 4
            || BinaryPrimitives.ReadUInt32BigEndian(data[4..]) != width || BinaryPrimitives.ReadUInt32BigEndian(data[8..]) != height)
            throw new InvalidDataException("raster cache file with a damaged band");
        Span<uint> seen = stackalloc uint[64];
        seen.Clear();
        uint p = 0xFF000000;
        int at = Header, last = data.Length - End.Length;
        for (int i = 0; i < pixels.Length;)
        {
            if (at >= last) throw new InvalidDataException("raster cache file cut short");
            byte b = data[at++];
            if (b == Rgb || b == Rgba)
            {
                int n = b == Rgb ? 3 : 4;
                if (at + n > last) throw new InvalidDataException("raster cache file cut short");
                p = (p & (n == 3 ? 0xFF000000 : 0)) | data[at] | (uint)data[at + 1] << 8 | (uint)data[at + 2] << 16 | (n == 4 ? (uint)data[at + 3] << 24 : 0);
                at += n;
            }
            else switch (b & Mask)
                {
                    case Index: p = seen[b]; break;
                    case Diff:
                        p = Add(p, ((b >> 4) & 3) - 2, ((b >> 2) & 3) - 2, (b & 3) - 2);
                        break;
                    case Luma:
                        if (at >= last) throw new InvalidDataException("raster cache file cut short");
                        int dg = (b & 0x3F) - 32, next = data[at++];
                        p = Add(p, dg + (next >> 4) - 8, dg, dg + (next & 0x0F) - 8);
                        break;
                    default:
                        int run = (b & 0x3F) + 1;
                        if (i + run > pixels.Length) throw new InvalidDataException("raster cache file runs past its picture");
                        pixels.Slice(i, run).Fill(p);
                        i += run;
                        continue;
                }
            seen[Slot(p)] = p;
            pixels[i++] = p;
        }
        if (!data[last..].SequenceEqual(End)) throw new InvalidDataException("raster cache file has no proper end");
    }

    static uint Add(uint p, int dr, int dg, int db) =>
        (p & 0xFF000000) | (byte)((byte)p + dr) | (uint)(byte)((byte)(p >> 8) + dg) << 8 | (uint)(byte)((byte)(p >> 16) + db) << 16;
}
