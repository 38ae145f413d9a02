/*
 * Exercises the house ads through the same bridge calls the game makes, and judges them by the
 * overlay's nodes, the links opened and the callbacks the probe heard. House prepares a world with
 * a catalogue and pictures, then initialises the library; the tests show an ad, run frames and
 * tap. The turn of games moves on from one show to the next, so the expected names depend on the
 * order of calls within a test. The last test needs only the configuration and reads the mode
 * directly.
 */
using Springbell.Engine;
using static Springbell.Platform.Tests.Ads.TestAdsBridge;
using Springbell.Tests.Support;

namespace Springbell.Platform.Tests.Ads;

/// <summary>The default ads: our own games from the catalogue the built-in publisher service serves.</summary>
public class HouseAdTests
{
    /// <summary>
    /// Only the first and third entries can be shown. The others have a missing picture, a picture
    /// path that climbs out of its folder, and a file link; a market link is accepted.
    /// </summary>
    const string Catalogue = """
        {"Items": [
          {"Name": "雪屋逃脱", "Link": "https://games.example/snow-cabin", "Image": "cabin.png"},
          {"Name": "无图", "Link": "https://games.example/nopicture", "Image": "missing.png"},
          {"Name": "冬日森林", "Link": "market://details?id=forest", "Image": "forest.png"},
          {"Name": "出界", "Link": "https://games.example/escape", "Image": "../cabin.png"},
          {"Name": "文件", "Link": "file:///etc/passwd", "Image": "cabin.png"}
        ]}
        """;

    /// <summary>A world on "house" with a catalogue (<paramref name="document"/> null leaves it out) and two pictures.</summary>
    static (PlatformWorld w, TestAdsProbe probe, RecordingOpener links) House(string? document = Catalogue)
    {
        // The library is opened uninitialised, so that catalogue, pictures and link opener are in
        // place before "initialize" runs.
        var (w, probe) = Open("house", initialize: false);
        if (document != null) w.WriteContent("Publisher/ads.json", document);
        foreach (var picture in new[] { "cabin.png", "forest.png" })
        {
            var path = Path.Combine(w.ContentRoot, "Publisher", "images", picture);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // A picture of 8 by 4 pixels at 4 bytes each, 128 zero bytes, encoded as a real PNG so
            // that it can be loaded.
            File.WriteAllBytes(path, PngEncoder.Encode(new PixelImage(8, 4, new byte[8 * 4 * 4])));
        }
        var links = new RecordingOpener();
        w.World.app.urlOpener = links;
        Call("initialize");
        return (w, probe, links);
    }

    /// <summary>
    /// Depth first, a parent before its children; the node itself is left out.
    /// </summary>
    static IEnumerable<Node> Descendants(Node n) => n.Children.SelectMany(c => Descendants(c).Prepend(c));

    /// <summary>
    /// Labels on inactive nodes are dropped, so only text that is showing counts.
    /// </summary>
    static List<string> Labels(Node n) =>
        Descendants(n).Select(d => d.GetComponent<Text>()).Where(t => t != null && t.Node.ActiveInHierarchy).Select(t => t!.text).ToList();

    /// <summary>What a player could read: no label of the overlay says "test" in either language.</summary>
    static void NoTestWording(Node n)
    {
        foreach (var label in Labels(n))
            Assert.False(label.Contains("测试", StringComparison.Ordinal) || label.Contains("test", StringComparison.OrdinalIgnoreCase), $"a player reads '{label}'");
    }

    /// <summary>
    /// Looks the button up by name in the whole world, so call it only while a full-screen ad is
    /// up.
    /// </summary>
    static Node Close() => Node.FindByName(TestAdOverlay.CloseButtonName)!;

