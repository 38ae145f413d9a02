using System.Numerics;
using Springbell.Engine;
using static Springbell.Platform.OverlayNodes;

namespace Springbell.Platform;

/// <summary>
/// What the device library shows over the game, drawn as nodes on a persistent canvas above every game
/// canvas: the alert dialog (a dimmer that takes every tap, a panel with title and text, an OK button
/// "AlertOk") and a short notice at the bottom of the screen. Alerts asked for while one is open wait their
/// turn. Main thread only.
/// </summary>
public sealed class DeviceOverlay : Behaviour
{
    public const string RootName = "DeviceOverlay";
    public const int SortingOrder = 30000;
    public const string OkLabel = "确定";
    public const string ShareNoticeText = "分享内容已复制到剪贴板";
    /// <summary>How long a notice stays, in unscaled seconds (the last part fading out).</summary>
    public const float NoticeSeconds = 2.5f;
    const float NoticeFade = 0.4f;
    const float NoticeAlpha = 0.94f;

    static readonly Color Snow = Hex("#F4F8FC");
    static readonly Color NightBlue = Hex("#2E4A6B");
    static readonly Color AccentRed = Hex("#D9534F");
    static readonly Color Frost = Hex("#C9D8E8");
    static readonly Color Dim = Hex("#1B2B40") with { a = 0.6f };

    readonly Queue<(string title, string text)> waiting = new();
    Node? dialog;
    Node? notice;
    float noticeLeft;

    /// <summary>The overlay of the running world, made on first use.</summary>
    public static DeviceOverlay Get()
    {
        var world = EngineWorld.Current;
        var node = world.FindNode(RootName, activeOnly: false);
        var overlay = node?.GetComponent<DeviceOverlay>();
        if (overlay != null && !overlay.IsDestroyed) return overlay;
        return Create();
    }

    /// <summary>The overlay if one exists, else null.</summary>
    public static DeviceOverlay? Find() =>
        EngineWorld.CurrentOrNull?.FindNode(RootName, activeOnly: false)?.GetComponent<DeviceOverlay>();

    static DeviceOverlay Create()
    {
        var root = PersistentRoot(RootName);
        Stretch(root);
        root.AddComponent<Canvas>().sortingOrder = SortingOrder;
        return root.AddComponent<DeviceOverlay>();
    }

    /// <summary>A new active root node in the persistent scene, also when no scene is loaded yet.</summary>

    public bool IsAlertShowing => dialog != null && !dialog.IsDestroyQueued;
    public int WaitingAlerts => waiting.Count;
    public bool IsNoticeShowing => notice != null && !notice.IsDestroyQueued;

    // ---- alert ------------------------------------------------------------------------------------

    public void ShowAlert(string title, string text)
    {
        if (IsAlertShowing) { waiting.Enqueue((title, text)); return; }
        dialog = BuildAlert(title ?? "", text ?? "");
    }

    /// <summary>What the OK button does: closes the dialog and opens the next waiting one.</summary>
    public void CloseAlert()
    {
        if (dialog != null) Node.Destroy(dialog);
        dialog = null;
        if (waiting.Count > 0)
        {
            var (t, x) = waiting.Dequeue();
            dialog = BuildAlert(t, x);
        }
    }

