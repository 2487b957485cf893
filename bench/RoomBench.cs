using BenchmarkDotNet.Attributes;
using Portcullis.Platform;

namespace Portcullis.Bench;

/// <summary>
/// One headless frame of the busiest real room (the scene that draws the most pictures), in its steady
/// state after two seconds of play: input, hooks, physics, scheduler, tweens. Goal: well under 1 ms.
/// </summary>
[MemoryDiagnoser]
public class RoomFrameBench
{
    Platform.Game game = null!;

    [GlobalSetup]
    public void Setup()
    {
        Scene = RealContent.BusiestScene();
        game = RealContent.Loader().CreateGame();
        game.LoadScene(Scene);
        for (int i = 0; i < 120; i++) game.Step(1 / 60f);
        Console.WriteLine($"// busiest room: {Scene}, {game.Objects.All.Count} objects");
    }

    public string Scene { get; private set; } = "";

    [Benchmark(Description = "busiest room, one headless frame")]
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
