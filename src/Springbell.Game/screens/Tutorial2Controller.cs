using Springbell.Engine;

namespace Springbell.Game;

/// <summary>Second tutorial page ("Popup_Tutorial2"): its close button ends the tutorial for good.</summary>
public class Tutorial2Controller : PopupLayoutController<Tutorial2Controller>
{
    protected override void SetUpPopup() => WireCloseButton(OnClickButtonBatsu);

    void OnClickButtonBatsu()
    {
        Sound.PlaySE("tap", 1);
        UserData.SetFlag("TutorialFinish", true);
        popupController?.HidePopup();
    }
}
