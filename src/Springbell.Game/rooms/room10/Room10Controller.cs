using System.Collections;
using Springbell.Engine;
using static Springbell.Game.ItemNumbers;

namespace Springbell.Game;

/// <summary>
/// Room 10, behind the centre cave of room 6: the altar with three places for ice balls, the flower that
/// holds the crystal brooch, and the ice stone right of the altar. The third ball brings the room back
/// through white with the spring bell on the altar.
/// </summary>
public class Room10Controller : RoomController<Room10Controller>
{
    Sequence? bellSequence;

    protected override IEnumerator OnActiveLayout()
    {
        EnterRoom("B");
        Tap("Altar1", () => OpenDetail("Altar"));
        Tap("FlowerBody", () => OpenDetail("Flower"));
        Tap("IceStone", () => OpenDetail("IceStone"));
        Tap("Bell", GetItemBell);
        if (Flag("SetAllCrystal"))
        {
            BellAnimation();
            UserData.SetFlag("SetAllCrystal", false);
        }
        else ChangeImagesByFlag();
        yield return null;
    }

    protected override void ChangeImagesByFlag()
    {
        if (Flag("UseItemIceAx")) Activate("IceStoneHole");
        if (Flag("FlowerQuestClear"))
        {
            Activate("Flower2");
            Deactivate("Flower1");
        }
        // Display only: each ice ball already set on the altar sits in its cup, as in the close-up.
        for (int i = 1; i <= 3; i++)
            if (Flag("UseItemCrystal" + i)) Activate("AltarBall" + i);
        if (UserData.GetInt("CrystalUseCount") == 3)
        {
            Activate("Altar2");
            Deactivate("Altar1", "AltarBall1", "AltarBall2", "AltarBall3");
        }
        if (Flag("GetItemBell")) Deactivate("Bell", "Aureola");
    }

    // ---- handlers ---------------------------------------------------------------------------------------

    void GetItemBell()
    {
        if (UserData.isAnimation) return;
        StandardGet(ItemBell, "GetItemBell");
    }

    protected override void OnDestroy()
    {
        // A room torn down while the white wall fades must not leave the guard set for the rest of the run.
        if (bellSequence is { IsActive: true })
        {
            bellSequence.Kill();
            UserData.isAnimation = false;
        }
        base.OnDestroy();
    }

    // ---- animations -------------------------------------------------------------------------------------

    /// <summary>Back from the altar through white: the room shows the altar with the bell under a white wall,
    /// which fades away over 2 s after 1 s; the room takes no taps until it has gone.</summary>
    void BellAnimation()
    {
        UserData.isAnimation = true;
        var s = Tweens.Sequence();
        s.OnStart(() =>
        {
            Activate("WhiteWall");
            ChangeImagesByFlag();
        });
        s.Append(ImageOf("WhiteWall").DoFade(0f, 2f).SetDelay(1f));
        s.OnComplete(() =>
        {
            UserData.isAnimation = false;
            Deactivate("WhiteWall");
        });
        bellSequence = s;
    }
}
