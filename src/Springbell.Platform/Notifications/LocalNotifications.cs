using Springbell.Engine;

namespace Springbell.Platform;

public sealed record NotificationChannel(string Id, string Name, string Description, int Importance);

public sealed record LocalNotification(
    int Id, string ChannelId, string Title, string Text, int BadgeCount, string SmallIcon, string LargeIcon, DateTimeOffset FireAt);

/// <summary>
/// The desktop's local notifications. Channels and schedules are kept while the game runs; a notification
/// that comes due is shown through the desktop's "notify-send" when that command exists, else written to the
/// log. Schedules run on the wall clock of <see cref="PlatformConfig.timeProvider"/> and fire on its timer
/// threads. Safe from any thread.
/// </summary>
public static class LocalNotifications
{
    public const string Command = "notify-send";
    /// <summary>The longest wait a timer takes; later notifications fire after this long.</summary>
    static readonly TimeSpan LongestWait = TimeSpan.FromMilliseconds(uint.MaxValue - 1.0);

    static readonly object gate = new();
    static readonly Dictionary<string, NotificationChannel> channels = new(StringComparer.Ordinal);
    static readonly Dictionary<int, (LocalNotification note, ITimer timer)> scheduled = new();
    static readonly List<LocalNotification> shown = new();
    static int nextId = 1;

    public static IReadOnlyList<NotificationChannel> Channels { get { lock (gate) return channels.Values.ToArray(); } }
    public static IReadOnlyList<LocalNotification> Scheduled { get { lock (gate) return scheduled.Values.Select(v => v.note).OrderBy(n => n.Id).ToArray(); } }
    public static IReadOnlyList<LocalNotification> Shown { get { lock (gate) return shown.ToArray(); } }

    public static void RegisterChannel(string id, string name, string description, int importance)
    {
        ArgumentNullException.ThrowIfNull(id);
        lock (gate) channels[id] = new NotificationChannel(id, name ?? "", description ?? "", importance);
    }

    /// <summary>Schedules one notification <paramref name="seconds"/> from now on a registered channel; the
    /// notification's id, or -1 when the channel is unknown.</summary>
    public static int Schedule(string channelId, string title, string text, int badgeCount, string smallIcon, string largeIcon, double seconds)
    {
        ArgumentNullException.ThrowIfNull(channelId);
        var clock = PlatformConfig.timeProvider;
        var wait = double.IsNaN(seconds) || seconds <= 0 ? TimeSpan.Zero
            : seconds * 1000 >= LongestWait.TotalMilliseconds ? LongestWait : TimeSpan.FromSeconds(seconds);
        lock (gate)
        {
            if (!channels.ContainsKey(channelId))
            {
                Debug.LogWarning($"Notification '{title}' not scheduled: no channel '{channelId}'.");
                return -1;
            }
            int id = nextId++;
            var note = new LocalNotification(id, channelId, title ?? "", text ?? "", badgeCount, smallIcon ?? "", largeIcon ?? "", clock.GetUtcNow() + wait);
            // The timer is made stopped and started once it is on the list, so a due-now one can't fire first.
            var timer = clock.CreateTimer(static s => Fire((int)s!), id, Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
            scheduled[id] = (note, timer);
            timer.Change(wait, Timeout.InfiniteTimeSpan);
            return id;
        }
    }

    /// <summary>Cancels every scheduled notification and forgets the shown ones.</summary>
    public static void CancelAll()
    {
        lock (gate)
        {
            foreach (var (_, timer) in scheduled.Values) timer.Dispose();
            scheduled.Clear();
            shown.Clear();
        }
    }

    static void Fire(int id)
    {
        LocalNotification note;
        lock (gate)
        {
            if (!scheduled.Remove(id, out var entry)) return; // cancelled meanwhile
            entry.timer.Dispose();
            note = entry.note;
            shown.Add(note);
        }
        Show(note);
    }

    static void Show(LocalNotification note)
    {
        var runner = PlatformConfig.commandRunner;
        var exe = runner.Find(Command);
        if (exe != null && runner.Start(exe, Arguments(note))) return;
        Debug.Log($"[Notification] {note.Title}: {note.Text}");
    }

    /// <summary>The command's arguments: options, then "--" so that a title or text starting with "-" is never read as one.</summary>
    internal static IReadOnlyList<string> Arguments(LocalNotification note)
    {
        int importance;
        lock (gate) importance = channels.TryGetValue(note.ChannelId, out var c) ? c.Importance : 3;
        var urgency = importance >= 5 ? "critical" : importance <= 2 ? "low" : "normal";
        return new[] { "--app-name=" + DesktopCompanionLibrary.AppName, "--urgency=" + urgency, "--", note.Title, note.Text };
    }

    internal static void Reset()
    {
        CancelAll();
        lock (gate)
        {
            channels.Clear();
            nextId = 1;
        }
    }
}
