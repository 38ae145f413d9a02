using System.Globalization;
using System.Text;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Springbell.Engine;

/// <summary>
/// The game's preferences: integers, floats and texts under text keys, kept in one SQLite database.
/// Reads are served from an in-memory copy loaded at open. Every write goes to the database at once, in its own
/// transaction, so a killed process loses nothing that was written. A write the database refuses (a full or
/// read-only disk, an I/O error, another program holding the write lock) stays pending in memory: a thread of the
/// store retries it, and every later write retries everything pending, until one succeeds. The caller never waits
/// for a lock. <see cref="SaveBeforeQuit"/> retries once more and names the keys that still could not be written.
/// Meant for the main thread; a lock keeps accidental use from other threads from corrupting it.
/// </summary>
public sealed class PreferenceStore : IDisposable
{
    // SQLite result codes that say the file itself is damaged (as opposed to unreadable, busy, locked or out of space).
    const int SqliteCorrupt = 11;
    const int SqliteNotADb = 26;
    const int SqliteBusy = 5;
    const int SqliteLocked = 6;

    /// <summary>The longest database path, in UTF-8 bytes, that the database engine opens on this platform: its
    /// limit is 512 bytes for the path of the database's side files (the longest, "-journal", adds 8).</summary>
    public const int MaxPathBytes = 504;

    /// <summary>How long the store's own thread lets one retry wait for another program's write lock.</summary>
    const int RetryLockWaitMs = 250;
    /// <summary>Between retries after an error other than a lock (a full disk), when no new write asks sooner.</summary>
    const int RetryPauseMs = 1000;
    /// <summary>How long the retry at quit may wait for a lock.</summary>
    const int QuitLockWaitMs = 1000;
    /// <summary>A lock held longer than this counts as trouble the player is told about.</summary>
    static readonly TimeSpan LockTroubleAfter = TimeSpan.FromSeconds(2);

    readonly object gate = new();   // values and pending
    readonly object io = new();     // the connection and its statements
    readonly Dictionary<string, object> values;
    /// <summary>Keys written but not yet in the database: the value to write, or null for a deletion.</summary>
    readonly Dictionary<string, Pending> pending = new(StringComparer.Ordinal);
    long clearPending;              // version of a delete-all not yet in the database; 0 for none
    long version;
    readonly SqliteConnection? connection;
    readonly sqlite3? db;
    readonly sqlite3_stmt? upsert, delete, deleteAll;
    readonly Logger? log;
    /// <summary>Why nothing is written at all (a store that could not be opened); null for a working store.</summary>
    readonly string? unsavable;
    /// <summary>The file as the log names it: <see cref="Path"/>, or the file that could not be opened.</summary>
    readonly string? file;

    Thread? retrier;
    readonly AutoResetEvent wake = new(false);
    volatile bool retrying;
    volatile bool stopping;
    volatile int failureCode;       // the result code of the last failed attempt, 0 when the last attempt succeeded
    DateTime troubleSince;
    string? failureText;
    long reportedAtQuit = -1;
    bool disposed;

    readonly record struct Pending(object? Value, long Version);

    /// <summary>The database file, or null for a store that lives in memory only.</summary>
    public string? Path { get; }

    /// <summary>Tests: a non-zero SQLite result code makes every write attempt fail with it before it reaches the
    /// database (13 a full disk, 8 a read-only one, 10 an I/O error, 5 a lock), as a refusing disk would.</summary>
    public int FailWritesWith { get; set; }

    PreferenceStore(Dictionary<string, object> values, string? path, SqliteConnection? connection, Logger? log, string? unsavable = null, string? file = null)
    {
        this.values = values;
        Path = path;
        this.file = file ?? path;
        this.connection = connection;
        this.log = log;
        this.unsavable = unsavable;
        if (unsavable != null) troubleSince = DateTime.UtcNow;
        if (connection == null) return;

        db = connection.Handle!;
        raw.sqlite3_busy_timeout(db, 0); // a write never waits on the caller's thread
        upsert = Prepare(db, "INSERT INTO prefs (key, value) VALUES (?1, ?2) ON CONFLICT (key) DO UPDATE SET value = excluded.value");
        delete = Prepare(db, "DELETE FROM prefs WHERE key = ?1");
        deleteAll = Prepare(db, "DELETE FROM prefs");
    }

    static sqlite3_stmt Prepare(sqlite3 db, string sql)
    {
        int rc = raw.sqlite3_prepare_v2(db, sql, out var stmt);
        if (rc != raw.SQLITE_OK) throw new SqliteException(raw.sqlite3_errmsg(db).utf8_to_string(), rc);
        return stmt;
    }

