using System.Collections;
using System.Numerics;
using Springbell.Engine;
using static Springbell.Game.ItemNumbers;

namespace Springbell.Game;

/// <summary>
/// Room 7: the polar bear who wants a fishing rod, the penguin statues behind their fence, and the closed
/// door to room 9. Once the bear fishes and the statues' puzzle is solved, a mark shows at the bear; the
/// catch opens the door.
/// </summary>
public class Room7Controller : RoomController<Room7Controller>
{
    /// <summary>Where the penguins jump to out of the fishing hole.</summary>
    public static readonly Vector3 PenguinsEnd = new(0f, 0f, -6f);

    protected override IEnumerator OnActiveLayout()
    {
        EnterRoom("BR");
        Tap("DoorOpen", OnClickDoorOpen);
        Tap("StatuePenguins", () => OpenDetail("StatuePenguins"));
        // The bear takes the rod on its body and on its bubble alike.
        Tap("PolarBear1", OnClickPolarBear);
        Tap("PolarBearFukidashi", OnClickPolarBear);
        Tap("PolarBearMark", () =>
        {
            if (UserData.isAnimation) return;
            OnClickFishingBear();
        });
        ChangeImagesByFlag();
        yield return null;
    }

    protected override void ChangeImagesByFlag()
    {
        if (Flag("GetItemIceAx")) Deactivate("Pile");
        // Display only: the egg beside the statue, whole, broken open with its ice ball, then empty, as in the close-up.
        if (Flag("StatuePenguinsQuestClear"))
        {
            Activate("StatueEgg");
            string egg = !Flag("OnClickEgg") ? "Room7_Egg1" : !Flag("GetItemCrystal1") ? "Room7_Egg2" : "Room7_Egg3";
            ImageOf("StatueEgg").sprite = GameManager.atlasSprite3.GetSprite(egg);
        }
        if (Flag("UseItemFishingRod"))
        {
            Activate("PolarBear2");
            Deactivate("PolarBear1");
            foreach (var n in new[] { "PolarBear2", "PolarBearRod", "PolarBearLine1" }) ImageOf(n).color = Color.white;
        }
        if (Flag("StatuePenguinsQuestClear") && Flag("UseItemFishingRod")) Activate("PolarBearMark");
        if (Flag("OnClickFishingBear"))
        {
            Activate("DoorOpen");
            Deactivate("PolarBear2", "PolarBearShadow", "DoorClose");
        }
    }

    // ---- handlers ---------------------------------------------------------------------------------------

    void OnClickDoorOpen()
    {
        if (UserData.isAnimation) return;
        GoToRoom(9);
        UserData.SetFlag("VisitRoom9", true);
    }

    void OnClickPolarBear()
    {
        if (UserData.isAnimation) return;
        UseItemFishingRod();
    }

    void UseItemFishingRod()
    {
        if (!StandardUse(ItemFishingRod, "UseItemFishingRod", "mono_in")) return;
        FishingStart();
    }

    void OnClickFishingBear()
    {
        UserData.SetFlag("OnClickFishingBear", true);
        FishingEnd1();
    }

    // ---- animations: the bear takes the rod (2.5 s); the catch (2.1 s, then 1.3 s) ----------------------

    void FishingStart()
    {
        var s = GuardedAnimation();
        s.OnStart(() =>
        {
            Deactivate("PolarBearFukidashi");
            Activate("PolarBear2");
        });
        s.Append(ImageOf("PolarBear1").DoFade(0f, 1f).SetDelay(0.5f));
        s.Append(ImageOf("PolarBear2").DoFade(1f, 1f));
        s.Join(ImageOf("PolarBearRod").DoFade(1f, 1f));
        s.Join(ImageOf("PolarBearLine1").DoFade(1f, 1f));
        s.OnComplete(() =>
        {
            UserData.isAnimation = false;
            ChangeImagesByFlag();
        });
    }

    void FishingEnd1()
    {
        var s = GuardedAnimation();
        s.OnStart(() =>
        {
            Deactivate("PolarBearMark");
            Activate("Penguins1", "Fish");
        });
        s.Append(ImageOf("Penguins1").DoFade(1f, 1f).SetDelay(0.3f));
        s.Join(roomGO["Penguins1"].DoLocalMove(PenguinsEnd, 1f));
        s.Join(ImageOf("Fish").DoFade(1f, 1f).SetDelay(0.8f));
        s.InsertCallback(0.4f, ChangeLine);
        s.OnComplete(FishingEnd2);
    }

    /// <summary>The line goes taut with the catch.</summary>
    void ChangeLine()
    {
        Deactivate("PolarBearLine1");
        Activate("PolarBearLine2");
    }

    void FishingEnd2()
    {
        var s = AnimationSequence();
        s.Append(ImageOf("PolarBear2").DoFade(0f, 1f).SetDelay(0.3f));
        foreach (var n in new[] { "PolarBearRod", "PolarBearLine2", "Penguins1", "Fish", "PolarBearShadow" }) s.Join(ImageOf(n).DoFade(0f, 1f));
        s.OnComplete(() =>
        {
            UserData.isAnimation = false;
            ChangeImagesByFlag();
        });
    }
}
