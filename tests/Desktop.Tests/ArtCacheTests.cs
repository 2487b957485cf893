/*
 * Checks the path a picture takes from SVG bytes to the screen: measuring, moving opacity into
 * paints, rasterising, trimming, encoding, caching on disk, and warming ahead of the room that
 * needs it. The earlier classes call those stages directly and compare two routes to one result;
 * the last two drive a TextureStore or a whole DesktopHost and read its counters. Cache tests work
 * in a TempDir, so counts of files there are exact. The host tests share one window, which has to
 * be ensured before a host is built, and the native memory counters are static, so they are
 * compared with a baseline.
 */
using System.Numerics;
using System.Text;
using Portcullis.Desktop.Art;
using Portcullis.Desktop.Hosting;
using Portcullis.Desktop.Rendering;
using Portcullis.Platform;

namespace Portcullis.Desktop.Tests;

using static Fixtures;
using Game = Portcullis.Platform.Game;

public sealed class SvgSizeTests
{
    /// <summary>
    /// The result is nullable, and the callers treat null as a failure: one lists the picture as
    /// wrong, the other throws on Value.
    /// </summary>
    static (float, float)? FullMeasure(byte[] svg) => SvgRasterizer.MeasureSvg(svg);

    static (float, float) RootMeasure(byte[] svg)
    {
        var v = AssetRegistry.SvgSize(new MemoryStream(svg));
        return (v.X, v.Y);
    }

    [Fact]
    public void Every_shipped_picture_measures_the_same_from_its_root_element_as_from_the_whole_picture()
    {
        // The shipped art is read from the checkout; with no content folder found, Path.Combine
        // throws on the null and the test fails.
        var content = ContentFolders.FindCheckoutContent()!;
        var files = Directory.GetFiles(Path.Combine(content, "art"), "*.svg", SearchOption.AllDirectories);
        // Without this an empty art folder would pass, since the loop would have nothing to
        // compare.
        Assert.NotEmpty(files);
        // Mismatches are gathered and asserted once at the end, so a single run names each wrong
        // picture with both of its sizes.
        var wrong = new List<string>();
        foreach (var f in files)
        {
            var bytes = File.ReadAllBytes(f);
            var (w, h) = RootMeasure(bytes);
            var full = FullMeasure(bytes);
            // A picture that cannot be measured counts as wrong, as does one off by more than 0.01
            // in either direction: a root width of 100 against 100.02 is listed, against 100.005
            // it is not.
            if (full is not { } s || MathF.Abs(s.Item1 - w) > 0.01f || MathF.Abs(s.Item2 - h) > 0.01f) wrong.Add($"{f}: root {w}x{h}, picture {full}");
        }
        Assert.Empty(wrong);
    }

    /// <summary>
    /// The cases cover physical units, differing units on the two sides, a bare number beside px,
    /// an explicit size that disagrees with the view box, and a view box alone, with a negative
    /// origin or with commas between its numbers.
    /// </summary>
    [Theory]
    [InlineData("width=\"2in\" height=\"1in\"")]
    [InlineData("width=\"30mm\" height=\"2cm\"")]
    [InlineData("width=\"72pt\" height=\"3pc\"")]
    [InlineData("width=\"40px\" height=\"25\" viewBox=\"0 0 8 5\"")]
    [InlineData("viewBox=\"-10 5 300 120\"")]
    [InlineData("viewBox=\"0,0,64,32\"")]
    public void Units_and_view_boxes_read_as_the_rasteriser_sees_them(string attributes)
    {
        // The XML declaration and the comment stand before the root element, so the reader of the
        // root has to get past both to find the attributes.
        var svg = Encoding.UTF8.GetBytes($"<?xml version=\"1.0\"?>\n<!-- drawn by hand -->\n<svg xmlns=\"http://www.w3.org/2000/svg\" {attributes}><rect width=\"10\" height=\"10\"/></svg>");
        var (w, h) = RootMeasure(svg);
        var full = FullMeasure(svg)!.Value;
        // the rasteriser rounds lengths in physical units to whole pixels
        Assert.Equal(full.Item1, w, 1f);
        Assert.Equal(full.Item2, h, 1f);
    }
}

public sealed class BandedRasterTests
{
    /// <summary>
    /// The heights differ in how they divide by seven: 693 rows make seven equal bands of 99, while
    /// 641 leave 4 rows over, so uneven bands are covered too.
    /// </summary>
    [Theory]
    [InlineData("art/rooms5/e301armeria/fondo.svg", 1021, 693)]
    [InlineData("art/ui/icon.svg", 640, 641)]
    public void A_picture_drawn_in_bands_across_the_cores_matches_it_drawn_whole(string picture, int width, int height)
    {
        var svg = File.ReadAllBytes(Path.Combine(ContentFolders.FindCheckoutContent()!, picture));
        // One band has no seams, which makes it the reference for the banded drawing.
        var whole = SvgRasterizer.RasterizeSvg(svg, width, height, bands: 1);
        var banded = SvgRasterizer.RasterizeSvg(svg, width, height, bands: 7);
        // Skia's sampling depends a little on where a surface starts: scattered pixels may differ by a
        // few levels, but a seam (a row off along its width) or a misplaced band must not appear
        int off = 0;
        // Counts differing channels by row. A byte index becomes a row by dropping the four
        // channels and then the width: at width 640, byte 2560 is pixel 640, the first of row 1.
        var perRow = new int[height];
        for (int i = 0; i < whole.Pixels.Length; i++)
            if (Math.Abs(whole.Pixels[i] - banded.Pixels[i]) > 1) { off++; perRow[i / 4 / width]++; }
        // For 640 by 641 there are 1,640,960 channels, so at most 819 may differ. This bounds
        // scattered noise over the whole picture; the row check below catches differences gathered
        // in one place.
        Assert.True(off < whole.Pixels.Length / 2000, $"{off} of {whole.Pixels.Length} channels differ");
        // A row is a seam when over a fiftieth of its channels differ: at width 640 the limit is
        // 2560 / 50 = 51, so 52 is too many. FindIndex gives -1 when no row passes it.
        int seam = Array.FindIndex(perRow, n => n > width * 4 / 50);
        // The message is built even when the check passes, so it must not index perRow with -1.
        Assert.True(seam < 0, $"row {seam} differs along {(seam < 0 ? 0 : perRow[seam])} channels");
        // Two blank pictures would agree perfectly, so at least one channel has to be set.
        Assert.Contains(banded.Pixels.ToArray(), p => p != 0);
    }
}

