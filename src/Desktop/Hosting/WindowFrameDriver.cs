using System.Diagnostics;
using System.Numerics;
using Portcullis.Platform;

namespace Portcullis.Desktop.Hosting;

using Game = Portcullis.Platform.Game;

/// <summary>
/// Runs a play script in the window at the speed a player would see it: each script frame is stepped,
/// drawn, and held until its 1/60 s has passed. Screenshots are written from the window; `screen W H`
/// resizes the window; closing the window ends the run.
/// </summary>
public sealed class WindowFrameDriver(DesktopHost host, bool realTime = true) : IFrameDriver
{
    readonly Stopwatch clock = Stopwatch.StartNew();
    double nextAt;

    public void Frame(Game game, float dt)
    {
        if (host.Game != game) host.Game = game;
        host.Frame(dt, guarded: false);
        if (!realTime) return;
        nextAt += dt;
        double wait = nextAt - clock.Elapsed.TotalSeconds;
        if (wait > 0.002) Thread.Sleep(TimeSpan.FromSeconds(wait));
        else if (wait < -0.25) nextAt = clock.Elapsed.TotalSeconds; // fell behind (a slow frame): do not rush to catch up
    }

    public void Screenshot(Game game, string path)
    {
        host.ScreenshotNextFrame(path);
        host.Frame(0, step: false);
        Console.WriteLine(host.LastScreenshot == path ? $"screenshot {Path.GetFullPath(path)}" : $"screenshot {path} could not be written");
    }

    public void Resize(Game game, Vector2 size)
    {
        Window.Resize((int)size.X, (int)size.Y);
        // the window system answers over a few frames; draw until it has
        for (int i = 0; i < 60 && Window.Size != size; i++) host.Frame(0, step: false);
        game.ScreenSize = Window.Size;
    }

    public bool StopRequested => Window.ShouldClose;
}
