using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Portcullis.Bench;

/// <summary>
/// `dotnet run -c Release --project bench -- memory [--laps N] [--dwell S] [--program built|player|PATH] [--cold] [--size WxH]`:
/// the game in its window hops through every scene, S seconds each (1.25 by default), lap after lap, by a
/// play script; the resident memory of the process is read every 0.1 s, and each lap's highest is
/// its figure. Memory that levels off keeps every lap near the first. Not a BenchmarkDotNet suite: one long run is the figure. Needs a display.
/// </summary>
public static class MemoryLaps
{
    const string Marker = "expect language EN";

    public static int Run(string[] args)
    {
        int laps = 4;
        float dwell = 1.25f;
        string program = Programs.Built;
        bool cold = false;
        string? size = null;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--laps": laps = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--dwell": dwell = float.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--program":
                    var p = args[++i];
                    program = p switch { "built" => Programs.Built, "player" => Programs.Player, _ => Path.GetFullPath(p) };
                    break;
                case "--cold": cold = true; break;
                case "--size": size = args[++i]; break;
                default:
                    Console.Error.WriteLine($"memory: unknown option {args[i]}");
                    return 2;
            }
        }
        Programs.RequireDisplay();
        Programs.Require(program);

        var dir = Path.Combine(Path.GetTempPath(), "portcullis-bench-memory");
        Directory.CreateDirectory(dir);
        var cache = Path.Combine(dir, cold ? "cache-" + Guid.NewGuid().ToString("N") : "cache");
        var scenes = RealContent.SceneNames();
        var script = Path.Combine(dir, "laps.play");
        File.WriteAllText(script, Script(scenes, laps, dwell));

        var psi = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = dir };
        foreach (var a in new[] { "play", script, "--store", ":memory:", "--lang", "EN" }) psi.ArgumentList.Add(a);
        if (size is not null) { psi.ArgumentList.Add("--size"); psi.ArgumentList.Add(size); }
        psi.Environment["XDG_CACHE_HOME"] = cache;
        psi.Environment["XDG_DATA_HOME"] = Path.Combine(dir, "data");

        Console.WriteLine($"// {Path.GetFileName(program)}: {scenes.Count} scenes, {dwell} s each, {laps} laps, window {size ?? "1280x720"}, raster cache {(cold ? "empty" : "as left by the last run")}");
        var sw = Stopwatch.StartNew();
        using var proc = Process.Start(psi)!;
        // the game's own lines, kept for a look when a lap goes wrong
        var errors = new StreamWriter(Path.Combine(dir, "game.log"));
        proc.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (errors) errors.WriteLine(e.Data); };
        proc.BeginErrorReadLine();
        long peak = 0, lapPeak = 0;
        var sampler = new Thread(() =>
        {
            while (!proc.HasExited)
            {
                long rss = Rss(proc.Id);
                peak = Math.Max(peak, rss);
                Interlocked.Exchange(ref lapPeak, Math.Max(Interlocked.Read(ref lapPeak), rss));
                Thread.Sleep(100);
            }
        })
        { IsBackground = true };
        sampler.Start();

        // a lap's figure is the highest it reached, not where it stood at its last room: what a room
        // warms for its doors is still arriving when the lap ends, and a point sample swings with it
        var marks = new List<long>();
        string? line;
        while ((line = proc.StandardOutput.ReadLine()) is not null)
        {
            if (!line.Contains(Marker, StringComparison.Ordinal)) continue;
            long rss = Rss(proc.Id);
            long high = Math.Max(rss, Interlocked.Exchange(ref lapPeak, 0));
            marks.Add(high);
            Console.WriteLine(marks.Count == 1
                ? $"after the first scene ({scenes[0]}): {Mb(rss)} MB"
                : $"lap {marks.Count - 1}: highest {Mb(high)} MB, at its end {Mb(rss)} MB ({sw.Elapsed.TotalSeconds:0} s)");
        }
        proc.WaitForExit();
        lock (errors) errors.Dispose();
        if (marks.Count < laps + 1)
        {
            Console.Error.WriteLine($"memory: the run ended after {marks.Count} of {laps + 1} marks (exit {proc.ExitCode})");
            return 1;
        }
        double first = marks[1];
        var worst = marks.Skip(1).Max() / first;
        Console.WriteLine($"peak {Mb(peak)} MB; laps' highest: last / first {marks[^1] / first:0.00}, highest / first {worst:0.00} (goal ≤ 1.15)");
        return 0;
    }

    /// <summary>Every scene in turn for <paramref name="dwell"/> seconds, a marker after the first scene and after each lap.</summary>
    public static string Script(IReadOnlyList<string> scenes, int laps, float dwell)
    {
        var s = new StringBuilder("# generated by the memory bench: every scene in turn, lap after lap\n");
        var wait = dwell.ToString(CultureInfo.InvariantCulture);
        s.Append($"start {scenes[0]}\nwait {wait}\n{Marker}\n");
        for (int lap = 0; lap < laps; lap++)
        {
            foreach (var scene in scenes) s.Append($"start {scene}\nwait {wait}\n");
            s.Append(Marker).Append('\n');
        }
        return s.ToString();
    }

    static long Rss(int pid) => Desktop.Hosting.MemoryTrace.ResidentBytes(pid);

    static string Mb(long bytes) => (bytes / (1024.0 * 1024)).ToString("0", CultureInfo.InvariantCulture);
}
