/*
 * Checks which analytics lines reach the SDK when the game starts, shows ads and takes purchases.
 * A test builds a ServiceWorld, writes TDConf.json if it wants a configuration, and only then
 * calls TesselSystem.InitAllSystem, which loads that file and starts tracking. The tracker is then
 * reached through TesselTrackerMgr.Instance, and Line splits the SDK output into kind and payload
 * for comparison.
 */
using System.Text.Json;
using Springbell.Engine;
using Springbell.Platform;

namespace Springbell.Game.Tests.Services;

public class TrackerTests
{
    const string Config = "{\"AnalyticsAppID\":\"APP-1\",\"AnalyticsChannelID\":\"chan-7\"}";

    /// <summary>
    /// GetProperty throws when a name is absent, so an SDK line without "event" or "payload" fails
    /// the test instead of being skipped.
    /// </summary>
    static (string kind, JsonElement payload) Line(JsonElement l) => (l.GetProperty("event").GetString()!, l.GetProperty("payload"));

    [Fact]
    public void Start_up_on_the_device_starts_tracking_with_the_packaged_configuration()
    {
        using var w = new ServiceWorld();
        // The file has to exist before InitAllSystem, because the load happens there; written
        // later, the ids would stay empty.
        w.WriteContent("TDConf.json", Config);
        TesselSystem.InitAllSystem();

        var mgr = TesselTrackerMgr.Instance;
        Assert.Equal("TesselTrackerMgr", mgr.Node.name);
        // IsType accepts this exact class only, not a subclass, and hands back the typed object.
        var td = Assert.IsType<TesselTrackerTD>(mgr.template);
        Assert.False(td.enableChargeRecord);
        Assert.Equal("chan-7", mgr.GetChannelID());
        Assert.Equal(1, w.Count("Load QConfigFile... ok"));

        var lines = w.SdkLines().Select(Line).ToList();
        Assert.Equal(new[] { "start", "account" }, lines.Select(l => l.kind));
        Assert.Equal("APP-1", lines[0].payload.GetProperty("appId").GetString());
        // The account id is the word "android" directly followed by the device text, with no
        // separator.
        Assert.Equal("android" + DeviceIdentity.Text, lines[1].payload.GetProperty("accountId").GetString());
        Assert.Equal("anonymous", lines[1].payload.GetProperty("name").GetString());

        // Its first frame doesn't start tracking a second time.
        w.Frames(2);
        Assert.Equal(2, w.SdkLines().Count);
    }

    [Fact]
    public void In_the_editor_no_SDK_call_is_made_and_the_channel_is_the_default()
    {
        using var w = new ServiceWorld(PlatformProfile.Editor);
        w.WriteContent("TDConf.json", Config);
        TesselSystem.InitAllSystem();
        // An event is recorded on purpose: the empty SDK output then covers recording as well as
        // start-up.
        TesselTrackerMgr.Instance.GetPlugin().OnRecordAdEvent(ADAnalyticsType.VIDEO, true);
        w.Frames(2);
        Assert.Empty(w.SdkLines());
        // The file names chan-7, yet the editor answers its own default, so the packaged channel
        // is not used there.
        Assert.Equal("corvid8", TesselTrackerMgr.Instance.GetChannelID());
    }

    [Fact]
    public void Without_a_configuration_tracking_starts_with_empty_ids()
    {
        using var w = new ServiceWorld();
        TesselSystem.InitAllSystem();
        Assert.Equal(1, w.Count("Load QConfigFile... failed"));
        Assert.Equal("", TesselTrackerMgr.Instance.GetChannelID());
        Assert.Equal("", Line(w.SdkLines()[0]).payload.GetProperty("channelId").GetString());
    }

    /// <summary>
    /// VIDEO has separate keys for success and failure, both with the value 1. A failed INST or
    /// BANNER keeps the success key and sends 0 instead.
    /// </summary>
    [Theory]
    [InlineData(ADAnalyticsType.VIDEO, true, "video", "ad_video_show_success", 1)]
    [InlineData(ADAnalyticsType.VIDEO, false, "video", "ad_video_show_fail", 1)]
    [InlineData(ADAnalyticsType.INST, true, "inst", "ad_inst_show_success", 1)]
    [InlineData(ADAnalyticsType.INST, false, "inst", "ad_inst_show_success", 0)]
    [InlineData(ADAnalyticsType.BANNER, false, "banner", "ad_banner_show_success", 0)]
    public void Ad_events_go_to_the_SDK_as_adevent(ADAnalyticsType type, bool success, string label, string key, int value)
    {
        using var w = new ServiceWorld();
        w.WriteContent("TDConf.json", Config);
        TesselSystem.InitAllSystem();
        TesselTrackerMgr.Instance.GetPlugin().OnRecordAdEvent(type, success);
        TesselTrackerMgr.Instance.GetPlugin().OnRecordAdEvent((ADAnalyticsType)7, success); // no such kind: no event

        var events = w.SdkLines().Select(Line).Where(l => l.kind == "event").ToList();
        // Single also proves that the call with the kind 7 added nothing.
        var (_, p) = Assert.Single(events);
        Assert.Equal(("adevent", label), (p.GetProperty("eventId").GetString(), p.GetProperty("label").GetString()));
        var parameter = Assert.Single(p.GetProperty("parameters").EnumerateObject());
        Assert.Equal((key, value), (parameter.Name, parameter.Value.GetInt32()));
    }

    [Fact]
    public void Purchases_are_recorded_only_while_charge_recording_is_on()
    {
        using var w = new ServiceWorld();
        TesselSystem.InitAllSystem();
        var td = (TesselTrackerTD)TesselTrackerMgr.Instance.GetPlugin();
        td.OnRecordPurchaseRequest("o0", "gem", 1.5f, "CNY", "alipay");
        Assert.DoesNotContain(w.SdkLines(), l => Line(l).kind == "orderPlaced");

        td.SetChargeRecordEnabled(true);
        td.OnRecordPurchaseRequest("o1", "gem", 1.5f, "CNY", "alipay");
        td.OnRecordPurchaseSuccess("o1", "gem", 1.5f, "CNY", "alipay");
        td.OnRecordPurchaseSuccess("unknown", "gem", 1.5f, "CNY", "alipay");
        var orders = w.SdkLines().Select(Line).Where(l => l.kind.StartsWith("order")).ToList();
        Assert.Equal(new[] { "orderPlaced", "orderPaid" }, orders.Select(o => o.kind));
        // The order carries a whole number of hundredths: 1.5 becomes 150.
        Assert.Equal(150, orders[0].payload.GetProperty("order").GetProperty("amount").GetInt32());
        // Two requests were made but one warning is expected, while both success calls are logged,
        // even the one for an order never placed.
        Assert.Equal(1, w.Count("TD::OnRecordPurchaseRequest()", LogLevel.Warning));
        Assert.Equal(2, w.Count("TD::OnRecordPurchaseSuccsee()"));
        // As a float 0.29 lies slightly under its decimal value, so cutting off the exact product
        // would give 28; rounding gives 29. NaN gives 0, and 0.4 hundredths round down to 0.
        Assert.Equal((29, 0, 0), (TesselTrackerTD.Hundredths(0.29f), TesselTrackerTD.Hundredths(float.NaN), TesselTrackerTD.Hundredths(0.004f)));
    }
}
