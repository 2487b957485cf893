/*
 * Writes samples as a WAV file, a 44-byte header followed by little-endian 16-bit data, replacing
 * any file at the path.
 */
namespace SfxGen;

static class Wav
{
    /// <summary>16-bit PCM mono. Samples are expected in [-1, 1]; anything beyond is clamped.</summary>
    public static void Write(string path, double[] samples, int rate)
    {
        using var fs = File.Create(path);
        using var w = new BinaryWriter(fs);
        int dataBytes = samples.Length * 2;
        w.Write("RIFF"u8);
        // Counts the bytes after this field: 36 more of header, plus the data.
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(rate);
        w.Write(rate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(dataBytes);
        foreach (var s in samples)
        {
            // Unclamped, 1.5 would scale to about 49150, past what a short holds; clamped, it is
            // stored as 32767.
            var v = Math.Round(Math.Clamp(s, -1.0, 1.0) * 32767.0);
            w.Write((short)v);
        }
    }
}