    /// <summary>A store that keeps its values in memory only (tests).</summary>
    public static PreferenceStore InMemory() => new(new Dictionary<string, object>(StringComparer.Ordinal), null, null, null);

    /// <summary>The fallback when the file can't be used: values in memory, every write counted as not saved.</summary>
    static PreferenceStore Unsaved(Logger log, string file, string why) => new(new Dictionary<string, object>(StringComparer.Ordinal), null, null, log, why, file);

    /// <summary>
    /// Opens (or creates) the database at <paramref name="path"/>. Only a file the database engine reports as
    /// damaged (not a database, corrupt, failing its integrity check), or a folder in its place, is moved aside
    /// to "&lt;name&gt;.broken-&lt;yyyyMMdd-HHmmss&gt;" and an empty store is opened in its place. A file that
    /// merely can't be opened or read (permissions, another owner, a lock, an I/O error), a path too long for the
    /// database engine, or a symbolic link in its place is left untouched: the store then lives in memory, writes
    /// nothing and reports <see cref="SaveTrouble"/>. Either way one line says why, and the call never throws for
    /// what it finds on disk.
    /// </summary>
    public static PreferenceStore Open(string path, Logger log)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(log);
        string full = System.IO.Path.GetFullPath(path);
        const string inMemory = "preferences are kept in memory only and will not be saved";

        int bytes = Encoding.UTF8.GetByteCount(full);
        if (bytes > MaxPathBytes)
            return Fail(log, full, $"Preference store '{full}' can't be opened: its path is {bytes} bytes long and the database engine takes at most {MaxPathBytes}; {inMemory}.");
        if (LinkAmong(full) is { } link)
            return Fail(log, full, $"Preference store '{full}' can't be opened: '{link}' is a symbolic link, which the store does not follow; {inMemory}.");

        try
        {
            var dir = System.IO.Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Fail(log, full, $"Preference store '{full}' can't be created ({e.Message}); {inMemory}.");
        }

        var (store, failure) = TryOpenFile(full, log);
        if (store != null) return store;

        if (!IsDamaged(full, failure!))
        {
            // Permissions, another owner, busy, locked, read-only, disk full...: the file may well be healthy, so it stays where it is.
            return Fail(log, full, $"Preference store '{full}' can't be opened ({Describe(failure!)}); it is left as it is and {inMemory} in this run.");
        }

        string? broken;
        try
        {
            broken = MoveAside(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Fail(log, full, $"Preference store '{full}' is damaged ({Describe(failure!)}) and can't be moved aside ({e.Message}); {inMemory}.");
        }
        if (broken == null)
            return Fail(log, full, $"Preference store '{full}' can't be opened ({Describe(failure!)}); {inMemory}.");

        var (fresh, freshFailure) = TryOpenFile(full, log);
        if (fresh != null)
        {
            log.Write(LogLevel.Error, $"Preference store '{full}' is damaged ({Describe(failure!)}); moved it to '{broken}' and started with an empty store.");
            return fresh;
        }
        return Fail(log, full, $"Preference store '{full}' is damaged ({Describe(failure!)}); moved it to '{broken}', but a new one can't be created ({Describe(freshFailure!)}); {inMemory}.");
    }

    static PreferenceStore Fail(Logger log, string file, string line)
    {
        log.Write(LogLevel.Error, line);
        return Unsaved(log, file, line);
    }

