/*
 * Turns the binary log of a play into a list of Op records in the order they were logged, which
 * the cut points later index into. Read walks one index through the whole file and Text moves that
 * same index past each string, so the fields have to be read in exactly the order they were
 * written.
 */
using System.Buffers.Binary;
using System.Text;

namespace Portcullis.PowerCut;

/// <summary>One thing the process did to the folder, as the shim logged it, or one of its own lines (a mark).</summary>
public sealed record Op(char Kind, string Name, string? Other, long Offset, byte[] Data)
{
    /// <summary>
    /// For a write Offset is where Data starts; for a truncation it is the new length.
    /// </summary>
    public const char Create = 'C', Open = 'O', Write = 'W', Truncate = 'T', Sync = 'S', DirSync = 'D',
        Rename = 'R', Link = 'L', Unlink = 'U', Mark = 'M';

    public override string ToString() => Kind switch
    {
        Write => $"write {Name} at {Offset}, {Data.Length} B",
        Truncate => $"truncate {Name} to {Offset}",
        Sync => $"fsync {Name}",
        DirSync => "fsync of the folder",
        Rename => $"rename {Name} to {Other}",
        Link => $"link {Name} as {Other}",
        Unlink => $"unlink {Name}",
        Create => $"create {Name}",
        Open => $"open {Name}",
        _ => $"mark \"{Name}\"",
    };
}

public static class CutLog
{
    /// <summary>The shim's records: kind, name, second name, offset, data (lengths little-endian u32, offset i64).</summary>
    public static List<Op> Read(string path)
    {
        var b = File.ReadAllBytes(path);
        var ops = new List<Op>();
        int i = 0;
        while (i < b.Length)
        {
            // 21 bytes is the smallest record: kind 1, two name lengths 4 + 4, offset 8, data
            // length 4, with both names and the data empty.
            if (b.Length - i < 21) throw new InvalidDataException($"{path}: a record cut short at byte {i}");
            char kind = (char)b[i++];
            string name = Text(b, ref i), other = Text(b, ref i);
            long offset = BinaryPrimitives.ReadInt64LittleEndian(b.AsSpan(i));
            i += 8;
            int len = (int)BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(i));
            i += 4;
            var data = b.AsSpan(i, len).ToArray();
            i += len;
            // An empty second name becomes null, which Disk.Apply tests before it uses the target
            // of a rename or link.
            ops.Add(new Op(kind, name, other.Length == 0 ? null : other, offset, data));
        }
        return ops;
    }

    static string Text(byte[] b, ref int i)
    {
        int n = (int)BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(i));
        i += 4;
        var s = Encoding.UTF8.GetString(b, i, n);
        i += n;
        return s;
    }
}
