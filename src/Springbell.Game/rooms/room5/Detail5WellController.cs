using System.Collections.Immutable;
using System.Collections;
using Springbell.Engine;
using static Springbell.Game.ItemNumbers;

namespace Springbell.Game;

/// <summary>
/// The well in close-up. With the rope the bucket goes down and comes up with the pretty glass and a
/// squirrel, who later trades the wood piece for the walnut. One sparkle serves both: it gives the glass
/// until the walnut is given, the wood piece after.
/// </summary>
public class Detail5WellController : DetailController<Detail5WellController>
{
    static readonly ImmutableArray<string> FadedIn = ["BucketInSide1", "BucketInSide2", "Squirrel1", "Squirrel2", "Shine"];

    protected override IEnumerator OnActiveLayout()
    {
        EnterDetail();
        WireCloseButton();
        Tap("WellCollider", UseItemRope);
        Tap("Shine", () =>
        {
            if (UserData.isAnimation) return;
            if (Flag("UseItemWalnut")) GetItemWood();
            else GetItemGlass();
        });
        Tap("Squirrel2", () =>
        {
            if (UserData.isAnimation) return;
            UseItemWalnut();
        });
        ChangeImagesByFlag();
        yield return null;
    }

    protected override void ChangeImagesByFlag()
    {
        if (Flag("UseItemRope"))
        {
            Activate("BucketInSide2", "Squirrel2");
            Deactivate("WellCollider", "BucketOutSide", "Squirrel1");
        }
        if (Flag("GetItemGlass")) Deactivate("Shine");
        if (Flag("UseItemWalnut"))
        {
            Activate("Shine");
            // Display only: the squirrel has its walnut and wishes for nothing more.
            ImageOf("Squirrel2").sprite = GameManager.atlasSprite3.GetSprite("Detail5Well_Squirrel3");
        }
        if (Flag("GetItemWood")) Deactivate("Shine", "Squirrel2");
    }

    // ---- handlers ---------------------------------------------------------------------------------------

    void UseItemRope()
    {
        if (!StandardUse(ItemRope, "UseItemRope", "mono_in")) return;
        WellAnimation();
    }

    void GetItemGlass() => StandardGet(ItemGlass, "GetItemGlass");

    void UseItemWalnut()
    {
        if (!StandardUse(ItemWalnut, "UseItemWalnut", "animal")) return;
        ChangeImagesByFlag();
    }

    void GetItemWood() => StandardGet(ItemWood, "GetItemWood");

    // ---- animation: the bucket down and up again, 8.5 s ------------------------------------------------

    void WellAnimation()
    {
        var s = GuardedAnimation();
        s.OnStart(() =>
        {
            foreach (var n in FadedIn) ImageOf(n).color = new Color(1f, 1f, 1f, 0f);
            Activate("BucketInSide1", "BucketInSide2", "Squirrel2");
        });
        s.Append(ImageOf("BucketOutSide").DoFade(0f, 1f));
        s.Append(ImageOf("BucketInSide1").DoFade(1f, 1f));
        s.Append(ImageOf("BucketInSide1").DoFade(0f, 1f).SetDelay(1f));
        s.Append(ImageOf("BucketInSide2").DoFade(1f, 1f));
        s.Join(ImageOf("Squirrel1").DoFade(1f, 1f));
        s.Append(ImageOf("Squirrel1").DoFade(0f, 1f).SetDelay(1.5f));
        s.Append(ImageOf("Squirrel2").DoFade(1f, 1f));
        s.Join(ImageOf("Shine").DoFade(1f, 1f));
        s.OnComplete(() =>
        {
            UserData.isAnimation = false;
            ChangeImagesByFlag();
        });
    }
}
