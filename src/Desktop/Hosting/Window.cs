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

    public static void Open(int width, int height, bool hidden = false, ContentFolders? folders = null, bool vsync = true)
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
        if (folders is not null) SetIcon(folders);
    }

    static unsafe void SetIcon(ContentFolders folders)
    {
        var file = folders.Resolve("art/ui/icon.svg");
        if (file is null) return;
        try
        {
            var pixels = SvgRasterizer.RasterizeSvg(File.ReadAllBytes(file), 64, 64).Unpremultiplied();
            fixed (byte* p = pixels)
                Raylib.SetWindowIcon(new Image { Data = p, Width = 64, Height = 64, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        }
        catch (Exception e) when (e is IOException or InvalidDataException or InvalidOperationException)
        {
            Console.Error.WriteLine($"portcullis: icon {file} cannot be drawn: {e.Message}");
        }
    }

    public static void Resize(int width, int height) => Raylib.SetWindowSize(width, height);

    /// <summary>Fullscreen as a borderless window at the desktop's size, so the monitor keeps its mode.</summary>
    public static void ToggleFullscreen() => Raylib.ToggleBorderlessWindowed();

    public static bool ShouldClose => Raylib.WindowShouldClose();

    public static void Close()
    {
        if (!IsOpen) return;
        Raylib.CloseWindow();
        IsOpen = false;
    }

    /// <summary>Is there a display to open a window on?</summary>
    public static bool DisplayAvailable =>
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
}
