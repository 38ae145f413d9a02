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
/// The device side's configuration: the data directory, the content folder, the settings and profile, and the
/// seams to the machine (clipboard, screen grabs, outside commands, the wall clock). The app makes one and gives
/// it to its engine world (<see cref="PlatformConfig.Attach"/>); a world without one gets the defaults.
/// Read on the main thread.
/// </summary>
public sealed class DeviceConfiguration
{
    IReadOnlyDictionary<string, string> settings = new Dictionary<string, string>();

    /// <summary>The data directory (prefs.db, files/, analytics.jsonl, ...); null falls back to the engine's persistent data path.</summary>
    public string? dataDirectory;

    /// <summary>The content folder the packaged files are read from; null falls back to the engine's resource root.</summary>
    public string? contentRoot;

    public PlatformProfile profile = PlatformProfile.Device;

    /// <summary>The text clipboard; the window backend may put the system's in its place.</summary>
    public IClipboard clipboard = new MemoryClipboard();

    /// <summary>Grabs the window's pixels; null without a window.</summary>
    public IScreenCapture? screenCapture;

    /// <summary>Starts outside commands (the desktop's notification command).</summary>
    public ICommandRunner commandRunner = new ProcessCommandRunner();

    /// <summary>The wall clock notifications are scheduled on.</summary>
    public TimeProvider timeProvider = TimeProvider.System;

    public DeviceConfiguration() { }

    /// <summary>The app's data directory, content folder and merged settings; the setting "platform"
    /// ("device" or "editor") chooses the profile, "device" when absent.</summary>
    public DeviceConfiguration(string dataDir, string? content, IReadOnlyDictionary<string, string> appSettings)
    {
        ArgumentNullException.ThrowIfNull(dataDir);
        ArgumentNullException.ThrowIfNull(appSettings);
        dataDirectory = Path.GetFullPath(dataDir);
        contentRoot = content == null ? null : Path.GetFullPath(content);
        settings = appSettings;
        profile = PlatformConfig.ParseProfile(Setting("platform"));
    }

    public IReadOnlyDictionary<string, string> Settings => settings;

    public bool IsEditor => profile == PlatformProfile.Editor;

    /// <summary>True on the device profile: the game behaves as on its Android device.</summary>
    public bool IsAndroidDevice => profile == PlatformProfile.Device;

    /// <summary>A setting's value, or null.</summary>
    public string? Setting(string key) => settings.TryGetValue(key, out var v) ? v : null;

    public void SetSettings(IReadOnlyDictionary<string, string> values) => settings = values ?? throw new ArgumentNullException(nameof(values));
}

/// <summary>
/// The device-side configuration of the running engine world (<see cref="Current"/>), with the members the
/// device library and the game read as views onto it.
/// </summary>
public static class PlatformConfig
{
    sealed class WorldStatics
    {
        public DeviceConfiguration config = new();
    }

    /// <summary>The running world's configuration.</summary>
    public static DeviceConfiguration Current => WorldState<WorldStatics>.Current.config;

    /// <summary>Gives <paramref name="world"/> the app's configuration and starts its device side afresh: the
    /// bridge installs the library again on first use, and the debug dialogs of the settings open in the world's
    /// first frame (on its main thread, once the host has given the configuration its clipboard and screen grabs;
    /// this may run on another thread while the window opens).</summary>
    public static void Attach(EngineWorld world, DeviceConfiguration config)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(config);
        var previous = EngineWorld.CurrentOrNull;
        world.MakeCurrent();
        WorldState<WorldStatics>.Of(world).config = config;
        DeviceBridge.Reset();
        if (!string.IsNullOrEmpty(config.Setting("debug.alert")) || !string.IsNullOrEmpty(config.Setting("debug.share")))
            world.Post(ShowDebugDialogs);
        previous?.MakeCurrent();
    }

    public static ref string? dataDirectory => ref Current.dataDirectory;
    public static ref string? contentRoot => ref Current.contentRoot;
    public static ref PlatformProfile profile => ref Current.profile;
    public static ref IClipboard clipboard => ref Current.clipboard;
    public static ref IScreenCapture? screenCapture => ref Current.screenCapture;
    public static ref ICommandRunner commandRunner => ref Current.commandRunner;
    public static ref TimeProvider timeProvider => ref Current.timeProvider;

    public static IReadOnlyDictionary<string, string> Settings => Current.Settings;

    public static bool IsEditor => Current.IsEditor;

    /// <summary>True on the device profile: the game behaves as on its Android device.</summary>
    public static bool IsAndroidDevice => Current.IsAndroidDevice;

    /// <summary>Gives the running world a configuration of the app's data directory, content folder and merged
    /// settings (see <see cref="DeviceConfiguration(string, string?, IReadOnlyDictionary{string, string})"/>).</summary>
    public static void Configure(string dataDir, string? content, IReadOnlyDictionary<string, string> appSettings) =>
        Attach(EngineWorld.Current, new DeviceConfiguration(dataDir, content, appSettings));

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
    public static string? Setting(string key) => Current.Setting(key);

    public static void SetSettings(IReadOnlyDictionary<string, string> values) => Current.SetSettings(values);

    /// <summary>The data directory actually in use.</summary>
    public static string DataDirectory =>
        Current.dataDirectory ?? EngineWorld.CurrentOrNull?.app.persistentDataPath ?? Path.Combine(Path.GetTempPath(), "springbell");

    /// <summary>The app's private files directory: "files" in the data directory.</summary>
    public static string FilesDirectory => Path.Combine(DataDirectory, "files");

    /// <summary>The content folder actually in use, or null when there is none.</summary>
    public static string? ContentRoot => Current.contentRoot ?? EngineWorld.CurrentOrNull?.resources.Root;

    /// <summary>The running world's device side back to the defaults (tests); nothing without a world, which
    /// starts from the defaults anyway.</summary>
    public static void Reset()
    {
        var world = EngineWorld.CurrentOrNull;
        if (world == null) return;
        WorldState<WorldStatics>.Of(world).config = new DeviceConfiguration();
        DeviceBridge.Reset();
        LocalNotifications.Reset();
        AnalyticsSdk.Reset();
    }
}
