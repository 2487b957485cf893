/*
 * Replaces the icon and version resources of a 64-bit Windows exe by rebuilding its resource
 * section. Stamp drives it: Pe.Read checks the headers and locates the section, Parse flattens its
 * directory tree into entries, IconEntries and VersionInfo supply the new ones, Build lays out a
 * fresh tree, and WithResources joins it to the untouched front of the file and corrects the
 * headers. The section keeps its address and may change size, which works only because it is last
 * both in the section table and in the file. Offsets come in three kinds that must not be mixed:
 * from the start of the file, from the start of the section, and RVAs, which count from the loaded
 * image's base.
 */
using System.Buffers.Binary;
using System.Text;

namespace Portcullis.Package;

/// <summary>
/// Gives a Windows exe the game's icon and version. The SDK does this only when it builds on Windows;
/// the player's builds are made on Linux, so the resource section (the exe's last one, as in .NET's
/// program host) is read, its icon and version entries replaced, and written back in place.
/// </summary>
public static class PeResources
{
    public const int Icon = 3, GroupIcon = 14, Version = 16;

    /// <summary>One resource: its type, its id, its language, its bytes (named entries are not used by the host).</summary>
    public sealed record Entry(int Type, int Id, int Language, byte[] Data);

    public static void Stamp(string exe, byte[] ico, string version)
    {
        var file = File.ReadAllBytes(exe);
        var pe = Pe.Read(file);
        var entries = pe.Resources is { } r ? Parse(file, r.fileOffset, r.rva) : new List<Entry>();
        // Old entries of these types go whatever their id or language, so none can remain beside
        // the new ones; other types, such as a manifest, are carried over.
        entries.RemoveAll(e => e.Type is Icon or GroupIcon or Version);
        entries.AddRange(IconEntries(ico));
        entries.Add(new Entry(Version, 1, 0x0409, VersionInfo(version, Path.GetFileName(exe))));
        // The exe is overwritten only here, after all parsing and building, so a file rejected by
        // a check is left as it was.
        File.WriteAllBytes(exe, pe.WithResources(file, Build(entries, pe.ResourceRva)));
    }

