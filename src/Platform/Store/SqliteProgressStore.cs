using System.Buffers.Binary;
using System.Numerics;
using Microsoft.Data.Sqlite;

namespace Portcullis.Platform;

/// <summary>
/// The progress store on disk: one SQLite table <c>progress(key, type, value)</c> in WAL mode with
/// <c>synchronous=FULL</c>. Every save is one committed statement, so a value is on disk when the call
/// returns and a killed process loses nothing it saved. Values are kept exactly: floats and the four
/// floats of a rotation as their raw bits, an int list as little-endian 32-bit integers in order.
/// A copy of every value is held in memory, so loads never touch the disk.
/// Open it through <see cref="Open"/>, which never throws: a damaged file is moved aside and replaced.
/// A save the disk refuses (full) never throws into the game either: the value is kept in memory and
/// written with the next save that gets through (<see cref="SavesFailing"/>). A save another program's
/// lock holds up waits once; after that the run plays on in memory (<see cref="LockedOut"/>).
/// Reads are typed: a value of another type than the one asked for reads as missing.
/// </summary>
public sealed class SqliteProgressStore : IProgressStore, IDisposable
{
    internal const string Table = "progress";
    const int OpenWaitMs = 500;   // a file another process holds is given up on quickly at start
    const int SaveWaitMs = 2000;  // a save waits out a short lock rather than fail

    readonly SqliteConnection connection;
    readonly SqliteCommand upsert;
    readonly SqliteCommand eraseAll;
    readonly SqliteParameter keyParam, typeParam, valueParam;
    readonly TypedValues typed;
    Dictionary<string, object> values => typed.Values;
    // what the disk has not taken yet: the latest value of each key, and an erase that came first
    readonly Dictionary<string, (string type, object dbValue, object value)> unsaved = new(StringComparer.Ordinal);
    bool eraseUnsaved;
    bool disposed;

    SqliteProgressStore(string path, SqliteConnection connection, Dictionary<string, object> values)
    {
        FilePath = path;
        this.connection = connection;
        typed = new TypedValues(values);
        upsert = connection.CreateCommand();
        upsert.CommandText =
            $"INSERT INTO {Table} (key, type, value) VALUES ($key, $type, $value) " +
            "ON CONFLICT(key) DO UPDATE SET type = excluded.type, value = excluded.value";
        keyParam = upsert.Parameters.Add("$key", SqliteType.Text);
        typeParam = upsert.Parameters.Add("$type", SqliteType.Text);
        valueParam = upsert.Parameters.Add(new SqliteParameter { ParameterName = "$value" });
        upsert.CommandTimeout = SaveWaitMs / 1000;
        eraseAll = connection.CreateCommand();
        eraseAll.CommandText = $"DELETE FROM {Table}";
        eraseAll.CommandTimeout = SaveWaitMs / 1000;
        Execute(connection, $"PRAGMA busy_timeout = {SaveWaitMs}");
    }

    int saveWait = SaveWaitMs;

    // The WAL grows by a frame a save and SQLite checkpoints it only at 1,000 pages and never shrinks
    // it: on a small disk the journal alone would fill it. A small autocheckpoint and a size limit keep
    // it near the data; Checkpoint() empties it at quiet moments.
    const int WalCheckpointPages = 32;
    const int WalSizeLimitBytes = 64 * 1024;

    static void BoundWal(SqliteConnection conn)
    {
        Execute(conn, $"PRAGMA wal_autocheckpoint = {WalCheckpointPages}");
        Execute(conn, $"PRAGMA journal_size_limit = {WalSizeLimitBytes}");
    }

    /// <summary>
    /// Writes the WAL back into the file and truncates it (between rooms and at exit), so the store on
    /// disk stays near the size of its data. A checkpoint that cannot run now (a reader, a full disk) is
    /// simply tried at the next quiet moment: the WAL still holds every save.
    /// </summary>
    public void Checkpoint()
    {
        if (disposed || lockedOut) return;
        try
        {
            // never wait on the frame thread for another program's reader: the next quiet moment will do
            Execute(connection, "PRAGMA busy_timeout = 0");
            Execute(connection, "PRAGMA wal_checkpoint(TRUNCATE)");
        }
        catch (SqliteException) { }
        finally
        {
            try { Execute(connection, $"PRAGMA busy_timeout = {saveWait}"); } catch (SqliteException) { }
        }
    }

