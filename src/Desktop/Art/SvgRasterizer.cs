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

    /// <summary>
    /// Draws the SVG stretched to <paramref name="width"/> x <paramref name="height"/> pixels, a large one
    /// in <paramref name="bands"/> bands at once (by default one a core, up to 8, from <see cref="BandedPixels"/> on).
    /// </summary>
    public static RasterImage RasterizeSvg(byte[] svg, int width, int height, int? bands = null) =>
        RasterizeAsGiven(SvgOpacity.Flatten(svg), width, height, bands);

    /// <summary>As <see cref="RasterizeSvg"/>, without moving opacity into paints (to compare the two).</summary>
    internal static RasterImage RasterizeAsGiven(byte[] svg, int width, int height, int? bands = null)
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

        // every band clears its own rows first
        var image = RasterImage.Allocate(width, height, clear: false);
        try
        {
            // a large picture (a room's background) is drawn in horizontal bands at once, one core each:
            // a recorded picture plays back from several threads, and each band owns its rows
            int n = Math.Clamp(bands ?? (width * height >= BandedPixels ? Environment.ProcessorCount : 1), 1, Math.Min(8, height));
            int bandHeight = (height + n - 1) / n;
            if (n == 1) DrawBand(picture, bounds, image, 0, height);
            else Parallel.For(0, n, b =>
            {
                int top = b * bandHeight;
                if (top < height) DrawBand(picture, bounds, image, top, Math.Min(bandHeight, height - top));
            });
            return image;
        }
        catch
        {
            image.Dispose();
            throw;
        }
    }

    static readonly Lazy<bool> warmedUp = new(() =>
    {
        RasterizeAsGiven("<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"4\" height=\"4\"><rect width=\"4\" height=\"4\" fill=\"#808080\" opacity=\"0.5\"/></svg>"u8.ToArray(), 4, 4);
        return true;
    });

    /// <summary>
    /// Loads the rasteriser (its native library, its parser, the code that draws) by drawing a tiny
    /// picture: about 150 ms a process pays once, best paid on another thread while the window opens
    /// when the first frame will have to draw its pictures (a first launch). Safe from any thread.
    /// </summary>
    public static void WarmUp() => _ = warmedUp.Value;

    /// <summary>From this many pixels on, a picture is drawn in bands across the cores.</summary>
    public const int BandedPixels = 512 * 512;

    // rows drawn beyond a band's own and thrown away: the rasteriser treats shapes crossing the edge
    // of its surface a little differently, so a band's own rows must lie well inside what it draws
    const int BandMargin = 32;

    static unsafe void DrawBand(SKPicture picture, SKRect bounds, RasterImage image, int top, int rows)
    {
        int width = image.Width, height = image.Height;
        int from = rows == height ? 0 : Math.Max(0, top - BandMargin);
        int to = rows == height ? height : Math.Min(height, top + rows + BandMargin);
        var info = new SKImageInfo(width, to - from, SKColorType.Rgba8888, SKAlphaType.Premul);
        var own = from == top && to == top + rows;
        using var scratch = own ? null : RasterImage.Allocate(width, to - from, clear: false);
        fixed (byte* p = image.Pixels)
        fixed (byte* q = scratch is null ? default : scratch.Pixels)
        {
            using var surface = SKSurface.Create(info, (IntPtr)(own ? p + (long)top * width * 4 : q), width * 4)
                ?? throw new InvalidOperationException("cannot create a drawing surface");
            var canvas = surface.Canvas;
            canvas.Clear(SKColors.Transparent);
            canvas.Translate(0, -from);
            canvas.Scale(width / bounds.Width, height / bounds.Height);
            canvas.Translate(-bounds.Left, -bounds.Top);
            canvas.DrawPicture(picture);
            canvas.Flush();
        }
        if (scratch is not null)
            scratch.Pixels.Slice((top - from) * width * 4, rows * width * 4).CopyTo(image.Pixels.Slice(top * width * 4));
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
