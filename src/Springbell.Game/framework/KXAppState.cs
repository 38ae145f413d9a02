using Springbell.Engine;

namespace Springbell.Game;

/// <summary>
/// Turns the app's pause and focus notifications into two events on the bus, one when the app goes to the
/// background and one when it is back in front, and calls the callbacks bound to them by name.
/// </summary>
public class KXAppState : SingletonMono<KXAppState>
{
    public bool isPause;
    public bool isFocus;
    public Dictionary<string, Action> OnGameInBackgroudEvents = new();
    public Dictionary<string, Action> OnGameIsFocusedEvents = new();

    /// <summary>Makes sure the watcher exists.</summary>
    public static void Initialize()
    {
        _ = Instance;
    }

    protected override void Awake()
    {
        GameEventMgr.Instance.Subscribe(TGlobalEvents.APP_ISBACKGROUND, OnGameInBackground, TEventLayer.LayerEnum.KERNEL_EVT);
        GameEventMgr.Instance.Subscribe(TGlobalEvents.APP_ISFOCUS, OnGameIsFocused, TEventLayer.LayerEnum.KERNEL_EVT);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        GameEventMgr.Instance.Unsubscribe(TGlobalEvents.APP_ISBACKGROUND, OnGameInBackground, TEventLayer.LayerEnum.KERNEL_EVT);
        GameEventMgr.Instance.Unsubscribe(TGlobalEvents.APP_ISFOCUS, OnGameIsFocused, TEventLayer.LayerEnum.KERNEL_EVT);
        OnGameInBackgroudEvents.Clear();
        OnGameIsFocusedEvents.Clear();
    }

    protected override void OnApplicationPause(bool paused)
    {
        isPause = paused;
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        isFocus = hasFocus;
        if (hasFocus && isPause)
            GameEventMgr.Instance.Send(TGlobalEvents.APP_ISFOCUS, TEventLayer.LayerEnum.KERNEL_EVT);
        if (isPause && !isFocus)
            GameEventMgr.Instance.Send(TGlobalEvents.APP_ISBACKGROUND, TEventLayer.LayerEnum.KERNEL_EVT);
    }

    void OnGameInBackground(int key, object[] param)
    {
        Debug.Log("[KXAppState]应用切入到了后台");
        // A callback may bind or unbind others while they run.
        foreach (var callback in OnGameInBackgroudEvents.Values.ToArray()) callback();
    }

    void OnGameIsFocused(int key, object[] param)
    {
        Debug.Log("[KXAppState]应用回到了前台");
        foreach (var callback in OnGameIsFocusedEvents.Values.ToArray()) callback();
    }

    public void BindEvent_OnGameInBackgroud(Action action, string eventName) => OnGameInBackgroudEvents[eventName] = action;

    public void BindEvent_OnGameIsFocused(Action action, string eventName) => OnGameIsFocusedEvents[eventName] = action;

    public void UnBindEvent(string eventName)
    {
        OnGameInBackgroudEvents.Remove(eventName);
        OnGameIsFocusedEvents.Remove(eventName);
    }
}
