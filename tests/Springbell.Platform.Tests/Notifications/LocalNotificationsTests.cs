/*
 * Checks the scheduling of local notifications without waiting or starting real programs. Setup
 * puts a ManualTimeProvider and a FakeRunner into PlatformConfig, so a notification comes due when
 * the test advances the clock, and the command it would start is recorded. The last two tests
 * leave the fakes aside and check how ProcessCommandRunner looks up programs on the real file
 * system.
 */
using Springbell.Engine;

namespace Springbell.Platform.Tests.Notifications;

public class LocalNotificationsTests
{
    /// <summary>
    /// Knows one command at most: Find gives a path for LocalNotifications.Command when hasCommand
    /// is true and null otherwise, which sends a notification to the log instead.
    /// </summary>
    sealed class FakeRunner(bool hasCommand) : ICommandRunner
    {
        public readonly List<(string exe, string[] args)> started = new();
        public string? Find(string command) => hasCommand && command == LocalNotifications.Command ? "/usr/bin/notify-send" : null;
        public bool Start(string executable, IReadOnlyList<string> arguments) { started.Add((executable, arguments.ToArray())); return true; }
    }

    /// <summary>
    /// The clock and the runner are in place before the channel is registered and anything is
    /// scheduled. The caller has to dispose the returned world.
    /// </summary>
    static (PlatformWorld w, ManualTimeProvider clock, FakeRunner runner) Setup(bool hasCommand)
    {
        var w = new PlatformWorld();
        var clock = new ManualTimeProvider();
        var runner = new FakeRunner(hasCommand);
        PlatformConfig.timeProvider = clock;
        PlatformConfig.commandRunner = runner;
        LocalNotifications.RegisterChannel("daily", "每日", "每日提醒", 4);
        return (w, clock, runner);
    }

    [Fact]
    public void A_notification_is_shown_through_the_desktop_command_when_it_comes_due()
    {
        var (w, clock, runner) = Setup(hasCommand: true);
        using (w)
        {
            LocalNotifications.Schedule("daily", "-rf 雪", "--icon=x 回来玩", 1, "icon_small", "icon_large", 10);
            // The delay is 10 seconds: at 9.9 it must still be waiting, and the 0.1 below brings
            // the clock exactly to the due time, which counts as due.
            clock.Advance(TimeSpan.FromSeconds(9.9));
            Assert.Empty(runner.started);
            Assert.Single(LocalNotifications.Scheduled);

            clock.Advance(TimeSpan.FromSeconds(0.1));
            var (exe, args) = Assert.Single(runner.started);
            Assert.Equal("/usr/bin/notify-send", exe);
            // Title and text come after "--", so text starting with "-" can't turn into an option.
            Assert.Equal(new[] { "--", "-rf 雪", "--icon=x 回来玩" }, args[^3..]);
            Assert.Contains("--urgency=normal", args);
            Assert.Empty(LocalNotifications.Scheduled);
            Assert.Single(LocalNotifications.Shown);
        }
    }

    [Fact]
    public void Without_the_command_a_notification_is_logged()
    {
        var (w, clock, runner) = Setup(hasCommand: false);
        using (w)
        {
            LocalNotifications.Schedule("daily", "雪", "回来玩", 0, "icon_small", "icon_large", 0);
            // Even a delay of 0 needs this call, because the manual clock runs timers inside
            // Advance; advancing by zero runs what is due right now.
            clock.Advance(TimeSpan.Zero);
            Assert.Contains(new LogEntry(LogLevel.Log, "[Notification] 雪: 回来玩"), w.Logs);
        }
    }

    [Fact]
    public void Cancelling_all_drops_every_schedule_and_unknown_channels_schedule_nothing()
    {
        var (w, clock, runner) = Setup(hasCommand: true);
        using (w)
        {
            LocalNotifications.Schedule("daily", "a", "a", 0, "", "", 5);
            LocalNotifications.Schedule("daily", "b", "b", 0, "", "", 1e12); // beyond the longest timer wait
            // A channel that was never registered gives -1 and a warning with its name, and leaves
            // the list at the two entries above.
            Assert.Equal(-1, LocalNotifications.Schedule("weekly", "c", "c", 0, "", "", 5));
            Assert.Contains(w.Logs, l => l.Level == LogLevel.Warning && l.Text.Contains("weekly"));
            Assert.Equal(2, LocalNotifications.Scheduled.Count);

            LocalNotifications.CancelAll();
            // Sixty days go past both the 5 seconds and the longest wait a .NET timer accepts,
            // about 49.7 days, so a timer left behind for either notification would come due here.
            clock.Advance(TimeSpan.FromDays(60));
            Assert.Empty(runner.started);
            Assert.Empty(LocalNotifications.Scheduled);
        }
    }

    [Fact]
    public void The_process_runner_finds_programs_on_the_search_path_only()
    {
        var runner = new ProcessCommandRunner();
        Assert.NotNull(runner.Find("sh"));
        Assert.Null(runner.Find("no-such-program-here"));
        // A name with a directory part isn't resolved, even if it would lead to a program.
        Assert.Null(runner.Find("../sh"));
    }

    [Fact]
    public void Relative_search_path_entries_are_not_searched()
    {
        // Unix file modes can't be set on Windows, and the fake command needs its execute bit.
        if (OperatingSystem.IsWindows()) return;
        var dir = Path.Combine(Path.GetTempPath(), "sb-path-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var exe = Path.Combine(dir, "sb-fake-cmd");
        File.WriteAllText(exe, "#!/bin/sh\n");
        File.SetUnixFileMode(exe, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        try
        {
            // Both lookups name the same directory and the same executable file; the relative
            // spelling is the one difference, so it alone explains the null.
            Assert.Null(new ProcessCommandRunner(Path.GetRelativePath(Directory.GetCurrentDirectory(), dir)).Find("sb-fake-cmd"));
            Assert.Equal(exe, new ProcessCommandRunner(dir).Find("sb-fake-cmd"));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
