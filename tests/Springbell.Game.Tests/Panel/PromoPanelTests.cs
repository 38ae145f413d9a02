/*
 * Runs the promotion panel against a real HTTP server on loopback, from the request for its
 * document to its closing. A test registers routes on a PromoServer, opens the panel through
 * SimpleWebview in a PanelHarness, and steps frames with Until while answers arrive in real time.
 * The panel's own clock follows game time, so some tests set Time.timeScale to 0 while pictures
 * load and back to 1 before they check the countdown. The outcome is read from the panel's nodes,
 * the world's log, the server's request list and the links handed to the recording opener.
 */
using System.Numerics;
using Springbell.Engine;

namespace Springbell.Game.Tests.Panel;

/// <summary>
/// Tests of one xUnit collection do not run in parallel with each other, which keeps the other
/// real-network tests in it from competing for the real time these waits depend on.
/// </summary>
[Collection(RealNetwork.Name)]
public class PromoPanelTests
{
    /// <summary>
    /// Routes are registered under the bare path and also answer requests that carry a query, such
    /// as "/ads/?f=json".
    /// </summary>
    const string DocPath = "/ads/";

    /// <summary>
    /// Joins the pairs into the service's JSON: one pair (L, I) gives
    /// {"Items":[{"Link":"L","Image":"I"}]}, no pair an empty list. Nothing is escaped, so links
    /// and images must not contain quotes or backslashes.
    /// </summary>
    static string Doc(params (string link, string image)[] items) =>
        "{\"Items\":[" + string.Join(",", items.Select(i => $"{{\"Link\":\"{i.link}\",\"Image\":\"{i.image}\"}}")) + "]}";

    sealed class Opening
    {
        /// <summary>
        /// A count instead of a flag, so that a close action run twice is noticed.
        /// </summary>
        public int closed;
        public Action OnClose => () => closed++;
    }

    [Theory]
    [InlineData(RuntimePlatform.Android, "android")]
    [InlineData(RuntimePlatform.IPhonePlayer, "ios")]
    [InlineData(RuntimePlatform.LinuxPlayer, "android")]
    public void The_panel_asks_the_service_for_its_document_with_the_version_code(RuntimePlatform platform, string p)
    {
        using var server = new PromoServer().On(DocPath, PromoServer.Text("{\"Items\":[]}"));
        // The address is given with a trailing slash here and without one in the other tests; the
        // request must still begin with a single "/ads/".
        using var h = new PanelHarness(adService: server.Origin + "/");
        // The space and the ampersand in the channel have to be escaped, as chan%207%26x, or the
        // ampersand would start a new query parameter. A platform that is neither Android nor iOS,
        // here Linux, asks as "android".
        SimpleWebview.ShowWebviewInformation("com.example.game", "chan 7&x", platform, () => { });
        Assert.True(h.Until(() => server.Requests.Count > 0));
        Assert.Equal($"/ads/?p={p}&b=com.example.game&f=json&v=2&c=chan%207%26x", server.Requests[0]);
    }

