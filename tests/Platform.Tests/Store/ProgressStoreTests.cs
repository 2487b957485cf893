/*
 * Checks that the in-memory and the SQLite progress stores keep the same promises about values,
 * keys, defaults and type mismatches, and that the SQLite one also has each save on disk once the
 * call returns. A base class gives each test a temporary folder and a list of what it opened;
 * teardown closes those and then deletes the folder. Theories take the store's kind as a string
 * and build it through a helper, so one body serves both. Persistence is proved by reading through
 * another store or connection than the one that wrote.
 */
using System.Numerics;
using Microsoft.Data.Sqlite;
using Portcullis.Platform;

namespace Portcullis.Platform.Tests.Store;

/// <summary>A folder of its own per test, removed afterwards.</summary>
public abstract class StoreFolder : IDisposable
{
    protected StoreFolder()
    {
        // The random name keeps tests that run at the same time out of each other's database.
        Dir = Path.Combine(Path.GetTempPath(), "portcullis-store-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Dir);
    }

    protected string Dir { get; }
    protected string DbPath => Path.Combine(Dir, "progress.db");
    /// <summary>
    /// What has to be closed before the folder can go; OpenSqlite and Raw add to it, Dispose
    /// empties its handles.
    /// </summary>
    readonly List<IDisposable> open = new();

    protected SqliteProgressStore OpenSqlite(string? path = null)
    {
        var opening = SqliteProgressStore.Open(path ?? DbPath);
        // Opening yields a result whose Store may be of another type, so the exact type is
        // asserted: a test meant for SQLite can't pass on some other store.
        var store = Assert.IsType<SqliteProgressStore>(opening.Store);
        open.Add(store);
        return store;
    }

    protected SqliteConnection Raw(string? path = null)
    {
        // With pooling off, disposing the connection really closes its file handle, which the
        // folder's deletion relies on. A locked database is retried for about a second before the
        // command fails.
        var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path ?? DbPath, Pooling = false, DefaultTimeout = 1 }.ToString());
        c.Open();
        open.Add(c);
        return c;
    }

    protected static void Exec(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    public void Dispose()
    {
        // Runs before the deletion because Windows refuses to delete open files. A store that a
        // test has already disposed is disposed again here, so its Dispose must bear a second
        // call.
        foreach (var d in open) d.Dispose();
        // A folder that can't be removed because of an I/O error is left behind rather than
        // failing the test; other exceptions still surface.
        try { Directory.Delete(Dir, recursive: true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }
}

public class ProgressStoreTests : StoreFolder
{
    /// <summary>
    /// Float equality can't prove an exact round trip: -0.0 equals 0.0, and Equals takes any NaN
    /// for any other. Comparing the raw bits tells them apart.
    /// </summary>
    static int Bits(float f) => BitConverter.SingleToInt32Bits(f);

    /// <summary>
    /// Exponent bits all set, quiet bit set and 0x1234 in the low bits, so a store that replaces it
    /// with the standard NaN is caught.
    /// </summary>
    static readonly float QuietNaNWithPayload = BitConverter.Int32BitsToSingle(0x7FC0_1234);

    public static TheoryData<string, string> Cases()
    {
        // Two stores by six value groups, 12 rows. A group added here needs its own case in the
        // switch of the test below, which has no default.
        var data = new TheoryData<string, string>();
        foreach (var store in new[] { "memory", "sqlite" })
            foreach (var c in new[] { "bools", "volumes", "odd floats", "strings", "int lists", "rotations" })
                data.Add(store, c);
        return data;
    }

    /// <summary>Saves the case's values, then gives the store they are read back from.</summary>
    IProgressStore SaveAndReopen(string kind, Action<IProgressStore> save)
    {
        if (kind == "memory")
        {
            // Memory has nothing to reopen, so the same instance is read back.
            var m = new MemoryProgressStore();
            save(m);
            return m;
        }
        // The first store is closed before the second opens, so the values read can only come from
        // the file, not from anything the writer still held.
        using (var first = (SqliteProgressStore)SqliteProgressStore.Open(DbPath).Store) save(first);
        return OpenSqlite();
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Values_load_back_exactly_as_saved(string kind, string values)
    {
        switch (values)
        {
            case "bools":
                {
                    var s = SaveAndReopen(kind, st => { st.Save("HornoVacio", false); st.Save("E200DISTRIBUIDOR", true); });
                    Assert.False(s.LoadBool("HornoVacio"));
                    // The default is the opposite of the saved value, so a lookup that missed
                    // would fail here.
                    Assert.True(s.Load("E200DISTRIBUIDOR", false));
                    break;
                }
            case "volumes":
                {
                    var s = SaveAndReopen(kind, st => { st.Save("vSonido", 0.7f); st.Save("vMusica", 1f / 3f); });
                    Assert.Equal(Bits(0.7f), Bits(s.LoadFloat("vSonido")));
                    Assert.Equal(Bits(1f / 3f), Bits(s.Load("vMusica", 0.7f)));
                    break;
                }
            case "odd floats":
                {
                    // Values that a detour through text or a REAL column could alter: SQLite
                    // stores a NaN bound as REAL as NULL, and 1e-40 and Epsilon are subnormal.
                    var floats = new[] { QuietNaNWithPayload, -0.0f, float.Epsilon, 1e-40f, float.MaxValue, float.NegativeInfinity };
                    var s = SaveAndReopen(kind, st => { for (int i = 0; i < floats.Length; i++) st.Save("f" + i, floats[i]); });
                    for (int i = 0; i < floats.Length; i++) Assert.Equal(Bits(floats[i]), Bits(s.LoadFloat("f" + i)));
                    break;
                }
            case "strings":
                {
                    // Empty text, letters outside ASCII, a quote that would end an SQL literal,
                    // and a NUL in the middle that would cut a C-style string to "a".
                    var texts = new[] { "", "E01HABITACION", "Ñandú, château, più — ✓", "x'); DROP TABLE progress; --", "a\0b" };
                    var s = SaveAndReopen(kind, st => { for (int i = 0; i < texts.Length; i++) st.Save("s" + i, texts[i]); });
                    for (int i = 0; i < texts.Length; i++) Assert.Equal(texts[i], s.LoadString("s" + i));
                    break;
                }
            case "int lists":
                {
                    // Order, repeats and both ends of the int range must survive.
                    var items = new[] { 3, 1, 3, -7, int.MinValue, int.MaxValue, 0, 3 };
                    // Repeats 0, 2, 4, 1, 3 four times, so sorting or removing duplicates would
                    // show.
                    var twenty = Enumerable.Range(0, 20).Select(i => (i * 7) % 5).ToArray();
                    var s = SaveAndReopen(kind, st => { st.Save("arregloItems", items); st.Save("vacia", Array.Empty<int>()); st.Save("veinte", twenty); });
                    Assert.Equal(items, s.LoadIntList("arregloItems"));
                    // An empty list is a saved value: were it taken for a missing key, this load
                    // without a default would throw.
                    Assert.Empty(s.LoadIntList("vacia"));
                    Assert.Equal(twenty, s.Load("veinte", new List<int>()));
                    break;
                }
            case "rotations":
                {
                    var q = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1.234f);
                    var odd = new Quaternion(-0.0f, float.Epsilon, QuietNaNWithPayload, 0.1f);
                    var s = SaveAndReopen(kind, st => { st.Save("rotacionPieza", q); st.Save("rara", odd); });
                    var back = s.LoadRotation("rotacionPieza");
                    var oddBack = s.Load("rara", Quaternion.Identity);
                    Assert.Equal((Bits(q.X), Bits(q.Y), Bits(q.Z), Bits(q.W)), (Bits(back.X), Bits(back.Y), Bits(back.Z), Bits(back.W)));
                    // Compared component by component as bits, since the NaN in Z makes the
                    // quaternion unequal to itself under ==.
                    Assert.Equal((Bits(odd.X), Bits(odd.Y), Bits(odd.Z), Bits(odd.W)), (Bits(oddBack.X), Bits(oddBack.Y), Bits(oddBack.Z), Bits(oddBack.W)));
                    break;
                }
        }
    }

    /// <summary>
    /// xUnit builds a new instance of the class for each theory row, so the SQLite store starts in
    /// an empty folder.
    /// </summary>
    IProgressStore Fresh(string kind) => kind == "memory" ? new MemoryProgressStore() : OpenSqlite();

    [Theory]
    [InlineData("memory")]
    [InlineData("sqlite")]
    public void Keys_are_case_sensitive(string kind)
    {
        var s = Fresh(kind);
        s.Save("llaveSalvado", true);
        Assert.False(s.Has("llavesalvado"));
        s.Save("llavesalvado", false);
        // Still true after false was saved under the other spelling: the second save made its own
        // entry.
        Assert.True(s.LoadBool("llaveSalvado"));
        Assert.False(s.LoadBool("llavesalvado"));
        Assert.Equal(2, s.Snapshot().Count);
    }

    [Theory]
    [InlineData("memory")]
    [InlineData("sqlite")]
    public void A_missing_key_gives_the_default_or_fails_without_one(string kind)
    {
        var s = Fresh(kind);
        Assert.False(s.Has("CobreSacado"));
        Assert.Equal("CobreSacado", Assert.Throws<MissingKeyException>(() => s.LoadBool("CobreSacado")).Key);
        Assert.Throws<MissingKeyException>(() => s.LoadIntList("arregloItems"));
        Assert.True(s.Load("HornoVacio", true));
        Assert.Equal(0.7f, s.Load("vMusica", 0.7f));
        Assert.Equal("EN", s.Load("IdiomaActual", "EN"));
        Assert.Equal(Quaternion.Identity, s.Load("rotacion", Quaternion.Identity));
        var fallback = new List<int> { 4 };
        var got = s.Load("arregloItems", fallback);
        got.Add(5); // the caller's default is not changed through the result
        Assert.Single(fallback);
    }

    [Theory]
    [InlineData("memory")]
    [InlineData("sqlite")]
    public void A_key_read_as_another_type_reads_as_missing_keeps_its_value_and_is_reported_once(string kind)
    {
        var s = Fresh(kind);
        var faults = new List<string>();
        s.ReadFault += faults.Add;
        s.Save("vSonido", 0.5f);
        Assert.Equal("vSonido", Assert.Throws<MissingKeyException>(() => s.LoadBool("vSonido")).Key);
        Assert.Equal("1", s.Load("vSonido", "1"));
        Assert.Equal(Quaternion.Identity, s.Load("vSonido", Quaternion.Identity));
        Assert.Equal([4], s.Load("vSonido", new[] { 4 }));
        // Four reads of the wrong type, as bool, string, rotation and list, give one report, and
        // it names the type asked for first.
        Assert.Contains("'vSonido' is a float, not a bool", Assert.Single(faults));
        Assert.Equal(0.5f, s.LoadFloat("vSonido")); // kept, and still read as what it is
        Assert.True(s.Has("vSonido"));

        s.Save("vSonido", "alto"); // a save may change the type; a new fault is reported again
        Assert.Equal("alto", s.LoadString("vSonido"));
        Assert.Equal(0.7f, s.Load("vSonido", 0.7f));
        Assert.Equal(2, faults.Count);
        if (s is SqliteProgressStore sqlite)
        {
            // Closed first so that the next line reads the row through a new store.
            sqlite.Dispose();
            Assert.Equal("alto", OpenSqlite().LoadString("vSonido")); // the row itself is never touched by a read
        }
    }

    [Theory]
    [InlineData("memory")]
    [InlineData("sqlite")]
    public void A_saved_list_is_a_copy_of_the_one_passed(string kind)
    {
        var s = Fresh(kind);
        var items = new List<int> { 1, 2 };
        s.Save("arregloItems", items);
        items.Add(3);
        // Changes the loaded list as the line above changed the passed one; neither 3 nor 9 may
        // reach the stored value.
        s.LoadIntList("arregloItems").Add(9);
        Assert.Equal(new[] { 1, 2 }, s.LoadIntList("arregloItems"));
    }

    [Fact]
    public void Erase_all_removes_every_key_for_good()
    {
        using (var s = (SqliteProgressStore)SqliteProgressStore.Open(DbPath).Store)
        {
            s.Save("IdiomaActual", "ES");
            s.Save("arregloItems", new[] { 1, 2 });
            s.EraseAll();
            Assert.Empty(s.Snapshot());
            Assert.False(s.Has("IdiomaActual"));
            // Saved after the erase, so the reopened store must hold this key alone: the erase
            // reached the file and the store stayed usable.
            s.Save("vSonido", 1f);
        }
        var again = OpenSqlite();
        Assert.Equal(new[] { "vSonido" }, again.Snapshot().Keys);
    }

    [Fact]
    public void A_save_is_on_disk_when_the_call_returns_even_if_the_process_never_closes_the_store()
    {
        var running = OpenSqlite();
        // In WAL mode a commit lands in the -wal file beside the database and may stay there until
        // a checkpoint, so FULL matters below: it syncs that log at each commit.
        Assert.Equal("wal", running.Pragma("journal_mode") as string);
        Assert.Equal(2L, running.Pragma("synchronous")); // FULL
        running.Save("escenaActual", "E02SALA");
        running.Save("arregloItems", new[] { 4, 4, 2 });

        // the files as a killed process leaves them: copied while the store is still open
        var copy = Path.Combine(Dir, "copia");
        Directory.CreateDirectory(copy);
        // The pattern also takes the -wal file, without which the latest saves could be missing
        // from the copy. GetFiles doesn't descend, so the copy's own folder is left out.
        foreach (var f in Directory.GetFiles(Dir, "progress.db*"))
            File.Copy(f, Path.Combine(copy, Path.GetFileName(f)));
        var recovered = OpenSqlite(Path.Combine(copy, "progress.db"));
        Assert.Equal("E02SALA", recovered.LoadString("escenaActual"));
        Assert.Equal(new[] { 4, 4, 2 }, recovered.LoadIntList("arregloItems"));

        // and a second store on the very file sees it too
        var second = OpenSqlite();
        Assert.Equal("E02SALA", second.LoadString("escenaActual"));
    }

    [Fact]
    public void Saved_fires_after_the_value_is_committed()
    {
        var s = OpenSqlite();
        var seen = new List<(string, object, long)>();
        s.Saved += (key, value) =>
        {
            // A separate connection sees only committed rows, so a count of 1 proves the commit
            // came before the event. Unpooled, it leaves no handle open at teardown.
            using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DbPath, Pooling = false }.ToString());
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "SELECT count(*) FROM progress WHERE key = $k";
            cmd.Parameters.AddWithValue("$k", key);
            seen.Add((key, value, (long)cmd.ExecuteScalar()!));
        };
        s.Save("mensajeMostrado", true);
        s.Save("arregloItems", new List<int> { 7 });
        Assert.Equal(2, seen.Count);
        Assert.Equal(("mensajeMostrado", (object)true, 1L), seen[0]);
        // The list arrives as an int array, checked apart from the tuple because arrays inside a
        // tuple compare by reference.
        Assert.Equal(new[] { 7 }, Assert.IsType<int[]>(seen[1].Item2));
        Assert.Equal(1L, seen[1].Item3);
    }
}
