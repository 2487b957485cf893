using System.Globalization;
using Microsoft.Data.Sqlite;
using Portcullis.Platform;

namespace Portcullis.Durability;

/// <summary>What one check of a store file after a kill found.</summary>
public sealed record Check(int SavesReported, int KeysChecked, List<string> Lost, List<string> Corrupt, string? LastRoom, int[]? LastItems);

/// <summary>
/// The parent: plays the script once to the end to learn how long it takes, then N times starts it
/// against a fresh store file, kills it with SIGKILL at a random moment of its play, reopens the store
/// and compares it with what the child reported saved, checks the file's integrity, and continues the
/// game from it in a new child, which must come back in the last room entered.
/// </summary>
public static class Durability
{
    static readonly TimeSpan ChildTimeout = TimeSpan.FromMinutes(5);
    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public static int Run(int runs, int seed, string? scriptArg, IReadOnlyList<string> content, string? workDir, TextWriter output)
    {
        var dir = workDir ?? Path.Combine(Path.GetTempPath(), $"portcullis-durability-{seed}-{Environment.ProcessId}");
        Directory.CreateDirectory(dir);
        var script = scriptArg ?? DefaultScript(content);
        if (script is null)
        {
            script = Path.Combine(dir, "made.play");
            File.WriteAllText(script, ScriptMaker.Make(content, seed));
            output.WriteLine($"durability: no content/walkthrough.play yet; playing a made script ({script})");
        }
        output.WriteLine($"durability: script {script}, {runs} kills, seed {seed}, files in {dir}");

        // the whole script once: how long its play lasts, and that it plays at all against a file
        var calibration = Path.Combine(dir, "full");
        TimeSpan play, creation;
        Directory.CreateDirectory(calibration);
        using (var full = Start(script, Path.Combine(calibration, "progress.db"), seed, content, Path.Combine(calibration, "child.err")))
        {
            if (!full.WaitReady(ChildTimeout))
            {
                full.WaitForExit(ChildTimeout);
                output.WriteLine($"durability: the child never got ready; see {Path.Combine(calibration, "child.err")}");
                return 2;
            }
            var code = full.WaitForExit(ChildTimeout);
            play = full.Started.Elapsed - full.ReadyAt!.Value;
            creation = (full.OpenedAt ?? full.ReadyAt!.Value) - (full.OpeningAt ?? full.ReadyAt!.Value);
            var done = full.Lines.LastOrDefault(l => l.StartsWith("done ", StringComparison.Ordinal)) ?? "no end";
            var check = CheckStore(Path.Combine(calibration, "progress.db"), full.Lines);
            output.WriteLine($"full run: {play.TotalSeconds:0.00} s of play, store made in {creation.TotalMilliseconds:0.0} ms, {check.SavesReported} saves, {done} (exit {code?.ToString(Inv) ?? "timeout"}), " +
                             $"store {(check.Lost.Count + check.Corrupt.Count == 0 ? "ok" : "NOT ok: " + string.Join("; ", check.Lost.Concat(check.Corrupt)))}");
            if (check.Lost.Count + check.Corrupt.Count > 0) return 1;
        }
        var result = Kills(runs, seed, script, content, dir, play, creation, output);
        // the files of a failed run are kept to look at; a folder of our own is removed when all went well
        if (result == 0 && workDir is null)
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
        return result;
    }

    static string? DefaultScript(IReadOnlyList<string> content)
    {
        foreach (var c in content.Append(Desktop.Hosting.ContentFolders.FindCheckoutContent() ?? "content"))
        {
            var p = Path.Combine(c, "walkthrough.play");
            if (File.Exists(p)) return p;
        }
        return null;
    }

    static ChildProcess Start(string script, string store, int seed, IReadOnlyList<string> content, string err)
    {
        var args = new List<string> { "child", "--script", script, "--store", store, "--seed", seed.ToString(Inv) };
        foreach (var c in content) { args.Add("--content"); args.Add(c); }
        return new ChildProcess(args, err);
    }

