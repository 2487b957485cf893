using System.Numerics;
using Portcullis.Platform;
using Raylib_cs;

namespace Portcullis.Desktop.Input;

using Game = Portcullis.Platform.Game;

/// <summary>
/// Feeds the first gamepad into the game: its buttons as input names ("PadA", "PadUp", "PadLT"...), which
/// the focus answers, and its left stick as the focus stick, its right stick flicked left or right as "PadRStickLeft"/"PadRStickRight". With no gamepad every name stays up.
/// </summary>
public sealed class DesktopGamepad
{
    const int Pad = 0;

    /// <summary>A trigger pulled past this counts as pressed (some pads report triggers only as an axis).</summary>
    const float TriggerPull = 0.5f;

    static readonly (GamepadButton button, string name)[] Buttons =
    [
        (GamepadButton.RightFaceDown, "PadA"), (GamepadButton.RightFaceRight, "PadB"),
        (GamepadButton.RightFaceLeft, "PadX"), (GamepadButton.RightFaceUp, "PadY"),
        (GamepadButton.LeftTrigger1, "PadLB"), (GamepadButton.RightTrigger1, "PadRB"),
        (GamepadButton.MiddleRight, "PadStart"), (GamepadButton.MiddleLeft, "PadBack"),
        (GamepadButton.LeftFaceUp, "PadUp"), (GamepadButton.LeftFaceDown, "PadDown"),
        (GamepadButton.LeftFaceLeft, "PadLeft"), (GamepadButton.LeftFaceRight, "PadRight"),
        (GamepadButton.RightThumb, "PadR3"),
    ];

    bool seen;

    public void Poll(Game game)
    {
        if (!Raylib.IsGamepadAvailable(Pad))
        {
            // unplugged mid-game: nothing stays held
            if (seen) Release(game);
            seen = false;
            return;
        }
        seen = true;
        var input = game.Input;
        foreach (var (button, name) in Buttons) input.SetKey(name, Raylib.IsGamepadButtonDown(Pad, button));
        input.SetKey("PadLT", Raylib.IsGamepadButtonDown(Pad, GamepadButton.LeftTrigger2) || Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftTrigger) > TriggerPull);
        input.SetKey("PadRT", Raylib.IsGamepadButtonDown(Pad, GamepadButton.RightTrigger2) || Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.RightTrigger) > TriggerPull);
        // a flick of the right stick walks the targets in reading order, as Tab does
        float rx = Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.RightX);
        input.SetKey("PadRStickRight", rx > Focus.StickDeadZone);
        input.SetKey("PadRStickLeft", rx < -Focus.StickDeadZone);
        // raylib's stick y grows downwards; the focus takes y up
        game.Focus.Stick = new Vector2(Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftY));
    }

    static void Release(Game game)
    {
        foreach (var (_, name) in Buttons) game.Input.SetKey(name, false);
        game.Input.SetKey("PadLT", false);
        game.Input.SetKey("PadRT", false);
        game.Input.SetKey("PadRStickRight", false);
        game.Input.SetKey("PadRStickLeft", false);
        game.Focus.Stick = Vector2.Zero;
    }
}
