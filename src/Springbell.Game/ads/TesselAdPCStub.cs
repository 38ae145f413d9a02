using Springbell.Engine;

namespace Springbell.Game;

/// <summary>
/// The ad source of the editor and of kinds the configuration gives no SDK: it shows nothing, always has a
/// rewarded video, and reports every interstitial and video a success at once.
/// </summary>
public class TesselAdPCStub : TesselAdTemplate
{
    public override void Init() => Debug.LogWarning("[TesselAdPCStub::Init] Init TesselAdPCStub");

    public override void SetBannerListener(ITesselAdBannerListener adBannerListener) { }
    public override void SetBannerLayout(TesselAdBannerGravity gravity, int width, int height) { }
    public override void RequestBanner() { }
    public override void RequestInterstitial() { }
    public override void RequestReward() { }
    public override void ShowBanner() { }
    public override void HideBanner() { }

    public override bool IsVideoAdAvaliable() => true;

    public override void ShowRewardAd(Action? successCallback, Action? failCallback) => successCallback?.Invoke();

    public override void ShowInterstitial(Action? successCallback, Action? failCallback) => successCallback?.Invoke();
}