    static int Kills(int runs, int seed, string script, IReadOnlyList<string> content, string dir, TimeSpan play, TimeSpan creation, TextWriter output)
    {
        var rnd = new Random(seed);
        int kills = 0, saves = 0, keys = 0, lost = 0, corrupt = 0, resumeFailures = 0, creationKills = 0;
        // a run that ends before its kill is checked all the same and another one is started, up to three times as many
        for (int run = 1; kills < runs && run <= runs * 3; run++)
        {
            var runDir = Path.Combine(dir, "run" + run.ToString(Inv));
            Directory.CreateDirectory(runDir);
            var db = Path.Combine(runDir, "progress.db");
            // one run in four is cut while the store is being made (the file, its journal, the switch to
            // WAL, the table): a kill there must leave a file the next start opens and saves to
            bool duringCreation = run % 4 == 1;
            var delay = duringCreation
                ? TimeSpan.FromMilliseconds(rnd.NextDouble() * Math.Max(1, creation.TotalMilliseconds * 1.2))
                : TimeSpan.FromSeconds(rnd.NextDouble() * play.TotalSeconds); // any moment to the very end; a run that ends first is replaced
            bool killed;
            IReadOnlyList<string> lines;
            using (var child = Start(script, db, seed, content, Path.Combine(runDir, "child.err")))
            {
                if (duringCreation && child.WaitOpening(ChildTimeout))
                {
                    SpinFor(delay);
                    killed = !child.HasExited;
                    child.Kill();
                    child.WaitForExit(ChildTimeout);
                    lines = child.Lines;
                    if (killed) { kills++; creationKills++; }
                }
                else if (!child.WaitReady(ChildTimeout))
                {
                    child.WaitForExit(ChildTimeout);
                    output.WriteLine($"run {run}: the child never got ready; see {runDir}/child.err");
                    corrupt++;
                    continue;
                }
                else
                {
                    Thread.Sleep(delay);
                    killed = !child.HasExited;
                    child.Kill();
                    child.WaitForExit(ChildTimeout);
                    lines = child.Lines;
                    if (killed) kills++;
                }
            }

            var left = duringCreation ? Left(runDir) : "";
            var check = CheckStore(db, lines);
            saves += check.SavesReported;
            keys += check.KeysChecked;
            lost += check.Lost.Count;
            corrupt += check.Corrupt.Count;
            var problems = check.Lost.Concat(check.Corrupt).ToList();

            var resume = Resume(db, check.LastRoom, check.LastItems, seed, content, runDir);
            if (resume is not null) { resumeFailures++; problems.Add("resume: " + resume); }
            var after = CheckStore(db, [], compare: false);
            corrupt += after.Corrupt.Count;
            problems.AddRange(after.Corrupt.Select(c => "after resume: " + c));

            output.WriteLine($"run {run}: {(killed ? "killed" : "ended before the kill")} " +
                             (duringCreation ? $"{delay.TotalMilliseconds:0.00} ms into the store's creation ({Opened(lines)}; left {left}), " : $"{delay.TotalSeconds:0.000} s into play, ") +
                             $"{check.SavesReported} saves reported, {check.KeysChecked} keys checked, last room {check.LastRoom ?? "none"}: " +
                             (problems.Count == 0 ? "ok" : string.Join("; ", problems.Take(6)) + (problems.Count > 6 ? $" and {problems.Count - 6} more" : "")));
        }
        output.WriteLine($"kills {kills} ({creationKills} during the store's creation), saves checked {saves}, keys checked {keys}, lost {lost}, corrupt {corrupt}, resume failures {resumeFailures} (seed {seed})");
        return lost + corrupt + resumeFailures == 0 ? 0 : 1;
    }

    // Thread.Sleep rounds to the scheduler's tick, far coarser than the store's creation
    static void SpinFor(TimeSpan delay)
    {
        var until = System.Diagnostics.Stopwatch.StartNew();
        while (until.Elapsed < delay) Thread.SpinWait(20);
    }

