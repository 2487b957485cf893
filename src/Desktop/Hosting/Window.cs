using System.Numerics;
using Portcullis.Desktop.Art;
using Raylib_cs;

namespace Portcullis.Desktop.Hosting;

/// <summary>raylib's one window: resizable, vsync, titled "Portcullis" with the game's icon; Esc is left to the game.</summary>
public static class Window
{
    public const string Title = "Portcullis";

    public static bool IsOpen { get; private set; }

    public static Vector2 Size => new(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    /// <summary>Opens the window; its icon is drawn through <paramref name="cache"/> when given, so a warm start rasterises nothing.</summary>
    public static void Open(int width, int height, bool hidden = false, ContentFolders? folders = null, bool vsync = true, RasterCache? cache = null)
    {
        if (IsOpen) return;
        var flags = ConfigFlags.ResizableWindow;
        if (vsync) flags |= ConfigFlags.VSyncHint;
        if (hidden) flags |= ConfigFlags.HiddenWindow;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, Title);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("the window could not be opened (is there a display?)");
        IsOpen = true;
        Raylib.SetExitKey(KeyboardKey.Null); // Esc is the game's back key, not raylib's quit
        Raylib.SetWindowMinSize(320, 180);
        Input.WindowEvents.Install();
        KeyPlaces = Input.KeyLabels.Read();
        if (folders is not null) SetIcon(folders, cache);
    }

    /// <summary>Where the keyboard layout of the open window puts each letter (see <see cref="DeviceInfo.KeyPlaces"/>), or null.</summary>
    public static IReadOnlyDictionary<string, string>? KeyPlaces { get; private set; }

    public const int IconSide = 64;

    static unsafe void SetIcon(ContentFolders folders, RasterCache? cache)
    {
        var file = folders.Resolve("art/ui/icon.svg");
        if (file is null) return;
        try
        {
            var svg = File.ReadAllBytes(file);
            using var drawn = cache is null ? SvgRasterizer.RasterizeSvg(svg, IconSide, IconSide) : cache.GetOrRasterize(svg, IconSide, IconSide);
            using var image = RasterTrim.Whole(drawn);
            var pixels = image.Unpremultiplied();
            fixed (byte* p = pixels)
                Raylib.SetWindowIcon(new Image { Data = p, Width = image.Width, Height = image.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        }
        catch (Exception e) when (e is IOException or InvalidDataException or InvalidOperationException)
        {
            Console.Error.WriteLine($"portcullis: icon {file} cannot be drawn: {e.Message}");
        }
    }

    public static void Resize(int width, int height) => Raylib.SetWindowSize(width, height);

    /// <summary>On a large monitor, opens up to a comfortable 16:9 size (about 80% of it), centred.</summary>
    public static void FitToMonitor()
    {
        int m = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(m), mh = Raylib.GetMonitorHeight(m);
        if (mw <= 0 || mh <= 0) return;
        int h = (int)(mh * 0.8f), w = h * 16 / 9;
        if (w > mw * 0.9f) { w = (int)(mw * 0.9f); h = w * 9 / 16; }
        if (w <= Raylib.GetScreenWidth()) return;
        Raylib.SetWindowSize(w, h);
        Raylib.SetWindowPosition((mw - w) / 2, (mh - h) / 2);
    }

    /// <summary>Fullscreen as a borderless window at the desktop's size, so the monitor keeps its mode.</summary>
    public static void ToggleFullscreen() => Raylib.ToggleBorderlessWindowed();

    public static bool ShouldClose => Raylib.WindowShouldClose();

    public static void Close()
    {
        if (!IsOpen) return;
        Input.WindowEvents.Closed();
        Raylib.CloseWindow();
        IsOpen = false;
    }

    /// <summary>Is there a display to open a window on?</summary>
    public static bool DisplayAvailable
    {
        get
        {
            if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return true;
            if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return true;
            if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return false;
            return x11Opens.Value;
        }
    }

    // asked once: Xlib is not safe to call from several threads at the same time
    static readonly Lazy<bool> x11Opens = new(X11DisplayOpens, LazyThreadSafetyMode.ExecutionAndPublication);

    [System.Runtime.InteropServices.DllImport("libX11.so.6")]
    static extern IntPtr XOpenDisplay(IntPtr name);

    [System.Runtime.InteropServices.DllImport("libX11.so.6")]
    static extern int XCloseDisplay(IntPtr display);

    // raylib crashes rather than fail when DISPLAY names a server that is not there: ask X first
    static bool X11DisplayOpens()
    {
        try
        {
            var d = XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero) return false;
            XCloseDisplay(d);
            return true;
        }
        catch (DllNotFoundException) { return true; }
        catch (EntryPointNotFoundException) { return true; }
    }
}
