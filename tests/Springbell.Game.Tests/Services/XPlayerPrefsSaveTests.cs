/*
 * Checks when preferences reach the disk and what a run finds after a write that failed. Install
 * replaces the static XPlayerPrefsSaveModel.fileSystem with one that counts writes and can fail on
 * demand. A test makes its world first, installs the file system, then sets values and saves.
 * Results are read from the write count, the log or the values after Restart.
 */
using Springbell.Engine;

namespace Springbell.Game.Tests.Services;

public class XPlayerPrefsSaveTests
{
    /// <summary>The process dies inside the file write (nothing after it runs).</summary>
    public sealed class ProcessKilled : Exception { }

    /// <summary>The real file operations, with the file write failing in a chosen way, and a count of writes.</summary>
    public sealed class FailingFileSystem : IXPlayerPrefsFileSystem
    {
        /// <summary>
        /// The two kills differ in what stays on disk: the old file untouched, or a file of zero
        /// length. DiskFull is an ordinary IOException that the running game has to survive.
        /// </summary>
        public enum Fault { None, KillBeforeTruncate, KillAfterTruncate, DiskFull }
        public Fault fault;
        /// <summary>
        /// Counts only the calls that go on to the real write; a call that ends in a fault is not
        /// included.
        /// </summary>
        public int writes;

        public bool FileExists(string path) => File.Exists(path);
        public byte[] ReadAllBytes(string path) => File.ReadAllBytes(path);
        public void CreateDirectory(string path) => Directory.CreateDirectory(path);

        public void WriteFile(string path, byte[] bytes)
        {
            switch (fault)
            {
                case Fault.KillBeforeTruncate: throw new ProcessKilled();
                case Fault.KillAfterTruncate:
                    // The stream is closed before the throw, so the next run can open the emptied
                    // file.
                    using (var fs = new FileStream(path, FileMode.OpenOrCreate)) fs.SetLength(0);
                    throw new ProcessKilled();
                case Fault.DiskFull: throw new IOException("No space left on device");
            }
            writes++;
            XPlayerPrefsFileSystem.Default.WriteFile(path, bytes);
        }
    }

    static FailingFileSystem Install()
    {
        var fs = new FailingFileSystem();
        // The field is static, so every save after this line uses the replacement.
        XPlayerPrefsSaveModel.fileSystem = fs;
        return fs;
    }

    [Theory]
    [InlineData(FailingFileSystem.Fault.KillBeforeTruncate, 1)] // the old file is still whole
    [InlineData(FailingFileSystem.Fault.KillAfterTruncate, 2)]  // the empty file is damaged: the backup has the new values
    public void A_process_killed_between_the_backup_and_the_file_write_starts_again_from_a_whole_state(FailingFileSystem.Fault fault, int expected)
    {
        var w = new ServiceWorld();
        var fs = Install();
        XPlayerPrefs.SetInt("APPSTART_TIMES", 1);
        XPlayerPrefs.Save();
        // The first save left 1 in both file and backup. The second puts 2 in the backup before
        // touching the file, so an untouched file still gives 1, and an emptied one falls back to
        // 2.
        XPlayerPrefs.SetInt("APPSTART_TIMES", 2);
        fs.fault = fault;
        // The exception must pass through Save uncaught, unlike a full disk, or it would not act
        // as the end of the process.
        Assert.Throws<ProcessKilled>(XPlayerPrefs.Save);

        using var next = w.Restart();
        Assert.Equal(expected, XPlayerPrefs.GetInt("APPSTART_TIMES"));
    }

    [Fact]
    public void Saving_without_a_change_does_nothing_and_the_same_content_is_not_written_again()
    {
        using var w = new ServiceWorld();
        var fs = Install();
        XPlayerPrefs.SetInt("inst_interval", 3);
        XPlayerPrefs.Save();
        // Nothing was set since the last save, so this call neither writes nor logs.
        XPlayerPrefs.Save();
        Assert.Equal(1, fs.writes);
        Assert.Equal(1, w.Count("XPlayerPref Data saved."));

        // Going to 4 and back to 3 counts as a change, so Save runs and logs. The content equals
        // what was last written, so the write count stays 1.
        XPlayerPrefs.SetInt("inst_interval", 4);
        XPlayerPrefs.SetInt("inst_interval", 3);
        XPlayerPrefs.Save();
        Assert.Equal(1, fs.writes);
        Assert.Equal(2, w.Count("XPlayerPref Data saved."));
    }

    [Fact]
    public void The_first_save_of_a_run_always_writes()
    {
        var w = new ServiceWorld();
        XPlayerPrefs.SetInt("APPSTART_TIMES", 1);
        XPlayerPrefs.Save();
        using var next = w.Restart();
        var fs = Install();
        // Init loads the stored values and nothing is set afterwards, yet this first save still
        // writes.
        XPlayerPrefs.Init();
        XPlayerPrefs.Save();
        Assert.Equal(1, fs.writes);
    }

    [Fact]
    public void A_failed_write_is_an_error_not_a_save_and_the_next_save_tries_again()
    {
        using var w = new ServiceWorld();
        var fs = Install();
        XPlayerPrefs.SetInt("kx_ad_remove", 1);
        fs.fault = FailingFileSystem.Fault.DiskFull;
        XPlayerPrefs.Save();
        Assert.Equal(0, w.Count("XPlayerPref Data saved."));
        Assert.Contains(w.Logs, l => l.Level == LogLevel.Error && l.Text.Contains("No space left on device"));
        // The flag must be down again after a failure as well.
        Assert.False(XPlayerPrefs.saveModel.inFSWrite);

        fs.fault = FailingFileSystem.Fault.None;
        // No value changed since the failed save, so the write can only happen if the failure left
        // the change pending.
        XPlayerPrefs.Save();
        Assert.Equal(1, fs.writes);
        Assert.Equal(1, w.Count("XPlayerPref Data saved."));
    }

    [Fact]
    public void The_file_is_saved_when_focus_is_lost_while_paused_and_on_quit()
    {
        using var w = new ServiceWorld();
        var fs = Install();
        XPlayerPrefs.Init();
        // The search includes inactive nodes.
        var listener = w.World.FindNode("[Singleton]XPlayerPrefsAppListener", activeOnly: false);
        Assert.True(listener!.IsPersistent);

        XPlayerPrefs.SetInt("a", 1);
        w.World.NotifyFocus(false); // focus lost while running: no save
        w.Frames(1);
        w.World.NotifyFocus(true);
        w.Frames(1);
        Assert.Equal(0, fs.writes);

        // Pause alone is not tested; the save is expected once focus is lost while the game is
        // paused.
        w.World.NotifyPause(true);
        w.World.NotifyFocus(false);
        w.Frames(1);
        Assert.Equal(1, fs.writes);

        XPlayerPrefs.SetInt("a", 2);
        // No frame runs after this, so the save has to finish inside the quit itself.
        w.World.RunQuit();
        Assert.Equal(2, fs.writes);
    }

    [Fact]
    public void Deleting_everything_writes_an_empty_file()
    {
        var w = new ServiceWorld();
        XPlayerPrefs.SetInt("a", 1);
        XPlayerPrefs.SetString("b", "x");
        XPlayerPrefs.Save();
        // No Save follows, so the emptied values must be stored without the test asking for it.
        XPlayerPrefs.DeleteAll();
        using var next = w.Restart();
        Assert.False(XPlayerPrefs.HasKey("a"));
        Assert.False(XPlayerPrefs.HasKey("b"));
    }
}
