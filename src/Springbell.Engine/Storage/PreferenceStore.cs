using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Springbell.Engine;

/// <summary>
/// The game's preferences: integers, floats and texts under text keys, kept in one SQLite database.
/// Reads are served from an in-memory copy loaded at open; every write goes to the database at once,
/// in its own statement (autocommit), so a killed process loses nothing that was written.
/// Meant for the main thread; a lock keeps accidental use from other threads from corrupting it.
/// </summary>
public sealed class PreferenceStore : IDisposable
{
    // SQLite result codes that say the file itself is bad (as opposed to busy, locked or out of space).
    const int SqliteCorrupt = 11;
    const int SqliteCantOpen = 14;
    const int SqliteNotADb = 26;

    readonly object gate = new();
    readonly Dictionary<string, object> values;
    readonly SqliteConnection? connection;
    readonly SqliteCommand? upsert;
    readonly SqliteParameter? upsertKey;
    readonly SqliteParameter? upsertValue;
    readonly SqliteCommand? delete;
    readonly SqliteParameter? deleteKey;
    readonly SqliteCommand? deleteAll;
    readonly Logger? log;
    bool writeFailing;
    bool disposed;

    /// <summary>The database file, or null for a store that lives in memory only.</summary>
    public string? Path { get; }

    PreferenceStore(Dictionary<string, object> values, string? path, SqliteConnection? connection, Logger? log)
    {
        this.values = values;
        Path = path;
        this.connection = connection;
        this.log = log;
        if (connection == null) return;

        upsert = connection.CreateCommand();
        upsert.CommandText = "INSERT INTO prefs (key, value) VALUES ($key, $value) ON CONFLICT (key) DO UPDATE SET value = excluded.value";
        upsertKey = upsert.Parameters.Add("$key", SqliteType.Text);
        upsertValue = upsert.Parameters.Add("$value", SqliteType.Integer);
        upsert.Prepare();

        delete = connection.CreateCommand();
        delete.CommandText = "DELETE FROM prefs WHERE key = $key";
        deleteKey = delete.Parameters.Add("$key", SqliteType.Text);
        delete.Prepare();

        deleteAll = connection.CreateCommand();
        deleteAll.CommandText = "DELETE FROM prefs";
        deleteAll.Prepare();
    }

    /// <summary>A store that keeps its values in memory only (tests, and the fallback when no file can be used).</summary>
    public static PreferenceStore InMemory() => new(new Dictionary<string, object>(StringComparer.Ordinal), null, null, null);

    /// <summary>
    /// Opens (or creates) the database at <paramref name="path"/>. A file that is not a database, cannot be
    /// opened or fails its integrity check is moved aside to "&lt;name&gt;.broken-&lt;yyyyMMdd-HHmmss&gt;" and an
    /// empty store is opened in its place; if no file can be used at all the store lives in memory. Either
    /// way one error line is logged and the call never throws for what it finds on disk.
    /// </summary>
    public static PreferenceStore Open(string path, Logger log)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(log);
        string full = System.IO.Path.GetFullPath(path);

        try
        {
            var dir = System.IO.Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write(LogLevel.Error, $"Preference store '{full}' can't be created ({e.Message}); preferences are kept in memory only and will not be saved.");
            return InMemory();
        }

        var (store, failure) = TryOpenFile(full, log);
        if (store != null) return store;

        if (!IsBadFile(failure!))
        {
            // Busy, locked, read-only, disk full...: the file may well be healthy, so leave it where it is.
            log.Write(LogLevel.Error, $"Preference store '{full}' can't be opened ({Describe(failure!)}); preferences are kept in memory only and will not be saved.");
            return InMemory();
        }

