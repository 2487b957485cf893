using System.Numerics;
using Portcullis.Platform;
using Raylib_cs;

namespace Portcullis.Desktop.Input;

/// <summary>
/// Feeds the window's mouse and keyboard into the game's input: the mouse is the pointer (and touch 0),
/// right clicks pin extra fingers, keys reach the engine by name ("Space", "R", "Escape", "LeftArrow").
/// </summary>
public sealed class DesktopInput
{
    static readonly (KeyboardKey key, string name)[] Keys = BuildKeys();

    readonly bool[] keyWasDown = new bool[Keys.Length];

    public PinnedFingers Fingers { get; } = new();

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
        ]);
        for (var k = KeyboardKey.F1; k <= KeyboardKey.F12; k++) list.Add((k, "F" + (k - KeyboardKey.F1 + 1)));
        return list.ToArray();
    }

    /// <summary>Reads the devices; <paramref name="takeMouse"/> false leaves the pointer alone (a play script drives it).</summary>
    public void Poll(InputState input, bool takeMouse = true)
    {
        if (takeMouse)
        {
            var mouse = Raylib.GetMousePosition();
            input.SetPointer(mouse, Raylib.IsMouseButtonDown(MouseButton.Left));
            if (Raylib.IsMouseButtonPressed(MouseButton.Right)) Fingers.RightClick(mouse);
            Fingers.Feed(input);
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
