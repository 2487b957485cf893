using BenchmarkDotNet.Attributes;
using Portcullis.Platform;

namespace Portcullis.Bench;

/// <summary>
/// The keyboard and gamepad focus in the busiest real room: gathering what can be focused (every UI control
/// and tappable collider, each checked by a hit test) as it does every frame while the ring is shown, and a
/// whole frame with the ring shown, beside <see cref="RoomFrameBench"/>'s frame without it.
/// </summary>
[MemoryDiagnoser]
public class FocusBench
{
    Platform.Game game = null!;

    [GlobalSetup]
    public void Setup()
    {
        var scene = RealContent.BusiestScene();
        game = RealContent.Loader().CreateGame();
        game.LoadScene(scene);
        for (int i = 0; i < 120; i++) game.Step(1 / 60f);
        // one arrow shows the ring; from then on the focus gathers its targets every frame
        game.Input.TapKey("RightArrow");
        game.Step(1 / 60f);
        Console.WriteLine($"// busiest room: {scene}, {game.Focus.Targets.Count} focus targets");
    }

    [Benchmark(Description = "gather the focus targets")]
    public int Gather()
    {
        game.Focus.Refresh();
        return game.Focus.Targets.Count;
    }

    [Benchmark(Description = "busiest room, one frame with the ring shown")]
    public void Frame() => game.Step(1 / 60f);
}
