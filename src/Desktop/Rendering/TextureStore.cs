using Portcullis.Desktop.Art;
using Portcullis.Desktop.Hosting;
using Raylib_cs;

namespace Portcullis.Desktop.Rendering;

/// <summary>A texture ready to draw. Every texture of the store holds premultiplied alpha.</summary>
public readonly record struct DrawTexture(Texture2D Texture, bool IsPlaceholder);

/// <summary>
/// The images of the game as GPU textures. An SVG is rasterised at the pixel size it is drawn at and
/// drawn again only when that size moves by more than a tenth (window resized, camera zoomed), so art
/// stays sharp without rasterising every frame. Rasters go through the disk cache; textures stay in
/// memory while their scene and the one after it run, so going back to a room draws nothing again.
/// A missing or broken image draws as magenta and is logged once with its path; it never throws.
/// </summary>
public sealed class TextureStore : IDisposable
{
    sealed class Raster
    {
        public Texture2D Texture;
        public int Width, Height;
        public int LastUsedScene;
    }

    sealed class Source
    {
        public string? File;
        public byte[]? Svg;
        public Texture2D? Bitmap;          // PNG and other bitmaps: one texture at their own size
        public (float w, float h) NaturalSize = (1, 1);
        public bool Broken;
        public readonly List<Raster> Rasters = new();
    }

    /// <summary>How far (as a fraction) the wanted size may drift from a raster before it is drawn again.</summary>
    public const float Tolerance = 0.10f;
    const int RastersPerImage = 4;

    readonly ContentFolders folders;
    readonly RasterCache disk;
    readonly Action<string> log;
    readonly Dictionary<string, Source> sources = new(StringComparer.Ordinal);
    Texture2D placeholder;
    bool placeholderMade;
    int scene;

    public TextureStore(ContentFolders folders, RasterCache disk, Action<string> log)
    {
        this.folders = folders;
        this.disk = disk;
        this.log = log;
    }

    /// <summary>SVG rasterisations done by this store (disk cache hits excluded).</summary>
    public int Rasterisations => disk.Misses;
    public RasterCache Disk => disk;

    /// <summary>A scene was loaded: textures unused for two scenes are let go (the disk cache keeps them).</summary>
    public void SceneLoaded()
    {
        scene++;
        foreach (var s in sources.Values)
            for (int i = s.Rasters.Count - 1; i >= 0; i--)
                if (scene - s.Rasters[i].LastUsedScene >= 2)
                {
                    Raylib.UnloadTexture(s.Rasters[i].Texture);
                    s.Rasters.RemoveAt(i);
                }
    }

    /// <summary>Drops an image whose file changed: the next draw reads and rasterises it again.</summary>
    public void Forget(string imagePath)
    {
        if (!sources.Remove(imagePath, out var s)) return;
        foreach (var r in s.Rasters) Raylib.UnloadTexture(r.Texture);
        if (s.Bitmap is { } b) Raylib.UnloadTexture(b);
    }

    /// <summary>The image's own size: SVG user units, or bitmap pixels. (1, 1) when it cannot be read.</summary>
    public (float w, float h) NaturalSize(string imagePath) => Open(imagePath).NaturalSize;

    /// <summary>The image as a texture meant to be drawn about <paramref name="pixelWidth"/> x <paramref name="pixelHeight"/>.</summary>
    public DrawTexture Get(string imagePath, float pixelWidth, float pixelHeight)
    {
        var s = Open(imagePath);
        if (s.Broken) return new DrawTexture(Placeholder(), true);
        if (s.Bitmap is { } bmp) return new DrawTexture(bmp, false);

        int w = Math.Clamp((int)MathF.Round(pixelWidth), 1, SvgRasterizer.MaxSide);
        int h = Math.Clamp((int)MathF.Round(pixelHeight), 1, SvgRasterizer.MaxSide);
        Raster? best = null;
        foreach (var r in s.Rasters)
            if (Near(r.Width, w) && Near(r.Height, h)) { best = r; break; }
        if (best is null)
        {
            try
            {
                var image = disk.GetOrRasterize(s.Svg!, w, h);
                best = new Raster { Texture = Upload(image, mipmaps: false), Width = w, Height = h };
                s.Rasters.Add(best);
                if (s.Rasters.Count > RastersPerImage)
                {
                    var oldest = s.Rasters.Where(r => r != best).MinBy(r => r.LastUsedScene)!;
                    Raylib.UnloadTexture(oldest.Texture);
                    s.Rasters.Remove(oldest);
                }
            }
            catch (Exception e) when (e is InvalidDataException or InvalidOperationException or System.Xml.XmlException or ArgumentException or FormatException)
            {
                s.Broken = true;
                log($"image {imagePath} ({s.File}) cannot be drawn: {e.Message}");
                return new DrawTexture(Placeholder(), true);
            }
        }
        best.LastUsedScene = scene;
        return new DrawTexture(best.Texture, false);
    }

    static bool Near(int have, int want) => MathF.Abs(have - want) <= Math.Max(1f, want * Tolerance);

    Source Open(string imagePath)
    {
        if (sources.TryGetValue(imagePath, out var s)) return s;
        s = new Source();
        sources[imagePath] = s;
        s.File = folders.Resolve(imagePath);
        if (s.File is null)
        {
            s.Broken = true;
            log($"image {imagePath} not found in {string.Join(", ", folders.Roots)}");
            return s;
        }
        try
        {
            var bytes = File.ReadAllBytes(s.File);
            if (s.File.EndsWith(".svg", StringComparison.OrdinalIgnoreCase))
            {
                var size = SvgRasterizer.MeasureSvg(bytes) ?? throw new InvalidDataException("not a readable SVG");
                if (size.width <= 0 || size.height <= 0) throw new InvalidDataException("SVG has no size");
                s.Svg = bytes;
                s.NaturalSize = size;
            }
            else
            {
                var image = SvgRasterizer.Decode(bytes);
                s.Bitmap = Upload(image, mipmaps: true);
                s.NaturalSize = (image.Width, image.Height);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or InvalidOperationException)
        {
            s.Broken = true;
            log($"image {imagePath} ({s.File}) cannot be read: {e.Message}");
        }
        return s;
    }

    Texture2D Placeholder()
    {
        if (placeholderMade) return placeholder;
        var px = new byte[2 * 2 * 4];
        for (int i = 0; i < px.Length; i += 4) { px[i] = 255; px[i + 1] = 0; px[i + 2] = 255; px[i + 3] = 255; }
        placeholder = Upload(new RasterImage(2, 2, px), mipmaps: false);
        Raylib.SetTextureFilter(placeholder, TextureFilter.Point);
        placeholderMade = true;
        return placeholder;
    }

    public static unsafe Texture2D Upload(RasterImage image, bool mipmaps)
    {
        fixed (byte* p = image.Pixels)
        {
            var img = new Image { Data = p, Width = image.Width, Height = image.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var tex = Raylib.LoadTextureFromImage(img);
            if (mipmaps)
            {
                Raylib.GenTextureMipmaps(ref tex);
                Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
            }
            else Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
            return tex;
        }
    }

    public void Dispose()
    {
        foreach (var s in sources.Values)
        {
            foreach (var r in s.Rasters) Raylib.UnloadTexture(r.Texture);
            if (s.Bitmap is { } b) Raylib.UnloadTexture(b);
        }
        sources.Clear();
        if (placeholderMade) Raylib.UnloadTexture(placeholder);
        placeholderMade = false;
    }
}
