using Raylib_cs;

namespace Portcullis.Desktop.Art;

/// <summary>
/// Reads the raster cache's own PNGs with raylib's decoder, which the window has loaded anyway: a warm
/// start then never loads Skia (the rasteriser) at all. The file holds straight alpha (as Skia wrote
/// it); the pixels come back premultiplied, rounded as Skia rounds them.
/// </summary>
public static class CachedPng
{
    public static unsafe RasterImage Decode(byte[] png)
    {
        if (png.Length < 8 || png[0] != 0x89 || png[1] != (byte)'P') throw new InvalidDataException("not a PNG file");
        var image = Raylib.LoadImageFromMemory(".png", png);
        if (image.Data == null || image.Width <= 0 || image.Height <= 0) throw new InvalidDataException("PNG decode failed");
        try
        {
            if (image.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var pixels = new byte[image.Width * image.Height * 4];
            new ReadOnlySpan<byte>(image.Data, pixels.Length).CopyTo(pixels);
            for (int i = 0; i < pixels.Length; i += 4)
            {
                int a = pixels[i + 3];
                if (a == 255) continue;
                pixels[i] = Premul(pixels[i], a);
                pixels[i + 1] = Premul(pixels[i + 1], a);
                pixels[i + 2] = Premul(pixels[i + 2], a);
            }
            return new RasterImage(image.Width, image.Height, pixels);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    static byte Premul(byte c, int a)
    {
        int p = c * a + 128;
        return (byte)((p + (p >> 8)) >> 8);
    }
}
