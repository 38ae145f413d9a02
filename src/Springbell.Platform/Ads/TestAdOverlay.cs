using System.Globalization;
using System.Numerics;
using Springbell.Engine;
using static Springbell.Platform.OverlayNodes;
using static Springbell.Platform.WinterPalette;

namespace Springbell.Platform;

/// <summary>
/// The ads of the desktop ad library, drawn as nodes on a persistent canvas above the game (below the
/// library's alert dialogs): a 320 x 50 banner at the bottom or top edge while it is shown, a full-screen
/// interstitial closed with "TestAdClose", and a rewarded video that counts down <see cref="VideoSeconds"/>
/// seconds of real time. By default ("house") they show our own games from the publisher's catalogue
/// (<see cref="HouseAdCards"/>): the rewarded card can be closed at any time, but only at its end is the reward
/// earned; an early close reports the show as failed. For tests ("show", "fail", "none") they are cards that say
/// "测试广告", and the test video's "TestAdClose" appears only at its end.
/// While a full-screen ad shows, its backdrop takes every tap and the game hears what a device would tell
/// it: the app went away when the ad opened and came back when it closed. Main thread only.
/// </summary>
public sealed class TestAdOverlay : Behaviour
{
    public const string RootName = "TestAds";
    /// <summary>Above every game canvas, below the device library's dialogs (<see cref="DeviceOverlay.SortingOrder"/>).</summary>
    public const int SortingOrder = 29000;
    public static string TestAdLabel => Texts.Get("testAd.label");
    public const string CloseButtonName = "TestAdClose";
    public const float VideoSeconds = 5f;
    /// <summary>The shortest time between interstitials asked for with the time interval, in seconds of real time.</summary>
    public const float InterstitialInterval = 30f;
    public const int BannerWidth = 320;
    public const int BannerHeight = 50;
    const int GravityTop = 48;
    const int VerticalGravityMask = 0x70;

    static readonly Color BackdropColor = DeepNight with { a = 0.88f };

    public bool debugOutput;
    bool initialized;
    int gravity = 87;
    Node? banner;
    Node? fullScreen;
    bool fullScreenIsVideo;
    float videoLeft;
    bool videoDone;
    double lastInterstitialEnd = double.NegativeInfinity;
    Text? countdown;
    Node? progress;
    float progressWidth = ProgressWidth;
    HouseAdCards.VideoCard? houseVideo;
    IReadOnlyList<HouseGame>? houseGames;
    /// <summary>The games' pictures by file, each decoded on a worker thread ahead of its game's turn.</summary>
    readonly Dictionary<string, Task<Sprite?>> housePictures = new(StringComparer.Ordinal);
    readonly HashSet<string> unshowable = new(StringComparer.Ordinal);
    int nextHouseGame;

    /// <summary>"Early close" of a rewarded card: what the library reports to the game.</summary>
    public const string ClosedEarly = "closed before the end";

    /// <summary>The overlay of the running world, made on first use.</summary>
    public static TestAdOverlay Get()
    {
        var overlay = Find();
        if (overlay != null && !overlay.IsDestroyed) return overlay;
        return CreateOverlay<TestAdOverlay>(RootName, SortingOrder);
    }

    public static TestAdOverlay? Find() => FindOverlay<TestAdOverlay>(RootName);

    public bool IsInitialized => initialized;
    public bool IsBannerShowing => banner != null && !banner.IsDestroyQueued;
    public bool IsBannerAtTop => (gravity & VerticalGravityMask) == GravityTop;
    public bool IsFullScreenShowing => fullScreen != null && !fullScreen.IsDestroyQueued;
    public bool IsVideoShowing => IsFullScreenShowing && fullScreenIsVideo;
    public Node? Banner => IsBannerShowing ? banner : null;
    public Node? FullScreen => IsFullScreenShowing ? fullScreen : null;

    // ---- the library's operations -----------------------------------------------------------------

    internal void Initialize()
    {
        if (initialized) return;
        initialized = true;
        Debug.Log($"[EngineBridge] initialize: desktop ads ({DesktopAds.ModeSetting} = {DesktopAds.Mode.ToString().ToLowerInvariant()})");
        if (DesktopAds.Mode == TestAdMode.House) PrepareHouseCards();
    }

    /// <summary>The banner's shapes are made, and the picture of the game whose turn is next decoded, on worker threads,
    /// so the frame that shows the title's banner only builds its nodes and uploads what is ready.</summary>
    void PrepareHouseCards()
    {
        RoundedShapes.MakeAhead(HouseAdCards.BannerShapes);
        DecodeNextPicture();
    }

