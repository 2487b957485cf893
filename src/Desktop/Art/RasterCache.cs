using System.Security.Cryptography;

namespace Portcullis.Desktop.Art;

/// <summary>
/// Rasterised SVGs on disk, keyed by the SVG's content hash and the pixel size, so a second start (or a
/// scene revisit after the memory cache let go) reads a <see cref="RasterFile"/> back instead of drawing
/// the vector art again (a warm start then never loads the rasteriser at all).
/// Files are written to a temporary name and moved into place, so a killed process leaves no half file;
/// an unreadable cache file is simply drawn again and replaced. Safe to use from several threads.
/// A hit marks its file as used (its write time), so <see cref="RasterCachePruner"/> lets the least
/// recently used go first.
/// </summary>
public sealed class RasterCache
{
    // bump when the way pictures are drawn changes, so stale rasters are not reused (the pruner removes them)
    public const string Version = "v3";

    int hits, misses;
    readonly List<Task> writes = new();

    public RasterCache(string? directory)
    {
        Directory = directory;
        if (directory is null) return;
        try { System.IO.Directory.CreateDirectory(directory); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Directory = null; }
    }

    /// <summary>Null when no disk cache is used (no writable folder).</summary>
    public string? Directory { get; }

    /// <summary>
    /// No picture of this version is on disk: a first launch (or the first after an update), whose
    /// first frame will rasterise. Without a folder, every picture is rasterised: true as well.
    /// </summary>
    public bool HoldsNothing()
    {
        if (Directory is null) return true;
        try { return !System.IO.Directory.EnumerateFiles(Directory, $"{Version}-*{RasterFile.Extension}").Any(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return true; }
    }

    public int Hits => hits;
    public int Misses => misses;

    /// <summary>
    /// Writes new rasters to disk on a background thread, so a room waits only for the drawing, not
    /// for the file to be written. <see cref="Flush"/> waits for them.
    /// </summary>
    public bool WriteBehind { get; init; }

    /// <summary>Pictures drawn are cut down to the part that shows (<see cref="RasterTrim"/>); on unless a caller wants whole sheets.</summary>
    public bool TrimMargins { get; init; } = true;

    /// <summary>Waits until every raster handed to the disk so far is written (or failed to be).</summary>
    public void Flush()
    {
        Task[] pending;
        lock (writes) pending = writes.ToArray();
        Task.WaitAll(pending);
        lock (writes) writes.RemoveAll(t => t.IsCompleted);
    }

    /// <summary>The default folder: $XDG_CACHE_HOME/portcullis, else ~/.cache/portcullis (%LOCALAPPDATA%\Portcullis\cache on Windows, ~/Library/Caches/Portcullis on macOS).</summary>
    public static string DefaultDirectory()
    {
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Portcullis", "cache");
        if (OperatingSystem.IsMacOS())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Library", "Caches", "Portcullis");
        var xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "portcullis");
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".cache", "portcullis");
    }

    public static string Hash(byte[] content) => Convert.ToHexString(SHA256.HashData(content), 0, 16).ToLowerInvariant();

    /// <summary>The SVG drawn at this size: from the disk cache when there, else rasterised and stored.</summary>
    public RasterImage GetOrRasterize(byte[] svg, int width, int height) => GetOrRasterize(svg, Hash(svg), width, height);

    /// <summary>As above, with the SVG's <see cref="Hash"/> already known.</summary>
    public RasterImage GetOrRasterize(byte[] svg, string hash, int width, int height)
    {
        width = Math.Clamp(width, 1, SvgRasterizer.MaxSide);
        height = Math.Clamp(height, 1, SvgRasterizer.MaxSide);
        var file = FileFor(hash, width, height);
        if (file is not null && TryRead(file, width, height) is { } cached)
        {
            Interlocked.Increment(ref hits);
            return cached;
        }
        Interlocked.Increment(ref misses);
        var image = Rasterize(svg, width, height);
        if (file is null) return image;
        if (!WriteBehind) Store(file, image);
        else
        {
            // the pixels are not changed after this: the writer may read them while the game uploads them,
            // and holds them until it is done (the game lets go of its share once uploaded)
            var shared = image.Share();
            var write = Task.Run(() =>
            {
                try { Store(file, shared); }
                finally { shared.Dispose(); }
            });
            lock (writes)
            {
                writes.RemoveAll(t => t.IsCompleted);
                writes.Add(write);
            }
        }
        return image;
    }

    /// <summary>
    /// The SVG drawn at this size as the bytes of its cache file (<see cref="RasterFile"/>): what a
    /// picture kept ready for a room not entered yet holds, a tenth or so of its decoded size. Read from
    /// disk, or drawn, stored and encoded here (the caller's thread, never the window's). The caller
    /// disposes them; a damaged file shows when they are decoded.
    /// </summary>
    public NativeBytes GetOrRasterizeEncoded(byte[] svg, string hash, int width, int height)
    {
        width = Math.Clamp(width, 1, SvgRasterizer.MaxSide);
        height = Math.Clamp(height, 1, SvgRasterizer.MaxSide);
        var file = FileFor(hash, width, height);
        if (file is not null && TryReadBytes(file) is { } cached)
        {
            Interlocked.Increment(ref hits);
            return cached;
        }
        Interlocked.Increment(ref misses);
        var encoded = new MemoryStream();
        using (var image = Rasterize(svg, width, height)) RasterFile.Write(image, encoded);
        if (file is not null) Store(file, to => encoded.WriteTo(to));
        var bytes = new NativeBytes((int)encoded.Length);
        encoded.GetBuffer().AsSpan(0, (int)encoded.Length).CopyTo(bytes.GetSpan());
        return bytes;
    }

    string? FileFor(string hash, int width, int height) =>
        Directory is null ? null : Path.Combine(Directory, $"{Version}-{hash}-{width}x{height}{RasterFile.Extension}");

    RasterImage Rasterize(byte[] svg, int width, int height)
    {
        var image = SvgRasterizer.RasterizeSvg(svg, width, height);
        return TrimMargins ? RasterTrim.Trim(image) : image;
    }

    static NativeBytes? TryReadBytes(string file)
    {
        try
        {
            var bytes = ReadBytes(file);
            Touch(file);
            return bytes;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    static void Touch(string file)
    {
        try { File.SetLastWriteTimeUtc(file, DateTime.UtcNow); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* a read-only cache still serves */ }
    }

    static RasterImage? TryRead(string file, int width, int height)
    {
        try
        {
            // a missing file throws too: the pruner may take one away between a look and a read
            var cached = Read(file);
            if (cached.FullSize != (width, height))
            {
                cached.Dispose();
                return null;
            }
            Touch(file);
            return cached;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            return null; // missing or damaged: drawn again and overwritten
        }
    }

    // the file into native memory, let go as soon as it is decoded
    static RasterImage Read(string file)
    {
        using var buffer = ReadBytes(file);
        return RasterFile.Decode(buffer.Memory);
    }

    static NativeBytes ReadBytes(string file)
    {
        using var handle = File.OpenHandle(file);
        long length = RandomAccess.GetLength(handle);
        if (length > int.MaxValue / 2) throw new InvalidDataException("raster cache file too large");
        var buffer = new NativeBytes((int)length);
        var span = buffer.GetSpan();
        int read = 0;
        while (read < length)
        {
            int n = RandomAccess.Read(handle, span[read..], read);
            if (n == 0) break;
            read += n;
        }
        if (read < length)
        {
            buffer.Dispose();
            throw new InvalidDataException("raster cache file cut short while read");
        }
        return buffer;
    }

    /// <summary>Removes every raster of the SVG with this content (a changed or removed picture).</summary>
    public int Forget(byte[] svg) => ForgetHash(Hash(svg));

    /// <summary>Removes every raster of the SVG with this <see cref="Hash"/>, at any size; returns how many.</summary>
    public int ForgetHash(string hash)
    {
        if (Directory is null) return 0;
        int removed = 0;
        try
        {
            foreach (var f in System.IO.Directory.EnumerateFiles(Directory, $"{Version}-{hash}-*{RasterFile.Extension}"))
            {
                try { File.Delete(f); removed++; }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return removed;
    }

    static void Store(string file, RasterImage image) => Store(file, to => RasterFile.Write(image, to));

    static void Store(string file, Action<Stream> write)
    {
        var temp = file + "." + Environment.ProcessId + "." + Environment.CurrentManagedThreadId + ".tmp";
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 1))
                write(stream);
            File.Move(temp, file, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            // a full or read-only disk costs only the cache
            try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
