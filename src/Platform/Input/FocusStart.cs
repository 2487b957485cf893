namespace Portcullis.Platform;

/// <summary>
/// Scene data: the keyboard and gamepad focus starts on this object (a menu's first button), and comes
/// back to it while the player has not moved the focus yet, so a button that slides in still gets it.
/// </summary>
public sealed class FocusStart : Component;
