using System.Collections;
using static Springbell.Game.ItemNumbers;

namespace Springbell.Game;

/// <summary>The lamp in close-up: its glass case is locked by the brooch puzzle; once open, the flower inside
/// can be taken.</summary>
public class Detail9LampController : DetailController<Detail9LampController>
{
    protected override IEnumerator OnActiveLayout()
    {
        EnterDetail();
        WireCloseButton();
        Tap("DoorClose", () => OpenDetail("LampQuest"));
        Tap("Flower", GetItemFlower);
        ChangeImagesByFlag();
        yield return null;
    }

    protected override void ChangeImagesByFlag()
    {
        if (Flag("UseItemBrooch")) Activate("Brooch");
        if (Flag("LampQuestClear"))
        {
            Activate("DoorOpen");
            Deactivate("DoorClose");
        }
        if (Flag("GetItemFlower")) Deactivate("Flower");
    }

    /// <summary>Behind the closed case the flower is out of reach.</summary>
    void GetItemFlower()
    {
        if (!Flag("LampQuestClear")) return;
        StandardGet(ItemFlower, "GetItemFlower");
    }
}
