using System.Collections;
using static Springbell.Game.ItemNumbers;

namespace Springbell.Game;

/// <summary>
/// The penguin statues in close-up: the ice pick on their fence, the plate of their puzzle, and the egg
/// that the solved puzzle brings out; broken, it holds an ice ball.
/// </summary>
public class Detail7StatuePenguinsController : DetailController<Detail7StatuePenguinsController>
{
    protected override IEnumerator OnActiveLayout()
    {
        EnterDetail();
        WireCloseButton();
        Tap("QuestCollider", () => OpenDetail("StatuePenguinsQuest"));
        Tap("Pile", GetItemIceAx);
        Tap("EggAll", OnClickEgg);
        Tap("Crystal", GetItemCrystal1);
        ChangeImagesByFlag();
        yield return null;
    }

    protected override void ChangeImagesByFlag()
    {
        if (Flag("GetItemIceAx")) Deactivate("Pile");
        if (Flag("StatuePenguinsQuestClear")) Activate("Egg");
        if (Flag("OnClickEgg"))
        {
            Activate("EggBreak");
            Deactivate("EggAll");
        }
        if (Flag("GetItemCrystal1")) Deactivate("Crystal");
    }

    void GetItemIceAx() => StandardGet(ItemIceAx, "GetItemIceAx");

    void OnClickEgg()
    {
        UserData.SetFlag("OnClickEgg", true);
        ChangeImagesByFlag();
    }

    void GetItemCrystal1() => StandardGet(ItemCrystal1, "GetItemCrystal1");
}
