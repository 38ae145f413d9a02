/*
 * Drives the game's ad facade end to end inside an AdTestWorld, whose arguments pick the platform
 * profile, the behaviour of the test ads and the content on disk. A typical test calls Init, asks
 * for an ad, steps frames by hand, then compares the caller's success and failure actions with the
 * overlay, the log and the recorded ad events. The manager, the device link and the overlay are
 * reached through static members, so a world is made before any of them is touched, and a test
 * with two worlds disposes the first before making the second.
 */
using Springbell.Engine;
using Springbell.Platform;

namespace Springbell.Game.Tests.Ads;

/// <summary>A device ad source that has no rewarded video ready.</summary>
public sealed class NoVideoAdSource : TesselKXADSDKAndroid
{
    /// <summary>
    /// Makes the facade's getRewardOK answer false while the rest of the device source stays as it
    /// is.
    /// </summary>
    public override bool IsVideoAdAvaliable() => false;
}

public class AdFacadeTests
{
    /// <summary>
    /// Sees active nodes only, so null covers a node that is switched off as well as one that is
    /// missing.
    /// </summary>
    static Node? Find(string name) => EngineWorld.Current.FindNode(name, activeOnly: true);

    /// <summary>
    /// Throws when the node or its Text is missing, so call it only once the dialog or overlay is
    /// up.
    /// </summary>
    static string TextOf(string name) => Find(name)!.GetComponent<Text>()!.text;

    /// <summary>Runs the open rewarded video to its end and closes it.</summary>
    static void WatchTestVideo(AdTestWorld w)
    {
        // The close button appearing is taken as the end of the test video. That doesn't hold for
        // the house video, whose button can be tapped early; its test waits for the countdown
        // instead.
        Assert.True(w.H.RunUntil(() => Find(TestAdOverlay.CloseButtonName) != null, 60 * 6), "the video did not end");
        w.H.Tap(Find(TestAdOverlay.CloseButtonName)!);
        // Gives the close time to reach the callbacks, since callers check counts and the pause
        // right after this.
        w.Frames(2);
    }

    [Theory]
    [InlineData("device")]
    [InlineData("editor")]
    public void Each_profile_binds_its_ad_source_for_all_three_kinds(string platform)
    {
        using var w = AdTestWorld.Create(platform);
        w.Ads.Init();
        var mgr = TesselAdMgr.Instance;

        Assert.True(w.Ads.isInit);
        Assert.Equal("TesselAdMgr", mgr.Node.name);
        // All three slots must hold one and the same object, so the type check on rewardAdTemplate
        // below covers the banner and the interstitial too.
        Assert.Same(mgr.bannerAdTemplateTemplate, mgr.instAdTemplateTemplate);
        Assert.Same(mgr.bannerAdTemplateTemplate, mgr.rewardAdTemplate);
        Assert.Equal(1, w.Count("GameAdManager init"));
        Assert.Equal(1, w.Count("GameAdManager RequestAds"));
        if (platform == "device")
        {
            Assert.IsType<TesselKXADSDKAndroid>(mgr.rewardAdTemplate);
            var link = Find(KXADSDK.NodeName)!;
            Assert.True(link.IsPersistent);
            Assert.True(KXADSDK.Initialized);
            Assert.True(TestAdOverlay.Find()!.IsInitialized);
            Assert.False(TestAdOverlay.Find()!.IsBannerAtTop);
        }
        else
        {
            Assert.IsType<TesselAdPCStub>(mgr.rewardAdTemplate);
            // One shared stub, initialised once per kind.
            Assert.Equal(3, w.Count("[TesselAdPCStub::Init] Init TesselAdPCStub", LogLevel.Warning));
            // Inactive nodes are searched as well, so a device link that was made but switched off
            // would still fail the editor case.
            Assert.Null(w.World.FindNode(KXADSDK.NodeName, activeOnly: false));
            bool ok = false;
            // The stub runs the success action inside the call; no frame is stepped before ok is
            // checked.
            w.Ads.ShowVideo(() => ok = true, () => Assert.Fail("the stub never fails"));
            Assert.True(ok);
        }
    }