    [Fact]
    public void The_banner_shows_one_game_in_turn_and_a_tap_opens_its_page()
    {
        var (w, probe, links) = House();
        using var _ = w;
        Call("showBannerAd");
        w.Frames(1);
        var banner = TestAdOverlay.Find()!.Banner!;
        Assert.Equal("HouseAdBanner", banner.name);
        Assert.Contains("雪屋逃脱", Labels(banner));
        Assert.NotNull(banner.Find("HouseAdBannerPicture")!.GetComponent<Image>()!.sprite);
        NoTestWording(banner);

        // A tap anywhere on the banner counts as a click; unlike a full-screen ad, the banner
        // leaves the game running.
        w.Host.Tap(banner);
        w.Frames(1);
        Assert.Equal(new[] { "https://games.example/snow-cabin" }, links.opened);
        Assert.False(w.World.isPaused);

        // Hidden and shown again it is the next game that can be shown (never the one without a picture, the one
        // whose picture is a path, or the one whose link is a file).
        Call("hideBannerAd");
        w.Frames(1);
        Call("showBannerAd");
        w.Frames(1);
        // The turn went from the first catalogue entry to the third, past the one without a
        // picture.
        Assert.Contains("冬日森林", Labels(TestAdOverlay.Find()!.Banner!));
        // Hidden and shown within one frame, the banner still moves on, here wrapping round to the
        // first game.
        Call("hideBannerAd");
        Call("showBannerAd");
        w.Frames(1);
        Assert.Contains("雪屋逃脱", Labels(TestAdOverlay.Find()!.Banner!));
        Assert.Equal(new[] { "onBannerLoadedCallback", "onBannerShowCallback", "onADClickCallback", "onBannerCloseCallback",
            "onBannerLoadedCallback", "onBannerShowCallback", "onBannerCloseCallback", "onBannerLoadedCallback", "onBannerShowCallback" }, probe.Callbacks);
    }

    /// <summary>The library's initialisation makes the banner's rounded shapes ahead on a worker, from the shape list:
    /// every shape the banner draws must be on it, or the frame that shows the banner makes it instead.</summary>
    [Fact]
    public void Every_rounded_shape_of_the_banner_is_one_made_ahead()
    {
        var (w, _, _) = House();
        using var _w = w;
        Call("showBannerAd");
        w.Frames(1);
        var banner = TestAdOverlay.Find()!.Banner!;
        // The banner's own sprite is included, and the name prefix separates the rounded shapes
        // from the game's picture.
        var drawn = Descendants(banner).Prepend(banner).Select(n => n.GetComponent<Image>()?.sprite)
            .OfType<Sprite>().Where(s => s.name.StartsWith("DeviceOverlay/", StringComparison.Ordinal)).ToList();

        // Compared by reference: the banner must draw the very sprite that RoundedShapes.Get
        // returns, so an equal-looking copy made elsewhere would fail.
        var ahead = HouseAdCards.BannerShapes.Select(RoundedShapes.Get).ToHashSet(ReferenceEqualityComparer.Instance);
        // The count also keeps the check below from passing on an empty list.
        Assert.Equal(2, drawn.Count);
        Assert.All(drawn, s => Assert.Contains(s, ahead));
    }

    [Fact]
    public void The_interstitial_is_a_full_screen_card_of_one_game_with_its_page_and_a_close_button()
    {
        var (w, probe, links) = House();
        using var _ = w;
        Call("showInterstitialAd");
        w.Frames(1);
        var ad = TestAdOverlay.Find()!.FullScreen!;
        Assert.Equal("HouseAdInterstitial", ad.name);
        Assert.Contains("雪屋逃脱", Labels(ad));
        NoTestWording(ad);
        Assert.True(w.World.isPaused);

        // Opening the page reports a click but leaves the card up and the game paused until the
        // close button is tapped.
        w.Host.Tap(ad.Find("HouseAdPanel/HouseAdOpen")!);
        w.Frames(1);
        Assert.Equal(new[] { "https://games.example/snow-cabin" }, links.opened);
        Assert.True(TestAdOverlay.Find()!.IsFullScreenShowing);

        w.Host.Tap(Close());
        w.Frames(2);
        Assert.False(TestAdOverlay.Find()!.IsFullScreenShowing);
        Assert.False(w.World.isPaused);
        // Pause comes before the loss of focus, and focus returns before the pause ends. The close
        // callback comes last, when the game is running again.
        Assert.Equal(new[] { "pause True", "focus False", "onShowSuccessCallback", "onADClickCallback", "focus True", "pause False", "onADCloseCallback" }, probe.heard);
    }

