using Portcullis.Desktop.Art;
using Portcullis.Desktop.Hosting;
using Portcullis.Platform;

namespace Portcullis.Desktop;

using Game = Portcullis.Platform.Game;

public static class Program
{
    public static int Main(string[] args)
    {
        WindowsConsole.AttachToParent();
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
                return ContentChecker.RunCheck(options.Folders().Roots, Console.Out, GameSetup.ComponentAssemblies);
            case LaunchCommand.Components:
                return ComponentsCommand.Run(options, Console.Out);
            case LaunchCommand.Play:
                return options.Headless ? PlayHeadless(options, Console.Out) : PlayInWindow(options);
            case LaunchCommand.Shots:
                if (!Window.DisplayAvailable)
                {
                    Log("no display to open a window on (set DISPLAY, or run under xvfb-run)");
                    return 1;
                }
                return ShotsCommand.Run(options, Console.Out, Log);
            default:
                return RunWindow(options);
        }
    }

    internal static int PlayHeadless(LaunchOptions options, TextWriter output)
    {
        var folders = options.Folders();
        // --size plays on that screen shape without a window (a script's own `screen` still wins)
        var (w, h) = options.Size ?? (1920, 1080);
        return PlayScripts.Run(options.Scripts,
            script => PlayCommand.Run(script, GameSetup.PlayOptions(options, folders, new System.Numerics.Vector2(w, h)), output),
            output);
    }

    static int PlayInWindow(LaunchOptions options)
    {
        if (!Window.DisplayAvailable)
        {
            Log("no display to open a window on; use --headless, or run under xvfb-run");
            return PlayCommand.CannotRun;
        }
        var folders = options.Folders();
        var (w, h) = options.Size ?? (1280, 720);
        var cache = new RasterCache(RasterCache.DefaultDirectory()) { WriteBehind = true };
        if (!TryOpenWindow(w, h, folders, cache)) return PlayCommand.CannotRun;
        try
        {
            // one window for all the scripts, a new game for each
            return PlayScripts.Run(options.Scripts, script => PlayOneInWindow(script, options, folders, cache), Console.Out);
        }
        finally
        {
            cache.Flush(); // rasters still being written are the next start's
            Window.Close();
        }
    }

    static int PlayOneInWindow(string script, LaunchOptions options, ContentFolders folders, RasterCache cache)
    {
        var play = GameSetup.PlayOptions(options, folders, Window.Size);
        Game game;
        try
        {
            game = HeadlessHost.CreateGame(play);
        }
        catch (Exception e)
        {
            Console.WriteLine($"{script}: cannot build the game: {e.Message}");
            return PlayCommand.CannotRun;
        }
        // as quiet as the game: the components' development lines reach the terminal only with --dev
        Action<string> dev = options.Dev ? Log : _ => { };
        game.Log += dev;
        using var host = new DesktopHost(game, null, folders, cache, dev, options.Dev) { MouseDrivesPointer = false };
        new StoreWatch(game, Log).Tell += text => host.Overlays.Notice(text);
        try
        {
            return PlayCommand.Run(script, game, Console.Out, new WindowFrameDriver(host));
        }
        finally
        {
            (game.Store as IDisposable)?.Dispose();
        }
    }

    static bool TryOpenWindow(int w, int h, ContentFolders folders, RasterCache cache)
    {
        try
        {
            // Open throws InvalidOperationException before it marks the window open, so callers
            // can return on false without closing anything.
            Window.Open(w, h, folders: folders, cache: cache);
            return true;
        }
        catch (InvalidOperationException e)
        {
            Log(e.Message);
            return false;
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
        // the terminal shows the player only what they must act on; development lines go to a log file
        using var logs = new LogLines(options.Dev, options.Store);
        // the content and the store are read while the window opens (nothing else writes the log meanwhile)
        var pending = Task.Run(() => GameSetup.Create(options, folders, new System.Numerics.Vector2(w, h), logs.Dev));
        var cache = new RasterCache(RasterCache.DefaultDirectory()) { WriteBehind = true };
        // a first launch draws its title's pictures: the rasteriser loads while the window opens
        if (cache.HoldsNothing()) _ = Task.Run(SvgRasterizer.WarmUp);
        if (!TryOpenWindow(w, h, folders, cache))
        {
            pending.GetAwaiter().GetResult().StoreHandle?.Dispose();
            return 1;
        }
        // screenshots keep the size asked for, so they look the same on every machine
        if (options.Size is null && options.Screenshot is null && options.Frames is null) Window.FitToMonitor();
        try
        {
            var setup = pending.GetAwaiter().GetResult();
            setup.Game.ScreenSize = Window.Size;
            if (setup.StoreNotice is not null) logs.Player(setup.StoreNotice);
            using var storeHandle = setup.StoreHandle;
            using var host = new DesktopHost(setup.Game, setup.Scenes, folders, cache, logs.Dev, options.Dev)
            {
                QuitPrompt = new QuitPrompt(),
                Tell = logs.Player,
            };
            // the title screen tells the player itself, in their language; a room opened directly gets the overlay
            if (setup.StoreNotice is not null && options.Scene is not null && options.Scene != GameSetup.TitleScene) host.Overlays.Notice(setup.StoreNotice);
            // saves the disk refuses during play are told over whatever room is shown: not every screen
            // has a message panel, and the panel's own messages belong to the game's progress
            setup.Watch.Tell += text => host.Overlays.Notice(text);
            setup.Watch.Tell += logs.Player;
            if (RoomStart.UnknownItems(setup.Game.Catalog, options.Items) is { Count: > 0 } unknown)
            {
                foreach (var u in unknown) Log(u);
                return 2;
            }
            if (options.Dev && setup.Scenes.Content is SceneLoader loader) host.Reload = new HotReload(host, loader, folders.Roots);
            RoomStart.Open(host, options);
            RasterCachePruner.StartInBackground(cache);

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

            host.RunUntilClosed();
            return 0;
        }
        finally
        {
            cache.Flush(); // rasters still being written are the next start's
            Window.Close();
        }
    }
}