public sealed class RasterFileTests
{
    // flats, gradients, noise, alpha steps and long runs: every kind of chunk the format has
    static RasterImage Mixed(int w, int h)
    {
        // The fixed seed gives the same noise on each run, so a failure can be repeated.
        var random = new Random(5);
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // The row number modulo 4 picks the pattern. In the last one the left half has
                // alpha 0 but keeps its colours, so a codec that dropped the colour of transparent
                // pixels would be caught; the right half alternates alpha 128 and 129. A picture
                // of one row holds just the flat colour.
                int i = (y * w + x) * 4;
                (int r, int g, int b, int a) = (y % 4) switch
                {
                    0 => (200, 40, 40, 255),
                    1 => (x % 256, (x / 2) % 256, 255 - x % 256, 255),
                    2 => (random.Next(256), random.Next(256), random.Next(256), random.Next(256)),
                    _ => (x % 7 * 30, 100 + x % 3, 90, x < w / 2 ? 0 : 128 + x % 2),
                };
                // The patterns stay within 0 to 255, so the casts lose nothing.
                px[i] = (byte)r; px[i + 1] = (byte)g; px[i + 2] = (byte)b; px[i + 3] = (byte)a;
            }
        return new RasterImage(w, h, px);
    }

    [Fact]
    public void Pictures_come_back_pixel_for_pixel()
    {
        // At 640 by 434 the room holds 1,111,040 bytes of pixels, so the size check at the end
        // wants its encoded form under 277,760.
        var room = SvgRasterizer.RasterizeSvg(File.ReadAllBytes(Path.Combine(ContentFolders.FindCheckoutContent()!, "art/rooms5/e410cisterna/fondo.svg")), 640, 434);
        // one band; several, the last one short; a room's picture in two; a trimmed one
        var trimmed = RasterTrim.Trim(Blob(900, 500, 610, 40, 90, 70));
        // Makes sure the trim really cut something; otherwise the round trip below would not
        // exercise a crop that differs from the whole sheet.
        Assert.False(trimmed.Crop.IsWhole);
        foreach (var image in new[] { Mixed(300, 41), Mixed(1, 1), Mixed(1500, 400), room, trimmed })
        {
            var back = RasterFile.Decode(RasterFile.Encode(image));
            Assert.Equal((image.Width, image.Height, image.Crop), (back.Width, back.Height, back.Crop));
            // The comparison is exact, with no tolerance: the format has to be lossless,
            // transparent pixels included.
            Assert.Equal(image.Pixels.ToArray(), back.Pixels.ToArray());
        }
        // flat painted art packs small: the point of a cache on disk
        Assert.True(RasterFile.Encode(room).Length < room.Pixels.Length / 4);
    }

    // a transparent sheet with one opaque rectangle on it
    static RasterImage Blob(int w, int h, int x, int y, int bw, int bh)
    {
        // A new array is zeroed, so what the loops do not touch is fully transparent. Inside the
        // mark red and alpha get the same value, from 100 to 199 and so never 0, which makes each
        // of its pixels count as showing. A mark of zero width or height leaves the sheet blank.
        var px = new byte[w * h * 4];
        for (int j = y; j < y + bh; j++)
            for (int i = x; i < x + bw; i++)
                px[(j * w + i) * 4] = px[(j * w + i) * 4 + 3] = (byte)(100 + (i + j) % 100);
        return new RasterImage(w, h, px);
    }

    /// <summary>
    /// In the first case the mark covers columns 290 to 373 and rows 20 to 75; one pixel more on
    /// each side gives 86 by 58 from (289, 19). In the last, 51 rows of 100 remain and the sheet is
    /// still trimmed, while the fourth shows 68,400 of its 80,000 pixels and is not. A tw of 0
    /// stands for a sheet left whole.
    /// </summary>
    [Theory]
    // sheet, mark, and the trimmed size and place (a transparent pixel kept around the mark), or none
    [InlineData(400, 200, 290, 20, 84, 56, 86, 58, 289, 19)]   // a mark in one corner
    [InlineData(400, 200, 0, 0, 30, 30, 31, 31, 0, 0)]         // at the sheet's edge: no pixel to keep there
    [InlineData(400, 200, 0, 0, 0, 0, 1, 1, 0, 0)]             // nothing shows at all
    [InlineData(400, 200, 10, 10, 380, 180, 0, 0, 0, 0)]       // most of it shows: left whole
    [InlineData(100, 100, 0, 0, 100, 50, 100, 51, 0, 0)]       // half of it shows: trimmed
    public void A_picture_is_trimmed_to_what_shows_and_comes_back_whole(int w, int h, int x, int y, int bw, int bh, int tw, int th, int left, int top)
    {
        var sheet = Blob(w, h, x, y, bw, bh);
        // Copied before the trim, so the last comparison holds against the pixels as they were
        // first drawn, whatever the trim does with the sheet.
        var whole = sheet.Pixels.ToArray();
        var trimmed = RasterTrim.Trim(sheet);
        // A sheet not worth trimming has to come back as the same object, not as an equal copy.
        if (tw == 0) Assert.Same(sheet, trimmed);
        else Assert.Equal((tw, th, new RasterCrop(left, top, w, h)), (trimmed.Width, trimmed.Height, trimmed.Crop));
        // FullSize gives the sheet's size whether or not it was trimmed, so a caller can place the
        // picture without knowing which happened.
        Assert.Equal((w, h), trimmed.FullSize);
        Assert.Equal(whole, RasterTrim.Whole(trimmed).Pixels.ToArray());
    }

    /// <summary>
    /// Decode may answer bad input in two ways, with InvalidDataException or with a consistent
    /// picture. Another exception, such as an index out of range, escapes the catch in CutAndDamage
    /// and fails the test.
    /// </summary>
    [Fact]
    public void A_cut_or_damaged_file_is_refused_and_never_read_past_its_end()
    {
        foreach (var picture in new[] { Mixed(64, 16), Mixed(3000, 200) })
            CutAndDamage(RasterFile.Encode(picture));
    }

    static void CutAndDamage(byte[] file)
    {
        var random = new Random(9);
        int refused = 0;
        for (int n = 0; n < 400; n++)
        {
            // The first 200 rounds cut the file. The length drawn is below file.Length, so at
            // least one byte is missing, and it can be 0, which tries an empty file. The later
            // rounds work on a clone, so damage does not add up from round to round.
            var bad = n < 200 ? file[..random.Next(file.Length)] : (byte[])file.Clone();
            // A write can hit the same place twice or put back the value already there, so a
            // damaged copy may still be valid; that is why these rounds are not required to be
            // refused.
            if (n >= 200) for (int k = 0; k < 3; k++) bad[random.Next(bad.Length)] = (byte)random.Next(256);
            try
            {
                var image = RasterFile.Decode(bad);
                // Where decoding succeeds, the pixel buffer must still match the size the picture
                // claims.
                Assert.Equal(image.Width * image.Height * 4, image.Pixels.Length);
            }
            catch (InvalidDataException) { refused++; }
        }
        Assert.True(refused >= 200, $"{refused} of 400 refused"); // every cut one at least
    }
}

