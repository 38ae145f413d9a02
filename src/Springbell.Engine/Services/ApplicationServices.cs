using System.Diagnostics;
using System.Globalization;

namespace Springbell.Engine;

/// <summary>The system language as the platform's language enumeration spells it.</summary>
public enum SystemLanguage
{
    Afrikaans, Arabic, Basque, Belarusian, Bulgarian, Catalan, Chinese, Czech, Danish, Dutch, English,
    Estonian, Faroese, Finnish, French, German, Greek, Hebrew, Hungarian, Icelandic, Indonesian, Italian,
    Japanese, Korean, Latvian, Lithuanian, Norwegian, Polish, Portuguese, Romanian, Russian, SerboCroatian,
    Slovak, Slovenian, Spanish, Swedish, Thai, Turkish, Ukrainian, Vietnamese, ChineseSimplified,
    ChineseTraditional, Hindi, Unknown,
}

public enum NetworkReachability { NotReachable, ReachableViaCarrierDataNetwork, ReachableViaLocalAreaNetwork }

public enum RuntimePlatform { LinuxPlayer, WindowsPlayer, OSXPlayer, Android, IPhonePlayer, Editor }

/// <summary>Opens addresses with the operating system's opener. Replaceable for tests.</summary>
public interface IUrlOpener
{
    bool Open(string url);
}

public sealed class SystemUrlOpener : IUrlOpener
{
    public bool Open(string url)
    {
        // The address is one argument of the opener, never a shell command line.
        string opener = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        try
        {
            var psi = new ProcessStartInfo(opener) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            psi.ArgumentList.Add(url);
            using var p = Process.Start(psi);
            return p != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Debug.LogWarning($"No opener for links on this system ({opener}): {e.Message}");
            return false;
        }
    }
}

/// <summary>Identifier, language, reachability, link opening, data path and quitting.</summary>
public sealed class ApplicationServices
{
    public string identifier = "com.springbell.game";
    public string version = typeof(ApplicationServices).Assembly.GetName().Version?.ToString(3) ?? "0.1.0";
    public string productName = "Springbell";
    public SystemLanguage? languageOverride;
    /// <summary>"auto", "online" or "offline".</summary>
    public string networkMode = "auto";
    public string persistentDataPath = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "springbell");
    public RuntimePlatform platform = RuntimePlatform.LinuxPlayer;
    public bool isEditor;
    public IUrlOpener urlOpener = new SystemUrlOpener();
    public readonly List<string> openedUrls = new();

    static readonly string[] AllowedSchemes = { "http", "https", "market", "itms-apps", "itms-appss", "mailto" };

    public SystemLanguage SystemLanguage => languageOverride ?? FromCulture(CultureInfo.CurrentUICulture);

    public static SystemLanguage FromCulture(CultureInfo c)
    {
        var n = c.Name;
        if (n.StartsWith("zh", StringComparison.OrdinalIgnoreCase))
            return n.Contains("Hant", StringComparison.OrdinalIgnoreCase) || n.EndsWith("TW", StringComparison.OrdinalIgnoreCase) || n.EndsWith("HK", StringComparison.OrdinalIgnoreCase)
                ? SystemLanguage.ChineseTraditional : SystemLanguage.ChineseSimplified;
        foreach (SystemLanguage l in Enum.GetValues<SystemLanguage>())
            if (string.Equals(l.ToString(), c.EnglishName.Split(' ')[0], StringComparison.OrdinalIgnoreCase)) return l;
        return c.TwoLetterISOLanguageName switch
        {
            "iv" => SystemLanguage.English,
            "ja" => SystemLanguage.Japanese,
            "ko" => SystemLanguage.Korean,
            _ => SystemLanguage.Unknown,
        };
    }

    public NetworkReachability InternetReachability => networkMode switch
    {
        "online" => NetworkReachability.ReachableViaLocalAreaNetwork,
        "offline" => NetworkReachability.NotReachable,
        _ => DetectNetwork(),
    };

    static NetworkReachability DetectNetwork()
    {
        try
        {
            foreach (var ni in System.Net.NetworkInformation.NetworkInterface.GetAllNetworkInterfaces())
            {
                if (ni.OperationalStatus == System.Net.NetworkInformation.OperationalStatus.Up &&
                    ni.NetworkInterfaceType != System.Net.NetworkInformation.NetworkInterfaceType.Loopback)
                    return NetworkReachability.ReachableViaLocalAreaNetwork;
            }
        }
        catch (System.Net.NetworkInformation.NetworkInformationException) { }
        return NetworkReachability.NotReachable;
    }

    /// <summary>Whether <see cref="OpenURL"/> would open <paramref name="url"/>: an absolute web, store or mail address.</summary>
    public static bool IsOpenable(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && Array.IndexOf(AllowedSchemes, uri.Scheme.ToLowerInvariant()) >= 0;

    /// <summary>Opens a web or store address; anything else is refused with a warning.</summary>
    public bool OpenURL(string url)
    {
        if (!IsOpenable(url))
        {
            Debug.LogWarning($"Refused to open '{url}': only web and store addresses are opened.");
            return false;
        }
        // The address goes to the opener as written: normalising it would change store links such as
        // "market://details?id=..." into something the store does not understand.
        openedUrls.Add(url);
        return urlOpener.Open(url);
    }
}

/// <summary>Application services in the manner of a commercial engine.</summary>
public static class Application
{
    static ApplicationServices A => EngineWorld.Current.app;

    public static string identifier => A.identifier;
    public static string version => A.version;
    public static string productName => A.productName;
    public static SystemLanguage systemLanguage => A.SystemLanguage;
    public static NetworkReachability internetReachability => A.InternetReachability;
    public static string persistentDataPath => A.persistentDataPath;
    public static RuntimePlatform platform => A.platform;
    public static bool isEditor => A.isEditor;
    public static bool isFocused => EngineWorld.Current.hasFocus;
    public static int targetFrameRate { get; set; } = 60;
    public static void OpenURL(string url) => A.OpenURL(url);
    public static void Quit() => EngineWorld.Current.RequestQuit();
}
