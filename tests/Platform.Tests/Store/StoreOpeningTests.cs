/*
 * Checks what SqliteProgressStore.Open makes of the file it finds: a usable one, a damaged one,
 * one cut mid-transaction, one locked by another connection, or a path where nothing can be
 * created. Helpers build file contents as byte arrays from scratch databases in Dir; a test writes
 * them to DbPath, opens the store, then checks the outcome, the store type and what is left on
 * disk. Damage gives Recovered with the old file moved aside, whereas a lock or an unusable path
 * gives a MemoryProgressStore. Several tests open the path a second time, which shows what really
 * reached the file. The last tests check the default path per platform and touch no file.
 */
using Microsoft.Data.Sqlite;
using Portcullis.Platform;

namespace Portcullis.Platform.Tests.Store;

public class StoreOpeningTests : StoreFolder
{
    /// <summary>A real store file with a few keys, closed cleanly.</summary>
    byte[] GoodStoreBytes(int keys = 300)
    {
        // The 40 padding characters make the rows long enough to fill several pages. The
        // "truncated" case slices 12,388 bytes out of the result and would throw if the file were
        // shorter.
        var scratch = Path.Combine(Dir, "bueno.db");
        using (var s = (SqliteProgressStore)SqliteProgressStore.Open(scratch).Store)
            for (int i = 0; i < keys; i++) s.Save("llave" + i + new string('x', 40), "valor " + i);
        // Read only after the using has closed the store, so that the main file alone holds all
        // the rows.
        var bytes = File.ReadAllBytes(scratch);
        // The wildcard also takes any -wal or -shm file beside the scratch database, so nothing of
        // it stays in Dir.
        foreach (var f in Directory.GetFiles(Dir, "bueno.db*")) File.Delete(f);
        return bytes;
    }

    /// <summary>
    /// The SQL in create has to leave a table t with three columns, because the insert that follows
    /// puts one row of three values there.
    /// </summary>
    byte[] OtherSchemaBytes(string create)
    {
        var scratch = Path.Combine(Dir, "otro.db");
        using (var c = Raw(scratch))
        {
            Exec(c, create);
            Exec(c, "INSERT INTO t VALUES (1, 'x', 2)");
        }
        var bytes = File.ReadAllBytes(scratch);
        File.Delete(scratch);
        return bytes;
    }

    /// <summary>
    /// Each name selects an arm in Damaged. "other columns" has no arm of its own and falls to the
    /// default one, so a new name added here without an arm would silently repeat that case.
    /// </summary>
    public static TheoryData<string> DamagedKinds() => new() { "truncated", "random bytes", "text", "other schema", "other columns" };

    /// <summary>
    /// The truncated file keeps 4096 * 3 + 100 = 12,388 bytes: three whole 4096-byte pages and a
    /// scrap of the fourth, so its header is intact but pages are missing. The last two kinds are
    /// valid SQLite databases that are not a store: one has no progress table, the other has one
    /// with the columns kind and v where the store uses type and value.
    /// </summary>
    byte[] Damaged(string kind) => kind switch
    {
        "truncated" => GoodStoreBytes()[..(4096 * 3 + 100)],
        "random bytes" => RandomBytes(8192),
        "text" => "escenaActual=E02SALA\n"u8.ToArray(),
        "other schema" => OtherSchemaBytes("CREATE TABLE t (a INTEGER, b TEXT, c)"),
        _ => OtherSchemaBytes("CREATE TABLE progress (key TEXT, kind TEXT, v); CREATE VIEW t0 AS SELECT 1; CREATE TABLE t (a, b, c)"),
    };

    /// <summary>
    /// The fixed seed gives the same bytes for the same n on each call, so a test can call it again
    /// to get the expected content instead of keeping the array.
    /// </summary>
    static byte[] RandomBytes(int n)
    {
        var b = new byte[n];
        new Random(7).NextBytes(b);
        return b;
    }

