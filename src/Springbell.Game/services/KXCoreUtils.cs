using System.Security.Cryptography;
using System.Text;
using Springbell.Engine;
using Springbell.Platform;

namespace Springbell.Game;

/// <summary>
/// The bridge to the publisher's device utility library: alert and share dialogs, packaged text files,
/// device and app information, base64. Every call that fails on the device side (or finds no device, as in
/// the editor) returns its fallback value instead.
/// </summary>
public static class KXCoreUtils
{
    public const string JAVA_CLASS = "com.brindle.kxjniutils.kxcoreutils.KXCoreUtils";
    public const string ENGINE_PLAYER_CLASS = DeviceBridge.PlayerClassName;
    const string Unknown = "unknown";

    /// <summary>This class's run-time state in the running engine world; every world starts from these values.</summary>
    sealed class WorldStatics
    {
        public DeviceClass? proxy;
        public DeviceClass? engineClass;
    }

    static WorldStatics PerWorld => WorldState<WorldStatics>.Current;

    static ref DeviceClass? proxy => ref PerWorld.proxy;
    static ref DeviceClass? engineClass => ref PerWorld.engineClass;

    static DeviceClass Proxy => proxy ??= new DeviceClass(JAVA_CLASS);
    static DeviceClass EngineClass => engineClass ??= new DeviceClass(ENGINE_PLAYER_CLASS);

    /// <summary>The running activity.</summary>
    static DeviceObject Activity => EngineClass.GetStatic<DeviceObject>("currentActivity")
        ?? throw new DeviceBridgeException("No current activity.");

    public static void ShowAlertDialog(string title, string desc)
    {
        if (PlatformConfig.IsEditor)
        {
            Debug.LogWarning(string.Format("[{0}]{1}", title, desc));
            return;
        }
        try { Proxy.CallStatic("showAlertDialog", Activity, title, desc); }
        catch (DeviceBridgeException) { }
    }

    public static void SocialShare(string title, string desc, string url, string imagePath)
    {
        try { Proxy.CallStatic("openShareDialog", Activity, ShareText(title, desc, url), imagePath); }
        catch (DeviceBridgeException) { }
    }

    /// <summary>"desc url" without a title, else the title in corner brackets on a line of its own.</summary>
    public static string ShareText(string title, string desc, string url) =>
        string.IsNullOrEmpty(title) ? desc + " " + url : string.Format("【{0}】\n{1} {2}", title, desc, url);

    public static string ReadTextFileFromAssets(string fileName) =>
        Try(() => Proxy.CallStatic<string>("readTextFileFromAssets", Activity, fileName), "");

    public static string EncodeBase64(string value) => Try(() => Proxy.CallStatic<string>("encodeBase64", value), "");

    public static string DecodeBase64(string value) => Try(() => Proxy.CallStatic<string>("decodeBase64", value), "");

    public static string GetDeviceCRC() => Try(() => Proxy.CallStatic<string>("getDeviceCRC", Activity), Unknown);

    public static string GetAppName() => Try(() => Proxy.CallStatic<string>("getAppName", Activity), Unknown);

    public static string GetAppVersion() => Try(() => Proxy.CallStatic<string>("getAppVersion", Activity), Unknown);

    public static bool IsDebugVersion() => Try(() => Proxy.CallStatic<bool>("isDebugVersion", Activity), false);

    /// <summary>Whether the app with that package name is installed; false when that can't be told (in the
    /// editor the device call fails, and a failure must not reach the game).</summary>
    public static bool IsAppOnDevice(string packageName) =>
        Try(() => Proxy.CallStatic<bool>("isAppOnDevice", Activity, packageName), false);

    /// <summary>Opens the publisher's QQ group; whether its page could be opened.</summary>
    public static bool JoinQQGroup() => Try(() => Activity.Call<bool>("joinQQGroup"), false);

    /// <summary>The MD5 digest of the text's UTF-8 bytes as 32 lower-case hexadecimal digits.</summary>
    public static string GetMD5Hash(string msg)
    {
        var digest = MD5.HashData(Encoding.UTF8.GetBytes(msg ?? ""));
        var sb = new StringBuilder(32);
        foreach (var b in digest) sb.Append(b.ToString("x2"));
        return sb.ToString().PadLeft(32, '0');
    }

    /// <summary>The app's private files directory on the device (a canonical path), or null without a device.</summary>
    public static string? GetFilesDirectory() =>
        Try<string?>(() =>
        {
            using var dir = Activity.Call<DeviceObject>("getFilesDir");
            return dir.Call<string>("getCanonicalPath");
        }, null);

    static T Try<T>(Func<T> call, T fallback)
    {
        try { return call() ?? fallback; }
        catch (DeviceBridgeException) { return fallback; }
    }
}
