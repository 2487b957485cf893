namespace Portcullis.Platform;

/// <summary>
/// Scene data: a key or gamepad button that taps this UI control wherever the focus is (I for the bar,
/// N the notebook, M the map, Backspace a back button). The focus makes the tap, so the control reacts
/// exactly as to the mouse.
/// </summary>
public sealed class KeyShortcut : Component
{
    /// <summary>Input names: keyboard keys ("I", "Backspace") and gamepad buttons ("PadX").</summary>
    public List<string> keys = new();
}
