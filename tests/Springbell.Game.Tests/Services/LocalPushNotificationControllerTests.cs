/*
 * Checks that notification channels and schedules pass from the controller to LocalNotifications
 * on a device and that AllClear cancels the schedules. Under the editor profile the same calls are
 * accepted but leave both lists empty.
 */
using Springbell.Platform;

namespace Springbell.Game.Tests.Services;

public class LocalPushNotificationControllerTests
{
    [Fact]
    public void Channels_and_schedules_reach_the_device_and_all_clear_cancels_them()
    {
        using var w = new ServiceWorld();
        LocalPushNotificationController.RegisterChannel("daily", "每日", "每日提醒");
        LocalPushNotificationController.AddSchedule("雪", "回来玩", 2, 3600, "daily");

        Assert.Equal(new NotificationChannel("daily", "每日", "每日提醒", 4), Assert.Single(LocalNotifications.Channels));
        var note = Assert.Single(LocalNotifications.Scheduled);
        // The test passes no icon names; the controller adds them.
        Assert.Equal(("雪", "回来玩", 2, "icon_small", "icon_large"), (note.Title, note.Text, note.BadgeCount, note.SmallIcon, note.LargeIcon));
        // The delay is in seconds from the call. Time that passes before this check only shortens
        // the remainder, so up to 10 s of slowness is tolerated.
        Assert.InRange((note.FireAt - DateTimeOffset.UtcNow).TotalSeconds, 3590, 3600);

        LocalPushNotificationController.AllClear();
        Assert.Empty(LocalNotifications.Scheduled);
    }

    [Fact]
    public void The_editor_has_no_notification_service()
    {
        using var w = new ServiceWorld(PlatformProfile.Editor);
        LocalPushNotificationController.RegisterChannel("daily", "每日", "每日提醒");
        LocalPushNotificationController.AddSchedule("雪", "回来玩", 0, 10, "daily");
        Assert.Empty(LocalNotifications.Channels);
        Assert.Empty(LocalNotifications.Scheduled);
    }
}
