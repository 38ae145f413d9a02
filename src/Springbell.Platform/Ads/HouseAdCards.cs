using System.Numerics;
using Springbell.Engine;
using static Springbell.Platform.OverlayNodes;
using static Springbell.Platform.WinterPalette;

namespace Springbell.Platform;

/// <summary>
/// The house ads' cards: one of our own games with its picture and name. A 320 x 50 banner, a full-screen card
/// with a button to the game's page and a close button, and a rewarded card whose picture drifts while its
/// countdown runs. Every close button is the node "TestAdClose", the name the driver and the Escape key press.
/// </summary>
internal static class HouseAdCards
{
    public const string BannerName = "HouseAdBanner";
    public const string InterstitialName = "HouseAdInterstitial";
    public const string VideoName = "HouseAdVideo";
    public const string CountdownName = "HouseAdCountdown";
    const float PanelWidth = 540, PanelHeight = 820, PictureWidth = 480;
    public const float ProgressWidth = 440;
    static readonly Color BackdropColor = DeepNight with { a = 0.88f };
    static readonly RoundedShape BannerShape = new(new Vector2(TestAdOverlay.BannerWidth, TestAdOverlay.BannerHeight), 10, Snow, NightBlue, 3);
    static readonly Vector2 BannerPlaySize = new(74, 32);

    /// <summary>The banner's rounded shapes, made ahead so the frame that shows the banner only uploads them (the
    /// full-screen cards make theirs when shown: large, and their pixels would be held from the start for nothing).</summary>
    public static IEnumerable<RoundedShape> BannerShapes => [BannerShape, RoundedShape.Pill(BannerPlaySize)];

    /// <summary>The banner: the picture at the left, the name and a call to play at the right; all of it takes the tap.</summary>
    public static Node Banner(Node parent, HouseGame game, Sprite picture, Action onTap)
    {
        var b = Rounded(parent, BannerName, BannerShape);
        b.AddComponent<BoxHitArea>();
        b.AddComponent<Button>().AddListener(onTap);
        float h = TestAdOverlay.BannerHeight - 10;
        var thumb = PictureNode(b, "HouseAdBannerPicture", picture, new Vector2(MathF.Min(110, h * picture.size.X / picture.size.Y), h));
        thumb.localPosition = new Vector3(-TestAdOverlay.BannerWidth / 2f + 8 + thumb.size.X / 2, 0, 0);
        var name = Label(b, "HouseAdBannerName", NameOf(game), 22, NightBlue, new Vector2(120, 40));
        if (HasKey(game)) Keyed(name, KeyOf(game));
        name.localPosition = new Vector3(12, 0, 0);
        var play = Keyed(Pill(b, "HouseAdBannerPlay", BannerPlaySize, "", 18, "HouseAdBannerPlayLabel"), "houseAd.play");
        play.localPosition = new Vector3(TestAdOverlay.BannerWidth / 2f - 8 - 37, 0, 0);
        return b;
    }

    /// <summary>The game's name in the player's language: the text "houseAd.game." + its picture's name where the text
    /// files have one, else the catalogue's own name.</summary>
    public static string NameOf(HouseGame game) => Texts.TryGet(KeyOf(game), out var name) ? name : game.Name;

    static string KeyOf(HouseGame game) => "houseAd.game." + Path.GetFileNameWithoutExtension(game.PicturePath);
    static bool HasKey(HouseGame game) => Texts.TryGet(KeyOf(game), out _);

    /// <summary>The full-screen card of one game; a tap on its picture or its button opens the game's page.</summary>
    public static Node Interstitial(Node parent, HouseGame game, Sprite picture, Action onOpen, Action onClose)
    {
        var (ad, panel) = FullScreen(parent, InterstitialName, Texts.Get("houseAd.recommended"), game, picture, onOpen);
        var maker = Label(panel, "HouseAdMaker", Texts.Get("houseAd.maker"), 24, NightBlue with { a = 0.75f }, new Vector2(460, 40));
        maker.localPosition = new Vector3(0, -110, 0);
        var open = PillButton(panel, "HouseAdOpen", Texts.Get("houseAd.play"), onOpen);
        open.localPosition = new Vector3(0, -210, 0);
        var close = CloseButton(panel, Texts.Get("common.close"), onClose);
        close.localPosition = new Vector3(0, -310, 0);
        return ad;
    }

    /// <summary>What the rewarded card changes while it runs.</summary>
    public sealed class VideoCard
    {
        public required Node Root { get; init; }
        public required Node Panel { get; init; }
        public required Node Picture { get; init; }
        public required Text Countdown { get; init; }
        public required Text Caption { get; init; }
        public required Text Note { get; init; }
        public required Node Progress { get; init; }
        public required Node EarlyClose { get; init; }
    }

