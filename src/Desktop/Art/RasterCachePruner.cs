namespace Portcullis.Desktop.Art;

/// <summary>
/// Keeps the raster cache folder bounded: rasters of older drawing versions and temporary files left by
/// a killed process go, then the least recently used rasters until the folder is under its cap. Runs on
/// a low-priority background thread at start, so play never waits for it; a file another process is
/// reading or writing just stays for the next time.
/// </summary>
public static class RasterCachePruner
{
    /// <summary>The default cap: every room of the game at a large window fits several times over.</summary>
    public const long DefaultCapBytes = 512L * 1024 * 1024;

    /// <summary>A pruned folder holds at most this share of the cap, so the next start finds nothing to do.</summary>
    const double LowWater = 0.8;

    static readonly TimeSpan TempAge = TimeSpan.FromHours(1);

    public sealed record Result(int Removed, long BytesLeft);

    /// <summary>Prunes <paramref name="cache"/>'s folder on a background thread; the task ends when done.</summary>
    public static Task<Result> StartInBackground(RasterCache cache, long capBytes = DefaultCapBytes)
    {
        var done = new TaskCompletionSource<Result>(TaskCreationOptions.RunContinuationsAsynchronously);
        var thread = new Thread(() =>
        {
            try { done.SetResult(Prune(cache.Directory, capBytes)); }
            catch (Exception e) { done.SetException(e); }
        })
        { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "raster cache pruner" };
        thread.Start();
        return done.Task;
    }

    /// <summary>Prunes now. Only files named as the cache names them are touched.</summary>
    public static Result Prune(string? directory, long capBytes)
    {
        if (directory is null || !Directory.Exists(directory)) return new Result(0, 0);
        int removed = 0;
        var kept = new List<FileInfo>();
        var now = DateTime.UtcNow;
        foreach (var f in new DirectoryInfo(directory).EnumerateFiles())
        {
            if (!IsRasterName(f.Name)) continue;
            bool raster = f.Name.EndsWith(RasterFile.Extension, StringComparison.Ordinal);
            bool temp = f.Name.EndsWith(".tmp", StringComparison.Ordinal);
            if (!raster && !temp) continue;
            bool stale = temp ? now - f.LastWriteTimeUtc > TempAge : !f.Name.StartsWith(RasterCache.Version + "-", StringComparison.Ordinal);
            if (stale) { if (Delete(f)) removed++; }
            else if (raster) kept.Add(f);
        }
        long total = kept.Sum(f => f.Length);
        if (total > capBytes)
        {
            long target = (long)(capBytes * LowWater);
            foreach (var f in kept.OrderBy(f => f.LastWriteTimeUtc))
            {
                if (total <= target) break;
                long size = f.Length;
                if (Delete(f)) { removed++; total -= size; }
            }
        }
        return new Result(removed, total);
    }

    // "v3-0123abcd...-640x360.qoi": a version, a hash, a size
    static bool IsRasterName(string name) =>
        name.Length > 3 && name[0] == 'v' && char.IsAsciiDigit(name[1]) && name.Contains('-') && name.Contains('x');

    static bool Delete(FileInfo f)
    {
        try { f.Delete(); return true; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }
}
