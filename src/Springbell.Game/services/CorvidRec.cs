using System.Collections;
using Springbell.Engine;

namespace Springbell.Game;

/// <summary>
/// Brings the publisher's services up once per run, from the scene that holds it: analytics, the framework's
/// preference file, the rating prompt, the start count (on an online start: the cross-promotion panel 2 s
/// after start, the rating request on the 4th to 7th counted start), the app-state watcher and the ad facade.
/// A second copy brought by a later scene load removes itself.
/// </summary>
public class CorvidRec : Behaviour
{
    public const string AppStartTimesKey = "APPSTART_TIMES";
    public const int MaxAppStartTimes = 100;
    public const string RefocusEventName = "CorvidRec->OnGameRefocused";

    /// <summary>This class's run-time state in the running engine world; every world starts from these values.</summary>
    sealed class WorldStatics
    {
        public CorvidRec? _rec;
        public int app_start_times;
    }

    static WorldStatics PerWorld => WorldState<WorldStatics>.Current;

    static ref CorvidRec? _rec => ref PerWorld._rec;
    public static ref int app_start_times => ref PerWorld.app_start_times;

    public bool isShownAd;
    /// <summary>Refocus events seen since start.</summary>
    public int count;

    /// <summary>The one instance, found in the loaded scenes on first use.</summary>
    public static CorvidRec? Instance
    {
        get
        {
            if (!IsLive(_rec))
            {
                _rec = Node.FindObjectOfType<CorvidRec>();
                if (_rec == null) Debug.LogError(nameof(CorvidRec) + "is nothing");
            }
            return _rec;
        }
    }

    /// <summary>A remembered instance counts while it is not destroyed and belongs to the running world.</summary>
    static bool IsLive(CorvidRec? rec)
    {
        if (rec == null || rec.IsDestroyed || rec.Node.Scene == null) return false;
        var world = EngineWorld.Current;
        return rec.Node.Scene == world.PersistentScene || world.LoadedScenes.Contains(rec.Node.Scene);
    }

    /// <summary>
    /// Reads ahead, on the thread that builds the app while the window opens, the ad configuration assets that
    /// <see cref="Awake"/> reads first (it runs within the first title frame; the resource store keeps them). Starts,
    /// writes and sends nothing. Before the first frame only.
    /// </summary>
    public static void ReadAhead()
    {
        Resources.Load<ScriptableKXADConfig>(TesselAdMgr.ConfigAssetName);
        Resources.Load<TextAsset>(ScriptableKXADConfig.LocalDataResource);
    }

    /// <summary>
    /// Builds ahead what <see cref="Awake"/> would build first and that needs no world: the contracts of the JSON
    /// documents the services read and of the analytics events they write, and the device's identity. Any thread,
    /// any time; writes and sends nothing.
    /// </summary>
    public static void PrepareAhead()
    {
        FrameworkUtils.PrepareContracts();
        AnalyticsService.PrepareWriter();
        _ = Springbell.Platform.DeviceIdentity.Text;
    }

    protected override void Awake()
    {
        if (Instance != this)
        {
            Node.Destroy(gameObject);
            return;
        }
        Node.DontDestroyOnLoad(gameObject);
        TesselSystem.InitAllSystem();
        XPlayerPrefs.Init();
        TesselAppRate.Init();
        StartRoutine(CountAppStart());
        KXAppState.Initialize();
        KXAppState.Instance.BindEvent_OnGameIsFocused(OnGameRefocused, RefocusEventName);
        GameAdManager.Instance.Init();
    }

    IEnumerator CountAppStart()
    {
        if (Application.internetReachability == NetworkReachability.NotReachable) yield break;
        yield return new WaitForSeconds(2);
        app_start_times = XPlayerPrefs.GetInt(AppStartTimesKey, 0) + 1;
        ShowCorvidAd();
        if (app_start_times > 3 && app_start_times <= 7) TesselAppRate.ShowRateApp();
        app_start_times = Math.Min(app_start_times, MaxAppStartTimes);
        XPlayerPrefs.SetInt(AppStartTimesKey, app_start_times);
        XPlayerPrefs.Save();
        Debug.Log("app start times" + app_start_times);
    }

    /// <summary>Opens the cross-promotion panel for this app.</summary>
    public static void ShowCorvidAd()
    {
        SimpleWebview.ShowWebviewInformation(GameConsts.BUNDLE_ID, TesselTrackerMgr.Instance.GetChannelID(), Application.platform, () => { });
    }

    void OnGameRefocused()
    {
        count++;
        if (count <= 1 || isShownAd || Application.isEditor || Springbell.Platform.PlatformConfig.IsEditor) return;
        Debug.Log("OnGameRefocused");
        isShownAd = true;
    }
}
