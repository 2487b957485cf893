/*
 * Builds the Markdown text that lists the generated audio and returns it for the caller to save.
 * Text writes fixed prose first, then calls Section twice on the same builder, splitting one entry
 * list into two tables by path prefix. Lines end in an explicit \n, not the platform's newline, so
 * the text is the same on each system.
 */
using System.Globalization;
using System.Text;

namespace SfxGen;

static class Readme
{
    public sealed record Entry(string File, string Description, double Seconds);

    public static string Text(List<Entry> entries)
    {
        var sb = new StringBuilder();
        sb.Append("# Sounds and music\n\n");
        // The rates and sample format are literal text here, so a change to Fx.Rate, Loop.Rate or
        // Wav.Write must be repeated by hand.
        sb.Append("Every file here is synthesised from code by `tools/sfxgen` (oscillators, noise, envelopes, filters and a\n");
        sb.Append("small reverb; no recorded samples). Sound effects are 44100 Hz, music loops 22050 Hz; all are 16-bit PCM mono WAV.\n\n");
        sb.Append("## Regenerate\n\n");
        sb.Append("From the repository root:\n\n");
        sb.Append("    dotnet run --project tools/sfxgen -- content/audio\n\n");
        sb.Append("The generator uses fixed seeds, so a rerun rewrites the same bytes (this README included).\n");
        sb.Append("Music loops are rendered circularly (note tails and reverb wrap round to the start), so they join without a click.\n\n");
        sb.Append("## Licence\n\n");
        sb.Append("Made in this repository by tools/sfxgen. Released under CC0-1.0 (public domain dedication,\n");
        sb.Append("https://creativecommons.org/publicdomain/zero/1.0/).\n\n");
        // The prefix match is case-sensitive, and an entry with neither prefix lands in no table.
        Section(sb, "Sound effects", entries.Where(e => e.File.StartsWith("sfx/", StringComparison.Ordinal)));
        Section(sb, "Music loops", entries.Where(e => e.File.StartsWith("music/", StringComparison.Ordinal)));
        return sb.ToString();
    }

    static void Section(StringBuilder sb, string title, IEnumerable<Entry> list)
    {
        sb.Append("## ").Append(title).Append("\n\n");
        sb.Append("| File | Seconds | Sound |\n|---|---:|---|\n");
        // Invariant culture keeps the decimal point on any machine: 1.5 gives 1.50, not 1,50.
        foreach (var e in list)
            sb.Append("| `").Append(e.File).Append("` | ")
              .Append(e.Seconds.ToString("0.00", CultureInfo.InvariantCulture)).Append(" | ")
              .Append(e.Description).Append(" |\n");
        sb.Append('\n');
    }
}
