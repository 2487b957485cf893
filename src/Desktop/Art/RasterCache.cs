using System.Security.Cryptography;

namespace Portcullis.Desktop.Art;

/// <summary>
/// Rasterised SVGs on disk, keyed by the SVG's content hash and the pixel size, so a second start (or a
/// scene revisit after the memory cache let go) decodes a PNG instead of drawing the vector art again.
/// Files are written to a temporary name and moved into place, so a killed process leaves no half file;
/// an unreadable cache file is simply drawn again and replaced.
/// </summary>
public sealed class RasterCache
{
    // bump when the way pictures are drawn changes, so stale rasters are not reused
    const string Version = "v1";

    public RasterCache(string? directory)
    {
        Directory = directory;
        if (directory is null) return;
        try { System.IO.Directory.CreateDirectory(directory); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Directory = null; }
    }

    /// <summary>Null when no disk cache is used (no writable folder).</summary>
    public string? Directory { get; }

    public int Hits { get; private set; }
    public int Misses { get; private set; }

    /// <summary>The default folder: $XDG_CACHE_HOME/portcullis, else ~/.cache/portcullis (LocalAppData on Windows).</summary>
    public static string DefaultDirectory()
    {
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Portcullis", "cache");
        var xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "portcullis");
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".cache", "portcullis");
    }

    public static string Hash(byte[] content) => Convert.ToHexString(SHA256.HashData(content), 0, 16).ToLowerInvariant();

    /// <summary>The SVG drawn at this size: from the disk cache when there, else rasterised and stored.</summary>
    public RasterImage GetOrRasterize(byte[] svg, int width, int height)
    {
        width = Math.Clamp(width, 1, SvgRasterizer.MaxSide);
        height = Math.Clamp(height, 1, SvgRasterizer.MaxSide);
        var file = Directory is null ? null : Path.Combine(Directory, $"{Version}-{Hash(svg)}-{width}x{height}.png");
        if (file is not null && File.Exists(file))
        {
            try
            {
                var cached = SvgRasterizer.Decode(File.ReadAllBytes(file));
                if (cached.Width == width && cached.Height == height)
                {
                    Hits++;
                    return cached;
                }
            }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
            {
                // damaged cache file: draw it again below and overwrite it
            }
        }
        Misses++;
        var image = SvgRasterizer.RasterizeSvg(svg, width, height);
        if (file is not null) Store(file, image);
        return image;
    }

    static void Store(string file, RasterImage image)
    {
        var temp = file + "." + Environment.ProcessId + ".tmp";
        try
        {
            File.WriteAllBytes(temp, SvgRasterizer.EncodePng(image));
            File.Move(temp, file, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            // a full or read-only disk costs only the cache
            try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