public sealed class SvgOpacityTests
{
    /// <summary>
    /// The opaque background gives translucent shapes a known colour to blend with. Size and view
    /// box are both 100 by 100, so at that raster size one unit is one pixel.
    /// </summary>
    static byte[] Svg(string body) => Encoding.UTF8.GetBytes(
        $"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"100\" height=\"100\" viewBox=\"0 0 100 100\"><rect width=\"100\" height=\"100\" fill=\"#203040\"/>{body}</svg>");

    // pixels of flat areas that differ beyond rounding (a few levels), between the picture as written and as handed to
    // the rasteriser. Only where the picture as written is flat around a pixel: on an edge, the layer the
    // rasteriser draws a translucent shape in is clipped to the shape's bounds and shaves its outer
    // anti-aliased row a little, which the paint's own opacity does not; inside, they must agree.
    static int Differing(byte[] svg, int width, int height)
    {
        // Both drawings use one band, so differences between bands cannot be mistaken for
        // differences in opacity.
        var asGiven = SvgRasterizer.RasterizeAsGiven(svg, width, height, bands: 1);
        var flattened = SvgRasterizer.RasterizeSvg(svg, width, height, bands: 1);
        var a = asGiven.Pixels.ToArray();
        var b = flattened.Pixels.ToArray();
        // Reads the four channels of a pixel as one number, so a single comparison covers them
        // all. It looks at the picture as written only, which alone decides where an area is flat.
        uint At(int x, int y) => BitConverter.ToUInt32(a, (y * width + x) * 4);
        int off = 0;
        // The outermost rows and columns are left out because the flatness test needs a neighbour
        // on all four sides.
        for (int y = 1; y < height - 1; y++)
            for (int x = 1; x < width - 1; x++)
            {
                uint p = At(x, y);
                if (At(x - 1, y) != p || At(x + 1, y) != p || At(x, y - 1) != p || At(x, y + 1) != p) continue;
                int i = (y * width + x) * 4;
                // The break counts a pixel once, however many of its channels are off. A
                // difference of 8 levels still passes, 9 does not.
                for (int c = 0; c < 4; c++)
                    if (Math.Abs(a[i + c] - b[i + c]) > 8) { off++; break; }
            }
        return off;
    }

