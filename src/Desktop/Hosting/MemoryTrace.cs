using System.Globalization;
using Portcullis.Desktop.Rendering;

namespace Portcullis.Desktop.Hosting;

/// <summary>
/// Where the process's memory is, in one line: resident, the managed heap (and its free gaps), the
/// textures and the pictures warmed ahead. Written at each scene load when tracing is asked for.
/// </summary>
public static class MemoryTrace
{
    public static string Line(string scene, TextureStore textures)
    {
        var info = GC.GetGCMemoryInfo();
        long loh = info.GenerationInfo.Length > 3 ? info.GenerationInfo[3].SizeAfterBytes : 0;
        long rss = ResidentBytes(Environment.ProcessId);
        if (rss == 0) rss = Environment.WorkingSet;
        return string.Create(CultureInfo.InvariantCulture,
            $"memory {scene}: rss {Mb(rss)} heap {Mb(info.HeapSizeBytes)} loh {Mb(loh)} gaps {Mb(info.FragmentedBytes)} committed {Mb(info.TotalCommittedBytes)} textures {Mb(textures.TextureBytes)} warm {Mb(textures.WarmBytes)} strips {Mb(textures.PendingStripBytes)} gen2 {GC.CollectionCount(2)}");
    }

    static string Mb(long bytes) => (bytes / (1024.0 * 1024)).ToString("0", CultureInfo.InvariantCulture);

    /// <summary>A process's resident memory in bytes from /proc (Linux); 0 where it cannot be read.</summary>
    public static long ResidentBytes(int pid)
    {
        try
        {
            foreach (var l in File.ReadLines($"/proc/{pid}/status"))
                if (l.StartsWith("VmRSS:", StringComparison.Ordinal))
                    return long.Parse(l.AsSpan(6).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture) * 1024;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return 0;
    }
}
