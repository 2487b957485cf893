namespace Portcullis.Platform;

/// <summary>
/// The names a play script gives keys and gamepad buttons, turned into the input names the hosts feed
/// ("Enter" is "Return", "Up" is "UpArrow", gamepad A is "PadA").
/// </summary>
public static class PlayKeys
{
    static readonly Dictionary<string, string> KeyAliases = new(StringComparer.OrdinalIgnoreCase)
    {
        ["Enter"] = "Return",
        ["Up"] = "UpArrow",
        ["Down"] = "DownArrow",
        ["Left"] = "LeftArrow",
        ["Right"] = "RightArrow",
        ["PgUp"] = "PageUp",
        ["PgDn"] = "PageDown",
        ["Esc"] = "Escape",
    };

    public static readonly string[] PadButtons = ["A", "B", "X", "Y", "LB", "RB", "LT", "RT", "Start", "Back", "Up", "Down", "Left", "Right", "RStickLeft", "RStickRight", "R3", "L3"];

    public static string Key(string name) => KeyAliases.TryGetValue(name, out var k) ? k : name;

    /// <summary>The keys of a chord ("Shift+Tab" is LeftShift and Tab), held together; a plain key is one.</summary>
    public static string[] Chord(string name)
    {
        var parts = name.Split('+', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        if (parts.Length < 2) return [Key(name)];
        for (int i = 0; i < parts.Length; i++)
            parts[i] = parts[i].ToLowerInvariant() == "shift" ? "LeftShift" : Key(parts[i]);
        return parts;
    }

    /// <summary>The input name of a gamepad button, or null when there is no such button.</summary>
    public static string? Pad(string button)
    {
        foreach (var b in PadButtons)
            if (string.Equals(b, button, StringComparison.OrdinalIgnoreCase)) return "Pad" + b;
        return null;
    }
}