    [Fact]
    public void Pictures_that_arrive_are_shown_at_width_800_and_one_that_fails_stays_hidden()
    {
        // The four pictures cover two good sizes, a body that is not a picture despite its image
        // type, and an address without a route, which is answered with 404.
        using var server = new PromoServer()
            .On("/a.png", PromoServer.Bytes(PromoServer.Png(400, 200)))
            .On("/b.png", PromoServer.Bytes(PromoServer.Png(300, 200)))
            .On("/c.png", PromoServer.Text("not a picture", "image/png"));
        // The semicolon and line break after the JSON check that trailing characters do not make
        // the document unreadable.
        server.On(DocPath, PromoServer.Text(Doc(
            ("https://example.com/a", server.Url("/a.png")),
            ("https://example.com/b", server.Url("/b.png")),
            ("https://example.com/c", server.Url("/c.png")),
            ("https://example.com/d", server.Url("/missing.png"))) + ";\r\n"));
        using var h = new PanelHarness(adService: server.Origin);
        var opening = new Opening();
        SimpleWebview.ShowWebviewInformation(server.Url(DocPath + "?f=json"), opening.OnClose);

        // The pictures arrive in real time, however busy the machine is; the panel's own clock stands still
        // meanwhile, so that what it does after the document arrived is seen from the start.
        Assert.True(h.Until(() => h.Panel is { Url.Length: > 0 }));
        Time.timeScale = 0;
        // Every picture is decoded off the main thread before its answer is handed over: wait for all four outcomes.
        bool arrived = h.Until(() => server.Requests.Count(r => r.EndsWith(".png")) == 4 && h.World.log.Contains("Request Finished with status 404")
            && h.World.log.PeekRecent().Any(e => e.Text.StartsWith(CorvidAdAdc.NotAPicture))
            && h.Panel!.viewButtons.Count(v => v.Node.ActiveSelf) == 2);
        // On a time-out the message lists the requests and the log, which shows which of the four
        // outcomes is missing.
        Assert.True(arrived, string.Join("\n", server.Requests.Concat(h.World.log.PeekRecent().Select(e => e.Level + " " + e.Text))));
        h.Frames(3);
        Time.timeScale = 1;
        var panel = h.Panel!;
        Assert.Equal(server.Url(DocPath + "?f=json"), panel.Url);
        Assert.Equal(4, panel.viewButtons.Count);
        // Buttons stand in the document's order and exist for failed pictures too, so the indexes
        // below match the entries a to d.
        Assert.Equal(new[] { "[WebBtn]https://example.com/a", "[WebBtn]https://example.com/b", "[WebBtn]https://example.com/c", "[WebBtn]https://example.com/d" },
            panel.viewButtons.Select(b => b.Node.name));
        var (a, b, c, d) = (panel.viewButtons[0], panel.viewButtons[1], panel.viewButtons[2], panel.viewButtons[3]);
        Assert.True(a.Node.ActiveSelf && b.Node.ActiveSelf);
        Assert.Equal(new Vector2(800, 400), a.Node.size);
        // Width is stretched to 800 and height follows: 200 * 800 / 300 = 533.3, shown as 533. The
        // texture itself keeps its width of 300.
        Assert.Equal(new Vector2(800, 533), b.Node.size);
        Assert.Equal(300, b.webTexture!.texture!.width);
        Assert.Equal("https://example.com/b", b.pUrl);
        Assert.False(c.Node.ActiveSelf);
        Assert.False(d.Node.ActiveSelf);
        Assert.Null(c.webTexture!.texture);

        // Clickable 0.2 s after the document arrived; then the countdown, and the panel closes by itself.
        Assert.False(panel.isClickable);
        h.Seconds(0.2f);
        Assert.True(panel.isClickable);
        Assert.All(panel.viewButtons, v => Assert.True(v.IsClickable));
        var countdown = panel.CountDownText!;
        var seen = new List<string>();
        while (h.Panel != null && seen.Count < 1000)
        {
            // A text is noted only when it differs from the last one, so the many frames that show
            // the same number give one entry.
            if (seen.Count == 0 || seen[^1] != countdown.text) seen.Add(countdown.text);
            h.Frames(1);
        }
        Assert.Equal(new[] { "5", "4", "3", "2", "1", "0" }, seen);
        Assert.Equal(1, opening.closed);
        // The harness stops reporting the panel as soon as its destruction is queued; the node is
        // really gone one frame later. The persistent holder outlives it.
        h.Frames(1);
        Assert.True(panel.Node.IsDestroyed);
        Assert.Equal(1, h.Holders);
    }