    [Theory]
    [MemberData(nameof(DamagedKinds))]
    public void A_damaged_file_is_kept_aside_unchanged_and_a_fresh_store_starts(string kind)
    {
        var bad = Damaged(kind);
        File.WriteAllBytes(DbPath, bad);

        var opening = SqliteProgressStore.Open(DbPath);
        using var store = Assert.IsType<SqliteProgressStore>(opening.Store);
        Assert.Equal(StoreOpenOutcome.Recovered, opening.Outcome);
        Assert.True(opening.Damaged);
        Assert.True(opening.ShouldTellPlayer);
        Assert.NotNull(opening.MovedAside);
        Assert.StartsWith(DbPath + ".damaged-", opening.MovedAside);
        // The file kept aside must match byte for byte, so the failed attempt to open it may not
        // have changed it.
        Assert.Equal(bad, File.ReadAllBytes(opening.MovedAside!));

        Assert.Empty(store.Snapshot());
        store.Save("escenaActual", "E01HABITACION");
        // Closed by hand so that the next opening reads a finished file. The using disposes the
        // store again at the end of the test, so Dispose has to bear a second call.
        store.Dispose();
        var again = SqliteProgressStore.Open(DbPath);
        using var reopened = (SqliteProgressStore)again.Store;
        Assert.Equal(StoreOpenOutcome.Opened, again.Outcome);
        Assert.Equal("E01HABITACION", reopened.LoadString("escenaActual"));
    }

    /// <summary>
    /// A rollback journal as SQLite leaves it when a process is cut in the middle of a transaction, with
    /// the pages it changed already in the file (a tiny cache makes it spill them): both files are copied
    /// while the transaction is still open. Without saves the journal is that of a new, empty file.
    /// </summary>
    (byte[] db, byte[] journal) CutMidTransaction(bool withSaves)
    {
        var live = Path.Combine(Dir, "vivo.db");
        var c = Raw(live);
        // In DELETE mode SQLite keeps the old pages in a "-journal" file, which is the file this
        // helper has to capture; in WAL mode there would be none.
        Exec(c, "PRAGMA journal_mode = DELETE");
        Exec(c, "PRAGMA cache_size = 1");
        if (withSaves)
        {
            // Committed before BEGIN, so this row is what a rollback must bring back.
            Exec(c, "CREATE TABLE progress (key TEXT PRIMARY KEY NOT NULL, type TEXT NOT NULL, value)");
            Exec(c, "INSERT INTO progress VALUES ('escenaActual', 'string', 'E02SALA')");
        }
        Exec(c, "BEGIN");
        // Here the table is created inside the transaction, so rolling back leads to a database
        // with no table at all.
        if (!withSaves) Exec(c, "CREATE TABLE progress (key TEXT PRIMARY KEY NOT NULL, type TEXT NOT NULL, value)");
        // 200 rows of 900 characters come to about 180,000 bytes, some 44 pages, far more than the
        // one-page cache holds.
        for (int i = 0; i < 200; i++) Exec(c, $"INSERT INTO progress VALUES ('k{i}', 'string', '{new string('x', 900)}')");
        // Both files must be read before the ROLLBACK below, which restores the database and
        // removes the journal.
        var files = (File.ReadAllBytes(live), File.ReadAllBytes(live + "-journal"));
        Exec(c, "ROLLBACK");
        return files;
    }