    [Fact]
    public void Without_the_configuration_asset_every_kind_gets_the_stub_with_a_warning()
    {
        // Init is not called here: the three getters are asked directly, and three warnings are
        // expected for the three lookups.
        using var w = AdTestWorld.Create(adConfig: false);
        var mgr = TesselAdMgr.Instance;
        Assert.IsType<TesselAdPCStub>(mgr.GetBannerPlugin());
        Assert.IsType<TesselAdPCStub>(mgr.GetInstPlugin());
        Assert.IsType<TesselAdPCStub>(mgr.GetRewardPlugin());
        Assert.Equal(3, w.Count("Ad config ScriptableKXADConfig not found", LogLevel.Warning));
        Assert.Null(TesselAdMgr.GetConfig());
    }

    [Fact]
    public void Ad_unit_ids_are_found_whatever_the_case_and_unreadable_ids_are_reported()
    {
        using (var w = AdTestWorld.Create())
        {
            var config = TesselAdMgr.GetConfig()!;
            Assert.Equal(E_AndroidAdPlatform.KXADSDK, config.AndroidVideoPlatform);
            // The key is asked for wholly in upper case and must still find the id, while an
            // unknown key gives null instead of throwing.
            Assert.Equal("springbell-desktop-test", config.GetAdConfigureID("KXAD" + ScriptableKXADConfig.APPID_SUFFIX.ToUpperInvariant()));
            Assert.Null(config.GetAdConfigureID("kxad.nothing"));
        }
        // Links the configuration back in but gives it a data file whose JSON object is never
        // closed. The expected result is a usable configuration with no ids and one logged error,
        // not null and not an exception.
        using (var w = AdTestWorld.Create(adConfig: false, more: c => c
            .Link("KXAdConfigData.json").Write("AndroidConfig/KXADLocalData.json", """{"kxad.appid": 12""")))
        {
            var config = TesselAdMgr.GetConfig()!;
            Assert.Empty(config.AdConfigureIDs);
            Assert.Single(w.Logs, e => e.Level == LogLevel.Error);
        }
    }

    /// <summary>
    /// With "show" the video opens and its success waits for the close; "none" and "fail" both end
    /// in one onShowFailedCallback with no pause left behind.
    /// </summary>
    [Theory]
    [InlineData("show", true)]
    [InlineData("none", false)]
    [InlineData("fail", false)]
    public void A_rewarded_video_through_the_device_library_reaches_the_callers_actions(string adsTest, bool watched)
    {
        using var w = AdTestWorld.Create(adsTest: adsTest);
        w.Ads.Init();
        int successes = 0, failures = 0;
        w.Ads.ShowVideo(() => successes++, () => failures++);
        Assert.Equal(1, w.Count("Show video ad"));

        if (watched)
        {
            w.Frames(2);
            Assert.True(TestAdOverlay.Find()!.IsVideoShowing);
            Assert.True(w.World.isPaused);
            // Opening the video must not reward yet; the count moves only after WatchTestVideo
            // closes it.
            Assert.Equal(0, successes);
            WatchTestVideo(w);
            Assert.Equal(1, w.Count("onADCompleteCallback"));
            Assert.Equal(1, w.Count("onADCloseCallback"));
            Assert.False(w.World.isPaused);
        }
        else
        {
            w.Frames(2);
            Assert.Equal(1, w.Count("onShowFailedCallback"));
            Assert.False(w.World.isPaused);
        }
        // Comparing both counts as a pair, (1, 0) when watched and (0, 1) otherwise, catches an
        // action that runs twice as well as both actions running.
        Assert.Equal((watched ? 1 : 0, watched ? 0 : 1), (successes, failures));
        Assert.Equal(new[] { watched ? "video:ad_video_show_success=1" : "video:ad_video_show_fail=1" }, w.AdEvents().Where(e => e.StartsWith("video")));
    }

