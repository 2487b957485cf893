using System.Diagnostics;
using System.Globalization;
using Portcullis.Desktop.Hosting;
using Portcullis.Desktop.Rendering;
using Raylib_cs;

namespace Portcullis.Bench;

/// <summary>
/// `dotnet run -c Release --project bench -- draw-pairs [--blocks N] [--frames F]`: every room's window
/// frame beside the bare replay of the very same frames, side by side in one process. Each block plays
/// F backend frames (step and draw, their raylib calls recorded), then replays those F frames with
/// bare raylib; the figure is the median of the blocks' ratios. On a shared machine the load swings
/// between two benchmark processes run minutes apart; within a block both halves meet the same load,
/// and an animated room's replay draws exactly what the game drew. Needs a display.
/// </summary>
public static class DrawPairs
{
    public static int Run(string[] args)
    {
        int blocks = 12, frames = 20;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--blocks": blocks = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--frames": frames = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                default:
                    Console.Error.WriteLine($"draw-pairs: unknown option {args[i]}");
                    return 2;
            }
        }
        RealWindow.Open();
        var game = RealWindow.NewGame();
        var host = RealWindow.Host(game, Path.Combine(Path.GetTempPath(), "portcullis-bench-warm"));
        var background = Painter.Straight(game.Camera.backgroundColor.WithAlpha(1));
        var rows = new List<(string room, double backend, double replay, double ratio)>();
        foreach (var room in RealContent.Rooms())
        {
            game.Scenes.LoadNow(room);
            for (int i = 0; i < 120; i++) host.Frame(1f / 60f);
            var ratios = new List<double>();
            var backendTimes = new List<double>();
            var replayTimes = new List<double>();
            var recorded = new List<List<Action>>();
            for (int b = 0; b < blocks; b++)
            {
                recorded.Clear();
                var clock = Stopwatch.StartNew();
                for (int f = 0; f < frames; f++)
                {
                    var calls = new List<Action>(64);
                    host.Painter.Recording = calls;
                    host.Frame(1f / 60f);
                    recorded.Add(calls);
                }
                host.Painter.Recording = null;
                double backend = clock.Elapsed.TotalMilliseconds / frames;
                background = Painter.Straight(game.Camera.backgroundColor.WithAlpha(1));
                clock.Restart();
                foreach (var calls in recorded)
                {
                    Raylib.BeginDrawing();
                    Raylib.ClearBackground(background);
                    foreach (var call in calls) call();
                    Raylib.EndDrawing();
                }
                double replay = clock.Elapsed.TotalMilliseconds / frames;
                backendTimes.Add(backend);
                replayTimes.Add(replay);
                ratios.Add(backend / replay);
            }
            var row = (room, Median(backendTimes), Median(replayTimes), Median(ratios));
            rows.Add(row);
            Console.WriteLine($"{room,-18} backend {row.Item2,6:0.00} ms  replay {row.Item3,6:0.00} ms  ratio {row.Item4:0.00}");
        }
        Console.WriteLine();
        foreach (var (room, backend, replay, ratio) in rows.OrderByDescending(r => r.ratio).Take(5))
            Console.WriteLine($"worst: {room} {ratio:0.00} ({backend:0.00} / {replay:0.00} ms)");
        Console.WriteLine($"rooms over 1.3x: {rows.Count(r => r.ratio > 1.3)} of {rows.Count}; median ratio {Median(rows.Select(r => r.ratio).ToList()):0.00}");
        host.Dispose(); // its textures go before the window's context does
        Window.Close();
        return 0;
    }

    static double Median(List<double> v)
    {
        var s = v.OrderBy(x => x).ToList();
        return s.Count == 0 ? 0 : s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
    }
}
