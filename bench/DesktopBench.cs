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
/// The window's cost in the busiest drawn room (the real scene that draws the most pictures): one
/// backend frame (step and draw) beside a bare raylib loop replaying the very draw calls that room's
/// frame made (recorded from the painter), so the difference is the backend's own work. Goal: the
/// backend frame within 1.3 times the replay. Needs a display.
/// </summary>
[MemoryDiagnoser]
public class RoomDrawBench
{
    DesktopHost host = null!;
    readonly List<Action> calls = new();
    Raylib_cs.Color background;

    [GlobalSetup]
    public void Setup()
    {
        var room = RealContent.BusiestScene();
        RealWindow.Open();
        var game = RealWindow.NewGame();
        host = RealWindow.Host(game, Path.Combine(Path.GetTempPath(), "portcullis-bench-warm"));
        host.Start(room);
        for (int i = 0; i < 120; i++) host.Frame(1f / 60f);
        host.Painter.Recording = calls;
        host.Frame(1f / 60f);
        host.Painter.Recording = null;
        background = Painter.Straight(game.Camera.backgroundColor.WithAlpha(1));
        Console.WriteLine($"// room {room}: {host.World.DrawnSprites} sprites drawn, {calls.Count} raylib calls replayed");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        Window.Close();
    }

    [Benchmark(Description = "busiest room, one backend frame (step + draw)")]
    public void BackendFrame() => host.Frame(1f / 60f);

    [Benchmark(Baseline = true, Description = "bare raylib loop replaying that frame's draw calls")]
    public void BareReplay()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(background);
        foreach (var call in calls) call();
        Raylib.EndDrawing();
    }
}

/// <summary>
/// Entering the busiest drawn room in the window: a fresh texture store (as at a start, or after the
/// room's textures were let go), the scene load and its first drawn frame. Warm: the raster cache holds
/// the room's pictures (goal 50 ms); cold: an empty cache, every picture rasterised (goal 200 ms).
/// </summary>
[SimpleJob(RunStrategy.Monitoring, iterationCount: 15, warmupCount: 3, invocationCount: 1)]
public class RoomLoadBench
{
    string room = "";
    Game game = null!;
    string warmCache = null!;
    string? coldCache;
    DesktopHost? host;

    [GlobalSetup]
    public void Setup()
    {
        room = RealContent.BusiestScene();
        RealWindow.Open();
        game = RealWindow.NewGame();
        warmCache = Path.Combine(Path.GetTempPath(), "portcullis-bench-warm");
        Enter(warmCache);
        Finish();
        Console.WriteLine($"// room {room}");
    }

    [GlobalCleanup]
    public void Cleanup() => Window.Close();

    [IterationSetup(Target = nameof(Cold))]
    public void NewColdCache() => coldCache = Path.Combine(Path.GetTempPath(), "portcullis-bench-cold-" + Guid.NewGuid().ToString("N"));

    [IterationCleanup]
    public void Finish()
    {
        if (host is null) return;
        host.Dispose();
        host.Warmer.Warming.Wait(TimeSpan.FromSeconds(30));
        host.Textures.Disk.Flush();
        host = null;
        if (coldCache is not null && Directory.Exists(coldCache)) Directory.Delete(coldCache, recursive: true);
        coldCache = null;
    }

    void Enter(string cache)
    {
        host = RealWindow.Host(game, cache);
        host.Start(room);
        host.Frame(1f / 60f);
    }

    [Benchmark(Description = "busiest room, load and first frame, warm raster cache")]
    public void Warm() => Enter(warmCache);

    [Benchmark(Description = "busiest room, load and first frame, cold raster cache")]
    public void Cold() => Enter(coldCache!);
}
