using System.Buffers.Binary;

namespace Portcullis.Desktop.Art;

/// <summary>
/// The raster cache's file format: the "Quite OK Image" layout (runs, a 64-colour index, small
/// differences to the previous pixel), holding our pixels as they are, premultiplied. A room's flat
/// painted art packs about as small as PNG, but reads back several times faster (no inflate, no
/// filters, no alpha conversion): the wait when a room is entered is mostly this read.
/// A short, cut or damaged file throws <see cref="InvalidDataException"/>; it never reads out of bounds.
/// </summary>
public static class RasterFile
{
    public const string Extension = ".qoi";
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

    /// <summary>Writes the file through a small buffer: a room's picture is never held encoded in memory whole.</summary>
    public static void Write(RasterImage image, Stream to)
    {
        var pixels = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(image.Pixels);
        Span<byte> output = new byte[64 * 1024];
        "qoif"u8.CopyTo(output);
        BinaryPrimitives.WriteUInt32BigEndian(output[4..], (uint)image.Width);
        BinaryPrimitives.WriteUInt32BigEndian(output[8..], (uint)image.Height);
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

    public static RasterImage Decode(ReadOnlySpan<byte> data)
    {
        if (data.Length < Header + End.Length || !data[..4].SequenceEqual("qoif"u8) || data[12] != 4)
            throw new InvalidDataException("not a raster cache file");
        uint w = BinaryPrimitives.ReadUInt32BigEndian(data[4..]), h = BinaryPrimitives.ReadUInt32BigEndian(data[8..]);
        if (w is 0 or > SvgRasterizer.MaxSide || h is 0 or > SvgRasterizer.MaxSide) throw new InvalidDataException($"raster cache file of {w}x{h}");
        // every pixel is written below
        var image = RasterImage.Allocate((int)w, (int)h, clear: false);
        try
        {
            Read(data, System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(image.Pixels));
            return image;
        }
        catch
        {
            image.Dispose();
            throw;
        }
    }

    static void Read(ReadOnlySpan<byte> data, Span<uint> pixels)
    {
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
