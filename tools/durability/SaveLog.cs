using System.Globalization;
using System.Numerics;
using System.Text;

namespace Portcullis.Durability;

/// <summary>
/// The lines a child prints about its store, one per line so a kill can only cut the last one:
/// <code>
/// saving KEY TYPE VALUE    before the store is asked to save
/// saved KEY TYPE VALUE     after the save returned (the store's Saved event)
/// erasing / erased         around an erase of the whole store
/// </code>
/// KEY and string values are percent-encoded; floats and rotations are written as their raw bits, so the
/// parent compares exactly what was saved.
/// </summary>
public static class SaveLog
{
    public static string Type(object value) => value switch
    {
        bool => "bool",
        float => "float",
        string => "string",
        IEnumerable<int> => "intlist",
        Quaternion => "rotation",
        _ => throw new ArgumentException($"no store type for {value.GetType().Name}"),
    };

    public static string Encode(object value) => value switch
    {
        bool b => b ? "true" : "false",
        float f => Bits(f),
        string s => s.Length == 0 ? "%" : Uri.EscapeDataString(s),
        IEnumerable<int> list => list.Any() ? string.Join(",", list.Select(i => i.ToString(CultureInfo.InvariantCulture))) : "-",
        Quaternion q => string.Join(",", Bits(q.X), Bits(q.Y), Bits(q.Z), Bits(q.W)),
        _ => throw new ArgumentException($"no store type for {value.GetType().Name}"),
    };

    public static string Line(string verb, string key, object value) =>
        $"{verb} {Uri.EscapeDataString(key)} {Type(value)} {Encode(value)}";

    static string Bits(float f) => BitConverter.SingleToInt32Bits(f).ToString("X8", CultureInfo.InvariantCulture);

    static float Float(string hex) => BitConverter.Int32BitsToSingle(int.Parse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture));

    /// <summary>The key and value of a saving/saved line.</summary>
    public static (string key, object value) Parse(string line)
    {
        var parts = line.Split(' ');
        if (parts.Length != 4) throw new FormatException($"not a save line: '{line}'");
        var key = Uri.UnescapeDataString(parts[1]);
        var v = parts[3];
        object value = parts[2] switch
        {
            "bool" => v == "true",
            "float" => Float(v),
            "string" => v == "%" ? "" : Uri.UnescapeDataString(v),
            "intlist" => v == "-" ? Array.Empty<int>() : v.Split(',').Select(x => int.Parse(x, CultureInfo.InvariantCulture)).ToArray(),
            "rotation" => Rotation(v),
            _ => throw new FormatException($"unknown type in '{line}'"),
        };
        return (key, value);
    }

    static Quaternion Rotation(string v)
    {
        var f = v.Split(',').Select(Float).ToArray();
        return new Quaternion(f[0], f[1], f[2], f[3]);
    }

    /// <summary>Equal as the store keeps them: floats bit for bit, lists in order.</summary>
    public static bool Same(object a, object b) => (a, b) switch
    {
        (bool x, bool y) => x == y,
        (float x, float y) => BitConverter.SingleToInt32Bits(x) == BitConverter.SingleToInt32Bits(y),
        (string x, string y) => string.Equals(x, y, StringComparison.Ordinal),
        (IEnumerable<int> x, IEnumerable<int> y) => x.SequenceEqual(y),
        (Quaternion x, Quaternion y) => Encode(x) == Encode(y),
        _ => false,
    };

    public static string Show(object v) => v switch
    {
        float f => f.ToString("R", CultureInfo.InvariantCulture),
        string s => "\"" + s + "\"",
        IEnumerable<int> l => "[" + string.Join(", ", l) + "]",
        _ => Convert.ToString(v, CultureInfo.InvariantCulture) ?? "",
    };

    [System.Runtime.InteropServices.UnmanagedFunctionPointer(System.Runtime.InteropServices.CallingConvention.Cdecl)]
    delegate void MarkFunction([System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string text);

    // under the power-cut shim (tools/powercut) every line also goes into its log, in order with the store's file operations
    static readonly MarkFunction? mark = FindMark();

    static MarkFunction? FindMark()
    {
        var shim = Environment.GetEnvironmentVariable("POWERCUT_SHIM");
        if (string.IsNullOrEmpty(shim) || !System.Runtime.InteropServices.NativeLibrary.TryLoad(shim, out var lib)
            || !System.Runtime.InteropServices.NativeLibrary.TryGetExport(lib, "powercut_mark", out var fn)) return null;
        return System.Runtime.InteropServices.Marshal.GetDelegateForFunctionPointer<MarkFunction>(fn);
    }

    /// <summary>Writes one whole line with a single write, so a kill leaves either all of it or an unended tail.</summary>
    public static void Write(Stream stdout, string line)
    {
        mark?.Invoke(line);
        var bytes = Encoding.UTF8.GetBytes(line + "\n");
        stdout.Write(bytes, 0, bytes.Length);
        stdout.Flush();
    }
}
