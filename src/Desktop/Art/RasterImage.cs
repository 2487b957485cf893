namespace Portcullis.Desktop.Art;

/// <summary>Pixels ready for the GPU: RGBA, 8 bits a channel, premultiplied alpha, rows top first.</summary>
public sealed class RasterImage(int width, int height, byte[] pixels)
{
    public int Width { get; } = width;
    public int Height { get; } = height;
    public byte[] Pixels { get; } = pixels;

    /// <summary>The colour at one pixel, un-premultiplied (for tests and the window icon).</summary>
    public (byte r, byte g, byte b, byte a) At(int x, int y)
    {
        int i = (y * Width + x) * 4;
        byte a = Pixels[i + 3];
        if (a == 0) return (0, 0, 0, 0);
        static byte U(byte c, byte a) => (byte)Math.Min(255, (c * 255 + a / 2) / a);
        return (U(Pixels[i], a), U(Pixels[i + 1], a), U(Pixels[i + 2], a), a);
    }

    /// <summary>A copy with straight (not premultiplied) alpha, as window icons want.</summary>
    public byte[] Unpremultiplied()
    {
        var copy = new byte[Pixels.Length];
        for (int i = 0; i < Pixels.Length; i += 4)
        {
            var (r, g, b, a) = At(i / 4 % Width, i / 4 / Width);
            copy[i] = r; copy[i + 1] = g; copy[i + 2] = b; copy[i + 3] = a;
        }
        return copy;
    }
}
