using System.Diagnostics;
using System.Globalization;

namespace Springbell.Engine;

/// <summary>The system language as the platform's language enumeration spells it.</summary>
public enum SystemLanguage
{
    /// <summary>
    /// FromCulture compares these names with the first word of a culture's English name, so a
    /// renamed member stops being recognised.
    /// </summary>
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
            // True means an opener process was started, not that the page was shown; disposing p
            // releases the handle and leaves the process running.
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
    /// <summary>
    /// Filled before the opener's result is known, so accepted addresses that failed to open are
    /// listed too.
    /// </summary>
    public readonly List<string> openedUrls = new();

    static readonly string[] AllowedSchemes = { "http", "https", "market", "itms-apps", "itms-appss", "mailto" };

    public SystemLanguage SystemLanguage => languageOverride ?? FromLocale(CurrentLocale());

    /// <summary>
    /// The user interface's locale name ("zh-CN", "zh_TW.UTF-8", "C"). A build without culture data (the native Linux
    /// copy, whose start-up loads none) has only the invariant culture, so the name is read where the runtime itself
    /// reads it on Unix: LC_ALL, then LC_MESSAGES, then LANG.
    /// </summary>
    static string CurrentLocale()
    {
        var name = CultureInfo.CurrentUICulture.Name;
        if (name.Length > 0 || OperatingSystem.IsWindows()) return name;
        foreach (var variable in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
            if (Environment.GetEnvironmentVariable(variable) is { Length: > 0 } value) return value;
        return "";
    }

    static readonly Dictionary<string, SystemLanguage> ByCode = new(StringComparer.OrdinalIgnoreCase)
    {
        ["af"] = SystemLanguage.Afrikaans, ["ar"] = SystemLanguage.Arabic, ["eu"] = SystemLanguage.Basque,
        ["be"] = SystemLanguage.Belarusian, ["bg"] = SystemLanguage.Bulgarian, ["ca"] = SystemLanguage.Catalan,
        ["cs"] = SystemLanguage.Czech, ["da"] = SystemLanguage.Danish, ["nl"] = SystemLanguage.Dutch,
        ["en"] = SystemLanguage.English, ["et"] = SystemLanguage.Estonian, ["fo"] = SystemLanguage.Faroese,
        ["fi"] = SystemLanguage.Finnish, ["fr"] = SystemLanguage.French, ["de"] = SystemLanguage.German,
        ["el"] = SystemLanguage.Greek, ["he"] = SystemLanguage.Hebrew, ["iw"] = SystemLanguage.Hebrew,
        ["hu"] = SystemLanguage.Hungarian, ["is"] = SystemLanguage.Icelandic, ["id"] = SystemLanguage.Indonesian,
        ["in"] = SystemLanguage.Indonesian, ["it"] = SystemLanguage.Italian, ["ja"] = SystemLanguage.Japanese,
        ["ko"] = SystemLanguage.Korean, ["lv"] = SystemLanguage.Latvian, ["lt"] = SystemLanguage.Lithuanian,
        ["no"] = SystemLanguage.Norwegian, ["nb"] = SystemLanguage.Norwegian, ["nn"] = SystemLanguage.Norwegian,
        ["pl"] = SystemLanguage.Polish, ["pt"] = SystemLanguage.Portuguese, ["ro"] = SystemLanguage.Romanian,
        ["ru"] = SystemLanguage.Russian, ["sh"] = SystemLanguage.SerboCroatian, ["sk"] = SystemLanguage.Slovak,
        ["sl"] = SystemLanguage.Slovenian, ["es"] = SystemLanguage.Spanish, ["sv"] = SystemLanguage.Swedish,
        ["th"] = SystemLanguage.Thai, ["tr"] = SystemLanguage.Turkish, ["uk"] = SystemLanguage.Ukrainian,
        ["vi"] = SystemLanguage.Vietnamese, ["hi"] = SystemLanguage.Hindi,
    };

    public static SystemLanguage FromCulture(CultureInfo c) => FromLocale(c.Name);

    /// <summary>The language of a locale name, in the runtime's form ("zh-Hant-TW") or POSIX's ("zh_TW.UTF-8@euro");
    /// the invariant and POSIX locales ("", "C", "POSIX") are English.</summary>
    public static SystemLanguage FromLocale(string locale)
    {
        var n = locale.Split('.', '@')[0].Replace('_', '-');
        if (n.Length == 0 || n is "C" or "POSIX") return SystemLanguage.English;
        if (n.StartsWith("zh", StringComparison.OrdinalIgnoreCase))
            return n.Contains("Hant", StringComparison.OrdinalIgnoreCase) || n.EndsWith("TW", StringComparison.OrdinalIgnoreCase) || n.EndsWith("HK", StringComparison.OrdinalIgnoreCase)
                ? SystemLanguage.ChineseTraditional : SystemLanguage.ChineseSimplified;
        return ByCode.GetValueOrDefault(n.Split('-')[0], SystemLanguage.Unknown);
    }

    /// <summary>
    /// The match is exact and case-sensitive; a value other than these two words, "auto" included,
    /// asks the network interfaces.
    /// </summary>
    public NetworkReachability InternetReachability => networkMode switch
    {
        "online" => NetworkReachability.ReachableViaLocalAreaNetwork,
        "offline" => NetworkReachability.NotReachable,
        _ => DetectNetwork(),
    };

    /// <summary>
    /// Looks for one interface that is up and isn't loopback. That shows a link, not that the
    /// internet answers, and its kind isn't told apart: it is reported as local area network. A
    /// failed query counts as not reachable.
    /// </summary>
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
    /// <summary>
    /// Shared by the whole process, unlike the members read through A, so a new world keeps the
    /// last value set.
    /// </summary>
    public static int targetFrameRate { get; set; } = 60;
    public static void OpenURL(string url) => A.OpenURL(url);
    public static void Quit() => EngineWorld.Current.RequestQuit();
}
