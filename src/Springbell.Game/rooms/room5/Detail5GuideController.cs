using System.Collections;
using static Springbell.Game.ItemNumbers;

namespace Springbell.Game;

/// <summary>
/// The guide board in close-up. Its arrow lacks a head until the triangle block is set in: then it reads
/// "猴树" with an arrow, the way to the monkeys' tree. The loose bark on its trunk can be peeled at any time.
/// </summary>
public class Detail5GuideController : DetailController<Detail5GuideController>
{
    protected override IEnumerator OnActiveLayout()
    {
        EnterDetail();
        WireCloseButton();
        Tap("GuideCollider", UseItemWoodPlate);
        Tap("BarkCollider", OnClickBark);
        ChangeImagesByFlag();
        yield return null;
    }

    protected override void ChangeImagesByFlag()
    {
        if (Flag("UseItemWoodPlate"))
        {
            Activate("GuidePlate");
            Deactivate("GuideCollider");
        }
        if (Flag("OnClickBark"))
        {
            Activate("Bark");
            Deactivate("BarkCollider");
        }
    }

    void UseItemWoodPlate()
    {
        if (!StandardUse(ItemWoodPlate, "UseItemWoodPlate", "mono_in")) return;
        ChangeImagesByFlag();
    }

    void OnClickBark()
    {
        UserData.SetFlag("OnClickBark", true);
        ChangeImagesByFlag();
    }
}
