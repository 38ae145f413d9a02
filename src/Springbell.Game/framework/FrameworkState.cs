namespace Springbell.Game;

/// <summary>The process statics of the framework and its services, for tests that run many engine worlds in
/// one process. Component singletons need nothing here: one whose node is not in the running world is gone.</summary>
internal static class FrameworkState
{
    internal static void ResetForNewWorld()
    {
        GameEventMgr.Instance.Dispose();
        TesselSystem.ResetForNewWorld();
        KXCoreUtils.ResetForNewWorld();
        XPlayerPrefs.ResetForNewWorld();
        AdState.ResetForNewWorld();
        CorvidRec.ResetForNewWorld();
        TesselAppRate.ResetForNewWorld();
    }
}
