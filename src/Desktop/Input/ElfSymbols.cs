using System.Runtime.InteropServices;
using System.Text;

namespace Portcullis.Desktop.Input;

/// <summary>
/// Finds functions that a loaded Linux shared library has but does not export, from its symbol table
/// (.symtab). raylib links GLFW inside itself and exports none of it; the event callbacks are reached this way.
/// </summary>
public static class ElfSymbols
{
    [StructLayout(LayoutKind.Sequential)]
    struct DlInfo
    {
        public IntPtr fname, fbase, sname, saddr;
    }

    [DllImport("libc", EntryPoint = "dladdr")]
    static extern int DlAddr(IntPtr address, out DlInfo info);

    /// <summary>
    /// The addresses of <paramref name="names"/> in the library that holds the exported function at
    /// <paramref name="exported"/> (named <paramref name="exportedName"/>), or null when the file cannot be
    /// read, is not a 64-bit little-endian ELF, lacks a name, or does not place the exported one where the
    /// loader did (a library that is not the file on disk).
    /// </summary>
    public static Dictionary<string, IntPtr>? Find(IntPtr exported, string exportedName, IReadOnlyCollection<string> names)
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            if (DlAddr(exported, out var info) == 0 || info.fname == IntPtr.Zero) return null;
            var file = Marshal.PtrToStringUTF8(info.fname);
            if (string.IsNullOrEmpty(file)) return null;
            var wanted = new HashSet<string>(names) { exportedName };
            var values = Read(File.ReadAllBytes(file), wanted);
            if (values is null || !values.TryGetValue(exportedName, out var own) || info.fbase + (nint)own != exported) return null;
            var found = new Dictionary<string, IntPtr>();
            foreach (var n in names)
            {
                if (!values.TryGetValue(n, out var v) || v == 0) return null;
                found[n] = info.fbase + (nint)v;
            }
            return found;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException or ArgumentException)
        {
            return null;
        }
    }

    /// <summary>The values of the function symbols named in <paramref name="wanted"/> found in an ELF64 image's .symtab.</summary>
    public static Dictionary<string, ulong>? Read(byte[] elf, IReadOnlySet<string> wanted)
    {
        var span = elf.AsSpan();
        if (span.Length < 64 || span[0] != 0x7F || span[1] != (byte)'E' || span[2] != (byte)'L' || span[3] != (byte)'F') return null;
        if (span[4] != 2 || span[5] != 1) return null; // 64-bit, little-endian
        ulong shoff = BitConverter.ToUInt64(elf, 0x28);
        int shentsize = BitConverter.ToUInt16(elf, 0x3A), shnum = BitConverter.ToUInt16(elf, 0x3C);
        if (shentsize < 64 || shoff == 0 || (long)shoff + (long)shnum * shentsize > elf.Length) return null;
        var found = new Dictionary<string, ulong>();
        for (int i = 0; i < shnum; i++)
        {
            int sh = (int)shoff + i * shentsize;
            uint type = BitConverter.ToUInt32(elf, sh + 4);
            if (type != 2) continue; // SHT_SYMTAB
            long off = (long)BitConverter.ToUInt64(elf, sh + 0x18), size = (long)BitConverter.ToUInt64(elf, sh + 0x20);
            int link = (int)BitConverter.ToUInt32(elf, sh + 0x28);
            long entsize = (long)BitConverter.ToUInt64(elf, sh + 0x38);
            if (link >= shnum || entsize < 24 || off + size > elf.Length) return null;
            int str = (int)shoff + link * shentsize;
            long stroff = (long)BitConverter.ToUInt64(elf, str + 0x18), strsize = (long)BitConverter.ToUInt64(elf, str + 0x20);
            if (stroff + strsize > elf.Length) return null;
            for (long e = off; e + entsize <= off + size; e += entsize)
            {
                uint nameAt = BitConverter.ToUInt32(elf, (int)e);
                if ((elf[e + 4] & 0xF) != 2 || nameAt >= strsize) continue; // STT_FUNC
                int start = (int)(stroff + nameAt), end = start;
                while (end < stroff + strsize && elf[end] != 0) end++;
                var name = Encoding.ASCII.GetString(elf, start, end - start);
                if (wanted.Contains(name)) found[name] = BitConverter.ToUInt64(elf, (int)e + 8);
            }
        }
        return found;
    }
}
