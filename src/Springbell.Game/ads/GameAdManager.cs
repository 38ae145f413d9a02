using System.Collections;
using System.Globalization;
using Springbell.Engine;

namespace Springbell.Game;

/// <summary>
/// The game's one door to advertising: switches it on at start-up, shows and removes the bottom banner, shows
/// interstitials and rewarded videos, keeps the ad-removal flag, and takes the interstitial settings the
/// publisher's ad service sends. Every ad shown is reported to the analytics tracker. The game never talks to
/// the ad sources directly. Main thread only.
/// </summary>
public class GameAdManager : SingletonMono<GameAdManager>
{
    public const string AdRemoveKey = "kx_ad_remove";
    public const string InstIntervalKey = "inst_interval";
    const int DefaultSavedInterval = 60;
    static string NoVideoTitle => Texts.Get("noVideo.alertTitle");
    static string NoVideoText => Texts.Get("noVideo.alertText");

    public bool isInit;
    public bool isAdRemoved;
    /// <summary>Raised by the hint screen's success action when a rewarded video was watched; the hint screen
    /// consumes it. The facade never touches it.</summary>
    public bool watchMovie;
    /// <summary>Unscaled time of the last interstitial allowed by <see cref="CheckInterstitialTime"/>.</summary>
    public float mTimeLock;

    /// <summary>This class's run-time state in the running engine world; every world starts from these values.</summary>
    sealed class WorldStatics
    {
        public int mDefaultInstCounter = 5;
        public int inst_interval = 180;
    }

    static WorldStatics PerWorld => WorldState<WorldStatics>.Current;

    public static ref int mDefaultInstCounter => ref PerWorld.mDefaultInstCounter;
    public static ref int inst_interval => ref PerWorld.inst_interval;

    public static int InstCounter => mDefaultInstCounter;

    static TesselAdMgr AdMgr => TesselAdMgr.Instance;

    public void Init()
    {
        isAdRemoved = XPlayerPrefs.GetInt(AdRemoveKey, 0) == 1;
        if (isAdRemoved) return;
        Debug.Log("GameAdManager init");
        isInit = true;
        AdMgr.Init();
        RequestAds();
    }

    public bool IsAdRemoved()
    {
        isAdRemoved = XPlayerPrefs.GetInt(AdRemoveKey, 0) == 1;
        return isAdRemoved;
    }

    public void SetAdRemove(bool removed)
    {
        isAdRemoved = removed;
        XPlayerPrefs.SetInt(AdRemoveKey, removed ? 1 : 0);
        XPlayerPrefs.Save();
    }

    public void RequestAds()
    {
        if (!isInit)
        {
            Debug.LogError("GameAdManager is not init, return");
            return;
        }
        if (IsAdRemoved()) return;
        FetchAdConfig();
        Debug.Log("GameAdManager RequestAds");
        var banner = AdMgr.GetBannerPlugin();
        banner.SetBannerLayout(TesselAdBannerGravity.BOTTOM, 320, 50);
        banner.RequestBanner();
        AdMgr.GetInstPlugin().RequestInterstitial();
        AdMgr.GetRewardPlugin().RequestReward();
    }

    void FetchAdConfig()
    {
        string channelId = TesselTrackerMgr.Instance.GetChannelID();
        string bundleId = GameConsts.BUNDLE_ID;
        CorvidAdAdc.FetchCorvidAdcInfo(bundleId, channelId,
            info => OnAdConfig(info, bundleId, channelId),
            err => Debug.LogError(string.Format("[FetchAdConfig] ERROR {0}", err)));
    }