    /// <summary>The picture of the game whose turn is next starts decoding on a worker thread (each is decoded once).</summary>
    void DecodeNextPicture()
    {
        var games = HouseGames;
        if (games.Count == 0) return;
        var game = games[nextHouseGame % games.Count];
        housePictures.TryAdd(game.PicturePath, Task.Run(() => HouseCatalogue.Picture(game)));
    }

    static bool IsHouse => DesktopAds.Mode == TestAdMode.House;

    /// <summary>The catalogue's games, read on first use; a catalogue without any is logged once.</summary>
    IReadOnlyList<HouseGame> HouseGames
    {
        get
        {
            if (houseGames != null) return houseGames;
            houseGames = HouseCatalogue.Load(PlatformConfig.ContentRoot, out var problem);
            if (houseGames.Count == 0) Debug.LogWarning($"[EngineBridge] no house ads to show: {problem}");
            return houseGames;
        }
    }

    /// <summary>The next game in turn whose picture can be shown, or null when none can.</summary>
    (HouseGame game, Sprite picture)? NextHouseGame()
    {
        var games = HouseGames;
        for (int tried = 0; tried < games.Count; tried++)
        {
            var game = games[nextHouseGame++ % games.Count];
            if (!housePictures.TryGetValue(game.PicturePath, out var decoding))
                housePictures[game.PicturePath] = decoding = Task.FromResult(HouseCatalogue.Picture(game));
            var picture = decoding.GetAwaiter().GetResult();
            if (picture != null)
            {
                DecodeNextPicture();
                return (game, picture);
            }
            if (unshowable.Add(game.PicturePath)) Debug.LogWarning($"[EngineBridge] the picture of '{game.Name}' can't be shown: {game.PicturePath}");
        }
        return null;
    }

    void OpenGamePage(HouseGame game, string what)
    {
        DesktopAds.Answer("onADClickCallback", what);
        Application.OpenURL(game.Link);
    }

    internal void SetGravity(int value)
    {
        gravity = value;
        if (IsBannerShowing) PlaceBanner(banner!);
    }

    internal void ShowBanner()
    {
        if (!initialized) { DesktopAds.Answer("onBannerErrorCallback", "not initialized"); return; }
        if (DesktopAds.Mode == TestAdMode.Fail) { DesktopAds.Answer("onBannerErrorCallback", "no fill"); return; }
        if (!IsBannerShowing)
        {
            if (IsHouse)
            {
                if (NextHouseGame() is not var (game, picture)) { DesktopAds.Answer("onBannerErrorCallback", "no fill"); return; }
                banner = HouseAdCards.Banner(gameObject, game, picture, () => OpenGamePage(game, "banner"));
                PlaceBanner(banner);
                banner.SetAsFirstSibling();
            }
            else banner = BuildBanner();
        }
        DesktopAds.Answer("onBannerLoadedCallback", "");
        DesktopAds.Answer("onBannerShowCallback", "");
    }

    internal void HideBanner()
    {
        if (!IsBannerShowing) return;
        Node.Destroy(banner);
        banner = null;
        DesktopAds.Answer("onBannerCloseCallback", "");
    }

    internal void ShowInterstitial(bool respectInterval)
    {
        if (!CanOpen(video: false)) return;
        if (respectInterval && EngineWorld.Current.UnscaledTime - lastInterstitialEnd < InterstitialInterval)
        {
            DesktopAds.Answer("onShowFailedCallback", "too soon");
            return;
        }
        if (IsHouse)
        {
            if (NextHouseGame() is not var (game, picture)) { DesktopAds.Answer("onShowFailedCallback", "no fill"); return; }
            Open(HouseAdCards.Interstitial(gameObject, game, picture, () => OpenGamePage(game, ""), CloseFullScreen), video: false);
            return;
        }
        Open(BuildInterstitial(), video: false);
    }

    internal void ShowVideo()
    {
        if (!CanOpen(video: true)) return;
        videoLeft = VideoSeconds;
        videoDone = false;
        if (IsHouse)
        {
            if (NextHouseGame() is not var (game, picture)) { DesktopAds.Answer("onShowFailedCallback", "no video ready"); return; }
            houseVideo = HouseAdCards.Video(gameObject, game, picture, VideoSeconds, () => OpenGamePage(game, ""), CloseFullScreen);
            countdown = houseVideo.Countdown;
            progress = houseVideo.Progress;
            progressWidth = HouseAdCards.ProgressWidth;
            SetProgress(0);
            Open(houseVideo.Root, video: true);
            return;
        }
        progressWidth = ProgressWidth;
        Open(BuildVideo(), video: true);
    }

