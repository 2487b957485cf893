using System.Numerics;

namespace Portcullis.Platform;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

public readonly record struct Touch(int fingerId, Vector2 position, TouchPhase phase);

/// <summary>
/// The input of one frame. Hosts feed raw state (where the pointer is, whether it is down, which fingers
/// and keys are down); the frame turns edges into phases and pointer hooks. Positions are screen pixels,
/// origin top-left, y down.
/// </summary>
public sealed class InputState
{
    readonly Dictionary<int, (Vector2 pos, bool down)> rawTouches = new();
    readonly Dictionary<int, Touch> touches = new();
    readonly List<Touch> touchList = new();
    readonly HashSet<string> rawKeys = new(StringComparer.OrdinalIgnoreCase);
    readonly HashSet<string> held = new(StringComparer.OrdinalIgnoreCase);
    readonly HashSet<string> down = new(StringComparer.OrdinalIgnoreCase);
    readonly HashSet<string> up = new(StringComparer.OrdinalIgnoreCase);
    readonly List<string> tapped = new();
    readonly List<int> idBuffer = new();
    bool rawPointerDown;
    Vector2 rawPointer;

    public Vector2 PointerPosition { get; private set; }
    public Vector2 PreviousPointerPosition { get; private set; }
    public bool PointerHeld { get; private set; }
    public bool PointerPressed { get; private set; }
    public bool PointerReleased { get; private set; }

    /// <summary>True while the pointer is over a UI element that takes taps (set by the UI hit test).</summary>
    public bool IsPointerOverUI { get; internal set; }

    /// <summary>Development keys (Space, R, I, D, A, B, C shortcuts) act only when this is set.</summary>
    public bool DevelopmentKeys { get; set; }

    public int touchCount => touchList.Count;
    public IReadOnlyList<Touch> Touches => touchList;
    public Touch GetTouch(int index) => touchList[index];

    // --- fed by hosts ------------------------------------------------------------------------------------
    public void SetPointer(Vector2 screen, bool isDown)
    {
        rawPointer = screen;
        rawPointerDown = isDown;
    }

    /// <summary>Finger <paramref name="id"/> is at <paramref name="screen"/>, down or lifted. Finger 0 is the pointer.</summary>
    public void SetTouch(int id, Vector2 screen, bool isDown) => rawTouches[id] = (screen, isDown);

    public void SetKey(string key, bool isDown)
    {
        if (isDown) rawKeys.Add(key); else rawKeys.Remove(key);
    }

    /// <summary>A key that goes down and up within one frame (play scripts, quick presses).</summary>
    public void TapKey(string key) => tapped.Add(key);

    // --- read by components ------------------------------------------------------------------------------
    public bool GetKey(string key) => held.Contains(key);
    public bool GetKeyDown(string key) => down.Contains(key);
    public bool GetKeyUp(string key) => up.Contains(key);

    /// <summary>True in a frame in which any key went down.</summary>
    public bool AnyKeyDown => down.Count > 0;

    /// <summary>Development shortcut keys: only with development keys enabled.</summary>
    public bool GetDevKeyDown(string key) => DevelopmentKeys && down.Contains(key);

    /// <summary>The device back key, reported as Escape.</summary>
    public bool BackPressed => down.Contains("Escape");

    /// <summary>
    /// Set by the keyboard and gamepad focus while it presses something: the pointer is here, down or up,
    /// in place of the host's pointer, so every component reacts exactly as to a tap there.
    /// </summary>
    internal (Vector2 at, bool down)? PointerOverride { get; set; }

    internal void BeginFrame()
    {
        if (PointerOverride is { } o) (rawPointer, rawPointerDown) = o;
        PreviousPointerPosition = PointerPosition;
        PointerPosition = rawPointer;
        PointerPressed = rawPointerDown && !PointerHeld;
        PointerReleased = !rawPointerDown && PointerHeld;
        PointerHeld = rawPointerDown;

        down.Clear();
        up.Clear();
        foreach (var k in rawKeys) if (!held.Contains(k)) down.Add(k);
        foreach (var k in held) if (!rawKeys.Contains(k)) up.Add(k);
        held.Clear();
        foreach (var k in rawKeys) held.Add(k);
        foreach (var k in tapped) { down.Add(k); up.Add(k); }
        tapped.Clear();

        // the pointer is finger 0 unless a host feeds finger 0 itself
        bool pointerIsFinger = !rawTouches.ContainsKey(0) && (rawPointerDown || touches.ContainsKey(0));

        idBuffer.Clear();
        foreach (var (id, t) in touches)
            if (t.phase is TouchPhase.Ended or TouchPhase.Canceled) idBuffer.Add(id);
        foreach (var id in idBuffer) touches.Remove(id);

        if (pointerIsFinger) Feed(0, rawPointer, rawPointerDown);
        foreach (var (id, r) in rawTouches) Feed(id, r.pos, r.down);

        idBuffer.Clear();
        foreach (var (id, r) in rawTouches) if (!r.down) idBuffer.Add(id);
        foreach (var id in idBuffer) rawTouches.Remove(id);

        touchList.Clear();
        foreach (var t in touches.Values) touchList.Add(t);
        touchList.Sort(static (a, b) => a.fingerId.CompareTo(b.fingerId));
    }

    void Feed(int id, Vector2 pos, bool isDown)
    {
        if (touches.TryGetValue(id, out var t))
        {
            touches[id] = isDown
                ? new Touch(id, pos, pos == t.position ? TouchPhase.Stationary : TouchPhase.Moved)
                : new Touch(id, pos, TouchPhase.Ended);
        }
        else if (isDown) touches[id] = new Touch(id, pos, TouchPhase.Began);
    }
}