    /// <summary>Takes the server's interstitial count and interval; missing, unparsable or non-positive values
    /// leave the current ones.</summary>
    internal static void OnAdConfig(WebAdInfo? info, string bundleId, string channelId)
    {
        if (info == null) return;
        int count = ParseOrMinusOne(info.cfg_show_rate);
        int interval = ParseOrMinusOne(info.inst_interval);
        if (count > 0)
        {
            Debug.Log(string.Format("[FetchAdConfig] fetch adc info, inst count :{0}, inst interval :{1}, bundleID:{2}, channelID:{3}",
                count, interval, bundleId, channelId));
            mDefaultInstCounter = count;
        }
        if (interval > 0)
        {
            // No save here: the preference file's own save points write it.
            XPlayerPrefs.SetInt(InstIntervalKey, interval);
            inst_interval = interval;
        }
    }

    static int ParseOrMinusOne(string? text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : -1;

    // ---- banner ---------------------------------------------------------------------------------------

    public void ShowBanner()
    {
        if (IsAdRemoved()) return;
        Debug.Log("[GameAdManager]Show Banner ad");
        AdMgr.GetBannerPlugin().ShowBanner();
        RecordAdEvent(ADAnalyticsType.BANNER, true);
    }

    /// <summary>Hides the banner whatever the removal flag says.</summary>
    public void RemoveBanner()
    {
        Debug.Log("[GameAdManager]Remove Banner ad");
        AdMgr.GetBannerPlugin().HideBanner();
    }

    public void HideBannerForSeconds(int seconds)
    {
        if (IsAdRemoved()) return;
        Debug.Log("Hide Banner ad");
        StartRoutine(HideBannerRoutine(seconds));
    }

    IEnumerator HideBannerRoutine(int seconds)
    {
        yield return null;
        AdMgr.GetBannerPlugin().HideBanner();
        yield return new WaitForSeconds(seconds);
        yield return new WaitForSeconds(1);
        // Shown again through the source alone: this is not a new banner impression.
        AdMgr.GetBannerPlugin().ShowBanner();
    }

    // ---- interstitial ---------------------------------------------------------------------------------

    /// <summary>Shows an interstitial now; the callers decide when (the facade does no pacing of its own).</summary>
    public void ShowInterstitial()
    {
        if (!isInit)
        {
            Debug.Log("GameAdManager is not init, return");
            return;
        }
        if (IsAdRemoved()) return;
        Debug.Log("Show Interstitial ad");
        AdMgr.GetInstPlugin().ShowInterstitial(() => RecordAdEvent(ADAnalyticsType.INST, true), () => { });
    }

    public bool CheckInterstitialTime()
    {
        int interval = XPlayerPrefs.GetInt(InstIntervalKey, DefaultSavedInterval);
        float now = Time.unscaledTime;
        if (now - mTimeLock > interval)
        {
            mTimeLock = now;
            return true;
        }
        return false;
    }

    // ---- rewarded video -------------------------------------------------------------------------------

    public void ShowVideo(Action? tempSuccessAction, Action? failAction)
    {
        if (IsAdRemoved())
        {
            Debug.Log("video ad is removed, pass");
            tempSuccessAction?.Invoke();
            SetPortrait();
            return;
        }
        Debug.Log("Show video ad");
        var reward = AdMgr.GetRewardPlugin();
        if (reward.IsVideoAdAvaliable())
        {
            reward.ShowRewardAd(
                () =>
                {
                    RecordAdEvent(ADAnalyticsType.VIDEO, true);
                    tempSuccessAction?.Invoke();
                },
                () =>
                {
                    RecordAdEvent(ADAnalyticsType.VIDEO, false);
                    failAction?.Invoke();
                });
            return;
        }
        KXCoreUtils.ShowAlertDialog(NoVideoTitle, NoVideoText);
        failAction?.Invoke();
    }

    public bool getRewardOK() => AdMgr.GetRewardPlugin().IsVideoAdAvaliable();

    /// <summary>A video may have turned the device; the game is played upright. The desktop window is always
    /// upright, so there is nothing to turn back here.</summary>
    static void SetPortrait() { }

    static void RecordAdEvent(ADAnalyticsType adType, bool isSuccess) =>
        TesselTrackerMgr.Instance.GetPlugin().OnRecordAdEvent(adType, isSuccess);
}
