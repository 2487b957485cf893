using System.Buffers.Binary;
using BenchmarkDotNet.Attributes;
using Microsoft.Data.Sqlite;
using Portcullis.Platform;

namespace Portcullis.Bench;

/// <summary>
/// One save as the game makes it (a flag and the 20-item inventory list, each its own committed statement,
/// synchronous=FULL) against the same two rows written with bare Microsoft.Data.Sqlite on an identically
/// configured file. Goal: the store costs under 1.5 times the bare insert.
/// Each call changes the values: SQLite skips writing a row whose bytes are unchanged, so saving the same
/// value again costs no disk flush and would measure nothing.
/// </summary>
[MemoryDiagnoser]
public class StoreBench
{
    string dir = null!;
    SqliteProgressStore store = null!;
    SqliteConnection bare = null!;
    SqliteCommand insert = null!;
    SqliteParameter key = null!, type = null!, value = null!;
    readonly int[] inventory = Enumerable.Range(0, 20).Select(i => i * 3 % 17).ToArray();
    int round;

    [GlobalSetup]
    public void Setup()
    {
        dir = Path.Combine(Path.GetTempPath(), "portcullis-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        store = (SqliteProgressStore)SqliteProgressStore.Open(Path.Combine(dir, "progress.db")).Store;

        bare = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path.Combine(dir, "bare.db"), Pooling = false }.ToString());
        bare.Open();
        using (var cmd = bare.CreateCommand())
        {
            cmd.CommandText = "PRAGMA journal_mode = WAL; PRAGMA synchronous = FULL; " +
                              "CREATE TABLE IF NOT EXISTS progress (key TEXT PRIMARY KEY NOT NULL, type TEXT NOT NULL, value)";
            cmd.ExecuteNonQuery();
        }
        insert = bare.CreateCommand();
        insert.CommandText = "INSERT INTO progress (key, type, value) VALUES ($k, $t, $v) " +
                             "ON CONFLICT(key) DO UPDATE SET type = excluded.type, value = excluded.value";
        key = insert.Parameters.Add("$k", SqliteType.Text);
        type = insert.Parameters.Add("$t", SqliteType.Text);
        value = insert.Parameters.Add(new SqliteParameter { ParameterName = "$v" });
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        store.Dispose();
        insert.Dispose();
        bare.Dispose();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Benchmark]
    public void StoreSave()
    {
        inventory[0] = ++round;
        store.Save("tronoAbierto", (round & 1) == 0);
        store.Save("arregloItems", inventory);
    }

    [Benchmark(Baseline = true)]
    public void BareInsert()
    {
        inventory[0] = ++round;
        key.Value = "tronoAbierto";
        type.Value = "bool";
        value.Value = (round & 1) == 0 ? 1L : 0L;
        insert.ExecuteNonQuery();
        var bytes = new byte[inventory.Length * 4];
        for (int i = 0; i < inventory.Length; i++) BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(i * 4), inventory[i]);
        key.Value = "arregloItems";
        type.Value = "intlist";
        value.Value = bytes;
        insert.ExecuteNonQuery();
    }
}
