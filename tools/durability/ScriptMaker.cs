using System.Globalization;
using System.Numerics;
using System.Text;
using Portcullis.Desktop.Hosting;
using Portcullis.Platform;

namespace Portcullis.Durability;

/// <summary>
/// A stand-in for the walkthrough while there is none: it saves keys of every type between frames and
/// visits every scene there is, tapping each object that can be tapped, so saves happen both from the
/// script and from the game's own components.
/// </summary>
public static class ScriptMaker
{
    public static string Make(IReadOnlyList<string> content, int seed)
    {
        var rnd = new Random(seed);
        var scenes = Scenes(content);
        var sb = new StringBuilder("# made by portcullis-durability: saves of every type, and a visit of every scene\nreset\n");
        sb.Append("store-set IdiomaActual \"EN\"\n");
        int visit = 0;
        for (int i = 0; i < 240; i++)
        {
            sb.Append(CultureInfo.InvariantCulture, $"store-set clave{i % 60} {Value(rnd, i)}\n");
            sb.Append("frames 1\n");
            if (i % 12 == 11 && scenes.Count > 0)
            {
                var (scene, taps) = scenes[visit++ % scenes.Count];
                // the room's configurator saves where to continue; said here too, for rooms without one yet
                sb.Append(CultureInfo.InvariantCulture, $"start {scene}\nframes 3\nstore-set escenaActual \"{scene}\"\n");
                foreach (var t in taps.OrderBy(_ => rnd.Next()).Take(8)) sb.Append(CultureInfo.InvariantCulture, $"tap {Quote(t)}\nwait 0.2\n");
            }
        }
        sb.Append("store-set terminado true\n");
        return sb.ToString();
    }

    static string Value(Random rnd, int i) => (i % 4) switch
    {
        0 => rnd.Next(2) == 0 ? "true" : "false",
        1 => (rnd.NextSingle() * 3 - 1).ToString("R", CultureInfo.InvariantCulture),
        2 => $"\"sala número {rnd.Next(1000)} ñ\"",
        _ => "[" + string.Join(", ", Enumerable.Range(0, rnd.Next(0, 12)).Select(_ => rnd.Next(-5, 40))) + "]",
    };

    static string Quote(string name) => name.Contains(' ', StringComparison.Ordinal) ? "\"" + name + "\"" : name;

    /// <summary>Every scene with the paths of the objects a player could tap in it at its start.</summary>
    static List<(string scene, List<string> taps)> Scenes(IReadOnlyList<string> content)
    {
        var result = new List<(string, List<string>)>();
        var args = new List<string> { "play", "x.play", "--headless" };
        foreach (var c in content) { args.Add("--content"); args.Add(c); }
        var launch = LaunchOptions.Parse(args);
        var play = GameSetup.PlayOptions(launch, launch.Folders(), new Vector2(1920, 1080));
        var library = ContentLibrary.FromDirectories(play.ContentDirs);
        foreach (var scene in library.SceneNames())
        {
            try
            {
                var game = HeadlessHost.CreateGame(play);
                game.LoadScene(scene);
                game.Step(1 / 60f);
                var taps = game.Objects.All
                    .Where(o => !o.IsDestroyed && o.activeInHierarchy && o.GetComponent<Collider>() is { enabled: true })
                    .Select(o => o.transform.Path).Distinct().ToList();
                result.Add((scene, taps));
            }
            catch (Exception e)
            {
                Console.Error.WriteLine($"durability: scene {scene} left out of the made script: {e.Message}");
            }
        }
        return result;
    }
}
