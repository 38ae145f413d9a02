using System.Text.Json.Serialization;
using Springbell.Engine;

namespace Springbell.Platform;

public enum AnalyticsAccountType { ANONYMOUS, REGISTERED }

/// <summary>An order as the analytics SDK records it: an amount in hundredths of the currency and its items.</summary>
public sealed class AnalyticsOrder
{
    public AnalyticsOrder(string orderId, int amount, string currency)
    {
        OrderId = orderId ?? "";
        Amount = amount;
        Currency = currency ?? "";
    }

    [JsonPropertyName("orderId")] public string OrderId { get; }
    [JsonPropertyName("amount")] public int Amount { get; }
    [JsonPropertyName("currency")] public string Currency { get; }
    [JsonPropertyName("items")] public List<AnalyticsOrderItem> Items { get; } = new();

    public AnalyticsOrder AddItem(string itemId, string category, string name, int unitAmount, int count)
    {
        Items.Add(new AnalyticsOrderItem(itemId ?? "", category ?? "", name ?? "", unitAmount, count));
        return this;
    }
}

public sealed record AnalyticsOrderItem(
    [property: JsonPropertyName("itemId")] string ItemId,
    [property: JsonPropertyName("category")] string Category,
    [property: JsonPropertyName("name")] string Name,
    [property: JsonPropertyName("unitAmount")] int UnitAmount,
    [property: JsonPropertyName("count")] int Count);

/// <summary>
/// The desktop analytics SDK: it writes what it is given as JSON lines of the analytics file, with the source
/// "sdk" and the event "start", "account", "event", "orderPlaced" or "orderPaid". Nothing leaves the machine.
/// </summary>
public static class AnalyticsSdk
{
    public const string Source = "sdk";

    static AnalyticsSdk() => AnalyticsService.AddPayloadContracts(PlatformJson.Default);

    /// <summary>What the running engine world started the SDK with; every world starts with nothing.</summary>
    sealed class WorldStatics
    {
        public bool exceptionReports;
        public string? appId, channelId;
    }

    static WorldStatics PerWorld => WorldState<WorldStatics>.Current;
    static ref bool exceptionReports => ref PerWorld.exceptionReports;
    static ref string? appId => ref PerWorld.appId;
    static ref string? channelId => ref PerWorld.channelId;

    public static bool ExceptionReportsEnabled => exceptionReports;
    public static bool IsStarted => appId != null;
    public static string? AppId => appId;
    public static string? ChannelId => channelId;

    public static void EnableExceptionReports() => exceptionReports = true;

    public static void StartTracking(string? applicationId, string? channel)
    {
        appId = applicationId ?? "";
        channelId = channel ?? "";
        Write("start", new Dictionary<string, object?> { ["appId"] = appId, ["channelId"] = channelId });
    }

    public static void RegisterAccount(string accountId, AnalyticsAccountType type, string name) =>
        Write("account", new Dictionary<string, object?>
        {
            ["accountId"] = accountId ?? "",
            ["type"] = type.ToString().ToLowerInvariant(),
            ["name"] = name ?? "",
        });

    public static void TrackEvent(string eventId, string? label, IDictionary<string, object?>? parameters) =>
        Write("event", new Dictionary<string, object?>
        {
            ["eventId"] = eventId ?? "",
            ["label"] = label ?? "",
            ["parameters"] = parameters ?? new Dictionary<string, object?>(),
        });

    public static AnalyticsOrder CreateOrder(string orderId, int amount, string currency) => new(orderId, amount, currency);

    public static void OrderPlaced(string accountId, AnalyticsOrder order) =>
        Write("orderPlaced", new Dictionary<string, object?> { ["accountId"] = accountId ?? "", ["order"] = order });

    public static void OrderPaid(string accountId, string paymentMethod, AnalyticsOrder order) =>
        Write("orderPaid", new Dictionary<string, object?>
        {
            ["accountId"] = accountId ?? "",
            ["paymentMethod"] = paymentMethod ?? "",
            ["order"] = order,
        });

    static void Write(string kind, Dictionary<string, object?> payload) =>
        EngineWorld.CurrentOrNull?.analytics.Append(Source, kind, payload);

    internal static void Reset()
    {
        exceptionReports = false;
        appId = null;
        channelId = null;
    }
}

/// <summary>The JSON contracts of what the SDK writes beyond texts, numbers and maps, made by the source generator.</summary>
[JsonSerializable(typeof(AnalyticsOrder))]
internal sealed partial class PlatformJson : JsonSerializerContext;
