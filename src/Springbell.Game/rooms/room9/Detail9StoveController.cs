using System.Collections;
using Springbell.Engine;
using static Springbell.Game.ItemNumbers;

namespace Springbell.Game;

/// <summary>The stove in close-up: the frozen box set on it thaws, its lock opens onto the digit puzzle, and
/// once solved the open box gives the walnut.</summary>
public class Detail9StoveController : DetailController<Detail9StoveController>
{
    /// <summary>The ice starts to melt after this, and is gone that much later again.</summary>
    public const float ThawDelay = 1f;
    public const float ThawSeconds = 1f;

    protected override IEnumerator OnActiveLayout()
    {
        EnterDetail();
        WireCloseButton();
        Tap("BoxCollider", () =>
        {
            if (UserData.isAnimation) return;
            if (Flag("StoveBoxQuestClear")) GetItemWalnut();
            else gameManager.ShowDetail("BoxQuest");
        });
        Tap("StoveCollider", UseItemIceBox);
        ChangeImagesByFlag();
        yield return null;
    }

    protected override void ChangeImagesByFlag()
    {
        if (Flag("UseItemIceBox"))
        {
            Activate("BoxCollider", "Box2");
            Deactivate("StoveCollider");
        }
        if (Flag("StoveBoxQuestClear"))
        {
            Activate("Box3");
            Deactivate("Box2");
        }
        if (Flag("GetItemWalnut"))
        {
            Activate("Box4");
            Deactivate("Box3");
        }
    }

    void UseItemIceBox()
    {
        if (!StandardUse(ItemIceBox, "UseItemIceBox", "doorbell")) return;
        IceBoxAnimation();
    }

    /// <summary>The walnut is given once; the open box offers nothing more.</summary>
    void GetItemWalnut()
    {
        if (Flag("GetItemWalnut")) return;
        StandardGet(ItemWalnut, "GetItemWalnut");
    }

    /// <summary>The frozen box over the thawed one, its ice fading away.</summary>
    void IceBoxAnimation()
    {
        var s = GuardedAnimation();
        s.OnStart(() => Activate("Box1", "Box2"));
        s.Append(ImageOf("Box1").DoFade(0f, ThawSeconds).SetDelay(ThawDelay));
        s.OnComplete(() =>
        {
            UserData.isAnimation = false;
            ChangeImagesByFlag();
        });
    }
}