    /// <summary>The rewarded card: the game's picture drifting, the seconds left, a bar, and a close button that
    /// may be pressed at any time (before the end it gives up the reward).</summary>
    public static VideoCard Video(Node parent, HouseGame game, Sprite picture, float seconds, Action onOpen, Action onClose)
    {
        var (ad, panel) = FullScreen(parent, VideoName, Texts.Get("houseAd.video"), game, picture, onOpen);
        var ring = Rounded(panel, "HouseAdCountdownRing", new Vector2(104, 104), 52, AccentGold, NightBlue, 3);
        ring.localPosition = new Vector3(-150, -165, 0);
        var number = Label(ring, CountdownName, TestAdOverlay.Seconds(seconds), 56, NightBlue, new Vector2(104, 104));
        var caption = Label(panel, "HouseAdCaption", Texts.Get("houseAd.countdown"), 30, NightBlue, new Vector2(280, 50));
        caption.localPosition = new Vector3(60, -165, 0);

        var track = Child(panel, "HouseAdTrack");
        track.size = new Vector2(ProgressWidth, 14);
        track.localPosition = new Vector3(0, -250, 0);
        track.AddComponent<Image>().color = Frost;
        var progress = Child(track, "HouseAdProgress");
        progress.anchorMin = progress.anchorMax = new Vector2(0, 0.5f);
        progress.AddComponent<Image>().color = AccentRed;

        var note = Label(panel, "HouseAdNote", Texts.Get("houseAd.earlyClose"), 24, NightBlue with { a = 0.75f }, new Vector2(460, 40));
        note.localPosition = new Vector3(0, -305, 0);
        var close = CloseButton(panel, Texts.Get("common.close"), onClose, new Vector2(120, 52), 24);
        close.localPosition = new Vector3(PanelWidth / 2 - 80, PanelHeight / 2 - 46, 0);
        return new VideoCard
        {
            Root = ad, Panel = panel, Picture = panel.Find("HouseAdPicture")!, Countdown = number.GetComponent<Text>()!,
            Caption = caption.GetComponent<Text>()!, Note = note.GetComponent<Text>()!, Progress = progress, EarlyClose = close,
        };
    }

    /// <summary>The end of the rewarded card: the reward is earned, and one button takes it back to the game.</summary>
    public static void VideoEnd(VideoCard card, Action onClose)
    {
        card.Countdown.text = TestAdOverlay.Seconds(0);
        card.Caption.text = Texts.Get("houseAd.watched");
        card.Note.text = Texts.Get("houseAd.rewarded");
        Node.Destroy(card.EarlyClose);
        card.EarlyClose.SetActive(false);
        var take = CloseButton(card.Panel, Texts.Get("houseAd.takeReward"), onClose);
        take.localPosition = new Vector3(0, -360, 0);
    }

    /// <summary>The picture's gentle drift while the card runs: <paramref name="t"/> from 0 to 1.</summary>
    public static void Animate(VideoCard card, float t)
    {
        float s = 1 + 0.05f * MathF.Sin(t * MathF.PI);
        card.Picture.localScale = new Vector3(s, s, 1);
        card.Picture.localPosition = card.Picture.localPosition with { Y = PictureY + 6 * MathF.Sin(t * MathF.PI * 4) };
    }

    const float PictureY = 150;

    /// <summary>The backdrop that keeps every tap from the game, the panel, its badge, the picture and the name.</summary>
    static (Node ad, Node panel) FullScreen(Node parent, string name, string badgeText, HouseGame game, Sprite picture, Action onOpen)
    {
        var ad = Child(parent, name);
        Stretch(ad);
        Backdrop(ad, "HouseAdBackdrop", BackdropColor);
        var panel = Panel(ad, "HouseAd", new Vector2(PanelWidth, PanelHeight), 34, 12, 0.4f);
        var badge = Pill(panel, "HouseAdBadge", new Vector2(200, 56), badgeText, 30, "HouseAdBadgeLabel");
        badge.localPosition = new Vector3(0, PanelHeight / 2 - 46, 0);
        var size = new Vector2(PictureWidth, PictureWidth * picture.size.Y / picture.size.X);
        var art = PictureNode(panel, "HouseAdPicture", picture, size);
        art.localPosition = new Vector3(0, PictureY, 0);
        art.AddComponent<BoxHitArea>();
        art.AddComponent<Button>().AddListener(onOpen);
        // The frame rides on the picture, so it drifts with it.
        Rounded(art, "HouseAdFrame", size + new Vector2(8, 8), 12, Snow with { a = 0 }, NightBlue, 4);
        var title = Label(panel, "HouseAdName", NameOf(game), 46, NightBlue, new Vector2(460, 64));
        title.localPosition = new Vector3(0, -50, 0);
        return (ad, panel);
    }

    static Node PictureNode(Node parent, string name, Sprite picture, Vector2 size)
    {
        var n = Child(parent, name);
        n.size = size;
        Picture(n, picture);
        return n;
    }

    static Node CloseButton(Node panel, string caption, Action onClose, Vector2? size = null, float fontSize = 32)
    {
        if (size == null) return PillButton(panel, TestAdOverlay.CloseButtonName, caption, onClose);
        var n = Pill(panel, TestAdOverlay.CloseButtonName, size.Value, caption, fontSize);
        n.AddComponent<BoxHitArea>();
        n.AddComponent<Button>().AddListener(onClose);
        return n;
    }
}