    /// <summary>Page 1 of a new file switched to WAL, as SQLite writes it through a rollback journal when it makes the store.</summary>
    byte[] NewWalPage()
    {
        // Pooling is off because a pooled connection would keep the file open after Dispose.
        var scratch = Path.Combine(Dir, "nuevo.db");
        using (var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = scratch, Pooling = false }.ToString()))
        {
            c.Open();
            Exec(c, "PRAGMA journal_mode = WAL");
        }
        return File.ReadAllBytes(scratch);
    }

    /// <summary>
    /// The test tells the two cases apart by the start of the text, so rewording the first one
    /// means changing the StartsWith check too.
    /// </summary>
    public static TheoryData<string> Cuts() => new() { "the store's creation, before its journal was deleted", "a save cut mid-transaction in a file another tool wrote in rollback mode" };

    [Theory]
    [MemberData(nameof(Cuts))]
    public void A_hot_journal_left_by_a_cut_is_rolled_back_and_play_saves_as_usual(string cut)
    {
        bool creation = cut.StartsWith("the store's creation", StringComparison.Ordinal);
        var (db, journal) = CutMidTransaction(withSaves: !creation);
        // For the creation case the database from the helper is dropped and its journal is paired
        // with a lone WAL page; the other case uses both files from the same cut.
        File.WriteAllBytes(DbPath, creation ? NewWalPage() : db);
        File.WriteAllBytes(DbPath + "-journal", journal);

        var opening = SqliteProgressStore.Open(DbPath);
        using (var store = Assert.IsType<SqliteProgressStore>(opening.Store))
        {
            // A journal waiting to be rolled back is not damage: the outcome is Opened, and the
            // player is told nothing.
            Assert.Equal(StoreOpenOutcome.Opened, opening.Outcome);
            Assert.False(opening.ShouldTellPlayer);
            Assert.False(File.Exists(DbPath + "-journal"));
            // the unfinished transaction is gone, what was committed before it is there
            Assert.Equal(creation ? Array.Empty<string>() : ["escenaActual"], store.Snapshot().Keys);
            store.Save("mensajeMostrado", true);
            Assert.False(store.Behind);
        }
        var again = SqliteProgressStore.Open(DbPath);
        using var reopened = Assert.IsType<SqliteProgressStore>(again.Store);
        Assert.Equal(StoreOpenOutcome.Opened, again.Outcome);
        Assert.True(reopened.LoadBool("mensajeMostrado"));
        Assert.Empty(Directory.GetFiles(Dir, "*.damaged-*"));
    }

    [Fact]
    public void A_file_that_fails_the_integrity_check_is_moved_aside_with_its_journals()
    {
        // The loop below overwrites offsets 8200 to 9391, which are bytes 8 to 1199 of the third
        // 4096-byte page. The first 8 bytes of that page stay, so the fault lies in its content.
        var good = GoodStoreBytes(600);
        // scribble over the middle of a b-tree page: the header still reads as a database
        for (int i = 4096 * 2 + 8; i < 4096 * 2 + 1200; i++) good[i] = 0x5A;
        // From here on good holds the scribbled bytes, and these are what the moved file is
        // compared with.
        File.WriteAllBytes(DbPath, good);
        var walBytes = RandomBytes(100);
        File.WriteAllBytes(DbPath + "-wal", walBytes);

        var opening = SqliteProgressStore.Open(DbPath);
        using var store = (SqliteProgressStore)opening.Store;
        Assert.Equal(StoreOpenOutcome.Recovered, opening.Outcome);
        Assert.Equal(good, File.ReadAllBytes(opening.MovedAside!));
        // The -wal file takes the new name of its database plus its own suffix, so the pair still
        // belongs together.
        Assert.Equal(walBytes, File.ReadAllBytes(opening.MovedAside + "-wal"));
    }

    [Fact]
    public void A_second_damaged_file_never_overwrites_the_first_one_kept()
    {
        // Both openings get the same clock, so both files want the name ending in 20261223-081500;
        // the second has to take the suffix -2.
        var now = new DateTime(2026, 12, 23, 8, 15, 0, DateTimeKind.Utc);
        File.WriteAllBytes(DbPath, RandomBytes(5000));
        var first = SqliteProgressStore.Open(DbPath, () => now);
        ((IDisposable)first.Store).Dispose();
        Assert.Equal(DbPath + ".damaged-20261223-081500", first.MovedAside);

        File.WriteAllBytes(DbPath, "otra vez"u8.ToArray());
        var second = SqliteProgressStore.Open(DbPath, () => now);
        ((IDisposable)second.Store).Dispose();
        Assert.Equal(DbPath + ".damaged-20261223-081500-2", second.MovedAside);
        Assert.Equal(RandomBytes(5000), File.ReadAllBytes(first.MovedAside!));
        Assert.Equal("otra vez"u8.ToArray(), File.ReadAllBytes(second.MovedAside!));
    }

    [Fact]
    public void A_file_another_program_is_writing_gives_a_memory_store_and_is_left_alone()
    {
        using (var s = (SqliteProgressStore)SqliteProgressStore.Open(DbPath).Store)
            s.Save("escenaActual", "E02SALA");
        var other = Raw();
        // BEGIN IMMEDIATE takes the write lock but still lets others read, which is why the memory
        // store can start with the saved scene.
        Exec(other, "BEGIN IMMEDIATE");
        Exec(other, "INSERT INTO progress VALUES ('ajeno', 'bool', 1)");

        var opening = SqliteProgressStore.Open(DbPath);
        Assert.Equal(StoreOpenOutcome.Locked, opening.Outcome);
        Assert.False(opening.Persistent);
        Assert.True(opening.ShouldTellPlayer);
        var memory = Assert.IsType<MemoryProgressStore>(opening.Store);
        Assert.Equal("E02SALA", memory.LoadString("escenaActual")); // what was readable plays on
        // This goes to memory only: the later opening still finds E02SALA.
        memory.Save("escenaActual", "E03");
        Assert.Empty(Directory.GetFiles(Dir, "*.damaged-*"));

        Exec(other, "ROLLBACK");
        var later = SqliteProgressStore.Open(DbPath);
        using var store = Assert.IsType<SqliteProgressStore>(later.Store);
        Assert.Equal(StoreOpenOutcome.Opened, later.Outcome);
        Assert.Equal("E02SALA", store.LoadString("escenaActual"));
    }

    [Fact]
    public void A_save_blocked_by_another_program_waits_once_then_the_run_plays_on_in_memory()
    {
        var store = OpenSqlite();
        store.Save("vSonido", 0.5f);
        store.SetSaveWait(100);
        var saved = new List<string>();
        var failing = new List<string>();
        store.Saved += (k, _) => saved.Add(k);
        store.SavesFailing += failing.Add;
        var other = Raw();
        Exec(other, "BEGIN IMMEDIATE");

        store.Save("vSonido", 0.9f);           // waits out the lock once; no throw into the game
        // Once set, this state outlasts the lock itself, as the saves after the ROLLBACK show.
        Assert.True(store.LockedOut);
        Assert.Contains("another program", Assert.Single(failing));
        Assert.Equal(0.9f, store.LoadFloat("vSonido"));

        // as a second window does: every later save is kept in memory without asking the file again,
        // even once the other program lets go, and the close writes nothing either
        Exec(other, "ROLLBACK");
        store.Save("escenaActual", "E02SALA");
        store.EraseAll();
        store.Save("IdiomaActual", "FR");
        Assert.Equal("FR", store.LoadString("IdiomaActual"));
        Assert.False(store.Has("escenaActual"));
        Assert.Single(failing);
        Assert.Empty(saved);
        store.Dispose();
        var disk = OpenSqlite().Snapshot();
        // One comparison covers three things: a single row is left, its key is vSonido, and its
        // value is the 0.5 from before the lock. The cast to object gives both tuples the same
        // type.
        Assert.Equal(("vSonido", (object)0.5f), (Assert.Single(disk).Key, disk["vSonido"]));
    }

    [Fact]
    public void A_file_held_exclusively_by_another_program_gives_an_empty_memory_store()
    {
        var other = Raw();
        // In rollback mode an exclusive lock shuts out readers as well, whereas in WAL mode they
        // could still read. So nothing can be loaded, and the memory store starts empty.
        Exec(other, "PRAGMA journal_mode = DELETE");
        Exec(other, "CREATE TABLE progress (key TEXT PRIMARY KEY NOT NULL, type TEXT NOT NULL, value)");
        Exec(other, "BEGIN EXCLUSIVE");
        Exec(other, "INSERT INTO progress VALUES ('ajeno', 'bool', 1)");

        var opening = SqliteProgressStore.Open(DbPath);
        Assert.Equal(StoreOpenOutcome.Locked, opening.Outcome);
        Assert.Empty(opening.Store.Snapshot());
        Assert.Empty(Directory.GetFiles(Dir, "*.damaged-*"));
        Exec(other, "COMMIT");
    }

    [Fact]
    public void A_place_where_no_file_can_be_made_gives_a_memory_store()
    {
        // An ordinary file stands where the path needs a folder, so neither folder nor database
        // can be created below it.
        var blocker = Path.Combine(Dir, "archivo");
        File.WriteAllText(blocker, "no soy carpeta");
        var opening = SqliteProgressStore.Open(Path.Combine(blocker, "progress.db"));
        Assert.Equal(StoreOpenOutcome.Unavailable, opening.Outcome);
        Assert.IsType<MemoryProgressStore>(opening.Store);
        Assert.Equal("no soy carpeta", File.ReadAllText(blocker));
    }

    [Fact]
    public void A_value_that_cannot_be_decoded_reads_as_missing_and_the_rest_is_kept()
    {
        using (var s = (SqliteProgressStore)SqliteProgressStore.Open(DbPath).Store)
        {
            s.Save("bueno", true);
            s.Save("roto", 1f);
        }
        // Writes a two-byte blob straight into the row and leaves its type as it was, so the row
        // is found but its value does not fit a float.
        using (var c = Raw()) Exec(c, "UPDATE progress SET value = x'0102' WHERE key = 'roto'");

        var opening = SqliteProgressStore.Open(DbPath);
        using var store = (SqliteProgressStore)opening.Store;
        Assert.Equal(StoreOpenOutcome.Opened, opening.Outcome);
        Assert.True(store.LoadBool("bueno"));
        Assert.False(store.Has("roto"));
        Assert.Contains(opening.Notes, n => n.Contains("'roto'"));
    }

    [Theory]
    [InlineData(false, "/home/ana/.datos", "/home/ana/.datos/portcullis/progress.db")]
    [InlineData(false, null, "/home/ana/.local/share/portcullis/progress.db")]
    [InlineData(false, "relativo/datos", "/home/ana/.local/share/portcullis/progress.db")]
    public void The_default_place_follows_the_xdg_rule(bool windows, string? xdg, string expected)
    {
        // The environment lookup, the platform flag and the folders are passed in, so the result
        // does not depend on the machine's settings. A relative XDG_DATA_HOME counts as unset and
        // falls back to .local/share under the home folder.
        var path = SqliteProgressStore.DefaultPath(name => name == "XDG_DATA_HOME" ? xdg : null, windows, "/home/ana", "/home/ana/.config");
        Assert.Equal(expected, path);
    }

    [Fact]
    public void On_windows_the_default_place_is_under_appdata()
    {
        // The expected path is built with Path.Combine, since the separator is that of the system
        // running the test.
        var path = SqliteProgressStore.DefaultPath(name => name == "APPDATA" ? "C:\\Users\\ana\\AppData\\Roaming" : null, true, "C:\\Users\\ana", "unused");
        Assert.Equal(Path.Combine("C:\\Users\\ana\\AppData\\Roaming", "Portcullis", "progress.db"), path);
    }

    [Fact]
    public void On_macos_the_default_place_is_the_users_application_support_whatever_xdg_says()
    {
        // XDG_DATA_HOME is set to an absolute path here, which would win on Linux, to show that
        // the mac flag overrules it.
        var path = SqliteProgressStore.DefaultPath(name => name == "XDG_DATA_HOME" ? "/Users/ana/.datos" : null, false, "/Users/ana", "/Users/ana/.config", mac: true);
        Assert.Equal("/Users/ana/Library/Application Support/Portcullis/progress.db", path);
    }
}
