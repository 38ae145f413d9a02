using System.Collections;
using static Springbell.Game.ItemNumbers;

namespace Springbell.Game;

/// <summary>The shelf in close-up: the glove inside, and a door that opens and closes at every tap. The code
/// of the box on the stove, 265, is written on the door; it is read with the door closed.</summary>
public class Detail9ShelfController : DetailController<Detail9ShelfController>
{
    protected override IEnumerator OnActiveLayout()
    {
        EnterDetail();
        WireCloseButton();
        Tap("Glove", GetItemGlove);
        Tap("DoorOpen", OnClickShelfDoor);
        Tap("DoorClose", OnClickShelfDoor);
        ChangeImagesByFlag();
        yield return null;
    }

    protected override void ChangeImagesByFlag()
    {
        if (Flag("GetItemGlove")) Deactivate("Glove");
        bool closed = Flag("OnClickShelfDoor");
        roomGO["DoorClose"].SetActive(closed);
        roomGO["DoorOpen"].SetActive(!closed);
    }

    void GetItemGlove() => StandardGet(ItemGlove, "GetItemGlove");

    /// <summary>Saved as 1 while the door is closed.</summary>
    void OnClickShelfDoor()
    {
        UserData.SetFlag("OnClickShelfDoor", !Flag("OnClickShelfDoor"));
        ChangeImagesByFlag();
    }
}
