namespace Springbell.Game;

/// <summary>The ad operations every ad source offers, in their fixed order.</summary>
public interface ITesselAdTemplate
{
    void Init();
    void SetBannerListener(ITesselAdBannerListener adBannerListener);
    void SetBannerLayout(TesselAdBannerGravity gravity, int width, int height);
    void RequestBanner();
    void RequestInterstitial();
    void RequestReward();
    bool IsVideoAdAvaliable();
    void ShowRewardAd(Action? successCallback, Action? failCallback);
    void ShowBanner();
    void HideBanner();
}

/// <summary>What a banner reports back. Nothing in the game listens to banners.</summary>
public interface ITesselAdBannerListener
{
    void OnBannerLoaded(string result);
    void OnBannerFailed(string result);
    void OnBannerClosed(string result);
    void OnBannerClicked(string result);
}