    [Fact]
    public void The_panel_opens_invisible_fades_in_becomes_clickable_after_a_fifth_of_a_second_and_closes_once()
    {
        using var server = new PromoServer().On("/a.png", PromoServer.Bytes(PromoServer.Png(400, 200)));
        server.On(DocPath, PromoServer.Text(Doc(("https://example.com/a", server.Url("/a.png")))));
        using var h = new PanelHarness(adService: server.Origin, language: SystemLanguage.Japanese);
        var opening = new Opening();
        SimpleWebview.ShowWebviewInformation("com.example.game", "c", RuntimePlatform.Android, opening.OnClose);
        // The panel exists as soon as the call returns, before any frame has run and before the
        // document has arrived.
        var panel = h.Panel!;
        var group = panel.WebviewCanvas!.GetComponent<WebviewCanvasGroup>()!;
        Assert.Equal(0, group.alpha);
        Assert.Equal("おすすめ人気ゲーム", panel.TitleText!.text);
        Assert.Equal("閉じる", panel.CloseButtonText!.text);

        // A filled Url marks the moment the document was accepted, from which the 0.2 s until the
        // panel is clickable are counted.
        Assert.True(h.Until(() => panel.Url.Length > 0));
        Assert.False(panel.isClickable);
        Assert.Equal("", panel.ContentText!.text);
        var close = panel.CloseButton!.Node;
        // This tap comes too early and must not close the panel.
        h.Host.Tap(close);
        h.Frames(1);
        Assert.Equal(0, opening.closed);

        // 0.25 s is just past the 0.2 s limit while the fade may still be under way, hence a range
        // for alpha. After 0.2 s more it must be exactly 1.
        h.Seconds(0.25f);
        Assert.True(panel.isClickable);
        Assert.InRange(group.alpha, 0.5f, 1f);
        h.Seconds(0.2f);
        Assert.Equal(1, group.alpha);
        h.Host.Tap(close);
        h.Frames(1);
        Assert.Equal(1, opening.closed);
        Assert.True(panel.isClicked);
        Assert.False(panel.isClickable);
        // Seven seconds outlast the countdown from 5. If it still ran after the tap, it would run
        // the close action a second time.
        h.Seconds(7);
        Assert.Equal(1, opening.closed);
        Assert.True(panel.Node.IsDestroyed);
    }

    public static TheoryData<string> Failures => new() { "empty list", "not json", "time-out", "error status", "json array" };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_document_that_cannot_be_shown_closes_the_panel_and_runs_the_close_action(string failure)
    {
        using var server = new PromoServer();
        // The names come from Failures. "time-out" has no arm of its own and takes the default, a
        // route that never answers; a new name without an arm would do the same.
        server.On(DocPath, failure switch
        {
            "empty list" => PromoServer.Text("{\"Items\": [], \"cfg_show_rate\": \"3\"}"),
            "not json" => PromoServer.Text("<html><body>maintenance</body></html>", "text/html"),
            "json array" => PromoServer.Text("[{\"Link\":\"https://example.com\"}]"),
            "error status" => PromoServer.Status(404),
            _ => server.Hang(),
        });
        using var h = new PanelHarness(adService: server.Origin);
        var opening = new Opening();
        string url = server.Url(DocPath + "?f=json");
        SimpleWebview.ShowWebviewInformation(url, opening.OnClose);
        Assert.Equal(1, h.Holders);

        // Six seconds leave room for the request's own time-out, the slowest of the five cases.
        Assert.True(h.Until(() => opening.closed > 0, realSeconds: 6), "the panel did not close");
        // Two more frames give a second close the chance to show up before the count is checked.
        h.Frames(2);
        Assert.Equal(1, opening.closed);
        Assert.Null(h.Panel);
        // Each kind of failure ends in the same single error line; the time-out logs one more of
        // its own.
        Assert.Equal(1, h.Logged("Url is not reachable " + url + " skip loading", LogLevel.Error));
        if (failure == "time-out") Assert.Equal(1, h.Logged(CorvidAdAdc.RequestTimedOut, LogLevel.Error));
        Assert.Equal(1, h.Holders);
    }

    [Fact]
    public void Offline_the_panel_closes_at_once_without_a_request()
    {
        // The route would answer if asked, so an empty request list means that the panel did not
        // ask.
        using var server = new PromoServer().On(DocPath, PromoServer.Text(Doc(("https://example.com/a", "http://127.0.0.1:1/a.png"))));
        using var h = new PanelHarness(adService: server.Origin, network: "offline");
        var opening = new Opening();
        string url = server.Url(DocPath);
        SimpleWebview.ShowWebviewInformation(url, opening.OnClose);
        // Checked before any frame is stepped: offline, the close action runs inside the call
        // itself.
        Assert.Equal(1, opening.closed);
        Assert.Equal(1, h.Logged("Application NetworkReachability.NotReachable " + url + " skip loading", LogLevel.Error));
        h.Frames(30);
        Assert.Empty(server.Requests);
        Assert.Null(h.Panel);
    }

