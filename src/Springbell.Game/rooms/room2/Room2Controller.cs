using System.Collections;
using Springbell.Engine;
using static Springbell.Game.ItemNumbers;

namespace Springbell.Game;

/// <summary>
/// Room 2: the snowman with the ring band, the signboard with its icicles, and the stoat who trades the
/// blue frame for the ring with the stone.
/// </summary>
public class Room2Controller : RoomController<Room2Controller>
{
    protected override IEnumerator OnActiveLayout()
    {
        EnterRoom("LR");
        Tap("Signboard", () => OpenDetail("Signboard"));
        Tap("SnowMan", () => OpenDetail("SnowMan"));
        Tap("StoatFukidashi", UseItemJewelry);
        Tap("Stoat", UseItemJewelry);
        Tap("Shine", GetItemFrameBlue);
        ChangeImagesByFlag();
        yield return null;
    }

    protected override void ChangeImagesByFlag()
    {
        if (Flag("GetItemRing")) Deactivate("Ring");
        if (Flag("UseItemJewelry"))
        {
            Activate("Shine");
            Deactivate("StoatFukidashi");
            // The stoat took its ring on its body as on its bubble; it stays a while but wants nothing more.
            roomGO["Stoat"].GetComponent<BoxHitArea>()!.enabled = false;
        }
        if (Flag("GetItemFrameBlue")) Deactivate("Shine", "Stoat", "StoatShadow");
    }

    void UseItemJewelry()
    {
        if (!StandardUse(ItemJewelry, "UseItemJewelry", "animal")) return;
        ChangeImagesByFlag();
    }

    void GetItemFrameBlue() => StandardGet(ItemFrameBlue, "GetItemFrameBlue");
}