    internal void ShowTestPanel() =>
        DeviceOverlay.Get().ShowAlert(TestAdLabel, string.Format(CultureInfo.InvariantCulture,
            Texts.Get("testAd.panel"),
            Texts.Get(DesktopAds.Mode switch { TestAdMode.Fail => "testAd.mode.fail", TestAdMode.None => "testAd.mode.none", _ => "testAd.mode.show" }),
            Texts.Get(IsBannerShowing ? "testAd.shown" : "testAd.hidden"), Texts.Get(IsBannerAtTop ? "testAd.top" : "testAd.bottom"),
            Texts.Get(IsVideoShowing ? "testAd.video" : IsFullScreenShowing ? "testAd.interstitial" : "testAd.nothing")));

    bool CanOpen(bool video)
    {
        string? why = !initialized ? "not initialized"
            : DesktopAds.Mode == TestAdMode.Fail ? "no fill"
            : video && DesktopAds.Mode == TestAdMode.None ? "no video ready"
            : IsFullScreenShowing ? "an ad is showing"
            : null;
        if (why == null) return true;
        DesktopAds.Answer("onShowFailedCallback", why);
        return false;
    }

    void Open(Node ad, bool video)
    {
        fullScreen = ad;
        fullScreenIsVideo = video;
        var world = EngineWorld.Current;
        // An ad opens over the app the way another activity does: the app is paused, then loses focus.
        world.NotifyPause(true);
        world.NotifyFocus(false);
        DesktopAds.Answer("onShowSuccessCallback", "");
    }

    /// <summary>What "TestAdClose" does. A test video can't be closed before its end; a house video can, and then
    /// the show is reported as failed: only a video watched to its end earns the reward.</summary>
    public void CloseFullScreen()
    {
        if (!IsFullScreenShowing) return;
        bool early = fullScreenIsVideo && !videoDone;
        if (early && houseVideo == null) return;
        Node.Destroy(fullScreen);
        fullScreen = null;
        countdown = null;
        progress = null;
        houseVideo = null;
        if (!fullScreenIsVideo) lastInterstitialEnd = EngineWorld.Current.UnscaledTime;
        var world = EngineWorld.Current;
        world.NotifyFocus(true);
        world.NotifyPause(false);
        DesktopAds.Answer(early ? "onShowFailedCallback" : "onADCloseCallback", early ? ClosedEarly : "");
    }

    protected override void Update()
    {
        if (!IsVideoShowing || videoDone) return;
        videoLeft -= Time.unscaledDeltaTime;
        float done = 1 - MathF.Max(0, videoLeft) / VideoSeconds;
        if (houseVideo != null) HouseAdCards.Animate(houseVideo, done);
        if (videoLeft > 0)
        {
            if (countdown != null) countdown.text = Seconds(videoLeft);
            SetProgress(progressWidth * done);
            return;
        }
        videoDone = true;
        if (houseVideo != null)
        {
            SetProgress(progressWidth);
            HouseAdCards.VideoEnd(houseVideo, CloseFullScreen);
        }
        else ShowVideoEnd();
        DesktopAds.Answer("onADCompleteCallback", "");
    }

    /// <summary>The bar grows from the track's left edge (a node is placed by its centre).</summary>
    void SetProgress(float width)
    {
        if (progress == null) return;
        width = Math.Clamp(width, 1, progressWidth);
        progress.size = new Vector2(width, 14);
        progress.localPosition = new Vector3(width / 2, 0, 0);
    }

    /// <summary>Whole seconds left; in the content's own language (Chinese) in full-width digits, as its texts
    /// write them.</summary>
    public static string Seconds(float left)
    {
        var digits = ((int)MathF.Ceiling(MathF.Max(0, left))).ToString(CultureInfo.InvariantCulture).ToCharArray();
        if (Texts.Language != Texts.SourceLanguage) return new string(digits);
        for (int i = 0; i < digits.Length; i++) digits[i] = (char)(digits[i] - '0' + '０');
        return new string(digits);
    }

    // ---- drawing ----------------------------------------------------------------------------------

    const float PanelWidth = 540;
    const float ProgressWidth = 440;

    Node BuildBanner()
    {
        var b = Rounded(gameObject, "TestAdBanner", new Vector2(BannerWidth, BannerHeight), 10, AccentGold, NightBlue, 3);
        b.AddComponent<BoxHitArea>();
        b.AddComponent<Button>().AddListener(() => DesktopAds.Answer("onADClickCallback", "banner"));
        var badge = Keyed(Pill(b, "TestAdBannerBadge", new Vector2(104, 32), TestAdLabel, 22, "TestAdLabel"), "testAd.label");
        badge.localPosition = new Vector3(-98, 0, 0);
        var text = Keyed(Label(b, "TestAdBannerText", "", 22, NightBlue, new Vector2(190, 40)), "testAd.banner");
        text.localPosition = new Vector3(56, 0, 0);
        PlaceBanner(b);
        // Full-screen ads, added later, stay on top of the banner.
        b.SetAsFirstSibling();
        return b;
    }

