using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace Portcullis.Bench;

/// <summary>
/// Start-up to the first frame as a whole process: `portcullis --screenshot FILE --frames 1` (the runtime,
/// the content, the store, the window, one drawn frame saved) beside a bare raylib program that opens a
/// window, draws one frame and saves it. Both under the current DISPLAY (xvfb-run on a server), with a
/// warm raster cache; a store file of its own, so the player's progress is never touched.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, iterationCount: 10, warmupCount: 2, invocationCount: 1)]
public class StartupBench
{
    string dir = null!;
    string portcullis = null!;
    string bare = null!;

    [GlobalSetup]
    public void Setup()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            throw new InvalidOperationException("start-up needs a display: run under xvfb-run -a -s \"-screen 0 1920x1080x24\"");
        dir = Path.Combine(Path.GetTempPath(), "portcullis-bench-startup");
        Directory.CreateDirectory(dir);
        portcullis = Path.Combine(AppContext.BaseDirectory, "portcullis");
        bare = Path.Combine(RealContent.Checkout, "bench", "BareWindow", "bin", "Release", "net10.0", "bare-window");
        foreach (var exe in new[] { portcullis, bare })
            if (!File.Exists(exe)) throw new InvalidOperationException($"{exe} is missing: dotnet build -c Release bench");
    }

    static void Launch(string exe, params string[] args)
    {
        var psi = new ProcessStartInfo(exe) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        p.StandardOutput.ReadToEnd();
        var err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{Path.GetFileName(exe)} exited {p.ExitCode}: {err}");
    }

    [Benchmark(Description = "portcullis --screenshot --frames 1 (process)")]
    public void Portcullis() => Launch(portcullis, "--screenshot", Path.Combine(dir, "game.png"), "--frames", "1", "--store", Path.Combine(dir, "progress.db"));

    [Benchmark(Baseline = true, Description = "bare raylib window, one frame saved (process)")]
    public void BareRaylib() => Launch(bare, Path.Combine(dir, "bare.png"));
}
