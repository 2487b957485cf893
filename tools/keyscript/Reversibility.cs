using System.Globalization;
using System.Numerics;
using Portcullis.Platform;

namespace Portcullis.KeyScript;

using Game = Portcullis.Platform.Game;

/// <summary>
/// How often the opposite arrow comes back: plays a script and, on every screen it passes, takes each focus
/// target and each direction once, moves, and tries the opposite arrow. Counted three ways: by the
/// targets' middles alone, by their nearest edges, and by the game's rules (edges, and the opposite arrow
/// walking back along the move just made).
/// </summary>
public sealed class Reversibility(Game game)
{
    static readonly Vector2[] Directions = [new(0, -1), new(0, 1), new(-1, 0), new(1, 0)];

    readonly HashSet<(string scene, string from, int dir)> seen = new();
    readonly SortedDictionary<string, int[]> byScene = new(StringComparer.Ordinal);

    public int Failures { get; private set; }

    /// <summary>Plays every line, measuring the screen before each; writes one line per scene and the totals.</summary>
    public void Measure(IReadOnlyList<string> source, string file, TextWriter output)
    {
        for (int i = 0; i < source.Count; i++)
        {
            var text = source[i].Trim();
            if (text.Length == 0 || text.StartsWith('#')) continue;
            Screen();
            var sw = new StringWriter(CultureInfo.InvariantCulture);
            if (!new PlayScriptRunner(game, sw).RunText(source[i], $"{file}:{i + 1}").Success)
            {
                Failures++;
                Console.Error.WriteLine(sw.ToString().Trim());
            }
        }
        Screen();
        var total = new int[4];
        output.WriteLine("scene                 moves  back(middles)  back(edges)  back(game)");
        foreach (var (scene, c) in byScene)
        {
            output.WriteLine($"{scene,-20} {c[0],6} {Percent(c[1], c[0]),14} {Percent(c[2], c[0]),12} {Percent(c[3], c[0]),11}");
            for (int k = 0; k < 4; k++) total[k] += c[k];
        }
        output.WriteLine($"{"all",-20} {total[0],6} {Percent(total[1], total[0]),14} {Percent(total[2], total[0]),12} {Percent(total[3], total[0]),11}");
    }

    static string Percent(int n, int of) => of == 0 ? "-" : $"{n} ({100.0 * n / of:0.0}%)";

    void Screen()
    {
        game.Focus.Refresh();
        var targets = game.Focus.Targets;
        var middles = new List<FocusTarget>(targets.Count);
        foreach (var t in targets) middles.Add(new FocusTarget(t.Object, t.Point, t.IsUi));
        string scene = game.Scenes.Current;
        if (!byScene.TryGetValue(scene, out var c)) byScene[scene] = c = new int[4];
        float h = game.ScreenSize.Y;
        for (int at = 0; at < targets.Count; at++)
            for (int d = 0; d < Directions.Length; d++)
            {
                int there = FocusTargets.Nearest(targets, targets[at], Directions[d], h);
                if (there < 0 || !seen.Add((scene, targets[at].Object.transform.Path, d))) continue;
                c[0]++;
                int m = FocusTargets.Nearest(middles, middles[at], Directions[d], h);
                if (m >= 0 && FocusTargets.Nearest(middles, middles[m], -Directions[d], h) == at) c[1]++;
                if (FocusTargets.Nearest(targets, targets[there], -Directions[d], h) == at) c[2]++;
                var trail = new List<FocusStep>();
                int went = FocusTargets.Step(targets, at, Directions[d], trail, h);
                if (FocusTargets.Step(targets, went, -Directions[d], trail, h) == at) c[3]++;
            }
    }
}
