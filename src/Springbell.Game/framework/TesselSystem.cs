using Springbell.Engine;

namespace Springbell.Game;

/// <summary>Brings up the framework's analytics and pauses and resumes the game clock, announcing both on the bus.</summary>
public static class TesselSystem
{
    static bool isGamePause;
    /// <summary>The clock rate saved by the pause, restored by the resume.</summary>
    static float timeScale = 1;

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

    /// <summary>Forgets the pause of a previous engine world (tests run many worlds in one process).</summary>
    internal static void ResetForNewWorld()
    {
        isGamePause = false;
        timeScale = 1;
    }
}
