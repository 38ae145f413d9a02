using Springbell.Engine;

namespace Springbell.Platform;

/// <summary>Which side of the device the game talks to.</summary>
public enum PlatformProfile
{
    /// <summary>The device paths: bridge calls reach the desktop companion library, SDK calls are made.</summary>
    Device,
    /// <summary>The editor paths: no device bridge, no SDK calls, stub templates.</summary>
    Editor,
}

/// <summary>
/// The device side's configuration. The app sets it once at start-up (<see cref="Configure"/>); tests set
/// the fields they need directly and call <see cref="Reset"/> between cases. Everything here is read on the
/// main thread.
/// </summary>
public static class PlatformConfig
{
    static IReadOnlyDictionary<string, string> settings = new Dictionary<string, string>();

    /// <summary>The data directory (prefs.db, files/, analytics.jsonl, ...); null falls back to the engine's persistent data path.</summary>
    public static string? dataDirectory;

    /// <summary>The content folder the packaged files are read from; null falls back to the engine's resource root.</summary>
    public static string? contentRoot;

    public static PlatformProfile profile = PlatformProfile.Device;

    /// <summary>The text clipboard; the window backend may put the system's in its place.</summary>
    public static IClipboard clipboard = new MemoryClipboard();

    /// <summary>Grabs the window's pixels; null without a window.</summary>
    public static IScreenCapture? screenCapture;

    /// <summary>Starts outside commands (the desktop's notification command).</summary>
    public static ICommandRunner commandRunner = new ProcessCommandRunner();

    /// <summary>The wall clock notifications are scheduled on.</summary>
    public static TimeProvider timeProvider = TimeProvider.System;

    public static IReadOnlyDictionary<string, string> Settings => settings;

    public static bool IsEditor => profile == PlatformProfile.Editor;

    /// <summary>True on the device profile: the game behaves as on its Android device.</summary>
    public static bool IsAndroidDevice => profile == PlatformProfile.Device;

    /// <summary>Takes the app's data directory, content folder and merged settings; the setting "platform"
    /// ("device" or "editor") chooses the profile, "device" when absent.</summary>
    public static void Configure(string dataDir, string? content, IReadOnlyDictionary<string, string> appSettings)
    {
        ArgumentNullException.ThrowIfNull(dataDir);
        ArgumentNullException.ThrowIfNull(appSettings);
        dataDirectory = Path.GetFullPath(dataDir);
        contentRoot = content == null ? null : Path.GetFullPath(content);
        settings = appSettings;
        profile = ParseProfile(Setting("platform"));
        DeviceBridge.Reset();
        ShowDebugDialogs();
    }

    /// <summary>
    /// Debug settings that open the library's dialogs at start-up, to look at them without playing to them:
    /// "debug.alert" = "title|text" opens the alert dialog, "debug.share" = text shares it (clipboard and
    /// notice). They go through the bridge as the game's own calls do.
    /// </summary>
    static void ShowDebugDialogs()
    {
        var alert = Setting("debug.alert");
        var share = Setting("debug.share");
        if (string.IsNullOrEmpty(alert) && string.IsNullOrEmpty(share)) return;
        if (EngineWorld.CurrentOrNull == null) return;
        try
        {
            using var player = new DeviceClass(DeviceBridge.PlayerClassName);
            using var activity = player.GetStatic<DeviceObject>("currentActivity");
            using var utils = new DeviceClass(DesktopCompanionLibrary.CoreUtilsClass);
            if (!string.IsNullOrEmpty(alert))
            {
                int bar = alert.IndexOf('|');
                utils.CallStatic("showAlertDialog", activity, bar < 0 ? "" : alert[..bar], bar < 0 ? alert : alert[(bar + 1)..]);
            }
            if (!string.IsNullOrEmpty(share)) utils.CallStatic("openShareDialog", activity, share, "");
        }
        catch (DeviceBridgeException e)
        {
            Debug.LogWarning("The debug dialogs can't be shown: " + e.Message);
        }
    }

    public static PlatformProfile ParseProfile(string? value)
    {
        if (string.IsNullOrEmpty(value) || string.Equals(value, "device", StringComparison.OrdinalIgnoreCase)) return PlatformProfile.Device;
        if (string.Equals(value, "editor", StringComparison.OrdinalIgnoreCase)) return PlatformProfile.Editor;
        Debug.LogWarning($"Unknown platform profile '{value}'; using \"device\".");
        return PlatformProfile.Device;
    }

    /// <summary>A setting's value, or null.</summary>
    public static string? Setting(string key) => settings.TryGetValue(key, out var v) ? v : null;

    public static void SetSettings(IReadOnlyDictionary<string, string> values) => settings = values ?? throw new ArgumentNullException(nameof(values));

    /// <summary>The data directory actually in use.</summary>
    public static string DataDirectory =>
        dataDirectory ?? EngineWorld.CurrentOrNull?.app.persistentDataPath ?? Path.Combine(Path.GetTempPath(), "springbell");

    /// <summary>The app's private files directory: "files" in the data directory.</summary>
    public static string FilesDirectory => Path.Combine(DataDirectory, "files");

    /// <summary>The content folder actually in use, or null when there is none.</summary>
    public static string? ContentRoot => contentRoot ?? EngineWorld.CurrentOrNull?.resources.Root;

    /// <summary>Back to the defaults (tests).</summary>
    public static void Reset()
    {
        settings = new Dictionary<string, string>();
        dataDirectory = null;
        contentRoot = null;
        profile = PlatformProfile.Device;
        clipboard = new MemoryClipboard();
        screenCapture = null;
        commandRunner = new ProcessCommandRunner();
        timeProvider = TimeProvider.System;
        DeviceBridge.Reset();
        LocalNotifications.Reset();
        AnalyticsSdk.Reset();
    }
}