    public event Action<string>? ReadFault
    {
        add => typed.ReadFault += value;
        remove => typed.ReadFault -= value;
    }

    /// <summary>The database file.</summary>
    public string FilePath { get; }

    public event Action<string, object>? Saved;

    // --- opening ----------------------------------------------------------------------------------------

    /// <summary>
    /// Opens (or creates) the store at <paramref name="path"/>. Never throws: a file that cannot be opened,
    /// is no SQLite database, holds other tables or fails its integrity check is renamed aside with its
    /// journal files (never deleted, never overwritten) and a fresh store is made; a file another process
    /// is writing, or a place where no file can be made, gives a store in memory for this run. The result
    /// says which happened, so the game can tell the player once.
    /// </summary>
    /// <param name="fixedTypes">The type the game saves each of its fixed keys with: a value of another
    /// type under such a key reads as missing (the file keeps it until the game saves the key again).</param>
    public static StoreOpening Open(string path, IReadOnlyDictionary<string, Type>? fixedTypes = null)
    {
        var opening = Open(path, () => DateTime.UtcNow);
        return fixedTypes is null ? opening : Retyped(opening, fixedTypes);
    }

    static StoreOpening Retyped(StoreOpening opening, IReadOnlyDictionary<string, Type> fixedTypes)
    {
        var notes = opening.Notes.ToList();
        foreach (var (key, value) in opening.Store.Snapshot())
        {
            if (!fixedTypes.TryGetValue(key, out var wanted) || value.GetType() == wanted) continue;
            notes.Add($"the saved value under '{key}' is a {MemoryProgressStore.TypeName(value)}, not the {MemoryProgressStore.TypeName(wanted)} the game saves there; it reads as missing");
            switch (opening.Store)
            {
                case SqliteProgressStore sqlite: sqlite.values.Remove(key); break;
                case MemoryProgressStore memory: memory.Forget(key); break;
            }
        }
        return opening with { Notes = notes };
    }

