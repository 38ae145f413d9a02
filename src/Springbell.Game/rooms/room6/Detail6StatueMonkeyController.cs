using System.Collections;
using static Springbell.Game.ItemNumbers;

namespace Springbell.Game;

/// <summary>
/// The monkey statue in close-up: the balloon tied to its paw, and the stone plate of its puzzle, which
/// once solved slides away from a hole with the red fruit in it.
/// </summary>
public class Detail6StatueMonkeyController : DetailController<Detail6StatueMonkeyController>
{
    protected override IEnumerator OnActiveLayout()
    {
        EnterDetail();
        WireCloseButton();
        Tap("QuestCollider", () => OpenDetail("StatueMonkeyQuest"));
        Tap("Balloon", GetItemBalloon);
        Tap("Bait", GetItemBait);
        ChangeImagesByFlag();
        yield return null;
    }

    protected override void ChangeImagesByFlag()
    {
        if (Flag("GetItemBalloon")) Deactivate("Balloon");
        if (Flag("StatueMonkeyQuestClear"))
        {
            Activate("Hole");
            Deactivate("QuestCollider");
        }
        if (Flag("GetItemBait")) Deactivate("Bait");
    }

    void GetItemBalloon() => StandardGet(ItemBalloon, "GetItemBalloon");

    void GetItemBait() => StandardGet(ItemBait, "GetItemBait");
}
