using Springbell.Engine;
using Springbell.Game.Tests.GameScreen;
using Springbell.Platform;

namespace Springbell.Game.Tests.Ads;

public class GameScreenAdTests
{
    /// <summary>The app goes to the background and comes back, with a device's notifications in a device's order.</summary>
    static void AwayAndBack(AdTestWorld w)
    {
        w.World.NotifyPause(true);
        w.World.NotifyFocus(false);
        w.Frames(3);
        w.World.NotifyFocus(true);
        w.World.NotifyPause(false);
        w.Frames(1);
    }

    [Fact]
    public void Three_returns_from_the_background_on_the_game_screen_bring_one_interstitial()
    {
        using var w = AdTestWorld.On(more => CoreGameWorld.Create(more));
        var gm = CoreGameWorld.Enter(w.H);
        w.Ads.Init();
        // The game scene carries the ad handler.
        Assert.NotNull(Node.FindObjectOfType<AdController>());
        var overlay = TestAdOverlay.Find()!;

        AwayAndBack(w);
        AwayAndBack(w);
        Assert.Equal(2, UserData.GetInt("PausedCount"));
        Assert.Equal(0, w.Count("Show Interstitial ad"));
        Assert.False(overlay.IsFullScreenShowing);

        AwayAndBack(w);
        Assert.Equal(1, w.Count("Show Interstitial ad"));
        Assert.True(overlay.IsFullScreenShowing);
        Assert.Equal(0, UserData.GetInt("PausedCount"));
        Assert.False(UserData.GetFlag("pause"));

        // The ad covers the game screen: the arrow under it gets nothing.
        w.H.Tap(w.H.Node("RightButton"));
        w.H.Settle();
        Assert.Equal(1, UserData.nowRoomNumber);
        Assert.Equal("Room1", CoreGameWorld.Content(gm.room));

        w.H.Tap(w.World.FindNode(TestAdOverlay.CloseButtonName, activeOnly: true)!);
        w.Frames(3);
        Assert.False(overlay.IsFullScreenShowing);
        Assert.Equal(new[] { "inst:ad_inst_show_success=1" }, w.AdEvents().Where(e => e.StartsWith("inst")));
        // Closing the ad was itself a return: it counts, but brings no second interstitial.
        Assert.Equal(1, UserData.GetInt("PausedCount"));
        Assert.Equal(1, w.Count("Show Interstitial ad"));
    }

    [Fact]
    public void A_marked_return_is_not_counted()
    {
        using var w = AdTestWorld.Create();
        Node.Create("AdController").AddComponent<AdController>();
        UserData.SetBool("Twetter", true);
        AwayAndBack(w);
        Assert.Equal(0, UserData.GetInt("PausedCount"));
        Assert.False(UserData.GetFlag("Twetter"));
        Assert.True(UserData.GetFlag("pause"));
        AwayAndBack(w);
        Assert.Equal(1, UserData.GetInt("PausedCount"));
    }
}
