using System.Numerics;
using Springbell.Engine;
using static Springbell.Platform.OverlayNodes;
using static Springbell.Platform.WinterPalette;

namespace Springbell.Platform;

/// <summary>
/// Tells the player, once per run, that progress can't be saved right now: a banner at the top of the screen in the
/// winter style of the game's notices, shown when the preference store reports trouble (a disk that refuses writes,
/// a store that could not be opened, a lock held for long) and gone after a few seconds or when saving works again.
/// The store keeps every change meanwhile; the banner takes no taps. Main thread only.
/// </summary>
public sealed class SaveNotice : Behaviour
{
    public const string RootName = "SaveNotice";
    public const string BannerName = "SaveNoticeBanner";
    /// <summary>Above every game canvas, the fade overlay and the device library's dialogs: it covers nothing that
    /// takes a tap, and a fade must not hide it.</summary>
    public const int SortingOrder = 30100;
    /// <summary>How long the banner stays, in unscaled seconds (the last part fading out).</summary>
    public const float Seconds = 6f;
    const float Fade = 0.5f;
    const float PanelAlpha = 0.95f;

    Node? banner;
    readonly List<(Image image, float alpha)> images = new();
    readonly List<Text> labels = new();
    float left;
    bool shown;

    /// <summary>Starts watching the running world's store (once per world).</summary>
    public static SaveNotice Watch() => FindOverlay<SaveNotice>(RootName) ?? CreateOverlay<SaveNotice>(RootName, SortingOrder);

    public bool IsShowing => banner != null && !banner.IsDestroyQueued;

    protected override void Update()
    {
        bool trouble = EngineWorld.Current.prefs.SaveTrouble;
        if (!shown && trouble)
        {
            shown = true;
            banner = Build((Texts.Get("saveNotice.title"), Texts.Get("saveNotice.text")));
            left = Seconds;
        }
        if (banner == null) return;
        left -= Time.unscaledDeltaTime;
        if (!trouble) left = MathF.Min(left, Fade); // saving works again: fade out now
        if (left <= 0)
        {
            Node.Destroy(banner);
            banner = null;
            return;
        }
        float k = MathF.Min(1, left / Fade);
        foreach (var (image, alpha) in images) image.alpha = alpha * k;
        foreach (var label in labels) label.color = label.color with { a = k };
    }

    Node Build((string title, string text) texts)
    {
        // Left of centre, so that the game screen's hint button at the top right stays in sight.
        var n = Rounded(gameObject, BannerName, new Vector2(520, 112), 28, NightBlue, Frost, 3);
        n.anchorMin = n.anchorMax = new Vector2(0.5f, 1);
        n.localPosition = new Vector3(-50, -90, 0);
        images.Add((n.GetComponent<Image>()!, PanelAlpha));

        var mark = Rounded(n, "SaveNoticeMark", new Vector2(60, 60), 30, AccentGold, Snow, 3);
        mark.localPosition = new Vector3(-208, 0, 0);
        images.Add((mark.GetComponent<Image>()!, 1));
        labels.Add(Label(mark, "SaveNoticeMarkText", "!", 38, NightBlue, new Vector2(60, 60)).GetComponent<Text>()!);

        var title = Label(n, "SaveNoticeTitle", texts.title, 28, Snow, new Vector2(410, 40));
        title.localPosition = new Vector3(36, 20, 0);
        var line = Label(n, "SaveNoticeText", texts.text, 21, Frost, new Vector2(410, 32));
        line.localPosition = new Vector3(36, -24, 0);
        labels.Add(title.GetComponent<Text>()!);
        labels.Add(line.GetComponent<Text>()!);
        return n;
    }
}
