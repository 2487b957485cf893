using System.Runtime.InteropServices;

namespace Portcullis.Desktop.Art;

/// <summary>
/// Where a trimmed picture's pixels sit in the picture it was drawn as: its left and top edge in
/// that picture and that picture's size. The default is an untrimmed picture.
/// </summary>
public readonly record struct RasterCrop(int Left, int Top, int FullWidth, int FullHeight)
{
    public bool IsWhole => FullWidth == 0;
}

/// <summary>
/// Pixels ready for the GPU: RGBA, 8 bits a channel, premultiplied alpha, rows top first.
/// A room's pictures (megabytes each, decoded and uploaded at every room entered) live outside the
/// managed heap (<see cref="Allocate"/>) and go back to the system the moment the last holder lets
/// go: left to the collector they piled up as hundreds of megabytes of garbage between collections.
/// Small ones made from an array (tests, the placeholder, a screenshot) stay managed.
/// Every holder of a native image disposes it once; <see cref="Share"/> adds a holder (the cache's
/// writer, for one). Reading pixels of an image let go throws.
/// </summary>
public sealed unsafe class RasterImage : IDisposable
{
    readonly byte[]? managed;
    byte* native;
    int holders = 1;
    static long nativeBytes;

    public RasterImage(int width, int height, byte[] pixels)
    {
        if (pixels.Length != (long)width * height * 4) throw new ArgumentException($"{pixels.Length} bytes for {width}x{height}");
        Width = width;
        Height = height;
        managed = pixels;
    }

    RasterImage(int width, int height, byte* pixels)
    {
        Width = width;
        Height = height;
        native = pixels;
    }

    /// <summary>A native picture of this size, zeroed (transparent) when <paramref name="clear"/>.</summary>
    public static RasterImage Allocate(int width, int height, bool clear, RasterCrop crop = default)
    {
        nuint bytes = (nuint)width * (nuint)height * 4;
        // calloc's fresh pages come zeroed from the system: clearing costs nothing more there
        var p = (byte*)(clear ? NativeMemory.AllocZeroed(bytes) : NativeMemory.Alloc(bytes));
        Interlocked.Add(ref nativeBytes, (long)bytes);
        return new RasterImage(width, height, p) { Crop = crop };
    }

    /// <summary>Bytes of native pictures not yet let go, in the whole process: what a leak would grow.</summary>
    public static long NativeBytes => Interlocked.Read(ref nativeBytes);

    public int Width { get; }
    public int Height { get; }
    public int Length => Width * Height * 4;

    /// <summary>For a picture trimmed of its transparent margins, where it sits in the whole one.</summary>
    public RasterCrop Crop { get; init; }

    /// <summary>The size of the picture as drawn: the whole one's when trimmed.</summary>
    public (int Width, int Height) FullSize => Crop.IsWhole ? (Width, Height) : (Crop.FullWidth, Crop.FullHeight);

    public Span<byte> Pixels
    {
        get
        {
            if (managed is not null) return managed;
            var p = native;
            ObjectDisposedException.ThrowIf(p is null, this);
            return new Span<byte>(p, Length);
        }
    }

    /// <summary>One more holder, who disposes it in turn. Returns the image.</summary>
    public RasterImage Share()
    {
        if (managed is not null) return this;
        if (Interlocked.Increment(ref holders) <= 1) throw new ObjectDisposedException(nameof(RasterImage));
        return this;
    }

    /// <summary>The holder lets go; the last one frees a native image's pixels.</summary>
    public void Dispose()
    {
        if (managed is not null || Interlocked.Decrement(ref holders) != 0) return;
        var p = native;
        native = null;
        if (p is null) return;
        NativeMemory.Free(p);
        Interlocked.Add(ref nativeBytes, -(long)Length);
    }

    /// <summary>The colour at one pixel, un-premultiplied (for tests and the window icon).</summary>
    public (byte r, byte g, byte b, byte a) At(int x, int y)
    {
        var px = Pixels;
        int i = (y * Width + x) * 4;
        byte a = px[i + 3];
        if (a == 0) return (0, 0, 0, 0);
        static byte U(byte c, byte a) => (byte)Math.Min(255, (c * 255 + a / 2) / a);
        return (U(px[i], a), U(px[i + 1], a), U(px[i + 2], a), a);
    }

    /// <summary>A copy with straight (not premultiplied) alpha, as window icons want.</summary>
    public byte[] Unpremultiplied()
    {
        var copy = new byte[Length];
        for (int i = 0; i < copy.Length; i += 4)
        {
            var (r, g, b, a) = At(i / 4 % Width, i / 4 / Width);
            copy[i] = r; copy[i + 1] = g; copy[i + 2] = b; copy[i + 3] = a;
        }
        return copy;
    }
}
