/*
 * Makes places that really refuse writes, with chattr, bind mounts and small tmpfs disks, then
 * plays the game on them and compares the store's contents with what reached the file. Machine
 * runs the system commands, and its helpers add the reversal of each change to an undo list owned
 * by the test class. Dispose closes the stores first and then runs that list backwards, because a
 * mount with open files cannot be taken off. The two attributes ask Machine what the computer can
 * do and skip their tests with a reason; the test on wrongly typed keys needs no such help and
 * runs as a plain fact.
 */
using System.Diagnostics;
using System.Numerics;
using Microsoft.Data.Sqlite;
using Portcullis.Desktop.Hosting;
using Portcullis.Platform;

namespace Portcullis.Desktop.Tests.Robustness;

/// <summary>
/// The machine says no, for real: a progress file or folder that cannot be written, and a disk that fills
/// mid-game. The game is built as the window builds it and the whole walkthrough is played on it; the file
/// is left as it was, and on a disk that has room again everything the game saved reaches the file.
/// </summary>
public sealed class RefusingMachineTests : IDisposable
{
    readonly string dir = Fixtures.TempDir();
    /// <summary>
    /// Reversals of mounts and immutable flags, in the order the changes were made.
    /// </summary>
    readonly List<Action> undo = new();
    readonly List<IDisposable> open = new();

