/*
 * Checks the ad library's test cards from the game's side: a call goes over the bridge, frames
 * run, and the result is read from the overlay's nodes, the world's pause and focus, and the
 * probe's callbacks. Open supplies a world with the library registered, by default in "show" mode
 * and initialised. The tests pin down the order of callbacks, which failure each mode gives, and
 * when an ad may be closed. The last one covers registration itself, which depends on the
 * configured platform.
 */
using System.Numerics;
using Springbell.Engine;
using static Springbell.Platform.Tests.Ads.TestAdsBridge;

namespace Springbell.Platform.Tests.Ads;

public class TestAdLibraryTests
{
    /// <summary>
    /// Joins the texts below the node, inactive ones included, so one Contains can search a whole
    /// card.
    /// </summary>
    static string LabelUnder(Node n) =>
        string.Join("|", Descendants(n).Select(d => d.GetComponent<Text>()?.text).Where(t => t != null));

    /// <summary>
    /// Depth first, a parent before its children, without the starting node.
    /// </summary>
    static IEnumerable<Node> Descendants(Node n)
    {
        foreach (var c in n.Children)
        {
            yield return c;
            foreach (var d in Descendants(c)) yield return d;
        }
    }

    [Fact]
    public void An_interstitial_covers_the_game_takes_its_taps_and_pauses_it_until_closed()
    {
        var (w, probe) = Open();
        using var _ = w;
        // Gives back a counter of the taps that reached the game's own button, which lies under
        // the ad.
        var taps = PlatformWorld.GameButton();
        Call("showInterstitialAd");
        w.Frames(1);

        var overlay = TestAdOverlay.Find()!;
        Assert.True(overlay.Node.IsPersistent);
        Assert.True(overlay.GetComponent<Canvas>()!.sortingOrder > 100);
        Assert.Contains(TestAdOverlay.TestAdLabel, LabelUnder(overlay.FullScreen!));
        Assert.True(w.World.isPaused);
        Assert.False(w.World.hasFocus);
        // Going away a device pauses first, then takes the focus.
        Assert.Equal(new[] { "pause True", "focus False", "onShowSuccessCallback" }, probe.heard);

        // The backdrop takes a tap beside the ad; a tap on the ad itself is a click.
        w.Host.Tap(new Vector2(0, 500));
        // The centre falls on the ad itself, so this tap is the one reported as a click.
        w.Host.Tap(new Vector2(0, 0));
        w.Frames(2);
        Assert.Equal(0, taps());
        Assert.True(overlay.IsFullScreenShowing);
        Assert.Equal("onADClickCallback", probe.heard[^1]);

        w.Host.Tap(Node.FindByName(TestAdOverlay.CloseButtonName)!);
        w.Frames(2);
        Assert.False(overlay.IsFullScreenShowing);
        Assert.Null(Node.FindByName("TestAdInterstitial"));
        Assert.False(w.World.isPaused);
        Assert.True(w.World.hasFocus);
        // Coming back the focus returns first, then the pause ends; the close comes after both.
        Assert.Equal(new[] { "focus True", "pause False", "onADCloseCallback" }, probe.heard.Skip(4));

        // The same point as the first tap: with the ad gone it reaches the game.
        w.Host.Tap(new Vector2(0, 500));
        w.Frames(1);
        Assert.Equal(1, taps());
    }

    [Fact]
    public void A_rewarded_video_counts_down_five_real_seconds_before_it_can_be_closed()
    {
        var (w, probe) = Open();
        using var _ = w;
        Time.timeScale = 0; // the game clock stopped under the ad does not stop the video
        Call("showVideoAd");
        w.Frames(1);
        var countdown = Node.FindByName("TestAdCountdown")!.GetComponent<Text>()!;
        Assert.Equal("５", countdown.text);
        // A test video has no close button while it runs, unlike the house card, which can be
        // closed early.
        Assert.Null(Node.FindByName(TestAdOverlay.CloseButtonName));

        var seen = new List<string>();
        // With the frame already run this makes 299, one short of the 300 in five seconds, so the
        // last digit seen is still 1.
        for (int i = 0; i < 60 * 5 - 2; i++)
        {
            w.Frames(1);
            if (seen.Count == 0 || seen[^1] != countdown.text) seen.Add(countdown.text);
        }
        Assert.Equal(new[] { "５", "４", "３", "２", "１" }, seen);
        Assert.Null(Node.FindByName(TestAdOverlay.CloseButtonName));
        // A direct call is ignored as well, so the rule does not rest on the missing button alone.
        TestAdOverlay.Find()!.CloseFullScreen(); // not before its end
        Assert.True(TestAdOverlay.Find()!.IsVideoShowing);

        // Three more frames pass the 300 mark; the zero, the close button and the completion have
        // then arrived.
        w.Frames(3);
        Assert.Equal("０", countdown.text);
        var close = Node.FindByName(TestAdOverlay.CloseButtonName)!;
        Assert.Contains("onADCompleteCallback", probe.heard);
        Assert.DoesNotContain("onADCloseCallback", probe.heard);

        w.Host.Tap(close);
        w.Frames(2);
        Assert.Equal(new[] { "onShowSuccessCallback", "onADCompleteCallback", "onADCloseCallback" }, probe.Callbacks);
        Assert.False(w.World.isPaused);
        Time.timeScale = 1;
    }

