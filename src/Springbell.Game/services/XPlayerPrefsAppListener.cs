using Springbell.Engine;

namespace Springbell.Game;

/// <summary>Saves the framework's preference file when the app goes to the background and when it quits.</summary>
public class XPlayerPrefsAppListener : SingletonMono<XPlayerPrefsAppListener>
{
    public bool isPause;
    public bool isFocus = true;

    protected override void Awake()
    {
        Node.DontDestroyOnLoad(gameObject);
    }

    protected override void Start()
    {
        if (!XPlayerPrefs.isLoaded) XPlayerPrefs.Init();
    }

    protected override void OnApplicationPause(bool paused)
    {
        isPause = paused;
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        isFocus = hasFocus;
        if (!hasFocus && isPause) XPlayerPrefs.Save();
    }

    protected override void OnApplicationQuit()
    {
        XPlayerPrefs.Save();
    }
}
