using System.Runtime.InteropServices;

namespace Portcullis.Desktop.Art;

/// <summary>
/// Cuts a picture down to the part that shows: a tower drawn on a full-screen sheet of nothing, or a
/// moon in one corner, would otherwise cost a whole screen of memory, reading and uploading at every
/// room it appears in. A transparent row and column are kept around what shows, so the picture's
/// edges blend exactly as they did on the whole sheet.
/// </summary>
public static class RasterTrim
{
    /// <summary>A picture is trimmed only when this share of it or less shows: else the copy costs more than it saves.</summary>
    public const double KeepAtMost = 0.75;

    /// <summary>The picture trimmed (the whole one let go), or the very picture when trimming saves little.</summary>
    public static RasterImage Trim(RasterImage image)
    {
        if (!image.Crop.IsWhole) return image;
        int w = image.Width, h = image.Height;
        var pixels = MemoryMarshal.Cast<byte, uint>(image.Pixels);
        int top = -1, bottom = -1, left = w, right = -1;
        for (int y = 0; y < h; y++)
        {
            // premultiplied: a transparent pixel is all zero
            var row = pixels.Slice(y * w, w);
            int first = row.IndexOfAnyExcept(0u);
            if (first < 0) continue;
            if (top < 0) top = y;
            bottom = y;
            left = Math.Min(left, first);
            right = Math.Max(right, row.LastIndexOfAnyExcept(0u));
        }
        // nothing shows: one transparent pixel will do
        if (top < 0) top = bottom = left = right = 0;
        else
        {
            left = Math.Max(0, left - 1);
            top = Math.Max(0, top - 1);
            right = Math.Min(w - 1, right + 1);
            bottom = Math.Min(h - 1, bottom + 1);
        }
        int cw = right - left + 1, ch = bottom - top + 1;
        if ((double)cw * ch > KeepAtMost * w * h) return image;
        var trimmed = RasterImage.Allocate(cw, ch, clear: false, new RasterCrop(left, top, w, h));
        var into = MemoryMarshal.Cast<byte, uint>(trimmed.Pixels);
        for (int y = 0; y < ch; y++) pixels.Slice((top + y) * w + left, cw).CopyTo(into.Slice(y * cw, cw));
        image.Dispose();
        return trimmed;
    }

    /// <summary>A trimmed picture on its whole sheet again (a new picture), for those that need the whole, such as a window's icon.</summary>
    public static RasterImage Whole(RasterImage image)
    {
        if (image.Crop.IsWhole) return image.Share();
        var (w, h) = image.FullSize;
        var whole = RasterImage.Allocate(w, h, clear: true);
        var from = MemoryMarshal.Cast<byte, uint>(image.Pixels);
        var into = MemoryMarshal.Cast<byte, uint>(whole.Pixels);
        for (int y = 0; y < image.Height; y++)
            from.Slice(y * image.Width, image.Width).CopyTo(into.Slice((image.Crop.Top + y) * w + image.Crop.Left, image.Width));
        return whole;
    }
}
