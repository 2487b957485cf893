using System.Numerics;
using Portcullis.Platform;
using Raylib_cs;

namespace Portcullis.Desktop.Input;

/// <summary>
/// Feeds the window's mouse and keyboard into the game's input: the mouse is the pointer (and touch 0),
/// right clicks pin extra fingers, keys reach the engine by name ("Space", "R", "Escape", "LeftArrow").
/// Every press and release reaches the game in order (<see cref="WindowEvents"/>); without them the
/// devices are polled once a frame.
/// </summary>
public sealed class DesktopInput
{
    internal static readonly (KeyboardKey key, string name)[] Keys = BuildKeys();
    static readonly Dictionary<int, string> KeyNames = Keys.ToDictionary(k => (int)k.key, k => k.name);

    readonly List<WindowEvent> events = new();
    readonly HashSet<KeyboardKey> pressed = new();

    readonly bool[] keyWasDown = new bool[Keys.Length];

    public PinnedFingers Fingers { get; } = new();

    /// <summary>Did the key go down in the last polled frame, however briefly?</summary>
    public bool WentDown(KeyboardKey key) => pressed.Contains(key);

    static (KeyboardKey, string)[] BuildKeys()
    {
        var list = new List<(KeyboardKey, string)>();
        for (var k = KeyboardKey.A; k <= KeyboardKey.Z; k++) list.Add((k, ((char)('A' + (k - KeyboardKey.A))).ToString()));
        for (var k = KeyboardKey.Zero; k <= KeyboardKey.Nine; k++) list.Add((k, ((char)('0' + (k - KeyboardKey.Zero))).ToString()));
        list.AddRange([
            (KeyboardKey.Space, "Space"), (KeyboardKey.Escape, "Escape"), (KeyboardKey.Enter, "Return"),
            (KeyboardKey.Tab, "Tab"), (KeyboardKey.Backspace, "Backspace"),
            (KeyboardKey.Left, "LeftArrow"), (KeyboardKey.Right, "RightArrow"),
            (KeyboardKey.Up, "UpArrow"), (KeyboardKey.Down, "DownArrow"),
            (KeyboardKey.LeftShift, "LeftShift"), (KeyboardKey.RightShift, "RightShift"),
            (KeyboardKey.PageUp, "PageUp"), (KeyboardKey.PageDown, "PageDown"),
            // where other layouts put letters (a French M lies on the US semicolon)
            (KeyboardKey.Semicolon, "Semicolon"), (KeyboardKey.Comma, "Comma"), (KeyboardKey.Period, "Period"),
            (KeyboardKey.Slash, "Slash"), (KeyboardKey.Apostrophe, "Apostrophe"), (KeyboardKey.LeftBracket, "LeftBracket"),
            (KeyboardKey.RightBracket, "RightBracket"), (KeyboardKey.Minus, "Minus"), (KeyboardKey.Equal, "Equal"),
            (KeyboardKey.Backslash, "Backslash"), (KeyboardKey.Grave, "Grave"),
        ]);
        for (var k = KeyboardKey.F1; k <= KeyboardKey.F12; k++) list.Add((k, "F" + (k - KeyboardKey.F1 + 1)));
        return list.ToArray();
    }

    /// <summary>Reads the devices; <paramref name="takeMouse"/> false leaves the pointer alone (a play script drives it).</summary>
    public void Poll(InputState input, bool takeMouse = true)
    {
        pressed.Clear();
        if (WindowEvents.Available) FeedEvents(input, takeMouse);
        else if (takeMouse) PollMouse(input);
        if (!WindowEvents.CarriesKeys) PollKeys(input);
        if (takeMouse) Fingers.Feed(input);
    }

    void FeedEvents(InputState input, bool takeMouse)
    {
        events.Clear();
        WindowEvents.Drain(events);
        foreach (var e in events)
        {
            if (!e.IsMouse)
            {
                if (e.Down) pressed.Add((KeyboardKey)e.Code);
                if (KeyNames.TryGetValue(e.Code, out var name)) input.QueueKey(name, e.Down);
            }
            else if (!takeMouse) continue;
            else if (e.Code == (int)MouseButton.Left) input.QueuePointer(e.At, e.Down);
            else if (e.Code == (int)MouseButton.Right && e.Down) Fingers.RightClick(e.At);
        }
        if (takeMouse) input.SetPointer(Raylib.GetMousePosition(), Raylib.IsMouseButtonDown(MouseButton.Left));
    }

    void PollMouse(InputState input)
    {
        var mouse = Raylib.GetMousePosition();
        input.SetPointer(mouse, Raylib.IsMouseButtonDown(MouseButton.Left));
        if (Raylib.IsMouseButtonPressed(MouseButton.Right)) Fingers.RightClick(mouse);
    }

    void PollKeys(InputState input)
    {
        // raylib queues key presses, so a key pressed and let go within the frame is still seen
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            pressed.Add((KeyboardKey)k);
            if (KeyNames.TryGetValue(k, out var name) && !Raylib.IsKeyDown((KeyboardKey)k)) input.TapKey(name);
        }
        // only changes are fed, so a key a play script holds down is not lifted by the idle keyboard
        for (int i = 0; i < Keys.Length; i++)
        {
            bool isDown = Raylib.IsKeyDown(Keys[i].key);
            if (isDown != keyWasDown[i]) input.SetKey(Keys[i].name, isDown);
            keyWasDown[i] = isDown;
        }
    }

    public static Vector2 Mouse => Raylib.GetMousePosition();
}
