using System.Runtime.InteropServices;

namespace Portcullis.Desktop.Art;

/// <summary>
/// Keeps the C heap from holding on to the pixel buffers of rooms long gone. glibc hands out large
/// blocks by mmap, but after the first such block is freed it raises that threshold to the block's
/// size, so later decode buffers and software-GL textures (megabytes each) come from its arenas
/// (one per decoding thread), where freed memory stays with the process. A fixed threshold sends
/// them back to the system when they are freed. Elsewhere (other C libraries, Windows, macOS) this
/// does nothing.
/// </summary>
public static class NativeHeap
{
    const int M_MMAP_THRESHOLD = -3;
    // blocks from here up are mapped on their own: a 128x128 picture and larger
    public const int MapFrom = 64 * 1024;

    static int tuned;
    static bool glibc = OperatingSystem.IsLinux();

    /// <summary>Fixes the threshold once for the process (the first call wins).</summary>
    public static void Tune()
    {
        if (!glibc || Interlocked.Exchange(ref tuned, 1) == 1) return;
        try { mallopt(M_MMAP_THRESHOLD, MapFrom); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { glibc = false; }
    }

    [DllImport("libc", EntryPoint = "mallopt")]
    static extern int mallopt(int param, int value);

}
