using System.Collections;
using Springbell.Engine;
using static Springbell.Game.ItemNumbers;

namespace Springbell.Game;

/// <summary>
/// The hammock in close-up: three taps shovel away the snow heaped under it and uncover the eight-button
/// box; much later the ice blade cuts the hammock down for its rope.
/// </summary>
public class Detail4HammockController : DetailController<Detail4HammockController>
{
    /// <summary>"HammockTapCount" once the snow is gone; the first opening sets it to 1.</summary>
    public const int SnowCleared = 4;
    public const float RopeDelaySeconds = 0.5f;

    protected override IEnumerator OnActiveLayout()
    {
        EnterDetail();
        WireCloseButton();
        Tap("Box", () => OpenDetail("BoxQuest"));
        Tap("Snow", OnClickHammock, true);
        Tap("Hammock", UseItemSharpIce);
        if (UserData.GetInt("HammockTapCount") == 0) UserData.SetInt("HammockTapCount", 1);
        ChangeImagesByFlag();
        yield return null;
    }

    /// <summary>The box under the hammock as it stands now: closed, open with the medicine, or open and empty
    /// (the sprite names end in "", "Open1" and "Open2").</summary>
    public static string HammockBoxSprite(string prefix) =>
        !Flag("R4BoxQuestClear") ? prefix : Flag("GetItemMedicine") ? prefix + "Open2" : prefix + "Open1";

    protected override void ChangeImagesByFlag()
    {
        int count = UserData.GetInt("HammockTapCount");
        ImageOf("Snow").sprite = GameManager.atlasSprite2.GetSprite("Detail4Hammock_Snow" + count);
        if (count == SnowCleared) Activate("Box");
        // Display only: the box stands open once its buttons are solved, empty once the medicine is taken.
        if (Flag("R4BoxQuestClear")) ImageOf("Box").sprite = GameManager.atlasSprite2.GetSprite(HammockBoxSprite("Detail4Hammock_Box"));
        if (Flag("UseItemSharpIce")) Deactivate("Hammock");
    }

    void OnClickHammock()
    {
        int count = UserData.GetInt("HammockTapCount");
        if (count == SnowCleared) return;
        UserData.SetInt("HammockTapCount", count + 1);
        Sound.PlaySE("snow", 1f);
        ChangeImagesByFlag();
    }

    /// <summary>The blade cuts the hammock down at once (no sound of its own); the rope follows 0.5 s later.</summary>
    void UseItemSharpIce()
    {
        if (!StandardUse(ItemSharpIce, "UseItemSharpIce", null)) return;
        ChangeImagesByFlag();
        InvokeGuarded(GetItemRope, RopeDelaySeconds);
    }

    /// <summary>A standard get that leaves the flag rules alone (the hammock is already gone).</summary>
    void GetItemRope() => GiveRope(gameManager);

    static void GiveRope(GameManager gameManager)
    {
        if (UserData.GetFlag("ItemMax"))
        {
            gameManager.IsItemMax();
            return;
        }
        gameManager.GetItem(ItemRope, true);
        UserData.SetFlag("GetItemRope", true);
        Sound.PlaySE("item_get", 1f);
    }

    /// <summary>The rope's delayed call dies with this detail, and the hammock cannot be opened again once
    /// cut: if the detail was closed (or the game quit) within the 0.5 s, room 4's next entry hands the rope
    /// over, or the game could not be finished. With no free slot it waits for a later entry.</summary>
    public static void GiveRopeIfOwed(GameManager gameManager)
    {
        if (!UserData.GetFlag("UseItemSharpIce") || UserData.GetFlag("GetItemRope") || UserData.GetFlag("ItemMax")) return;
        GiveRope(gameManager);
    }
}
