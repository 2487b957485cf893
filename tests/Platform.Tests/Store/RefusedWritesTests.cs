using System.Numerics;
using Microsoft.Data.Sqlite;

namespace Portcullis.Platform.Tests.Store;

/// <summary>
/// A disk that refuses writes on demand (as a full disk does): no save throws, every value stays in
/// memory, the failure is reported once, and the first write that gets through takes everything kept back.
/// </summary>
public class RefusedWritesTests : StoreFolder
{
    static SqliteException Full() => new("database or disk is full", 13);

    /// <summary>The values in the file, read as a fresh start reads them.</summary>
    IReadOnlyDictionary<string, object> OnDisk()
    {
        var opening = SqliteProgressStore.Open(DbPath);
        using var s = (IDisposable)opening.Store;
        Assert.Equal(StoreOpenOutcome.Opened, opening.Outcome);
        return opening.Store.Snapshot();
    }

    [Fact]
    public void Saves_refused_by_the_disk_are_kept_and_all_written_with_the_first_save_it_takes()
    {
        var store = OpenSqlite();
        store.Save("escenaActual", "E01HABITACION");
        bool refuse = true;
        store.WriteFault = () => refuse ? Full() : null;
        var failing = new List<string>();
        int caughtUp = 0;
        var saved = new List<string>();
        store.SavesFailing += failing.Add;
        store.SavesCaughtUp += () => caughtUp++;
        store.Saved += (k, _) => saved.Add(k);

        store.Save("mensajeMostrado", true);
        store.Save("arregloItems", new[] { 4, 2, 4 });
        store.Save("escenaActual", "E02SALA");
        store.Save("piedra", new Quaternion(0.1f, 0.2f, 0.3f, 0.9f));
        store.Save("vSonido", 0.3f);

        // play goes on with every value, and the player is told once, not per save
        Assert.True(store.LoadBool("mensajeMostrado"));
        Assert.Equal("E02SALA", store.LoadString("escenaActual"));
        Assert.Equal([4, 2, 4], store.LoadIntList("arregloItems"));
        Assert.True(store.Behind);
        Assert.Contains("full", Assert.Single(failing));
        Assert.Empty(saved);
        Assert.Equal("E01HABITACION", OnDisk()["escenaActual"]);
        Assert.False(OnDisk().ContainsKey("mensajeMostrado"));

        refuse = false;
        store.Save("vSonido", 0.4f);
        Assert.False(store.Behind);
        Assert.Equal(1, caughtUp);
        Assert.Equal(["mensajeMostrado", "arregloItems", "escenaActual", "piedra", "vSonido"], saved);
        var disk = OnDisk();
        Assert.True((bool)disk["mensajeMostrado"]);
        Assert.Equal("E02SALA", disk["escenaActual"]);
        Assert.Equal(new[] { 4, 2, 4 }, (int[])disk["arregloItems"]);
        Assert.Equal(new Quaternion(0.1f, 0.2f, 0.3f, 0.9f), disk["piedra"]);
        Assert.Equal(0.4f, disk["vSonido"]);

        // a second bout is told again only as a new failure after the store caught up
        refuse = true;
        store.Save("x", true);
        Assert.Equal(2, failing.Count);
    }

    [Fact]
    public void An_erase_refused_by_the_disk_comes_first_when_the_disk_takes_writes_again()
    {
        var store = OpenSqlite();
        store.Save("viejo", true);
        store.Save("escenaActual", "E05");
        bool refuse = true;
        store.WriteFault = () => refuse ? Full() : null;

        store.EraseAll();
        store.Save("IdiomaActual", "FR");
        Assert.False(store.Has("viejo"));
        Assert.Equal("E05", OnDisk()["escenaActual"]);

        refuse = false;
        store.Dispose(); // the close is one more try
        var disk = OnDisk();
        Assert.Equal("FR", Assert.Single(disk).Value);
    }

    [Fact]
    public void A_disk_that_never_takes_the_writes_again_leaves_the_file_as_it_was_and_never_throws()
    {
        var store = OpenSqlite();
        store.Save("a", 1f);
        store.WriteFault = Full;
        store.Save("a", 2f);
        store.EraseAll();
        store.Save("b", "dos");
        Assert.False(store.CatchUp());
        store.Dispose();
        Assert.Equal(1f, Assert.Single(OnDisk()).Value);
    }

    [Fact]
    public void A_fixed_key_of_another_type_reads_as_missing_and_the_file_keeps_it()
    {
        using (var s = (SqliteProgressStore)SqliteProgressStore.Open(DbPath).Store)
        {
            s.Save("IdiomaActual", 2.5f);
            s.Save("arregloItems", "3,4");
            s.Save("escenaActual", "E02SALA");
            s.Save("libre", 7f); // no fixed type: kept as it is
        }
        var types = new Dictionary<string, Type> { ["IdiomaActual"] = typeof(string), ["arregloItems"] = typeof(int[]), ["escenaActual"] = typeof(string) };

        var opening = SqliteProgressStore.Open(DbPath, types);
        using var store = (SqliteProgressStore)opening.Store;
        Assert.Equal(StoreOpenOutcome.Opened, opening.Outcome);
        Assert.False(store.Has("IdiomaActual"));
        Assert.Equal("EN", store.Load("IdiomaActual", "EN"));
        Assert.False(store.Has("arregloItems"));
        Assert.Equal("E02SALA", store.LoadString("escenaActual"));
        Assert.Equal(7f, store.LoadFloat("libre"));
        Assert.Contains(opening.Notes, n => n.Contains("'IdiomaActual'") && n.Contains("float"));
        Assert.Contains(opening.Notes, n => n.Contains("'arregloItems'"));
        Assert.Empty(Directory.GetFiles(Dir, "*.damaged-*"));

        using (var c = Raw())
        using (var cmd = c.CreateCommand())
        {
            cmd.CommandText = "SELECT type FROM progress WHERE key = 'IdiomaActual'";
            Assert.Equal("float", cmd.ExecuteScalar());
        }
        // the game's own save puts the right type back
        store.Save("IdiomaActual", "ES");
        Assert.Equal("ES", store.LoadString("IdiomaActual"));
    }
}