        string broken;
        try
        {
            broken = MoveAside(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write(LogLevel.Error, $"Preference store '{full}' is unusable ({Describe(failure!)}) and can't be moved aside ({e.Message}); preferences are kept in memory only and will not be saved.");
            return InMemory();
        }

        var (fresh, freshFailure) = TryOpenFile(full, log);
        if (fresh != null)
        {
            log.Write(LogLevel.Error, $"Preference store '{full}' is unusable ({Describe(failure!)}); moved it to '{broken}' and started with an empty store.");
            return fresh;
        }
        log.Write(LogLevel.Error, $"Preference store '{full}' is unusable ({Describe(failure!)}); moved it to '{broken}', but a new one can't be created ({Describe(freshFailure!)}); preferences are kept in memory only and will not be saved.");
        return InMemory();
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
                // Another instance of the game may hold the file for a moment; wait that long, not 30 s.
                DefaultTimeout = 5,
            }.ToString();
            conn = new SqliteConnection(cs);
            conn.Open();

            string check = ScalarText(conn, "PRAGMA quick_check");
            if (!string.Equals(check, "ok", StringComparison.OrdinalIgnoreCase))
                throw new InvalidDataException("integrity check failed: " + check);

            // WAL: a commit appends to the -wal file and never rewrites pages of the database in place, so a
            // process killed at any instant leaves either the old or the new state. synchronous=NORMAL skips
            // the fsync on every commit (checkpoints still sync): a committed write is in the operating
            // system's hands as soon as the statement returns, which is all that surviving a killed process
            // needs. Only a power cut or an OS crash can undo the last few commits, never corrupt the file;
            // FULL would cost a disk flush per preference write for no gain here.
            string mode = ScalarText(conn, "PRAGMA journal_mode=WAL");
            if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
                throw new InvalidDataException("journal mode stays " + mode);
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
        catch (Exception e) when (e is SqliteException or InvalidDataException or IOException or UnauthorizedAccessException)
        {
            conn?.Dispose();
            return (null, e);
        }
    }

    static bool IsBadFile(Exception e) => e switch
    {
        InvalidDataException => true,
        SqliteException s => s.SqliteErrorCode is SqliteCorrupt or SqliteNotADb or SqliteCantOpen,
        _ => false,
    };

    static string Describe(Exception e) => e.Message.TrimEnd('.');

    /// <summary>Renames the database (and its -wal and -shm files, which belong to it) to a free dated name.</summary>
    static string MoveAside(string path)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = path + ".broken-" + stamp;
        for (int n = 2; Exists(target) || Exists(target + "-wal") || Exists(target + "-shm"); n++)
            target = path + ".broken-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);

        if (Directory.Exists(path)) Directory.Move(path, target);
        else if (File.Exists(path)) File.Move(path, target);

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

    // ---- writes --------------------------------------------------------------------------------

    public void SetInt(string key, int value) => Set(key, value, SqliteType.Integer);

    // Stored as REAL; float -> double -> float gives back the same float.
    public void SetFloat(string key, float value) => Set(key, value, SqliteType.Real);

    public void SetString(string key, string value) => Set(key, value ?? "", SqliteType.Text);

    void Set(string key, object boxed, SqliteType type)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            values[key] = boxed;
            if (upsert == null) return;
            upsertKey!.Value = key;
            upsertValue!.SqliteType = type;
            upsertValue.Value = boxed is float f ? (double)f : boxed;
            Run(upsert, "write '" + key + "'");
        }
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            if (!values.Remove(key) || delete == null) return;
            deleteKey!.Value = key;
            Run(delete, "delete '" + key + "'");
        }
    }

    public void DeleteAll()
    {
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            values.Clear();
            if (deleteAll != null) Run(deleteAll, "delete all keys");
        }
    }

    /// <summary>Nothing to do: every write is already committed.</summary>
    public void Save() { }

    void Run(SqliteCommand cmd, string what)
    {
        try
        {
            cmd.ExecuteNonQuery();
            writeFailing = false;
        }
        catch (SqliteException e)
        {
            // The in-memory copy keeps the value for this run. Say so once per outage, not once per write.
            if (!writeFailing)
                log?.Write(LogLevel.Error, $"Preference store '{Path}' couldn't {what} ({Describe(e)}); changes are kept for this run only until writes succeed again.");
            writeFailing = true;
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (disposed) return;
            disposed = true;
            upsert?.Dispose();
            delete?.Dispose();
            deleteAll?.Dispose();
            connection?.Dispose();
        }
    }
}
