using Springbell.Engine;

namespace Springbell.Game;

/// <summary>
/// Ad actions for buttons and scene data, forwarded to the ad facade, and the count of the app's returns
/// from the background that paces the game screen's interstitials ("pause", "PausedCount", "Twetter").
/// </summary>
public class AdController : Behaviour
{
    /// <summary>Set when a rewarded video was watched through this component.</summary>
    public bool watchMovie;
    /// <summary>Set when a video was asked for through <see cref="ShowMovieAd"/>.</summary>
    public bool showAd;
    /// <summary>Not used.</summary>
    public int adViewId;

    public void ShowBottomBanner() => GameAdManager.Instance.ShowBanner();

    public void HideBottomBanner() => GameAdManager.Instance.RemoveBanner();

    public void ShowInterstitial() => GameAdManager.Instance.ShowInterstitial();

    public void ShowMovieAd()
    {
        showAd = true;
        UserChoseToWatchAd();
    }

    /// <summary>Shows a rewarded video when one is ready; without one nothing happens.</summary>
    public void UserChoseToWatchAd()
    {
        var ads = GameAdManager.Instance;
        if (!ads.getRewardOK()) return;
        ads.ShowVideo(
            () =>
            {
                HandleUserEarnedReward();
                HandleRewardedAdClosed();
            },
            HandleRewardedAdFailedToLoad);
    }

    public void HandleUserEarnedReward()
    {
        watchMovie = true;
        // Coming back from the video is not a return that should bring an interstitial.
        UserData.SetFlag("pause", false);
    }

    public void HandleRewardedAdLoaded() => UserData.readFailure = false;

    public void HandleRewardedAdFailedToLoad() => UserData.readFailure = true;

    public void HandleRewardedAdOpening()
    {
        Sound.StopAllSE();
        Sound.StopBGM(0.5f);
        UserData.isRewardedAd = true;
    }

    public void HandleRewardedAdClosed() => UserData.isRewardedAd = false;

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            UserData.SetFlag("pause", true);
            return;
        }
        // A device runs no frame while the app is away, so the game screen finds the flag still set at the first
        // frame after the return. Here frames go on in the background and the game screen clears the flag in
        // them; it is set again at the return so that the check happens then, as on the device.
        UserData.SetFlag("pause", true);
        if (UserData.GetFlag("Twetter"))
        {
            UserData.SetFlag("Twetter", false);
            return;
        }
        UserData.SetInt("PausedCount", UserData.GetInt("PausedCount") + 1);
    }

    // ---- kept for the ad sources of other builds; they do nothing here ---------------------------------

    public void GetID() { }
    public void RequestBottomBanner() { }
    public void RequestRectangleBanner() { }
    public void ShowRectangleBanner() { }
    public void HideRectangleBanner() { }
    public void RequestInterstitial() { }
    public void CompanyAdInit() { }
    public void HideCompanyBanner() { }
    public void ShowCompanyBanner() { }
    public void ShowCompanyAd() { }
    /// <summary>Hook for an outside ad SDK's start-up.</summary>
    public void OnOutsideAdSdkInitialized() { }
    /// <summary>Hook for an outside ad SDK's events.</summary>
    public void OnOutsideAdSdkEvent(string message) { }
}
