using Springbell.Engine;

namespace Springbell.Game;

/// <summary>Brings up the framework's analytics and pauses and resumes the game clock, announcing both on the bus.</summary>
public static class TesselSystem
{
    /// <summary>This class's run-time state in the running engine world; every world starts from these values.</summary>
    sealed class WorldStatics
    {
        public bool isGamePause;
        public float timeScale = 1;
    }

    static WorldStatics PerWorld => WorldState<WorldStatics>.Current;

    static ref bool isGamePause => ref PerWorld.isGamePause;
    /// <summary>The clock rate saved by the pause, restored by the resume.</summary>
    static ref float timeScale => ref PerWorld.timeScale;

    public static bool IsGamePause => isGamePause;

    public static void InitAllSystem()
    {
        TesselTrackerMgr.Instance.Init();
        TesselTrackerMgr.Instance.GetPlugin().SetChargeRecordEnabled(false);
    }

    public static void SetGamePauseActive(bool pause)
    {
        if (pause)
        {
            // A pause on top of a pause keeps the rate saved by the first; saving the stopped clock would
            // leave the game frozen after the resume.
            bool alreadyPaused = isGamePause;
            isGamePause = true;
            GameEventMgr.Instance.Send(TGlobalEvents.PAUSE_GAME, TEventLayer.LayerEnum.AUDIO_EVT);
            if (!alreadyPaused) timeScale = Time.timeScale;
            Time.timeScale = 0;
        }
        else
        {
            isGamePause = false;
            Time.timeScale = timeScale;
            GameEventMgr.Instance.Send(TGlobalEvents.LIVE_GAME, TEventLayer.LayerEnum.AUDIO_EVT);
        }
    }
}
