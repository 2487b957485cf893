/*
 * Main parses the options, and Run plays the script in a child process with the shim preloaded,
 * then reads back the log. Run picks cut points and walks them in rising order, feeding records to
 * one Disk, so each point only adds to the state of the one before. At each point two images are
 * written to the work folder and Check opens them. Run returns 0 when no image failed, 1 when some
 * did, and 2 when the play or its setup did not work.
 */
using System.Diagnostics;
using System.Globalization;
using Portcullis.Durability;
using Portcullis.Platform;

namespace Portcullis.PowerCut;

/// <summary>
/// portcullis-powercut [--cuts N] [--seed S] [--script FILE] [--content DIR]... [--dir WORKDIR] [--keep]
/// Plays a script from a new installation against a store file under a shim that logs every write,
/// fsync, truncation, rename and unlink of the store's files, then rebuilds the files as a power cut
/// at N moments would leave them (what was synced; and what was synced plus a random part of the rest)
/// and opens each as the game does: it must open, pass integrity_check, hold every save that had
/// returned before the cut, and take a new save.
/// </summary>
public static class Program
{
    const string Usage = "usage: portcullis-powercut [--cuts N] [--seed S] [--script FILE] [--content DIR]... [--dir WORKDIR] [--keep]";
    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public static int Main(string[] args)
    {
        // Tested before the option loop, because the child's own options, such as --store, would
        // be refused there as unknown.
        if (args.Length > 0 && args[0] == "child") return Durability.Program.Main(args);
        int cuts = 240, seed = 1;
        string? script = null, dir = null;
        bool keep = false;
        var content = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            // Moves i onto the value, so the loop's own i++ then steps past it. At the end of the
            // list i stays put and the message names the option.
            string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--cuts": cuts = int.Parse(Value(), Inv); break;
                case "--seed": seed = int.Parse(Value(), Inv); break;
                case "--script": script = Value(); break;
                case "--content": content.Add(Value()); break;
                case "--dir": dir = Value(); break;
                case "--keep": keep = true; break;
                case "--help" or "-h": Console.WriteLine(Usage); return 0;
                default: Console.Error.WriteLine($"portcullis-powercut: unknown argument '{args[i]}'\n{Usage}"); return 2;
            }
        }
        return Run(cuts, seed, script, content, dir, keep, Console.Out);
    }

    static int Run(int cuts, int seed, string? scriptArg, IReadOnlyList<string> content, string? workDir, bool keep, TextWriter output)
    {
        // The process id keeps runs with the same seed apart. With --dir the folder may hold files
        // from an earlier run, so the play folder and the log are cleared below.
        var work = workDir ?? Path.Combine(Path.GetTempPath(), $"portcullis-powercut-{seed}-{Environment.ProcessId}");
        Directory.CreateDirectory(work);
        var script = scriptArg ?? Path.Combine(Desktop.Hosting.ContentFolders.FindCheckoutContent() ?? "content", "walkthrough.play");
        if (!File.Exists(script)) { output.WriteLine($"powercut: no script at {script}"); return 2; }

        var shim = Shim.Build(work, output);
        if (shim is null) return 2;

        // the play, from a new installation: the folder starts empty, so the log holds the store's creation
        var folder = Path.Combine(work, "play");
        if (Directory.Exists(folder)) Directory.Delete(folder, true);
        Directory.CreateDirectory(folder);
        var log = Path.Combine(work, "ops.log");
        File.Delete(log);
        var args = new List<string> { "child", "--script", script, "--store", Path.Combine(folder, "progress.db"), "--seed", seed.ToString(Inv) };
        foreach (var c in content) { args.Add("--content"); args.Add(c); }
        // LD_PRELOAD makes the dynamic linker load the shim ahead of the C library, so file calls
        // in the child reach it first.
        var env = new Dictionary<string, string>
        {
            ["LD_PRELOAD"] = shim,
            ["POWERCUT_SHIM"] = shim,
            ["POWERCUT_DIR"] = folder,
            ["POWERCUT_LOG"] = log,
        };
        var clock = Stopwatch.StartNew();
        int? code;
        using (var child = new ChildProcess(args, Path.Combine(work, "child.err"), env))
            code = child.WaitForExit(TimeSpan.FromMinutes(5));
        // A null code, printed as a timeout, also differs from 0 and so ends the run here.
        if (code != 0) { output.WriteLine($"powercut: the play failed (exit {code?.ToString(Inv) ?? "timeout"}); see {work}/child.err"); return 2; }

        var ops = CutLog.Read(log);
        // Each mark keeps its index in ops, because that index also says how many records came
        // before it. With no "ready" mark the default tuple makes ready 0.
        var marks = ops.Select((op, i) => (op, i)).Where(x => x.op.Kind == Op.Mark).ToList();
        int ready = marks.FirstOrDefault(m => m.op.Name == "ready").i;
        var fileOps = ops.Count(o => o.Kind is not (Op.Mark or Op.Open));
        int saves = marks.Count(m => m.op.Name.StartsWith("saved ", StringComparison.Ordinal));
        // A log with no file operations or no saves would let the checks pass without testing
        // anything, so it stops the run.
        if (fileOps == 0 || saves == 0)
        {
            output.WriteLine($"powercut: the shim saw {fileOps} file operations and {saves} saves: is it loaded (LD_PRELOAD={shim})?");
            return 2;
        }
        output.WriteLine($"powercut: {script} played in {clock.Elapsed.TotalSeconds:0.0} s: {fileOps} file operations " +
                         $"({ops.Count(o => o.Kind == Op.Write)} writes, {ops.Count(o => o.Kind is Op.Sync or Op.DirSync)} fsyncs, " +
                         $"{ops.Count(o => o.Kind == Op.Truncate)} truncations, {ops.Count(o => o.Kind is Op.Rename or Op.Link)} renames, " +
                         $"{ops.Count(o => o.Kind == Op.Unlink)} unlinks), {saves} saves; the store made in the first {ready} records");

        // every moment of the store's creation, and a seeded sample of the play after it
        var rnd = new Random(seed);
        // A point is a count of records done, not an index: point 3 means ops[0] to ops[2] were
        // applied, and point 0 is the empty folder. The set drops duplicates and keeps the points
        // in the order the replay needs.
        var points = new SortedSet<int>();
        for (int i = 0; i <= ready && i <= ops.Count; i++) points.Add(i);
        // With ready 40 and 100 records the candidates are 41 to 100. A point just after a mark is
        // left out because a mark does not change the disk.
        var later = Enumerable.Range(ready + 1, Math.Max(0, ops.Count - ready)).Where(i => ops[i - 1].Kind != Op.Mark).ToList();
        // The creation points count towards cuts, and when they already reach it nothing is drawn
        // here. Removing each pick keeps it from being drawn twice.
        while (points.Count < cuts && later.Count > 0)
        {
            int k = rnd.Next(later.Count);
            points.Add(later[k]);
            later.RemoveAt(k);
        }
        // The end of the log is tested whatever the draw gave, so the total can go one above cuts.
        points.Add(ops.Count);

        var disk = new Disk();
        var lines = new List<string>();
        int applied = 0, images = 0, failed = 0, empty = 0, rolledBack = 0;
        var problems = new List<string>();
        foreach (var point in points)
        {
            // applied carries over between points, so each record is replayed once. Marks go to
            // lines, which tells Check what the process had reported before the cut.
            for (; applied < point; applied++)
            {
                var op = ops[applied];
                if (op.Kind == Op.Mark) lines.Add(op.Name);
                else disk.Apply(op);
            }
            foreach (var variant in new[] { "synced", "some unsynced" })
            {
                var files = disk.Image(variant == "synced" ? null : new Random(HashCode.Combine(seed, point)));
                var at = Path.Combine(work, "cut");
                if (Directory.Exists(at)) Directory.Delete(at, true);
                Directory.CreateDirectory(at);
                // SQLite rebuilds its -shm file when it opens a database, so that file is left
                // out. The -journal and -wal files stay, since recovery may need them.
                foreach (var (name, bytes) in files)
                    if (name.StartsWith("progress.db", StringComparison.Ordinal) && !name.EndsWith("-shm", StringComparison.Ordinal))
                        File.WriteAllBytes(Path.Combine(at, name), bytes);
                // Both counts are taken before Check, because opening the store may create the
                // database or remove the journal.
                if (!File.Exists(Path.Combine(at, "progress.db"))) empty++;
                if (File.Exists(Path.Combine(at, "progress.db-journal"))) rolledBack++;
                images++;
                var why = Check(Path.Combine(at, "progress.db"), lines);
                if (why.Count == 0) continue;
                failed++;
                var keptAt = Path.Combine(work, $"failed-{point}-{(variant == "synced" ? "synced" : "random")}");
                if (Directory.Exists(keptAt)) Directory.Delete(keptAt, true);
                // the image as it was built, to look at
                Directory.CreateDirectory(keptAt);
                // Written from the bytes in memory, because Check has already opened the files in
                // "cut" and may have changed them. All names are kept here, including those
                // filtered out above.
                foreach (var (name, bytes) in files) File.WriteAllBytes(Path.Combine(keptAt, name), bytes);
                problems.Add($"cut after record {point} ({(point > 0 ? ops[point - 1].ToString() : "nothing done")}), {variant}: {string.Join("; ", why.Take(4))} (kept in {keptAt})");
            }
        }
        foreach (var p in problems.Take(20)) output.WriteLine("FAIL " + p);
        int creationPoints = points.Count(p => p <= ready);
        output.WriteLine($"cut points {points.Count} ({creationPoints} during the store's creation), images {images} " +
                         $"({empty} with no store file yet, {rolledBack} with a journal to roll back), failed {failed} (seed {seed})");
        // Only a passing run in its own temporary folder is cleaned up. A failure to delete is
        // ignored so that it does not change the result.
        if (failed == 0 && !keep && workDir is null)
        {
            try { Directory.Delete(work, true); } catch (IOException) { }
        }
        return failed == 0 ? 0 : 1;
    }

    /// <summary>What is wrong with the image as the game opens it; empty when nothing is.</summary>
    static List<string> Check(string db, IReadOnlyList<string> lines)
    {
        // Runs before the trial save below, which changes the file. Lost or corrupt data is
        // reported at once, without trying that save.
        var check = Durability.Durability.CheckStore(db, lines);
        var problems = check.Lost.Concat(check.Corrupt).ToList();
        if (problems.Count > 0) return problems;
        // and play saves as usual on it
        var opening = SqliteProgressStore.Open(db, Game.Llaves.Tipos);
        using (var store = opening.Store as IDisposable)
        {
            // Any other store type means the file was not opened as a database, so the outcome and
            // message become the problem.
            if (opening.Store is not SqliteProgressStore sqlite) return [$"opened as {opening.Outcome}: {opening.Message}"];
            sqlite.Save("powercutDespues", true);
            if (sqlite.Behind) return ["a save after the cut did not reach the file"];
        }
        // The first store is disposed by now, so the value has to come from the file and not from
        // its memory.
        var again = SqliteProgressStore.Open(db);
        using (again.Store as IDisposable)
            if (!again.Store.Has("powercutDespues")) return ["the save after the cut is not in the file when it is opened again"];
        // Each image uses the same path, so a pooled connection could still hold the previous
        // image's deleted file.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        return [];
    }
}
