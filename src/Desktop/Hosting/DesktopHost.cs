using System.Numerics;
using Portcullis.Desktop.Art;
using Portcullis.Desktop.Audio;
using Portcullis.Desktop.Input;
using Portcullis.Desktop.Rendering;
using Portcullis.Platform;
using Raylib_cs;

namespace Portcullis.Desktop.Hosting;

using Game = Portcullis.Platform.Game;

/// <summary>
/// One window running one game. A frame reads the window size into the game's screen size, feeds mouse
/// and keys, steps the game, makes the sound, then draws: world, frost, UI canvases, the fade on top of
/// everything, then the window's own aids (hotspots, pinned fingers, the development overlay).
/// The window itself (raylib's single window) is opened by <see cref="Window"/>.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    public const string FrostImage = "art/fx/frost.svg";

    readonly ContentFolders folders;
    readonly Action<string> log;
    readonly HashSet<string> reported = new();
    Game game;
    RasterImage? captured;
    string? captureFile;
    bool captureWanted;

    public DesktopHost(Game game, DesktopScenes? scenes, ContentFolders folders, RasterCache cache, Action<string> log, bool dev, bool audio = true)
    {
        this.game = game;
        // letter shortcuts follow the labels of the player's keyboard
        game.Device.KeyPlaces = Window.KeyPlaces;
        Scenes = scenes;
        this.folders = folders;
        this.log = log;
        Dev = dev;
        Fonts = new FontLibrary(folders.Fonts(), Log);
        Painter = new Painter(Fonts);
        Textures = new TextureStore(folders, cache, Log);
        World = new WorldRenderer(Textures, Painter);
        Ui = new UiRenderer(Textures, Painter);
        Warmer = new RoomWarmer(Textures, Painter, World, Ui, log);
        Overlays = new Overlays(Painter);
        Input = new DesktopInput();
        Gamepad = new DesktopGamepad();
        Focus = new FocusRing(Painter);
        Audio = new AudioBackend(folders, Log, audio);
        Attach(game);
    }

    public Game Game
    {
        get => game;
        set
        {
            if (value == game) return;
            game.Scenes.Loaded -= OnSceneLoaded;
            game = value;
            Attach(value);
        }
    }

    public DesktopScenes? Scenes { get; set; }
    public bool Dev { get; }
    public FontLibrary Fonts { get; }
    public Painter Painter { get; }
    public TextureStore Textures { get; }
    public WorldRenderer World { get; }
    public UiRenderer Ui { get; }
    public RoomWarmer Warmer { get; }
    public Overlays Overlays { get; }
    public DesktopInput Input { get; }
    public DesktopGamepad Gamepad { get; }
    public FocusRing Focus { get; }
    public AudioBackend Audio { get; }

    /// <summary>With --dev: rebuilds the room when its files change (set by the program).</summary>
    public HotReload? Reload { get; set; }

    /// <summary>Draw a script's taps and fingers (false for review shots, which show only the game).</summary>
    public bool ShowScriptTouches { get; set; } = true;

    /// <summary>Draw the scene fade (false for a review shot of the room a fade is just leaving).</summary>
    public bool ShowFade { get; set; } = true;

    /// <summary>False while a play script drives the pointer, so the real mouse does not interfere.</summary>
    public bool MouseDrivesPointer { get; set; } = true;

    /// <summary>The last frame's own work (input, step, sound, drawing), without the wait for the screen.</summary>
    public float LastWorkSeconds { get; private set; }

    /// <summary>Set for the player's window: Esc must be pressed twice to quit.</summary>
    public QuitPrompt? QuitPrompt
    {
        get => quitPrompt;
        set
        {
            quitPrompt = value;
            game.Device.ConfirmQuit = value is null ? null : value.Confirm;
        }
    }

    QuitPrompt? quitPrompt;

    void Attach(Game g)
    {
        g.Scenes.Loaded += OnSceneLoaded;
        if (quitPrompt is not null) g.Device.ConfirmQuit = quitPrompt.Confirm;
        // boxes that fit their text measure with the fonts that draw it, at the pixel size they are drawn at,
        // so the lines counted are the lines shown
        g.Ui.MeasureText = (text, size, font) =>
        {
            var screen = g.ScreenSize;
            float scale = MathF.Min(screen.X / Canvas.Reference.X, screen.Y / Canvas.Reference.Y);
            if (scale <= 0) scale = 1;
            return Painter.Measure(text, size * scale, font).X / scale;
        };
    }

    // PORTCULLIS_MEMORY_TRACE=1: a line a room on stderr, where the memory bench's method starts
    static readonly bool traceMemory = Environment.GetEnvironmentVariable("PORTCULLIS_MEMORY_TRACE") == "1";

    void OnSceneLoaded(string scene)
    {
        if (traceMemory) Console.Error.WriteLine(MemoryTrace.Line(scene, Textures));
        Textures.SceneLoaded();
        // a pinned finger rests on an object of the room just left: it must not hold anything in the next one
        Input.Fingers.LiftAll();
    }

    void Log(string line)
    {
        log(line);
        Overlays.Note(line);
    }

    /// <summary>Loads the first scene, or the message screen when it cannot be loaded.</summary>
    public void Start(string sceneName)
    {
        if (Window.Size is { X: >= 1, Y: >= 1 } size) game.ScreenSize = size;
        if (Scenes?.ContentError is { } broken)
        {
            ShowMessage("the game's content cannot be loaded", broken);
            return;
        }
        try
        {
            game.LoadScene(sceneName);
        }
        catch (SceneNotFoundException e)
        {
            ShowMessage($"scene {e.SceneName} not found", "looked in " + string.Join(", ", folders.Roots.DefaultIfEmpty("(no content folder)")));
        }
        catch (Exception e)
        {
            ShowMessage($"scene {sceneName} cannot be loaded", e.Message);
        }
    }

    /// <summary>Where what the player must act on is said (the terminal); null: the log takes it.</summary>
    public Action<string>? Tell { get; set; }

    public void ShowMessage(string title, string detail)
    {
        var line = title + (detail.Length > 0 ? ": " + detail : "");
        if (Tell is null) Log(line);
        else
        {
            Tell(line);
            Overlays.Note(line);
        }
        if (Scenes is null) return;
        Scenes.MessageTitle = title;
        Scenes.MessageDetail = detail;
        game.Scenes.LoadNow(DesktopScenes.MessageScene);
    }

    /// <summary>
    /// One frame: input, step, sound, drawing. <paramref name="step"/> false only draws. A guarded step
    /// turns faults into log lines and the message screen; a play script wants them raw, to report them.
    /// </summary>
    public void Frame(float dt, bool step = true, bool guarded = true)
    {
        frameStart = System.Diagnostics.Stopwatch.GetTimestamp();
        // a minimised window has no size: the game keeps the last one rather than divide by zero
        var size = Window.Size;
        if (size.X >= 1 && size.Y >= 1) game.ScreenSize = size;
        Reload?.Update();
        Input.Poll(game.Input, MouseDrivesPointer);
        HandleWindowKeys();
        if (MouseDrivesPointer) Gamepad.Poll(game);
        if (MouseDrivesPointer) WheelScroll();
        if (step && guarded) Step(dt);
        else if (step) game.Step(dt);
        Audio.Update(game);
        quitPrompt?.Advance(dt);
        if (MouseDrivesPointer) Overlays.UpdateCursor(game, DesktopInput.Mouse, Raylib.IsWindowFocused());
        Draw();
    }

    long frameStart;

    /// <summary>The player's loop: frames of the real frame time (at most 0.1 s) until the game quits or the window closes.</summary>
    public void RunUntilClosed()
    {
        while (!Window.ShouldClose && !game.Device.QuitRequested)
            Frame(Math.Min(Raylib.GetFrameTime(), 0.1f));
    }

    /// <summary>Steps the game; a missing or broken scene turns into the message screen, a failing component into a log line.</summary>
    public void Step(float dt)
    {
        try
        {
            game.Step(dt);
        }
        catch (SceneNotFoundException e)
        {
            ShowMessage($"scene {e.SceneName} not found", "looked in " + string.Join(", ", folders.Roots));
        }
        catch (Exception e) when (Scenes?.LastBuildError is not null && ReferenceEquals(e, Scenes.LastBuildError))
        {
            ShowMessage("a scene cannot be loaded", e.Message);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // a fault in one component should not take the player's window down; say it once
            var key = e.GetType().Name + e.Message;
            if (reported.Add(key)) Log($"error during the frame: {e}");
            Reload?.FrameFault(e);
        }
    }

    bool hotspots;

    /// <summary>The mouse wheel scrolls the scroll view under the pointer (the inventory strip), a tenth a notch.</summary>
    void WheelScroll()
    {
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel == 0) return;
        for (var t = game.Ui.HitTest(DesktopInput.Mouse)?.transform; t is not null; t = t.Parent)
        {
            if (t.gameObject.GetComponent<ScrollView>() is not { enabled: true } sv) continue;
            if (sv.horizontal) sv.horizontalNormalizedPosition = Math.Clamp(sv.horizontalNormalizedPosition - wheel * 0.1f, 0, 1);
            else if (sv.vertical) sv.verticalNormalizedPosition = Math.Clamp(sv.verticalNormalizedPosition + wheel * 0.1f, 0, 1);
            return;
        }
    }

    /// <summary>The gamepad button that, held, shows the hotspot outlines.</summary>
    public const string RevealPadButton = "PadR3";

    /// <summary>Shows the hotspot outlines as if Tab were held (tools and tests).</summary>
    public bool RevealHotspots { get; set; }

    void HandleWindowKeys()
    {
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Input.WentDown(KeyboardKey.F11) || (alt && Input.WentDown(KeyboardKey.Enter))) Window.ToggleFullscreen();
        if (Dev && Input.WentDown(KeyboardKey.F3)) Overlays.DevOverlay = !Overlays.DevOverlay;
        // the pad reveals them while the right stick is pressed in, as Tab held does
        hotspots = RevealHotspots || Raylib.IsKeyDown(KeyboardKey.Tab) || game.Input.GetKey(RevealPadButton);
    }

    public void Draw()
    {
        Warmer.BeforeDraw(game);
        Raylib.BeginDrawing();
        Painter.BeginFrame();
        World.Draw(game);
        World.DrawFrost(game, FrostImage);
        Ui.Draw(game);
        if (hotspots) Overlays.DrawHotspots(game, Raylib.GetTime());
        if (ShowFade) World.DrawFade(game);
        quitPrompt?.Draw(Painter, Textures, game);
        Overlays.DrawFingers(Input.Fingers.Pinned);
        Focus.Draw(game, Raylib.GetTime());
        // copied only when a finger is pinned: no list is made on the frames without one
        if (game.Focus.Fingers.Count > 0) Overlays.DrawFingers(game.Focus.Fingers.Select(f => (f.id, f.at)).ToList());
        // a script's taps and fingers are shown, so someone watching sees what it does
        if (!MouseDrivesPointer && ShowScriptTouches) Overlays.DrawTouches(game.Input);
        Overlays.DrawNotice(game.ScreenSize);
        Reload?.Draw(Painter, game.ScreenSize);
        if (Overlays.DevOverlay) Overlays.DrawDev(game, Raylib.GetFrameTime(), LastWorkSeconds, DesktopInput.Mouse);
        Painter.EndFrame();
        if (captureWanted || captureFile is not null)
        {
            Rlgl.DrawRenderBatchActive();
            Capture();
        }
        if (frameStart != 0) LastWorkSeconds = (float)System.Diagnostics.Stopwatch.GetElapsedTime(frameStart).TotalSeconds;
        Raylib.EndDrawing();
        Warmer.AfterDraw();
    }

    /// <summary>Saves the next drawn frame as a PNG.</summary>
    public void ScreenshotNextFrame(string file) => captureFile = file;

    /// <summary>Asks for the pixels of the next drawn frame (read them with <see cref="TakeCaptured"/>).</summary>
    public void CaptureNextFrame() => captureWanted = true;

    public RasterImage? TakeCaptured()
    {
        var c = captured;
        captured = null;
        return c;
    }

    unsafe void Capture()
    {
        var img = Raylib.LoadImageFromScreen();
        try
        {
            if (captureFile is not null)
            {
                var dir = Path.GetDirectoryName(Path.GetFullPath(captureFile));
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                // only a file really written counts as the last screenshot: callers report it as made
                if (Raylib.ExportImage(img, captureFile)) LastScreenshot = captureFile;
                else Log($"screenshot {captureFile} could not be written");
                captureFile = null;
            }
            if (captureWanted)
            {
                var bytes = new byte[img.Width * img.Height * 4];
                new ReadOnlySpan<byte>(img.Data, bytes.Length).CopyTo(bytes);
                captured = new RasterImage(img.Width, img.Height, bytes); // straight alpha, opaque screen
                captureWanted = false;
            }
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }

    public string? LastScreenshot { get; private set; }

    public void Dispose()
    {
        game.Scenes.Loaded -= OnSceneLoaded;
        Audio.Dispose();
        Warmer.Dispose();
        Textures.Dispose();
        Fonts.Dispose();
    }
}
