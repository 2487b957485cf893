using System.Numerics;
using Portcullis.Desktop.Hosting;
using Portcullis.Platform;

namespace Portcullis.KeyScript;

using Game = Portcullis.Platform.Game;

/// <summary>
/// portcullis-keyscript SOURCE OUT [--pad] [--until SCENE] [--keep-going] [--content DIR]...
/// Plays SOURCE headless and writes OUT: the same game played with the keyboard alone (or the gamepad
/// alone with --pad), every tap, hold, drag, selection and touch turned into the keys that reach it
/// through the real focus rules. --until stops after the first line that expects SCENE.
/// portcullis-keyscript SOURCE --reversibility plays SOURCE and says how often the opposite arrow comes back.
/// </summary>
public static class Program
{
    const string Usage = "usage: portcullis-keyscript SOURCE OUT [--pad] [--until SCENE] [--keep-going] [--content DIR]...\n       portcullis-keyscript SOURCE --reversibility [--content DIR]...";

    public static int Main(string[] args)
    {
        var positional = new List<string>();
        var content = new List<string>();
        bool pad = false, keepGoing = false, reversibility = false;
        string? until = null;
        for (int i = 0; i < args.Length; i++)
        {
            string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--pad": pad = true; break;
                case "--keep-going": keepGoing = true; break;
                case "--reversibility": reversibility = true; break;
                case "--until": until = Value(); break;
                case "--content": content.Add(Value()); break;
                case "--help" or "-h": Console.WriteLine(Usage); return 0;
                default: positional.Add(args[i]); break;
            }
        }
        if (positional.Count != (reversibility ? 1 : 2)) { Console.Error.WriteLine(Usage); return 2; }

        var launchArgs = new List<string> { "play", positional[0], "--headless" };
        foreach (var c in content) { launchArgs.Add("--content"); launchArgs.Add(c); }
        var launch = LaunchOptions.Parse(launchArgs);
        var play = GameSetup.PlayOptions(launch, launch.Folders(), new Vector2(1920, 1080));
        var game = HeadlessHost.CreateGame(play, note => Console.Error.WriteLine("note: " + note));

        if (reversibility)
        {
            var measure = new Reversibility(game);
            measure.Measure(File.ReadAllLines(positional[0]), Path.GetFileName(positional[0]), Console.Out);
            return measure.Failures == 0 ? 0 : 1;
        }
        var maker = new KeyScriptMaker(game, pad ? KeyScriptMaker.Device.Gamepad : KeyScriptMaker.Device.Keyboard) { StopAtFailure = !keepGoing };
        var lines = maker.Translate(File.ReadAllLines(positional[0]), Path.GetFileName(positional[0]), positional[1], until);
        File.WriteAllLines(positional[1], lines);
        Console.WriteLine($"{positional[1]}: {lines.Count} lines, {maker.Failures} failed while making it");
        return maker.Failures == 0 ? 0 : 1;
    }
}
