using System.Collections;
using System.Numerics;
using Springbell.Engine;
using static Springbell.Game.ItemNumbers;

namespace Springbell.Game;

/// <summary>
/// Room 8, right of room 7: the door in the tree trunk with the fishing rod behind it, the post box, and the
/// rabbit magician who gives an ice ball for a flower. Every visit tells room 4 that the dog may show.
/// </summary>
public class Room8Controller : RoomController<Room8Controller>
{
    /// <summary>Where the ice ball comes to rest once the magician has made it.</summary>
    public static readonly Vector3 ShineEndPosition = new(-115f, -227f, -6f);

    protected override IEnumerator OnActiveLayout()
    {
        EnterRoom("L");
        UserData.SetFlag("ShowDog", true);
        Tap("Post", () => OpenDetail("Post"));
        Tap("DoorClose", () => OpenDetail("DoorQuest"));
        Tap("FishingRod", GetItemFishingRod);
        Tap("Magician", UseItemFlower);
        Tap("Shine", () =>
        {
            if (UserData.isAnimation) return;
            GetItemCrystal3();
        });
        ChangeImagesByFlag();
        yield return null;
    }

    protected override void ChangeImagesByFlag()
    {
        if (Flag("DoorQuestClear"))
        {
            Activate("DoorOpen");
            Deactivate("DoorClose");
        }
        if (Flag("GetItemFishingRod")) Deactivate("FishingRod");
        // Display only: the post box as its close-up shows it, the wood plug in its hole, then open with the
        // letter, then open and empty.
        string post = Flag("OnClickPostDoor") ? (Flag("GetItemLetter") ? "Room8_PostOpen2" : "Room8_PostOpen1")
            : Flag("UseItemWood") ? "Room8_PostPlug" : "Room8_Post";
        ImageOf("Post").sprite = GameManager.atlasSprite4.GetSprite(post);
        if (Flag("UseItemFlower"))
        {
            Activate("Shine");
            Deactivate("MagicianFukidashi");
            // The ice ball is authored faded out for the magician to fade in; shown by this rule after a
            // rebuild it must be seen, or it would be a tap on nothing visible.
            ImageOf("Shine").alpha = 1f;
        }
        if (Flag("GetItemCrystal3")) Deactivate("Shine");
    }

    // ---- handlers ---------------------------------------------------------------------------------------

    void GetItemFishingRod() => StandardGet(ItemFishingRod, "GetItemFishingRod");

    void UseItemFlower()
    {
        if (!StandardUse(ItemFlower, "UseItemFlower", "animal")) return;
        MagicianAnimation();
    }

    void GetItemCrystal3() => StandardGet(ItemCrystal3, "GetItemCrystal3");

    // ---- animations -------------------------------------------------------------------------------------

    /// <summary>The magician takes the flower: the bubble goes and the ice ball fades in from 1 s to 2 s
    /// while it floats to its place (the move is joined to the fade, so it starts after the fade's delay).</summary>
    void MagicianAnimation()
    {
        var shine = roomGO["Shine"];
        var s = GuardedAnimation();
        s.OnStart(() =>
        {
            Deactivate("MagicianFukidashi");
            ImageOf("Shine").alpha = 0f;
            Activate("Shine");
        });
        s.Append(ImageOf("Shine").DoFade(1f, 1f).SetDelay(1f));
        s.Join(shine.DoLocalMove(ShineEndPosition, 1f));
        s.OnComplete(() =>
        {
            UserData.isAnimation = false;
            ChangeImagesByFlag();
        });
    }
}
