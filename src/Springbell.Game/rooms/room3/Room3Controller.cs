using System.Collections;
using System.Collections.Immutable;
using Springbell.Engine;
using static Springbell.Game.ItemNumbers;

namespace Springbell.Game;

/// <summary>
/// Room 3: the little shrine, the fox who trades its scoop for fried tofu, and the snow road to room 5
/// that the scoop clears.
/// </summary>
public class Room3Controller : RoomController<Room3Controller>
{
    public const float SmokeInSeconds = 1f;
    public const float SmokeHoldSeconds = 0.5f;
    public const float SmokeOutSeconds = 1f;
    public const float RoadDelaySeconds = 0.5f;
    public const float RoadFadeSeconds = 1f;
    public const float ArrowFadeSeconds = 0.4f;

    static readonly ImmutableArray<string> Smokes = ImmutableArray.Create("Smoke1", "Smoke2", "Smoke3", "Smoke4");

    protected override IEnumerator OnActiveLayout()
    {
        EnterRoom("L");
        Tap("Arrow", () => GoToRoom(5));
        Tap("Shrine", () => OpenDetail("Shrine"));
        Tap("Fox", UseItemFriedTofu);
        Tap("FoxFukidashi", UseItemFriedTofu);
        Tap("Scoop", GetItemScoop);
        Tap("SnowRoad", UseItemScoop);
        ChangeImagesByFlag();
        yield return null;
    }

    protected override void ChangeImagesByFlag()
    {
        if (Flag("UseItemKey"))
        {
            Activate("ShrineDoorOpen");
            Deactivate("ShrineDoorClose");
        }
        // Display only: the fried tofu stands in the open shrine until it is taken, as in the close-up.
        if (Flag("UseItemKey") && !Flag("GetItemFriedTofu")) Activate("ShrineFriedTofu");
        if (Flag("UseItemFriedTofu"))
        {
            Activate("Scoop");
            Deactivate("Fox", "FoxShadow", "FoxFukidashi");
        }
        if (Flag("GetItemScoop")) Deactivate("Scoop");
        if (Flag("UseItemScoop"))
        {
            Activate("Arrow");
            Deactivate("SnowRoad");
        }
        if (Flag("UseItemHandle")) Activate("ShrineHandle");
    }

    // ---- handlers ---------------------------------------------------------------------------------------

    void UseItemFriedTofu()
    {
        if (!StandardUse(ItemFriedTofu, "UseItemFriedTofu", "animal")) return;
        Deactivate("FoxFukidashi");
        FoxAnimation1();
    }

    void GetItemScoop() => StandardGet(ItemScoop, "GetItemScoop");

    void UseItemScoop()
    {
        if (!StandardUse(ItemScoop, "UseItemScoop", "special")) return;
        UseItemScoopAnimation();
    }

    // ---- animations -------------------------------------------------------------------------------------

    /// <summary>Smoke covers the fox in 1 s; behind it the fox is gone and the scoop lies in its place.</summary>
    void FoxAnimation1()
    {
        var s = GuardedAnimation();
        s.OnStart(() => Activate("Smoke"));
        FadeSmoke(s, 1f, SmokeInSeconds);
        s.OnComplete(() =>
        {
            Deactivate("Fox", "FoxShadow");
            Activate("Scoop");
            FoxAnimation2();
        });
    }

    /// <summary>After a 0.5 s hold the smoke clears in 1 s, uncovering the scoop (2.5 s after the tofu).</summary>
    void FoxAnimation2()
    {
        var s = AnimationSequence();
        s.SetDelay(SmokeHoldSeconds);
        FadeSmoke(s, 0f, SmokeOutSeconds);
        s.OnComplete(() =>
        {
            UserData.isAnimation = false;
            Deactivate("Smoke");
            ChangeImagesByFlag();
        });
    }

    static void FadeSmoke(Sequence s, float alpha, float seconds)
    {
        s.Append(ImageOf(Smokes[0]).DoFade(alpha, seconds));
        for (int k = 1; k < Smokes.Length; k++) s.Join(ImageOf(Smokes[k]).DoFade(alpha, seconds));
    }

    /// <summary>0.5 s after the scoop the snow road fades away in 1 s and the arrow to room 5 fades in.</summary>
    void UseItemScoopAnimation()
    {
        var s = GuardedAnimation();
        s.SetDelay(RoadDelaySeconds);
        s.OnStart(() =>
        {
            ImageOf("Arrow").color = Color.white with { a = 0f };
            Activate("Arrow");
        });
        s.Append(ImageOf("SnowRoad").DoFade(0f, RoadFadeSeconds));
        s.Append(ImageOf("Arrow").DoFade(1f, ArrowFadeSeconds));
        s.OnComplete(() =>
        {
            UserData.isAnimation = false;
            ChangeImagesByFlag();
        });
    }
}
