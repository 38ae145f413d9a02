using System.Collections;
using static Springbell.Game.ItemNumbers;

namespace Springbell.Game;

/// <summary>
/// The shrine in close-up: the key opens its doors on the fried tofu; much later the handle from room 9
/// fits its slide, behind which lies an ice ball. The slide is closed again at every opening.
/// </summary>
public class Detail3ShrineController : DetailController<Detail3ShrineController>
{
    protected override IEnumerator OnActiveLayout()
    {
        EnterDetail();
        WireCloseButton();
        Tap("DoorClose", UseItemKey);
        Tap("FriedTofu", GetItemFriedTofu);
        Tap("HandleCollider", UseItemHandle);
        Tap("Handle", OnClickHandle);
        Tap("Crystal", GetItemCrystal2);
        ChangeImagesByFlag();
        yield return null;
    }

    protected override void ChangeImagesByFlag()
    {
        if (Flag("UseItemKey"))
        {
            Activate("DoorOpen");
            Deactivate("DoorClose");
        }
        if (Flag("GetItemFriedTofu")) Deactivate("FriedTofu");
        if (Flag("UseItemHandle"))
        {
            Activate("Handle");
            Deactivate("HandleCollider");
        }
        if (Flag("GetItemCrystal2")) Deactivate("Crystal");
    }

    void UseItemKey()
    {
        if (!StandardUse(ItemKey, "UseItemKey", "key_open")) return;
        ChangeImagesByFlag();
    }

    void GetItemFriedTofu() => StandardGet(ItemFriedTofu, "GetItemFriedTofu");

    void UseItemHandle()
    {
        if (!StandardUse(ItemHandle, "UseItemHandle", "mono_in")) return;
        ChangeImagesByFlag();
    }

    /// <summary>The handle pulls the slide open; nothing is saved, so it is closed at the next opening.</summary>
    void OnClickHandle()
    {
        Deactivate("SlideClose");
        Activate("SlideOpen");
    }

    void GetItemCrystal2() => StandardGet(ItemCrystal2, "GetItemCrystal2");
}
