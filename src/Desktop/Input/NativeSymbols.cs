using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Text;

namespace Portcullis.Desktop.Input;

/// <summary>
/// Finds functions that a loaded shared library has but does not export, from its own symbol table: the
/// ELF .symtab on Linux, the Mach-O LC_SYMTAB on macOS. raylib links GLFW inside itself and exports none
/// of it; the event callbacks are reached this way. (Windows DLLs keep no such table: see WindowEvents.)
/// </summary>
public static class NativeSymbols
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
    /// read, is neither a 64-bit little-endian ELF nor a thin 64-bit Mach-O, lacks a name, or does not place
    /// the exported one where the loader did (a library that is not the file on disk).
    /// </summary>
    public static Dictionary<string, IntPtr>? Find(IntPtr exported, string exportedName, IReadOnlyCollection<string> names)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return null;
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

    /// <summary>
    /// The offsets from the library's load address of the function symbols named in <paramref name="wanted"/>,
    /// read from an ELF64 or Mach-O 64 image; null for any other file or a table that does not fit in it.
    /// </summary>
    public static Dictionary<string, ulong>? Read(byte[] image, IReadOnlySet<string> wanted)
    {
        if (image.Length < 64) return null;
        if (image[0] == 0x7F && image[1] == (byte)'E' && image[2] == (byte)'L' && image[3] == (byte)'F') return ReadElf(image, wanted);
        if (BinaryPrimitives.ReadUInt32LittleEndian(image) == 0xFEEDFACF) return ReadMachO(image, wanted);
        return null;
    }

    static Dictionary<string, ulong>? ReadElf(byte[] elf, IReadOnlySet<string> wanted)
    {
        if (elf[4] != 2 || elf[5] != 1) return null; // 64-bit, little-endian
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
                var name = CString(elf, stroff + nameAt, stroff + strsize);
                if (wanted.Contains(name)) found[name] = BitConverter.ToUInt64(elf, (int)e + 8);
            }
        }
        return found;
    }

    // Mach-O keeps local symbols too (unless stripped), with a leading underscore; values are addresses
    // in the file's own layout, which the loader slides as a whole, so they are taken from __TEXT's start
    static Dictionary<string, ulong>? ReadMachO(byte[] macho, IReadOnlySet<string> wanted)
    {
        const uint LcSegment64 = 0x19, LcSymtab = 0x2;
        var span = macho.AsSpan();
        uint ncmds = BinaryPrimitives.ReadUInt32LittleEndian(span[16..]);
        long at = 32, end = 32 + (long)BinaryPrimitives.ReadUInt32LittleEndian(span[20..]);
        if (end > macho.Length) return null;
        ulong? text = null;
        (long symoff, long nsyms, long stroff, long strsize)? symtab = null;
        for (uint c = 0; c < ncmds && at + 8 <= end; c++)
        {
            uint cmd = BinaryPrimitives.ReadUInt32LittleEndian(span[(int)at..]), size = BinaryPrimitives.ReadUInt32LittleEndian(span[(int)(at + 4)..]);
            if (size < 8 || at + size > end) return null;
            if (cmd == LcSegment64 && size >= 72 && CString(macho, at + 8, at + 24) == "__TEXT")
                text = BinaryPrimitives.ReadUInt64LittleEndian(span[(int)(at + 24)..]);
            else if (cmd == LcSymtab && size >= 24)
                symtab = (BinaryPrimitives.ReadUInt32LittleEndian(span[(int)(at + 8)..]), BinaryPrimitives.ReadUInt32LittleEndian(span[(int)(at + 12)..]),
                          BinaryPrimitives.ReadUInt32LittleEndian(span[(int)(at + 16)..]), BinaryPrimitives.ReadUInt32LittleEndian(span[(int)(at + 20)..]));
            at += size;
        }
        if (text is not { } textAddr || symtab is not { } t || t.symoff + t.nsyms * 16 > macho.Length || t.stroff + t.strsize > macho.Length) return null;
        var found = new Dictionary<string, ulong>();
        for (long i = 0; i < t.nsyms; i++)
        {
            var entry = span.Slice((int)(t.symoff + i * 16), 16);
            uint nameAt = BinaryPrimitives.ReadUInt32LittleEndian(entry);
            byte type = entry[4];
            if ((type & 0xE0) != 0 || (type & 0x0E) != 0x0E || nameAt >= t.strsize) continue; // debug entries; only symbols in a section
            var name = CString(macho, t.stroff + nameAt, t.stroff + t.strsize);
            if (name.Length < 2 || name[0] != '_' || !wanted.Contains(name[1..])) continue;
            ulong value = BinaryPrimitives.ReadUInt64LittleEndian(entry[8..]);
            if (value >= textAddr) found[name[1..]] = value - textAddr;
        }
        return found;
    }

    static string CString(byte[] bytes, long start, long limit)
    {
        long end = start;
        while (end < limit && bytes[end] != 0) end++;
        return Encoding.ASCII.GetString(bytes, (int)start, (int)(end - start));
    }
}
