using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace Portcullis.Bench;

/// <summary>The programs the process suites start, and how.</summary>
public static class Programs
{
    /// <summary>The built program (`dotnet build -c Release`), as `dotnet run --no-build` and the tests run it.</summary>
    public static string Built => Path.Combine(AppContext.BaseDirectory, "portcullis");

    /// <summary>The player's build (`dotnet publish src/Desktop -c Release -r linux-x64`).</summary>
    public static string Player => Path.Combine(RealContent.Checkout, "dist", "linux-x64", "portcullis");

    public static string Bare => Path.Combine(RealContent.Checkout, "bench", "BareWindow", "bin", "Release", "net10.0", "bare-window");

    public static void Require(params string[] programs)
    {
        foreach (var exe in programs)
            if (!File.Exists(exe))
                throw new InvalidOperationException($"{exe} is missing: dotnet build -c Release bench, and dotnet publish src/Desktop -c Release -r linux-x64");
    }

    public static void RequireDisplay()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            throw new InvalidOperationException("start-up needs a display: run under xvfb-run -a -s \"-screen 0 1920x1080x24\"");
    }

    /// <summary>Runs a program to its end from <paramref name="folder"/>; a failure throws with what it said.</summary>
    public static void Run(string exe, string folder, params string[] args) => Run(exe, folder, null, args);

    /// <summary>As above, with the player's cache and data folders (XDG_CACHE_HOME, XDG_DATA_HOME) under <paramref name="home"/>.</summary>
    public static void Run(string exe, string folder, string? home, params string[] args)
    {
        var psi = new ProcessStartInfo(exe) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = folder };
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (home is not null)
        {
            psi.Environment["XDG_CACHE_HOME"] = Path.Combine(home, "cache");
            psi.Environment["XDG_DATA_HOME"] = Path.Combine(home, "data");
        }
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{Path.GetFileName(exe)} exited {p.ExitCode}: {err}{output.Result[^Math.Min(400, output.Result.Length)..]}");
    }
}

/// <summary>
/// Start-up to the first frame as a whole process: `portcullis --screenshot FILE --frames 1` (the runtime,
/// the content, the store, the window, the title drawn and saved), the built program and the player's
/// build, each beside a bare raylib program that opens a window, draws the title's own picture (the
/// game's screenshot) and saves it: both frames cost the same to encode. Goals: the player's build
/// within 1.5 times the bare window, the built program within 2; the player's first launch (no
/// pictures in its cache, no progress file, as after unzipping) within 1.5 times its warm start.
/// Started from a folder of their own, with a cache and a store of their own: the player's are never touched.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, iterationCount: 15, warmupCount: 2, invocationCount: 1)]
public class StartupBench
{
    string dir = null!, warm = null!, first = null!, title = null!;

    [GlobalSetup]
    public void Setup()
    {
        Programs.RequireDisplay();
        Programs.Require(Programs.Built, Programs.Player, Programs.Bare);
        dir = Path.Combine(Path.GetTempPath(), "portcullis-bench-startup");
        warm = Path.Combine(dir, "warm");
        first = Path.Combine(dir, "first");
        title = Path.Combine(dir, "title.png");
        Directory.CreateDirectory(dir);
        // fills the warm cache, and gives the bare window the very picture the game draws
        Programs.Run(Programs.Player, dir, warm, "--screenshot", title, "--frames", "1");
    }

    string[] Args(string shot, string home) => ["--screenshot", Path.Combine(dir, shot), "--frames", "1", "--store", Path.Combine(home, "progress.db")];

    [IterationSetup(Target = nameof(PlayerFirstLaunch))]
    public void Unzipped()
    {
        if (Directory.Exists(first)) Directory.Delete(first, recursive: true);
        Directory.CreateDirectory(first);
    }

    [Benchmark(Description = "player's build: portcullis --screenshot --frames 1 (process)")]
    public void PlayerBuild() => Programs.Run(Programs.Player, dir, warm, Args("player.png", warm));

    [Benchmark(Description = "player's build, first launch: empty picture cache, no progress file")]
    public void PlayerFirstLaunch() => Programs.Run(Programs.Player, dir, first, Args("first.png", first));

    [Benchmark(Description = "built program: portcullis --screenshot --frames 1 (process)")]
    public void BuiltProgram() => Programs.Run(Programs.Built, dir, warm, Args("built.png", warm));

    [Benchmark(Baseline = true, Description = "bare raylib window drawing the title's picture, one frame saved (process)")]
    public void BareRaylib() => Programs.Run(Programs.Bare, dir, Path.Combine(dir, "bare.png"), title);
}

/// <summary>
/// The README's play command to the title's first frame: `dotnet run --project src/Desktop` as it stood
/// (Debug), as it stands now (Release), beside the player's build started directly. The dotnet run rows
/// include the SDK's up-to-date check of the build, as a player typing the command meets it.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, iterationCount: 5, warmupCount: 1, invocationCount: 1)]
public class PlayCommandBench
{
    string dir = null!;

    [GlobalSetup]
    public void Setup()
    {
        Programs.RequireDisplay();
        Programs.Require(Programs.Player);
        dir = Path.Combine(Path.GetTempPath(), "portcullis-bench-play");
        Directory.CreateDirectory(dir);
    }

    string[] Shot(string name) => ["--screenshot", Path.Combine(dir, name), "--frames", "1", "--store", Path.Combine(dir, "progress.db")];

    void DotnetRun(params string[] config) =>
        Programs.Run("dotnet", RealContent.Checkout, ["run", "--project", "src/Desktop", .. config, "--", .. Shot("run.png")]);

    [Benchmark(Description = "dotnet run --project src/Desktop (Debug)")]
    public void DotnetRunDebug() => DotnetRun();

    [Benchmark(Description = "dotnet run --project src/Desktop -c Release")]
    public void DotnetRunRelease() => DotnetRun("-c", "Release");

    [Benchmark(Baseline = true, Description = "player's build, started directly")]
    public void PlayerBuild() => Programs.Run(Programs.Player, dir, Shot("player.png"));
}
