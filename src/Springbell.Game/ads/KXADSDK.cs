using Springbell.Engine;
using Springbell.Platform;

namespace Springbell.Game;

/// <summary>What the device ad library reports about full-screen ads.</summary>
public interface IKXADSDKCallback
{
    void onShowSuccessCallback(string msg);
    void onShowFailedCallback(string msg);
    void onADCompleteCallback(string msg);
    void onADClickCallback(string msg);
    void onADCloseCallback(string msg);
}

/// <summary>What the device ad library reports about its banner.</summary>
public interface IKXADSDKBannerCallback
{
    void onBannerLoaded(string msg);
    void onBannerShow(string msg);
    void onBannerClose(string msg);
    void onBannerError(string msg);
}

/// <summary>
/// The link to the device ad library through the device bridge. It lives on the persistent node
/// "KXADEngineMgr", the address the library sends its callbacks to as engine messages; only one instance
/// survives. A closed interstitial or video counts as its success, a failed show as its failure; the actions of
/// the last show request are kept, so a second close callback runs the success action again.
/// </summary>
public class KXADSDK : Behaviour, IKXADSDKCallback
{
    public const string MGR_CLASS_NAME = "com.brindle.tessel_adsdk.kxadsdkenginebridge.EngineBridge";
    public const string NodeName = "KXADEngineMgr";

    /// <summary>This class's run-time state in the running engine world; every world starts from these values.</summary>
    sealed class WorldStatics
    {
        public KXADSDK? s_instance;
    }

    static WorldStatics PerWorld => WorldState<WorldStatics>.Current;

    static ref KXADSDK? s_instance => ref PerWorld.s_instance;

    public bool m_bInitialized;
    public Action? successAction;
    public Action? failAction;
    public IKXADSDKBannerCallback? bannerListener;

    public static KXADSDK Instance
    {
        get
        {
            if (IsLive(s_instance)) return s_instance!;
            s_instance = null;
            var node = Node.Create(NodeName);
            return node.AddComponent<KXADSDK>();
        }
    }

    public static bool Initialized => Instance.m_bInitialized;

    protected override void Awake()
    {
        if (IsLive(s_instance) && s_instance != this)
        {
            Node.Destroy(gameObject);
            return;
        }
        s_instance = this;
        Node.DontDestroyOnLoad(gameObject);
        m_bInitialized = true;
    }

    protected override void OnEnable()
    {
        if (!IsLive(s_instance)) s_instance = this;
    }

    protected override void OnDestroy()
    {
        if (s_instance == this) s_instance = null;
    }

    // ---- calls into the library ---------------------------------------------------------------------

    public void Initialize() => CallBridge("initialize");

    public void EnableDebugOutput() => CallBridge("enableDebugOutput");

    public void ShowInterstitialAd(Action? success, Action? fail) => ShowFullScreen("showInterstitialAd", success, fail);

    public void ShowInterstitialAdWithTimeInterval(Action? success, Action? fail) => ShowFullScreen("showInterstitialAdWithTimeInterval", success, fail);

    public void ShowVideoAd(Action? success, Action? fail) => ShowFullScreen("showVideoAd", success, fail);

    public void ShowTestPanel() => CallBridge("showTestPanel");

    public void SetBannerListener(IKXADSDKBannerCallback? listener) => bannerListener = listener;

    public void SetBannerLayoutGravity(KXADBannerGravity gravity) => CallBridge("setBannerLayoutGravity", (int)gravity);

    public void ShowBannerAd() => CallBridge("showBannerAd");

    public void HideBannerAd() => CallBridge("hideBannerAd");

    void ShowFullScreen(string method, Action? success, Action? fail)
    {
        successAction = success;
        failAction = fail;
        // A show request that never reaches the library would leave its caller waiting for an answer
        // that cannot come; it fails at once instead.
        if (!CallBridge(method)) failAction?.Invoke();
    }

    /// <summary>One call as the library expects it: a bridge object, its shared instance, the method on that.
    /// False (with an error line) when the library can't be reached.</summary>
    static bool CallBridge(string method, params object?[] args)
    {
        try
        {
            DesktopAds.Register();
            using var bridge = new DeviceObject(MGR_CLASS_NAME);
            using var bridgeClass = new DeviceClass(MGR_CLASS_NAME);
            using var manager = bridgeClass.CallStatic<DeviceObject>("GetInstance");
            manager.Call(method, args);
            return true;
        }
        catch (DeviceBridgeException e)
        {
            Debug.LogError("[KXADSDK] " + method + ": " + e.Message);
            return false;
        }
    }

    // ---- callbacks from the library (engine messages to "KXADEngineMgr") ------------------------------

    public void onShowSuccessCallback(string msg) { }

    public void onShowFailedCallback(string msg)
    {
        Debug.Log("onShowFailedCallback");
        if (failAction != null) failAction();
        else Debug.Log("onShowFailedCallback - failAction is null");
    }

    public void onADCompleteCallback(string msg) => Debug.Log("onADCompleteCallback");

    public void onADClickCallback(string msg) => Debug.Log("onADClickCallback");

    public void onADCloseCallback(string msg)
    {
        Debug.Log("onADCloseCallback");
        successAction?.Invoke();
    }

    public void onBannerLoadedCallback(string msg) { }

    public void onBannerShowCallback(string msg) => bannerListener?.onBannerShow(msg);

    public void onBannerCloseCallback(string msg) => bannerListener?.onBannerClose(msg);

    public void onBannerErrorCallback(string msg) => bannerListener?.onBannerError(msg);

    /// <summary>An instance counts while it is not destroyed and its node belongs to the running world.</summary>
    static bool IsLive(KXADSDK? instance)
    {
        if (instance == null || instance.IsDestroyed || instance.Node.IsDestroyQueued) return false;
        var world = EngineWorld.CurrentOrNull;
        if (world == null) return false;
        var scene = instance.Node.Scene;
        if (scene == world.PersistentScene) return true;
        foreach (var s in world.LoadedScenes)
            if (s == scene) return true;
        return false;
    }
}
