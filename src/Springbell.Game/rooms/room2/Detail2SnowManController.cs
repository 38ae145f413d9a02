using System.Collections;
using static Springbell.Game.ItemNumbers;

namespace Springbell.Game;

/// <summary>The snowman in close-up: the ring band held in its mouth, and the scarf whose blue marks open the box in room 1.</summary>
public class Detail2SnowManController : DetailController<Detail2SnowManController>
{
    protected override IEnumerator OnActiveLayout()
    {
        EnterDetail();
        WireCloseButton();
        Tap("Ring", GetItemRing);
        ChangeImagesByFlag();
        yield return null;
    }

    protected override void ChangeImagesByFlag()
    {
        if (Flag("GetItemRing")) Deactivate("Ring");
    }

    void GetItemRing() => StandardGet(ItemRing, "GetItemRing");
}
