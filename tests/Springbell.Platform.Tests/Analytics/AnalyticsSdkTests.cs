/*
 * Runs the static AnalyticsSdk through a start, an account, an event and an order inside a fresh
 * PlatformWorld, then reads back the analytics.jsonl left in that world's data directory. Each
 * line there is parsed as a JSON object with a source, an event and a payload. The lines are
 * checked by position, so the order of the calls is also the order expected in the file.
 */
using System.Text.Json;

namespace Springbell.Platform.Tests.Analytics;

public class AnalyticsSdkTests
{
    [Fact]
    public void Start_account_events_and_orders_are_written_as_sdk_lines()
    {
        using var w = new PlatformWorld();
        // Turning on exception reports must add no line: the expected events begin with "start",
        // and this call shows only in the ExceptionReportsEnabled flag.
        AnalyticsSdk.EnableExceptionReports();
        AnalyticsSdk.StartTracking("APP", "channel");
        AnalyticsSdk.RegisterAccount("android1234", AnalyticsAccountType.ANONYMOUS, "anonymous");
        AnalyticsSdk.TrackEvent("adevent", "video", new Dictionary<string, object?> { ["ad_video_show_fail"] = 1 });
        // One order object is placed and then paid; the placed line is checked for amount and
        // item, the paid line for the payment method.
        var order = AnalyticsSdk.CreateOrder("o1", 150, "CNY").AddItem("gem", "iap", "gem", 150, 1);
        AnalyticsSdk.OrderPlaced("android1234", order);
        AnalyticsSdk.OrderPaid("android1234", "alipay", order);

        var lines = File.ReadAllLines(Path.Combine(w.DataDir, "analytics.jsonl")).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.All(lines, l => Assert.Equal("sdk", l.GetProperty("source").GetString()));
        Assert.Equal(new[] { "start", "account", "event", "orderPlaced", "orderPaid" }, lines.Select(l => l.GetProperty("event").GetString()));
        Assert.True(AnalyticsSdk.ExceptionReportsEnabled);

        Assert.Equal("channel", lines[0].GetProperty("payload").GetProperty("channelId").GetString());
        Assert.Equal("anonymous", lines[1].GetProperty("payload").GetProperty("type").GetString());
        var ev = lines[2].GetProperty("payload");
        Assert.Equal(("adevent", "video", 1), (ev.GetProperty("eventId").GetString(), ev.GetProperty("label").GetString(),
            ev.GetProperty("parameters").GetProperty("ad_video_show_fail").GetInt32()));
        var placed = lines[3].GetProperty("payload").GetProperty("order");
        Assert.Equal(150, placed.GetProperty("amount").GetInt32());
        Assert.Equal("iap", placed.GetProperty("items")[0].GetProperty("category").GetString());
        Assert.Equal("alipay", lines[4].GetProperty("payload").GetProperty("paymentMethod").GetString());
    }
}
