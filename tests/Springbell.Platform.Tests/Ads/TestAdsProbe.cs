using Springbell.Engine;

namespace Springbell.Platform.Tests.Ads;

/// <summary>Stands where the game's ad link stands: on the node "KXADEngineMgr", it records the library's
/// callbacks and the app notifications, in the order they arrive.</summary>
public sealed class TestAdsProbe : Behaviour
{
    public readonly List<string> heard = new();

    public static TestAdsProbe Create()
    {
        var node = Node.Create(DesktopAds.CallbackNode);
        return node.AddComponent<TestAdsProbe>();
    }

    /// <summary>The callbacks heard, without the app notifications.</summary>
    public List<string> Callbacks => heard.Where(h => h.StartsWith("on", StringComparison.Ordinal)).ToList();

    public void onShowSuccessCallback(string text) => heard.Add(nameof(onShowSuccessCallback));
    public void onShowFailedCallback(string text) => heard.Add(nameof(onShowFailedCallback) + ":" + text);
    public void onADCompleteCallback(string text) => heard.Add(nameof(onADCompleteCallback));
    public void onADClickCallback(string text) => heard.Add(nameof(onADClickCallback));
    public void onADCloseCallback(string text) => heard.Add(nameof(onADCloseCallback));
    public void onBannerLoadedCallback(string text) => heard.Add(nameof(onBannerLoadedCallback));
    public void onBannerShowCallback(string text) => heard.Add(nameof(onBannerShowCallback));
    public void onBannerCloseCallback(string text) => heard.Add(nameof(onBannerCloseCallback));
    public void onBannerErrorCallback(string text) => heard.Add(nameof(onBannerErrorCallback) + ":" + text);

    protected override void OnApplicationPause(bool paused) => heard.Add("pause " + paused);
    protected override void OnApplicationFocus(bool hasFocus) => heard.Add("focus " + hasFocus);
}

/// <summary>Calls into the ad library the way the game's ad link does: a bridge object, the shared instance,
/// the method on that.</summary>
public static class TestAdsBridge
{
    public static void Call(string method, params object?[] args)
    {
        using var bridge = new DeviceObject(DesktopAds.BridgeClass);
        using var bridgeClass = new DeviceClass(DesktopAds.BridgeClass);
        using var instance = bridgeClass.CallStatic<DeviceObject>("GetInstance");
        instance.Call(method, args);
    }

    /// <summary>A world with the library registered and a probe listening; <paramref name="mode"/> is "ads.test".</summary>
    public static (PlatformWorld world, TestAdsProbe probe) Open(string mode = "show", bool initialize = true)
    {
        var w = new PlatformWorld();
        PlatformConfig.SetSettings(new Dictionary<string, string> { ["platform"] = "device", ["ads.test"] = mode });
        DesktopAds.Register();
        var probe = TestAdsProbe.Create();
        if (initialize) Call("initialize");
        return (w, probe);
    }
}