    [Fact]
    public void With_the_packaged_switch_off_nothing_is_requested_and_the_close_action_runs_at_once()
    {
        using var server = new PromoServer().On(DocPath, PromoServer.Text(Doc(("https://example.com/a", "http://127.0.0.1:1/a.png"))));
        // The harness writes the switch file before the panel is opened.
        using var h = new PanelHarness(adService: server.Origin, showable: false);
        var opening = new Opening();
        SimpleWebview.ShowWebviewInformation("com.example.game", "c", RuntimePlatform.Android, opening.OnClose);
        Assert.Equal(1, opening.closed);
        h.Frames(30);
        Assert.Empty(server.Requests);
        // Not even the holder is created, so the switch is consulted before anything is built.
        Assert.Equal(0, h.Holders);
    }

    [Fact]
    public void A_long_document_fetches_four_pictures_at_a_time_and_one_that_does_not_decode_stays_hidden_and_untappable()
    {
        // The routes run on pool threads, so the running count changes through Interlocked and the
        // maximum is updated under a lock.
        int running = 0, most = 0;
        var png = PromoServer.Png(400, 200);
        PromoServer.Route counted = c => _ = Task.Run(async () =>
        {
            int now = Interlocked.Increment(ref running);
            lock (png) most = Math.Max(most, now);
            // The delay makes requests overlap; answered at once, they could hide a client that
            // fetches too many together.
            await Task.Delay(60);
            // Lowered before the answer goes out, because the client may start its next fetch as
            // soon as it has the answer, and a late decrement would count one too many.
            Interlocked.Decrement(ref running);
            PromoServer.Bytes(png)(c);
        });
        // A PNG whose header reads (so its size is known) but whose pixels are garbage.
        var broken = png[..33].Concat(Enumerable.Repeat((byte)0x5A, 200)).ToArray();
        using var server = new PromoServer().On("/broken.png", PromoServer.Bytes(broken));
        const int count = 24;
        for (int i = 0; i < count; i++) server.On($"/p{i}.png", counted);
        // The broken picture comes first, so it is button 0, and the others also show that its
        // failure does not hold up the queue.
        server.On(DocPath, PromoServer.Text(Doc([("https://example.com/broken", server.Url("/broken.png")),
            .. Enumerable.Range(0, count).Select(i => ($"https://example.com/{i}", server.Url($"/p{i}.png")))])));
        using var h = new PanelHarness(adService: server.Origin);
        SimpleWebview.ShowWebviewInformation(server.Url(DocPath), () => { });
        var panel = h.Panel!;
        Time.timeScale = 0;   // the panel's countdown waits while the pictures come
        Assert.True(h.Until(() => panel.viewButtons.Count(b => b.Node.ActiveSelf) == count, 20), $"{panel.viewButtons.Count(b => b.Node.ActiveSelf)} pictures shown");
        Time.timeScale = 1;
        // The lower bound only proves that the counting worked; the upper one is the rule under
        // test.
        Assert.InRange(most, 1, CorvidAdAdc.MaxPictureFetches);
        // 24 good pictures and the broken one make 25 requests, so nothing is fetched twice.
        Assert.Equal(count + 1, server.Requests.Count(r => r.EndsWith(".png")));

        var bad = panel.viewButtons[0];
        Assert.False(bad.Node.ActiveSelf);
        Assert.Null(bad.webTexture!.texture);
        Assert.Single(h.World.log.PeekRecent(), e => e.Level == LogLevel.Error && e.Text.StartsWith(CorvidAdAdc.NotAPicture + server.Url("/broken.png")));
        // After 0.6 s the panel accepts taps, so a link that stays closed is due to the hidden
        // button and not to the opening delay.
        h.Seconds(0.6f);
        h.Host.Tap(bad.Node);
        h.Frames(1);
        Assert.Empty(h.Links.opened);
    }

    [Fact]
    public void A_document_of_thousands_of_games_shows_the_first_hundred_with_one_warning()
    {
        using var server = new PromoServer();
        // The entries share one address without a route, because only the number of buttons
        // matters here.
        server.On(DocPath, PromoServer.Text(Doc(Enumerable.Range(0, 3000).Select(i => ($"https://example.com/{i}", server.Url("/gone.png"))).ToArray())));
        using var h = new PanelHarness(adService: server.Origin);
        SimpleWebview.ShowWebviewInformation(server.Url(DocPath), () => { });
        var panel = h.Panel!;
        // The buttons are made in one go when the document arrives, without waiting for pictures,
        // so the full count can be checked as soon as there is one.
        Assert.True(h.Until(() => panel.viewButtons.Count > 0));
        Assert.Equal(SimpleWebview.MaxItems, panel.viewButtons.Count);
        Assert.Equal(1, h.Logged($"The ad document lists 3000 games; the panel shows the first {SimpleWebview.MaxItems}.", LogLevel.Warning));
    }

