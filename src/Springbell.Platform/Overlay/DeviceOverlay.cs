using System.Numerics;
using Springbell.Engine;
using static Springbell.Platform.OverlayNodes;
using static Springbell.Platform.WinterPalette;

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
    public static string OkLabel => Texts.Get("device.ok");
    public static string ShareNoticeText => Texts.Get("device.shareNotice");
    /// <summary>How long a notice stays, in unscaled seconds (the last part fading out).</summary>
    public const float NoticeSeconds = 2.5f;
    const float NoticeFade = 0.4f;
    const float NoticeAlpha = 0.94f;

    static readonly Color Dim = DeepNight with { a = 0.6f };

    /// <summary>The most of an alert's text that is laid out at all; a longer text is cut (it could not be shown anyway).</summary>
    public const int MaxAlertChars = 2000;
    const float MaxTextHeight = 640, MaxTitleLines = 2;

    readonly Queue<(string title, string text)> waiting = new();
    Node? dialog;
    Node? notice;
    float noticeLeft;

    /// <summary>The overlay of the running world, made on first use.</summary>
    public static DeviceOverlay Get()
    {
        var overlay = Find();
        if (overlay != null && !overlay.IsDestroyed) return overlay;
        return CreateOverlay<DeviceOverlay>(RootName, SortingOrder);
    }

    /// <summary>The overlay if one exists, else null.</summary>
    public static DeviceOverlay? Find() => FindOverlay<DeviceOverlay>(RootName);

    public bool IsAlertShowing => dialog != null && !dialog.IsDestroyQueued;
    public int WaitingAlerts => waiting.Count;
    public bool IsNoticeShowing => notice != null && !notice.IsDestroyQueued;

    // ---- alert ------------------------------------------------------------------------------------

    public void ShowAlert(string title, string text)
    {
        title = Cut(title ?? "", MaxAlertChars);
        text = Cut(text ?? "", MaxAlertChars);
        if (IsAlertShowing) { waiting.Enqueue((title, text)); return; }
        dialog = BuildAlert(title, text);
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

        Backdrop(d, "AlertDimmer", Dim); // takes every tap that misses the panel's button

        const float width = 520, pad = 38, textWidth = width - 2 * pad, gap = 22, buttonH = 76, titleSize = 34, textSize = 28;
        bool hasTitle = title.Length > 0;
        // What does not fit the panel is cut with an ellipsis, so nothing is drawn outside it.
        title = Fit(title, titleSize, textWidth, MaxTitleLines * titleSize * LineHeight);
        text = Fit(text, textSize, textWidth, MaxTextHeight);
        float titleH = hasTitle ? TextHeight(title, titleSize, textWidth) : 0;
        float textH = TextHeight(text, textSize, textWidth);
        float height = pad + (hasTitle ? titleH + gap : 0) + textH + gap * 1.5f + buttonH + pad;
        height = MathF.Ceiling(height / 8) * 8; // fewer panel pictures to make
        float top = height / 2;

        var panel = Panel(d, "Alert", new Vector2(width, height), 30, 10, 0.35f); // a tap on the panel itself does nothing

        if (hasTitle)
        {
            var t = Label(panel, "AlertTitle", title, titleSize, NightBlue, new Vector2(textWidth, titleH));
            t.localPosition = new Vector3(0, top - pad - titleH / 2, 0);
        }
        var body = Label(panel, "AlertText", text, textSize, NightBlue, new Vector2(textWidth, textH));
        body.localPosition = new Vector3(0, top - pad - (hasTitle ? titleH + gap : 0) - textH / 2, 0);

        var ok = PillButton(panel, "AlertOk", OkLabel, CloseAlert);
        ok.localPosition = new Vector3(0, -top + pad + buttonH / 2, 0);
        return d;
    }

    // ---- notice -----------------------------------------------------------------------------------

    /// <summary>Shows a short text near the bottom of the screen for <see cref="NoticeSeconds"/>; it takes no taps.
    /// A new notice replaces the one showing.</summary>
    public void ShowNotice(string text)
    {
        if (notice != null) Node.Destroy(notice);
        var n = Rounded(gameObject, "ShareNotice", new Vector2(560, 90), 45, NightBlue, Frost, 3);
        n.anchorMin = n.anchorMax = new Vector2(0.5f, 0);
        n.localPosition = new Vector3(0, 170, 0);
        n.GetComponent<Image>()!.alpha = NoticeAlpha;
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

    const float LineHeight = 1.25f;

    static string Cut(string text, int max) => text.Length <= max ? text : text[..(max - 1)] + "…";

    /// <summary>The longest start of <paramref name="text"/> (with an ellipsis when cut) whose wrapped height stays within
    /// <paramref name="maxHeight"/>.</summary>
    internal static string Fit(string text, float fontSize, float width, float maxHeight)
    {
        if (TextHeight(text, fontSize, width) <= maxHeight) return text;
        int lo = 0, hi = text.Length - 1;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            if (TextHeight(text[..mid] + "…", fontSize, width) <= maxHeight) lo = mid; else hi = mid - 1;
        }
        if (lo > 0 && char.IsHighSurrogate(text[lo - 1])) lo--;
        return text[..lo].TrimEnd() + "…";
    }

    /// <summary>
    /// The height a text takes when wrapped to <paramref name="width"/> as labels wrap: Latin words kept whole unless
    /// wider than a line, wide (CJK) characters one by one. Widths are estimated on the wide side (wide characters one
    /// em, as are the widest Latin letters; other capitals 0.8, lower case and digits about two thirds, and letters of
    /// other scripts 0.8), so the text fits the height given for it whatever the font draws.
    /// </summary>
    internal static float TextHeight(string text, float fontSize, float width)
    {
        int lines = 1;
        float x = 0, word = 0;
        void Place(float w)
        {
            if (x > 0 && x + w > width) { lines++; x = 0; }
            while (w > width) { lines++; w -= width; }
            x += w;
        }
        void EndWord()
        {
            if (word > 0) Place(word);
            word = 0;
        }
        foreach (var ch in text)
        {
            if (ch == '\n') { EndWord(); lines++; x = 0; continue; }
            if (ch == ' ') { EndWord(); if (x > 0) x += fontSize * 0.3f; continue; }
            if (ch >= 0x2E80) { EndWord(); Place(fontSize); continue; }
            if (char.IsLowSurrogate(ch)) continue;
            word += fontSize * Em(ch);
        }
        EndWord();
        return lines * fontSize * LineHeight;
    }

    static float Em(char ch) => ch switch
    {
        'W' or 'm' or 'M' or 'w' or '@' or '%' => 1f,
        _ when char.IsAsciiLetterUpper(ch) => 0.8f,
        _ when char.IsAsciiLetterLower(ch) || char.IsAsciiDigit(ch) => 0.66f,
        < '\u0080' => 0.5f,
        _ => 0.8f,
    };
}
