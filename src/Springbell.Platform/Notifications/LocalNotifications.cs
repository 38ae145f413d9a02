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

    /// <summary>The channels and notifications of one engine world; its timers fire on it.</summary>
    sealed class WorldStatics
    {
        public readonly object gate = new();
        public readonly Dictionary<string, NotificationChannel> channels = new(StringComparer.Ordinal);
        public readonly Dictionary<int, (LocalNotification note, ITimer timer)> scheduled = new();
        public readonly List<LocalNotification> shown = new();
        public int nextId = 1;
    }

    static WorldStatics PerWorld => WorldState<WorldStatics>.Current;

    public static IReadOnlyList<NotificationChannel> Channels { get { var w = PerWorld; lock (w.gate) return w.channels.Values.ToArray(); } }
    public static IReadOnlyList<LocalNotification> Scheduled { get { var w = PerWorld; lock (w.gate) return w.scheduled.Values.Select(v => v.note).OrderBy(n => n.Id).ToArray(); } }
    public static IReadOnlyList<LocalNotification> Shown { get { var w = PerWorld; lock (w.gate) return w.shown.ToArray(); } }

    public static void RegisterChannel(string id, string name, string description, int importance)
    {
        ArgumentNullException.ThrowIfNull(id);
        var w = PerWorld;
        lock (w.gate) w.channels[id] = new NotificationChannel(id, name ?? "", description ?? "", importance);
    }

    /// <summary>Schedules one notification <paramref name="seconds"/> from now on a registered channel; the
    /// notification's id, or -1 when the channel is unknown.</summary>
    public static int Schedule(string channelId, string title, string text, int badgeCount, string smallIcon, string largeIcon, double seconds)
    {
        ArgumentNullException.ThrowIfNull(channelId);
        var clock = PlatformConfig.timeProvider;
        var wait = double.IsNaN(seconds) || seconds <= 0 ? TimeSpan.Zero
            : seconds * 1000 >= LongestWait.TotalMilliseconds ? LongestWait : TimeSpan.FromSeconds(seconds);
        var w = PerWorld;
        lock (w.gate)
        {
            if (!w.channels.ContainsKey(channelId))
            {
                Debug.LogWarning($"Notification '{title}' not scheduled: no channel '{channelId}'.");
                return -1;
            }
            int id = w.nextId++;
            var note = new LocalNotification(id, channelId, title ?? "", text ?? "", badgeCount, smallIcon ?? "", largeIcon ?? "", clock.GetUtcNow() + wait);
            // The timer is made stopped and started once it is on the list, so a due-now one can't fire first.
            var timer = clock.CreateTimer(static s => { var (world, n) = ((WorldStatics, int))s!; Fire(world, n); }, (w, id), Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
            w.scheduled[id] = (note, timer);
            timer.Change(wait, Timeout.InfiniteTimeSpan);
            return id;
        }
    }

    /// <summary>Cancels every scheduled notification and forgets the shown ones.</summary>
    public static void CancelAll()
    {
        var w = PerWorld;
        lock (w.gate)
        {
            foreach (var (_, timer) in w.scheduled.Values) timer.Dispose();
            w.scheduled.Clear();
            w.shown.Clear();
        }
    }

    static void Fire(WorldStatics w, int id)
    {
        LocalNotification note;
        int importance;
        lock (w.gate)
        {
            if (!w.scheduled.Remove(id, out var entry)) return; // cancelled meanwhile
            entry.timer.Dispose();
            note = entry.note;
            w.shown.Add(note);
            importance = w.channels.TryGetValue(note.ChannelId, out var c) ? c.Importance : 3;
        }
        Show(note, importance);
    }

    static void Show(LocalNotification note, int importance)
    {
        var runner = PlatformConfig.commandRunner;
        var exe = runner.Find(Command);
        if (exe != null && runner.Start(exe, Arguments(note, importance))) return;
        Debug.Log($"[Notification] {note.Title}: {note.Text}");
    }

    /// <summary>The command's arguments: options, then "--" so that a title or text starting with "-" is never read as one.</summary>
    internal static IReadOnlyList<string> Arguments(LocalNotification note)
    {
        var w = PerWorld;
        int importance;
        lock (w.gate) importance = w.channels.TryGetValue(note.ChannelId, out var c) ? c.Importance : 3;
        return Arguments(note, importance);
    }

    static IReadOnlyList<string> Arguments(LocalNotification note, int importance)
    {
        var urgency = importance >= 5 ? "critical" : importance <= 2 ? "low" : "normal";
        return new[] { "--app-name=" + DesktopCompanionLibrary.AppName, "--urgency=" + urgency, "--", note.Title, note.Text };
    }

    internal static void Reset()
    {
        CancelAll();
        var w = PerWorld;
        lock (w.gate)
        {
            w.channels.Clear();
            w.nextId = 1;
        }
    }
}
