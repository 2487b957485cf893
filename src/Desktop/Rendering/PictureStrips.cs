using Portcullis.Desktop.Art;
using Raylib_cs;

namespace Portcullis.Desktop.Rendering;

/// <summary>
/// A tall picture kept as strips of rows, each its own texture. A room's first frame uploads only the
/// strips it shows; the others follow one a frame (<see cref="UploadNext"/>), or at once when one comes
/// into view first. A sky three screens tall, or a layer of trees that rises from below the screen,
/// then costs its first frame only what is on screen. Each strip's texture holds one row more on each
/// side than it draws, so filtering across a strip's edge reads the same neighbours as the whole
/// picture would: no seam shows.
/// </summary>
public sealed class PictureStrips : IDisposable
{
    /// <summary>Rows a strip draws.</summary>
    public const int Rows = 256;

    RasterImage? pixels;
    readonly Texture2D[] textures;
    int uploaded;

    public PictureStrips(RasterImage image)
    {
        pixels = image;
        Width = image.Width;
        Height = image.Height;
        Crop = image.Crop.IsWhole ? new RasterCrop(0, 0, image.Width, image.Height) : image.Crop;
        textures = new Texture2D[(Height + Rows - 1) / Rows];
    }

    public int Width { get; }
    public int Height { get; }
    public int Count => textures.Length;

    /// <summary>Where the stripped pixels sit in the whole picture (the whole picture when untrimmed).</summary>
    public RasterCrop Crop { get; }

    /// <summary>Strips uploaded so far; the decoded pixels are let go once all are.</summary>
    public int Uploaded => uploaded;
    public bool Complete => uploaded == textures.Length;

    /// <summary>The rows strip <paramref name="k"/> draws, from the top of the stripped pixels.</summary>
    public (int top, int rows) Part(int k) => (k * Rows, Math.Min(Rows, Height - k * Rows));

    /// <summary>Strip <paramref name="k"/>'s texture, uploaded now if it was not yet, and the row of it its part starts at.</summary>
    public (Texture2D texture, int firstRow) Texture(int k)
    {
        if (textures[k].Id == 0) Upload(k);
        return (textures[k], k == 0 ? 0 : 1);
    }

    /// <summary>
    /// Uploads the strips that hold this part of the whole picture (fractions of its height, top first):
    /// what a frame was found to show before it was drawn.
    /// </summary>
    public void UploadShown(float from, float to)
    {
        float fullTop = from * Crop.FullHeight - Crop.Top, fullBottom = to * Crop.FullHeight - Crop.Top;
        for (int k = 0; k < textures.Length; k++)
        {
            var (top, rows) = Part(k);
            if (textures[k].Id == 0 && top + rows >= fullTop && top <= fullBottom) Upload(k);
        }
    }

    /// <summary>Uploads the first strip not yet uploaded; false when none was left.</summary>
    public bool UploadNext()
    {
        for (int k = 0; k < textures.Length; k++)
            if (textures[k].Id == 0)
            {
                Upload(k);
                return true;
            }
        return false;
    }

    unsafe void Upload(int k)
    {
        var (top, rows) = Part(k);
        int from = Math.Max(0, top - 1), to = Math.Min(Height, top + rows + 1);
        var image = pixels ?? throw new ObjectDisposedException(nameof(PictureStrips));
        fixed (byte* p = image.Pixels.Slice(from * Width * 4, (to - from) * Width * 4))
        {
            var img = new Image { Data = p, Width = Width, Height = to - from, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var tex = Raylib.LoadTextureFromImage(img);
            Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
            textures[k] = tex;
        }
        if (++uploaded == textures.Length)
        {
            pixels = null;
            image.Dispose();
        }
    }

    /// <summary>Bytes of decoded pixels still held for the strips not uploaded yet.</summary>
    public long PendingBytes => pixels?.Length ?? 0;

    /// <summary>Bytes of the strips' textures uploaded so far.</summary>
    public long TextureBytes
    {
        get
        {
            long total = 0;
            foreach (var t in textures) total += (long)t.Width * t.Height * 4;
            return total;
        }
    }

    public void Dispose()
    {
        for (int k = 0; k < textures.Length; k++)
            if (textures[k].Id != 0)
            {
                Raylib.UnloadTexture(textures[k]);
                textures[k] = default;
            }
        uploaded = textures.Length;
        pixels?.Dispose();
        pixels = null;
    }
}
