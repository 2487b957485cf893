/*
 * Parses one command line for two roles and hands over to the matching runner, whose return value
 * becomes the exit code. The parent role runs the kill test; a leading "child" word, which
 * Durability.Start puts there, selects the process that plays the script and gets killed.
 */
using System.Globalization;

namespace Portcullis.Durability;

/// <summary>
/// portcullis-durability [--runs N] [--seed S] [--script FILE] [--content DIR]... [--dir WORKDIR]
/// Kills the game N times at random moments of a play script and checks that nothing saved was lost.
/// </summary>
public static class Program
{
    const string Usage = "usage: portcullis-durability [--runs N] [--seed S] [--script FILE] [--content DIR]... [--dir WORKDIR]";

    public static int Main(string[] args)
    {
        bool child = args.Length > 0 && args[0] == "child";
        int runs = 10, seed = 1;
        string? script = null, store = null, dir = null;
        var content = new List<string>();
        // Starts past the role word, which the switch would otherwise reject as unknown.
        for (int i = child ? 1 : 0; i < args.Length; i++)
        {
            // Advances i so the loop skips the value: with "--runs 5" at 0, i becomes 1 and
            // parsing resumes at 2. At the end i stays put, so the error names the option.
            string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--runs": runs = int.Parse(Value(), CultureInfo.InvariantCulture); break;
                case "--seed": seed = int.Parse(Value(), CultureInfo.InvariantCulture); break;
                case "--script": script = Value(); break;
                case "--store": store = Value(); break;
                case "--content": content.Add(Value()); break;
                case "--dir": dir = Value(); break;
                case "--help" or "-h": Console.WriteLine(Usage); return 0;
                default: Console.Error.WriteLine($"portcullis-durability: unknown argument '{args[i]}'\n{Usage}"); return 2;
            }
        }
        if (child)
        {
            if (script is null || store is null) { Console.Error.WriteLine("child needs --script and --store"); return 2; }
            return Child.Run(script, store, seed, content);
        }
        // A null script or dir lets Run choose its own.
        return Durability.Run(runs, seed, script, content, dir, Console.Out);
    }
}
