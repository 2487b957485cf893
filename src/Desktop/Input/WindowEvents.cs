using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Portcullis.Desktop.Input;

/// <summary>One press or release the window system reported: a mouse button or a key (raylib's key codes).</summary>
public readonly record struct WindowEvent(bool IsMouse, int Code, bool Down, Vector2 At);

/// <summary>
/// Every mouse button (and, through GLFW, key) press and release of the window, in the order they came,
/// even several within one frame. raylib keeps only the state at the end of a frame, so a touchpad's
/// tap-to-click (press and release within one frame) would never count. On Linux and macOS GLFW's
/// callbacks, found in raylib's symbol table, are chained in front of raylib's (which still run first);
/// on Windows the window's own message procedure is subclassed for the mouse, and keys stay polled
/// (raylib queues key presses itself). Where neither can be reached, <see cref="Available"/> stays false
/// and the window polls as before.
/// </summary>
public static unsafe class WindowEvents
{
    const string SetMouseButton = "glfwSetMouseButtonCallback", SetCursorPos = "glfwSetCursorPosCallback", SetKey = "glfwSetKeyCallback",
        CurrentContext = "glfwGetCurrentContext", CocoaWindow = "glfwGetCocoaWindow";

    // a window nobody reads (a tool that only draws) must not keep every event forever
    const int MaxPending = 4096;
    static readonly List<WindowEvent> pending = new();
    static IntPtr window;
    static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> prevMouse;
    static delegate* unmanaged[Cdecl]<IntPtr, double, double, void> prevCursor;
    static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void> prevKey;
    static IntPtr prevWindowProc;
    static Vector2 cursor;

    /// <summary>Mouse presses and releases arrive here in order.</summary>
    public static bool Available { get; private set; }

    /// <summary>Key presses and releases arrive here too (else the keyboard is polled).</summary>
    public static bool CarriesKeys { get; private set; }

    /// <summary>Which way the events come: "glfw", "window procedure" or null (polled).</summary>
    public static string? Path { get; private set; }

    /// <summary>Hooks onto raylib's open window; once per window.</summary>
    public static void Install()
    {
        var handle = (IntPtr)Raylib.GetWindowHandle();
        if (handle == IntPtr.Zero || handle == window) return;
        Closed();
        if (OperatingSystem.IsWindows()) InstallWindowProc(handle);
        else InstallGlfw(handle);
    }

