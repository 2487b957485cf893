using System.Globalization;

namespace Portcullis.Desktop.Hosting;

public enum LaunchCommand { Window, Play, Check, Help, Shots, Components }

/// <summary>
/// The command line:
/// <code>
/// portcullis                          the game in a window, from the title screen
/// portcullis play SCRIPT... [--headless] [--size WxH] [--content DIR] [--store PATH|:memory:] [--seed N] [--lang CODE]
/// portcullis check [--content DIR]
/// portcullis shots DIR [--lang CODE] [--size WxH] [--scene NAME] [--at S,S...] [--script FILE|none]
/// portcullis --scene NAME             open the window at one scene
/// portcullis --screenshot FILE --frames N
/// </code>
/// plus --dev (development keys, the F3 overlay, hot reload of content), --items KEY,KEY (with --dev: start
/// with those items) and --size WxH (the window's first size).
/// </summary>
public sealed class LaunchOptions
{
    public LaunchCommand Command { get; private set; } = LaunchCommand.Window;
    /// <summary>The play script (the first of <see cref="Scripts"/>), or shots' --script.</summary>
    public string? Script { get; private set; }
    /// <summary>`play`: every script named, run one after another in one process.</summary>
    public List<string> Scripts { get; } = new();
    public bool Headless { get; private set; }
    public string? Scene { get; private set; }
    public string? Language { get; private set; }
    public string? Store { get; private set; }
    public List<string> Content { get; } = new();
    public int? Seed { get; private set; }
    public bool Dev { get; private set; }
    public string? Screenshot { get; private set; }
    public int? Frames { get; private set; }
    public (int w, int h)? Size { get; private set; }
    public List<string> Items { get; } = new();
    public string? ShotsDir { get; private set; }

    /// <summary>`components NAME`: the one class to print; `--update`: write docs/components.md anew from the code.</summary>
    public string? Component { get; private set; }
    public bool Update { get; private set; }

    /// <summary>`shots --at`: the moments after a scene's start at which it is shot.</summary>
    public IReadOnlyList<float> ShotTimes { get; private set; } = [ShotsCommand.DefaultSettle];

    public const string Usage = """
        usage:
          portcullis                          the game in a window, from the title screen
          portcullis play SCRIPT... [--headless] [--size WxH] [--content DIR] [--store PATH|:memory:] [--seed N] [--lang CODE]
                                              one or more play scripts, each on a new game
          portcullis check [--content DIR]    validate every scene, item and asset
          portcullis components [NAME]        the component classes a scene can use, their fields and save keys
          portcullis --scene NAME             open the window at one scene (in --lang CODE, else the saved language)
          portcullis --screenshot FILE --frames N   draw N frames, save a PNG, exit
          portcullis shots DIR [--lang CODE] [--size WxH] [--scene NAME] [--at S,S...] [--script FILE|none]
                                              a screenshot of every scene and of the rooms a script walks
                                              through (default: the walkthrough), with contact sheets
        options: --content DIR (repeatable, searched before the checkout's content/), --store PATH|:memory:,
                 --lang CODE, --seed N, --size WxH,
                 --dev (development keys, F3 overlay, content reloaded as it changes; a room opened with
                 --scene shows the bar), --items KEY,KEY (with --dev: start with these items)
        """;

