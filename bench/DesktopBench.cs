using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Portcullis.Desktop.Art;
using Portcullis.Desktop.Hosting;
using Portcullis.Desktop.Rendering;
using Portcullis.Platform;
using Raylib_cs;

namespace Portcullis.Bench;

using Game = Portcullis.Platform.Game;

/// <summary>The real game in a 1920x1080 window, as the player's window builds it, on an in-memory store.</summary>
public static class RealWindow
{
    public static ContentFolders Folders => new([Path.Combine(RealContent.Checkout, "content")]);

    public static void Open()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            throw new InvalidOperationException("the window suites need a display: run under xvfb-run -a -s \"-screen 0 1920x1080x24\"");
        Window.Open(1920, 1080, folders: Folders, vsync: false);
    }

    public static Game NewGame() =>
        GameSetup.Create(LaunchOptions.Parse(["--store", ":memory:", "--seed", "7"]), Folders, Window.Size, _ => { }).Game;

    public static DesktopHost Host(Game game, string cacheDir) =>
        new(game, game.Scenes.Source as DesktopScenes, Folders, new RasterCache(cacheDir) { WriteBehind = true }, _ => { }, dev: false, audio: false);
}

/// <summary>
/// The window's cost in each real room: one backend frame (step and draw) beside a bare raylib loop
/// replaying the very draw calls the room's frames made (recorded from the painter), so the difference
/// is the backend's own work. A second of frames is recorded and replayed in turn, so an animated
/// room's replay draws what the game draws as it moves, not one frozen frame. Goal: every room's
/// backend frame within 1.3 times its replay. Needs a display.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 10)]
[IterationTime(250)]
public class RoomDrawBench
{
    const int RecordedFrames = 60;
    DesktopHost host = null!;
    readonly List<List<Action>> frames = new();
    int next;
    Raylib_cs.Color background;

    public static IEnumerable<string> Rooms() => RealContent.Rooms();

    [ParamsSource(nameof(Rooms))]
    public string Room { get; set; } = "";

    [GlobalSetup]
    public void Setup()
    {
        RealWindow.Open();
        var game = RealWindow.NewGame();
        host = RealWindow.Host(game, Path.Combine(Path.GetTempPath(), "portcullis-bench-warm"));
        host.Start(Room);
        for (int i = 0; i < 120; i++) host.Frame(1f / 60f);
        for (int f = 0; f < RecordedFrames; f++)
        {
            var calls = new List<Action>();
            host.Painter.Recording = calls;
            host.Frame(1f / 60f);
            frames.Add(calls);
        }
        host.Painter.Recording = null;
        background = Painter.Straight(game.Camera.backgroundColor.WithAlpha(1));
        Console.WriteLine($"// room {Room}: {host.World.DrawnSprites} sprites drawn, {frames.Average(c => c.Count):0} raylib calls a frame replayed over {RecordedFrames} frames");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        Window.Close();
    }

    [Benchmark(Description = "one backend frame (step + draw)")]
    public void BackendFrame() => host.Frame(1f / 60f);

    [Benchmark(Baseline = true, Description = "bare raylib loop replaying the room's recorded frames in turn")]
    public void BareReplay()
    {
        var calls = frames[next];
        next = (next + 1) % frames.Count;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(background);
        foreach (var call in calls) call();
        Raylib.EndDrawing();
    }
}

/// <summary>
/// Walking into each real room for the first time in a running window: the room's textures not in
/// memory (the fonts and the window are, as in play), nothing warmed ahead (as on arriving from the
/// map or the menu), the scene load and its first drawn frame. Warm: the raster cache on disk holds the
/// room's pictures (goal 30 ms); cold: an empty cache, every picture rasterised (goal 100 ms);
/// warmed ahead: its pictures readied in memory as the room before it would have done (goal 30 ms).
/// </summary>
[SimpleJob(RunStrategy.Monitoring, iterationCount: 7, warmupCount: 1, invocationCount: 1)]
public class RoomLoadBench
{
    Game game = null!;
    DesktopHost host = null!;
    string cacheDir = null!;

    public static IEnumerable<string> Rooms() => RealContent.Rooms();

    [ParamsSource(nameof(Rooms))]
    public string Room { get; set; } = "";

    // the cold rows rasterise into a cache of their own, emptied before every entry
    [GlobalSetup(Target = nameof(Warm))]
    public void SetupWarm() => Setup(Path.Combine(Path.GetTempPath(), "portcullis-bench-warm"));

    [GlobalSetup(Target = nameof(Cold))]
    public void SetupCold() => Setup(Path.Combine(Path.GetTempPath(), "portcullis-bench-cold-" + Environment.ProcessId));

    void Setup(string cache)
    {
        cacheDir = cache;
        RealWindow.Open();
        game = RealWindow.NewGame();
        host = RealWindow.Host(game, cache);
        // in and out once: the scene file parsed, the fonts loaded, the warm cache filled
        host.Start(Room);
        host.Frame(1f / 60f);
        Console.WriteLine($"// room {Room}");
    }

    [IterationSetup(Target = nameof(Warm))]
    public void LeaveWarm() => Leave(emptyCache: false);

    [IterationSetup(Target = nameof(Cold))]
    public void LeaveCold() => Leave(emptyCache: true);

    [GlobalSetup(Target = nameof(Warmed))]
    public void SetupWarmed() => Setup(Path.Combine(Path.GetTempPath(), "portcullis-bench-warm"));

    // as the room before it would have done: its sprites' pictures readied by the warmer's own rule
    [IterationSetup(Target = nameof(Warmed))]
    public void LeaveWarmed()
    {
        Leave(emptyCache: false);
        var source = (game.Scenes.Source is DesktopScenes d ? d.Content : game.Scenes.Source) as SceneLoader
            ?? throw new InvalidOperationException("the real rooms are not read from scene files");
        host.Textures.BeginWarmPass();
        foreach (var (path, size) in RoomWarmer.SpritePictures(source, game.Catalog, Room, game.ScreenSize))
            host.Textures.Warm(path, size.X, size.Y);
    }

    void Leave(bool emptyCache)
    {
        game.Scenes.LoadNow(DesktopScenes.MessageScene);
        host.Frame(1f / 60f);
        // the doors of the room are not this row's business: stopped, not waited for
        host.Warmer.Dispose();
        host.Warmer.Warming.Wait(TimeSpan.FromSeconds(60));
        host.Textures.Clear();
        host.Textures.Disk.Flush();
        if (emptyCache)
            foreach (var f in Directory.EnumerateFiles(cacheDir)) File.Delete(f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        // the warming thread may still be writing the doors' pictures: let it end before the folder goes
        host.Warmer.Warming.Wait(TimeSpan.FromSeconds(60));
        host.Textures.Disk.Flush();
        if (cacheDir.Contains("-cold-", StringComparison.Ordinal)) Directory.Delete(cacheDir, recursive: true);
        Window.Close();
    }

    void Enter()
    {
        game.Scenes.LoadNow(Room);
        host.Frame(1f / 60f);
    }

    [Benchmark(Description = "load and first frame, warm raster cache")]
    public void Warm() => Enter();

    [Benchmark(Description = "load and first frame, cold raster cache")]
    public void Cold() => Enter();

    [Benchmark(Description = "load and first frame, warmed ahead (as through a door)")]
    public void Warmed() => Enter();
}
