using Springbell.Engine;

namespace Springbell.Game;

/// <summary>First tutorial page ("Popup_Tutorial1"): its close button turns to the second page.</summary>
public class Tutorial1Controller : PopupLayoutController<Tutorial1Controller>
{
    protected override void SetUpPopup() => WireCloseButton(OnClickButtonBatsu);

    void OnClickButtonBatsu()
    {
        Sound.PlaySE("tap", 1);
        // Opened by hand under a container of its own, the first page would outlive the container's
        // clean-up; it then removes itself so the two pages never show together.
        if (popupController == null || !gameObject.IsChildOf(popupController.gameObject)) Node.Destroy(gameObject);
        popupController?.OpenPopup("Popup_Tutorial2");
    }
}
