namespace Springbell.Game;

/// <summary>
/// The game keeps its run-time state in static fields for the life of the process. Tests run many
/// engine worlds in one process and start each from a fresh process state with this.
/// </summary>
internal static class StaticState
{
    internal static void ResetForNewWorld()
    {
        UserData.nowRoomNumber = 0;
        UserData.selectedItem = 0;
        UserData.isDetail = false;
        UserData.isDetail2 = false;
        UserData.showPopup = false;
        UserData.isAnimation = false;
        UserData.isRewardedAd = false;
        UserData.readFailure = false;
        UserData.hintPage = null;
        ObjectController.ObjectGO = new Dictionary<string, Springbell.Engine.Node>();
        Initializer.ResetForNewWorld();
        BlackOutController.ResetForNewWorld();
        Sound.ResetForNewWorld();
        GameManager.ResetForNewWorld();
        HintManager.ResetForNewWorld();
        LayoutController.ForgetSetUps();
        FrameworkState.ResetForNewWorld();
    }
}