    /// <summary>Parses the arguments; throws <see cref="ArgumentException"/> with a message fit for the user.</summary>
    public static LaunchOptions Parse(IReadOnlyList<string> args)
    {
        var o = new LaunchOptions();
        int i = 0;
        if (args.Count > 0)
        {
            switch (args[0])
            {
                case "play":
                    o.Command = LaunchCommand.Play;
                    if (args.Count < 2 || args[1].StartsWith("--", StringComparison.Ordinal)) throw new ArgumentException("play needs a script: portcullis play SCRIPT");
                    // every argument up to the first option is a script
                    for (i = 1; i < args.Count && !args[i].StartsWith("--", StringComparison.Ordinal); i++) o.Scripts.Add(args[i]);
                    o.Script = o.Scripts[0];
                    break;
                case "check":
                    o.Command = LaunchCommand.Check;
                    i = 1;
                    break;
                case "shots":
                    o.Command = LaunchCommand.Shots;
                    if (args.Count < 2 || args[1].StartsWith("--", StringComparison.Ordinal)) throw new ArgumentException("shots needs a folder: portcullis shots DIR");
                    o.ShotsDir = args[1];
                    i = 2;
                    break;
                case "components":
                    o.Command = LaunchCommand.Components;
                    i = 1;
                    if (args.Count > 1 && !args[1].StartsWith("--", StringComparison.Ordinal)) { o.Component = args[1]; i = 2; }
                    break;
                case "help" or "--help" or "-h":
                    o.Command = LaunchCommand.Help;
                    return o;
            }
        }
        for (; i < args.Count; i++)
        {
            var a = args[i];
            string Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal) && args[i + 1] != ":memory:")
                    throw new ArgumentException($"{a} needs a value");
                return args[++i];
            }
            int Int()
            {
                var v = Value();
                if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)) throw new ArgumentException($"{a} wants a whole number, not '{v}'");
                return n;
            }
            switch (a)
            {
                case "--content": o.Content.Add(Value()); break;
                case "--store": o.Store = Value(); break;
                case "--lang": o.Language = Value().ToUpperInvariant(); break;
                case "--seed": o.Seed = Int(); break;
                case "--dev": o.Dev = true; break;
                case "--update" when o.Command == LaunchCommand.Components: o.Update = true; break;
                case "--items" when o.Command == LaunchCommand.Window:
                    foreach (var key in Value().Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
                        if (!o.Items.Contains(key)) o.Items.Add(key);
                    break;
                case "--headless" when o.Command == LaunchCommand.Play: o.Headless = true; break;
                case "--scene" when o.Command is LaunchCommand.Window or LaunchCommand.Shots: o.Scene = Value(); break;
                case "--script" when o.Command == LaunchCommand.Shots: o.Script = Value(); break;
                case "--at" when o.Command == LaunchCommand.Shots:
                    var at = Value();
                    var times = new List<float>();
                    foreach (var t in at.Split(','))
                    {
                        if (!float.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || s < 0 || s > 600)
                            throw new ArgumentException($"--at wants seconds from 0 to 600, comma separated, not '{at}'");
                        times.Add(s);
                    }
                    o.ShotTimes = times;
                    break;
                case "--screenshot" when o.Command == LaunchCommand.Window: o.Screenshot = Value(); break;
                case "--frames":
                    o.Frames = Int();
                    if (o.Frames < 1) throw new ArgumentException("--frames wants at least 1");
                    break;
                case "--size":
                    var v = Value();
                    var parts = v.Split('x', 'X');
                    if (parts.Length != 2 || !int.TryParse(parts[0], CultureInfo.InvariantCulture, out var w) || !int.TryParse(parts[1], CultureInfo.InvariantCulture, out var h) || w < 64 || h < 64)
                        throw new ArgumentException($"--size wants WIDTHxHEIGHT (at least 64x64), not '{v}'");
                    o.Size = (w, h);
                    break;
                default:
                    throw new ArgumentException(a.StartsWith('-') ? $"unknown option {a}" : $"unexpected argument '{a}'");
            }
        }
        if (o.Items.Count > 0 && !o.Dev) throw new ArgumentException("--items is a development option: add --dev");
        if (o.Command == LaunchCommand.Components && (o.Content.Count > 0 || o.Store is not null || o.Seed is not null || o.Language is not null || o.Dev || o.Size is not null))
            throw new ArgumentException("components takes only a class name and --update");
        if (o.Command == LaunchCommand.Check && (o.Store is not null || o.Seed is not null || o.Language is not null || o.Dev))
            throw new ArgumentException("check takes only --content");
        return o;
    }

    /// <summary>The same options playing on another progress store (the shots play on a fresh one each time).</summary>
    public LaunchOptions WithStore(string store)
    {
        // The clone is shallow: Content and Items are the same lists in both objects, so adding to
        // one shows in the other. Setting Store touches the copy alone.
        var copy = (LaunchOptions)MemberwiseClone();
        copy.Store = store;
        return copy;
    }

    /// <summary>The content folders in search order: every --content, then the checkout's content/.</summary>
    public ContentFolders Folders()
    {
        // Copies the list, since adding the checkout's folder to Content itself would add it again
        // at each call. The checkout goes last so that --content folders come first; without a
        // checkout, only those remain.
        var roots = new List<string>(Content);
        var checkout = ContentFolders.FindCheckoutContent();
        if (checkout is not null) roots.Add(checkout);
        return new ContentFolders(roots);
    }
}
