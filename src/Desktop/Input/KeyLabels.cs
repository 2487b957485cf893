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

    /// <summary>Each letter label and the US-place name of its key, or null where the labels cannot be read (no window, or Windows, whose raylib keeps no symbol table to find GLFW by).</summary>
    public static Dictionary<string, string>? Read()
    {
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

    static bool IsPunctuation(KeyboardKey k) => k is KeyboardKey.Semicolon or KeyboardKey.Comma or KeyboardKey.Period or KeyboardKey.Slash
        or KeyboardKey.Apostrophe or KeyboardKey.LeftBracket or KeyboardKey.RightBracket or KeyboardKey.Minus
        or KeyboardKey.Equal or KeyboardKey.Backslash or KeyboardKey.Grave;
}
