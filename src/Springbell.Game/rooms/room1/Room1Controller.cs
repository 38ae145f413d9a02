using System.Collections;
using Springbell.Engine;
using static Springbell.Game.ItemNumbers;

namespace Springbell.Game;

/// <summary>
/// Room 1, where the game starts and ends: the cat with its bubble, the stone's sparkle, the locked box,
/// and the ending when the cat is given the spring bell.
/// </summary>
public class Room1Controller : RoomController<Room1Controller>
{
    /// <summary>From the end of the white-out to the clear screen, on unscaled time.</summary>
    public const float ClearSceneDelay = 1f;

    Sequence? catSequence;
    Tween? clearSceneCall;
    /// <summary>The white wall once the ending has lifted it over the whole game screen.</summary>
    Node? raisedWhiteWall;

    protected override IEnumerator OnActiveLayout()
    {
        EnterRoom("R");
        Tap("BoxQuestCollider", () => OpenDetail("Box"));
        Tap("Shine", GetItemStone);
        Tap("Cat", UseItemBell);
        Tap("Bell", OnClickBell);
        GiveBackBell();
        ChangeImagesByFlag();
        yield return null;
    }

    /// <summary>The bell left the bag for the ending; it comes back without a popup so the cat can be given
    /// it again. With no free slot (never in play) the flag stays set and the bell comes back at a later entry.</summary>
    void GiveBackBell()
    {
        if (!Flag("UseItemBell") || Flag("ItemMax")) return;
        UserData.SetFlag("UseItemBell", false);
        gameManager.GetItem(ItemBell, false);
    }

    protected override void ChangeImagesByFlag()
    {
        if (Flag("GetItemStone")) Deactivate("Shine");
        // Display only: the blue frame sits in the lock as in the close-up (the open box is drawn with it).
        if (Flag("UseItemFrame")) Activate("BoxQuestFrame");
        if (Flag("R1BoxQuestClear"))
        {
            Activate("BoxQuestOpen");
            Deactivate("BoxQuestClose", "BoxQuestFrame");
        }
    }

    // ---- handlers ---------------------------------------------------------------------------------------

    void GetItemStone() => StandardGet(ItemStone, "GetItemStone");

    void UseItemBell()
    {
        if (!StandardUse(ItemBell, "UseItemBell", "animal")) return;
        CatAnimation();
    }

    /// <summary>Straight to the clear screen. The ending's own timeline is stopped first, so it neither
    /// leaves the animation guard set nor changes the scene a second time.</summary>
    void OnClickBell()
    {
        StopEnding();
        ChangeScene("ClearScene", "white");
    }

    void StopEnding()
    {
        if (clearSceneCall != null)
        {
            clearSceneCall.Kill();
            UserData.isAnimation = false;
        }
        clearSceneCall = null;
        if (catSequence is { IsActive: true })
        {
            catSequence.Kill();
            UserData.isAnimation = false;
        }
        catSequence = null;
    }

    protected override void OnDestroy()
    {
        // A room torn down mid-ending must not leave the guard set for the rest of the run,
        // nor its white wall over the next room.
        if (catSequence is { IsActive: true })
        {
            catSequence.Kill();
            UserData.isAnimation = false;
        }
        if (raisedWhiteWall is { IsDestroyed: false }) Node.Destroy(raisedWhiteWall);
        base.OnDestroy();
    }

    // ---- animations -------------------------------------------------------------------------------------

    /// <summary>The ending, 8.5 s: the cat fades out, the overjoyed cat and the bell fade in, the bell rings
    /// at 5.5 s and the screen turns white; 1 s later (unscaled) the clear screen. The animation guard holds from
    /// the tap to the clear screen's fade.</summary>
    void CatAnimation()
    {
        // The guard is up from the tap on: the sequence starts only with the frame's tweens.
        UserData.isAnimation = true;
        var s = Tweens.Sequence();
        s.OnStart(() =>
        {
            Deactivate("CatFukidashi");
            Activate("Bell", "WhiteWall");
            RaiseWhiteWall();
        });
        s.Append(ImageOf("Cat").DoFade(0f, 1f).SetDelay(0.5f));
        s.Append(ImageOf("CatED").DoFade(1f, 1f).SetDelay(1f));
        s.Append(ImageOf("Bell").DoFade(1f, 1f).SetDelay(1f));
        s.InsertCallback(5.5f, () => Sound.PlaySE("bell", 1f));
        s.Append(ImageOf("WhiteWall").DoFade(1f, 2f).SetDelay(1f));
        // The guard stays up through the white second: the arrows, bag and hint button under the white wall
        // would otherwise take taps before the clear screen comes.
        s.OnComplete(() => clearSceneCall = Tweens.DelayedCall(ClearSceneDelay, () =>
        {
            clearSceneCall = null;
            UserData.isAnimation = false;
            ChangeScene("ClearScene", "white");
        }, true));
        catSequence = s;
    }

    /// <summary>The room lies under the game screen's arrows, bag and falling snow; for the screen to turn
    /// white the wall moves to the top of the screen's canvas. It has no hit area, so the bell keeps its taps.</summary>
    void RaiseWhiteWall()
    {
        var wall = roomGO["WhiteWall"];
        var screen = Node.FindByName("CanvasUI");
        if (screen == null || wall.IsDestroyed) return;
        wall.SetParent(screen, true);
        wall.SetAsLastSibling();
        raisedWhiteWall = wall;
    }
}