    /// <summary>The database or one of its side files when it is a symbolic link; null when none is.</summary>
    static string? LinkAmong(string full)
    {
        foreach (var p in new[] { full, full + "-wal", full + "-shm", full + "-journal" })
        {
            try
            {
                if (new FileInfo(p).LinkTarget != null) return p;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return null;
    }

    static (PreferenceStore? store, Exception? failure) TryOpenFile(string path, Logger log)
    {
        SqliteConnection? conn = null;
        try
        {
            // No pooling: closing the store must really close the file, so it can be moved, reopened or deleted.
            var cs = new SqliteConnectionStringBuilder
            {
                DataSource = path,
                Mode = SqliteOpenMode.ReadWriteCreate,
                Pooling = false,
                // Opening happens at start-up, off the frames: another program may hold the file for a moment.
                DefaultTimeout = 5,
            }.ToString();
            conn = new SqliteConnection(cs);
            conn.Open();

            string check = ScalarText(conn, "PRAGMA quick_check");
            if (!string.Equals(check, "ok", StringComparison.OrdinalIgnoreCase))
                throw new DamagedStoreException("integrity check failed: " + check);

            // WAL: a commit appends to the -wal file and never rewrites pages of the database in place, so a
            // process killed at any instant leaves either the old or the new state. synchronous=NORMAL skips
            // the fsync on every commit (checkpoints still sync): a committed write is in the operating
            // system's hands as soon as the statement returns, which is all that surviving a killed process
            // needs. Only a power cut or an OS crash can undo the last few commits, never corrupt the file;
            // FULL would cost a disk flush per preference write for no gain here.
            string mode = ScalarText(conn, "PRAGMA journal_mode=WAL");
            if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
                throw new IOException("the journal can't be switched to write-ahead logging (it stays " + mode + "); the file or its folder may be read-only");
            Execute(conn, "PRAGMA synchronous=NORMAL");
            // The value column has no declared type, so every value keeps the storage class it was written with.
            Execute(conn, "CREATE TABLE IF NOT EXISTS prefs (key TEXT NOT NULL PRIMARY KEY, value) WITHOUT ROWID");

            var values = new Dictionary<string, object>(StringComparer.Ordinal);
            using (var read = conn.CreateCommand())
            {
                read.CommandText = "SELECT key, value FROM prefs";
                using var reader = read.ExecuteReader();
                while (reader.Read())
                {
                    if (reader.IsDBNull(0)) continue;
                    var key = reader.GetString(0);
                    object v = reader.GetValue(1);
                    values[key] = v switch
                    {
                        long l when l >= int.MinValue && l <= int.MaxValue => (int)l,
                        double d => (float)d,
                        _ => v, // out-of-range integers, blobs, nulls: present, but no getter matches them
                    };
                }
            }
            return (new PreferenceStore(values, path, conn, log), null);
        }
        catch (Exception e) when (e is SqliteException or DamagedStoreException or IOException or UnauthorizedAccessException)
        {
            conn?.Dispose();
            return (null, e);
        }
    }

    sealed class DamagedStoreException(string message) : Exception(message);

    /// <summary>Only what the database engine calls damaged, or a folder where the file should be.</summary>
    static bool IsDamaged(string path, Exception e) => Directory.Exists(path) || e switch
    {
        DamagedStoreException => true,
        SqliteException s => (s.SqliteErrorCode & 0xFF) is SqliteCorrupt or SqliteNotADb,
        _ => false,
    };

    static string Describe(Exception e) => e.Message.TrimEnd('.');

    /// <summary>Renames the database (and its -wal and -shm files, which belong to it) to a free dated name; null
    /// when there was nothing to move.</summary>
    static string? MoveAside(string path)
    {
        if (!Exists(path)) return null;
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = path + ".broken-" + stamp;
        for (int n = 2; Exists(target) || Exists(target + "-wal") || Exists(target + "-shm"); n++)
            target = path + ".broken-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);

        if (Directory.Exists(path)) Directory.Move(path, target);
        else File.Move(path, target);

        // A write-ahead log left next to a fresh database would be replayed into it, so it must go too.
        foreach (var suffix in new[] { "-wal", "-shm" })
        {
            var side = path + suffix;
            if (!File.Exists(side)) continue;
            try { File.Move(side, target + suffix); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { File.Delete(side); }
        }
        return target;
    }

    static bool Exists(string p) => File.Exists(p) || Directory.Exists(p);

    static string ScalarText(SqliteConnection conn, string sql)
    {
        using var cmd = conn.CreateCommand();
        cmd.CommandText = sql;
        return Convert.ToString(cmd.ExecuteScalar(), CultureInfo.InvariantCulture) ?? "";
    }

    static void Execute(SqliteConnection conn, string sql)
    {
        using var cmd = conn.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    // ---- reads ---------------------------------------------------------------------------------

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate) return values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate) return values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate) return values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate) return values.ContainsKey(key);
    }

    /// <summary>A copy of every key and value (int, float or string), for tools.</summary>
    public IReadOnlyDictionary<string, object> Snapshot()
    {
        lock (gate) return new Dictionary<string, object>(values, StringComparer.Ordinal);
    }

    // ---- the state of saving -------------------------------------------------------------------

    /// <summary>
    /// True while changes can't be saved: the file could not be opened, or writes fail (a full or read-only
    /// disk, an I/O error), or another program has held the write lock for a while. The changes are kept in
    /// memory meanwhile. Safe from any thread.
    /// </summary>
    public bool SaveTrouble
    {
        get
        {
            if (unsavable != null) return true;
            if (!retrying) return false;
            if (failureCode is not (SqliteBusy or SqliteLocked)) return true;
            lock (gate) return DateTime.UtcNow - troubleSince >= LockTroubleAfter;
        }
    }

    /// <summary>The keys whose latest change is not in the database yet, in order ("*" stands for a delete-all).</summary>
    public IReadOnlyList<string> PendingKeys
    {
        get
        {
            lock (gate)
            {
                var keys = pending.Keys.Order(StringComparer.Ordinal).ToList();
                if (clearPending != 0) keys.Insert(0, "*");
                return keys;
            }
        }
    }

    // ---- writes --------------------------------------------------------------------------------

    public void SetInt(string key, int value) => Set(key, value);

    // Stored as REAL; float -> double -> float gives back the same float.
    public void SetFloat(string key, float value) => Set(key, value);

    public void SetString(string key, string value) => Set(key, value ?? "");

    void Set(string key, object boxed)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            values[key] = boxed;
            if (Tracks) pending[key] = new Pending(boxed, ++version);
        }
        Write();
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            if (!values.Remove(key) || !Tracks) return;
            pending[key] = new Pending(null, ++version);
        }
        Write();
    }

    public void DeleteAll()
    {
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            values.Clear();
            pending.Clear();
            if (Tracks) clearPending = ++version;
        }
        Write();
    }

    /// <summary>Whether writes are counted until saved: a file store, or one that could not open its file.</summary>
    bool Tracks => db != null || unsavable != null;

    /// <summary>Nothing to do: every write is committed at once, or pending with the store's own retries.</summary>
    public void Save() { }

    /// <summary>Writes everything pending on the caller's thread when the database takes it at once; otherwise (a
    /// lock, a refusing disk, the store's thread busy writing) the store's thread retries and the caller goes on.</summary>
    void Write()
    {
        if (db == null) return;
        // The store's thread holds the connection for one attempt: microseconds against a refusing disk, which is
        // worth waiting for so this write retries everything at once; up to its lock wait against a lock, which is not.
        if (!Monitor.TryEnter(io, failureCode is SqliteBusy or SqliteLocked ? 0 : 50))
        {
            wake.Set(); // the store's thread is writing: it takes this change too
            return;
        }
        try
        {
            if (TryCommit(0)) retrying = false;
            else StartRetrying();
        }
        finally { Monitor.Exit(io); }
    }

    /// <summary>Writes everything pending in one transaction, waiting at most <paramref name="lockWaitMs"/> for a
    /// lock. Holds <see cref="io"/>. False, with everything still pending, when the database refused it.</summary>
    bool TryCommit(int lockWaitMs)
    {
        Dictionary<string, Pending> batch;
        long clear;
        lock (gate)
        {
            if (pending.Count == 0 && clearPending == 0) return Succeeded();
            batch = new Dictionary<string, Pending>(pending, StringComparer.Ordinal);
            clear = clearPending;
        }

        int rc = FailWritesWith;
        string? message = rc != 0 ? "simulated: " + raw.sqlite3_errstr(rc).utf8_to_string() : null;
        if (rc == 0)
        {
            raw.sqlite3_busy_timeout(db!, lockWaitMs);
            try
            {
                rc = raw.sqlite3_exec(db!, "BEGIN IMMEDIATE");
                if (rc == raw.SQLITE_OK && clear != 0) rc = Step(deleteAll!);
                foreach (var (key, p) in batch)
                {
                    if (rc != raw.SQLITE_OK) break;
                    rc = p.Value == null ? Step(delete!, key) : Step(upsert!, key, p.Value);
                }
                if (rc == raw.SQLITE_OK) rc = raw.sqlite3_exec(db!, "COMMIT");
                if (rc != raw.SQLITE_OK)
                {
                    message = raw.sqlite3_errmsg(db!).utf8_to_string();
                    if (raw.sqlite3_get_autocommit(db!) == 0) raw.sqlite3_exec(db!, "ROLLBACK");
                }
            }
            finally { raw.sqlite3_busy_timeout(db!, 0); }
        }
        if (rc != raw.SQLITE_OK)
        {
            Failed(rc & 0xFF, message ?? "error " + rc.ToString(CultureInfo.InvariantCulture));
            return false;
        }

        lock (gate)
        {
            foreach (var (key, p) in batch)
                if (pending.TryGetValue(key, out var now) && now.Version == p.Version) pending.Remove(key);
            if (clearPending == clear) clearPending = 0;
            if (pending.Count > 0 || clearPending != 0) return false; // written meanwhile: the next round takes it
        }
        return Succeeded();
    }

    int Step(sqlite3_stmt stmt, string? key = null, object? value = null)
    {
        raw.sqlite3_reset(stmt);
        raw.sqlite3_clear_bindings(stmt);
        if (key != null) raw.sqlite3_bind_text(stmt, 1, key);
        switch (value)
        {
            case int i: raw.sqlite3_bind_int64(stmt, 2, i); break;
            case float f: raw.sqlite3_bind_double(stmt, 2, f); break;
            case string s: raw.sqlite3_bind_text(stmt, 2, s); break;
        }
        int rc = raw.sqlite3_step(stmt);
        raw.sqlite3_reset(stmt);
        return rc == raw.SQLITE_DONE ? raw.SQLITE_OK : rc;
    }

    void Failed(int code, string message)
    {
        bool locked = code is SqliteBusy or SqliteLocked;
        bool first;
        lock (gate)
        {
            first = failureCode == 0;
            if (first) troubleSince = DateTime.UtcNow;
            failureCode = code;
            failureText = message;
        }
        // One line per outage, not one per write.
        if (!first) return;
        if (locked)
            log?.Write(LogLevel.Warning, $"Preference store '{Path}' is locked by another program ({message}); changes are kept in memory and written as soon as it lets go.");
        else
            log?.Write(LogLevel.Error, $"Preference store '{Path}' can't be written ({message}); changes are kept in memory and written as soon as writes succeed again.");
    }

    bool Succeeded()
    {
        int was;
        lock (gate)
        {
            was = failureCode;
            failureCode = 0;
            failureText = null;
        }
        if (was != 0) log?.Write(LogLevel.Log, $"Preference store '{Path}' can be written again; every change kept in memory is saved.");
        return true;
    }

    void StartRetrying()
    {
        retrying = true;
        if (retrier == null)
        {
            retrier = new Thread(RetryLoop) { IsBackground = true, Name = "preference store retries" };
            retrier.Start();
        }
        wake.Set();
    }

    /// <summary>The store's thread: retries what is pending, at once after a new write or a lock, else after a
    /// pause, until the database takes it; then sleeps until the next refusal.</summary>
    void RetryLoop()
    {
        while (!stopping)
        {
            bool ok;
            lock (io)
            {
                if (stopping) return;
                ok = TryCommit(RetryLockWaitMs);
            }
            if (ok)
            {
                retrying = false;
                // A write that saw the retry still running left its change to this thread.
                if (!HasPending) wake.WaitOne();
                continue;
            }
            wake.WaitOne(failureCode is SqliteBusy or SqliteLocked ? 20 : RetryPauseMs);
        }
    }

    bool HasPending
    {
        get { lock (gate) return pending.Count > 0 || clearPending != 0; }
    }

    /// <summary>
    /// The last chance at quit: one more attempt to write what is pending (waiting up to a second for a lock);
    /// if something still can't be saved, one error line names exactly those keys. True when nothing is left unsaved.
    /// </summary>
    public bool SaveBeforeQuit()
    {
        if (db != null)
        {
            lock (io)
            {
                if (!disposed && TryCommit(QuitLockWaitMs)) retrying = false;
            }
        }
        var keys = PendingKeys;
        if (keys.Count == 0) return true;
        long seen;
        string why;
        lock (gate)
        {
            seen = version;
            why = unsavable != null ? "the store could not be opened" : failureText ?? "writes fail";
        }
        if (Interlocked.Exchange(ref reportedAtQuit, seen) == seen) return false; // this state was reported already
        var names = string.Join(", ", keys.Select(k => k == "*" ? "(delete all keys)" : "'" + k + "'"));
        log?.Write(LogLevel.Error, $"Preference store '{file ?? "(memory)"}': {keys.Count} change(s) could not be saved ({why.TrimEnd('.')}) and are lost: {names}.");
        return false;
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (disposed) return;
        }
        long now;
        lock (gate) now = version;
        // After the quit's own attempt nothing is tried again unless something was written since.
        if (Tracks && HasPending && Interlocked.Read(ref reportedAtQuit) != now) SaveBeforeQuit();
        stopping = true;
        wake.Set();
        retrier?.Join();
        lock (io)
        {
            lock (gate) disposed = true;
            upsert?.Dispose();
            delete?.Dispose();
            deleteAll?.Dispose();
            connection?.Dispose();
        }
        wake.Dispose();
    }
}
