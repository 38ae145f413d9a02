using System.Collections;
using Springbell.Engine;

namespace Springbell.Game;

/// <summary>The bag-full popup ("Prefabs/Popup/Popup_ItemMax"); its close button closes it through the node "Popup".</summary>
public class ItemMaxController : PopupLayoutController<ItemMaxController>
{
    protected override IEnumerator OnActiveLayout()
    {
        EnterPopup();
        WireCloseButton(() =>
        {
            Sound.PlaySE("tap", 1f);
            ClosePopup();
        });
        yield return null;
    }
}