    void PlaceBanner(Node b)
    {
        bool top = IsBannerAtTop;
        b.anchorMin = b.anchorMax = new Vector2(0.5f, top ? 1 : 0);
        b.localPosition = new Vector3(0, top ? -BannerHeight / 2f : BannerHeight / 2f, 0);
    }

    Node BuildInterstitial()
    {
        var (ad, panel) = FullScreenAd("TestAdInterstitial", Texts.Get("testAd.interstitial"));
        var art = AdScreen(panel, "TestAdArt", Frost);
        Label(art, "TestAdArtText", Texts.Get("testAd.art"), 34, NightBlue, new Vector2(400, 200));
        var note = Label(panel, "TestAdNote", Texts.Get("testAd.note"), 24, NightBlue, new Vector2(460, 70));
        note.localPosition = new Vector3(0, -205, 0);
        var close = CloseButton(panel);
        close.localPosition = new Vector3(0, -300, 0);
        return ad;
    }

    Node BuildVideo()
    {
        var (ad, panel) = FullScreenAd("TestAdVideo", Texts.Get("testAd.video"));
        var screen = AdScreen(panel, "TestAdScreen", NightBlue);
        var number = Label(screen, "TestAdCountdown", Seconds(VideoSeconds), 120, AccentGold, new Vector2(300, 160));
        number.localPosition = new Vector3(0, 20, 0);
        countdown = number.GetComponent<Text>();
        var caption = Label(screen, "TestAdCaption", Texts.Get("testAd.playing"), 26, Snow, new Vector2(400, 40));
        caption.localPosition = new Vector3(0, -100, 0);

        var track = Child(panel, "TestAdTrack");
        track.size = new Vector2(ProgressWidth, 14);
        track.localPosition = new Vector3(0, -175, 0);
        track.AddComponent<Image>().color = Frost;
        progress = Child(track, "TestAdProgress");
        progress.anchorMin = progress.anchorMax = new Vector2(0, 0.5f);
        progress.AddComponent<Image>().color = AccentRed;
        SetProgress(0);

        var note = Label(panel, "TestAdNote", Texts.Get("testAd.videoNote"), 24, NightBlue, new Vector2(460, 60));
        note.localPosition = new Vector3(0, -230, 0);
        return ad;
    }

    void ShowVideoEnd()
    {
        var ad = fullScreen!;
        var panel = ad.Find("TestAdPanel")!;
        if (countdown != null) countdown.text = Seconds(0);
        SetProgress(ProgressWidth);
        var caption = panel.Find("TestAdScreen/TestAdCaption")?.GetComponent<Text>();
        if (caption != null) caption.text = Texts.Get("testAd.played");
        var note = panel.Find("TestAdNote")?.GetComponent<Text>();
        if (note != null) note.text = Texts.Get("testAd.rewarded");
        var close = CloseButton(panel);
        close.localPosition = new Vector3(0, -300, 0);
    }

    /// <summary>A full-screen ad: the backdrop that keeps every tap from the game, the panel (a tap on it is a
    /// click on the ad), the test-ad badge and the title.</summary>
    (Node ad, Node panel) FullScreenAd(string name, string title)
    {
        var ad = Child(gameObject, name);
        Stretch(ad);
        Backdrop(ad, "TestAdBackdrop", BackdropColor);
        var panel = Panel(ad, "TestAd", new Vector2(PanelWidth, 760), 34, 12, 0.4f);
        panel.AddComponent<Button>().AddListener(() => DesktopAds.Answer("onADClickCallback", ""));
        var badge = Pill(panel, "TestAdBadge", new Vector2(200, 56), TestAdLabel, 30, "TestAdLabel");
        badge.localPosition = new Vector3(0, 330, 0);
        var heading = Label(panel, "TestAdTitle", title, 44, NightBlue, new Vector2(460, 60));
        heading.localPosition = new Vector3(0, 220, 0);
        return (ad, panel);
    }

    /// <summary>The ad's picture area in the middle of the panel.</summary>
    static Node AdScreen(Node panel, string name, Color fill)
    {
        var screen = Rounded(panel, name, new Vector2(440, 300), 24, fill, NightBlue, 3);
        screen.localPosition = new Vector3(0, 10, 0);
        return screen;
    }

    Node CloseButton(Node panel) => PillButton(panel, CloseButtonName, Texts.Get("common.close"), CloseFullScreen);
}