    /// <summary>
    /// The flag says whether the opacity is expected to move. It can when a single paint draws the
    /// shape: two-point lines enclose nothing, so their default fill paints nothing and the stroke
    /// stands alone. Three points enclose a triangle, which the default fill paints under the
    /// stroke, and one opacity over both differs from an opacity on each, so it has to stay.
    /// </summary>
    public static TheoryData<string, string, bool> Shapes => new()
    {
        { "a filled rect", "<rect x=\"10\" y=\"10\" width=\"60\" height=\"50\" fill=\"#ff8000\" opacity=\"0.4\"/>", true },
        { "bare lines stroked over a default fill", "<path d=\"M10 20H90M10 50l30 40\" stroke=\"#fff\" stroke-width=\"9\" opacity=\"0.6\"/>", true },
        { "lines with round ends", "<path d=\"M10 20L90 60\" stroke=\"#fff\" stroke-width=\"9\" stroke-linecap=\"round\" opacity=\"0.6\"/>", false },
        { "a fill inside a group that sets its own fill opacity", "<g fill-opacity=\"0.5\"><circle cx=\"50\" cy=\"50\" r=\"30\" fill=\"#0f0\" opacity=\"0.5\"/></g>", true },
        { "a percentage", "<ellipse cx=\"50\" cy=\"50\" rx=\"40\" ry=\"20\" fill=\"#f0f\" opacity=\"30%\"/>", true },
        { "a line, which has no fill", "<line x1=\"0\" y1=\"0\" x2=\"100\" y2=\"100\" stroke=\"#ff0\" stroke-width=\"10\" opacity=\"0.5\"/>", true },
        { "a gradient fill, whose opacity the rasteriser applies its own way", "<defs><linearGradient id=\"c\" x1=\"0\" y1=\"0\" x2=\"0\" y2=\"1\"><stop offset=\"0\" stop-color=\"#f00\"/><stop offset=\"1\" stop-color=\"#00f\"/></linearGradient></defs><path d=\"M10 90Q0 50 50 30Q90 50 90 90Z\" fill=\"url(#c)\" opacity=\"0.85\"/>", false },
        { "curved strokes, whose joins a layer draws its own way", "<path d=\"M10 60Q30 20 60 30M40 80Q70 40 90 70\" stroke=\"#DCE4F2\" stroke-width=\"6\" fill=\"none\" stroke-linecap=\"round\" opacity=\"0.5\"/>", false },
        { "a shape filled and stroked, whose overlap a layer keeps", "<rect x=\"20\" y=\"20\" width=\"60\" height=\"60\" fill=\"#f00\" stroke=\"#00f\" stroke-width=\"16\" opacity=\"0.5\"/>", false },
        { "a fill under a group's stroke", "<g stroke=\"#00f\" stroke-width=\"16\"><rect x=\"20\" y=\"20\" width=\"60\" height=\"60\" fill=\"#f00\" opacity=\"0.5\"/></g>", false },
        { "two strokes that close a triangle", "<path d=\"M10 90L50 10L90 90\" stroke=\"#fff\" stroke-width=\"6\" opacity=\"0.5\"/>", false },
        { "implicit lines after a move", "<path d=\"M10 90 50 10 90 90\" stroke=\"#fff\" stroke-width=\"6\" opacity=\"0.5\"/>", false },
        { "a group, whose children overlap", "<g opacity=\"0.5\"><rect width=\"60\" height=\"60\" fill=\"#f00\"/><rect x=\"30\" y=\"30\" width=\"60\" height=\"60\" fill=\"#0f0\"/></g>", false },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void A_single_paint_shape_takes_its_opacity_into_its_paint_and_draws_the_same(string what, string body, bool moved)
    {
        var svg = Svg(body);
        var flat = Encoding.UTF8.GetString(SvgOpacity.Flatten(svg));
        // The leading space matters: fill-opacity and stroke-opacity, where a moved opacity may
        // end up, do not match it, and just the shape's or group's own attribute does.
        Assert.True(moved == !flat.Contains(" opacity=", StringComparison.Ordinal), $"{what}: {flat}");
        // Asked of the shapes left alone as well, so a case wrongly flattened fails by its pixels
        // as well as by its text.
        Assert.Equal(0, Differing(svg, 100, 100));
    }

    /// <summary>
    /// Same demands the very array passed in. The test of the shipped pictures below relies on
    /// this, as it tells an untouched picture by its reference.
    /// </summary>
    [Fact]
    public void Files_with_style_sheets_or_style_attributes_are_handed_over_untouched()
    {
        var styled = Svg("<style>rect{fill:#f00}</style><rect width=\"50\" height=\"50\" opacity=\"0.5\"/>");
        Assert.Same(styled, SvgOpacity.Flatten(styled));
        // The style sits on the parent, not on the rect that has the opacity, so looking at the
        // shape's own attributes would not be enough.
        var inline = Svg("<g style=\"stroke:#00f\"><rect width=\"50\" height=\"50\" opacity=\"0.5\"/></g>");
        Assert.Same(inline, SvgOpacity.Flatten(inline));
    }

    [Fact]
    public void Every_shipped_picture_draws_the_same_with_its_opacity_moved()
    {
        var art = Path.Combine(ContentFolders.FindCheckoutContent()!, "art");
        var wrong = new List<string>();
        // Counts the pictures really compared, so the test cannot pass because none had anything
        // to move.
        int moved = 0;
        foreach (var f in Directory.GetFiles(art, "*.svg", SearchOption.AllDirectories))
        {
            var svg = File.ReadAllBytes(f);
            if (ReferenceEquals(svg, SvgOpacity.Flatten(svg))) continue;
            moved++;
            // The var pattern matches whatever SvgSize returns and just names it, so that both
            // parts come from one call.
            var (w, h) = AssetRegistry.SvgSize(new MemoryStream(svg)) is var v ? (v.X, v.Y) : default;
            // The height follows the picture's shape at a width of 240, held between 1 and 480: a
            // 100 by 50 picture is drawn 120 high, and a 100 by 300 one would be 720 and is held
            // at 480. This bounds the time spent on tall art.
            int width = 240, height = Math.Clamp((int)(240 * h / w), 1, 480);
            if (Differing(svg, width, height) is > 0 and var off) wrong.Add($"{Path.GetRelativePath(art, f)}: {off} channels");
        }
        Assert.True(moved > 0, "no shipped picture has an opacity to move");
        Assert.Empty(wrong);
    }
}

public sealed class RasterCacheBoundsTests
{
    static readonly byte[] Red = File.ReadAllBytes(Path.Combine(Root, "art", "red.svg"));
    static readonly byte[] Chest = File.ReadAllBytes(Path.Combine(Root, "art", "chest.svg"));

