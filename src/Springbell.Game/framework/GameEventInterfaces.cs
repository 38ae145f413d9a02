namespace Springbell.Game;

/// <summary>A listener of the event bus: called with the event's composite key and its parameters.</summary>
public delegate void OnEvent(int key, object[] param);

/// <summary>Something that subscribes to the event bus.</summary>
public interface IGameEventReceiver
{
    void RegisterEvents();
    void UnRegisterEvents();
}

/// <summary>Marks something that sends on the event bus.</summary>
public interface IGameEventSender
{
}

/// <summary>Settings of the event bus (it has none).</summary>
public class TGameEventMgrSettings
{
}
