using System.Collections;
using static Springbell.Game.ItemNumbers;

namespace Springbell.Game;

/// <summary>The post box in close-up: the wood piece becomes its handle, the handle opens its door, and the
/// letter lies inside.</summary>
public class Detail8PostController : DetailController<Detail8PostController>
{
    protected override IEnumerator OnActiveLayout()
    {
        EnterDetail();
        WireCloseButton();
        Tap("Hole", UseItemWood);
        Tap("DoorClose", OnClickPostDoor);
        Tap("Paper", GetItemLetter);
        ChangeImagesByFlag();
        yield return null;
    }

    protected override void ChangeImagesByFlag()
    {
        if (Flag("UseItemWood"))
        {
            Activate("Handle");
            Deactivate("Hole");
        }
        if (Flag("OnClickPostDoor"))
        {
            Activate("DoorOpen");
            Deactivate("DoorClose");
        }
        if (Flag("GetItemLetter")) Deactivate("Paper");
    }

    void UseItemWood()
    {
        if (!StandardUse(ItemWood, "UseItemWood", "mono_in")) return;
        ChangeImagesByFlag();
    }

    /// <summary>Without its handle the door does not move, silently.</summary>
    void OnClickPostDoor()
    {
        if (!Flag("UseItemWood")) return;
        UserData.SetFlag("OnClickPostDoor", true);
        ChangeImagesByFlag();
    }

    void GetItemLetter() => StandardGet(ItemLetter, "GetItemLetter");
}