    /// <summary>
    /// The date is set after the bytes are written, since writing would move it to now. The content
    /// is zeros: the pruning tests look at name, size and date, not at pictures.
    /// </summary>
    static string Put(string dir, string name, int bytes, DateTime written)
    {
        var f = Path.Combine(dir, name);
        File.WriteAllBytes(f, new byte[bytes]);
        File.SetLastWriteTimeUtc(f, written);
        return f;
    }

    [Fact]
    public void A_cache_holding_no_picture_of_this_version_tells_a_first_launch()
    {
        var dir = TempDir();
        var cache = new RasterCache(dir);
        Assert.True(cache.HoldsNothing());
        // The name has the form of a cached picture but another version in front, so it must not
        // count as content, and neither must the text file.
        Put(dir, "v0-eeee-10x10.qoi", 50, DateTime.UtcNow); // left by an older version
        Put(dir, "notes.txt", 5, DateTime.UtcNow);
        Assert.True(cache.HoldsNothing());
        cache.GetOrRasterize(Red, 20, 20);
        Assert.False(cache.HoldsNothing());
        // A cache with no directory has nowhere to keep pictures, so it reports itself empty
        // instead of failing.
        Assert.True(new RasterCache(null).HoldsNothing());
    }

    [Fact]
    public void Pruning_removes_old_versions_and_stale_temporaries_then_the_least_recently_used_until_under_the_cap()
    {
        var dir = TempDir();
        var now = DateTime.UtcNow;
        // Builds the name a current picture has on disk: version, hash, size, extension. The
        // pruner has to recognise files by this form.
        string V(string hash, string size) => $"{RasterCache.Version}-{hash}-{size}{RasterFile.Extension}";
        var oldest = Put(dir, V("aaaa", "10x10"), 400, now.AddDays(-9));
        var older = Put(dir, V("bbbb", "10x10"), 400, now.AddDays(-5));
        var recent = Put(dir, V("cccc", "10x10"), 400, now.AddDays(-1));
        var newest = Put(dir, V("dddd", "20x20"), 400, now.AddMinutes(-1));
        // Written just now, yet it has to go: an old version is removed whatever its age.
        var stale = Put(dir, "v0-eeee-10x10.qoi", 50, now);
        var deadTemp = Put(dir, V("ffff", "10x10") + ".123.1.tmp", 50, now.AddHours(-3));
        // A temporary this young may still be in the middle of being written, so it is spared,
        // while the one three hours old is taken for abandoned.
        var liveTemp = Put(dir, V("ffff", "10x10") + ".456.1.tmp", 50, now);
        // Large enough to break the cap and older than the rest, yet it must be neither deleted
        // nor counted, because it is not the cache's own.
        var stranger = Put(dir, "notes.txt", 5000, now.AddYears(-2));

        // The four current pictures come to 1600 bytes. Removing the oldest leaves 1200, still
        // over 1000, and removing the next leaves 800.
        var result = RasterCachePruner.Prune(dir, capBytes: 1000);

        Assert.All(new[] { oldest, older, stale, deadTemp }, f => Assert.False(File.Exists(f), f));
        Assert.All(new[] { recent, newest, liveTemp, stranger }, f => Assert.True(File.Exists(f), f));
        // The four removed are two pictures, the old version and the dead temporary. The 800 bytes
        // left are the two remaining pictures; the live temporary and the text file are not in the
        // sum.
        Assert.Equal((4, 800L), (result.Removed, result.BytesLeft));

        // under the cap nothing more goes
        Assert.Equal(0, RasterCachePruner.Prune(dir, capBytes: 1000).Removed);
        // A missing folder means nothing to prune, not an error.
        Assert.Equal(0, RasterCachePruner.Prune(Path.Combine(dir, "none"), 1).Removed);
    }

    [Fact]
    public void A_cache_hit_counts_as_a_use_so_a_picture_still_drawn_outlives_a_newer_unused_one()
    {
        var dir = TempDir();
        var cache = new RasterCache(dir);
        cache.GetOrRasterize(Red, 40, 40);
        cache.GetOrRasterize(Chest, 40, 30);
        var files = Directory.GetFiles(dir, "*" + RasterFile.Extension);
        // Dates the red picture well before the chest, so without the use below it would be the
        // first to go.
        foreach (var f in files) File.SetLastWriteTimeUtc(f, f.Contains(RasterCache.Hash(Red)) ? DateTime.UtcNow.AddDays(-30) : DateTime.UtcNow.AddDays(-1));

        // A new cache object has drawn nothing itself, so it has to find the picture on disk, and
        // that hit must renew the file's date.
        new RasterCache(dir).GetOrRasterize(Red, 40, 40); // played again today
        long redBytes = new FileInfo(files.Single(f => f.Contains(RasterCache.Hash(Red)))).Length;
        // The cap is chosen so that four fifths of it just covers the red file: 800 bytes give a
        // cap of 1001. The chest must take more than the remaining quarter for the two together to
        // pass the cap.
        RasterCachePruner.Prune(dir, capBytes: (long)(redBytes / 0.8) + 1);

        var left = Assert.Single(Directory.GetFiles(dir, "*" + RasterFile.Extension));
        Assert.Contains(RasterCache.Hash(Red), left);
    }

    [Fact]
    public void Forgetting_a_picture_removes_it_at_every_size_and_nothing_else()
    {
        var dir = TempDir();
        var cache = new RasterCache(dir);
        cache.GetOrRasterize(Red, 40, 40);
        cache.GetOrRasterize(Red, 80, 80);
        cache.GetOrRasterize(Chest, 40, 30);
        Assert.Equal(2, cache.Forget(Red));
        Assert.Contains(RasterCache.Hash(Chest), Assert.Single(Directory.GetFiles(dir, "*" + RasterFile.Extension)));
        cache.GetOrRasterize(Red, 40, 40);
        // Four misses: the three first drawings and the red one drawn again. A hit here would mean
        // that Forget had left a copy behind.
        Assert.Equal((0, 4), (cache.Hits, cache.Misses));
    }

