using System.Collections;
using static Springbell.Game.ItemNumbers;

namespace Springbell.Game;

/// <summary>The ice stone right of the altar in close-up: the ice axe breaks its weak spot open, and the
/// ice blade lies among the debris.</summary>
public class Detail10IceStoneController : DetailController<Detail10IceStoneController>
{
    protected override IEnumerator OnActiveLayout()
    {
        EnterDetail();
        WireCloseButton();
        Tap("HoleCollider", UseItemIceAx);
        Tap("Debris", GetItemSharpIce);
        ChangeImagesByFlag();
        yield return null;
    }

    protected override void ChangeImagesByFlag()
    {
        if (Flag("UseItemIceAx"))
        {
            Activate("Hole", "Debris");
            Deactivate("HoleCollider");
        }
        if (Flag("GetItemSharpIce")) Deactivate("Debris");
    }

    void UseItemIceAx()
    {
        if (!StandardUse(ItemIceAx, "UseItemIceAx", "stone-break")) return;
        ChangeImagesByFlag();
    }

    void GetItemSharpIce() => StandardGet(ItemSharpIce, "GetItemSharpIce");
}
