using System.Numerics;
using Portcullis.Desktop.Art;
using Portcullis.Desktop.Hosting;
using Portcullis.Platform;

// one display and one window for the whole process: its tests take turns
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Portcullis.Desktop.Tests;

using Game = Portcullis.Platform.Game;

/// <summary>A test that needs a window: skipped, with the reason, where no display exists.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (!Window.DisplayAvailable) Skip = "no display (DISPLAY is empty or does not open): run under xvfb-run -a -s \"-screen 0 1920x1080x24\"";
    }
}

/// <summary>raylib has one window per process: the window tests share it and run one at a time.</summary>
[CollectionDefinition("window", DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<SharedWindow>;

public sealed class SharedWindow : IDisposable
{
    public const int Width = 960, Height = 540;

    public SharedWindow() { }

    public void Ensure(int width = Width, int height = Height)
    {
        if (!Window.IsOpen) Window.Open(width, height, folders: Fixtures.Folders);
        if (!Matches(width, height))
        {
            Window.Resize(width, height);
            // the X server answers the resize a few frames later; until then the viewport is the old one
            for (int i = 0; i < 60 && !Matches(width, height); i++)
            {
                Raylib_cs.Raylib.BeginDrawing();
                Raylib_cs.Raylib.EndDrawing();
            }
        }
    }

    static bool Matches(int width, int height) =>
        (int)Window.Size.X == width && (int)Window.Size.Y == height
        && Raylib_cs.Raylib.GetRenderWidth() == width && Raylib_cs.Raylib.GetRenderHeight() == height;

    public void Dispose() => Window.Close();
}

/// <summary>Where the fixture art lives, and a fresh cache folder per test.</summary>
public static class Fixtures
{
    public static string Root => Path.Combine(AppContext.BaseDirectory, "Fixtures");

    /// <summary>The fixture art first, then the checkout's content (for its font).</summary>
    public static ContentFolders Folders => new(new[] { Root, ContentFolders.FindCheckoutContent() }.OfType<string>());

    static readonly string tempRoot = Path.Combine(Path.GetTempPath(), "portcullis-desktop-tests-" + Environment.ProcessId);

    static Fixtures() => AppDomain.CurrentDomain.ProcessExit += (_, _) =>
    {
        try { Directory.Delete(tempRoot, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    };

    /// <summary>A fresh folder, removed with the others when the test run ends.</summary>
    public static string TempDir()
    {
        var d = Path.Combine(tempRoot, Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(d);
        return d;
    }

    public static DesktopHost Host(Game game, string? cacheDir = null, DesktopScenes? scenes = null, List<string>? log = null) =>
        new(game, scenes, Folders, new RasterCache(cacheDir ?? TempDir()), line => log?.Add(line), dev: false, audio: false);

    public static (byte r, byte g, byte b) Pixel(RasterImage shot, Vector2 at)
    {
        int x = Math.Clamp((int)at.X, 0, shot.Width - 1), y = Math.Clamp((int)at.Y, 0, shot.Height - 1);
        var (r, g, b, _) = shot.At(x, y);
        return (r, g, b);
    }

    public static void AssertColour((byte r, byte g, byte b) want, (byte r, byte g, byte b) got, int tolerance = 12, string where = "")
    {
        bool ok = Math.Abs(want.r - got.r) <= tolerance && Math.Abs(want.g - got.g) <= tolerance && Math.Abs(want.b - got.b) <= tolerance;
        Assert.True(ok, $"{where}: expected {want}, got {got}");
    }
}
