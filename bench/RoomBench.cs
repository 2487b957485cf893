using BenchmarkDotNet.Attributes;
using Portcullis.Platform;

namespace Portcullis.Bench;

/// <summary>
/// One headless frame of each real room in its steady state after two seconds of play: input, hooks,
/// physics, scheduler, tweens. Goal: well under 1 ms and nothing allocated, in every room.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 10)]
[IterationTime(100)]
public class RoomFrameBench
{
    Platform.Game game = null!;

    public static IEnumerable<string> Rooms() => RealContent.Rooms();

    [ParamsSource(nameof(Rooms))]
    public string Room { get; set; } = "";

    [GlobalSetup]
    public void Setup()
    {
        game = RealContent.Loader().CreateGame();
        game.LoadScene(Room);
        for (int i = 0; i < 120; i++) game.Step(1 / 60f);
        Console.WriteLine($"// room {Room}: {game.Objects.All.Count} objects");
    }

    [Benchmark(Description = "one headless frame")]
    public void Frame() => game.Step(1 / 60f);
}

/// <summary>Reading, parsing and building each real scene, as at the first visit of the room.</summary>
[MemoryDiagnoser]
public class RealSceneLoadBench
{
    SceneLoader loader = null!;
    Platform.Game game = null!;

    public static IEnumerable<string> Scenes() => RealContent.SceneNames();

    [ParamsSource(nameof(Scenes))]
    public string Scene { get; set; } = "";

    [GlobalSetup]
    public void Setup()
    {
        loader = RealContent.Loader();
        game = loader.CreateGame();
        game.LoadScene(Scene); // the assets' first reads are not the scene's cost
    }

    [Benchmark(Description = "parse and build")]
    public int ParseAndBuild()
    {
        loader.ClearCache();
        game.LoadScene(Scene);
        return game.Objects.All.Count;
    }
}