    [Fact]
    public void A_switch_file_that_does_not_parse_is_ignored_without_an_error()
    {
        using var server = new PromoServer().On("/a.png", PromoServer.Bytes(PromoServer.Png(400, 200)));
        server.On(DocPath, PromoServer.Text(Doc(("https://example.com/a", server.Url("/a.png")))));
        using var h = new PanelHarness(adService: server.Origin);
        // Written after the harness is set up but before the panel opens, which is when the file
        // is read. The cut-off value counts as no switch at all, so the panel is shown.
        File.WriteAllText(Path.Combine(h.PackagedDir, CorvidGameAdConf.FileName), "{ \"IsShowable\": fals");
        SimpleWebview.ShowWebviewInformation(server.Url(DocPath), () => { });
        Assert.True(h.Until(() => h.Panel is { viewButtons.Count: 1 } p && p.viewButtons[0].Node.ActiveSelf));
        Assert.DoesNotContain(h.World.log.PeekRecent(), e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void Taps_open_web_and_store_links_only_and_a_second_tap_within_half_a_second_is_ignored()
    {
        using var server = new PromoServer()
            .On("/a.png", PromoServer.Bytes(PromoServer.Png(400, 200)))
            .On("/b.png", PromoServer.Bytes(PromoServer.Png(400, 200)));
        // The scheme is compared without regard to case, and the link is opened exactly as
        // written. The second entry has a scheme that is neither web nor store.
        server.On(DocPath, PromoServer.Text(Doc(("HTTPS://example.com/Caps", server.Url("/a.png")), ("ftp://example.com/file", server.Url("/b.png")))));
        using var h = new PanelHarness(adService: server.Origin);
        SimpleWebview.ShowWebviewInformation(server.Url(DocPath), () => { });
        var panel = h.Panel!;
        Assert.True(h.Until(() => panel.viewButtons.Count == 2 && panel.viewButtons.All(b => b.Node.ActiveSelf)));
        var (caps, ftp) = (panel.viewButtons[0], panel.viewButtons[1]);

        // Before the panel is clickable a tap only says so.
        h.Frames(1);
        h.Host.Tap(caps.Node);
        h.Frames(1);
        Assert.Equal(1, h.Logged("Open http Url OnPointerClick, args:pUrl->HTTPS://example.com/Caps, IsClickable->False"));
        Assert.Empty(h.Links.opened);

        h.Seconds(0.6f);
        h.Host.Tap(caps.Node);
        h.Frames(1);
        Assert.Equal(new[] { "HTTPS://example.com/Caps" }, h.Links.opened);
        // About 0.3 s after the first opening the tap is ignored; 0.3 s later, about 0.6 s after
        // that opening, the next one works. The ignored tap therefore does not restart the half
        // second.
        h.Seconds(0.3f);
        h.Host.Tap(caps.Node);
        h.Frames(1);
        Assert.Single(h.Links.opened);
        h.Seconds(0.3f);
        h.Host.Tap(caps.Node);
        h.Frames(1);
        Assert.Equal(2, h.Links.opened.Count);

        h.Host.Tap(ftp.Node);
        h.Frames(1);
        Assert.Equal(2, h.Links.opened.Count);
        Assert.DoesNotContain(h.World.log.PeekRecent(), e => e.Text.StartsWith("Refused to open", StringComparison.Ordinal));
    }

    [Fact]
    public void A_column_taller_than_its_window_glides_and_pictures_past_the_panel_fade_out_and_take_no_taps()
    {
        using var server = new PromoServer().On("/p.png", PromoServer.Bytes(PromoServer.Png(800, 400)));
        // Four pictures of 800 by 400 make a column of at least 1600, taller than the panel's
        // window.
        server.On(DocPath, PromoServer.Text(Doc(Enumerable.Range(1, 4).Select(i => ($"https://example.com/{i}", server.Url("/p.png"))).ToArray())));
        using var h = new PanelHarness(adService: server.Origin);
        SimpleWebview.ShowWebviewInformation(server.Url(DocPath), () => { });
        var panel = h.Panel!;
        Assert.True(h.Until(() => panel.viewButtons.Count == 4 && panel.viewButtons.All(b => b.Node.ActiveSelf)));
        // Half a second makes the panel clickable but still falls in the pause before the column
        // moves.
        h.Seconds(0.5f);
        var scroll = panel.ItemContents!.Parent!.GetComponent<WebviewScrollView>()!;
        float Alpha(int i) => panel.viewButtons[i].webTexture!.color.a;
        bool Hit(int i) => panel.viewButtons[i].Node.GetComponent<BoxHitArea>()!.enabled;

        // At the top: the first picture in full, the third reaching under the bottom band, the fourth beyond it.
        Assert.Equal(0, scroll.ScrollOffset);
        Assert.Equal(1, Alpha(0));
        Assert.True(Hit(0));
        float third = Alpha(2);
        Assert.InRange(third, 0.01f, 0.99f);
        Assert.Equal(0, Alpha(3));
        // A picture faded out completely also loses its hit area, so the tap below opens nothing
        // although the panel is clickable by now.
        Assert.False(Hit(3));
        h.Host.Tap(panel.viewButtons[3].Node);
        h.Frames(1);
        Assert.Empty(h.Links.opened);

        // After the pause at the top it glides down, within its range.
        h.Seconds(2.5f);
        // The column can move by its own height less that of the window.
        float range = scroll.ContentHeight - scroll.Node.size.Y;
        Assert.InRange(scroll.ScrollOffset, 1, range);
        Assert.Equal(1, Alpha(2));
    }

    [Fact]
    public void A_panel_that_is_still_loading_lets_taps_through_to_the_screen_under_it()
    {
        using var server = new PromoServer();
        // The document never comes, which keeps the panel in its loading state for the length of
        // the test.
        server.On(DocPath, server.Hang());
        using var h = new PanelHarness(adService: server.Origin);
        var behind = Node.Create("Behind");
        behind.size = new Vector2(640, 1136);
        int taps = 0;
        behind.AddComponent<BoxHitArea>();
        behind.AddComponent<Button>().AddListener(() => taps++);
        SimpleWebview.ShowWebviewInformation(server.Url(DocPath), () => { });
        h.Frames(2);
        // The origin is where the button lies, as it was given no other position.
        h.Host.Tap(Vector2.Zero);
        h.Frames(1);
        Assert.Equal(1, taps);
    }

    /// <summary>
    /// Plain Chinese is treated as simplified, and a language without labels of its own, here
    /// French, gets the English ones.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.Chinese, "游戏推荐", "关闭")]
    [InlineData(SystemLanguage.ChineseSimplified, "游戏推荐", "关闭")]
    [InlineData(SystemLanguage.ChineseTraditional, "遊戲推荐", "關閉")]
    [InlineData(SystemLanguage.Japanese, "おすすめ人気ゲーム", "閉じる")]
    [InlineData(SystemLanguage.French, "Recommended\nGames", "Close")]
    public void Labels_follow_the_system_language(SystemLanguage language, string title, string close) =>
        Assert.Equal((title, close), SimpleWebview.Labels(language));

    [Theory]
    [InlineData(640, 1136, "WebviewPanel_portrait")]
    [InlineData(1136, 640, "WebviewPanel_landscape")]
    public void The_template_follows_the_screen_shape(int width, int height, string template)
    {
        using var server = new PromoServer();
        server.On(DocPath, server.Hang());
        using var h = new PanelHarness(adService: server.Origin);
        // The size has to be set before the panel opens, because the template is chosen while the
        // panel is being built.
        h.World.SetScreenSize(width, height);
        SimpleWebview.ShowWebviewInformation(server.Url(DocPath), () => { });
        // Looked up without stepping a frame: the holder and the template under it are there when
        // the call returns.
        var holder = h.Find(SimpleWebview.HolderName)!;
        Assert.True(holder.IsPersistent);
        Assert.Equal(Vector3.Zero, holder.localPosition);
        Assert.Equal(template, holder.GetChild(0).name);
    }
}
