using Springbell.Engine;
using Springbell.Platform;

namespace Springbell.Game;

/// <summary>
/// The rate-this-app prompt. The start-up object decides when to ask (the 4th to 7th counted online start);
/// on the desktop the request is one log line. The dialog's settings are kept for a platform dialog.
/// </summary>
public class TesselAppRate : SingletonMono<TesselAppRate>
{
    /// <summary>The app's store identifier; an Android app is listed under its package name.</summary>
    public static string APPID => GameConsts.BUNDLE_ID;
    public const int DaysUntilPrompt = 0;
    public const int UsesUntilPrompt = 4;
    public const int SignificantEventsUntilPrompt = 1;
    public const int TimeBeforeReminding = 1;
    public const bool DebugMode = false;

    /// <summary>This class's run-time state in the running engine world; every world starts from these values.</summary>
    sealed class WorldStatics
    {
        public bool isPCEditor;
    }

    static WorldStatics PerWorld => WorldState<WorldStatics>.Current;

    /// <summary>True when not running on an Android or iOS device (set by <see cref="Init"/>).</summary>
    public static ref bool isPCEditor => ref PerWorld.isPCEditor;

    static bool OnDevice =>
        (PlatformConfig.IsAndroidDevice && !PlatformConfig.IsEditor) || Application.platform == RuntimePlatform.IPhonePlayer;

    public static void Init()
    {
        if (OnDevice) return;
        isPCEditor = true;
    }

    public static void ShowRateApp()
    {
        if (isPCEditor) return;
        if (PlatformConfig.IsAndroidDevice) Debug.LogWarning("Show RateApp");
    }

    public static void AppGoesToBackground(bool isInBackground)
    {
        if (PlatformConfig.IsEditor || PlatformConfig.IsAndroidDevice) Debug.Log("AppGoesToBackground");
    }

    protected override void OnApplicationPause(bool paused) => AppGoesToBackground(paused);

    protected override void OnApplicationFocus(bool hasFocus) => AppGoesToBackground(!hasFocus);
}