    Node BuildAlert(string title, string text)
    {
        var d = Child(gameObject, "AlertDialog");
        Stretch(d);

        var dimmer = Child(d, "AlertDimmer");
        Stretch(dimmer);
        dimmer.AddComponent<Image>().color = Dim;
        dimmer.AddComponent<BoxHitArea>(); // takes every tap that misses the panel's button

        const float width = 520, pad = 38, textWidth = width - 2 * pad, gap = 22, buttonH = 76, titleSize = 34, textSize = 28;
        bool hasTitle = title.Length > 0;
        float titleH = hasTitle ? TextHeight(title, titleSize, textWidth) : 0;
        float textH = MathF.Min(TextHeight(text, textSize, textWidth), 640);
        float height = pad + (hasTitle ? titleH + gap : 0) + textH + gap * 1.5f + buttonH + pad;
        height = MathF.Ceiling(height / 8) * 8; // fewer panel pictures to make
        float top = height / 2;

        var shadow = Child(d, "AlertShadow");
        shadow.size = new Vector2(width, height);
        shadow.localPosition = new Vector3(0, -10, 0);
        Picture(shadow, RoundedShapes.Get(shadow.size, 30, NightBlue with { a = 0.35f }, NightBlue with { a = 0.35f }, 0));

        var panel = Child(d, "AlertPanel");
        panel.size = new Vector2(width, height);
        Picture(panel, RoundedShapes.Get(panel.size, 30, Snow, NightBlue, 3));
        panel.AddComponent<BoxHitArea>(); // a tap on the panel itself does nothing

        if (hasTitle)
        {
            var t = Label(panel, "AlertTitle", title, titleSize, NightBlue, new Vector2(textWidth, titleH));
            t.localPosition = new Vector3(0, top - pad - titleH / 2, 0);
        }
        var body = Label(panel, "AlertText", text, textSize, NightBlue, new Vector2(textWidth, textH));
        body.localPosition = new Vector3(0, top - pad - (hasTitle ? titleH + gap : 0) - textH / 2, 0);

        var ok = Child(panel, "AlertOk");
        ok.size = new Vector2(240, buttonH);
        ok.localPosition = new Vector3(0, -top + pad + buttonH / 2, 0);
        Picture(ok, RoundedShapes.Get(ok.size, buttonH / 2, AccentRed, NightBlue, 3));
        ok.AddComponent<BoxHitArea>();
        ok.AddComponent<Button>().AddListener(CloseAlert);
        Label(ok, "AlertOkLabel", OkLabel, 32, Snow, ok.size);
        return d;
    }

    // ---- notice -----------------------------------------------------------------------------------

    /// <summary>Shows a short text near the bottom of the screen for <see cref="NoticeSeconds"/>; it takes no taps.
    /// A new notice replaces the one showing.</summary>
    public void ShowNotice(string text)
    {
        if (notice != null) Node.Destroy(notice);
        var n = Child(gameObject, "ShareNotice");
        n.anchorMin = n.anchorMax = new Vector2(0.5f, 0);
        n.size = new Vector2(560, 90);
        n.localPosition = new Vector3(0, 170, 0);
        Picture(n, RoundedShapes.Get(n.size, 45, NightBlue, Frost, 3)).alpha = NoticeAlpha;
        Label(n, "ShareNoticeText", text ?? "", 28, Snow, new Vector2(520, 90));
        notice = n;
        noticeLeft = NoticeSeconds;
    }

    protected override void Update()
    {
        if (notice == null) return;
        noticeLeft -= Time.unscaledDeltaTime;
        if (noticeLeft <= 0)
        {
            Node.Destroy(notice);
            notice = null;
            return;
        }
        if (noticeLeft < NoticeFade)
        {
            float k = noticeLeft / NoticeFade;
            var bg = notice.GetComponent<Image>();
            if (bg != null) bg.alpha = NoticeAlpha * k;
            var label = notice.Find("ShareNoticeText")?.GetComponent<Text>();
            if (label != null) label.color = label.color with { a = k };
        }
    }

    // ---- helpers ----------------------------------------------------------------------------------





    /// <summary>The height a text takes when wrapped to <paramref name="width"/>: wide (CJK) characters count one
    /// em, others a little over half.</summary>
    internal static float TextHeight(string text, float fontSize, float width)
    {
        int lines = 1;
        float x = 0;
        foreach (var ch in text)
        {
            if (ch == '\n') { lines++; x = 0; continue; }
            float w = ch >= 0x2E80 ? fontSize : fontSize * 0.55f;
            if (x + w > width) { lines++; x = 0; }
            x += w;
        }
        return lines * fontSize * 1.25f;
    }

}
