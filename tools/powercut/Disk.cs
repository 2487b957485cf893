namespace Portcullis.PowerCut;

/// <summary>
/// The folder as the disk holds it, replayed from the log: each file's bytes as written (what the
/// running process saw) and as last fsynced (what a power cut surely keeps), and the folder's entries
/// as they are and as last fsynced. What was not synced may be lost, kept, or kept in part: an image
/// at a cut keeps what was synced and, when asked, a random part of the rest, in the order it was done
/// for the folder's entries and write by write (a write possibly torn at a 512-byte sector) for data.
/// </summary>
public sealed class Disk
{
    sealed class Inode
    {
        public byte[] Durable = [];
        public byte[] Current = [];
        public List<Op> Pending = new(); // writes and truncations since the last fsync
    }

    // names point at files, so a rename keeps the data and an unlinked name's data is gone with it
    Dictionary<string, Inode> names = new(StringComparer.Ordinal);
    Dictionary<string, Inode> durableNames = new(StringComparer.Ordinal);
    readonly List<(Op op, Inode? inode)> pendingNames = new();

    public void Apply(Op op)
    {
        switch (op.Kind)
        {
            case Op.Create:
                if (!names.ContainsKey(op.Name)) Name(op, names[op.Name] = new Inode());
                break;
            case Op.Write:
            case Op.Truncate:
                {
                    var f = Of(op.Name);
                    f.Current = Put(f.Current, op);
                    f.Pending.Add(op);
                    break;
                }
            case Op.Sync:
                {
                    var f = Of(op.Name);
                    f.Durable = f.Current;
                    f.Pending.Clear();
                    break;
                }
            case Op.DirSync:
                durableNames = new Dictionary<string, Inode>(names, StringComparer.Ordinal);
                pendingNames.Clear();
                break;
            case Op.Rename:
                if (names.Remove(op.Name, out var moved) && op.Other is not null) { names[op.Other] = moved; Name(op, moved); }
                else if (op.Other is not null) names.Remove(op.Other); // came from outside the folder: unknown content
                break;
            case Op.Link:
                if (names.TryGetValue(op.Name, out var linked) && op.Other is not null) Name(op, names[op.Other] = linked);
                break;
            case Op.Unlink:
                if (names.Remove(op.Name)) Name(op, null);
                break;
        }
    }

    void Name(Op op, Inode? inode) => pendingNames.Add((op, inode));

    // a file opened before the log began (it never is: the log starts with the folder empty) is made empty
    Inode Of(string name) => names.TryGetValue(name, out var f) ? f : names[name] = new Inode();

    static byte[] Put(byte[] content, Op op)
    {
        if (op.Kind == Op.Truncate)
        {
            var cut = new byte[op.Offset];
            Array.Copy(content, cut, Math.Min(content.Length, cut.Length));
            return cut;
        }
        long end = op.Offset + op.Data.Length;
        var next = end > content.Length ? new byte[end] : (byte[])content.Clone();
        if (end > content.Length) Array.Copy(content, next, content.Length);
        op.Data.CopyTo(next, op.Offset);
        return next;
    }

    /// <summary>
    /// The files a power cut now could leave. With no random source only what was synced; with one, also a
    /// random prefix of the folder's unsynced changes and a random part of each file's unsynced writes.
    /// </summary>
    public Dictionary<string, byte[]> Image(Random? rnd)
    {
        var entries = new Dictionary<string, Inode>(durableNames, StringComparer.Ordinal);
        if (rnd is not null)
        {
            int keep = rnd.Next(pendingNames.Count + 1);
            for (int i = 0; i < keep; i++)
            {
                var (op, inode) = pendingNames[i];
                switch (op.Kind)
                {
                    case Op.Create: entries[op.Name] = inode!; break;
                    case Op.Rename: entries.Remove(op.Name); entries[op.Other!] = inode!; break;
                    case Op.Link: entries[op.Other!] = inode!; break;
                    case Op.Unlink: entries.Remove(op.Name); break;
                }
            }
        }
        var files = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var (name, f) in entries)
        {
            var content = f.Durable;
            if (rnd is not null)
                foreach (var op in f.Pending)
                {
                    if (rnd.Next(2) == 0) continue;
                    if (op.Kind == Op.Write && op.Data.Length > 512 && rnd.Next(4) == 0)
                    {
                        int sectors = rnd.Next(1, (op.Data.Length + 511) / 512);
                        content = Put(content, op with { Data = op.Data[..Math.Min(op.Data.Length, sectors * 512)] });
                    }
                    else content = Put(content, op);
                }
            files[name] = content;
        }
        return files;
    }
}
