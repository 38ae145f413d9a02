/*
 * Checks how the facade fetches its ad settings: the request it sends, the values it takes and
 * saves from a good reply, and the log lines a failed request leaves while the values stay at 5
 * and 180. The network tests talk to local servers and wait with PumpUntil, because results are
 * delivered while the world is pumped. The later tests leave the network out and hand documents
 * straight to the parser and to OnAdConfig. The settings are read from static members of
 * GameAdManager, so every test first makes its own AdTestWorld.
 */
using Springbell.Engine;

namespace Springbell.Game.Tests.Ads;

/// <summary>
/// xUnit runs the tests of one collection one after another, which keeps these timed requests from
/// overlapping.
/// </summary>
[Collection(RealNetwork.Name)]
public class AdServiceRequestTests
{
    const string Channel = "springbell-desktop";

    static string ExpectedQuery() => $"/ads/?p=android&b={Uri.EscapeDataString(GameConsts.BUNDLE_ID)}&f=json&c={Channel}";

    static string FetchLog(int count, int interval) =>
        $"[FetchAdConfig] fetch adc info, inst count :{count}, inst interval :{interval}, bundleID:{GameConsts.BUNDLE_ID}, channelID:{Channel}";

    /// <summary>
    /// The second body has its keys in another case and ends in a semicolon and a line break; both
    /// must give the same settings.
    /// </summary>
    [Theory]
    [InlineData("""{"cfg_show_rate":"3","inst_interval":"120","Items":[],"Layout":"layout_normal"}""")]
    [InlineData("{\"CFG_SHOW_RATE\": \"3\", \"Inst_Interval\": \"120\"};\r\n")]
    public void At_start_up_the_facade_asks_the_service_and_takes_its_count_and_interval(string body)
    {
        using var service = LoopbackAdService.Answering(200, body);
        // The address ends in a slash, yet ExpectedQuery has just one before "ads", so joining the
        // two must not double it.
        using var w = AdTestWorld.Create(adService: service.BaseAddress + "/");
        w.Ads.Init();

        // The counter starts at 5, so reaching 3 shows that the reply was taken.
        Assert.True(w.PumpUntil(() => GameAdManager.mDefaultInstCounter == 3), "the document was not taken");
        var request = Assert.Single(service.Requests);
        Assert.Equal(ExpectedQuery(), request.url);
        Assert.Equal("no-cache", request.pragma);
        Assert.Contains("no-cache", request.cacheControl);
        Assert.Equal(1, w.Count(FetchLog(3, 120), LogLevel.Log));
        Assert.Equal(120, GameAdManager.inst_interval);
        // The fallback of 60 differs from both the sent 120 and the default 180, so a value that
        // was never saved can't pass.
        Assert.Equal(120, XPlayerPrefs.GetInt("inst_interval", 60));
        Assert.Equal(3, GameAdManager.InstCounter);
        Assert.DoesNotContain(w.Logs, e => e.Level == LogLevel.Error);
    }

    /// <summary>
    /// JsonArray fails by its shape alone, under status 200. NotFound carries settings that would
    /// otherwise be good, so using the body of a failed reply would show up as 3 and 120.
    /// </summary>
    public enum Failure { JsonArray, NotFound, NeverAnswers, Refused }

