/*
 * Tapping the empty tray with the bait selected records UseItemBait before the bird's fade begins,
 * so a later opening draws the fed state from the flag even if the fade was cut short. MoveBird is
 * only read here.
 */
using System.Collections;
using Springbell.Engine;
using static Springbell.Game.ItemNumbers;

namespace Springbell.Game;

/// <summary>The bird's wooden bait house in close-up: red fruit on its empty tray brings the bird.</summary>
public class Detail4BaitHouseController : DetailController<Detail4BaitHouseController>
{
    public const float BirdDelaySeconds = 1f;
    public const float BirdFadeSeconds = 1f;

    protected override IEnumerator OnActiveLayout()
    {
        EnterDetail();
        WireCloseButton();
        Tap("Bait1", UseItemBait);
        ChangeImagesByFlag();
        yield return null;
    }

    protected override void ChangeImagesByFlag()
    {
        if (Flag("UseItemBait"))
        {
            Activate("Bait2", "Bird");
            Deactivate("Bait1");
        }
        // Must follow the UseItemBait block: with both flags set, it hides the Bird and Bait2 just
        // shown, leaving Bait3.
        if (Flag("MoveBird"))
        {
            Activate("Bait3");
            Deactivate("Bird", "Bait2");
        }
    }

    /// <summary>The fruit is on the tray at once; the bird comes a second later.</summary>
    void UseItemBait()
    {
        if (!TakesSelected(UserData.selectedItem == ItemBait)) return;
        gameManager.UseItem(false);
        // Swapped by hand, since ChangeImagesByFlag would show the bird at once.
        Deactivate("Bait1");
        Activate("Bait2");
        UserData.SetFlag("UseItemBait", true);
        Sound.PlaySE("chick", 1f);
        BirdAnimation();
    }

    void BirdAnimation()
    {
        var s = GuardedAnimation();
        s.SetDelay(BirdDelaySeconds);
        s.OnStart(() =>
        {
            // Made transparent before ChangeImagesByFlag activates it, or the bird would flash up
            // fully drawn.
            ImageOf("Bird").color = Color.white with { a = 0f };
            ChangeImagesByFlag();
        });
        s.Append(ImageOf("Bird").DoFade(1f, BirdFadeSeconds));
        s.OnComplete(() => UserData.isAnimation = false);
    }
}
