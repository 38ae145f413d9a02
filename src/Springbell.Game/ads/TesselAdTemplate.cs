using Springbell.Engine;

namespace Springbell.Game;

/// <summary>
/// One ad source as a component on the ad manager's node: the template operations plus interstitials.
/// The two availability switches are kept for the sources that use them; the game reads neither.
/// </summary>
public abstract class TesselAdTemplate : Behaviour, ITesselAdTemplate
{
    protected bool couldShowBanner = true;
    protected bool couldShowInterstitial = true;

    public bool CouldShowBanner => couldShowBanner;
    public bool CouldShowInterstitial => couldShowInterstitial;

    public void SetBannerAvaliable(bool value) => couldShowBanner = value;
    public void SetInterstitialAvaliable(bool value) => couldShowInterstitial = value;

    public abstract void Init();
    public abstract void SetBannerListener(ITesselAdBannerListener adBannerListener);
    public abstract void SetBannerLayout(TesselAdBannerGravity gravity, int width, int height);
    public abstract void RequestBanner();
    public abstract void RequestInterstitial();
    public abstract void RequestReward();
    public abstract bool IsVideoAdAvaliable();
    public abstract void ShowRewardAd(Action? successCallback, Action? failCallback);
    public abstract void ShowBanner();
    public abstract void HideBanner();
    public abstract void ShowInterstitial(Action? successCallback, Action? failCallback);
}