    /// <summary>
    /// In "fail" mode all three kinds are refused. In "none" mode only the video is, with its own
    /// message, while interstitial and banner still show.
    /// </summary>
    [Theory]
    [InlineData("fail", "showInterstitialAd", "onShowFailedCallback:no fill")]
    [InlineData("fail", "showVideoAd", "onShowFailedCallback:no fill")]
    [InlineData("fail", "showBannerAd", "onBannerErrorCallback:no fill")]
    [InlineData("none", "showVideoAd", "onShowFailedCallback:no video ready")]
    [InlineData("none", "showInterstitialAd", "onShowSuccessCallback")]
    [InlineData("none", "showBannerAd", "onBannerLoadedCallback")]
    [InlineData("show", "showInterstitialAdWithTimeInterval", "onShowSuccessCallback")]
    public void The_setting_decides_what_can_show(string mode, string method, string first)
    {
        var (w, probe) = Open(mode);
        using var _ = w;
        Call(method);
        w.Frames(1);
        Assert.Equal(first, probe.Callbacks.First());
        // Whether an ad is expected is read from the callback's name: a "Failed" or "Error"
        // callback means that the overlay stays empty.
        bool shows = !first.Contains("Failed") && !first.Contains("Error");
        Assert.Equal(shows, Node.FindByName(TestAdOverlay.RootName)!.ChildCount > 0);
        // A failure is not an ad going away: the game is not paused for it.
        Assert.Equal(shows && method != "showBannerAd", w.World.isPaused);
    }

    [Fact]
    public void Nothing_shows_before_the_library_is_initialised_and_one_full_screen_ad_at_a_time()
    {
        // Registered but not initialised, the library answers with failure callbacks instead of
        // throwing.
        var (w, probe) = Open(initialize: false);
        using var _ = w;
        Call("showVideoAd");
        Call("showBannerAd");
        w.Frames(1);
        Assert.Equal(new[] { "onShowFailedCallback:not initialized", "onBannerErrorCallback:not initialized" }, probe.Callbacks);

        Call("initialize");
        Call("showInterstitialAd");
        // The interstitial is still up, so the video is refused and the first ad stays.
        Call("showVideoAd");
        w.Frames(1);
        // Skips the two refusals from before initialisation.
        Assert.Equal(new[] { "onShowSuccessCallback", "onShowFailedCallback:an ad is showing" }, probe.Callbacks.Skip(2));
        Assert.False(TestAdOverlay.Find()!.IsVideoShowing);

        // The interval form refuses a second interstitial soon after one closed.
        TestAdOverlay.Find()!.CloseFullScreen();
        // The interstitial just closed was opened by the plain call, yet it counts towards the
        // interval.
        Call("showInterstitialAdWithTimeInterval");
        w.Frames(1);
        Assert.Equal("onShowFailedCallback:too soon", probe.Callbacks[^1]);
    }

    /// <summary>
    /// Gravity 87 puts the banner at the bottom edge and 48 at the top.
    /// </summary>
    [Theory]
    [InlineData(87, false)]
    [InlineData(48, true)]
    public void The_banner_is_320_by_50_at_the_edge_its_gravity_names_while_shown(int gravity, bool top)
    {
        var (w, probe) = Open();
        using var _ = w;
        Call("setBannerLayoutGravity", gravity);
        Call("showBannerAd");
        w.Frames(1);
        var banner = Node.FindByName("TestAdBanner")!;
        Assert.Equal(new Vector2(320, 50), banner.size);
        Assert.Equal(top ? 1 : 0, banner.anchorMin.Y);
        // Half the height of 50 keeps the whole banner inside: 25 up from the bottom edge or 25
        // down from the top.
        Assert.Equal(top ? -25 : 25, banner.localPosition.Y);
        Assert.Contains(TestAdOverlay.TestAdLabel, LabelUnder(banner));
        Assert.False(w.World.isPaused);

        // The side can change while it shows.
        Call("setBannerLayoutGravity", top ? 87 : 48);
        // The node already found has moved, without a frame in between.
        Assert.Equal(top ? 0 : 1, banner.anchorMin.Y);

        Call("hideBannerAd");
        w.Frames(1);
        Assert.Null(Node.FindByName("TestAdBanner"));
        // Changing the side sends no callback of its own.
        Assert.Equal(new[] { "onBannerLoadedCallback", "onBannerShowCallback", "onBannerCloseCallback" }, probe.Callbacks);
    }

    [Fact]
    public void The_library_registers_after_configuration_and_only_on_the_device_profile()
    {
        using var w = new PlatformWorld();
        Assert.False(DeviceBridge.IsRegistered(DesktopAds.BridgeClass));
        DesktopAds.Register();
        Assert.True(DeviceBridge.IsRegistered(DesktopAds.BridgeClass));
        // Configured as "editor", a further Register leaves the bridge class unusable, so even the
        // first call on it throws.
        PlatformConfig.Configure(w.DataDir, w.ContentRoot, new Dictionary<string, string> { ["platform"] = "editor" });
        DesktopAds.Register();
        Assert.Throws<DeviceBridgeException>(() => Call("initialize"));
    }
}