    static void InstallGlfw(IntPtr handle)
    {
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var lib)
            || !NativeLibrary.TryGetExport(lib, "InitWindow", out var exported)) return;
        string[] wanted = OperatingSystem.IsMacOS()
            ? [SetMouseButton, SetCursorPos, SetKey, CurrentContext, CocoaWindow]
            : [SetMouseButton, SetCursorPos, SetKey, CurrentContext];
        var found = NativeSymbols.Find(exported, "InitWindow", wanted);
        if (found is null) return;
        var current = ((delegate* unmanaged[Cdecl]<IntPtr>)found[CurrentContext])();
        Func<IntPtr, IntPtr>? cocoaOf = found.TryGetValue(CocoaWindow, out var c) ? w => ((delegate* unmanaged[Cdecl]<IntPtr, IntPtr>)c)(w) : null;
        var glfw = GlfwWindow(handle, current, cocoaOf);
        if (glfw == IntPtr.Zero) return;
        window = handle;
        cursor = Raylib.GetMousePosition();
        var setMouse = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)found[SetMouseButton];
        var setCursor = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)found[SetCursorPos];
        var setKey = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)found[SetKey];
        prevMouse = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)setMouse(glfw, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)&OnMouse);
        prevCursor = (delegate* unmanaged[Cdecl]<IntPtr, double, double, void>)setCursor(glfw, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, double, double, void>)&OnCursor);
        prevKey = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void>)setKey(glfw, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void>)&OnKey);
        Available = CarriesKeys = true;
        Path = "glfw";
    }

    /// <summary>
    /// The GLFW window to hook, or zero to poll. raylib's window handle is GLFW's own window on Linux but
    /// the NSWindow on macOS; GLFW's current context is the window raylib opened, so the handle must be
    /// it (Linux) or be its Cocoa window (macOS). Anything else (another raylib, another context made
    /// current) is not handed to GLFW as a window.
    /// </summary>
    internal static IntPtr GlfwWindow(IntPtr handle, IntPtr current, Func<IntPtr, IntPtr>? cocoaWindowOf)
    {
        if (handle == IntPtr.Zero || current == IntPtr.Zero) return IntPtr.Zero;
        if (handle == current) return current;
        return cocoaWindowOf is not null && cocoaWindowOf(current) == handle ? current : IntPtr.Zero;
    }

    /// <summary>The window closed (or another opens): its hooks go with it.</summary>
    public static void Closed()
    {
        if (prevWindowProc != IntPtr.Zero && window != IntPtr.Zero) SetWindowLongPtr(window, GwlpWndProc, prevWindowProc);
        prevWindowProc = IntPtr.Zero;
        prevMouse = null;
        prevCursor = null;
        prevKey = null;
        window = IntPtr.Zero;
        Available = CarriesKeys = false;
        Path = null;
        pending.Clear();
    }

    /// <summary>The events since the last call, oldest first.</summary>
    public static void Drain(List<WindowEvent> into)
    {
        into.AddRange(pending);
        pending.Clear();
    }

    // GLFW: press 1, release 0, repeat 2 (a held key's auto-repeat, not a new press)
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void OnMouse(IntPtr w, int button, int action, int mods)
    {
        if (prevMouse != null) prevMouse(w, button, action, mods);
        if (action is 0 or 1) Add(new WindowEvent(true, button, action == 1, cursor));
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void OnCursor(IntPtr w, double x, double y)
    {
        if (prevCursor != null) prevCursor(w, x, y);
        cursor = new Vector2((float)x, (float)y);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void OnKey(IntPtr w, int key, int scancode, int action, int mods)
    {
        if (prevKey != null) prevKey(w, key, scancode, action, mods);
        if (action is 0 or 1) Add(new WindowEvent(false, key, action == 1, cursor));
    }

    static void Add(WindowEvent e)
    {
        if (pending.Count >= MaxPending) pending.RemoveRange(0, MaxPending / 2);
        pending.Add(e);
    }

    // --- Windows: the window's message procedure ------------------------------------------------------

    const int GwlpWndProc = -4;

    [DllImport("user32.dll", EntryPoint = "SetWindowLongPtrW")]
    static extern IntPtr SetWindowLongPtr(IntPtr hwnd, int index, IntPtr value);

    [DllImport("user32.dll", EntryPoint = "CallWindowProcW")]
    static extern IntPtr CallWindowProc(IntPtr prev, IntPtr hwnd, uint message, IntPtr wParam, IntPtr lParam);

    [DllImport("user32.dll")]
    static extern int IsWindow(IntPtr hwnd);

    [DllImport("user32.dll")]
    static extern uint GetWindowThreadProcessId(IntPtr hwnd, out uint processId);

    [DllImport("kernel32.dll")]
    static extern uint GetCurrentThreadId();

    static void InstallWindowProc(IntPtr hwnd)
    {
        try
        {
            // raylib's handle is the HWND here; only a window of this thread is subclassed
            if (IsWindow(hwnd) == 0 || GetWindowThreadProcessId(hwnd, out var pid) != GetCurrentThreadId() || pid != (uint)Environment.ProcessId) return;
            var prev = SetWindowLongPtr(hwnd, GwlpWndProc, (IntPtr)(delegate* unmanaged[Stdcall]<IntPtr, uint, IntPtr, IntPtr, IntPtr>)&OnMessage);
            if (prev == IntPtr.Zero) return;
            prevWindowProc = prev;
            window = hwnd;
            Available = true;
            Path = "window procedure";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvStdcall)])]
    static IntPtr OnMessage(IntPtr hwnd, uint message, IntPtr wParam, IntPtr lParam)
    {
        if (MouseMessage(message, lParam) is { } e) Add(e);
        return CallWindowProc(prevWindowProc, hwnd, message, wParam, lParam);
    }

    /// <summary>The press or release a window message carries (client pixels, as GLFW reports the cursor), or null.</summary>
    internal static WindowEvent? MouseMessage(uint message, IntPtr lParam)
    {
        // the position rides in the low and high words, signed (a captured drag may leave the window)
        var at = new Vector2((short)((long)lParam & 0xFFFF), (short)(((long)lParam >> 16) & 0xFFFF));
        switch (message)
        {
            // a window class with double clicks turns a second quick press into ..DBLCLK: still a press
            case 0x0201 or 0x0203: return new WindowEvent(true, (int)MouseButton.Left, true, at);
            case 0x0202: return new WindowEvent(true, (int)MouseButton.Left, false, at);
            case 0x0204 or 0x0206: return new WindowEvent(true, (int)MouseButton.Right, true, at);
            case 0x0205: return new WindowEvent(true, (int)MouseButton.Right, false, at);
            case 0x0207 or 0x0209: return new WindowEvent(true, (int)MouseButton.Middle, true, at);
            case 0x0208: return new WindowEvent(true, (int)MouseButton.Middle, false, at);
            default: return null;
        }
    }
}
