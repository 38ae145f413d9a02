using System.Collections;
using Springbell.Engine;

namespace Springbell.Game;

/// <summary>Second tutorial page ("Popup_Tutorial2"): its close button ends the tutorial for good.</summary>
public class Tutorial2Controller : LayoutController
{
    public static Dictionary<string, Node> popupGO = new();
    public PopupController? popupController;

    protected override IEnumerator OnActiveLayout()
    {
        popupGO = ObjectController.Collect(gameObject);
        popupController = Node.FindByName("Popup")?.GetComponent<PopupController>();
        ClickEvent.SetOnClickEvent(popupGO["ButtonBatsu"], OnClickButtonBatsu, false, 0);
        yield break;
    }

    void OnClickButtonBatsu()
    {
        Sound.PlaySE("tap", 1);
        UserData.SetFlag("TutorialFinish", true);
        popupController?.HidePopup();
    }
}
