/*
 * Starts real game processes on shared and separate data folders and checks what a second start
 * does to the first. The headless test holds a folder with RunningGame, compares folder listings
 * taken before and after a refused start, then kills the holder and reads the saved values
 * straight from the database file. The window test needs Linux, a display and xdotool, and
 * compares window ids to see that focus returns to the game already running. In both, the game
 * must have answered "idle" before the second start is made, so that its hold on the folder is
 * already in place.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Springbell.App;

namespace Springbell.App.Tests;

/// <summary>One running game per data directory, as two real processes see it.</summary>
public class InstanceLockTests
{
    /// <summary>Every entry of the folder with its size and time of change: what "touching nothing" compares.</summary>
    static List<string> Listing(string dir) =>
        Directory.EnumerateFileSystemEntries(dir, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal)
            .Select(p => new FileInfo(p) is var f && f.Exists ? $"{p} {f.Length} {f.LastWriteTimeUtc.Ticks}" : p + "/").ToList();

    /// <summary>
    /// Reads the database file directly, with no game running, so the answer is what reached the
    /// disk. The connection is read-only and unpooled: it can't change the folder under test, and
    /// its file handle closes with it.
    /// </summary>
    static string Saved(string dataDir, string key)
    {
        using var c = new SqliteConnection($"Data Source={Path.Combine(dataDir, "prefs.db")};Mode=ReadOnly;Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT value FROM prefs WHERE key = $k";
        cmd.Parameters.AddWithValue("$k", key);
        return Convert.ToString(cmd.ExecuteScalar()) ?? "none";
    }

    [Fact]
    public void A_second_start_on_a_data_directory_in_use_exits_with_its_code_and_touches_nothing()
    {
        using var dir = new TempDir();
        var data = Path.Combine(dir.Path, "data");
        using (var first = new RunningGame(data))
        {
            Assert.Equal("ok", first.Send("idle"));
            Assert.Equal("ok", first.Send("setpref GetItemRing 1"));
            // Taken after the first game has stored a value and while it is idle, so a difference
            // in the later listing comes from the second start.
            var before = Listing(data);

            // The input would store GetItemBell if this start ever reached its commands. The empty
            // output shows that no command was answered, and the later "ok none" that nothing was
            // stored.
            var (code, lines, errors) = DriverProcess.Run("setpref GetItemBell 1\nquit\n", new[] { "--data-dir", data }, window: false);
            Assert.True(code == AppMain.ExitInUse, $"exit code {code}: {errors}");
            Assert.Empty(lines);
            var line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.StartsWith($"springbell: the data folder '{Path.GetFullPath(data)}' is in use by another running game (process {first.Pid}, ", line);
            Assert.EndsWith("); this start leaves it as it is", line);
            Assert.Equal(before, Listing(data));

            // Another folder runs beside it.
            var (other, _, otherErrors) = DriverProcess.Run("idle\nquit\n", new[] { "--data-dir", Path.Combine(dir.Path, "other"), "--set", "network=offline" }, window: false);
            Assert.True(other == 0, otherErrors);

            // The first goes on, its saves whole; a SIGKILL leaves nothing that blocks the next start.
            Assert.Equal("ok", first.Send("setpref Item1 3"));
            Assert.Equal("ok 1", first.Send("pref GetItemRing"));
            Assert.Equal("ok none", first.Send("pref GetItemBell"));
            // Kill waits for the process to end, so the reads below don't race with it, and
            // Dispose then finds it already gone.
            first.Kill();
        }
        Assert.Equal("1", Saved(data, "GetItemRing"));
        Assert.Equal("3", Saved(data, "Item1"));
        // The killed game had no chance to clean up, so this start meets whatever it left in the
        // folder.
        using (var next = new RunningGame(data))
        {
            Assert.Equal("ok", next.Send("idle"));
            Assert.Equal("ok 3", next.Send("pref Item1"));
            Assert.Equal(0, next.Quit().code);
        }
        // Checked only after Quit has waited for the exit, since the owner file has to be gone
        // once a game has ended normally.
        Assert.False(File.Exists(Path.Combine(data, InstanceLock.OwnerFileName)));
    }

    /// <summary>xdotool's answer on <paramref name="display"/>.</summary>
    static string Xdo(string display, params string[] args)
    {
        var psi = new ProcessStartInfo(WindowSession.Xdotool!) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        var text = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return text.Trim();
    }

    [SkippableFact]
    public void A_second_start_in_a_window_raises_the_running_games_window()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "Raising the running game's window is built for Linux.");
        Skip.IfNot(WindowSession.CanRun(out var why), why);
        using var dir = new TempDir();
        // Both sessions and the second start must share one display, or their focus could not be
        // compared. Where a display exists, server stays null and the using statement has nothing
        // to dispose.
        using var server = DriverProcess.HasDisplay ? null : WindowSession.XServer.Start();
        string Data(string name) => Path.Combine(dir.Path, name);
        using var running = new WindowSession(new[] { "--data-dir", Data("a"), "--set", "network=offline" }, display: server);
        Assert.Equal("ok", running.Send("idle"));
        // This second game, on its own folder, is there to take the focus. Without it the running
        // game's window might hold the focus all along and the final check would prove nothing.
        using var other = new WindowSession(new[] { "--data-dir", Data("b"), "--set", "network=offline" }, display: server);
        Assert.Equal("ok", other.Send("idle"));
        var display = running.Display;
        // The search can print several ids, one to a line; the last is taken.
        string WindowOf(WindowSession s) => Xdo(display, "search", "--pid", s.Pid.ToString()).Split('\n').Last();
        var (runningWindow, otherWindow) = (WindowOf(running), WindowOf(other));
        Xdo(display, "windowfocus", "--sync", otherWindow);
        Assert.Equal(otherWindow, Xdo(display, "getwindowfocus"));

        var psi = AppCommand.Start();
        foreach (var a in new[] { "--data-dir", Data("a") }) psi.ArgumentList.Add(a);
        psi.Environment["SPRINGBELL_CONTENT"] = FixtureContent.RealContent();
        psi.Environment["DISPLAY"] = display;
        using (var second = Process.Start(psi)!)
        {
            // Standard error is drained while the process runs, because a full pipe would block it
            // and the wait below would time out.
            var errors = second.StandardError.ReadToEndAsync();
            Assert.True(second.WaitForExit(60_000), "the second start did not end");
            Assert.True(second.ExitCode == AppMain.ExitInUse, errors.Result);
        }
        // The running game raises its window in its next frame.
        for (int i = 0; i < 50 && Xdo(display, "getwindowfocus") != runningWindow; i++) running.Send("frames 5");
        // The loop above gives up after 50 rounds of 5 frames, 250 in all, without failing, so
        // this line decides the test.
        Assert.Equal(runningWindow, Xdo(display, "getwindowfocus"));
        Assert.Equal(0, running.Quit().code);
    }
}