    [Fact]
    public void With_no_video_ready_the_player_is_told_and_the_failure_action_runs()
    {
        using var w = AdTestWorld.Create();
        // Must come before Init: a source already on the manager is the one the facade then asks,
        // as the getRewardOK check shows.
        TesselAdMgr.Instance.AddComponent<NoVideoAdSource>();
        w.Ads.Init();
        Assert.False(w.Ads.getRewardOK());
        int failures = 0;
        w.Ads.ShowVideo(() => Assert.Fail("no video to watch"), () => failures++);
        w.Frames(1);

        Assert.Equal(1, failures);
        Assert.Equal("网络错误", TextOf("AlertTitle"));
        Assert.Equal("暂时无法显示广告，请稍后重试", TextOf("AlertText"));
        // No show was tried, so no failure event is recorded, unlike a video that is asked for and
        // then fails.
        Assert.DoesNotContain(w.AdEvents(), e => e.StartsWith("video"));

        // The scene's ad handler asks first, and without a video does nothing at all.
        w.H.Tap(Find("AlertOk")!);
        w.Frames(1);
        var handler = Node.Create("AdController").AddComponent<AdController>();
        handler.ShowMovieAd();
        w.Frames(1);
        Assert.True(handler.showAd);
        Assert.False(handler.watchMovie);
        Assert.False(UserData.readFailure);
        // The first alert was closed by the tap on AlertOk, so null here means the handler opened
        // no new one.
        Assert.Null(Find("AlertDialog"));
    }

    [Fact]
    public void Removed_ads_leave_the_facade_off_and_let_videos_pass_at_once()
    {
        using var w = AdTestWorld.Create();
        // Has to be saved before Init, which then leaves the facade off; removing ads after Init
        // keeps isInit true.
        XPlayerPrefs.SetInt("kx_ad_remove", 1);
        w.Ads.Init();
        Assert.False(w.Ads.isInit);
        Assert.Null(w.World.FindNode("TesselAdMgr", activeOnly: false));

        w.Ads.ShowInterstitial();
        w.Ads.RequestAds();
        w.Ads.ShowBanner();
        bool passed = false;
        w.Ads.ShowVideo(() => passed = true, () => Assert.Fail("a removed video does not fail"));
        w.Frames(2);

        Assert.True(passed);
        // The same text is expected once at each of two levels, so the counts are taken per level.
        Assert.Equal(1, w.Count("GameAdManager is not init, return", LogLevel.Log));
        Assert.Equal(1, w.Count("GameAdManager is not init, return", LogLevel.Error));
        Assert.Equal(1, w.Count("video ad is removed, pass"));
        Assert.Equal(0, w.Count("[GameAdManager]Show Banner ad"));
        Assert.Null(TestAdOverlay.Find());
        Assert.Empty(w.AdEvents());
    }

    [Fact]
    public void Removing_ads_while_running_is_saved_and_makes_the_next_video_succeed_at_once()
    {
        using var w = AdTestWorld.Create();
        w.Ads.Init();
        w.Ads.SetAdRemove(true);
        // The file must exist straight after SetAdRemove, with no frame stepped and no shutdown,
        // so the choice is written at once.
        Assert.True(File.Exists(Path.Combine(w.DataDir, "files", XPlayerPrefs.SaveFileName)));
        Assert.True(w.Ads.IsAdRemoved());

        bool passed = false;
        w.Ads.ShowVideo(() => passed = true, null);
        Assert.True(passed);
        // The success has already run inside the call; these frames would let a video that was
        // opened by mistake show up.
        w.Frames(2);
        Assert.False(TestAdOverlay.Find()!.IsFullScreenShowing);
        Assert.True(w.Ads.isInit); // switching ads off does not undo the start-up
    }