    internal static StoreOpening Open(string path, Func<DateTime> clock)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return InMemory(StoreOpenOutcome.Unavailable, $"progress cannot be kept at '{path}' ({e.Message}); this run is not saved", null);
        }

        bool existed = File.Exists(full) || Directory.Exists(full);
        Attempt? attempt = null;
        // a journal left by a cut (during the store's creation, or by an older build) must be rolled
        // back, which only a read-write open does: a read-only look would take the file for unwritable
        bool hotJournal = HasBytes(full + "-journal") && !Directory.Exists(full) && Writable(full);
        if (existed && !hotJournal)
        {
            // look first without writing, so a damaged file is kept exactly as it was found
            var look = TryOpen(full, inspectOnly: true);
            if (look.Locked || look.Damage is not null) attempt = look;
            // a file we may read but not write (read-only, or in a read-only folder) is no damage: its
            // progress is played on in memory and the file is not touched
            else if (look.ReadOnly || !Writable(full))
                return InMemory(StoreOpenOutcome.Unavailable,
                    $"the progress file '{full}' can be read but not written; the saved progress is played on, but this run is not saved",
                    look.Readable);
        }
        attempt ??= TryOpen(full, inspectOnly: false);
        if (attempt.Store is not null)
            return new StoreOpening(attempt.Store, existed ? StoreOpenOutcome.Opened : StoreOpenOutcome.Created, null,
                existed ? "progress loaded" : "new progress store", attempt.Notes);

        if (attempt.Locked)
            return InMemory(StoreOpenOutcome.Locked,
                $"the progress file '{full}' is in use by another program; this run is not saved", attempt.Readable);

        if (attempt.Damage is null)
            return InMemory(StoreOpenOutcome.Unavailable, $"the progress file '{full}' cannot be used ({attempt.Error}); this run is not saved", attempt.Readable);

        string aside;
        try
        {
            aside = MoveAside(full, clock());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return InMemory(StoreOpenOutcome.Unavailable,
                $"the progress file '{full}' is damaged ({attempt.Damage}) and cannot be moved aside ({e.Message}); this run is not saved", null);
        }

        var fresh = TryOpen(full, inspectOnly: false);
        if (fresh.Store is null)
            return InMemory(StoreOpenOutcome.Unavailable,
                $"the damaged progress file was kept as '{aside}', but no new one can be made ({fresh.Damage ?? fresh.Error}); this run is not saved", null);
        return new StoreOpening(fresh.Store, StoreOpenOutcome.Recovered, aside,
            $"the progress file was damaged ({attempt.Damage}); it was kept as '{aside}' and a new game starts", attempt.Notes);
    }

    static StoreOpening InMemory(StoreOpenOutcome outcome, string message, Dictionary<string, object>? readable)
    {
        var memory = new MemoryProgressStore();
        // what could still be read is played on, though nothing of this run reaches the file
        if (readable is not null)
            foreach (var (key, value) in readable) memory.SaveValue(key, value);
        return new StoreOpening(memory, outcome, null, message, Array.Empty<string>());
    }

    sealed class Attempt
    {
        public SqliteProgressStore? Store;
        public bool Locked;
        public string? Damage;
        public string? Error;
        public Dictionary<string, object>? Readable;
        public bool ReadOnly; // only readable as an unchanging file (a read-only folder)
        public List<string> Notes = new();
    }

    /// <summary>Can the file be opened for writing? Opening writes nothing.</summary>
    static bool Writable(string full)
    {
        try
        {
            using var handle = File.OpenHandle(full, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>
    /// A WAL file in a folder where SQLite can make no -shm beside it cannot be opened the usual way even
    /// to read; opened as unchanging it can. Null when it cannot be read that way either.
    /// </summary>
    static Attempt? TryReadUnchanging(string full)
    {
        if (HasBytes(full + "-wal")) return null; // its last saves are in the journal, which this way skips
        var attempt = new Attempt { ReadOnly = true };
        SqliteConnection? conn = null;
        try
        {
            var uri = new Uri(full).AbsoluteUri + "?immutable=1";
            conn = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = uri, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
            conn.Open();
            if (QuickCheck(conn) is not null || SchemaProblem(conn) is not null) return null;
            attempt.Readable = HasTable(conn) ? ReadAll(conn, attempt.Notes) : new Dictionary<string, object>(StringComparer.Ordinal);
            return attempt;
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or UriFormatException)
        {
            return null;
        }
        finally
        {
            conn?.Dispose();
        }
    }

    /// <summary>
    /// Checks the file and reads its values; unless <paramref name="inspectOnly"/>, then makes it ours
    /// (WAL, synchronous=FULL, the table) and makes sure it can be written.
    /// </summary>
    static Attempt TryOpen(string full, bool inspectOnly)
    {
        var attempt = new Attempt();
        if (Directory.Exists(full)) { attempt.Damage = "it is a folder, not a file"; return attempt; }
        // an empty file holds no progress: it is what a cut during the store's creation leaves (SQLite makes
        // the file before it writes anything), and SQLite opens it as a new database, so it becomes the store

        SqliteConnection? conn = null;
        try
        {
            var cs = new SqliteConnectionStringBuilder
            {
                DataSource = full,
                Mode = inspectOnly ? SqliteOpenMode.ReadOnly : SqliteOpenMode.ReadWriteCreate,
                Pooling = false, // the file must be really closed when a damaged one is moved aside
                DefaultTimeout = 1,
            }.ToString();
            conn = new SqliteConnection(cs);
            conn.Open();
            Execute(conn, $"PRAGMA busy_timeout = {OpenWaitMs}");

            var check = QuickCheck(conn);
            if (check is not null) { attempt.Damage = "integrity check: " + check; return Close(attempt, conn); }

            var schema = SchemaProblem(conn);
            if (schema is not null) { attempt.Damage = schema; return Close(attempt, conn); }

            var values = HasTable(conn) ? ReadAll(conn, attempt.Notes) : new Dictionary<string, object>(StringComparer.Ordinal);
            attempt.Readable = values;
            if (inspectOnly) return Close(attempt, conn);

            var mode = Scalar(conn, "PRAGMA journal_mode = WAL") as string;
            if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
            {
                attempt.Error = $"the journal cannot be switched to WAL (it is '{mode}')";
                return Close(attempt, conn);
            }
            Execute(conn, "PRAGMA synchronous = FULL");
            BoundWal(conn);
            Execute(conn, $"CREATE TABLE IF NOT EXISTS {Table} (key TEXT PRIMARY KEY NOT NULL, type TEXT NOT NULL, value)");

            // can we write? a file another process is writing to answers busy here; a file SQLite could
            // only open for reading passes that empty transaction, so it is asked as well
            Execute(conn, "BEGIN IMMEDIATE");
            Execute(conn, "COMMIT");
            if (SQLitePCL.raw.sqlite3_db_readonly(conn.Handle, "main") != 0)
            {
                attempt.Error = "it can only be read";
                return Close(attempt, conn);
            }

            attempt.Store = new SqliteProgressStore(full, conn, values);
            return attempt;
        }
        catch (SqliteException e)
        {
            switch (e.SqliteErrorCode)
            {
                case 5 or 6: // busy, locked
                    attempt.Locked = true;
                    break;
                case 11 or 26: // corrupt, not a database
                    attempt.Damage = e.Message;
                    break;
                case 14 when inspectOnly && File.Exists(full): // cannot open an existing file
                    // a healthy file in a read-only folder answers this too: not damage if it reads whole
                    if (TryReadUnchanging(full) is { } unchanging) return Close(unchanging, conn);
                    attempt.Damage = e.Message;
                    break;
                default:
                    // a full disk answers here when no -shm can be made beside the file: read it as unchanging
                    if (inspectOnly && File.Exists(full) && TryReadUnchanging(full) is { } readable) return Close(readable, conn);
                    attempt.Error = e.Message;
                    break;
            }
            return Close(attempt, conn);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            attempt.Error = e.Message;
            return Close(attempt, conn);
        }
    }

    static Attempt Close(Attempt attempt, SqliteConnection? conn)
    {
        conn?.Dispose();
        return attempt;
    }

    static bool HasBytes(string file) => File.Exists(file) && new FileInfo(file).Length > 0;

    /// <summary>Null when the file passes, else what the check found.</summary>
    static string? QuickCheck(SqliteConnection conn)
    {
        using var cmd = conn.CreateCommand();
        cmd.CommandText = "PRAGMA quick_check";
        using var r = cmd.ExecuteReader();
        var found = new List<string>();
        while (r.Read()) found.Add(r.IsDBNull(0) ? "" : r.GetString(0));
        if (found.Count == 1 && found[0] == "ok") return null;
        return found.Count == 0 ? "no answer" : string.Join("; ", found.Take(3));
    }

    /// <summary>An empty database is fine (it becomes ours); any table but ours, or ours changed, is not.</summary>
    static string? SchemaProblem(SqliteConnection conn)
    {
        var tables = new List<string>();
        using (var cmd = conn.CreateCommand())
        {
            cmd.CommandText = "SELECT name FROM sqlite_master WHERE type = 'table' AND name NOT LIKE 'sqlite_%' ORDER BY name";
            using var r = cmd.ExecuteReader();
            while (r.Read()) tables.Add(r.GetString(0));
        }
        if (tables.Count == 0) return null;
        if (tables.Count != 1 || tables[0] != Table) return $"it holds other tables ({string.Join(", ", tables)})";

        var columns = new List<string>();
        using (var cmd = conn.CreateCommand())
        {
            cmd.CommandText = $"PRAGMA table_info({Table})";
            using var r = cmd.ExecuteReader();
            while (r.Read()) columns.Add(r.GetString(1));
        }
        return columns.SequenceEqual(new[] { "key", "type", "value" }) ? null
            : $"its table has other columns ({string.Join(", ", columns)})";
    }

    static bool HasTable(SqliteConnection conn) =>
        Scalar(conn, $"SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = '{Table}'") is long n && n > 0;

    static Dictionary<string, object> ReadAll(SqliteConnection conn, List<string> notes)
    {
        var values = new Dictionary<string, object>(StringComparer.Ordinal);
        using var cmd = conn.CreateCommand();
        cmd.CommandText = $"SELECT key, type, value FROM {Table}";
        using var r = cmd.ExecuteReader();
        while (r.Read())
        {
            var key = r.IsDBNull(0) ? null : r.GetString(0);
            var type = r.IsDBNull(1) ? null : r.GetString(1);
            var value = r.IsDBNull(2) ? null : r.GetValue(2);
            if (key is not null && type is not null && Decode(type, value) is { } decoded) values[key] = decoded;
            else notes.Add($"the saved value under '{key}' ({type}) could not be read; it reads as missing");
        }
        return values;
    }

    static void Execute(SqliteConnection conn, string sql)
    {
        using var cmd = conn.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    static object? Scalar(SqliteConnection conn, string sql)
    {
        using var cmd = conn.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    /// <summary>Renames the file and its journals to "&lt;name&gt;.damaged-&lt;time&gt;", never over an existing file.</summary>
    static string MoveAside(string full, DateTime now)
    {
        var stem = $"{full}.damaged-{now:yyyyMMdd-HHmmss}";
        var aside = stem;
        for (int n = 2; Taken(aside); n++) aside = $"{stem}-{n}";
        if (Directory.Exists(full)) Directory.Move(full, aside);
        else File.Move(full, aside, overwrite: false);
        foreach (var suffix in new[] { "-wal", "-shm", "-journal" })
            if (File.Exists(full + suffix)) File.Move(full + suffix, aside + suffix, overwrite: false);
        return aside;
    }

    static bool Taken(string p) =>
        File.Exists(p) || Directory.Exists(p) || File.Exists(p + "-wal") || File.Exists(p + "-shm") || File.Exists(p + "-journal");

    /// <summary>
    /// Where the player's progress lives: $XDG_DATA_HOME/portcullis/progress.db, else
    /// ~/.local/share/portcullis/progress.db; %APPDATA%\Portcullis\progress.db on Windows;
    /// ~/Library/Application Support/Portcullis/progress.db on macOS.
    /// </summary>
    public static string DefaultPath() => DefaultPath(
        Environment.GetEnvironmentVariable, OperatingSystem.IsWindows(),
        Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
        Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), OperatingSystem.IsMacOS());

    internal static string DefaultPath(Func<string, string?> env, bool windows, string home, string appData, bool mac = false)
    {
        // where a Mac keeps an app's own files, as the player's other apps do
        if (mac) return Path.Combine(home, "Library", "Application Support", "Portcullis", "progress.db");
        if (windows)
        {
            var roaming = env("APPDATA") is { Length: > 0 } a ? a : appData;
            return Path.Combine(roaming, "Portcullis", "progress.db");
        }
        // a relative XDG_DATA_HOME is invalid and ignored
        var data = env("XDG_DATA_HOME") is { Length: > 0 } x && Path.IsPathRooted(x)
            ? x
            : Path.Combine(home, ".local", "share");
        return Path.Combine(data, "portcullis", "progress.db");
    }

    // --- values -------------------------------------------------------------------------------------------

    const string BoolType = "bool", FloatType = "float", StringType = "string", IntListType = "intlist", RotationType = "rotation";

    static object? Decode(string type, object? value) => (type, value) switch
    {
        (BoolType, long l) => l != 0,
        (FloatType, long l) => BitConverter.Int32BitsToSingle(unchecked((int)l)),
        (StringType, string s) => s,
        (IntListType, byte[] b) when b.Length % 4 == 0 => Ints(b),
        (IntListType, null) => Array.Empty<int>(),
        (RotationType, byte[] b) when b.Length == 16 => new Quaternion(Float(b, 0), Float(b, 4), Float(b, 8), Float(b, 12)),
        _ => null,
    };

    static int[] Ints(byte[] b)
    {
        var list = new int[b.Length / 4];
        for (int i = 0; i < list.Length; i++) list[i] = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(i * 4));
        return list;
    }

    static float Float(byte[] b, int at) => BitConverter.Int32BitsToSingle(BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(at)));

    static byte[] Bytes(IReadOnlyList<int> list)
    {
        var b = new byte[list.Count * 4];
        for (int i = 0; i < list.Count; i++) BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(i * 4), list[i]);
        return b;
    }

    static byte[] Bytes(Quaternion q)
    {
        var b = new byte[16];
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(0), BitConverter.SingleToInt32Bits(q.X));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), BitConverter.SingleToInt32Bits(q.Y));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(8), BitConverter.SingleToInt32Bits(q.Z));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(12), BitConverter.SingleToInt32Bits(q.W));
        return b;
    }

    /// <summary>
    /// The key's new value, in memory at once and on disk as one committed statement. When the disk
    /// refuses it, the value stays in memory and waits with the others for the next save that gets through.
    /// </summary>
    void Write(string key, string type, object dbValue, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ObjectDisposedException.ThrowIf(disposed, this);
        typed.Put(key, value);
        unsaved[key] = (type, dbValue, value);
        CatchUp();
    }

    /// <summary>True while some saves of this run have not reached the disk.</summary>
    public bool Behind => unsaved.Count > 0 || eraseUnsaved;

    /// <summary>The disk refused a save (the first time since it last took them all): what it said.</summary>
    public event Action<string>? SavesFailing;

    /// <summary>Everything kept back has now reached the disk.</summary>
    public event Action? SavesCaughtUp;

    /// <summary>For tests: a write fault to raise instead of writing, while it returns one.</summary>
    internal Func<SqliteException?>? WriteFault { get; set; }

    /// <summary>
    /// Writes whatever the disk has not taken yet: the erase first, then the latest value of each key,
    /// in one transaction (a single value is one statement). True when nothing is left behind.
    /// </summary>
    public bool CatchUp()
    {
        if (disposed || lockedOut) return !Behind;
        if (!Behind) return true;
        bool wasBehind = failing;
        try
        {
            if (WriteFault?.Invoke() is { } fault) throw fault;
            if (!eraseUnsaved && unsaved.Count == 1) Upsert(unsaved.Single());
            else
            {
                Execute(connection, "BEGIN IMMEDIATE");
                try
                {
                    if (eraseUnsaved) eraseAll.ExecuteNonQuery();
                    foreach (var entry in unsaved) Upsert(entry);
                    Execute(connection, "COMMIT");
                }
                catch
                {
                    RollBack();
                    throw;
                }
            }
        }
        catch (SqliteException e) when (e.SqliteErrorCode is 5 or 6) // busy, locked
        {
            // another program holds the file past the wait: as a second window does, play on in memory
            // rather than wait again at every save (and overwrite its writes at the end)
            lockedOut = true;
            failing = true;
            SavesFailing?.Invoke($"the progress file '{FilePath}' is held by another program ({e.Message}); this run plays on in memory and is not saved");
            return false;
        }
        catch (SqliteException e)
        {
            if (!failing)
            {
                failing = true;
                SavesFailing?.Invoke($"progress could not be saved to '{FilePath}' ({e.Message}); it is kept and written as soon as the disk takes it");
            }
            return false;
        }
        var written = unsaved.ToArray();
        unsaved.Clear();
        eraseUnsaved = false;
        failing = false;
        foreach (var (key, (_, _, value)) in written) Saved?.Invoke(key, value);
        if (wasBehind) SavesCaughtUp?.Invoke();
        return true;
    }

    bool failing;
    bool lockedOut;

    /// <summary>Another program held the file through a save's wait: nothing more of this run goes to the file.</summary>
    public bool LockedOut => lockedOut;

    void Upsert(KeyValuePair<string, (string type, object dbValue, object value)> entry)
    {
        keyParam.Value = entry.Key;
        typeParam.Value = entry.Value.type;
        valueParam.Value = entry.Value.dbValue;
        upsert.ExecuteNonQuery();
    }

    void RollBack()
    {
        try { Execute(connection, "ROLLBACK"); }
        catch (SqliteException) { } // SQLite may have rolled back already (a full disk does)
    }

    public bool Has(string key) => values.ContainsKey(key);
    public bool Has<T>(string key) => typed.Has<T>(key);

    public void Save(string key, bool value) => Write(key, BoolType, value ? 1L : 0L, value);
    public void Save(string key, float value) => Write(key, FloatType, (long)BitConverter.SingleToInt32Bits(value), value);

    public void Save(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Write(key, StringType, value, value);
    }

    public void Save(string key, IReadOnlyList<int> value)
    {
        ArgumentNullException.ThrowIfNull(value);
        var copy = value.ToArray();
        Write(key, IntListType, Bytes(copy), copy);
    }

    public void Save(string key, Quaternion value) => Write(key, RotationType, Bytes(value), value);

    public bool LoadBool(string key) => typed.Get<bool>(key, "bool");
    public float LoadFloat(string key) => typed.Get<float>(key, "float");
    public string LoadString(string key) => typed.Get<string>(key, "string");
    public List<int> LoadIntList(string key) => new(typed.Get<int[]>(key, "int list"));
    public Quaternion LoadRotation(string key) => typed.Get<Quaternion>(key, "rotation");

    public bool Load(string key, bool fallback) => typed.Get(key, "bool", fallback);
    public float Load(string key, float fallback) => typed.Get(key, "float", fallback);
    public string Load(string key, string fallback) => typed.Get(key, "string", fallback);
    public List<int> Load(string key, IReadOnlyList<int> fallback) =>
        typed.TryGet<int[]>(key, "int list", out var list) ? new List<int>(list) : new List<int>(fallback);
    public Quaternion Load(string key, Quaternion fallback) => typed.Get(key, "rotation", fallback);

    /// <summary>Erases every key; an erase the disk refuses is kept like a save and done first when it takes them.</summary>
    public void EraseAll()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        values.Clear();
        unsaved.Clear();
        eraseUnsaved = true;
        CatchUp();
    }

    public IReadOnlyDictionary<string, object> Snapshot() => new Dictionary<string, object>(values);

    /// <summary>How long a save waits for another program's lock before it fails.</summary>
    internal void SetSaveWait(int milliseconds)
    {
        upsert.CommandTimeout = eraseAll.CommandTimeout = Math.Max(1, milliseconds / 1000);
        saveWait = milliseconds;
        Execute(connection, $"PRAGMA busy_timeout = {milliseconds}");
    }

    /// <summary>A pragma's current value, for checks ("journal_mode", "synchronous").</summary>
    internal object? Pragma(string name) => Scalar(connection, $"PRAGMA {name}");

    /// <summary>Closes the file, after a last try to write what the disk has not taken.</summary>
    public void Dispose()
    {
        if (disposed) return;
        CatchUp();
        Checkpoint();
        disposed = true;
        upsert.Dispose();
        eraseAll.Dispose();
        connection.Dispose();
    }
}

