/*
 * Puts PreferenceStore into trouble and checks three things: what the running store answers, what
 * it logs, and what the file holds afterwards. Trouble comes from a second SQLite connection
 * holding the write lock, from FailWritesWith, or from the file system itself. While it lasts,
 * changes wait in PendingKeys and reads already see them; SaveTrouble says whether saving is
 * failing. Disposing the store is the last chance to save, so the log is read after that, and
 * Verify then reads the database through its own connection without the store.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Xunit.Abstractions;

namespace Springbell.Engine.Tests.Storage;

/// <summary>
/// The store on a machine that refuses it: another program's write lock, a disk that refuses writes (injected below
/// the store, and a real full file system where the machine lets the tests mount one), a file that can't be opened,
/// a path too long for the database engine, a symbolic link. Nothing written is lost while the run goes on, nothing
/// on disk is damaged or moved aside for it, and what can't be saved at the end is named.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class PreferenceStoreTroubleTests(ITestOutputHelper output) : IDisposable
{
    readonly TempFolder temp = new();
    readonly Logger log = new();

    public void Dispose() => temp.Dispose();

    string DbPath => temp.File("prefs.db");

    List<LogEntry> Lines(LogLevel level) => log.PeekRecent().Where(e => e.Level == level).ToList();

    /// <summary>
    /// Root passes over file permissions but may mount and set file attributes, so this decides
    /// which tests can run.
    /// </summary>
    static bool IsRoot => Environment.IsPrivilegedProcess;

    /// <summary>Waits for the store's own retries; the guard only keeps a broken store from hanging the run.</summary>
    static void WaitUntilSaved(PreferenceStore s)
    {
        var guard = Stopwatch.StartNew();
        // Polls because the store retries by itself at times the test doesn't control.
        while (s.PendingKeys.Count > 0)
        {
            Assert.True(guard.Elapsed < TimeSpan.FromSeconds(30), "still pending: " + string.Join(", ", s.PendingKeys));
            Thread.Sleep(10);
        }
    }

    /// <summary>Another program holding the database's write lock, as `sqlite3` in a BEGIN IMMEDIATE does.</summary>
    static SqliteConnection HoldWriteLock(string path)
    {
        var c = new SqliteConnection($"Data Source={path};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "BEGIN IMMEDIATE; INSERT INTO prefs (key, value) VALUES ('other program', 1) ON CONFLICT (key) DO UPDATE SET value = 2;";
        cmd.ExecuteNonQuery();
        return c;
    }

    /// <summary>The file on its own, checked by the database engine: its integrity and what it holds.</summary>
    static Dictionary<string, object> Verify(string path)
    {
        // Opened read-only, so the check can't change the file it is checking.
        using var c = new SqliteConnection($"Data Source={path};Mode=ReadOnly;Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "PRAGMA integrity_check";
        Assert.Equal("ok", cmd.ExecuteScalar());
        cmd.CommandText = "SELECT key, value FROM prefs";
        var d = new Dictionary<string, object>();
        // SQLite integers come back as long, which is why the callers compare with 1L and not 1.
        using var r = cmd.ExecuteReader();
        while (r.Read()) d[r.GetString(0)] = r.GetValue(1);
        return d;
    }

    /// <summary>
    /// The store is opened before the lock is taken, so opening succeeds normally and just the
    /// writes meet the lock.
    /// </summary>
    [Fact]
    public void Writes_that_meet_another_programs_write_lock_are_kept_and_reach_the_file_when_it_lets_go()
    {
        using (var s = PreferenceStore.Open(DbPath, log)) s.SetInt("before", 1);
        using (var s = PreferenceStore.Open(DbPath, log))
        {
            using (var other = HoldWriteLock(DbPath))
            {
                var took = Stopwatch.StartNew();
                s.SetInt("GetItemRing", 1);
                s.SetString("player-uuid", "x");
                s.DeleteKey("before");
                output.WriteLine($"three writes under the lock took {took.Elapsed.TotalMilliseconds:F1} ms");
                // Pending keys are listed in ordinal order, capitals first, not in the order of
                // the writes. A deletion is pending under its key just like a value.
                Assert.Equal(new[] { "GetItemRing", "before", "player-uuid" }, s.PendingKeys);
                // Reads answer from the pending changes, so the game sees its own writes while the
                // file still lacks them.
                Assert.Equal(1, s.GetInt("GetItemRing"));
                Assert.False(s.HasKey("before"));
                using var commit = other.CreateCommand();
                // Committing releases the lock and keeps the other program's row, which must
                // survive next to the store's own changes.
                commit.CommandText = "COMMIT";
                commit.ExecuteNonQuery();
            }
            WaitUntilSaved(s);
            Assert.False(s.SaveTrouble);
        }
        var saved = Verify(DbPath);
        Assert.Equal(1L, saved["GetItemRing"]);
        Assert.Equal("x", saved["player-uuid"]);
        Assert.False(saved.ContainsKey("before"));
        Assert.Equal(1L, saved["other program"]);
        // Three blocked writes give one warning and no error, since all of them were saved in the
        // end.
        Assert.Contains("locked", Assert.Single(Lines(LogLevel.Warning)).Text);
        Assert.Empty(Lines(LogLevel.Error));
    }

    [Fact]
    public void A_lock_still_held_at_quit_names_the_keys_that_are_not_saved()
    {
        using (var s = PreferenceStore.Open(DbPath, log)) s.SetInt("kept", 1);
        using var other = HoldWriteLock(DbPath);
        // This store is opened while the lock is already held, so opening must not need the write
        // lock.
        using (var s = PreferenceStore.Open(DbPath, log))
        {
            s.SetInt("GetItemBell", 1);
            s.DeleteKey("kept");
            // A lock held for a while is trouble the player hears of (a short one is not).
            var guard = Stopwatch.StartNew();
            while (!s.SaveTrouble) { Assert.True(guard.Elapsed < TimeSpan.FromSeconds(30)); Thread.Sleep(20); }
            // False tells the caller that changes are still unsaved; the error naming them is
            // looked for once the store is disposed.
            Assert.False(s.SaveBeforeQuit());
        }
        var error = Assert.Single(Lines(LogLevel.Error));
        Assert.Contains("2 change(s) could not be saved", error.Text);
        Assert.Contains("'GetItemBell', 'kept'", error.Text);
        other.Dispose(); // rolled back
        // The deletion of "kept" never reached the file, so its old value is still there, and the
        // other program's row went with the rollback.
        Assert.Equal(new Dictionary<string, object> { ["kept"] = 1L }, Verify(DbPath));
    }

    /// <summary>
    /// SQLite result codes, each with the message SQLite gives for it. The message must turn up in
    /// the log.
    /// </summary>
    public static TheoryData<int, string> Refusals => new()
    {
        { 13, "database or disk is full" },
        { 8, "attempt to write a readonly database" },
        { 10, "disk I/O error" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_disk_that_refuses_writes_keeps_every_change_and_the_next_write_saves_them_all(int code, string message)
    {
        using (var s = PreferenceStore.Open(DbPath, log))
        {
            s.SetInt("before", 1);
            // From here on writes fail with this code until it is set back to 0, without a real
            // disk fault.
            s.FailWritesWith = code;
            s.SetInt("GetItemRing", 1);
            s.SetInt("Item1", 3);
            s.DeleteAll();
            s.SetInt("GameStart", 1);
            Assert.True(s.SaveTrouble);
            // DeleteAll makes the earlier pending writes pointless, so "*" stands in for them and
            // just the write after it is listed separately.
            Assert.Equal(new[] { "*", "GameStart" }, s.PendingKeys);
            // Four refused writes in one outage make one error, not four.
            var error = Assert.Single(Lines(LogLevel.Error));
            Assert.Contains(message, error.Text);

            s.FailWritesWith = 0;
            s.SetInt("Item2", 4); // retries everything pending
            Assert.Empty(s.PendingKeys);
            Assert.False(s.SaveTrouble);
            Assert.Contains(log.PeekRecent(), e => e.Level == LogLevel.Log && e.Text.Contains("can be written again"));

            // Without a later write the store's own retries catch up.
            s.FailWritesWith = code;
            s.SetInt("R1BoxQuestClear", 1);
            s.FailWritesWith = 0;
            // No write follows here, so only the store's own retry can empty the list.
            WaitUntilSaved(s);

            s.FailWritesWith = code;
            // Still refused when the store is disposed, so this is the one change that is really
            // lost.
            s.SetInt("UseItemBell", 1);
        }
        var errors = Lines(LogLevel.Error);
        Assert.Equal(4, errors.Count); // three outages and the quit
        Assert.EndsWith("1 change(s) could not be saved (simulated: " + message + ") and are lost: 'UseItemBell'.", errors[^1].Text);
        // "before" was removed by the DeleteAll that was saved late, and GetItemRing and Item1
        // were wiped by it before they reached the file.
        Assert.Equal(new Dictionary<string, object> { ["GameStart"] = 1L, ["Item2"] = 4L, ["R1BoxQuestClear"] = 1L }, Verify(DbPath));
    }

    [SkippableFact]
    public void A_full_file_system_keeps_every_change_until_space_comes_back()
    {
        Skip.IfNot(IsRoot, "Mounting a small file system needs root; the refusing disk is covered by the injected fault.");
        var mount = temp.File("small");
        Directory.CreateDirectory(mount);
        // A file system of 600 KB can be filled in a moment without touching the machine's own
        // disk. A refused mount skips the test.
        Skip.IfNot(Run("mount", "-t", "tmpfs", "-o", "size=600k", "tmpfs", mount), "This machine does not let the tests mount a tmpfs.");
        try
        {
            var db = Path.Combine(mount, "prefs.db");
            var filler = Path.Combine(mount, "filler");
            using (var s = PreferenceStore.Open(db, log))
            {
                for (int i = 0; i < 50; i++) s.SetInt("before" + i, i);
                Fill(filler);
                // Space the database files already hold can take some writes after the disk is
                // full, so this goes on until the store reports trouble, 400 writes at most.
                for (int i = 0; i < 400 && !s.SaveTrouble; i++) s.SetString("full" + i, new string('x', 300));
                Assert.True(s.SaveTrouble, "the disk never filled");
                // This list is used again after everything is saved, so it has to stay as it was
                // at this moment.
                var unsaved = s.PendingKeys;
                Assert.NotEmpty(unsaved);
                output.WriteLine($"{unsaved.Count} changes pending on the full disk");

                File.Delete(filler);
                s.SetInt("after", 1);
                WaitUntilSaved(s);
                Assert.False(s.SaveTrouble);
                // The last key that was pending on the full disk is in the file while the store is
                // still open.
                Assert.True(Verify(db).ContainsKey(unsaved[^1]));

                Fill(filler);
                // Stops at the first change that stays pending, so the store is disposed with
                // unsaved changes on a full disk.
                for (int i = 0; i < 400 && s.PendingKeys.Count == 0; i++) s.SetString("again" + i, new string('y', 300));
                Assert.NotEmpty(s.PendingKeys);
            }
            var atQuit = Lines(LogLevel.Error)[^1].Text;
            Assert.Contains("could not be saved", atQuit);
            File.Delete(filler);
            var saved = Verify(db);
            Assert.Equal(1L, saved["after"]);
            for (int i = 0; i < 50; i++) Assert.Equal((long)i, saved["before" + i]);
            // A key named as lost must really be missing from the file. The quotes keep 'again1'
            // from matching inside 'again10'.
            Assert.DoesNotContain(saved.Keys, k => atQuit.Contains("'" + k + "'"));
        }
        finally
        {
            // Detaches the file system even if something still holds it, and before the temporary
            // folder that contains it is deleted.
            Run("umount", "-l", mount);
        }
    }

    /// <summary>
    /// Writes 4 KB blocks until the file system refuses. Flushing after each block makes the
    /// refusal surface inside the try.
    /// </summary>
    static void Fill(string path)
    {
        using var f = new FileStream(path, FileMode.Create);
        var block = new byte[4096];
        try { while (true) { f.Write(block); f.Flush(); } }
        catch (IOException) { }
    }

    /// <summary>
    /// True only for exit code 0. A program that isn't installed gives false as well, so callers
    /// can skip instead of failing.
    /// </summary>
    static bool Run(string program, params string[] args)
    {
        var psi = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(psi)!;
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }

    /// <summary>
    /// Three ways to make a healthy file unusable; the test must tell them from real damage, which
    /// would be moved aside.
    /// </summary>
    public static TheoryData<string> Unopenable => new() { "no permissions", "a folder for its shared-memory file", "immutable" };

    [SkippableTheory]
    [MemberData(nameof(Unopenable))]
    public void A_healthy_store_that_cannot_be_opened_is_left_untouched_and_the_run_keeps_to_memory(string kind)
    {
        using (var s = PreferenceStore.Open(DbPath, log))
        {
            s.SetInt("APPSTART_TIMES", 3);
            s.SetInt("GetItemRing", 1);
        }
        // Taken after the store is closed, so the content is settled and any later difference
        // comes from the failed opening.
        var before = File.ReadAllBytes(DbPath);
        // Each case sets the way back to normal, and the finally block runs it before the file is
        // read again and the folder is deleted.
        Action undo;
        switch (kind)
        {
            case "no permissions":
                Skip.If(IsRoot, "root reads a file of mode 000 anyway; the foreign-owner test covers this as root.");
                File.SetUnixFileMode(DbPath, UnixFileMode.None);
                undo = () => File.SetUnixFileMode(DbPath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
                break;
            case "a folder for its shared-memory file":
                // SQLite keeps the shared-memory file of its write-ahead log under this name, so a
                // folder there blocks it while the database itself stays intact.
                Directory.CreateDirectory(DbPath + "-shm");
                undo = () => Directory.Delete(DbPath + "-shm");
                break;
            default:
                Skip.IfNot(IsRoot, "chattr +i needs root.");
                Skip.IfNot(Run("chattr", "+i", DbPath), "chattr +i is not supported here.");
                undo = () => Run("chattr", "-i", DbPath);
                break;
        }
        try
        {
            using (var s = PreferenceStore.Open(DbPath, log))
            {
                // Either read, and only writes refused, or not opened at all: never an empty store that writes.
                if (s.Path != null) Assert.Equal(3, s.GetInt("APPSTART_TIMES"));
                s.SetInt("GetItemBell", 1);
                Assert.True(s.SaveTrouble);
                Assert.Equal(1, s.GetInt("GetItemBell"));
                output.WriteLine($"{kind}: {(s.Path == null ? "in memory" : "read, writes refused")}");
            }
        }
        finally { undo(); }

        Assert.Equal(before, File.ReadAllBytes(DbPath));
        Assert.Empty(Directory.GetFileSystemEntries(temp.Root, "prefs.db.broken-*"));
        var lines = Lines(LogLevel.Error);
        Assert.DoesNotContain(lines, l => l.Text.Contains("moved"));
        // The one change made during the run is named as unsaved when the store is disposed.
        Assert.Contains(lines, l => l.Text.Contains("'GetItemBell'"));
        // Once the obstacle is gone the old values are back, which an empty store written over the
        // file would have destroyed.
        using (var s = PreferenceStore.Open(DbPath, log))
        {
            Assert.Equal(3, s.GetInt("APPSTART_TIMES"));
            Assert.Equal(1, s.GetInt("GetItemRing"));
        }
    }

    /// <summary>
    /// The store is created here as root and then opened by the probe as user 65534. That user may
    /// rename the file but not read it, so moving it aside would succeed if the store tried.
    /// </summary>
    [SkippableFact]
    public void A_store_owned_by_another_user_is_left_untouched()
    {
        Skip.IfNot(IsRoot, "Running the store as another user needs root.");
        Skip.IfNot(File.Exists("/usr/bin/setpriv"), "setpriv is not installed.");
        // 0x1FF is octal 777: all nine permission bits are set.
        File.SetUnixFileMode(temp.Root, (UnixFileMode)0x1FF); // anyone may rename in it, as in a shared folder
        using (var s = PreferenceStore.Open(DbPath, log)) s.SetInt("APPSTART_TIMES", 3);
        File.SetUnixFileMode(DbPath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        var probe = Path.Combine(AppContext.BaseDirectory, "Springbell.Engine.StoreProbe.dll");
        var psi = new ProcessStartInfo("/usr/bin/setpriv") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "--reuid=65534", "--regid=65534", "--clear-groups", PreferenceStoreTests.DotnetHost(), "exec", probe, DbPath, "1", "--exit" })
            psi.ArgumentList.Add(a);
        // The dotnet host may want to write to its home folder, and the other user can write to
        // this one.
        psi.Environment["DOTNET_CLI_HOME"] = temp.Root;
        psi.Environment["HOME"] = temp.Root;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEnd();
        var stderr = p.StandardError.ReadToEnd();
        p.WaitForExit();
        // Skips only when the probe failed before reporting on the store. Once it has printed
        // "file", a bad exit code still goes on to the asserts.
        Skip.If(p.ExitCode != 0 && !stdout.Contains("file"), "The store probe can't run as another user here: " + stderr);
        output.WriteLine(stderr);
        Assert.Contains("file none", stdout);
        Assert.Contains("trouble true", stdout);
        Assert.Contains("left as it is", stderr);
        Assert.Empty(Directory.GetFileSystemEntries(temp.Root, "prefs.db.broken-*"));
        // The value written as root is still in place and the file passes the integrity check.
        Assert.Equal(3L, Verify(DbPath)["APPSTART_TIMES"]);
    }

    [Fact]
    public void A_path_too_long_for_the_database_engine_is_one_clear_line_and_nothing_is_moved()
    {
        // Builds a path of exactly the asked length by adding folders of up to 100 letters. With a
        // root of 20 and a target of 300, folders of 100, 100 and 68 bring the folder path to 291,
        // and "/prefs.db" adds the last 9.
        string Deep(int bytes)
        {
            var dir = temp.Root;
            while (dir.Length + "/prefs.db".Length < bytes) dir = Path.Combine(dir, new string('d', Math.Min(100, bytes - dir.Length - "/prefs.db".Length - 1)));
            return Path.Combine(dir, "prefs.db");
        }
        var longest = Deep(PreferenceStore.MaxPathBytes);
        Assert.Equal(PreferenceStore.MaxPathBytes, longest.Length);
        // The longest allowed path must work fully, writing and reopening included, so the limit
        // is tested from both sides.
        using (var s = PreferenceStore.Open(longest, log)) s.SetInt("a", 1);
        using (var s = PreferenceStore.Open(longest, log)) Assert.Equal(1, s.GetInt("a"));
        Assert.Empty(log.PeekRecent());

        var tooLong = Deep(PreferenceStore.MaxPathBytes + 1);
        using (var s = PreferenceStore.Open(tooLong, log))
        {
            Assert.Null(s.Path);
            Assert.True(s.SaveTrouble);
        }
        // The first error is the one about opening; it has to state the real length and must not
        // speak of moving anything.
        var line = Lines(LogLevel.Error)[0].Text;
        Assert.Contains($"is {PreferenceStore.MaxPathBytes + 1} bytes long", line);
        Assert.DoesNotContain("moved", line);
        Assert.False(File.Exists(tooLong));
    }

    [Fact]
    public void A_symbolic_link_in_place_of_the_store_is_not_followed()
    {
        var elsewhere = temp.File("elsewhere.db");
        using (var s = PreferenceStore.Open(elsewhere, log)) s.SetInt("theirs", 1);
        // The target's bytes are kept from before the link exists, so even a small change made
        // through the link would show.
        var bytes = File.ReadAllBytes(elsewhere);
        File.CreateSymbolicLink(DbPath, elsewhere);
        using (var s = PreferenceStore.Open(DbPath, log))
        {
            Assert.Null(s.Path);
            Assert.False(s.HasKey("theirs"));
            s.SetInt("mine", 1);
        }
        Assert.Equal(bytes, File.ReadAllBytes(elsewhere));
        // LinkTarget is null for a plain file, so this shows that the link was neither replaced by
        // a new database nor moved aside.
        Assert.NotNull(new FileInfo(DbPath).LinkTarget);
        Assert.Contains("symbolic link", Lines(LogLevel.Error)[0].Text);
    }
}
