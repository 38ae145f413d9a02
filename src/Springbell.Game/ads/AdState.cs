namespace Springbell.Game;

/// <summary>The process statics of advertising, for tests that run many engine worlds in one process.</summary>
internal static class AdState
{
    internal static void ResetForNewWorld()
    {
        GameAdManager.ResetForNewWorld();
        TesselAdMgr.mScriptableKXADConfig = null;
        KXADSDK.ResetForNewWorld();
    }
}
