/*
 * Drives PreferenceStore through round trips, reopening, a killed process, broken files and
 * parallel writes. Most tests write through one store, dispose it and open another on the same
 * path, so the asserts see what reached the disk and not what the first store held in memory. The
 * stores opened on a file within a test share one logger, so its entries add up: a test that
 * expects a single error also proves that its setup and its later reopening logged nothing.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;

namespace Springbell.Engine.Tests.Storage;

/// <summary>
/// xUnit makes a new instance for each test case, so folder, database and log start empty each
/// time.
/// </summary>
public sealed class PreferenceStoreTests : IDisposable
{
    readonly TempFolder temp = new();
    readonly Logger log = new();

    public void Dispose() => temp.Dispose();

    string DbPath => temp.File("prefs.db");

    /// <summary>
    /// The in-memory store takes no path and no logger; both kinds must pass the same asserts.
    /// </summary>
    PreferenceStore Create(string kind) => kind == "file" ? PreferenceStore.Open(DbPath, log) : PreferenceStore.InMemory();

    List<LogEntry> Errors => log.PeekRecent().Where(e => e.Level == LogLevel.Error).ToList();

    /// <summary>
    /// Runs once per kind of store, so memory and file can't drift apart in how they treat types
    /// and defaults.
    /// </summary>
    [Theory]
    [InlineData("memory")]
    [InlineData("file")]
    public void Values_round_trip_and_mismatched_types_give_the_default(string kind)
    {
        using var s = Create(kind);
        s.SetInt("clear", 3);
        s.SetInt("min", int.MinValue);
        s.SetInt("max", int.MaxValue);
        s.SetFloat("volume", 0.1f);
        // Quotes and SQL in a value must come back as plain text, which fails if values are pasted
        // into a statement.
        s.SetString("name", "雪铃 'quoted'; DROP TABLE prefs; --");
        s.SetString("", "empty key");

        Assert.Equal(3, s.GetInt("clear"));
        Assert.Equal(int.MinValue, s.GetInt("min"));
        Assert.Equal(int.MaxValue, s.GetInt("max"));
        Assert.Equal(0.1f, s.GetFloat("volume"));
        Assert.Equal("雪铃 'quoted'; DROP TABLE prefs; --", s.GetString("name"));
        Assert.Equal("empty key", s.GetString(""));

        // Missing keys and the wrong type both give the default.
        Assert.Equal(7, s.GetInt("missing", 7));
        Assert.Equal("d", s.GetString("missing", "d"));
        // No conversion takes place between types: the int 3 under "clear" read as a float gives
        // the default 2.5, not 3.
        Assert.Equal(0, s.GetInt("name"));
        Assert.Equal(-1, s.GetInt("volume", -1));
        Assert.Equal(2.5f, s.GetFloat("clear", 2.5f));
        Assert.Equal("x", s.GetString("clear", "x"));

        // A key written with another type takes the new type.
        s.SetString("clear", "now text");
        Assert.Equal(0, s.GetInt("clear"));
        Assert.Equal("now text", s.GetString("clear"));

        Assert.True(s.HasKey("volume"));
        Assert.False(s.HasKey("missing"));
        var snap = s.Snapshot();
        // Six keys: clear, min, max, volume, name and the empty one. Rewriting "clear" as text
        // replaced its entry and added none.
        Assert.Equal(6, snap.Count);
        Assert.IsType<int>(snap["max"]);
        Assert.IsType<float>(snap["volume"]);
        Assert.IsType<string>(snap["clear"]);
    }

    /// <summary>
    /// Three stores in turn use the same file. The second checks what the first wrote and then
    /// deletes everything, and the third checks that the deletion and the write after it lasted.
    /// </summary>
    [Fact]
    public void Reopening_sees_every_write_delete_and_type_change()
    {
        using (var s = PreferenceStore.Open(DbPath, log))
        {
            Assert.Equal(Path.GetFullPath(DbPath), s.Path);
            s.SetInt("room", 4);
            s.SetInt("room", 5);
            s.SetFloat("bgm", 0.75f);
            s.SetString("lang", "ChineseSimplified");
            s.SetInt("gone", 1);
            s.DeleteKey("gone");
            // Deleting a key that does not exist must neither throw nor log; the empty log at the
            // end covers this.
            s.DeleteKey("never there");
            s.SetInt("kind", 1);
            s.SetString("kind", "text");
        }
        using (var s = PreferenceStore.Open(DbPath, log))
        {
            Assert.Equal(5, s.GetInt("room"));
            Assert.Equal(0.75f, s.GetFloat("bgm"));
            Assert.Equal("ChineseSimplified", s.GetString("lang"));
            Assert.False(s.HasKey("gone"));
            Assert.Equal("text", s.GetString("kind"));
            // room, bgm, lang and kind remain. The second write to room and the type change of
            // kind replaced their rows.
            Assert.Equal(4, s.Snapshot().Count);
            s.DeleteAll();
            Assert.Empty(s.Snapshot());
            s.SetInt("after", 9);
        }
        using (var s = PreferenceStore.Open(DbPath, log))
        {
            Assert.Equal(new[] { "after" }, s.Snapshot().Keys);
            Assert.Equal(9, s.GetInt("after"));
        }
        Assert.Empty(log.PeekRecent());
    }

    /// <summary>
    /// A separate process writes the keys and reports on its standard output. It is killed after
    /// its last report, and this process then opens the same file and looks for each key.
    /// </summary>
    [Fact]
    public async Task A_killed_process_loses_no_write()
    {
        const int count = 200;
        var probe = Path.Combine(AppContext.BaseDirectory, "Springbell.Engine.StoreProbe.dll");
        Assert.True(File.Exists(probe), "the store probe is missing from the test output: " + probe);

        var psi = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "exec", probe, DbPath, count.ToString() }) psi.ArgumentList.Add(a);

        using var p = Process.Start(psi)!;
        // Standard error is read alongside standard output, because a full pipe would block the
        // probe. Its text also goes into the failure message.
        var stderr = p.StandardError.ReadToEndAsync();
        string? last = null;
        // A guard against a hung probe, not a speed target.
        using var guard = new CancellationTokenSource(TimeSpan.FromSeconds(120));
        try
        {
            string? line;
            // The loop ends at "written 200", or at null when the probe closed its output early;
            // last keeps the line before that for the message.
            while ((line = await p.StandardOutput.ReadLineAsync(guard.Token)) != null && line != "written " + count)
                last = line;
            if (line == null) Assert.Fail($"the probe ended after '{last}': {await stderr}");
        }
        catch (OperationCanceledException)
        {
            Assert.Fail($"the probe hung after '{last}'");
        }
        finally
        {
            // In a finally block, so a failed or timed-out wait leaves no probe running. Waiting
            // for the exit afterwards makes sure the process has let go of the database before it
            // is opened here.
            p.Kill(); // SIGKILL: no finalizers, no closing of the database
            await p.WaitForExitAsync();
        }

        // A clean close would have checkpointed and removed the write-ahead log.
        Assert.True(File.Exists(DbPath + "-wal"));
        using var s = PreferenceStore.Open(DbPath, log);
        // The default of -1 is no expected value, so a lost key fails here by its number.
        for (int i = 1; i <= count; i++) Assert.Equal(i, s.GetInt("key" + i, -1));
        Assert.Equal(count, s.Snapshot().Count);
        Assert.Empty(Errors);
    }

    /// <summary>The dotnet host that runs this test: named by the CLI, else beside the running runtime, else on the PATH.</summary>
    internal static string DotnetHost()
    {
        if (Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } named && File.Exists(named)) return named;
        // The runtime directory has the form root/shared/framework name/version, so three steps up
        // lead to the folder that holds the dotnet program.
        var root = Path.GetFullPath(Path.Combine(System.Runtime.InteropServices.RuntimeEnvironment.GetRuntimeDirectory(), "..", "..", ".."));
        var beside = Path.Combine(root, OperatingSystem.IsWindows() ? "dotnet.exe" : "dotnet");
        return File.Exists(beside) ? beside : "dotnet";
    }

    /// <summary>
    /// Each name is a case in the switch of the test below; a name added here without a case would
    /// test a path with no file at all.
    /// </summary>
    public static TheoryData<string> BrokenFiles => new() { "garbage", "damaged pages with a write-ahead log", "damaged pages", "a folder" };

    /// <summary>
    /// Whatever the damage, opening must give an empty store that works at the same path, keep the
    /// broken thing beside it under a new name, and log one error naming both places.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_database_is_moved_aside_and_an_empty_store_opens(string kind)
    {
        byte[]? original = null;
        switch (kind)
        {
            case "garbage":
                original = new byte[5000];
                // The fixed seed gives the same bytes on each run.
                new Random(7).NextBytes(original);
                File.WriteAllBytes(DbPath, original);
                break;
            case "damaged pages with a write-ahead log":
                DamagedDatabaseWithWriteAheadLog();
                break;
            case "damaged pages":
                // The store is closed before the damage is done, so the rows are in the main file
                // and no open connection writes over the damaged bytes.
                using (var s = PreferenceStore.Open(DbPath, log))
                    for (int i = 0; i < 300; i++) s.SetString("k" + i, new string('x', 200));
                Damage(DbPath);
                break;
            case "a folder":
                Directory.CreateDirectory(DbPath);
                File.WriteAllText(Path.Combine(DbPath, "inside.txt"), "kept");
                break;
        }

        using (var store = PreferenceStore.Open(DbPath, log))
        {
            Assert.Equal(Path.GetFullPath(DbPath), store.Path);
            Assert.Empty(store.Snapshot());
            store.SetInt("fresh", 1);
        }
        // A second opening shows that the replacement is a real database on disk and is not itself
        // taken for broken.
        using (var store = PreferenceStore.Open(DbPath, log))
            Assert.Equal(1, store.GetInt("fresh"));

        // The write-ahead log and shared-memory file may have been moved along under the same
        // prefix; leaving them out makes the count one per broken database.
        var moved = Directory.GetFileSystemEntries(temp.Root, "prefs.db.broken-*")
            .Where(p => !p.EndsWith("-wal") && !p.EndsWith("-shm")).ToList();
        var brokenPath = Assert.Single(moved);
        Assert.Matches(@"prefs\.db\.broken-\d{8}-\d{6}$", Path.GetFileName(brokenPath));
        // The copy must hold the same bytes as before, so that its owner can still try to recover
        // it. Only the garbage case has kept them for comparison.
        if (original != null) Assert.Equal(original, File.ReadAllBytes(brokenPath));
        if (kind == "a folder") Assert.True(File.Exists(Path.Combine(brokenPath, "inside.txt")));

        var error = Assert.Single(log.PeekRecent());
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.Contains(Path.GetFullPath(DbPath), error.Text);
        Assert.Contains(brokenPath, error.Text);
    }

    /// <summary>
    /// The new name carries a time in whole seconds, so two rounds this close together normally ask
    /// for the same name. The second must not overwrite the first copy.
    /// </summary>
    [Fact]
    public void Moving_aside_twice_in_the_same_second_keeps_both_copies()
    {
        for (int round = 0; round < 2; round++)
        {
            // Overwrites the fresh database that the previous round left at this path, which makes
            // it broken again.
            File.WriteAllText(DbPath, "garbage " + round);
            PreferenceStore.Open(DbPath, log).Dispose();
        }
        var moved = Directory.GetFiles(temp.Root, "prefs.db.broken-*").Select(File.ReadAllText).Order().ToList();
        Assert.Equal(new[] { "garbage 0", "garbage 1" }, moved);
        Assert.Equal(2, Errors.Count);
    }

    [Fact]
    public void A_path_that_cannot_hold_a_database_falls_back_to_memory()
    {
        // A file stands where the parent folder would be, so the folder can't be created and there
        // is nothing to move aside. A null Path marks the store as memory only.
        File.WriteAllText(temp.File("blocker"), "a file where a folder should be");
        using var s = PreferenceStore.Open(Path.Combine(temp.File("blocker"), "prefs.db"), log);
        Assert.Null(s.Path);
        s.SetInt("a", 1);
        Assert.Equal(1, s.GetInt("a"));
        var error = Assert.Single(Errors);
        Assert.Contains(temp.File("blocker"), error.Text);
    }

    [Fact]
    public void Writes_from_several_threads_all_reach_the_file()
    {
        using (var s = PreferenceStore.Open(DbPath, log))
            Parallel.For(0, 4, t =>
            {
                // Each thread reads back a key it has written itself, since i / 2 is never above
                // i, so reads and writes of four threads overlap on one store.
                for (int i = 0; i < 150; i++) { s.SetInt($"t{t}-{i}", i); _ = s.GetInt($"t{t}-{i / 2}"); }
            });
        using (var s = PreferenceStore.Open(DbPath, log))
        {
            // 4 threads with 150 keys each make 600 rows.
            Assert.Equal(600, s.Snapshot().Count);
            Assert.Equal(149, s.GetInt("t3-149"));
        }
        Assert.Empty(log.PeekRecent());
    }

    /// <summary>
    /// The static PlayerPrefs calls act on the store of the current world, so the asserts look at
    /// both sides. The second world is given a file store, and the last block reads that file
    /// directly.
    /// </summary>
    [Fact]
    public void PlayerPrefs_uses_the_world_store_and_one_in_memory_when_none_is_given()
    {
        using (var world = new EngineWorld())
        {
            PlayerPrefs.SetInt("level", 3);
            PlayerPrefs.SetFloat("vol", 0.5f);
            PlayerPrefs.SetString("name", "a");
            Assert.Null(world.prefs.Path);
            Assert.Equal(3, world.prefs.GetInt("level"));
            Assert.Equal(0.5f, PlayerPrefs.GetFloat("vol"));
            Assert.Equal("a", PlayerPrefs.GetString("name"));
            PlayerPrefs.DeleteKey("level");
            Assert.False(PlayerPrefs.HasKey("level"));
            PlayerPrefs.DeleteAll();
            Assert.False(PlayerPrefs.HasKey("vol"));
        }
        using (var world = new EngineWorld(new EngineServices { Prefs = PreferenceStore.Open(DbPath, log) }))
        {
            PlayerPrefs.SetInt("level", 8);
            PlayerPrefs.Save();
            Assert.Equal(8, PlayerPrefs.GetInt("level"));
        }
        using (var s = PreferenceStore.Open(DbPath, log))
            Assert.Equal(8, s.GetInt("level"));
    }

    /// <summary>
    /// A database whose latest commits are still in its -wal file, with pages outside them damaged. Were the
    /// log left behind when the file is moved aside, the new database would replay those pages.
    /// </summary>
    void DamagedDatabaseWithWriteAheadLog()
    {
        using (var s = PreferenceStore.Open(DbPath, log))
            for (int i = 0; i < 600; i++) s.SetString("k" + i, new string('x', 200));
        // The database is rebuilt under another name so that DbPath can receive a copy taken in
        // mid-use, which a store closing normally would not leave behind.
        var live = temp.File("live.db");
        File.Copy(DbPath, live);
        File.Delete(DbPath);
        // Without pooling, disposing the connection really closes the file.
        using (var conn = new SqliteConnection($"Data Source={live};Pooling=False"))
        {
            conn.Open();
            using var cmd = conn.CreateCommand();
            // Turning automatic checkpoints off keeps the update in the -wal file. It touches an
            // early and a late key, so the log holds only some of the pages.
            cmd.CommandText = "PRAGMA journal_mode=WAL; PRAGMA wal_autocheckpoint=0; UPDATE prefs SET value = 'changed' WHERE key IN ('k1', 'k599');";
            cmd.ExecuteNonQuery();
            // Copied while open: closing would fold the log back into the file.
            File.Copy(live, DbPath);
            File.Copy(live + "-wal", DbPath + "-wal");
        }
        Damage(DbPath);
    }

    /// <summary>
    /// Overwrites 24,576 bytes from offset 32,768 on. The start of the file, with its header, stays
    /// intact, so it still looks like a database. Both callers have written at least 300 values of
    /// 200 characters, over 60,000 bytes, so the range lies inside the file.
    /// </summary>
    static void Damage(string path)
    {
        using var f = new FileStream(path, FileMode.Open, FileAccess.Write);
        f.Position = 4096 * 8;
        f.Write(Enumerable.Repeat((byte)0xA5, 4096 * 6).ToArray());
    }
}