    /// <summary>The store's files as the kill left them, with their sizes.</summary>
    static string Left(string runDir)
    {
        var files = Directory.GetFiles(runDir, "progress.db*").Order(StringComparer.Ordinal)
            .Select(f => $"{Path.GetFileName(f)} {new FileInfo(f).Length} B").ToList();
        return files.Count == 0 ? "no file" : string.Join(", ", files);
    }

    static string Opened(IReadOnlyList<string> lines) =>
        lines.Any(l => l.StartsWith("opened ", StringComparison.Ordinal)) ? "after it was made" : "before it was made";

    /// <summary>
    /// Compares the file with the log. A save whose "saved" line never came may or may not have landed
    /// (the kill fell between the commit and the print), and likewise an erase: both outcomes are right.
    /// </summary>
    public static Check CheckStore(string db, IReadOnlyList<string> lines, bool compare = true)
    {
        var expected = new Dictionary<string, object>(StringComparer.Ordinal);
        (string key, object value)? pending = null;
        Dictionary<string, object>? beforeErase = null;
        int reported = 0;
        string? lastRoom = null, pendingRoom = null;
        foreach (var line in lines)
        {
            if (line.StartsWith("saving ", StringComparison.Ordinal))
            {
                pending = SaveLog.Parse(line);
                if (pending.Value.key == "escenaActual" && pending.Value.value is string r) pendingRoom = r;
            }
            else if (line.StartsWith("saved ", StringComparison.Ordinal))
            {
                var (k, v) = SaveLog.Parse(line);
                expected[k] = v;
                pending = null;
                reported++;
                if (k == "escenaActual" && v is string room) lastRoom = room;
                pendingRoom = null;
            }
            else if (line == "erasing") beforeErase = new Dictionary<string, object>(expected, StringComparer.Ordinal);
            else if (line == "erased") { expected.Clear(); beforeErase = null; lastRoom = null; }
        }

        var lost = new List<string>();
        var corrupt = new List<string>();
        if (!File.Exists(db))
        {
            if (reported > 0) lost.Add($"the store file is gone with {reported} saves reported");
            return new Check(reported, 0, lost, corrupt, lastRoom, null);
        }

        var opening = SqliteProgressStore.Open(db);
        using (opening.Store as IDisposable)
        {
            if (opening.Outcome != StoreOpenOutcome.Opened) corrupt.Add($"reopened as {opening.Outcome}: {opening.Message}");
            foreach (var note in opening.Notes) corrupt.Add(note);
            var actual = opening.Store.Snapshot();
            // an erase cut short by the kill is whole or not at all
            if (beforeErase is not null && actual.Count == 0) expected.Clear();
            else if (beforeErase is not null) expected = beforeErase;

            foreach (var (key, want) in expected)
            {
                bool inFlight = pending is { } p && p.key == key;
                if (!actual.TryGetValue(key, out var saw))
                    lost.Add($"'{key}' missing (saved {SaveLog.Show(want)})");
                else if (!SaveLog.Same(saw, want) && !(inFlight && SaveLog.Same(saw, pending!.Value.value)))
                    lost.Add($"'{key}' is {SaveLog.Show(saw)}, saved {SaveLog.Show(want)}");
            }
            foreach (var (key, saw) in compare ? actual : new Dictionary<string, object>())
            {
                if (expected.ContainsKey(key)) continue;
                if (pending is { } p && p.key == key && SaveLog.Same(saw, p.value)) continue;
                corrupt.Add($"'{key}' = {SaveLog.Show(saw)} was never saved");
            }
            if (pending is { } q && q.key == "escenaActual" && actual.TryGetValue("escenaActual", out var now) && SaveLog.Same(now, q.value))
                lastRoom = pendingRoom;
        }

        using (var conn = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = db, Pooling = false }.ToString()))
        {
            conn.Open();
            using var cmd = conn.CreateCommand();
            cmd.CommandText = "PRAGMA integrity_check";
            using var r = cmd.ExecuteReader();
            var found = new List<string>();
            while (r.Read()) found.Add(r.GetString(0));
            if (found.Count != 1 || found[0] != "ok") corrupt.Add("integrity_check: " + string.Join("; ", found.Take(3)));
        }
        // what the bar must show when the game continues: the items as the file holds them
        int[]? items = null;
        if (compare && File.Exists(db))
        {
            var reread = SqliteProgressStore.Open(db);
            using (reread.Store as IDisposable)
                if (reread.Store.Snapshot().TryGetValue("arregloItems", out var v) && v is int[] ids) items = ids;
        }
        return new Check(reported, expected.Count, lost, corrupt, lastRoom, items);
    }

    /// <summary>`expect inventory` for the saved items, by their keys in the catalogue (nothing when an id is unknown).</summary>
    static string Inventory(int[]? items, IReadOnlyList<string> content)
    {
        if (items is null) return "";
        try
        {
            var catalog = ItemCatalogLoader.Load(ContentLibrary.FromDirectories(content));
            var keys = items.Select(id => catalog.ById(id)?.key).ToList();
            return keys.Any(k => k is null) ? "" : $"expect inventory {string.Join(' ', keys)}\n";
        }
        catch (ContentException) { return ""; }
    }

    static bool HasTitle(IReadOnlyList<string> content) =>
        content.Append(Desktop.Hosting.ContentFolders.FindCheckoutContent() ?? "content")
            .Any(c => File.Exists(Path.Combine(c, "scenes", "INICIO.yaml")) && File.Exists(Path.Combine(c, "scenes", "EMENU.yaml")));

    /// <summary>
    /// As a player comes back: the title (tap "Titulo"), the menu, its new-game button ("NuevoJuego"),
    /// which continues in "escenaActual", or starts a new game in E01HABITACION when there is none.
    /// Without a title screen, the saved room is loaded directly.
    /// </summary>
    static string ResumeScript(string? lastRoom, bool title)
    {
        if (title)
        {
            var room = lastRoom ?? "E01HABITACION";
            return "# continue as a player does\nstart\nexpect scene INICIO\ntap Titulo\nwait 2.2\nexpect scene EMENU\nwait 3\ntap NuevoJuego\nwait 1\n" +
                   $"expect scene {room}\nframes 30\nexpect scene {room}\n";
        }
        return lastRoom is null
            ? "# nothing to continue in: the game simply starts\nframes 5\n"
            : $"start {lastRoom}\nexpect scene {lastRoom}\nexpect store escenaActual \"{lastRoom}\"\nframes 30\nexpect scene {lastRoom}\n";
    }

    /// <summary>Continues from the store as a player would after the crash: in the room saved last. Null when it did.</summary>
    static string? Resume(string db, string? lastRoom, int[]? items, int seed, IReadOnlyList<string> content, string runDir)
    {
        var script = Path.Combine(runDir, "resume.play");
        File.WriteAllText(script, ResumeScript(lastRoom, HasTitle(content)) + Inventory(items, content));
        using var child = Start(script, db, seed, content, Path.Combine(runDir, "resume.err"));
        var code = child.WaitForExit(ChildTimeout);
        var lines = child.Lines;
        var opened = lines.FirstOrDefault(l => l.StartsWith("opened ", StringComparison.Ordinal));
        if (opened != "opened Opened" && !(lastRoom is null && opened == "opened Created")) return $"the store {opened ?? "was not opened"}";
        if (code != 0)
        {
            var fails = File.ReadLines(Path.Combine(runDir, "resume.err")).Where(l => l.StartsWith("FAIL", StringComparison.Ordinal)).Take(2);
            return $"exit {code?.ToString(Inv) ?? "timeout"}: {string.Join("; ", fails.DefaultIfEmpty("see " + runDir + "/resume.err"))}";
        }
        var scene = lines.LastOrDefault(l => l.StartsWith("scene ", StringComparison.Ordinal))?[6..];
        if (lastRoom is not null && scene != lastRoom) return $"came back in {scene}, not {lastRoom}";
        return null;
    }
}
