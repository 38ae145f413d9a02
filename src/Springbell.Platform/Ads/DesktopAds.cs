using Springbell.Engine;

namespace Springbell.Platform;

/// <summary>What the desktop ads do, from the setting "ads.test".</summary>
public enum TestAdMode
{
    /// <summary>"house", the default: our own games from the publisher's catalogue; no ad when it has none.</summary>
    House,
    /// <summary>"show": every ad shows as a labelled test card.</summary>
    Show,
    /// <summary>"fail": no ad can be shown.</summary>
    Fail,
    /// <summary>"none": banners and interstitials show, but no rewarded video is ready.</summary>
    None,
}

/// <summary>
/// The desktop stand-in for the publisher's device ad library, the class
/// "com.brindle.tessel_adsdk.kxadsdkenginebridge.EngineBridge": a constructor without arguments, the static
/// "GetInstance", and on the shared bridge object the ad operations. It shows house ads of our own games, or
/// labelled test cards for tests, in the window (<see cref="TestAdOverlay"/>) and answers by engine messages to the node "KXADEngineMgr".
/// </summary>
public static class DesktopAds
{
    public const string BridgeClass = "com.brindle.tessel_adsdk.kxadsdkenginebridge.EngineBridge";
    /// <summary>The node the library sends its callbacks to.</summary>
    public const string CallbackNode = "KXADEngineMgr";
    public const string ModeSetting = "ads.test";

    /// <summary>
    /// Registers the bridge class unless one of that name is there already. <see cref="PlatformConfig.Configure"/>
    /// forgets every registration, so the game calls this before it reaches the library; calling it again is cheap.
    /// </summary>
    public static void Register()
    {
        if (!DeviceBridge.IsRegistered(BridgeClass)) DeviceBridge.TryRegister(Definition());
    }

    /// <summary>The mode the setting asks for; "house" when it is absent or unknown.</summary>
    public static TestAdMode Mode => PlatformConfig.Setting(ModeSetting)?.Trim().ToLowerInvariant() switch
    {
        "show" => TestAdMode.Show,
        "fail" => TestAdMode.Fail,
        "none" => TestAdMode.None,
        _ => TestAdMode.House,
    };

    static DeviceClassDefinition Definition()
    {
        var bridge = Bridge();
        return new DeviceClassDefinition(BridgeClass)
            .Constructor(0, _ => new DeviceInstance(BridgeClass))
            .Static("GetInstance", 0, _ => bridge);
    }

    /// <summary>The bridge object. Its operations act on the running world's overlay, made on first use.</summary>
    static DeviceInstance Bridge() => new DeviceInstance(BridgeClass)
        .Method("initialize", 0, _ => TestAdOverlay.Get().Initialize())
        .Method("enableDebugOutput", 0, _ => TestAdOverlay.Get().debugOutput = true)
        .Method("showInterstitialAd", 0, _ => TestAdOverlay.Get().ShowInterstitial(respectInterval: false))
        .Method("showInterstitialAdWithTimeInterval", 0, _ => TestAdOverlay.Get().ShowInterstitial(respectInterval: true))
        .Method("showVideoAd", 0, _ => TestAdOverlay.Get().ShowVideo())
        .Method("showTestPanel", 0, _ => TestAdOverlay.Get().ShowTestPanel())
        .Method("showBannerAd", 0, _ => TestAdOverlay.Get().ShowBanner())
        .Method("hideBannerAd", 0, _ => TestAdOverlay.Get().HideBanner())
        .Method("setBannerLayoutGravity", 1, c => TestAdOverlay.Get().SetGravity(c.Int(0)));

    /// <summary>A callback to the game, delivered in the next frame.</summary>
    internal static void Answer(string method, string text)
    {
        var overlay = TestAdOverlay.Find();
        if (overlay != null && overlay.debugOutput) Debug.Log($"[EngineBridge] {method}({text})");
        DeviceBridge.SendMessage(CallbackNode, method, text);
    }
}
