using System.Numerics;
using System.Text;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Portcullis.Desktop.Hosting;
using Portcullis.Platform;

namespace Portcullis.Bench;

/// <summary>
/// The whole of content/walkthrough.play headless with an in-memory store: as a process, the way CI and
/// a designer run it (`portcullis play ... --headless`: runtime start, JIT, content, every frame), the
/// built program and the player's build; and in this process once warmed up, the game's own share. The
/// game time the script plays is printed at the start; goal: at least 300 times faster than game time
/// for the process. While there is no walkthrough, a script that visits every scene stands in.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, iterationCount: 10, warmupCount: 1, invocationCount: 1)]
public class WalkthroughBench
{
    string script = null!;

    /// <summary>Counts the frames a script plays, to know its game time.</summary>
    sealed class CountingDriver : IFrameDriver
    {
        public int Frames;
        public void Frame(Platform.Game game, float dt) { Frames++; game.Step(dt); }
        public void Screenshot(Platform.Game game, string path) { }
    }

    [GlobalSetup]
    public void Setup()
    {
        var walkthrough = Path.Combine(RealContent.Checkout, "content", "walkthrough.play");
        if (File.Exists(walkthrough)) script = walkthrough;
        else
        {
            var sb = new StringBuilder("# stand-in for the walkthrough: every scene for two seconds\n");
            foreach (var s in RealContent.SceneNames().Where(_ => RealContent.HasRealScenes)) sb.Append($"start {s}\nwait 2\n");
            if (!RealContent.HasRealScenes) sb.Append("wait 2\n");
            script = Path.Combine(Path.GetTempPath(), "portcullis-bench-walkthrough.play");
            File.WriteAllText(script, sb.ToString());
            Console.WriteLine($"// no content/walkthrough.play yet: timing {script}");
        }
        var counter = new CountingDriver();
        var launch = LaunchOptions.Parse(["play", script, "--headless"]);
        PlayCommand.Run(script, GameSetup.PlayOptions(launch, launch.Folders(), new Vector2(1920, 1080)), TextWriter.Null, counter);
        Console.WriteLine($"// game time of {Path.GetFileName(script)}: {counter.Frames} frames, {counter.Frames / 60.0:F1} s");
    }

    [Benchmark(Description = "walkthrough, player's build, headless (process)")]
    public void PlayerBuild() => Programs.Run(Programs.Player, Path.GetTempPath(), "play", script, "--headless");

    [Benchmark(Baseline = true, Description = "walkthrough, built program, headless (process)")]
    public void BuiltProgram() => Programs.Run(Programs.Built, Path.GetTempPath(), "play", script, "--headless");

    [Benchmark(Description = "walkthrough, headless, in this process (warmed up)")]
    public int InProcess()
    {
        var launch = LaunchOptions.Parse(["play", script, "--headless"]);
        var play = GameSetup.PlayOptions(launch, launch.Folders(), new Vector2(1920, 1080));
        return PlayCommand.Run(script, play, TextWriter.Null);
    }
}
