using SkiaSharp;
using Svg.Skia;

namespace Portcullis.Desktop.Art;

/// <summary>
/// Turns SVG and PNG files into premultiplied RGBA pixels with Skia. SVGs are drawn at the pixel size
/// asked for, so art stays sharp at any window size; PNGs decode at their own size.
/// </summary>
public static class SvgRasterizer
{
    /// <summary>Largest side we rasterise; beyond this GPUs and memory start to object.</summary>
    public const int MaxSide = 4096;

    /// <summary>The SVG's own size in user units (its view box or width/height), or null if it cannot be read.</summary>
    public static (float width, float height)? MeasureSvg(byte[] svg)
    {
        using var doc = new SKSvg();
        try
        {
            using var stream = new MemoryStream(svg, writable: false);
            var picture = doc.Load(stream);
            if (picture is null) return null;
            var r = picture.CullRect;
            return (r.Width, r.Height);
        }
        catch (Exception e) when (e is System.Xml.XmlException or InvalidDataException or FormatException or ArgumentException)
        {
            return null;
        }
    }

    /// <summary>Draws the SVG stretched to <paramref name="width"/> x <paramref name="height"/> pixels.</summary>
    public static RasterImage RasterizeSvg(byte[] svg, int width, int height)
    {
        width = Math.Clamp(width, 1, MaxSide);
        height = Math.Clamp(height, 1, MaxSide);
        using var svgDoc = new SKSvg();
        SKPicture? picture;
        using (var stream = new MemoryStream(svg, writable: false))
            picture = svgDoc.Load(stream);
        if (picture is null) throw new InvalidDataException("not a readable SVG");
        var bounds = picture.CullRect;
        if (bounds.Width <= 0 || bounds.Height <= 0) throw new InvalidDataException("SVG has no size");

        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        var pixels = new byte[width * height * 4];
        unsafe
        {
            fixed (byte* p = pixels)
            {
                using var surface = SKSurface.Create(info, (IntPtr)p, width * 4)
                    ?? throw new InvalidOperationException("cannot create a drawing surface");
                var canvas = surface.Canvas;
                canvas.Clear(SKColors.Transparent);
                canvas.Scale(width / bounds.Width, height / bounds.Height);
                canvas.Translate(-bounds.Left, -bounds.Top);
                canvas.DrawPicture(picture);
                canvas.Flush();
            }
        }
        return new RasterImage(width, height, pixels);
    }

    /// <summary>Decodes a PNG (or any format Skia reads) to premultiplied RGBA.</summary>
    public static RasterImage Decode(byte[] encoded)
    {
        using var codec = SKCodec.Create(new MemoryStream(encoded, writable: false))
            ?? throw new InvalidDataException("not a readable image");
        var info = new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Rgba8888, SKAlphaType.Premul);
        var pixels = new byte[info.Width * info.Height * 4];
        unsafe
        {
            fixed (byte* p = pixels)
            {
                var result = codec.GetPixels(info, (IntPtr)p);
                if (result is not (SKCodecResult.Success or SKCodecResult.IncompleteInput))
                    throw new InvalidDataException($"image decode failed ({result})");
            }
        }
        return new RasterImage(info.Width, info.Height, pixels);
    }

    /// <summary>Encodes premultiplied pixels as PNG (Skia writes straight alpha into the file).</summary>
    public static byte[] EncodePng(RasterImage image)
    {
        var info = new SKImageInfo(image.Width, image.Height, SKColorType.Rgba8888, SKAlphaType.Premul);
        unsafe
        {
            fixed (byte* p = image.Pixels)
            {
                using var pixmap = new SKPixmap(info, (IntPtr)p, image.Width * 4);
                using var data = pixmap.Encode(SKEncodedImageFormat.Png, 100)
                    ?? throw new InvalidOperationException("PNG encoding failed");
                return data.ToArray();
            }
        }
    }
}
