/*
 * Sends player, ad, custom and purchase events to the analytics SDK, and only on an Android device
 * outside the editor. Tracking begins from Init or Start, whichever runs first, and a flag turns
 * the second call into a no-op. That start reads the packaged ids and sets the user id under which
 * later orders are reported. A purchase request caches its order by order id, and the success call
 * looks it up there to report it paid.
 */
using Springbell.Engine;
using Springbell.Platform;

namespace Springbell.Game;

/// <summary>
/// The tracker that speaks to the analytics SDK: on the device it starts tracking with the packaged
/// configuration, registers the player anonymously and reports ad events; in the editor it makes no SDK call.
/// </summary>
public class TesselTrackerTD : TesselTrackerTemplate
{
    const string ConfigFileName = "TDConf.json";

    public bool m_bInitialized;
    public bool enableChargeRecord = true;
    public QTDConfig mConfig = new();
    /// <summary>
    /// Stays "0" until RecordUser runs during start-up.
    /// </summary>
    public string userId = "0";
    public Dictionary<string, AnalyticsOrder> orderCache = new();

    static bool OnDevice => !PlatformConfig.IsEditor && PlatformConfig.IsAndroidDevice;

    protected override void Start() => InitAndroid();

    public override void Init() => InitAndroid();

    void InitAndroid()
    {
        if (m_bInitialized || !OnDevice) return;
        // Set before the SDK calls, so a later Init or Start returns at once.
        m_bInitialized = true;
        mConfig.ReadConfig(KXCoreUtils.ReadTextFileFromAssets(ConfigFileName));
        // Not null here: ReadConfig assigns a configuration object even when the text is unusable.
        var config = mConfig.Config!;
        AnalyticsSdk.EnableExceptionReports();
        AnalyticsSdk.StartTracking(config.AnalyticsAppID, config.AnalyticsChannelID);
        RecordUser();
        RecordServer(config.AnalyticsChannelID);
    }

    public override void RecordUser()
    {
        // GetDeviceCRC falls back to "unknown", so a failed device call gives "androidunknown".
        userId = "android" + KXCoreUtils.GetDeviceCRC();
        AnalyticsSdk.RegisterAccount(userId, AnalyticsAccountType.ANONYMOUS, "anonymous");
    }

    public override void RecordServer(string serverName) { }

    /// <summary>
    /// The default answers while no configuration has been read, as in the editor.
    /// </summary>
    public override string GetChannelID() => mConfig.Config?.AnalyticsChannelID ?? DefaultChannelID;

    public override void SetChargeRecordEnabled(bool value) => enableChargeRecord = value;

    public override void OnRecordAdEvent(ADAnalyticsType adType, bool isSuccess)
    {
        if (!OnDevice) return;
        // A failed video has its own key with value 1, while a failed INST or BANNER keeps its
        // success key with value 0.
        var (label, key, value) = adType switch
        {
            ADAnalyticsType.VIDEO => ("video", isSuccess ? "ad_video_show_success" : "ad_video_show_fail", 1),
            ADAnalyticsType.INST => ("inst", "ad_inst_show_success", isSuccess ? 1 : 0),
            ADAnalyticsType.BANNER => ("banner", "ad_banner_show_success", isSuccess ? 1 : 0),
            _ => (null, null, 0),
        };
        if (label == null) return;
        AnalyticsSdk.TrackEvent("adevent", label, new Dictionary<string, object?> { [key!] = value });
    }

    public override void OnRecordEvent(string eventType, string eventName, int value)
    {
        if (!OnDevice) return;
        // The key joins both names: "level" and "start" give "level_start".
        AnalyticsSdk.TrackEvent(eventType, eventName, new Dictionary<string, object?> { [eventType + "_" + eventName] = value });
    }

    bool ChargeRecording => enableChargeRecord && OnDevice;

    public override void OnRecordPurchaseRequest(string orderId, string productId, float price, string currencyType, string paymentMethod)
    {
        if (!ChargeRecording) return;
        int amount = Hundredths(price);
        var order = AnalyticsSdk.CreateOrder(orderId, amount, currencyType).AddItem(productId, "iap", productId, amount, 1);
        // A repeated order id replaces the cached order.
        orderCache[orderId] = order;
        AnalyticsSdk.OrderPlaced(userId, order);
        Debug.LogWarning("TD::OnRecordPurchaseRequest()");
    }

    public override void OnRecordPurchaseSuccess(string orderId, string productId, float price, string currencyType, string paymentMethod)
    {
        if (!ChargeRecording) return;
        // The amount reported is the one cached at the request; price is not read here. An id
        // without a cached order sends nothing.
        if (orderCache.TryGetValue(orderId, out var order)) AnalyticsSdk.OrderPaid(userId, paymentMethod, order);
        Debug.Log("TD::OnRecordPurchaseSuccsee()");
    }

    public override void OnRecordPurchaseFail(string orderId, string productId)
    {
        if (!ChargeRecording) return;
        Debug.Log("TD::OnRecordPurchaseFail()");
    }

    public override void OnRecordPurchaseSuccessOnly(string orderId, string productId, float price, string currencyType, string paymentMethod)
    {
        if (!ChargeRecording) return;
        Debug.Log("TD::OnRecordPurchaseSuccessOnly()");
    }

    /// <summary>A price in hundredths of its currency, rounded to the nearest.</summary>
    internal static int Hundredths(float price)
    {
        // NaN fails both comparisons below and would otherwise come out as int.MinValue.
        if (float.IsNaN(price)) return 0;
        // Through decimal, so that a price such as 0.29 counts as the 29 it was meant to be.
        if (MathF.Abs(price) < 2e7f) return (int)Math.Round((decimal)price * 100, MidpointRounding.AwayFromZero);
        // Below 2e7 the result stays under 2,000,000,000 and fits an int; larger magnitudes and
        // infinities end at the int limits.
        return price > 0 ? int.MaxValue : int.MinValue;
    }
}
