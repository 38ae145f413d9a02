using System.Numerics;
using Springbell.Engine;
using Springbell.Platform;

namespace Springbell.Game;

/// <summary>
/// The framework's own key/value file, apart from the game's preference store: typed values kept in memory,
/// written to "xplayerprefs.sav" in the app's private files directory by <see cref="Save"/>, on quit, and when
/// the app loses focus while paused. The set operations only mark the values changed. Main thread only.
/// </summary>
public static class XPlayerPrefs
{
    public const string SaveFileName = "xplayerprefs.sav";

    /// <summary>This class's run-time state in the running engine world; every world starts from these values.</summary>
    sealed class WorldStatics
    {
        public bool isLoaded;
        public XPlayerPrefsSaveModel saveModel = new();
        public string? saveDirectory;
    }

    static WorldStatics PerWorld => WorldState<WorldStatics>.Current;

    public static ref bool isLoaded => ref PerWorld.isLoaded;
    public static ref XPlayerPrefsSaveModel saveModel => ref PerWorld.saveModel;
    static ref string? saveDirectory => ref PerWorld.saveDirectory;

    /// <summary>The app's private files directory: the activity's on the device, "files" in the data directory elsewhere.</summary>
    public static string SaveDirectory => saveDirectory ??= ResolveSaveDirectory();

    static string ResolveSaveDirectory()
    {
        var desktop = PlatformConfig.FilesDirectory;
        // The device's canonical path resolves a symbolic link put in the files folder's place; handed on as it is,
        // the link is seen by the file writer, which does not write through it.
        if (XPlayerPrefsFileSystem.IsLink(desktop)) return desktop;
        return (PlatformConfig.IsAndroidDevice ? KXCoreUtils.GetFilesDirectory() : null) ?? desktop;
    }

    public static void Init() => PreCheckSaveData();

    static void PreCheckSaveData()
    {
        if (isLoaded) return;
        _ = XPlayerPrefsAppListener.Instance;
        saveModel = new XPlayerPrefsSaveModel();
        saveModel.LoadFromData(SaveDirectory, SaveFileName);
        isLoaded = true;
    }

    public static void SetInt(string key, int value) { PreCheckSaveData(); saveModel.SetInt(key, value); }
    public static void SetFloat(string key, float value) { PreCheckSaveData(); saveModel.SetFloat(key, value); }
    public static void SetBool(string key, bool value) { PreCheckSaveData(); saveModel.SetBool(key, value); }
    public static void SetString(string key, string value) { PreCheckSaveData(); saveModel.SetString(key, value); }
    public static void SetVector2(string key, Vector2 value) { PreCheckSaveData(); saveModel.SetVector2(key, value); }
    public static void SetVector3(string key, Vector3 value) { PreCheckSaveData(); saveModel.SetVector3(key, value); }

    public static bool TrySetInt(string key, int value) { SetInt(key, value); return true; }
    public static bool TrySetFloat(string key, float value) { SetFloat(key, value); return true; }
    public static bool TrySetBool(string key, bool value) { SetBool(key, value); return true; }
    public static bool TrySetString(string key, string value) { SetString(key, value); return true; }
    public static bool TrySetVector2(string key, Vector2 value) { SetVector2(key, value); return true; }
    public static bool TrySetVector3(string key, Vector3 value) { SetVector3(key, value); return true; }

    public static int GetInt(string key) => GetInt(key, 0);
    public static int GetInt(string key, int defaultValue) { PreCheckSaveData(); return saveModel.GetInt(key, defaultValue); }
    public static float GetFloat(string key) => GetFloat(key, 0);
    public static float GetFloat(string key, float defaultValue) { PreCheckSaveData(); return saveModel.GetFloat(key, defaultValue); }
    public static string GetString(string key) => GetString(key, "");
    public static string GetString(string key, string defaultValue) { PreCheckSaveData(); return saveModel.GetString(key, defaultValue); }
    public static Vector2 GetVector2(string key) => GetVector2(key, Vector2.Zero);
    public static Vector2 GetVector2(string key, Vector2 defaultValue) { PreCheckSaveData(); return saveModel.GetVector2(key, defaultValue); }
    public static Vector3 GetVector3(string key) => GetVector3(key, Vector3.Zero);
    public static Vector3 GetVector3(string key, Vector3 defaultValue) { PreCheckSaveData(); return saveModel.GetVector3(key, defaultValue); }

    public static bool HasKey(string key) { PreCheckSaveData(); return saveModel.HasKey(key); }

    public static void DeleteKey(string key) { PreCheckSaveData(); saveModel.RemoveKey(key); }

    public static void DeleteAll()
    {
        PreCheckSaveData();
        saveModel.DeleteAll();
        Save();
    }

    /// <summary>Writes the values if they changed since the last save.</summary>
    public static void Save()
    {
        PreCheckSaveData();
        saveModel.Save(SaveDirectory, SaveFileName, () => Debug.Log("XPlayerPref Data saved."));
    }
}