    [Fact]
    public void Rasters_written_behind_are_on_disk_once_flushed_and_serve_the_next_start()
    {
        var dir = TempDir();
        var cache = new RasterCache(dir) { WriteBehind = true };
        var a = cache.GetOrRasterize(Chest, 300, 220);
        // The writer runs behind the caller, so the directory can be counted only after the flush.
        // No temporary may remain then either.
        cache.Flush();
        Assert.Single(Directory.GetFiles(dir, "*" + RasterFile.Extension));
        Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
        var next = new RasterCache(dir);
        Assert.Equal(a.Pixels.Length, next.GetOrRasterize(Chest, 300, 220).Pixels.Length);
        Assert.Equal((1, 0), (next.Hits, next.Misses));
    }

    [Fact]
    public async Task Background_pruning_finishes_by_itself_and_a_raster_taken_away_meanwhile_is_drawn_again()
    {
        var dir = TempDir();
        var cache = new RasterCache(dir);
        var first = cache.GetOrRasterize(Red, 64, 64);
        // A cap of one byte is below the size of the picture, so it has to go. The time limit
        // turns a pruning that hangs into a failure instead of a stalled run.
        var result = await RasterCachePruner.StartInBackground(cache, capBytes: 1).WaitAsync(TimeSpan.FromSeconds(30));
        Assert.Equal(1, result.Removed);
        var again = cache.GetOrRasterize(Red, 64, 64);
        Assert.Equal(first.Pixels.ToArray(), again.Pixels.ToArray());
        // The same cache object drew the picture before, yet must miss the second time: it may not
        // trust a memory of files it once wrote.
        Assert.Equal((0, 2), (cache.Hits, cache.Misses));
    }
}

/// <summary>
/// Warm pictures are tagged by pass: BeginWarmPass opens one and returns its number, Warm claims
/// pictures for it, and DropUnwantedWarm ends it.
/// </summary>
public sealed class WarmPassTests
{
    // warming reads and draws only; no window or GPU is needed
    static TextureStore Store(string? cache = null) => new(new ContentFolders([Root]), new RasterCache(cache ?? TempDir()), _ => { });

    // what a warm picture holds: its cache file's bytes
    static long FileBytes(string cache, string picture, int w, int h) =>
        new FileInfo(Assert.Single(Directory.GetFiles(cache, $"*{RasterCache.Hash(File.ReadAllBytes(Path.Combine(Root, picture)))}-{w}x{h}*"))).Length;

    [Fact]
    public void A_finished_pass_lets_go_of_the_pictures_only_earlier_rooms_wanted()
    {
        var cache = TempDir();
        var store = Store(cache);
        store.BeginWarmPass();
        store.Warm("art/red.svg", 40, 40);
        store.Warm("art/chest.svg", 300, 220);
        Assert.Equal(2, store.WarmCount);

        // the next room's doors want the chest again, not the red square
        int pass = store.BeginWarmPass();
        // Already warm, so this adds nothing to the count, but it claims the chest for the new
        // pass and so keeps it from being dropped.
        store.Warm("art/chest.svg", 300, 220);
        Assert.Equal(1, store.DropUnwantedWarm(pass));
        Assert.Equal(1, store.WarmCount);
        // The store's byte count equals the size of the cache file, so a warm picture is held
        // encoded and not as decoded pixels.
        Assert.Equal(FileBytes(cache, "art/chest.svg", 300, 220), store.WarmBytes);

        // a pass stopped half way drops nothing: an older pass's end never takes a newer pass's pictures
        store.BeginWarmPass();
        store.Warm("art/red.svg", 40, 40);
        // The number belongs to the second pass while the third is open, so nothing goes, not even
        // the chest that the third pass has not asked for.
        Assert.Equal(0, store.DropUnwantedWarm(pass));
        Assert.Equal(2, store.WarmCount);

        // but the next pass's start lets go of what neither it nor the stopped one wanted
        store.BeginWarmPass();
        // The chest was last wanted by the second pass and goes; the red square, wanted by the
        // third, is kept for one more.
        Assert.Equal(1, store.WarmCount);
        Assert.Equal(FileBytes(cache, "art/red.svg", 40, 40), store.WarmBytes);
    }
}

/// <summary>
/// Tests in one collection do not run side by side, which they must not here, as they share the
/// window and the native memory counters.
/// </summary>
[Collection("window")]
public sealed class RoomWarmingTests(SharedWindow window)
{
    /// <summary>
    /// The store in memory and the fixed seed give each test the same fresh game, with nothing
    /// carried over from an earlier run.
    /// </summary>
    static GameSetup.Setup RealGame(ContentFolders folders) =>
        GameSetup.Create(LaunchOptions.Parse(["--store", ":memory:", "--seed", "3"]), folders, Window.Size, _ => { });

