/*
 * Gives callers one type for analytics whatever tracker stands behind it. TesselTrackerMgr holds
 * its tracker as this type and calls Init and GetChannelID through it. The operations are virtual
 * with empty or default bodies, so a subclass overrides just those it supports and calls to the
 * rest have no effect.
 */
using Springbell.Engine;

namespace Springbell.Game;

/// <summary>What a tracker speaks to an analytics SDK; each operation does nothing here.</summary>
public abstract class TesselTrackerTemplate : Behaviour
{
    public const string DefaultChannelID = "corvid8";

    public virtual void Init() { }
    /// <summary>
    /// TesselTrackerTD overrides this and falls back to the same constant while it has no
    /// configuration.
    /// </summary>
    public virtual string GetChannelID() => DefaultChannelID;
    public virtual void SetChargeRecordEnabled(bool value) { }
    public virtual void RecordUser() { }
    public virtual void RecordServer(string serverName) { }
    public virtual void OnRecordPurchaseRequest(string orderId, string productId, float price, string currencyType, string paymentMethod) { }
    public virtual void OnRecordPurchaseSuccess(string orderId, string productId, float price, string currencyType, string paymentMethod) { }
    public virtual void OnRecordPurchaseFail(string orderId, string productId) { }
    public virtual void OnRecordPurchaseSuccessOnly(string orderId, string productId, float price, string currencyType, string paymentMethod) { }
    public virtual void OnRecordAdEvent(ADAnalyticsType adType, bool isSuccess) { }
    public virtual void OnRecordEvent(string eventType, string eventName, int value) { }
}
