using System.Globalization;
using System.Text;
using Microsoft.Data.Sqlite;

namespace Springbell.Engine;

// Opening the store: the in-memory stand-ins, and a database file opened, checked, or moved aside when damaged.
public sealed partial class PreferenceStore
{
    // ---- opening -------------------------------------------------------------------------------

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
}
