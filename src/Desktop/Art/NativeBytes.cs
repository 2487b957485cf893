using System.Buffers;
using System.Runtime.InteropServices;

namespace Portcullis.Desktop.Art;

/// <summary>
/// Bytes outside the managed heap, freed when disposed: a cache file read at a room's entry is
/// garbage a moment later, and a pool of arrays would keep the largest ones for every thread that
/// ever read one.
/// </summary>
public sealed unsafe class NativeBytes(int length) : MemoryManager<byte>
{
    byte* bytes = Allocate(length);
    static long outstanding;

    static byte* Allocate(int length)
    {
        Interlocked.Add(ref outstanding, length);
        return (byte*)NativeMemory.Alloc((nuint)Math.Max(1, length));
    }

    /// <summary>Bytes of these buffers not yet let go, in the whole process.</summary>
    public static long Outstanding => Interlocked.Read(ref outstanding);

    public int Length { get; } = length;

    public override Span<byte> GetSpan()
    {
        ObjectDisposedException.ThrowIf(bytes is null, this);
        return new Span<byte>(bytes, Length);
    }

    public override MemoryHandle Pin(int elementIndex = 0) => new(bytes + elementIndex);

    public override void Unpin() { }

    public void Dispose() => ((IDisposable)this).Dispose();

    protected override void Dispose(bool disposing)
    {
        if (bytes is null) return;
        NativeMemory.Free(bytes);
        bytes = null;
        Interlocked.Add(ref outstanding, -Length);
    }
}