    [DisplayFact]
    public void A_rooms_first_frame_rasterises_its_pictures_together_and_the_room_a_door_leads_to_is_warm_before_it_is_entered()
    {
        window.Ensure();
        var folders = new ContentFolders([ContentFolders.FindCheckoutContent()!]);
        var setup = RealGame(folders);
        var log = new List<string>();
        // The log may be written from a warming thread as well as from this one, hence the lock.
        using var host = new DesktopHost(setup.Game, setup.Scenes, folders, new RasterCache(TempDir()), line => { lock (log) log.Add(line); }, dev: false, audio: false);
        host.Start("E301ARMERIA");
        host.Frame(1f / 60f);
        Assert.True(host.Warmer.LastPrepared > 10, $"{host.Warmer.LastPrepared} pictures prepared");
        // Each picture loaded cold came from the joint preparation. One loaded singly while
        // drawing would push ColdLoads above LastPrepared.
        Assert.Equal(host.Warmer.LastPrepared, host.Textures.ColdLoads);
        Assert.Contains("E310TALLER", host.Warmer.Exits);
        Assert.DoesNotContain("E301ARMERIA", host.Warmer.Exits);
        Assert.True(host.Warmer.Warming.Wait(TimeSpan.FromSeconds(60)), "warming did not finish");
        Assert.True(host.Textures.WarmCount > 0);

        // the workshop's pictures were all drawn ahead: entering it reads or draws none of them itself
        // (the count of warm pictures is no witness: the workshop's own doors start warming at once)
        int before = host.Textures.ColdLoads;
        // Loaded only after the warming has finished; otherwise a picture still on its way could
        // be loaded cold and the count below would move.
        setup.Game.Scenes.LoadNow("E310TALLER");
        host.Frame(1f / 60f);
        Assert.True(host.Warmer.LastPrepared > 0, "the workshop's first frame prepared nothing");
        Assert.Equal(before, host.Textures.ColdLoads);
        Assert.Empty(log);
    }

    [DisplayFact]
    public void A_rooms_doors_start_warming_only_once_its_first_frame_is_shown()
    {
        window.Ensure();
        var folders = new ContentFolders([ContentFolders.FindCheckoutContent()!]);
        var setup = RealGame(folders);
        using var host = new DesktopHost(setup.Game, setup.Scenes, folders, new RasterCache(TempDir()), _ => { }, dev: false, audio: false);
        host.Start("E301ARMERIA");
        // Calls the first half of a frame by itself, to look at the moment when the room is
        // prepared but its frame is not finished. The exits are known by then, but their warming
        // has to wait.
        host.Warmer.BeforeDraw(setup.Game);
        Assert.Contains("E310TALLER", host.Warmer.Exits);
        // the room itself is prepared; nothing of the next rooms is drawn while its frame is not out
        Assert.False(host.Warmer.Warming.Wait(TimeSpan.FromMilliseconds(300)));
        Assert.Equal(0, host.Textures.WarmCount);
        // Finishing the draw is what releases the warming; without this call the wait below would
        // run out.
        host.Warmer.AfterDraw();
        Assert.True(host.Warmer.Warming.Wait(TimeSpan.FromSeconds(60)), "warming did not finish");
        Assert.True(host.Textures.WarmCount > 0);
    }

    [DisplayFact]
    public void Forgetting_an_image_lets_its_changed_file_show_on_the_next_frame()
    {
        window.Ensure();
        var dir = TempDir();
        Directory.CreateDirectory(Path.Combine(dir, "art"));
        var file = Path.Combine(dir, "art", "swap.svg");
        // A copy, because the test rewrites the file and the shared fixture has to stay as it is.
        File.Copy(Path.Combine(Root, "art", "red.svg"), file);
        var folders = new ContentFolders([dir]);
        var game = new Game(new GameOptions { ScreenSize = Window.Size });
        using var host = new DesktopHost(game, null, folders, new RasterCache(TempDir()), _ => { }, dev: false, audio: false);
        var red = host.Textures.Get("art/swap.svg", 50, 50);
        Assert.Equal(1, host.Textures.Rasterisations);
        // The same texture comes back for the same picture and size, so the second call does not
        // rasterise again.
        Assert.Equal(red.Texture.Id, host.Textures.Get("art/swap.svg", 50, 50).Texture.Id);

        File.WriteAllText(file, File.ReadAllText(file).Replace("#ff0000", "#0000ff"));
        // The file has already changed, so hashing it now gives the new picture's name. Forget
        // must still find the raster made from the old contents, which the last check looks for.
        host.Textures.Forget("art/swap.svg");
        host.Textures.Get("art/swap.svg", 50, 50);
        Assert.Equal(2, host.Textures.Rasterisations);
        Assert.Single(Directory.GetFiles(host.Textures.Disk.Directory!, $"*{RasterCache.Hash(File.ReadAllBytes(file))}*"));
        // The fixture has the bytes swap.svg began with, so its hash is the old raster's name.
        Assert.Empty(Directory.GetFiles(host.Textures.Disk.Directory!, $"*{RasterCache.Hash(File.ReadAllBytes(Path.Combine(Root, "art", "red.svg")))}*"));
    }

    [DisplayFact]
    public void A_picture_warmed_from_a_damaged_cache_file_is_drawn_afresh_and_the_file_mended()
    {
        window.Ensure();
        var cacheDir = TempDir();
        var game = new Game(new GameOptions { ScreenSize = Window.Size });
        var log = new List<string>();
        using var host = new DesktopHost(game, null, new ContentFolders([Root]), new RasterCache(cacheDir), log.Add, dev: false, audio: false);
        host.Textures.Warm("art/red.svg", 50, 50);
        var file = Assert.Single(Directory.GetFiles(cacheDir, "*" + RasterFile.Extension));
        var good = File.ReadAllBytes(file);
        // the file damaged on disk, then warmed again: the warm copy holds the damage
        host.Textures.Clear();
        var bad = (byte[])good.Clone();
        // Changes each seventh byte between the first 40 and the last 8. An exclusive or with a
        // nonzero mask alters each byte it meets, and the length stays the same, so the damage
        // does not show in the file's size.
        for (int i = 40; i < bad.Length - 8; i += 7) bad[i] ^= 0x5A;
        File.WriteAllBytes(file, bad);
        host.Textures.Warm("art/red.svg", 50, 50);
        // Warming takes the damaged bytes without complaint; the damage is found when the picture
        // is asked for.
        Assert.Equal(1, host.Textures.WarmCount);

        var drawn = host.Textures.Get("art/red.svg", 50, 50);
        Assert.False(drawn.IsPlaceholder);
        Assert.Empty(log);
        // The warm copy was refused, so Get had to load the picture itself. The two warmings are
        // not counted as cold loads.
        Assert.Equal(1, host.Textures.ColdLoads);
        // Holds only because the same picture at the same size encodes to the same bytes each
        // time.
        Assert.Equal(good, File.ReadAllBytes(file));
    }