    [Fact]
    public void The_rewarded_card_counts_down_and_earns_the_reward_only_when_watched_to_its_end()
    {
        var (w, probe, _) = House();
        using var _w = w;

        // Closed early: the show fails, nothing is completed, the game gets its focus back.
        Call("showVideoAd");
        // Sixty frames are one second of the five, so the countdown stands at 4, written as a
        // full-width digit.
        w.Frames(60);
        var card = TestAdOverlay.Find()!.FullScreen!;
        Assert.Equal("HouseAdVideo", card.name);
        NoTestWording(card);
        Assert.Equal("４", Node.FindByName("HouseAdCountdown")!.GetComponent<Text>()!.text);
        // This card can be closed while it still counts, at the price of the reward: the show is
        // reported as failed and no completion is sent.
        w.Host.Tap(Close());
        w.Frames(2);
        Assert.False(TestAdOverlay.Find()!.IsFullScreenShowing);
        Assert.False(w.World.isPaused);
        Assert.Equal(new[] { "onShowSuccessCallback", "onShowFailedCallback:" + TestAdOverlay.ClosedEarly }, probe.Callbacks);

        // Watched: the countdown runs in real time whatever the game clock, then one button takes the reward.
        probe.heard.Clear();
        // A stopped game clock proves that the countdown does not depend on it.
        Time.timeScale = 0;
        Call("showVideoAd");
        var countdown = Node.FindByName("HouseAdCountdown")!.GetComponent<Text>()!;
        var seen = new List<string>();
        // Five seconds are 300 frames; two more make sure that the zero is reached.
        for (int i = 0; i < 60 * 5 + 2; i++)
        {
            w.Frames(1);
            // Only changes are kept, so the list holds one entry for each digit shown.
            if (seen.Count == 0 || seen[^1] != countdown.text) seen.Add(countdown.text);
        }
        Time.timeScale = 1;
        Assert.Equal(new[] { "５", "４", "３", "２", "１", "０" }, seen);
        // The closed show used up its turn, so this one presents the next game.
        Assert.Contains("冬日森林", Labels(TestAdOverlay.Find()!.FullScreen!));
        // Completion is reported when the countdown ends; the close callback waits for the tap
        // below.
        Assert.Equal(new[] { "onShowSuccessCallback", "onADCompleteCallback" }, probe.Callbacks);
        NoTestWording(TestAdOverlay.Find()!.FullScreen!);

        var take = w.World.FindNode(TestAdOverlay.CloseButtonName, activeOnly: true)!;
        w.Host.Tap(take);
        w.Frames(2);
        Assert.Equal(new[] { "onShowSuccessCallback", "onADCompleteCallback", "onADCloseCallback" }, probe.Callbacks);
        Assert.False(w.World.isPaused);
    }

    /// <summary>
    /// The cases are no catalogue file, JSON cut off in the middle, a game whose picture is missing
    /// and a game without a name.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("{\"Items\": [")]
    [InlineData("{\"Items\": [{\"Name\": \"无图\", \"Link\": \"https://games.example/x\", \"Image\": \"missing.png\"}]}")]
    [InlineData("{\"Items\": [{\"Link\": \"https://games.example/x\", \"Image\": \"cabin.png\"}]}")]
    public void A_catalogue_without_a_game_to_show_shows_no_ad_at_all(string? document)
    {
        var (w, probe, _) = House(document);
        using var _w = w;
        Call("showBannerAd");
        Call("showInterstitialAd");
        Call("showVideoAd");
        w.Frames(1);
        // With nothing to show, banner and interstitial answer "no fill", while the video says
        // that none is ready.
        Assert.Equal(new[] { "onBannerErrorCallback:no fill", "onShowFailedCallback:no fill", "onShowFailedCallback:no video ready" }, probe.Callbacks);
        Assert.Equal(0, Node.FindByName(TestAdOverlay.RootName)!.ChildCount);
        Assert.False(w.World.isPaused);
        // Three refused shows leave a single warning in the log.
        Assert.Single(w.Logs, l => l.Level == LogLevel.Warning && l.Text.Contains("no house ads to show", StringComparison.Ordinal));
    }

    /// <summary>
    /// Null leaves the setting out altogether, and " Show " proves that case and surrounding spaces
    /// are ignored.
    /// </summary>
    [Theory]
    [InlineData(null, TestAdMode.House)]
    [InlineData("house", TestAdMode.House)]
    [InlineData(" Show ", TestAdMode.Show)]
    [InlineData("fail", TestAdMode.Fail)]
    [InlineData("none", TestAdMode.None)]
    public void House_ads_are_the_default_and_the_test_cards_stay_for_tests(string? setting, TestAdMode mode)
    {
        using var w = new PlatformWorld();
        if (setting != null) PlatformConfig.SetSettings(new Dictionary<string, string> { ["ads.test"] = setting });
        Assert.Equal(mode, DesktopAds.Mode);
    }
}
