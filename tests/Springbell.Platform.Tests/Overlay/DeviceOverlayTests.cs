/*
 * Checks the alert dialog and share notice that DeviceOverlay draws over the game. Most tests ask
 * for them through the companion class, step frames in a PlatformWorld, then find the resulting
 * nodes by name and tap them. A full-screen game button underneath counts the taps that get
 * through, which tells a blocking dialog from a notice that lets input pass. The remaining tests
 * start the overlay from debug settings, or call it directly to check text fitting and use without
 * a scene.
 */
using System.Numerics;
using Springbell.Engine;

namespace Springbell.Platform.Tests.Overlay;

public class DeviceOverlayTests
{
    /// <summary>
    /// Puts the current activity in front of the given arguments, as the companion methods expect:
    /// a title and a text become a three-element array with the activity at index 0. The bridge
    /// handles are disposed on return, yet the overlay they opened stays.
    /// </summary>
    static void CallUtils(string method, params object?[] args)
    {
        using var player = new DeviceClass(DeviceBridge.PlayerClassName);
        using var activity = player.GetStatic<DeviceObject>("currentActivity");
        using var utils = new DeviceClass(DesktopCompanionLibrary.CoreUtilsClass);
        var all = new object?[args.Length + 1];
        all[0] = activity;
        args.CopyTo(all, 1);
        utils.CallStatic(method, all);
    }

    /// <summary>A full-screen game button under the overlay.</summary>
    static Func<int> GameButton()
    {
        // Order 100 is the level the overlay's canvas has to exceed. The returned function reads
        // the captured counter at the time of the call, so one function serves before and after a
        // tap.
        var canvas = Node.Create("GameCanvas");
        canvas.AddComponent<Canvas>().sortingOrder = 100;
        var button = new Node("Under");
        button.SetParent(canvas);
        button.size = new Vector2(640, 1136);
        button.AddComponent<BoxHitArea>();
        int taps = 0;
        button.AddComponent<Button>().AddListener(() => taps++);
        return () => taps;
    }

    [Fact]
    public void The_alert_is_drawn_above_the_game_and_takes_every_tap_until_OK()
    {
        using var w = new PlatformWorld();
        var taps = GameButton();
        CallUtils("showAlertDialog", "提示", "网络连接失败");
        w.Frames(1);

        var root = Node.FindByName(DeviceOverlay.RootName)!;
        Assert.True(root.IsPersistent);
        Assert.True(root.GetComponent<Canvas>()!.sortingOrder > 100);
        Assert.Equal("提示", Node.FindByName("AlertTitle")!.GetComponent<Text>()!.text);
        Assert.Equal("网络连接失败", Node.FindByName("AlertText")!.GetComponent<Text>()!.text);
        Assert.Equal(DeviceOverlay.OkLabel, Node.FindByName("AlertOkLabel")!.GetComponent<Text>()!.text);

        // Off the panel (the dimmer) and on the panel: the game under the dialog gets nothing.
        w.Host.Tap(new Vector2(0, 500));
        w.Host.Tap(new Vector2(0, 0));
        w.Frames(1);
        Assert.Equal(0, taps());

        w.Host.Tap(Node.FindByName("AlertOk")!);
        w.Frames(1);
        Assert.Null(Node.FindByName("AlertDialog"));
        // Repeats the earlier tap at the same point. Its being counted now shows that the zero
        // above came from the dialog blocking input, not from a tap that missed the button.
        w.Host.Tap(new Vector2(0, 500));
        w.Frames(1);
        Assert.Equal(1, taps());
    }

    [Fact]
    public void Alerts_asked_for_while_one_is_open_follow_one_by_one()
    {
        using var w = new PlatformWorld();
        // Both requests arrive before a frame runs, so the second must wait its turn instead of
        // replacing the first.
        CallUtils("showAlertDialog", "一", "first");
        CallUtils("showAlertDialog", "", "second");
        w.Frames(1);
        Assert.Equal("first", Node.FindByName("AlertText")!.GetComponent<Text>()!.text);

        w.Host.Tap(Node.FindByName("AlertOk")!);
        w.Frames(1);
        Assert.Equal("second", Node.FindByName("AlertText")!.GetComponent<Text>()!.text);
        Assert.Null(Node.FindByName("AlertTitle")); // no title, no title label

        w.Host.Tap(Node.FindByName("AlertOk")!);
        w.Frames(1);
        Assert.Null(Node.FindByName("AlertOk"));
    }

