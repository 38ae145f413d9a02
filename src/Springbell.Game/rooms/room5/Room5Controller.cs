/*
 * Runs one room scene: wires its taps, shows or hides nodes from saved flags, and plays the scene
 * that follows using the balloon. ChangeImagesByFlag rebuilds the picture from flags alone, so it
 * serves both entry to the room and the end of the animation. Using the balloon starts three
 * sequences, each launched by the OnComplete of the one before; the last clears
 * UserData.isAnimation and reapplies the flags.
 */
using System.Collections.Immutable;
using System.Collections;
using System.Numerics;
using Springbell.Engine;
using static Springbell.Game.ItemNumbers;

namespace Springbell.Game;

/// <summary>
/// Room 5: the guide board, the well with its squirrel, and the raccoon dog stuck in the tree that the
/// balloon brings down; it leaves the button for room 4's box.
/// </summary>
public class Room5Controller : RoomController<Room5Controller>
{
    /// <summary>Where the balloon comes to rest in the tree, before the raccoon dog lets go.</summary>
    public static readonly Vector3 BalloonEnd = new(283f, 460f, -16f);

    static readonly ImmutableArray<string> Smokes = ["Smoke1", "Smoke2", "Smoke3", "Smoke4"];

    protected override IEnumerator OnActiveLayout()
    {
        EnterRoom("A");
        Tap("Guide", () => OpenDetail("Guide"));
        Tap("Well", () => OpenDetail("Well"));
        Tap("RaccoonDogTree1", UseItemBalloon2);
        Tap("Shine", () =>
        {
            // Shine ignores taps while UserData.isAnimation is set, so the button can't be
            // collected before the third sequence has finished.
            if (UserData.isAnimation) return;
            GetItemButton();
        });
        ChangeImagesByFlag();
        yield return null;
    }

    protected override void ChangeImagesByFlag()
    {
        if (Flag("UseItemWoodPlate")) Activate("GuidePlate");
        if (Flag("UseItemBalloon2"))
        {
            // On entry with the flag already set no flight is played, so the balloon is put
            // straight at the point where the flight ends.
            roomGO["Balloon"].localPosition = BalloonEnd;
            Activate("Balloon", "RaccoonDogGround2", "Shine");
            Deactivate("RaccoonDogFukidashi", "RaccoonDogTree1");
        }
        // Must come after the UseItemBalloon2 block, which activates these same two nodes; checked
        // earlier, a collected button would show again.
        if (Flag("GetItemButton")) Deactivate("RaccoonDogGround2", "Shine");
        if (Flag("UseItemRope"))
        {
            Activate("BucketInSide2");
            Deactivate("BucketOutSide");
        }
        if (Flag("GetItemWood")) Deactivate("Squirrel");
    }

    // ---- handlers ---------------------------------------------------------------------------------------

    void UseItemBalloon2()
    {
        if (!StandardUse(ItemBalloon2, "UseItemBalloon2", "animal")) return;
        BalloonAnimation1();
    }

    void GetItemButton() => StandardGet(ItemButton, "GetItemButton");

    // ---- animations: 0.5 + 3 s flight, 1 + 1 s smoke, 0.3 + 2.3 s landing (about 8.4 s in all) ----------

    void BalloonAnimation1()
    {
        var s = GuardedAnimation();
        s.OnStart(() => Activate("Balloon"));
        s.Append(roomGO["Balloon"].DoLocalMove(BalloonEnd, 3f));
        s.OnComplete(() =>
        {
            Deactivate("RaccoonDogTree1");
            Activate("RaccoonDogTree2");
            BalloonAnimation2();
        });
        s.SetDelay(0.5f);
    }

    void BalloonAnimation2()
    {
        var s = AnimationSequence();
        s.OnStart(() => Activate("Smokes"));
        FadeSmokes(s, 1f);
        s.OnComplete(() =>
        {
            // The smoke has reached alpha 1 by now, so the figure vanishes behind it.
            Deactivate("RaccoonDogTree2");
            BalloonAnimation3();
        });
        s.SetDelay(1f);
    }

    void BalloonAnimation3()
    {
        var s = AnimationSequence();
        s.OnStart(() =>
        {
            // Both images get alpha 0 before the activation below, so the figure doesn't flash at
            // full opacity before its fade.
            ImageOf("RaccoonDogGround2").color = new Color(1f, 1f, 1f, 0f);
            ImageOf("Shine").color = new Color(1f, 1f, 1f, 0f);
            Activate("RaccoonDogGround2");
        });
        FadeSmokes(s, 0f);
        s.Append(ImageOf("RaccoonDogGround2").DoFade(1f, 1f).SetDelay(0.3f));
        s.Join(ImageOf("Shine").DoFade(1f, 1f).SetDelay(0.3f));
        s.OnComplete(() =>
        {
            // BalloonAnimation1 and BalloonAnimation2 leave this flag alone when they complete, so
            // the whole chain has to reach this point for it to be cleared.
            UserData.isAnimation = false;
            Deactivate("Smokes");
            ChangeImagesByFlag();
        });
        s.SetDelay(0.3f);
    }

    /// <summary>The four puffs together, one second.</summary>
    static void FadeSmokes(Sequence s, float alpha)
    {
        s.Append(ImageOf(Smokes[0]).DoFade(alpha, 1f));
        // Starts at 1 because puff 0 was appended; the joined fades run beside it, so four
        // one-second fades take 1 s, not 4.
        for (int k = 1; k < Smokes.Length; k++) s.Join(ImageOf(Smokes[k]).DoFade(alpha, 1f));
    }
}
