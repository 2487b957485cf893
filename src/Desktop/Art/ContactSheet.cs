/*
 * Splits the list of screenshots into runs of sixteen and draws each run as one PNG grid.
 * WritePages picks the typeface once, names the pages and hands each run to Write, which decodes,
 * lays out, draws and saves a page before the next begins. Pages share only the typeface, so tile
 * height is worked out afresh for each.
 */
using SkiaSharp;

namespace Portcullis.Desktop.Art;

/// <summary>
/// Tiles many screenshots into a few pages, each tile labelled with its file name, so a reviewer judges
/// a whole wing of the castle in one picture.
/// </summary>
public static class ContactSheet
{
    public const int Columns = 4, Rows = 4, TileWidth = 480, Label = 30, Gap = 8;

    /// <summary>Writes NAME-01.png, NAME-02.png... of up to 16 tiles each; returns the pages written.</summary>
    public static List<string> WritePages(IReadOnlyList<string> shots, string dir, string name, string? fontFile)
    {
        var pages = new List<string>();
        // Returns before the folder is created, so an empty list leaves nothing on disk.
        if (shots.Count == 0) return pages;
        Directory.CreateDirectory(dir);
        using var typeface = fontFile is not null && File.Exists(fontFile) ? SKTypeface.FromFile(fontFile) : SKTypeface.Default;
        int perPage = Columns * Rows;
        // Stops at the first page that would start past the end: 17 shots give pages at 0 and 16,
        // while 16 give just one.
        for (int p = 0; p * perPage < shots.Count; p++)
        {
            var file = Path.Combine(dir, $"{name}-{p + 1:00}.png");
            Write(shots.Skip(p * perPage).Take(perPage).ToList(), file, typeface);
            pages.Add(file);
        }
        return pages;
    }

    static void Write(IReadOnlyList<string> shots, string file, SKTypeface typeface)
    {
        // Decode yields null for an unreadable shot; the entry stays, so its tile and name still
        // appear.
        var bitmaps = shots.Select(s => (name: Path.GetFileNameWithoutExtension(s), bmp: SKBitmap.Decode(s))).ToList();
        try
        {
            // tiles keep the shots' own aspect (the first shot's), so 4:3 and 16:9 runs both tile cleanly
            var first = bitmaps.FirstOrDefault(b => b.bmp is not null).bmp;
            // Height comes from the first shot on this page that decoded; others are stretched to
            // it. With none, 480 * 9 / 16 gives 270.
            int tileH = first is null ? TileWidth * 9 / 16 : (int)Math.Round((double)TileWidth * first.Height / first.Width);
            // A short page shrinks to fit: 3 shots make 3 columns, 5 make 4 columns and (5 + 3) /
            // 4 = 2 rows.
            int cols = Math.Min(Columns, bitmaps.Count), rows = (bitmaps.Count + Columns - 1) / Columns;
            int width = cols * (TileWidth + Gap) + Gap, height = rows * (tileH + Label + Gap) + Gap;
            using var surface = SKSurface.Create(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
            var canvas = surface.Canvas;
            canvas.Clear(new SKColor(0x0E, 0x14, 0x24));
            using var font = new SKFont(typeface, 20);
            using var ink = new SKPaint { Color = new SKColor(0xF6, 0xF1, 0xD8), IsAntialias = true };
            using var missing = new SKPaint { Color = new SKColor(0xFF, 0x00, 0xFF) };
            for (int i = 0; i < bitmaps.Count; i++)
            {
                // With tileH 270, shot 5 lands in column 1, row 1: x = 8 + 488 = 496, y = 8 + 308
                // = 316.
                int x = Gap + i % Columns * (TileWidth + Gap), y = Gap + i / Columns * (tileH + Label + Gap);
                var dest = new SKRect(x, y, x + TileWidth, y + tileH);
                if (bitmaps[i].bmp is { } bmp)
                {
                    using var image = SKImage.FromBitmap(bmp);
                    canvas.DrawImage(image, dest, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
                }
                else canvas.DrawRect(dest, missing);
                // The y given is the text baseline, 8 pixels above the bottom of the label strip.
                canvas.DrawText(bitmaps[i].name, x + 4, y + tileH + Label - 8, SKTextAlign.Left, font, ink);
            }
            using var snapshot = surface.Snapshot();
            using var data = snapshot.Encode(SKEncodedImageFormat.Png, 90);
            using var stream = File.Create(file);
            data.SaveTo(stream);
        }
        finally
        {
            foreach (var (_, bmp) in bitmaps) bmp?.Dispose();
        }
    }
}