    [Fact]
    public void Share_puts_the_text_on_the_clipboard_and_shows_a_notice_that_takes_no_taps()
    {
        using var w = new PlatformWorld();
        var taps = GameButton();
        // With scaled time stopped, a notice timed on it would never expire and the check after
        // NoticeSeconds would fail.
        Time.timeScale = 0; // the notice runs on unscaled time
        CallUtils("openShareDialog", "【雪】\n来玩 https://example.com", "");
        // Read before any frame runs, so the copy has to happen within the call itself.
        Assert.Equal("【雪】\n来玩 https://example.com", PlatformConfig.clipboard.GetText());
        w.Frames(1);

        var notice = Node.FindByName("ShareNotice");
        Assert.NotNull(notice);
        Assert.Equal(DeviceOverlay.ShareNoticeText, notice!.Find("ShareNoticeText")!.GetComponent<Text>()!.text);
        // The tap is aimed at the notice, and the game button behind it must receive it.
        w.Host.Tap(notice);
        w.Frames(1);
        Assert.Equal(1, taps());

        w.Host.RunSeconds(DeviceOverlay.NoticeSeconds);
        Assert.Null(Node.FindByName("ShareNotice"));
        Time.timeScale = 1;
    }

    [Fact]
    public void Debug_settings_open_the_dialogs_at_start_up()
    {
        using var w = new PlatformWorld();
        // Configures again over the harness's set-up. The alert setting holds title and text in
        // one string, split at the bar: "标题|正文" gives the title "标题" and the text "正文".
        PlatformConfig.Configure(w.DataDir, w.ContentRoot, new Dictionary<string, string>
        {
            ["debug.alert"] = "标题|正文",
            ["debug.share"] = "分享",
        });
        // The window's clipboard is given after the configuration, before the first frame: the shared text reaches it.
        var system = new MemoryClipboard();
        // Swapping the clipboard here catches an overlay that acts during Configure: the shared
        // text would then go to the previous clipboard and leave this one empty.
        PlatformConfig.clipboard = system;
        Assert.Null(Node.FindByName("AlertText"));
        w.Frames(1);
        Assert.Equal("分享", system.GetText());
        Assert.Equal("正文", Node.FindByName("AlertText")!.GetComponent<Text>()!.text);
        Assert.Equal("标题", Node.FindByName("AlertTitle")!.GetComponent<Text>()!.text);
        Assert.NotNull(Node.FindByName("ShareNotice"));
        Assert.Equal("分享", PlatformConfig.clipboard.GetText());
    }

    [Theory]
    [InlineData("A", 50_000, ' ')]
    [InlineData("雪", 50_000, '\0')]
    [InlineData("W", 3_000, '\0')]   // one word far wider than the line
    [InlineData("line", 400, '\n')]
    public void A_long_alert_is_cut_to_fit_inside_its_dialog(string unit, int repeat, char separator)
    {
        using var w = new PlatformWorld();
        // '\0' stands for no separator. The cases give 99,999 characters with spaces, 50,000 and
        // 3,000 without a break, and 1,999 over 400 lines, so cutting must cope with wrapping,
        // unbroken text and line breaks.
        var text = string.Join(separator == '\0' ? "" : separator.ToString(), Enumerable.Repeat(unit, repeat));
        DeviceOverlay.Get().ShowAlert(string.Concat(Enumerable.Repeat("Title ", 200)), text);
        w.Frames(1);
        var body = Node.FindByName("AlertText")!;
        var shown = body.GetComponent<Text>()!.text;
        var title = Node.FindByName("AlertTitle")!;
        var panel = Node.FindByName("AlertPanel")!;
        Assert.EndsWith("…", shown);
        // The lower bound rejects a cut that leaves little more than the ellipsis.
        Assert.InRange(shown.Length, 10, DeviceOverlay.MaxAlertChars);
        // The label's box holds its wrapped text, and the panel holds the title, the text and the button, on screen.
        Assert.True(DeviceOverlay.TextHeight(shown, 28, body.size.X) <= body.size.Y);
        // The 1,200-character title is limited to two lines: 2 * 34 * 1.25 = 85 units, with 0.01
        // allowed for float rounding.
        Assert.True(DeviceOverlay.TextHeight(title.GetComponent<Text>()!.text, 34, title.size.X) <= 2 * 34 * 1.25f + 0.01f);
        Assert.InRange(panel.size.Y, 200, 1000);
        Assert.InRange(body.size.Y, 28, 640);
    }

    [Fact]
    public void The_overlay_is_made_also_before_any_scene_is_loaded()
    {
        // Uses a bare host because PlatformWorld would create the "Test" scene. Without the
        // harness nothing resets PlatformConfig, so the test does it itself, before use and again
        // at the end, to keep its static state from reaching other tests.
        using var host = new HeadlessHost();
        PlatformConfig.Reset();
        DeviceOverlay.Get().ShowAlert("t", "x");
        var ok = Node.FindByName("AlertOk");
        Assert.NotNull(ok);
        // No frame has run, so the button must exist and be active, along with its parents, as
        // soon as ShowAlert returns.
        Assert.True(ok!.ActiveInHierarchy);
        PlatformConfig.Reset();
    }
}
