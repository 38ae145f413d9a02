using System.Collections;
using Springbell.Engine;

namespace Springbell.Game;

/// <summary>The bag-full popup ("Prefabs/Popup/Popup_ItemMax"); its close button closes it through the node "Popup".</summary>
public class ItemMaxController : LayoutController
{
    public static Dictionary<string, Node> popupGO = new();

    public PopupController popupController = null!;

    protected override IEnumerator OnActiveLayout()
    {
        popupGO = ObjectController.Collect(gameObject);
        popupController = Node.FindByName("Popup")!.GetComponent<PopupController>()!;
        ClickEvent.SetOnClickEvent(popupGO["ButtonBatsu"], () =>
        {
            Sound.PlaySE("tap", 1f);
            popupController.HidePopup();
        }, false, 0);
        yield return null;
    }
}
