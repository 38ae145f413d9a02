using Springbell.Engine;

namespace Springbell.Game;

/// <summary>
/// Start-up, once per engine world, on its first frame: time scale 1, the system language (and from it and the
/// settings the language of the texts, <see cref="GameLanguage"/>), the persistent
/// "VideoScript" node, the persistent fade overlay and the sound node; then it removes its own node.
/// When start-up already ran (the boot scene loaded again) it does nothing and its node stays.
/// </summary>
public class Initializer : Behaviour
{
    /// <summary>This class's run-time state in the running engine world; every world starts from these values.</summary>
    sealed class WorldStatics
    {
        public bool isInitialized;
        public string language = "";
    }

    static WorldStatics PerWorld => WorldState<WorldStatics>.Current;

    public static ref bool isInitialized => ref PerWorld.isInitialized;
    /// <summary>The device's system language, spelled as the platform's language enumeration.</summary>
    public static ref string language => ref PerWorld.language;

    /// <summary>Fixed per build; this build is the Android one.</summary>
    public static PlatformMode platformMode => PlatformMode.Android;

    protected override void Start()
    {
        if (isInitialized) return;
        Time.timeScale = 1;
        language = Application.systemLanguage.ToString();
        Debug.Log("言語:" + language);
        GameLanguage.Apply();
        isInitialized = true;

        var video = Node.Create("VideoScript");
        video.AddComponent<VideoScript>();
        Node.DontDestroyOnLoad(video);

        var overlay = Prefab.Instantiate("Prefabs/BlackOut", null);
        if (overlay != null) Node.DontDestroyOnLoad(overlay);

        Sound.Initialize();
        Node.Destroy(gameObject);
    }
}
