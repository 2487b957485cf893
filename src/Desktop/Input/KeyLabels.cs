using System.Runtime.InteropServices;
using Raylib_cs;

namespace Portcullis.Desktop.Input;

/// <summary>
/// Reads where the player's keyboard layout puts each letter, from the labels GLFW reports for the keys
/// (raylib's key codes are GLFW's), so letter shortcuts follow what is printed on the keys.
/// </summary>
public static unsafe class KeyLabels
{
    const string GetKeyName = "glfwGetKeyName";

    /// <summary>Each letter label and the US-place name of its key, or null where the labels cannot be read (no window, no layout).</summary>
    public static Dictionary<string, string>? Read()
    {
        if (OperatingSystem.IsWindows()) return ReadWindows();
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var lib)
            || !NativeLibrary.TryGetExport(lib, "InitWindow", out var exported)) return null;
        var found = NativeSymbols.Find(exported, "InitWindow", [GetKeyName]);
        if (found is null || !found.TryGetValue(GetKeyName, out var address)) return null;
        var keyName = (delegate* unmanaged[Cdecl]<int, int, IntPtr>)address;
        var places = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (key, name) in DesktopInput.Keys)
        {
            if (name.Length != 1 && !IsPunctuation(key)) continue;
            var label = Marshal.PtrToStringUTF8(keyName((int)key, 0));
            if (label is not { Length: 1 } || !char.IsLetter(label[0])) continue;
            places.TryAdd(label.ToUpperInvariant(), name);
        }
        return places.Count > 0 ? places : null;
    }

    // Windows' raylib keeps no symbol table to find GLFW by, and GLFW there names keys by the same scan
    // codes: the layout is asked directly which virtual key (a letter's is its upper-case code) lies at
    // each scan code of a US key
    static Dictionary<string, string>? ReadWindows()
    {
        if (!NativeLibrary.TryLoad("user32.dll", out var user32) || !NativeLibrary.TryGetExport(user32, "MapVirtualKeyW", out var map)) return null;
        var mapVirtualKey = (delegate* unmanaged[Stdcall]<uint, uint, uint>)map;
        const uint ScanCodeToVirtualKey = 1; // MAPVK_VSC_TO_VK
        var places = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (scanCode, place) in UsScanCodes)
        {
            uint vk = mapVirtualKey(scanCode, ScanCodeToVirtualKey);
            if (vk is >= 'A' and <= 'Z') places.TryAdd(((char)vk).ToString(), place);
        }
        return places.Count > 0 ? places : null;
    }

    /// <summary>The scan codes of the keys that hold a letter or a sign, with the names of their US places.</summary>
    public static readonly (uint scanCode, string place)[] UsScanCodes =
    [
        (0x10, "Q"), (0x11, "W"), (0x12, "E"), (0x13, "R"), (0x14, "T"), (0x15, "Y"), (0x16, "U"), (0x17, "I"), (0x18, "O"), (0x19, "P"),
        (0x1E, "A"), (0x1F, "S"), (0x20, "D"), (0x21, "F"), (0x22, "G"), (0x23, "H"), (0x24, "J"), (0x25, "K"), (0x26, "L"),
        (0x2C, "Z"), (0x2D, "X"), (0x2E, "C"), (0x2F, "V"), (0x30, "B"), (0x31, "N"), (0x32, "M"),
        (0x0C, "Minus"), (0x0D, "Equal"), (0x1A, "LeftBracket"), (0x1B, "RightBracket"), (0x27, "Semicolon"), (0x28, "Apostrophe"),
        (0x29, "Grave"), (0x2B, "Backslash"), (0x33, "Comma"), (0x34, "Period"), (0x35, "Slash"),
    ];

    static bool IsPunctuation(KeyboardKey k) => k is KeyboardKey.Semicolon or KeyboardKey.Comma or KeyboardKey.Period or KeyboardKey.Slash
        or KeyboardKey.Apostrophe or KeyboardKey.LeftBracket or KeyboardKey.RightBracket or KeyboardKey.Minus
        or KeyboardKey.Equal or KeyboardKey.Backslash or KeyboardKey.Grave;
}