    /// <summary>The icon's images (RT_ICON, ids from 1) and the group that lists them (RT_GROUP_ICON 1).</summary>
    public static IEnumerable<Entry> IconEntries(byte[] ico)
    {
        // As an iterator, this runs its checks when the result is enumerated, not when the method
        // is called; Stamp's AddRange does that at once.
        int count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
        if (BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2)) != 1 || count == 0 || 6 + 16 * count > ico.Length) throw new InvalidDataException("not an .ico file");
        // A file entry takes 16 bytes and a group entry 14, because a 2-byte id replaces the
        // 4-byte offset: seven images make a group of 6 + 14 * 7 = 104 bytes.
        var group = new byte[6 + 14 * count];
        ico.AsSpan(0, 6).CopyTo(group);
        for (int i = 0; i < count; i++)
        {
            var dir = ico.AsSpan(6 + 16 * i, 16);
            int size = BinaryPrimitives.ReadInt32LittleEndian(dir[8..]), offset = BinaryPrimitives.ReadInt32LittleEndian(dir[12..]);
            if (offset < 0 || size <= 0 || offset + size > ico.Length) throw new InvalidDataException("a damaged .ico file");
            // the group's entry is the file's, with the image's resource id where the file has its offset
            dir[..12].CopyTo(group.AsSpan(6 + 14 * i));
            BinaryPrimitives.WriteUInt16LittleEndian(group.AsSpan(6 + 14 * i + 12), (ushort)(i + 1));
            yield return new Entry(Icon, i + 1, 0x0409, ico.AsSpan(offset, size).ToArray());
        }
        // The group comes last because the loop fills it in along the way; the order does not
        // matter to Build, which sorts.
        yield return new Entry(GroupIcon, 1, 0x0409, group);
    }

    // --- version: VS_VERSIONINFO, a tree of blocks (length, value length, text or binary, key, value, children) --

    public static byte[] VersionInfo(string version, string fileName)
    {
        // Missing parts become 0 and parts past the fourth are ignored, so "1.2" gives 1, 2, 0, 0.
        // Each part used must be a plain number up to 65535: "1.2-beta" throws.
        var parts = version.Split('.').Select(p => ushort.Parse(p, System.Globalization.CultureInfo.InvariantCulture)).Concat([(ushort)0, (ushort)0, (ushort)0]).Take(4).ToArray();
        var fixedInfo = new byte[52];
        var f = fixedInfo.AsSpan();
        BinaryPrimitives.WriteUInt32LittleEndian(f, 0xFEEF04BD);
        BinaryPrimitives.WriteUInt32LittleEndian(f[4..], 0x00010000);
        uint ms = (uint)(parts[0] << 16 | parts[1]), ls = (uint)(parts[2] << 16 | parts[3]);
        BinaryPrimitives.WriteUInt32LittleEndian(f[8..], ms);   // file version
        BinaryPrimitives.WriteUInt32LittleEndian(f[12..], ls);
        BinaryPrimitives.WriteUInt32LittleEndian(f[16..], ms);  // product version
        BinaryPrimitives.WriteUInt32LittleEndian(f[20..], ls);
        BinaryPrimitives.WriteUInt32LittleEndian(f[24..], 0x3F); // flags mask; no flags set
        BinaryPrimitives.WriteUInt32LittleEndian(f[32..], 0x00040004); // for Windows NT
        BinaryPrimitives.WriteUInt32LittleEndian(f[36..], 1); // an application
        string text = string.Join('.', parts);
        var strings = new (string key, string value)[]
        {
            ("CompanyName", "Portcullis"), ("FileDescription", "Portcullis"), ("FileVersion", text),
            ("InternalName", Path.GetFileNameWithoutExtension(fileName)), ("OriginalFilename", fileName),
            ("ProductName", "Portcullis"), ("ProductVersion", version),
        };
        // The key is the language and code page in hex, 0409 and 04B0 (1200), and must agree with
        // the Translation value below, which readers use to find this table.
        var table = Block("040904B0", null, false, strings.Select(s => Block(s.key, Utf16z(s.value), true)).ToArray()); // US English, UTF-16
        var translation = new byte[4];
        BinaryPrimitives.WriteUInt16LittleEndian(translation, 0x0409);
        BinaryPrimitives.WriteUInt16LittleEndian(translation.AsSpan(2), 1200);
        return Block("VS_VERSION_INFO", fixedInfo, false,
            Block("StringFileInfo", null, true, table),
            Block("VarFileInfo", null, true, Block("Translation", translation, false)));
    }

    static byte[] Utf16z(string s) => Encoding.Unicode.GetBytes(s + "\0");

    static byte[] Block(string key, byte[]? value, bool text, params byte[][] children)
    {
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        w.Write((ushort)0); // the length, filled in below
        // Text counts its value in UTF-16 units including the closing zero, binary in bytes: "1.0"
        // is 8 bytes and is written as 4.
        w.Write((ushort)(value is null ? 0 : text ? value.Length / 2 : value.Length));
        w.Write((ushort)(text ? 1 : 0));
        w.Write(Utf16z(key));
        Pad(w);
        if (value is not null) w.Write(value);
        foreach (var child in children)
        {
            Pad(w);
            w.Write(child);
        }
        var bytes = ms.ToArray();
        // The length covers the header, key, value and children, but not the padding a parent adds
        // after the block. The Translation block is 6 + 24 bytes, padded to 32, plus a 4-byte
        // value: 36. The field has 16 bits, so the whole tree must stay below 64 KB.
        BinaryPrimitives.WriteUInt16LittleEndian(bytes, (ushort)bytes.Length);
        return bytes;
    }

    /// <summary>
    /// Aligns to 4 bytes from the block's own start. That also holds in the finished tree, since a
    /// parent pads before each child and so places it at a multiple of 4.
    /// </summary>
    static void Pad(BinaryWriter w)
    {
        while (w.BaseStream.Length % 4 != 0) w.Write((byte)0);
    }

    // --- the resource section: three levels of directories (type, id, language), then data entries --------

    /// <summary>Every resource with a numeric type, id and language in the section at <paramref name="at"/> (file) / <paramref name="rva"/>.</summary>
    public static List<Entry> Parse(byte[] file, int at, int rva)
    {
        var list = new List<Entry>();
        IEnumerable<(int id, int offset, bool dir)> Dir(int offset)
        {
            var d = file.AsSpan(at + offset);
            // Named and numbered entries are counted separately but stored in one run, so both
            // counts are needed to see them all.
            int count = BinaryPrimitives.ReadUInt16LittleEndian(d[12..]) + BinaryPrimitives.ReadUInt16LittleEndian(d[14..]);
            var result = new List<(int, int, bool)>();
            for (int i = 0; i < count; i++)
            {
                uint name = BinaryPrimitives.ReadUInt32LittleEndian(d[(16 + 8 * i)..]), to = BinaryPrimitives.ReadUInt32LittleEndian(d[(20 + 8 * i)..]);
                // A set high bit means the name is an offset to a string. Throwing here stops
                // Stamp before it writes, rather than losing a resource that Entry cannot
                // represent.
                if ((name & 0x80000000) != 0) throw new InvalidDataException("a named resource: not what a .NET program host carries");
                result.Add(((int)name, (int)(to & 0x7FFFFFFF), (to & 0x80000000) != 0));
            }
            return result;
        }
        foreach (var (type, typeAt, _) in Dir(0))
            foreach (var (id, idAt, _) in Dir(typeAt))
                foreach (var (lang, dataAt, _) in Dir(idAt))
                {
                    var e = file.AsSpan(at + dataAt);
                    int dataRva = BinaryPrimitives.ReadInt32LittleEndian(e), size = BinaryPrimitives.ReadInt32LittleEndian(e[4..]);
                    // Directory offsets count from the section, but a data entry holds an RVA:
                    // with the section at 0x3000 in the file and RVA 0x5000, data at RVA 0x5100 is
                    // read from 0x3100.
                    list.Add(new Entry(type, id, lang, file.AsSpan(at + dataRva - rva, size).ToArray()));
                }
        return list;
    }

    /// <summary>The section's bytes for <paramref name="entries"/>, placed at <paramref name="rva"/>.</summary>
    public static byte[] Build(IReadOnlyList<Entry> entries, int rva)
    {
        // Ids must ascend at each level of the tree, because Windows looks resources up by binary
        // search.
        var types = entries.GroupBy(e => e.Type).OrderBy(g => g.Key).Select(g => (g.Key, ids: g.GroupBy(e => e.Id).OrderBy(i => i.Key).Select(i => (i.Key, langs: i.OrderBy(e => e.Language).ToList())).ToList())).ToList();
        static int DirSize(int n) => 16 + 8 * n;
        // This sum must match what the loops below take from next, or directories would run into
        // the data entries. A single resource needs three directories of 24 bytes, so its data
        // entry is at 72 and its data at 88.
        int tables = DirSize(types.Count) + types.Sum(t => DirSize(t.ids.Count) + t.ids.Sum(i => DirSize(i.langs.Count)));
        int dataEntries = tables, data = tables + 16 * entries.Count;
        // Each resource is rounded up to 8 bytes, so 10 bytes take 16. The tables and data entries
        // are multiples of 8 too, which keeps every resource aligned within the section.
        var bytes = new byte[data + entries.Sum(e => (e.Data.Length + 7) / 8 * 8)];
        var s = bytes.AsSpan();
        int next = DirSize(types.Count), nextEntry = dataEntries, nextData = data;
        // Only the count of numbered entries is written; the named count before it stays 0.
        void Header(int at, int count) => BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(at + 14), (ushort)count);
        void Link(int at, int i, int id, uint to)
        {
            BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(at + 16 + 8 * i), id);
            BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(at + 20 + 8 * i), to);
        }
        Header(0, types.Count);
        for (int t = 0; t < types.Count; t++)
        {
            int typeDir = next;
            next += DirSize(types[t].ids.Count);
            Link(0, t, types[t].Key, 0x80000000 | (uint)typeDir);
            Header(typeDir, types[t].ids.Count);
            for (int i = 0; i < types[t].ids.Count; i++)
            {
                var (id, langs) = types[t].ids[i];
                int idDir = next;
                next += DirSize(langs.Count);
                Link(typeDir, i, id, 0x80000000 | (uint)idDir);
                Header(idDir, langs.Count);
                for (int l = 0; l < langs.Count; l++)
                {
                    // Without the high bit the link leads to a data entry, not to a further
                    // directory.
                    Link(idDir, l, langs[l].Language, (uint)nextEntry);
                    BinaryPrimitives.WriteInt32LittleEndian(s[nextEntry..], rva + nextData);
                    // The true length is recorded, not the padded one, so readers do not take the
                    // filler for content.
                    BinaryPrimitives.WriteInt32LittleEndian(s[(nextEntry + 4)..], langs[l].Data.Length);
                    langs[l].Data.CopyTo(bytes, nextData);
                    nextEntry += 16;
                    nextData += (langs[l].Data.Length + 7) / 8 * 8;
                }
            }
        }
        return bytes;
    }

    /// <summary>The few header fields a new resource section touches.</summary>
    sealed class Pe
    {
        /// <summary>
        /// Found by Read in the old file and still valid in the new one, because WithResources
        /// copies everything before the section unchanged.
        /// </summary>
        int peAt, sectionAt, fileAlignment, sectionAlignment;
        public int ResourceRva;
        public (int fileOffset, int rva)? Resources;

        public static Pe Read(byte[] file)
        {
            if (file.Length < 0x40 || file[0] != 'M' || file[1] != 'Z') throw new InvalidDataException("not a Windows program");
            var p = new Pe { peAt = BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(0x3C)) };
            var s = file.AsSpan();
            if (BinaryPrimitives.ReadUInt32LittleEndian(s[p.peAt..]) != 0x4550) throw new InvalidDataException("not a PE file");
            // The field offsets used from here on, such as 112 for the data directories, hold only
            // for the 64-bit header layout.
            if (BinaryPrimitives.ReadUInt16LittleEndian(s[(p.peAt + 24)..]) != 0x20B) throw new InvalidDataException("not a 64-bit program");
            int sections = BinaryPrimitives.ReadUInt16LittleEndian(s[(p.peAt + 6)..]);
            int optional = BinaryPrimitives.ReadUInt16LittleEndian(s[(p.peAt + 20)..]);
            p.sectionAlignment = BinaryPrimitives.ReadInt32LittleEndian(s[(p.peAt + 24 + 32)..]);
            p.fileAlignment = BinaryPrimitives.ReadInt32LittleEndian(s[(p.peAt + 24 + 36)..]);
            // Section headers are 40 bytes each and follow the optional header; this is the last
            // one's position.
            p.sectionAt = p.peAt + 24 + optional + 40 * (sections - 1);
            if (Encoding.ASCII.GetString(file, p.sectionAt, 8).TrimEnd('\0') != ".rsrc")
                throw new InvalidDataException("the resource section is not the last one");
            p.ResourceRva = BinaryPrimitives.ReadInt32LittleEndian(s[(p.sectionAt + 12)..]);
            int raw = BinaryPrimitives.ReadInt32LittleEndian(s[(p.sectionAt + 20)..]), rawSize = BinaryPrimitives.ReadInt32LittleEndian(s[(p.sectionAt + 16)..]);
            // WithResources keeps only what precedes the section, so bytes after it would be lost.
            if (raw + rawSize != file.Length) throw new InvalidDataException("data after the resource section (a signature or a bundle)");
            p.Resources = (raw, p.ResourceRva);
            return p;
        }

        /// <summary>
        /// Rounds up to a multiple of a: 1000 with 512 gives 1024, and 1024 stays 1024.
        /// </summary>
        static int Align(int n, int a) => (n + a - 1) / a * a;

        public byte[] WithResources(byte[] file, byte[] section)
        {
            int raw = BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(sectionAt + 20));
            int rawSize = Align(section.Length, fileAlignment);
            var result = new byte[raw + rawSize];
            file.AsSpan(0, raw).CopyTo(result);
            section.CopyTo(result, raw);
            var s = result.AsSpan();
            // The old size has to be read before the next lines overwrite it, as the initialised
            // data total changes by the difference.
            int oldRaw = BinaryPrimitives.ReadInt32LittleEndian(s[(sectionAt + 16)..]);
            BinaryPrimitives.WriteInt32LittleEndian(s[(sectionAt + 8)..], section.Length); // virtual size
            BinaryPrimitives.WriteInt32LittleEndian(s[(sectionAt + 16)..], rawSize);
            int opt = peAt + 24;
            BinaryPrimitives.WriteInt32LittleEndian(s[(opt + 8)..], BinaryPrimitives.ReadInt32LittleEndian(s[(opt + 8)..]) + rawSize - oldRaw); // initialised data
            // The image ends where its last section does, rounded up: RVA 0x5000 with 0x1234 bytes
            // and an alignment of 0x1000 gives 0x7000.
            BinaryPrimitives.WriteInt32LittleEndian(s[(opt + 56)..], Align(ResourceRva + section.Length, sectionAlignment)); // image size
            BinaryPrimitives.WriteInt32LittleEndian(s[(opt + 64)..], 0); // checksum: not checked for programs
            // Data directories are 8 bytes each, an RVA and a size, and resources are the one at
            // index 2.
            BinaryPrimitives.WriteInt32LittleEndian(s[(opt + 112 + 2 * 8)..], ResourceRva); // the resource directory
            BinaryPrimitives.WriteInt32LittleEndian(s[(opt + 112 + 2 * 8 + 4)..], section.Length);
            return result;
        }
    }
}