    public void Dispose()
    {
        foreach (var d in open.AsEnumerable().Reverse()) d.Dispose();
        SqliteConnection.ClearAllPools();
        // Must come before the delete: an immutable file cannot be removed, nor can a folder that
        // is still a mount point.
        foreach (var u in undo.AsEnumerable().Reverse()) u();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    sealed record Started(GameSetup.Setup Setup, List<string> Log, List<string> Told);

    /// <summary>
    /// Tell is hooked only once Create has returned, so Told holds what is raised from then on; a
    /// problem met while opening the store is read from Setup.StoreNotice. The title scene must
    /// load, so the game's content has to be present.
    /// </summary>
    Started StartGame(string db, string lang = "EN")
    {
        var log = new List<string>();
        var told = new List<string>();
        var options = LaunchOptions.Parse(["--store", db, "--seed", "7", "--lang", lang]);
        var setup = GameSetup.Create(options, options.Folders(), new Vector2(1920, 1080), log.Add);
        setup.Watch.Tell += told.Add; // the window shows these over the room
        if (setup.StoreHandle is not null) open.Add(setup.StoreHandle);
        setup.Game.LoadScene(GameSetup.TitleScene);
        for (int i = 0; i < 120; i++) setup.Game.Step(1 / 60f);
        Assert.Equal(GameSetup.TitleScene, setup.Game.Scenes.Current);
        return new Started(setup, log, told);
    }

    /// <summary>
    /// Plays the checkout's walkthrough script to its end on the given game, saving to whatever
    /// store that game has.
    /// </summary>
    static void PlayWalkthrough(Portcullis.Platform.Game game)
    {
        var script = Path.Combine(ContentFolders.FindCheckoutContent()!, "walkthrough.play");
        var output = new StringWriter();
        var report = new PlayScriptRunner(game, output).Run(PlayScript.Load(script));
        // At least one check must have passed, since a script that checks nothing would also show
        // no failures. The script's output becomes the failure message.
        Assert.True(report.Failed == 0 && report.Passed > 0, output.ToString());
    }

    /// <summary>A player's folder after an earlier session: the store with some progress, closed, and its lock file.</summary>
    string EarlierSession(string folder)
    {
        var db = Path.Combine(folder, "progress.db");
        var earlier = StartGame(db);
        earlier.Setup.Game.Store.Save("escenaActual", "E02SALA");
        earlier.Setup.Game.Store.Save("mensajeMostrado", true);
        earlier.Setup.Game.Store.Save("arregloItems", new[] { 3, 1 });
        // The store is closed and the pools emptied, so nothing holds the file when the caller
        // freezes it, mounts its folder or reads its bytes.
        earlier.Setup.StoreHandle!.Dispose();
        SqliteConnection.ClearAllPools();
        return db;
    }

    /// <summary>
    /// File names with their contents, for comparing a folder before and after. Subfolders are not
    /// looked into.
    /// </summary>
    static Dictionary<string, byte[]> Files(string folder) =>
        Directory.GetFiles(folder).ToDictionary(f => Path.GetFileName(f), File.ReadAllBytes);

    public static TheoryData<string> ReadOnlyKinds() => new() { "file read-only", "folder read-only", "folder mounted read-only" };

    [RefusingMachineTheory]
    [MemberData(nameof(ReadOnlyKinds))]
    public void A_store_that_cannot_be_written_is_read_played_on_in_memory_and_left_untouched(string kind)
    {
        var folder = Path.Combine(dir, "datos");
        Directory.CreateDirectory(folder);
        var db = EarlierSession(folder);
        // The folder through which the game will see the store: "datos" itself for the two
        // immutable cases, the second mount point "montado" for the third.
        var place = kind switch
        {
            "file read-only" => Machine.MakeReadOnly(db, undo),
            "folder read-only" => Machine.MakeReadOnly(folder, undo),
            _ => Machine.MountReadOnly(folder, Path.Combine(dir, "montado"), undo),
        };
        var placeDb = Path.Combine(place, "progress.db");
        // Read once the place is already read-only, so it shows just what the game finds.
        var before = Files(place);

        var game = StartGame(placeDb, "ES");
        Assert.Equal(StoreOpenOutcome.Unavailable, game.Setup.Game.StoreProblem);
        Assert.True(game.Setup.Game.StoreProblemTold); // the title said it, in the player's language
        var told = game.Setup.Game.Objects.All.First(o => o.transform.Path == "CanvasTitulo/AvisoProgreso/Texto").GetComponent<Text>()!;
        Assert.Equal("Your saved game can be read but not written. You go on where you left off, but nothing will be saved in this session.", told.text);
        Assert.Contains("can be read but not written", game.Setup.StoreNotice);
        var store = game.Setup.Game.Store;
        Assert.IsType<MemoryProgressStore>(store);
        Assert.Equal("E02SALA", store.LoadString("escenaActual"));
        Assert.Equal([3, 1], store.LoadIntList("arregloItems"));

        PlayWalkthrough(game.Setup.Game);
        // The handle is there to close even though the game plays in memory. An open one would
        // keep the bind mount busy when it is undone below.
        game.Setup.StoreHandle!.Dispose();
        Assert.Empty(game.Told); // nothing more to say during play: the title said it all
        Assert.Empty(Directory.GetFiles(place, "*.damaged-*"));
        var after = Files(place);
        // A file counts if it was there before, or if it is neither -shm nor -wal. New SQLite side
        // files are thus allowed, while any other new file, or a missing old one, fails the test.
        Assert.Equal(before.Keys.Order(), after.Keys.Where(k => before.ContainsKey(k) || !k.EndsWith("-shm", StringComparison.Ordinal) && !k.EndsWith("-wal", StringComparison.Ordinal)).Order());
        foreach (var (name, bytes) in before) Assert.True(bytes.AsSpan().SequenceEqual(after[name]), $"{name} changed");

        // writable again: the earlier progress is all there, untouched
        foreach (var u in undo.AsEnumerable().Reverse()) u();
        // Emptied so that Dispose does not run the same reversals again. The next start uses db
        // and not placeDb, because the second mount is gone by now.
        undo.Clear();
        var again = StartGame(db);
        Assert.Null(again.Setup.StoreNotice);
        Assert.Equal("E02SALA", again.Setup.Game.Store.LoadString("escenaActual"));
    }

    [RefusingMachineFact(needsMount: true)]
    public void A_disk_that_fills_mid_game_loses_nothing_once_it_has_room_again()
    {
        var disk = Machine.SmallDisk(Path.Combine(dir, "disco"), "2m", undo);
        var db = EarlierSession(disk);
        var game = StartGame(db);
        Assert.Null(game.Setup.StoreNotice);
        // Filled only after the game has opened its store; on a disk already full the store would
        // open as unavailable and play in memory.
        var filler = Machine.Fill(disk);

        PlayWalkthrough(game.Setup.Game); // the opening text closes, every room is left: no save throws
        var sqlite = Assert.IsType<SqliteProgressStore>(game.Setup.Game.Store);
        // Behind is true while the store holds saves that have not reached the file.
        Assert.True(sqlite.Behind);
        Assert.Single(game.Told); // told once, not per save
        Assert.Contains(game.Log, l => l.Contains("full", StringComparison.OrdinalIgnoreCase));
        // Taken while the disk is still full, so it includes the saves that the file lacks.
        var expected = game.Setup.Game.Store.Snapshot();

        File.Delete(filler);
        game.Setup.Game.Store.Save("vSonido", 0.8f); // the next save takes everything kept back
        Assert.False(sqlite.Behind);
        // One message when saving stopped and one when it caught up.
        Assert.Equal(2, game.Told.Count);
        game.Setup.StoreHandle!.Dispose();

        // Opened without a game, so that nothing but the file's own contents is compared.
        var reopened = SqliteProgressStore.Open(db);
        using var check = (IDisposable)reopened.Store;
        Assert.Equal(StoreOpenOutcome.Opened, reopened.Outcome);
        var disk2 = reopened.Store.Snapshot();
        // vSonido was saved after the snapshot was taken, so it is left out here and checked by
        // itself below.
        foreach (var (key, value) in expected.Where(e => e.Key != "vSonido"))
        {
            Assert.True(disk2.TryGetValue(key, out var onDisk), $"'{key}' was lost");
            // Arrays are compared as joined text, so { 3, 1 } becomes "3,1"; other values are
            // compared as they are, type included.
            Assert.Equal(value is int[] l ? string.Join(",", l) : value, onDisk is int[] m ? string.Join(",", m) : onDisk);
        }
        Assert.Equal(0.8f, disk2["vSonido"]);
    }

    [RefusingMachineFact(needsMount: true)]
    public void A_disk_that_fills_again_after_saves_caught_up_is_told_again_and_loses_nothing()
    {
        var disk = Machine.SmallDisk(Path.Combine(dir, "otra-vez"), "1m", undo);
        var db = EarlierSession(disk);
        var game = StartGame(db);
        var store = game.Setup.Game.Store;
        var sqlite = Assert.IsType<SqliteProgressStore>(store);
        // Each bout fills the disk, saves in vain, makes room and saves once more. That adds two
        // messages, so the count reads 1 then 2, 3 then 4, 5 then 6.
        for (int bout = 1; bout <= 3; bout++)
        {
            var filler = Machine.Fill(disk);
            // Forty failed saves must give one message between them, not forty.
            for (int i = 0; i < 40; i++) store.Save($"bout{bout}-{i}", new string('x', 200)); // none fits
            Assert.True(sqlite.Behind);
            Assert.Equal(2 * bout - 1, game.Told.Count); // each stop is told, not only the first of the run
            Assert.Contains("cannot be saved", game.Told[^1]);
            File.Delete(filler);
            store.Save("vSonido", 0.1f * bout);
            Assert.False(sqlite.Behind);
            Assert.Equal(2 * bout, game.Told.Count);
            Assert.Contains("nothing was lost", game.Told[^1]);
        }
        var expected = store.Snapshot();
        game.Setup.StoreHandle!.Dispose();
        var reopened = SqliteProgressStore.Open(db);
        using var check = (IDisposable)reopened.Store;
        // Compares the key names alone: the 120 bout keys and those from the earlier session must
        // all be in the file.
        Assert.Equal(expected.Keys.Order(), reopened.Store.Snapshot().Keys.Order());
    }

    [RefusingMachineFact(needsMount: true)]
    public void On_a_one_mebibyte_disk_the_store_stays_near_its_data_and_every_game_saves_all_of_it()
    {
        var disk = Machine.SmallDisk(Path.Combine(dir, "mini"), "1m", undo);
        var db = Path.Combine(disk, "progress.db");
        for (int run = 1; run <= 2; run++) // the second game starts on the disk the first one left
        {
            var game = StartGame(db);
            Assert.Null(game.Setup.StoreNotice);
            PlayWalkthrough(game.Setup.Game);
            var sqlite = Assert.IsType<SqliteProgressStore>(game.Setup.Game.Store);
            Assert.False(sqlite.Behind, $"game {run}: saves did not reach the disk");
            Assert.Empty(game.Told);
            // The pattern also takes in the files SQLite and the game keep beside the store, so a
            // journal that is never written back would show up here.
            long onDisk = Directory.GetFiles(disk, "progress.db*").Sum(f => new FileInfo(f).Length);
            long data = new FileInfo(db).Length;
            // the journal is written back at every room: the files are the data and a little over
            Assert.True(onDisk < data + 400 * 1024, $"game {run}: {onDisk} bytes on disk for a {data}-byte store");
            var expected = game.Setup.Game.Store.Snapshot();
            game.Setup.StoreHandle!.Dispose();
            SqliteConnection.ClearAllPools();

            var reopened = SqliteProgressStore.Open(db);
            // A block, so that the connection is closed before the pools are cleared and the next
            // game starts on the same file.
            using (var check = (IDisposable)reopened.Store)
            {
                var back = reopened.Store.Snapshot();
                // Guards the loop below, which would prove little on a nearly empty snapshot.
                Assert.True(expected.Count > 150, $"only {expected.Count} keys");
                foreach (var (key, value) in expected)
                {
                    Assert.True(back.TryGetValue(key, out var v), $"game {run}: '{key}' not on disk");
                    Assert.Equal(value is int[] l ? string.Join(",", l) : value, v is int[] m ? string.Join(",", m) : v);
                }
            }
            SqliteConnection.ClearAllPools();
        }
    }

    [RefusingMachineFact(needsMount: true)]
    public void A_disk_already_full_at_start_plays_on_what_was_saved_and_leaves_the_file_as_it_was()
    {
        var disk = Machine.SmallDisk(Path.Combine(dir, "lleno"), "1m", undo);
        var db = EarlierSession(disk);
        var before = File.ReadAllBytes(db);
        // Filled before the game starts, so the store already fails its opening and the game goes
        // on with a copy in memory.
        Machine.Fill(disk);

        var game = StartGame(db);
        Assert.Equal(StoreOpenOutcome.Unavailable, game.Setup.Game.StoreProblem);
        Assert.Equal("E02SALA", game.Setup.Game.Store.LoadString("escenaActual"));
        Assert.Equal([3, 1], game.Setup.Game.Store.LoadIntList("arregloItems"));
        game.Setup.Game.Store.Save("mensajeMostrado", false); // in memory, no throw
        game.Setup.StoreHandle!.Dispose();
        Assert.Equal(before, File.ReadAllBytes(db));
        Assert.Empty(Directory.GetFiles(disk, "*.damaged-*"));
    }

    /// <summary>
    /// A valid store in which the language is a number and the scene a bool, though the game reads
    /// both as text. mensajeMostrado has its right type and serves as the control: it must survive.
    /// </summary>
    string WrongTypes(string name)
    {
        var db = Path.Combine(dir, name);
        using (var s = (SqliteProgressStore)SqliteProgressStore.Open(db).Store)
        {
            s.Save("IdiomaActual", 1.5f);
            s.Save("escenaActual", true);
            s.Save("mensajeMostrado", true);
        }
        SqliteConnection.ClearAllPools();
        return db;
    }

    [Fact]
    public void A_fixed_key_saved_with_another_type_does_not_stop_the_title_and_the_file_is_kept()
    {
        var db = WrongTypes("progress.db");
        var game = StartGame(db);
        Assert.Null(game.Setup.StoreNotice);
        Assert.Empty(Directory.GetFiles(dir, "*.damaged-*"));
        // Still there, so the file was opened and kept, not replaced by a fresh one.
        Assert.True(game.Setup.Game.Store.LoadBool("mensajeMostrado"));
        Assert.Equal("EN", game.Setup.Game.Store.LoadString("IdiomaActual")); // asked of the device again, and saved right
        // The scene of the wrong type is gone from the store, unlike the language, which was given
        // a new value.
        Assert.False(game.Setup.Game.Store.Has("escenaActual"));

        // a play script on such a file starts the title the same way
        var other = WrongTypes("play.db");
        var script = Path.Combine(dir, "titulo.play");
        File.WriteAllText(script, "start\nwait 1\nexpect scene INICIO\nexpect store IdiomaActual \"EN\"\n");
        var launch = LaunchOptions.Parse(["play", script, "--headless", "--store", other, "--lang", "EN"]);
        var output = new StringWriter();
        Assert.Equal(0, PlayCommand.Run(script, GameSetup.PlayOptions(launch, launch.Folders(), new Vector2(1920, 1080)), output));
        Assert.Empty(Directory.GetFiles(dir, "*.damaged-*"));
    }
}

/// <summary>Root's ways to make a place refuse writes for real (root passes plain permissions).</summary>
static class Machine
{
    /// <summary>
    /// The user name is tried first, and id is started only if it differs. Where id is missing, Run
    /// gives "" and the answer is false.
    /// </summary>
    public static bool Root => Environment.UserName == "root" || Run("id", "-u").Trim() == "0";