    [Fact]
    public void A_house_video_rewards_only_when_watched_to_its_end()
    {
        // The linked Publisher content supplies the house ads; without it the same mode shows
        // nothing and the video fails.
        using var w = AdTestWorld.Create(adsTest: "house", more: c => c.Link("Publisher"));
        w.Ads.Init();
        int rewarded = 0, failed = 0;
        w.Ads.ShowVideo(() => rewarded++, () => failed++);
        // After 30 frames the video is still running, so closing it now counts as a failure.
        w.Frames(30);
        Assert.True(TestAdOverlay.Find()!.IsVideoShowing);
        w.H.Tap(Find(TestAdOverlay.CloseButtonName)!);
        w.Frames(2);
        Assert.Equal((0, 1), (rewarded, failed));

        w.Ads.ShowVideo(() => rewarded++, () => failed++);
        // The overlay needs a frame to come up, because TextOf throws while the countdown node is
        // missing.
        w.Frames(1);
        Assert.True(w.H.RunUntil(() => TextOf("HouseAdCountdown") == TestAdOverlay.Seconds(0), 60 * 6), "the video did not end");
        // Reaching the end pays nothing by itself; the reward comes with the close that follows.
        Assert.Equal((0, 1), (rewarded, failed));
        w.H.Tap(Find(TestAdOverlay.CloseButtonName)!);
        w.Frames(2);
        Assert.Equal((1, 1), (rewarded, failed));
        Assert.Equal(new[] { "video:ad_video_show_fail=1", "video:ad_video_show_success=1" }, w.AdEvents());
    }

    [Fact]
    public void Without_a_catalogue_house_ads_show_nothing_and_the_video_fails()
    {
        using var w = AdTestWorld.Create(adsTest: "house");
        w.Ads.Init();
        w.Ads.ShowBanner();
        w.Ads.ShowInterstitial();
        bool failed = false;
        w.Ads.ShowVideo(() => Assert.Fail("no video can be watched"), () => failed = true);
        w.Frames(2);
        Assert.True(failed);
        var overlay = TestAdOverlay.Find()!;
        Assert.False(overlay.IsBannerShowing || overlay.IsFullScreenShowing);
        Assert.False(w.World.isPaused);
        // Three ads were asked for, yet just one warning is allowed, so the message must not
        // repeat for each request.
        Assert.Single(w.World.log.PeekRecent(), e => e.Level == LogLevel.Warning && e.Text.StartsWith("[EngineBridge] no house ads to show", StringComparison.Ordinal));
    }

    [Fact]
    public void The_banner_shows_at_the_bottom_and_comes_back_a_second_after_a_timed_hide()
    {
        using var w = AdTestWorld.Create();
        w.Ads.Init();
        w.Ads.ShowBanner();
        var overlay = TestAdOverlay.Find()!;
        Assert.True(overlay.IsBannerShowing);
        Assert.Equal(0, overlay.Banner!.anchorMin.Y);
        Assert.Equal(new[] { "banner:ad_banner_show_success=1" }, w.AdEvents());

        w.Ads.HideBannerForSeconds(5);
        Assert.Equal(1, w.Count("Hide Banner ad"));
        w.Frames(2);
        Assert.False(overlay.IsBannerShowing);
        // The banner is due back after 5 + 1 = 6 seconds: at about 5.8 it is still hidden, and 0.3
        // more brings the total to about 6.1, past the mark.
        w.H.Seconds(5.8f);
        Assert.False(overlay.IsBannerShowing);
        w.H.Seconds(0.3f);
        Assert.True(overlay.IsBannerShowing);
        Assert.Single(w.AdEvents()); // the re-show is not a new impression

        w.Ads.RemoveBanner();
        Assert.False(overlay.IsBannerShowing);
        Assert.Equal(1, w.Count("[GameAdManager]Remove Banner ad"));
    }

