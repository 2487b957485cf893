using System.Numerics;

namespace Portcullis.Platform;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

public readonly record struct Touch(int fingerId, Vector2 position, TouchPhase phase);

/// <summary>
/// The input of one frame. Hosts feed raw state (where the pointer is, whether it is down, which fingers
/// and keys are down); the frame turns edges into phases and pointer hooks. Positions are screen pixels,
/// origin top-left, y down. A host that hears every press and release (window events) queues them
/// instead: a press and release that both come within one frame are then still a tap, and several
/// taps in one frame are several taps, each dispatched in order before the frame's other work.
/// </summary>
/// <summary>What the player last played with: hints that name an input speak of it.</summary>
public enum InputDevice { Mouse, Keys, Pad }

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
    readonly Queue<(Vector2 at, bool down)> pointerEvents = new();
    readonly List<(string key, bool down)> keyEvents = new();
    readonly Dictionary<string, int> presses = new(StringComparer.OrdinalIgnoreCase);
    bool rawPointerDown;
    Vector2 rawPointer;
    bool deviceDown, devicePressed;

    /// <summary>The device the player used last: a press of the mouse or a finger, a key, a gamepad button or stick.</summary>
    public InputDevice LastDevice { get; set; } = InputDevice.Mouse;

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

    /// <summary>
    /// Hold by toggle: a press on something held down (a crank, a gem) keeps holding after the button is
    /// let go, and the next press lets it go, so no puzzle needs a button kept down. Taps stay taps.
    /// </summary>
    public bool HoldByToggle { get; set; }

    /// <summary>Is what lies at this screen point held down rather than tapped? Set by the game.</summary>
    public Func<Vector2, bool>? Holdable { get; set; }

    /// <summary>True while a press is held by the toggle, the device's button being up.</summary>
    public bool HeldByToggle => latched;

    bool lastDevice, armed, latched, ending;

    // the device's state as the game sees it: with the toggle, a hold outlasts its release until the next press
    bool Toggled(Vector2 at, bool isDown)
    {
        bool was = lastDevice;
        lastDevice = isDown;
        if (!HoldByToggle)
        {
            armed = latched = ending = false;
            return isDown;
        }
        if (isDown && !was)
        {
            if (latched) { latched = false; ending = true; }
            else armed = Holdable?.Invoke(at) == true;
        }
        else if (!isDown && was)
        {
            if (ending) ending = false;
            else if (armed) { armed = false; latched = true; }
        }
        return !ending && (isDown || latched);
    }

    // --- fed by hosts ------------------------------------------------------------------------------------
    public void SetPointer(Vector2 screen, bool isDown) => Pointer(screen, Toggled(screen, isDown));

    void Pointer(Vector2 screen, bool isDown)
    {
        NoteDevice(isDown);
        rawPointer = screen;
        rawPointerDown = isDown;
    }

    // a press by the device itself (not the focus standing in for it) since the last frame
    void NoteDevice(bool isDown)
    {
        if (isDown && !deviceDown) devicePressed = true;
        deviceDown = isDown;
    }

    /// <summary>Finger <paramref name="id"/> is at <paramref name="screen"/>, down or lifted. Finger 0 is the pointer.</summary>
    public void SetTouch(int id, Vector2 screen, bool isDown) => rawTouches[id] = (screen, isDown);

    public void SetKey(string key, bool isDown)
    {
        if (isDown) rawKeys.Add(key); else rawKeys.Remove(key);
    }

    /// <summary>
    /// A press or release of the pointer as the device reported it, in order; the pointer rests in the
    /// last queued state unless <see cref="SetPointer"/> says otherwise.
    /// </summary>
    public void QueuePointer(Vector2 screen, bool isDown)
    {
        bool seen = Toggled(screen, isDown);
        // an event the toggle swallows (the release of a hold, the release of the press that ended it) is none
        if (!HoldByToggle || seen != rawPointerDown) pointerEvents.Enqueue((screen, seen));
        Pointer(screen, seen);
    }

    /// <summary>A key going down or up as the device reported it, in order; a press and release within one frame is still a press.</summary>
    public void QueueKey(string key, bool isDown)
    {
        keyEvents.Add((key, isDown));
        SetKey(key, isDown);
    }

    /// <summary>A key that goes down and up within one frame (play scripts, quick presses).</summary>
    public void TapKey(string key) => tapped.Add(key);

    // --- read by components ------------------------------------------------------------------------------
    public bool GetKey(string key) => held.Contains(key);
    public bool GetKeyDown(string key) => down.Contains(key);
    public bool GetKeyUp(string key) => up.Contains(key);

    /// <summary>How often the key went down in this frame (a quick double press counts twice).</summary>
    public int GetKeyPresses(string key) => presses.GetValueOrDefault(key);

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

    /// <summary>
    /// Set in a frame in which the mouse or a finger pressed while the focus was pressing: the focus's press
    /// was let go where it stood and the device has the pointer again, so a piece picked up with Enter never
    /// holds the mouse captive.
    /// </summary>
    internal bool FocusYielded { get; set; }

    internal void BeginFrame()
    {
        bool deviceTook = devicePressed;
        devicePressed = false;
        if (deviceTook) LastDevice = InputDevice.Mouse;
        bool releaseFirst = false;
        Vector2 releaseAt = default;
        if (PointerOverride is { } o)
        {
            if (deviceTook)
            {
                // the device wins: the focus's press (if down) is released where it is, then the device's
                // own presses and releases of this frame follow in order
                releaseFirst = PointerHeld;
                releaseAt = o.at;
                PointerOverride = null;
                FocusYielded = true;
            }
            else
            {
                // the focus presses in place of the device
                (rawPointer, rawPointerDown) = o;
                pointerEvents.Clear();
            }
        }
        BeginKeys();

        idBuffer.Clear();
        foreach (var (id, t) in touches)
            if (t.phase is TouchPhase.Ended or TouchPhase.Canceled) idBuffer.Add(id);
        foreach (var id in idBuffer) touches.Remove(id);

        if (releaseFirst) ApplyPointer(releaseAt, false);
        else if (pointerEvents.TryDequeue(out var first)) ApplyPointer(first.at, first.down);
        else ApplyPointer(rawPointer, rawPointerDown);
        foreach (var (id, r) in rawTouches) Feed(id, r.pos, r.down);

        idBuffer.Clear();
        foreach (var (id, r) in rawTouches) if (!r.down) idBuffer.Add(id);
        foreach (var id in idBuffer) rawTouches.Remove(id);
        RebuildTouchList();
    }

    /// <summary>
    /// Moves to the next queued pointer event of this frame, for the frame to dispatch it too; false when
    /// none is left (the pointer then rests where the host last put it).
    /// </summary>
    internal bool NextPointerEvent()
    {
        (Vector2 at, bool down) next;
        if (!pointerEvents.TryDequeue(out next))
        {
            if (rawPointerDown == PointerHeld)
            {
                // moved since the last press or release: no new hook, but the frame sees where it is
                if (rawPointer != PointerPosition)
                {
                    PreviousPointerPosition = PointerPosition;
                    PointerPosition = rawPointer;
                    if (touches.TryGetValue(0, out var t) && PointerIsFinger && t.phase != TouchPhase.Ended)
                        touches[0] = t with { position = rawPointer, phase = t.phase == TouchPhase.Began ? TouchPhase.Began : TouchPhase.Moved };
                    RebuildTouchList();
                }
                return false;
            }
            next = (rawPointer, rawPointerDown); // the host's resting state disagrees with the last event: it wins
        }
        if (touches.TryGetValue(0, out var old) && old.phase is TouchPhase.Ended or TouchPhase.Canceled) touches.Remove(0);
        ApplyPointer(next.at, next.down);
        RebuildTouchList();
        return true;
    }

    // the pointer is finger 0 unless a host feeds finger 0 itself
    bool PointerIsFinger => !rawTouches.ContainsKey(0);

    void ApplyPointer(Vector2 at, bool isDown)
    {
        PreviousPointerPosition = PointerPosition;
        PointerPosition = at;
        PointerPressed = isDown && !PointerHeld;
        PointerReleased = !isDown && PointerHeld;
        PointerHeld = isDown;
        if (PointerIsFinger && (isDown || touches.ContainsKey(0))) Feed(0, at, isDown);
    }

    void BeginKeys()
    {
        down.Clear();
        up.Clear();
        presses.Clear();
        // queued events in order, from what was held; then whatever the held state says beyond them
        foreach (var (k, isDown) in keyEvents)
        {
            if (isDown && held.Add(k)) { down.Add(k); presses[k] = presses.GetValueOrDefault(k) + 1; }
            else if (!isDown && held.Remove(k)) up.Add(k);
        }
        keyEvents.Clear();
        foreach (var k in rawKeys)
            if (!held.Contains(k) && down.Add(k)) presses[k] = presses.GetValueOrDefault(k) + 1;
        foreach (var k in held) if (!rawKeys.Contains(k)) up.Add(k);
        held.Clear();
        foreach (var k in rawKeys) held.Add(k);
        foreach (var k in tapped)
        {
            down.Add(k);
            up.Add(k);
            presses[k] = presses.GetValueOrDefault(k) + 1;
        }
        tapped.Clear();
        foreach (var k in down) LastDevice = k.StartsWith("Pad", StringComparison.Ordinal) ? InputDevice.Pad : InputDevice.Keys;
    }

    void RebuildTouchList()
    {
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
