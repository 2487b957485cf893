/*
 * Puts a damaged or locked SQLite file where the game expects its store, starts the game through
 * GameSetup.Create, and checks what the player is told and what is left on disk. Damaged supplies
 * the bad bytes, and StartGame builds the game on the shared Db path and steps it. Store handles
 * and rival connections go into one list, which Dispose closes before it deletes the test's temp
 * folder. A test that starts the game again on the same file closes the earlier handle first,
 * because a store still held makes the next start play in memory.
 */
using System.Numerics;
using Microsoft.Data.Sqlite;
using Portcullis.Desktop.Hosting;
using Portcullis.Platform;

namespace Portcullis.Desktop.Tests.Robustness;

/// <summary>
/// The player's store file found damaged or held by another program, with the game built as the window
/// builds it: the game starts every time, a damaged file is kept aside byte for byte and never written
/// again, and the player is told once.
/// </summary>
public sealed class DamagedStoreTests : IDisposable
{
    readonly string dir = Fixtures.TempDir();
    readonly List<IDisposable> open = new();
    string Db => Path.Combine(dir, "progress.db");

    public void Dispose()
    {
        // Last opened is closed first. Handles that a test closed itself are disposed again here,
        // so a second Dispose must do no harm.
        foreach (var d in open.AsEnumerable().Reverse()) d.Dispose();
        // Pooled connections keep their files open after they are disposed; the pools must be
        // emptied before the folder can go.
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    sealed record Started(GameSetup.Setup Setup, List<string> Log);

    /// <summary>The player's game on this store file, started at the title screen (or the window's message screen while there is none).</summary>
    Started StartGame()
    {
        // Collects each line the setup logs, so a test can count how often a problem was reported.
        var log = new List<string>();
        // The fixed seed and language keep runs alike, and the tests look for English words in the
        // notice.
        var options = LaunchOptions.Parse(["--store", Db, "--seed", "7", "--lang", "EN"]);
        var setup = GameSetup.Create(options, options.Folders(), new Vector2(1920, 1080), log.Add);
        if (setup.StoreHandle is not null) open.Add(setup.StoreHandle);
        var game = setup.Game;
        if (setup.Scenes.Exists(GameSetup.TitleScene)) game.LoadScene(GameSetup.TitleScene);
        else game.Scenes.LoadNow(DesktopScenes.MessageScene);
        // 120 steps of 1/60 s are two seconds of game time, enough for the requested scene to
        // become current.
        for (int i = 0; i < 120; i++) game.Step(1 / 60f);
        Assert.NotEqual("", game.Scenes.Current);
        return new Started(setup, log);
    }

    /// <summary>
    /// Returns the bytes of a real store holding the given number of keys. It is built under a
    /// scratch name and deleted again, so that Db itself stays absent until the test writes it.
    /// </summary>
    byte[] GoodStore(int keys)
    {
        var scratch = Path.Combine(dir, "scratch.db");
        using (var s = (SqliteProgressStore)SqliteProgressStore.Open(scratch).Store)
            for (int i = 0; i < keys; i++) s.Save($"llave{i}-{new string('x', 30)}", $"valor {i}");
        // Closing the last connection folds any write-ahead log into the main file, so this comes
        // before the bytes are read.
        SqliteConnection.ClearAllPools();
        var bytes = File.ReadAllBytes(scratch);
        foreach (var f in Directory.GetFiles(dir, "scratch.db*")) File.Delete(f);
        return bytes;
    }

    /// <summary>
    /// A sound SQLite database without the game's table: it opens without error, so only a look at
    /// its contents can tell that it is not a store.
    /// </summary>
    byte[] OtherSchema()
    {
        var scratch = Path.Combine(dir, "other.db");
        using (var c = Connection(scratch))
            Exec(c, "CREATE TABLE partidas (id INTEGER PRIMARY KEY, nombre TEXT, puntos REAL); INSERT INTO partidas VALUES (1, 'Ana', 3.5)");
        SqliteConnection.ClearAllPools();
        var bytes = File.ReadAllBytes(scratch);
        File.Delete(scratch);
        return bytes;
    }

    /// <summary>
    /// Without pooling, Dispose really closes the file and drops its locks. The one-second timeout
    /// keeps a blocked command from waiting the default thirty.
    /// </summary>
    static SqliteConnection Connection(string path)
    {
        var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false, DefaultTimeout = 1 }.ToString());
        c.Open();
        return c;
    }

    static void Exec(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    // an empty file is no damage: it is a store cut at its creation (StoreOpeningTests)
    public static TheoryData<string> Kinds() => new() { "truncated", "random bytes", "another schema" };

    /// <summary>
    /// The seed is the length of the kind's name, 12 for "random bytes", so each run gets the same
    /// bytes.
    /// </summary>
    byte[] Damaged(string kind)
    {
        var rnd = new Random(kind.Length);
        switch (kind)
        {
            // Keeps four 4096-byte blocks and 517 bytes more, 16,901 in all, so the cut falls
            // inside a block. The 400 keys and values hold 18,980 characters of text between them,
            // so the file is longer than the slice.
            case "truncated": return GoodStore(400)[..(4096 * 4 + 517)];
            case "random bytes":
                var b = new byte[12000];
                rnd.NextBytes(b);
                return b;
            default: return OtherSchema();
        }
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_damaged_store_is_kept_aside_unchanged_the_game_starts_and_the_player_is_told_once(string kind)
    {
        var bad = Damaged(kind);
        File.WriteAllBytes(Db, bad);

        var first = StartGame();
        var notice = first.Setup.StoreNotice;
        Assert.NotNull(notice);
        // The side files SQLite may put beside a database share the name's prefix, so they are
        // left out of the count.
        var aside = Assert.Single(Directory.GetFiles(dir, "progress.db.damaged-*"), f => !f.EndsWith("-wal", StringComparison.Ordinal) && !f.EndsWith("-shm", StringComparison.Ordinal));
        Assert.Contains(aside, notice);
        Assert.Equal(notice, first.Setup.Game.StoreNotice);
        // Exactly one log line may name the copy; a second one would mean the player's problem was
        // reported twice.
        Assert.Single(first.Log, l => l.Contains(aside, StringComparison.Ordinal));
        Assert.Equal(bad, File.ReadAllBytes(aside));

        // the game plays on a fresh file at the same place
        first.Setup.Game.Store.Save("escenaActual", "E01HABITACION");
        first.Setup.Game.Store.Save("arregloItems", new[] { 3, 1, 3 });
        first.Setup.StoreHandle!.Dispose(); // as the game does when it ends
        // Compared again after the saves, which shows that they went to the new file and not to
        // the copy.
        Assert.Equal(bad, File.ReadAllBytes(aside));

        // the next start finds a good file: nothing to tell, the progress is there, the copy still untouched
        var second = StartGame();
        Assert.Null(second.Setup.StoreNotice);
        Assert.Null(second.Setup.Game.StoreNotice);
        Assert.Equal("E01HABITACION", second.Setup.Game.Store.LoadString("escenaActual"));
        Assert.Equal(new[] { 3, 1, 3 }, second.Setup.Game.Store.LoadIntList("arregloItems"));
        Assert.Single(Directory.GetFiles(dir, "progress.db.damaged-*"), f => !f.EndsWith("-wal", StringComparison.Ordinal) && !f.EndsWith("-shm", StringComparison.Ordinal));
        Assert.Equal(bad, File.ReadAllBytes(aside));
    }

    /// <summary>
    /// With a write-ahead log, readers still see the last committed state while another connection
    /// writes; with a rollback journal, an exclusive transaction shuts them out too. That is why
    /// only the "wal" case expects the earlier scene to be loaded.
    /// </summary>
    [Theory]
    [InlineData("wal")]
    [InlineData("delete")]
    public void A_store_another_connection_holds_exclusively_is_left_as_it_was_and_the_game_plays_in_memory(string journal)
    {
        using (var s = (SqliteProgressStore)SqliteProgressStore.Open(Db).Store)
            s.Save("escenaActual", "E02SALA");
        SqliteConnection.ClearAllPools();
        var other = Connection(Db);
        open.Add(other);
        Exec(other, $"PRAGMA journal_mode = {journal}");
        var before = File.ReadAllBytes(Db);
        Exec(other, "BEGIN EXCLUSIVE");
        Exec(other, "INSERT INTO progress VALUES ('ajeno', 'bool', 1)");

        var started = StartGame();
        Assert.NotNull(started.Setup.StoreNotice);
        Assert.Contains("in use", started.Setup.StoreNotice);
        Assert.Single(started.Log, l => l == started.Setup.StoreNotice);
        var store = started.Setup.Game.Store;
        Assert.IsType<MemoryProgressStore>(store);
        if (journal == "wal") Assert.Equal("E02SALA", store.LoadString("escenaActual")); // what could be read plays on
        store.Save("escenaActual", "E05PATIO");
        started.Setup.StoreHandle?.Dispose(); // the game ends

        // Drops the lock and the 'ajeno' row. The file must then equal its earlier bytes, so
        // neither that row nor the game's E05PATIO reached it.
        Exec(other, "ROLLBACK");
        Assert.Empty(Directory.GetFiles(dir, "*.damaged-*"));
        Assert.Equal(before, File.ReadAllBytes(Db));
        var again = StartGame();
        Assert.Null(again.Setup.StoreNotice);
        Assert.Equal("E02SALA", again.Setup.Game.Store.LoadString("escenaActual"));
    }

    [Fact]
    public void A_second_copy_of_the_game_on_the_same_store_plays_without_saving_and_the_first_keeps_its_progress()
    {
        var first = StartGame();
        Assert.Null(first.Setup.StoreNotice);
        first.Setup.Game.Store.Save("arregloItems", new[] { 1, 2, 3 });

        // The first game's handle is still open here, and that alone makes this start fall back to
        // memory.
        var second = StartGame();
        Assert.NotNull(second.Setup.StoreNotice);
        Assert.Contains("already running", second.Setup.StoreNotice);
        Assert.IsType<MemoryProgressStore>(second.Setup.Game.Store);
        Assert.Equal(new[] { 1, 2, 3 }, second.Setup.Game.Store.LoadIntList("arregloItems")); // what was saved plays on
        // Must stay in the second game's memory: the later start still expects 1, 2, 3.
        second.Setup.Game.Store.Save("arregloItems", new[] { 1 });
        first.Setup.Game.Store.Save("escenaActual", "E02SALA");

        first.Setup.StoreHandle!.Dispose();
        second.Setup.StoreHandle?.Dispose();
        var later = StartGame();
        Assert.Null(later.Setup.StoreNotice);
        Assert.Equal(new[] { 1, 2, 3 }, later.Setup.Game.Store.LoadIntList("arregloItems"));
        Assert.Equal("E02SALA", later.Setup.Game.Store.LoadString("escenaActual"));
    }

    [Fact]
    public void Play_with_a_damaged_store_file_says_where_it_was_kept()
    {
        var bad = Damaged("random bytes");
        File.WriteAllBytes(Db, bad);
        var script = Path.Combine(dir, "uno.play");
        // The script saves a key and reads it back, so exit code 0 shows that the fresh store
        // works as well as that the run ended.
        File.WriteAllText(script, "store-set escenaActual \"E01HABITACION\"\nexpect store escenaActual \"E01HABITACION\"\n");
        var launch = LaunchOptions.Parse(["play", script, "--headless", "--store", Db]);
        var output = new StringWriter();

        var code = PlayCommand.Run(script, GameSetup.PlayOptions(launch, launch.Folders(), new Vector2(1920, 1080)), output);

        Assert.Equal(0, code);
        var aside = Assert.Single(Directory.GetFiles(dir, "progress.db.damaged-*"));
        Assert.Equal(bad, File.ReadAllBytes(aside));
        Assert.Contains("note: ", output.ToString());
        Assert.Contains(aside, output.ToString());
    }
}