    [Fact]
    public void The_interstitial_interval_check_allows_one_per_saved_interval()
    {
        using var w = AdTestWorld.Create();
        XPlayerPrefs.SetInt("inst_interval", 2);
        // The wait starts with the world, not with the first check, so even the first one is
        // refused.
        Assert.False(w.Ads.CheckInterstitialTime());
        w.H.Seconds(2.1f);
        Assert.True(w.Ads.CheckInterstitialTime());
        // The check is not a plain query: a true answer starts the interval again, so asking twice
        // in a row gives true, then false.
        Assert.False(w.Ads.CheckInterstitialTime());
        w.H.Seconds(1.5f);
        Assert.False(w.Ads.CheckInterstitialTime());
        // 1.5 + 0.7 = 2.2 seconds since the last true answer, which is over 2. The refused check
        // in between must therefore not restart the wait, or this one would see only 0.7.
        w.H.Seconds(0.7f);
        Assert.True(w.Ads.CheckInterstitialTime());
    }

    [Fact]
    public void One_device_ad_link_survives_and_a_failure_without_an_action_is_only_logged()
    {
        using var w = AdTestWorld.Create();
        var first = KXADSDK.Instance;
        var second = Node.Create(KXADSDK.NodeName).AddComponent<KXADSDK>();
        // The duplicate is gone by the next frame, and Instance keeps pointing at the first link.
        w.Frames(1);
        Assert.True(second.IsDestroyed);
        Assert.Same(first, KXADSDK.Instance);
        Assert.Single(w.World.FindObjectsOfType<KXADSDK>());

        // Callbacks arrive as messages addressed to the node's name. No show has been asked for
        // yet, so there is no failure action to run.
        w.World.SendMessage(KXADSDK.NodeName, "onShowFailedCallback", "");
        w.Frames(1);
        Assert.Equal(1, w.Count("onShowFailedCallback - failAction is null"));

        // The actions of the last show stay: a second close runs its success again.
        int closes = 0;
        first.ShowInterstitialAd(() => closes++, null);
        w.World.SendMessage(KXADSDK.NodeName, "onADCloseCallback", "");
        w.World.SendMessage(KXADSDK.NodeName, "onADCloseCallback", "");
        w.Frames(1);
        Assert.Equal(2, closes);

        // A show that can't reach the library fails at once instead of leaving its caller waiting.
        PlatformConfig.profile = PlatformProfile.Editor;
        int failures = 0;
        // The failure has to come inside the call, as no frame is stepped before the count is
        // checked.
        first.ShowVideoAd(() => Assert.Fail("nothing was shown"), () => failures++);
        Assert.Equal(1, failures);
        Assert.Contains(w.Logs, e => e.Level == LogLevel.Error && e.Text.StartsWith("[KXADSDK] showVideoAd: "));
    }

    [Fact]
    public void The_scene_ad_handler_marks_a_watched_video_and_a_failed_one()
    {
        using (var w = AdTestWorld.Create("editor"))
        {
            w.Ads.Init();
            var handler = Node.Create("AdController").AddComponent<AdController>();
            // Set beforehand so that the check below proves a watched video clears it.
            UserData.SetFlag("pause", true);
            handler.HandleRewardedAdOpening();
            Assert.True(UserData.isRewardedAd);
            handler.ShowMovieAd();
            Assert.True(handler.watchMovie);
            Assert.False(UserData.GetFlag("pause"));
            Assert.False(UserData.isRewardedAd);
        }
        // The device path reports its failure through a callback, so this half steps frames where
        // the editor's stub needed none.
        using (var w = AdTestWorld.Create(adsTest: "none"))
        {
            w.Ads.Init();
            var handler = Node.Create("AdController").AddComponent<AdController>();
            handler.UserChoseToWatchAd();
            w.Frames(2);
            Assert.True(UserData.readFailure);
            // A newly loaded ad clears the mark left by the failed one.
            handler.HandleRewardedAdLoaded();
            Assert.False(UserData.readFailure);
        }
    }
}
