namespace Springbell.Game;

/// <summary>
/// The ad source of the device: every operation goes to the device ad library through <see cref="KXADSDK"/>.
/// The library keeps its own ads ready, so requests do nothing here and a video always counts as ready;
/// whether one can really be shown comes back through the library's callbacks.
/// </summary>
public class TesselKXADSDKAndroid : TesselAdTemplate
{
    public bool m_bInitialized;

    /// <summary>Once: a template shared by several kinds of ad is initialised once per kind.</summary>
    public override void Init()
    {
        if (m_bInitialized) return;
        m_bInitialized = true;
        KXADSDK.Instance.Initialize();
    }

    public override void SetBannerListener(ITesselAdBannerListener adBannerListener) { }

    /// <summary>The library sizes its banner itself; only the side is passed on.</summary>
    public override void SetBannerLayout(TesselAdBannerGravity gravity, int width, int height) =>
        KXADSDK.Instance.SetBannerLayoutGravity(gravity == TesselAdBannerGravity.TOP ? KXADBannerGravity.TOP : KXADBannerGravity.BOTTOM);

    public override void RequestBanner() { }
    public override void RequestInterstitial() { }
    public override void RequestReward() { }

    public override bool IsVideoAdAvaliable() => true;

    public override void ShowRewardAd(Action? successCallback, Action? failCallback) => KXADSDK.Instance.ShowVideoAd(successCallback, failCallback);

    public override void ShowBanner() => KXADSDK.Instance.ShowBannerAd();

    public override void HideBanner() => KXADSDK.Instance.HideBannerAd();

    public override void ShowInterstitial(Action? successCallback, Action? failCallback) => KXADSDK.Instance.ShowInterstitialAd(successCallback, failCallback);

    /// <summary>Pauses the game clock. Nothing in the game calls it; the device library may, by an engine message
    /// to the node "TesselAdMgr".</summary>
    public void SEND_GAME_PAUSE() => TesselSystem.SetGamePauseActive(true);

    /// <summary>Resumes the game clock; the counterpart of <see cref="SEND_GAME_PAUSE()"/>.</summary>
    public void SEND_GAME_LIVE() => TesselSystem.SetGamePauseActive(false);

    // Engine messages always carry one text; these make the two operations reachable by a message.
    public void SEND_GAME_PAUSE(string _) => SEND_GAME_PAUSE();
    public void SEND_GAME_LIVE(string _) => SEND_GAME_LIVE();
}
