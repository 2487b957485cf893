using System.Buffers.Binary;
using Portcullis.Desktop.Art;

namespace Portcullis.Package;

/// <summary>The game's icon drawn at every size the desktops ask for, as each one's file wants it.</summary>
public static class Icons
{
    public const string Png = "portcullis.png", Ico = "portcullis.ico", Icns = "Portcullis.icns";

    // Windows: Explorer's sizes up to the 256 of large views (PNG inside the .ico, as since Vista)
    static readonly int[] IcoSides = [16, 24, 32, 48, 64, 128, 256];

    // macOS: each PNG-carrying type and the pixel side it holds (the @2x ones twice the points)
    static readonly (string type, int side)[] IcnsTypes =
        [("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512), ("ic10", 1024), ("ic11", 32), ("ic12", 64), ("ic13", 256), ("ic14", 512)];

    public static void Write(byte[] svg, string dir)
    {
        Directory.CreateDirectory(dir);
        var sizes = new Dictionary<int, byte[]>();
        byte[] At(int side) => sizes.TryGetValue(side, out var png) ? png : sizes[side] = SvgRasterizer.EncodePng(SvgRasterizer.RasterizeSvg(svg, side, side));
        File.WriteAllBytes(Path.Combine(dir, Png), At(256));
        File.WriteAllBytes(Path.Combine(dir, Ico), IcoFile(IcoSides.Select(s => (s, At(s))).ToList()));
        File.WriteAllBytes(Path.Combine(dir, Icns), IcnsFile(IcnsTypes.Select(t => (t.type, At(t.side))).ToList()));
    }

    /// <summary>An .ico: the directory (a side of 256 is written 0), then each image.</summary>
    public static byte[] IcoFile(IReadOnlyList<(int side, byte[] png)> images)
    {
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        w.Write((ushort)0);
        w.Write((ushort)1);
        w.Write((ushort)images.Count);
        int offset = 6 + 16 * images.Count;
        foreach (var (side, png) in images)
        {
            w.Write((byte)(side >= 256 ? 0 : side));
            w.Write((byte)(side >= 256 ? 0 : side));
            w.Write((byte)0); // colours in a palette: none
            w.Write((byte)0);
            w.Write((ushort)1); // planes
            w.Write((ushort)32); // bits a pixel
            w.Write(png.Length);
            w.Write(offset);
            offset += png.Length;
        }
        foreach (var (_, png) in images) w.Write(png);
        return ms.ToArray();
    }

    /// <summary>An .icns: "icns" and the whole length, then each type, its length with the header, its PNG (big-endian lengths).</summary>
    public static byte[] IcnsFile(IReadOnlyList<(string type, byte[] png)> images)
    {
        int length = 8 + images.Sum(i => 8 + i.png.Length);
        var bytes = new byte[length];
        "icns"u8.CopyTo(bytes);
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(4), length);
        int at = 8;
        foreach (var (type, png) in images)
        {
            for (int i = 0; i < 4; i++) bytes[at + i] = (byte)type[i];
            BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(at + 4), 8 + png.Length);
            png.CopyTo(bytes, at + 8);
            at += 8 + png.Length;
        }
        return bytes;
    }
}
