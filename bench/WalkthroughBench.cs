using System.Numerics;
using System.Text;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Portcullis.Desktop.Hosting;
using Portcullis.Platform;

namespace Portcullis.Bench;

/// <summary>
/// The whole of content/walkthrough.play headless, in memory, as `portcullis play --headless` runs it:
/// building the game, every scene load, every frame. While there is no walkthrough, a script that visits
/// every scene for two seconds stands in (and says so).
/// </summary>
[SimpleJob(RunStrategy.Monitoring, iterationCount: 5, warmupCount: 1, invocationCount: 1)]
public class WalkthroughBench
{
    string script = null!;

    [GlobalSetup]
    public void Setup()
    {
        var walkthrough = Path.Combine(RealContent.Checkout, "content", "walkthrough.play");
        if (File.Exists(walkthrough)) { script = walkthrough; return; }
        var sb = new StringBuilder("# stand-in for the walkthrough: every scene for two seconds\n");
        foreach (var s in RealContent.SceneNames().Where(_ => RealContent.HasRealScenes)) sb.Append($"start {s}\nwait 2\n");
        if (!RealContent.HasRealScenes) sb.Append("wait 2\n");
        script = Path.Combine(Path.GetTempPath(), "portcullis-bench-walkthrough.play");
        File.WriteAllText(script, sb.ToString());
        Console.WriteLine($"// no content/walkthrough.play yet: timing {script}");
    }

    [Benchmark(Description = "walkthrough, headless")]
    public int Walkthrough()
    {
        var launch = LaunchOptions.Parse(["play", script, "--headless"]);
        var play = GameSetup.PlayOptions(launch, launch.Folders(), new Vector2(1920, 1080));
        return PlayCommand.Run(script, play, TextWriter.Null);
    }
}