    [Theory]
    [InlineData(Failure.JsonArray)]
    [InlineData(Failure.NotFound)]
    [InlineData(Failure.NeverAnswers)]
    [InlineData(Failure.Refused)]
    public void A_failed_request_reaches_the_facade_as_one_error_and_changes_nothing(Failure failure)
    {
        using var service = failure switch
        {
            Failure.JsonArray => LoopbackAdService.Answering(200, """[{"cfg_show_rate":"3"}];""" + "\r\n"),
            Failure.NotFound => LoopbackAdService.Answering(404, """{"cfg_show_rate":"3","inst_interval":"120"}"""),
            Failure.NeverAnswers => LoopbackAdService.NeverAnswering(),
            _ => null,
        };
        // Refused has no service: it takes a port that was free, where nothing is expected to
        // listen.
        var address = service?.BaseAddress ?? $"http://127.0.0.1:{LoopbackAdService.FreePort()}";
        using var w = AdTestWorld.Create(adService: address);
        w.Ads.Init();
        int frameAtStart = w.H.Frame;

        // The limit has to outlast the request's own timeout, which is what ends the NeverAnswers
        // case.
        Assert.True(w.PumpUntil(() => w.Logged(t => t.StartsWith("[FetchAdConfig] ERROR "), LogLevel.Error), 6), "no failure arrived");
        // Takes in warnings and errors alike, so the lists below also prove that nothing else was
        // reported, and in which order: the request layer first, then the facade.
        var errors = w.Logs.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Text).ToList();
        switch (failure)
        {
            case Failure.JsonArray:
                // Rejected by its shape; the request layer itself writes nothing.
                Assert.Equal(new[] { "[FetchAdConfig] ERROR not a valid json" }, errors);
                break;
            case Failure.NotFound:
                Assert.Equal(new[] { "Request Finished with status 404", "[FetchAdConfig] ERROR Request Finished with status 404" }, errors);
                break;
            case Failure.NeverAnswers:
                Assert.Equal(new[] { "Processing the request Timed Out!", "[FetchAdConfig] ERROR Processing the request Timed Out!" }, errors);
                // Waiting for the reply must not block the game loop, so frames have to keep
                // passing meanwhile.
                Assert.True(w.H.Frame - frameAtStart > 30, "the frames stood still while the request waited");
                break;
            case Failure.Refused:
                Assert.Equal(2, errors.Count);
                Assert.StartsWith("Request Finished with Error! ", errors[0]);
                Assert.Contains("refused", errors[0], StringComparison.OrdinalIgnoreCase);
                // One line: the stack trace is only a debug line, and the failure text the facade repeats carries none.
                Assert.DoesNotContain("\n", errors[0]);
                Assert.DoesNotContain(" at ", errors[0]);
                Assert.Equal("[FetchAdConfig] ERROR " + errors[0], errors[1]);
                break;
        }
        Assert.Equal(5, GameAdManager.mDefaultInstCounter);
        Assert.Equal(180, GameAdManager.inst_interval);
        // Nothing may be saved either, or a failed request would change the interval for later
        // starts.
        Assert.False(XPlayerPrefs.HasKey("inst_interval"));
    }

    [Theory]
    [InlineData(false, "Connection Timed Out!", LogLevel.Error)]
    [InlineData(true, "Request Aborted!", LogLevel.Warning)]
    public void A_request_that_cannot_connect_in_time_or_is_aborted_fails_on_the_main_thread(bool abort, string text, LogLevel level)
    {
        using var unreachable = new UnreachableService();
        using var w = AdTestWorld.Create();
        // The thread that pumps the world; the failure must be delivered there and not on a
        // network thread.
        int mainThread = Environment.CurrentManagedThreadId;
        string? failed = null;
        int failedOn = -1;
        // The 0.3 second limit runs out while connecting, well inside the 5 given to PumpUntil. In
        // the abort case both limits are 30 seconds, so only Abort can end the request in time.
        var request = CorvidAdAdc.HTTPReqJson(unreachable.BaseAddress + "/ads/", _ => Assert.Fail("no document expected"), why =>
        {
            failed = why;
            failedOn = Environment.CurrentManagedThreadId;
        }, TimeSpan.FromSeconds(abort ? 30 : 0.3), TimeSpan.FromSeconds(30));
        if (abort) request.Abort();

        Assert.True(w.PumpUntil(() => failed != null, 5));
        Assert.Equal(text, failed);
        Assert.Equal(mainThread, failedOn);
        Assert.Equal(1, w.Count(text, level));
    }

    [Fact]
    public void Without_a_service_address_nothing_is_asked_for_and_the_facade_logs_why()
    {
        using var w = AdTestWorld.Create(adService: null);
        w.Ads.Init();
        // Checked without pumping, so the failure must be reported during Init itself.
        Assert.Equal(1, w.Count("[FetchAdConfig] ERROR " + CorvidAdAdc.NoServiceAddress, LogLevel.Error));
    }

    [Theory]
    // count, interval: what the server sends; then what the facade keeps (counter, interval, saved interval or -1 for none) and whether it logs.
    [InlineData("""{"cfg_show_rate":"0","inst_interval":"abc"}""", 5, 180, -1, false)]
    [InlineData("""{"cfg_show_rate":"0","inst_interval":"120"}""", 5, 120, 120, false)]
    [InlineData("""{"cfg_show_rate":"7","inst_interval":"-5"}""", 7, 180, -1, true)]
    [InlineData("""{"Layout":"layout_grid"}""", 5, 180, 180, false)]
    [InlineData("""{"cfg_show_rate":3}""", 5, 180, -1, false)]
    public void The_server_settings_are_taken_only_when_they_are_positive_numbers(string document, int counter, int interval, int saved, bool logs)
    {
        using var w = AdTestWorld.Create();
        // Count and interval are judged apart: "0" with "120" keeps the counter at 5 but saves
        // 120, and "7" with "-5" does the reverse. The log line follows the count, so only "7"
        // writes it. A document with just a Layout still saves the default 180, whereas a count
        // sent as the bare number 3 leaves nothing saved.
        GameAdManager.OnAdConfig(CorvidAdAdc.ParseAdcInfo(document), "b", "c");

        Assert.Equal(counter, GameAdManager.mDefaultInstCounter);
        Assert.Equal(interval, GameAdManager.inst_interval);
        Assert.Equal(saved, XPlayerPrefs.HasKey("inst_interval") ? XPlayerPrefs.GetInt("inst_interval") : -1);
        Assert.Equal(logs, w.Logs.Any(e => e.Text.StartsWith("[FetchAdConfig] fetch adc info")));
    }

    [Fact]
    public void The_document_is_read_without_regard_to_case_and_keeps_its_defaults()
    {
        using var w = AdTestWorld.Create();
        var info = CorvidAdMsgParser.ParseJson("""{"items":[{"link":"https://a.example/x","IMAGE":"https://a.example/x.png"}],"LAYOUT":null}""");
        var item = Assert.Single(info.Items);
        Assert.Equal(("https://a.example/x", "https://a.example/x.png"), (item.Link, item.Image));
        // Missing values keep their text defaults; a count of "0" is one that OnAdConfig doesn't
        // take.
        Assert.Equal(("0", "180"), (info.cfg_show_rate, info.inst_interval));

        // The parser turns an array into a document of defaults without complaint; it is the
        // request path that reports such a reply as not valid.
        var notAnObject = CorvidAdMsgParser.ParseJson("[1]");
        Assert.Empty(notAnObject.Items);
        Assert.Equal("layout_normal", notAnObject.Layout);
        // An explicit null still gives an empty list, so readers can loop over Items without a
        // null check.
        Assert.Empty(CorvidAdMsgParser.ParseJson("""{"Items":null}""").Items);
    }
}
