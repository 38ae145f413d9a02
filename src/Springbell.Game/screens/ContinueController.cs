using Springbell.Engine;

namespace Springbell.Game;

/// <summary>The start-anew question ("Popup_Continue"): "yes" wipes the saved game and starts a new one.</summary>
public class ContinueController : PopupLayoutController<ContinueController>
{
    // ---- taps (bound with the template) ----------------------------------------------------------------

    public void OnClickButtonYes()
    {
        if (BlackOutController.isBlackOuting) return;
        Sound.PlaySE("tap", 1);
        CloseSelf();
        GameLanguage.DeleteAllKeepingLanguage();
        ChangeScene("GameScene", "black");
    }

    public void OnClickButtonNo()
    {
        if (BlackOutController.isBlackOuting) return;
        Sound.PlaySE("tap", 1);
        CloseSelf();
    }
}
