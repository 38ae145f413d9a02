/*
 * Runs the program against a 1 MB tmpfs that is filled and emptied while it plays, and checks what
 * reaches the store. A first run creates the data. A second stays open while Fill uses up the
 * space, the filler is deleted to let pending writes through, and the disk is filled again before
 * quitting. Between commands Store reads prefs.db straight from disk, so it can differ from what
 * the game answers. Without root or a working mount the test is skipped.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.IO.Hashing;
using Microsoft.Data.Sqlite;

namespace Springbell.App.Tests;

/// <summary>The program on a real full file system: a small tmpfs as its data folder, filled while it plays.</summary>
public class FullDiskTests
{
    /// <summary>
    /// A program that can't be started counts as false, just like a non-zero exit code, so a
    /// missing mount command leads to a skip and not an error.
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

    static void Fill(string path)
    {
        using var f = new FileStream(path, FileMode.Create);
        var block = new byte[4096];
        // The loop ends when a write fails with IOException, and the file stays behind to hold the
        // space. Use it on the small mount only, or it eats the whole disk.
        try { while (true) { f.Write(block); f.Flush(); } }
        catch (IOException) { }
    }

    /// <summary>The store's keys, after SQLite's own integrity check.</summary>
    static Dictionary<string, object> Store(string data)
    {
        // Read-only keeps the check from altering the store, and without pooling the file handle
        // is released on dispose while the game goes on using the file.
        using var c = new SqliteConnection($"Data Source={Path.Combine(data, "prefs.db")};Mode=ReadOnly;Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "PRAGMA integrity_check";
        Assert.Equal("ok", cmd.ExecuteScalar());
        cmd.CommandText = "SELECT key, value FROM prefs";
        var d = new Dictionary<string, object>();
        using var r = cmd.ExecuteReader();
        while (r.Read()) d[r.GetString(0)] = r.GetValue(1);
        return d;
    }

    /// <summary>A whole preference-file container: tags, length and checksum.</summary>
    static void WholeContainer(byte[] bytes)
    {
        Assert.True(bytes.Length >= 16 && bytes.AsSpan(0, 8).SequenceEqual("SAVEDATA"u8), "not a container");
        // The layout is 8 bytes of tag, the checksum at 8, the payload length at 12 and the
        // payload from 16. A 100-byte container must therefore state a length of 84.
        int length = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(12));
        Assert.Equal(bytes.Length - 16, length);
        Assert.Equal(BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(8)), unchecked((int)Crc32.HashToUInt32(bytes.AsSpan(16))));
    }

    static void Verify(string data)
    {
        var store = Store(data);
        WholeContainer(File.ReadAllBytes(Path.Combine(data, "files", "xplayerprefs.sav")));
        // The store also holds a Base64 copy of the container, which has to be whole in its own
        // right.
        WholeContainer(Convert.FromBase64String((string)store["xplayerprefs.sav_bkdata"]));
    }

    [SkippableFact]
    public void Achievements_on_a_full_disk_reach_it_when_space_comes_back_and_a_quit_while_full_names_the_rest()
    {
        Skip.IfNot(Environment.IsPrivilegedProcess, "Mounting a small file system needs root; the game-level test injects the fault instead.");
        using var dir = new TempDir();
        var mount = Path.Combine(dir.Path, "small");
        Directory.CreateDirectory(mount);
        Skip.IfNot(Run("mount", "-t", "tmpfs", "-o", "size=1m", "tmpfs", mount), "This machine does not let the tests mount a tmpfs.");
        try
        {
            var data = Path.Combine(mount, "data");
            var filler = Path.Combine(mount, "filler");
            var args = new[] { "--data-dir", data, "--set", "network=offline" };
            var (code, _, errors) = DriverProcess.Run("idle\nsetpref GetItemRing 1\nquit\n", args, window: false);
            Assert.True(code == 0, errors);
            Verify(data);

            using (var game = new RunningGame(data))
            {
                Assert.Equal("ok", game.Send("idle"));
                Fill(filler); // the disk fills while the game runs
                Assert.Equal("ok", game.Send("setpref GetItemBell 1"));
                Assert.Equal("ok", game.Send("frames 2"));
                Assert.Equal("ok true", game.Send("active SaveNoticeBanner"));
                Assert.Equal("ok 1", game.Send("pref GetItemBell"));
                // The game has just answered 1 for this key, yet the file on disk must still lack
                // it: the value is pending, not saved.
                Assert.False(Store(data).ContainsKey("GetItemBell"));

                File.Delete(filler); // space comes back: the next write takes what is pending with it
                Assert.Equal("ok", game.Send("setpref Item1 3"));
                var saved = Store(data);
                // SQLite integers come back as Int64, hence the long literals.
                Assert.Equal(1L, saved["GetItemBell"]);
                Assert.Equal(3L, saved["Item1"]);

                Fill(filler);
                Assert.Equal("ok", game.Send("setpref UseItemBell 1"));
                (code, errors) = game.Quit();
            }
            Assert.True(code == 0, errors);
            var atQuit = Assert.Single(errors.Split('\n'), l => l.Contains("could not be saved"));
            Assert.Contains("'UseItemBell'", atQuit);
            // Item1 was written while there was room, so the quit message must leave it out and
            // name the key still pending.
            Assert.DoesNotContain("'Item1'", atQuit);
            File.Delete(filler);
            Verify(data);
            var store = Store(data);
            Assert.Equal(1L, store["GetItemRing"]);
            Assert.False(store.ContainsKey("UseItemBell"));
        }
        finally
        {
            // This runs before dir is disposed, since the using scope encloses the finally; a
            // folder that is still a mount point could not be deleted. The -l detaches the mount
            // even if something still has it open.
            Run("umount", "-l", mount);
        }
    }
}