    /// <summary>
    /// Tries a real 64 KB mount, because root inside a container may still be refused one. Lazy
    /// keeps the answer, so the probe runs once however many tests ask.
    /// </summary>
    static readonly Lazy<bool> canMount = new(() =>
    {
        if (!Root) return false;
        var probe = Path.Combine(Path.GetTempPath(), "portcullis-mount-probe-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(probe);
        try
        {
            if (!TryRun("mount", "-t", "tmpfs", "-o", "size=64k", "tmpfs", probe)) return false;
            TryRun("umount", probe);
            return true;
        }
        finally
        {
            // If the unmount failed the folder is busy and cannot be deleted; that must not change
            // the probe's answer.
            try { Directory.Delete(probe); } catch (IOException) { }
        }
    });

    public static bool CanMount => canMount.Value;

    /// <summary>
    /// Tries the flag on a scratch file, since some file systems do not have it even for root. It
    /// is cleared again before the finally block, as an immutable file cannot be deleted.
    /// </summary>
    static readonly Lazy<bool> canFreeze = new(() =>
    {
        if (!Root) return false;
        var probe = Path.Combine(Path.GetTempPath(), "portcullis-chattr-probe-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(probe, "");
        try
        {
            if (!TryRun("chattr", "+i", probe)) return false;
            TryRun("chattr", "-i", probe);
            return true;
        }
        finally
        {
            File.Delete(probe);
        }
    });

    /// <summary>Can files be made immutable here (root, chattr, a file system that has the flag)?</summary>
    public static bool CanFreeze => canFreeze.Value;

    /// <summary>Makes a file or folder immutable: even root cannot write it.</summary>
    public static string MakeReadOnly(string path, List<Action> undo)
    {
        Check(TryRun("chattr", "+i", path), $"chattr +i {path}");
        undo.Add(() => TryRun("chattr", "-i", path));
        // Gives the folder to look in: for ".../datos/progress.db" that is ".../datos", and a
        // folder gives itself. On a folder the flag stops entries being created, renamed or
        // deleted, but the files inside keep their own flags.
        return Directory.Exists(path) ? path : Path.GetDirectoryName(path)!;
    }

    /// <summary>The folder seen again, read-only, through a bind mount.</summary>
    public static string MountReadOnly(string folder, string at, List<Action> undo)
    {
        Directory.CreateDirectory(at);
        Check(TryRun("mount", "--bind", folder, at), "mount --bind");
        // Registered before the remount, so that the mount is still taken off if that second step
        // fails. One unmount reverses both steps.
        undo.Add(() => TryRun("umount", at));
        // Affects this mount point alone; the folder stays writable by its first path.
        Check(TryRun("mount", "-o", "remount,ro,bind", at), "remount read-only");
        return at;
    }

    /// <summary>
    /// Mounts an empty tmpfs of the given size, where "1m" is 1,048,576 bytes. Its files live in
    /// memory and are gone once it is unmounted, so a test must read them before the undo list
    /// runs.
    /// </summary>
    public static string SmallDisk(string at, string size, List<Action> undo)
    {
        Directory.CreateDirectory(at);
        Check(TryRun("mount", "-t", "tmpfs", "-o", $"size={size}", "tmpfs", at), "mount tmpfs");
        undo.Add(() => TryRun("umount", at));
        return at;
    }

    /// <summary>Writes a file until the disk is full; deleting it gives the room back.</summary>
    public static string Fill(string folder)
    {
        // Only a full disk ends the loop below, so the folder must be on a disk of limited size,
        // such as one from SmallDisk.
        var filler = Path.Combine(folder, "relleno");
        using var f = File.Create(filler);
        var block = new byte[4096];
        try
        {
            // Flush hands each block to the system at once, so that a full disk is reported here
            // and not when the stream closes.
            while (true) { f.Write(block); f.Flush(); }
        }
        catch (IOException) { }
        // The stream is closed on return, which matters to callers: deleting a file that is still
        // open would not give its room back.
        return filler;
    }

    /// <summary>
    /// Stops the test with the failed command's name. Going on would run it in a place that still
    /// accepts writes.
    /// </summary>
    static void Check(bool ok, string what)
    {
        if (!ok) throw new InvalidOperationException($"{what} failed on this machine");
    }

    /// <summary>
    /// True only if the program ran and ended with code 0; a missing program counts as a failure,
    /// not an error. Arguments are passed as a list, so a path with spaces stays whole.
    /// </summary>
    static bool TryRun(string file, params string[] args)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo(file, args) { RedirectStandardError = true, RedirectStandardOutput = true })!;
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    static string Run(string file, params string[] args)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo(file, args) { RedirectStandardOutput = true })!;
            // Read to the end before waiting, since a child blocked on a full pipe would never
            // exit.
            var s = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            return s;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return "";
        }
    }

    /// <summary>
    /// Null means the test can run. The system is checked first, so the mount probe starts no
    /// commands outside Linux.
    /// </summary>
    public static string? SkipReason(bool needsMount) =>
        !OperatingSystem.IsLinux() ? "needs Linux (chattr, mount)"
        : needsMount && !CanMount ? "needs root and a working mount (a small tmpfs) to fill a disk for real"
        : null;
}

/// <summary>A test on a place that really refuses writes; skipped, with the reason, where the machine cannot make one.</summary>
public sealed class RefusingMachineFactAttribute : FactAttribute
{
    public RefusingMachineFactAttribute(bool needsMount = false)
    {
        // xUnit skips a test whose Skip is set and shows the text as the reason; left null, the
        // test runs.
        if (Machine.SkipReason(needsMount) is { } why) Skip = why;
    }
}

/// <summary>As <see cref="RefusingMachineFactAttribute"/>; the read-only mount case needs root (it is the whole table or none).</summary>
public sealed class RefusingMachineTheoryAttribute : TheoryAttribute
{
    public RefusingMachineTheoryAttribute()
    {
        // One Skip covers all the rows, so both mounting and the immutable flag must work. The
        // flag is probed only where mounting does.
        if (Machine.SkipReason(needsMount: true) is { } why) Skip = why + " (read-only bind mounts, immutable files)";
        else if (!Machine.CanFreeze) Skip = "needs root and chattr on a file system with the immutable flag, to make a file read-only even for root";
    }
}