public enum StoreOpenOutcome
{
    /// <summary>The existing file was opened.</summary>
    Opened,
    /// <summary>There was no file; a new empty one was made.</summary>
    Created,
    /// <summary>The file was damaged: it was moved aside and a new empty one made.</summary>
    Recovered,
    /// <summary>Another program is writing the file: this run keeps progress in memory only.</summary>
    Locked,
    /// <summary>No file can be used at that place: this run keeps progress in memory only.</summary>
    Unavailable,
}

/// <summary>What <see cref="SqliteProgressStore.Open"/> found, and the store to play with.</summary>
/// <param name="Store">The store to use: on disk, or in memory when the outcome is Locked or Unavailable.</param>
/// <param name="MovedAside">Where a damaged file was kept.</param>
/// <param name="Message">One line for the player or the log.</param>
/// <param name="Notes">Single values that could not be read back (they read as missing).</param>
public sealed record StoreOpening(IProgressStore Store, StoreOpenOutcome Outcome, string? MovedAside, string Message,
    IReadOnlyList<string> Notes)
{
    public bool Damaged => Outcome == StoreOpenOutcome.Recovered;

    /// <summary>True when saves reach the file.</summary>
    public bool Persistent => Store is SqliteProgressStore;

    /// <summary>Whether the player should be told something once (damaged file, or progress not kept this run).</summary>
    public bool ShouldTellPlayer => Outcome is StoreOpenOutcome.Recovered or StoreOpenOutcome.Locked or StoreOpenOutcome.Unavailable;
}