    [DisplayFact]
    public void A_picture_warmed_before_its_file_changed_is_not_shown()
    {
        window.Ensure();
        var dir = TempDir();
        Directory.CreateDirectory(Path.Combine(dir, "art"));
        var file = Path.Combine(dir, "art", "swap.svg");
        File.Copy(Path.Combine(Root, "art", "red.svg"), file);
        var game = new Game(new GameOptions { ScreenSize = Window.Size });
        using var host = new DesktopHost(game, null, new ContentFolders([dir]), new RasterCache(TempDir()), _ => { }, dev: false, audio: false);
        host.Textures.Warm("art/swap.svg", 50, 50);
        Assert.Equal(1, host.Textures.WarmCount);

        // Nothing tells the store of the change, unlike in the test with Forget, so Get has to
        // notice by itself that the warm copy no longer belongs to the file.
        File.WriteAllText(file, File.ReadAllText(file).Replace("#ff0000", "#0000ff"));
        host.Textures.Get("art/swap.svg", 50, 50);
        Assert.Equal(1, host.Textures.ColdLoads); // the red one was not taken
        // The outdated copy is let go too, instead of waiting in memory for a use that cannot
        // come.
        Assert.Equal(0, host.Textures.WarmCount);
        Assert.Single(Directory.GetFiles(host.Textures.Disk.Directory!, $"*{RasterCache.Hash(File.ReadAllBytes(file))}*"));
    }

    [DisplayFact]
    public void Decoded_pictures_are_held_only_while_warm_and_all_go_when_the_store_lets_go()
    {
        window.Ensure();
        var folders = new ContentFolders([ContentFolders.FindCheckoutContent()!]);
        var setup = RealGame(folders);
        // write-behind, as the game runs: the writer shares each new picture until it is on disk
        var cache = new RasterCache(TempDir()) { WriteBehind = true };
        // Waits for quiet first, so the second counter, read on the next line, is steady as well.
        long baseline = SettledNativeBytes();
        long filesBaseline = NativeBytes.Outstanding;
        using (var host = new DesktopHost(setup.Game, setup.Scenes, folders, cache, _ => { }, dev: false, audio: false))
        {
            host.Start("E301ARMERIA");
            // drawn at first (an empty cache), then read back from disk; one room left before its doors are warm
            foreach (var (room, waitForDoors) in new[] { ("E301ARMERIA", true), ("E310TALLER", false), ("E301ARMERIA", true), ("E200ANIMACION", true), ("E301ARMERIA", true) })
            {
                setup.Game.Scenes.LoadNow(room);
                host.Frame(1f / 60f);
                // Leaves the workshop with its warming perhaps still running, so the next room
                // starts a pass on top of an unfinished one.
                if (!waitForDoors) continue;
                Assert.True(host.Warmer.Warming.Wait(TimeSpan.FromSeconds(60)), "warming did not finish");
                // Until a picture is on disk the writer holds its pixels too, and they would show
                // up in the decoded count below.
                cache.Flush();
                // every uploaded picture was let go: what is left decoded is exactly the strips of the tall
                // pictures not shown yet, and what waits warm is the files' bytes, no more
                Assert.True(host.Textures.WarmBytes > 0, $"{room}: nothing warm");
                Assert.Equal(host.Textures.PendingStripBytes, RasterImage.NativeBytes - baseline);
                Assert.Equal(host.Textures.WarmBytes, NativeBytes.Outstanding - filesBaseline);
            }
            // a few frames on, the tall pictures' strips are all uploaded and their pixels gone
            for (int i = 0; i < 30; i++) host.Frame(1f / 60f);
            // Tall pictures are uploaded in strips over several frames; thirty frames must be
            // enough for the ones in this room.
            Assert.Equal(0, host.Textures.PendingStripBytes);
            host.Textures.Clear();
            Assert.Equal(0, RasterImage.NativeBytes - baseline);
            Assert.Equal(0, NativeBytes.Outstanding - filesBaseline);
            // a pass still running when the store let go keeps nothing either
            setup.Game.Scenes.LoadNow("E310TALLER");
            // The host is disposed right after this frame, while the workshop's doors may still be
            // warming.
            host.Frame(1f / 60f);
        }
        // Waits again before comparing, as a thread that outlives the host may need a moment to
        // release its last picture.
        Assert.Equal(0, SettledNativeBytes() - baseline);
        Assert.Equal(0, NativeBytes.Outstanding - filesBaseline);
    }

    // an earlier test's warming thread may still be finishing a picture: wait until nothing moves
    static long SettledNativeBytes()
    {
        // The two counters are added so that movement in either one counts as work still going on.
        long last = RasterImage.NativeBytes + NativeBytes.Outstanding;
        for (int i = 0; i < 100; i++)
        {
            Thread.Sleep(100);
            long now = RasterImage.NativeBytes + NativeBytes.Outstanding;
            // Two equal readings 100 ms apart count as quiet, but not before the fourth, about 400
            // ms in, so a short pause is less likely to pass for the end. After 100 readings, some
            // 10 seconds, it gives up and the caller's comparison decides.
            if (now == last && i >= 3) break;
            last = now;
        }
        // Returns the decoded pixels alone; callers read the other counter themselves.
        return RasterImage.NativeBytes;
    }
}
