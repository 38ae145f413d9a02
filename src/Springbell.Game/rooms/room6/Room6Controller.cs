using System.Collections;
using static Springbell.Game.ItemNumbers;

namespace Springbell.Game;

/// <summary>
/// Room 6: the centre cave to room 10, the right-hand cave to room 7 behind the hurt panda, the tree of
/// the three monkeys and the monkey statue with the balloon.
/// </summary>
public class Room6Controller : RoomController<Room6Controller>
{
    protected override IEnumerator OnActiveLayout()
    {
        EnterRoom("LR");
        Tap("CaveCenter", () => GoToRoom(10));
        Tap("CaveRight", OnClickCaveRight);
        Tap("StatueMonkey", () => OpenDetail("StatueMonkey"));
        Tap("Panda", UseItemMedicine);
        ChangeImagesByFlag();
        yield return null;
    }

    protected override void ChangeImagesByFlag()
    {
        if (Flag("GetItemBalloon")) Deactivate("Balloon");
        // Display only: the solved statue's drawer stands open as in its close-up, empty once the fruit is taken.
        if (Flag("StatueMonkeyQuestClear"))
        {
            Activate("StatueMonkeyHole");
            if (Flag("GetItemBait")) ImageOf("StatueMonkeyHole").sprite = GameManager.atlasSprite3.GetSprite("Room6_StatueMonkeyHole2");
        }
        if (Flag("UseItemMedicine"))
        {
            Activate("ArrowRight");
            Deactivate("Panda");
        }
    }

    /// <summary>The panda sits in the cave's mouth until it has had the medicine.</summary>
    void OnClickCaveRight()
    {
        if (!Flag("UseItemMedicine") || UserData.isAnimation) return;
        GoToRoom(7);
        UserData.SetFlag("VisitRoom7", true);
    }

    void UseItemMedicine()
    {
        if (!StandardUse(ItemMedicine, "UseItemMedicine", "animal")) return;
        ChangeImagesByFlag();
    }
}
