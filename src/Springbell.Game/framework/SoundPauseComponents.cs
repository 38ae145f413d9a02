/*
 * Listens on the audio layer for PAUSE_GAME and LIVE_GAME from Awake until OnDestroy, answering
 * with pitch 0 or 1 on the listed sources. TesselSystem.SetGamePauseActive sends both; PauseSound
 * and RevertSound reach the same SetPitch without the bus, leaving the game clock alone.
 */
using Springbell.Engine;

namespace Springbell.Game;

/// <summary>Stops and restores a list of audio sources (by their pitch) when the game is paused and resumed.</summary>
public class SoundPauseComponents : Behaviour, IGameEventReceiver
{
    public AudioSource[]? CAudiosources;

    protected override void Awake() => RegisterEvents();

    protected override void OnDestroy() => UnRegisterEvents();

    public void RegisterEvents()
    {
        GameEventMgr.Instance.Subscribe(TGlobalEvents.PAUSE_GAME, SEND_GAME_PAUSE, TEventLayer.LayerEnum.AUDIO_EVT);
        GameEventMgr.Instance.Subscribe(TGlobalEvents.LIVE_GAME, SEND_GAME_LIVE, TEventLayer.LayerEnum.AUDIO_EVT);
    }

    /// <summary>
    /// Repeats the keys, handlers and layer of RegisterEvents, so change the two together.
    /// </summary>
    public void UnRegisterEvents()
    {
        GameEventMgr.Instance.Unsubscribe(TGlobalEvents.PAUSE_GAME, SEND_GAME_PAUSE, TEventLayer.LayerEnum.AUDIO_EVT);
        GameEventMgr.Instance.Unsubscribe(TGlobalEvents.LIVE_GAME, SEND_GAME_LIVE, TEventLayer.LayerEnum.AUDIO_EVT);
    }

    public void SEND_GAME_PAUSE(int key, object[] paramList)
    {
        Debug.LogWarning("SoundPauseEvents::SEND_GAME_PAUSE");
        SetPitch(0);
    }

    public void SEND_GAME_LIVE(int key, object[] paramList)
    {
        Debug.Log("SoundPauseEvents::SEND_GAME_LIVE");
        SetPitch(1);
    }

    public void PauseSound() => SetPitch(0);

    public void RevertSound() => SetPitch(1);

    /// <summary>
    /// Keeps no earlier pitch: a source playing at 0.8 goes to 0 on pause and comes back at 1.
    /// </summary>
    void SetPitch(float pitch)
    {
        if (CAudiosources == null) return;
        // Entries may be empty or already destroyed; those are skipped and the rest still change.
        foreach (var source in CAudiosources)
            if (source != null && !source.IsDestroyed) source.pitch = pitch;
    }
}
