using Portcullis.Desktop.Art;
using Portcullis.Desktop.Hosting;

namespace Portcullis.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        LaunchOptions options;
        try
        {
            options = LaunchOptions.Parse(args);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine("portcullis: " + e.Message);
            Console.Error.WriteLine(LaunchOptions.Usage);
            return 2;
        }
        switch (options.Command)
        {
            case LaunchCommand.Help:
                Console.WriteLine(LaunchOptions.Usage);
                return 0;
            case LaunchCommand.Check:
                Console.Error.WriteLine("portcullis check: the content checker is not part of this build yet");
                return 2;
            case LaunchCommand.Play:
                Console.Error.WriteLine("portcullis play: the play-script runner is not part of this build yet");
                return 2;
            default:
                return RunWindow(options);
        }
    }

    static void Log(string line) => Console.Error.WriteLine("portcullis: " + line);

    static int RunWindow(LaunchOptions options)
    {
        if (!Window.DisplayAvailable)
        {
            Log("no display to open a window on (set DISPLAY, or run under xvfb-run)");
            return 1;
        }
        var folders = options.Folders();
        var (w, h) = options.Size ?? (1280, 720);
        Window.Open(w, h, folders: folders);
        try
        {
            var (game, scenes) = GameSetup.Create(options, folders, Window.Size, Log);
            using var host = new DesktopHost(game, scenes, folders, new RasterCache(RasterCache.DefaultDirectory()), Log, options.Dev);
            host.Start(options.Scene ?? GameSetup.TitleScene);

            if (options.Screenshot is not null || options.Frames is not null)
            {
                // a smoke test: fixed frames of 1/60 s, so the picture is the same on every machine
                int frames = options.Frames ?? 1;
                for (int i = 1; i <= frames; i++)
                {
                    if (i == frames && options.Screenshot is not null) host.ScreenshotNextFrame(options.Screenshot);
                    host.Frame(1f / 60f);
                }
                if (options.Screenshot is not null && host.LastScreenshot is null) return 1;
                if (options.Screenshot is not null) Console.WriteLine($"screenshot {Path.GetFullPath(options.Screenshot)}");
                return 0;
            }

            while (!Window.ShouldClose && !host.Game.Device.QuitRequested)
                host.Frame(Math.Min(Raylib_cs.Raylib.GetFrameTime(), 0.1f));
            return 0;
        }
        finally
        {
            Window.Close();
        }
    }
}
