using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Portcullis.Desktop.Input;

/// <summary>One press or release the window system reported: a mouse button or a key (raylib's key codes).</summary>
public readonly record struct WindowEvent(bool IsMouse, int Code, bool Down, Vector2 At);

/// <summary>
/// Every mouse button and key press and release of the window, in the order they came, even several
/// within one frame. raylib keeps only the state at the end of a frame, so a touchpad's tap-to-click
/// (press and release within one frame) would never count; GLFW's callbacks see each one. Ours are
/// chained in front of raylib's, which still run first. Where GLFW cannot be reached (raylib built
/// without its symbol table), <see cref="Available"/> stays false and the window polls as before.
/// </summary>
public static unsafe class WindowEvents
{
    const string SetMouseButton = "glfwSetMouseButtonCallback", SetCursorPos = "glfwSetCursorPosCallback", SetKey = "glfwSetKeyCallback";

    // a window nobody reads (a tool that only draws) must not keep every event forever
    const int MaxPending = 4096;
    static readonly List<WindowEvent> pending = new();
    static IntPtr window;
    static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> prevMouse;
    static delegate* unmanaged[Cdecl]<IntPtr, double, double, void> prevCursor;
    static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void> prevKey;
    static Vector2 cursor;

    public static bool Available { get; private set; }

    /// <summary>Chains the callbacks onto raylib's open window; once per window.</summary>
    public static void Install()
    {
        var handle = (IntPtr)Raylib.GetWindowHandle();
        if (handle == IntPtr.Zero || handle == window) return;
        Available = false;
        pending.Clear();
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var lib)
            || !NativeLibrary.TryGetExport(lib, "InitWindow", out var exported)) return;
        var found = ElfSymbols.Find(exported, "InitWindow", [SetMouseButton, SetCursorPos, SetKey]);
        if (found is null) return;
        window = handle;
        cursor = Raylib.GetMousePosition();
        var setMouse = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)found[SetMouseButton];
        var setCursor = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)found[SetCursorPos];
        var setKey = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)found[SetKey];
        prevMouse = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)setMouse(handle, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)&OnMouse);
        prevCursor = (delegate* unmanaged[Cdecl]<IntPtr, double, double, void>)setCursor(handle, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, double, double, void>)&OnCursor);
        prevKey = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void>)setKey(handle, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void>)&OnKey);
        Available = true;
    }

    /// <summary>The window closed: its callbacks went with it.</summary>
    public static void Closed()
    {
        window = IntPtr.Zero;
        Available = false;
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
}
