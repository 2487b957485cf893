using SfxGen;

// Writes every sound of the game into <folder>/sfx and <folder>/music, plus a README listing them.
// Everything is synthesised here from fixed seeds, so a rerun gives the same bytes.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: sfxgen <audio folder>   (for example: content/audio)");
    return 2;
}

var root = args[0];
var listing = new List<Readme.Entry>();

var sfxDir = Path.Combine(root, "sfx");
Directory.CreateDirectory(sfxDir);
foreach (var e in Effects.All())
{
    var data = e.Make();
    Wav.Write(Path.Combine(sfxDir, e.Name + ".wav"), data, Fx.Rate);
    listing.Add(new Readme.Entry("sfx/" + e.Name + ".wav", e.Description, data.Length / (double)Fx.Rate));
    Console.WriteLine($"sfx/{e.Name}.wav");
}

var musicDir = Path.Combine(root, "music");
Directory.CreateDirectory(musicDir);
foreach (var t in Music.All())
{
    var data = t.Make();
    Wav.Write(Path.Combine(musicDir, t.Name + ".wav"), data, Loop.Rate);
    listing.Add(new Readme.Entry("music/" + t.Name + ".wav", t.Description, data.Length / (double)Loop.Rate));
    Console.WriteLine($"music/{t.Name}.wav");
}

File.WriteAllText(Path.Combine(root, "README.md"), Readme.Text(listing));
return 0;
