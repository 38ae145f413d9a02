using Springbell.Platform;

namespace Springbell.Game;

/// <summary>Registers, schedules and clears the device's local notifications (nothing happens in the editor).</summary>
public static class LocalPushNotificationController
{
    const string SmallIcon = "icon_small";
    const string LargeIcon = "icon_large";
    const int HighImportance = 4;

    public static void RegisterChannel(string cannelId, string title, string description)
    {
        if (PlatformConfig.IsEditor) return;
        LocalNotifications.RegisterChannel(cannelId, title, description, HighImportance);
    }

    /// <summary>One notification on the channel, <paramref name="elapsedTime"/> seconds from now.</summary>
    public static void AddSchedule(string title, string message, int badgeCount, int elapsedTime, string cannelId)
    {
        if (PlatformConfig.IsEditor) return;
        LocalNotifications.Schedule(cannelId, title, message, badgeCount, SmallIcon, LargeIcon, elapsedTime);
    }

    /// <summary>Cancels every scheduled notification and removes the shown ones.</summary>
    public static void AllClear()
    {
        if (PlatformConfig.IsEditor) return;
        LocalNotifications.CancelAll();
    }
}
