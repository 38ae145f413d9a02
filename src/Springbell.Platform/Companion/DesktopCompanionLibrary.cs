using Springbell.Engine;

namespace Springbell.Platform;

/// <summary>
/// The desktop stand-in for the publisher's device library: the utility class, the link opener, the
/// engine's player class with the running activity. It answers as the device library does; what it
/// shows, it draws in the game window (<see cref="DeviceOverlay"/>).
/// </summary>
public static class DesktopCompanionLibrary
{
    public const string CoreUtilsClass = "com.brindle.kxjniutils.kxcoreutils.KXCoreUtils";
    public const string LinkOpenerClass = "com.brindle.tessel_payment_java.Halcyon";

    /// <summary>The running engine world's activity.</summary>
    sealed class WorldStatics
    {
        public DeviceActivity? activity;
    }

    static ref DeviceActivity? activity => ref WorldState<WorldStatics>.Current.activity;

    /// <summary>The running activity (made on first use).</summary>
    public static DeviceActivity Activity => activity ??= new DeviceActivity();

    /// <summary>Registers the library's classes; classes registered by others under the same names stay.</summary>
    public static void Install()
    {
        DeviceBridge.TryRegister(new DeviceClassDefinition(DeviceBridge.PlayerClassName)
            .Field("currentActivity", () => Activity));
        DeviceBridge.TryRegister(CoreUtils());
        DeviceBridge.TryRegister(new DeviceClassDefinition(LinkOpenerClass)
            .Static("OpenHpLink", 1, c => OpenLink(c.String(0))));
    }

    internal static void Forget() => activity = null;

    static DeviceClassDefinition CoreUtils() => new DeviceClassDefinition(CoreUtilsClass)
        .Static("showAlertDialog", 3, c =>
        {
            RequireActivity(c);
            DeviceOverlay.Get().ShowAlert(c.String(1) ?? "", c.String(2) ?? "");
        })
        .Static("openShareDialog", 3, c =>
        {
            RequireActivity(c);
            var text = c.String(1) ?? "";
            PlatformConfig.clipboard.SetText(text);
            DeviceOverlay.Get().ShowNotice(DeviceOverlay.ShareNoticeText);
        })
        .Static("readTextFileFromAssets", 2, c =>
        {
            RequireActivity(c);
            return PackagedFiles.ReadText(c.String(1));
        })
        .Static("encodeBase64", 1, c => Convert.ToBase64String(System.Text.Encoding.UTF8.GetBytes(NotNull(c, 0))))
        .Static("decodeBase64", 1, c => System.Text.Encoding.UTF8.GetString(Convert.FromBase64String(NotNull(c, 0))))
        .Static("getDeviceCRC", 1, c => { RequireActivity(c); return DeviceIdentity.Text; })
        .Static("getAppName", 1, c => { RequireActivity(c); return AppName; })
        .Static("getAppVersion", 1, c => { RequireActivity(c); return AppVersion; })
        .Static("isDebugVersion", 1, c => { RequireActivity(c); return IsDebugBuild; })
        .Static("isAppOnDevice", 2, c =>
        {
            RequireActivity(c);
            NotNull(c, 1);
            // Other apps are not installed next to a desktop game.
            return false;
        });

    static void RequireActivity(DeviceCall c)
    {
        if (c.Object(0) == null) throw new DeviceBridgeException($"{c.Member}: the activity is null.");
    }

    static string NotNull(DeviceCall c, int i) =>
        c.String(i) ?? throw new DeviceBridgeException($"{c.Member}: argument {i} is null.");

    static void OpenLink(string? address)
    {
        if (string.IsNullOrEmpty(address)) throw new DeviceBridgeException("OpenHpLink: no address.");
        // Only web and store addresses are opened; the engine refuses anything else with a warning.
        Application.OpenURL(address);
    }

    public static string AppName => EngineWorld.CurrentOrNull?.app.productName ?? "Springbell";

    /// <summary>The version the app was built with (major.minor.patch).</summary>
    public static string AppVersion => typeof(DesktopCompanionLibrary).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";

    public static bool IsDebugBuild =>
#if DEBUG
        true;
#else
        false;
#endif
}
