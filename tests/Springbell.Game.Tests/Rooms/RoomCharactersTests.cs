/*
 * Plays rooms 2, 3, 4 and 7 through RoomsWorld, each test starting from saved keys written before
 * the game screen opens. The first tests select the item in bag slot 1, tap an animal or its
 * bubble, and read the flag and the bag afterwards; others check which shadows a saved state
 * leaves on show. The room 4 tests read three glance nodes through Glancing, whose result keeps
 * the order of Glances. Each world is disposed at the end of its using scope, and Settle has to
 * come before any check that needs a fade or animation to be over.
 */
using Springbell.Engine;

namespace Springbell.Game.Tests.Rooms;

/// <summary>The animals that take an item do so on body and bubble alike, their shadows leave with them, and
/// the characters that arrive in room 4 are seen to arrive.</summary>
public class RoomCharactersTests
{
    /// <summary>
    /// Saves the item number under Item1 with a count of 1, so the item sits behind ItemButton_1,
    /// the slot these tests tap.
    /// </summary>
    static RoomsWorld Holding(int room, int item) => RoomsWorld.InRoom(room, ("Item1", item), ("ItemCount", 1));

    public static TheoryData<int, int, string, string> TakingNodes => new()
    {
        // room, item, the node tapped, the flag its use sets
        { 2, 3, "Room2/Stoat", "UseItemJewelry" },
        { 2, 3, "Room2/StoatFukidashi", "UseItemJewelry" },
        { 3, 6, "Room3/Fox", "UseItemFriedTofu" },
        { 3, 6, "Room3/FoxFukidashi", "UseItemFriedTofu" },
        { 7, 20, "Room7/PolarBear1", "UseItemFishingRod" },
        { 7, 20, "Room7/PolarBear1/PolarBearFukidashi", "UseItemFishingRod" },
    };

    [Theory]
    [MemberData(nameof(TakingNodes))]
    public void Each_animal_takes_its_item_on_its_body_and_on_its_bubble(int room, int item, string node, string flag)
    {
        using var w = Holding(room, item);
        // The tap below lands at the centre of the node's hit area, so this first proves that the
        // node itself is reached there and not one lying over it.
        Assert.Same(w.Active(node), w.HitAt(w.Active(node)));
        w.Tap("ItemButton_1");
        w.Host.RunSeconds(1.05f);
        w.Tap(node);
        Assert.True(UserData.GetFlag(flag));
        // The used item has left slot 1 and nothing has taken its place in the five slots.
        Assert.Equal(new[] { 0, 0, 0, 0, 0 }, w.Bag());
    }

    [Fact]
    public void Once_it_has_its_ring_the_stoat_that_stays_behind_takes_no_more_taps()
    {
        using var w = RoomsWorld.InRoom(2, ("UseItemJewelry", 1));
        var stoat = w.Active("Room2/Stoat");
        // HitAt may give another node or null here; either way a tap at the stoat's centre does
        // not reach the stoat.
        Assert.NotSame(stoat, w.HitAt(stoat));
    }

    public static TheoryData<int, string, string, bool> Shadows => new()
    {
        // room, saved flags, shadow, shown
        { 2, "", "StoatShadow", true },
        { 2, "UseItemJewelry", "StoatShadow", true },
        { 2, "UseItemJewelry GetItemFrameBlue", "StoatShadow", false },
        { 3, "", "FoxShadow", true },
        { 3, "UseItemFriedTofu", "FoxShadow", false },
        { 7, "", "PolarBearShadow", true },
        { 7, "UseItemFishingRod", "PolarBearShadow", true },
        { 7, "UseItemFishingRod StatuePenguinsQuestClear OnClickFishingBear", "PolarBearShadow", false },
    };

    [Theory]
    [MemberData(nameof(Shadows))]
    public void A_ground_shadow_shows_exactly_while_its_animal_does(int room, string flags, string shadow, bool shown)
    {
        // The empty detail name keeps the view on the room, and InState asserts that the room
        // itself is shown. IsShown is also false for a path that finds no node, so the rows
        // expecting true are what prove each shadow's path.
        using var w = RoomsWorld.InState(room, "", flags, out _);
        Assert.Equal(shown, w.IsShown("Room" + room + "/" + shadow));
    }

    [Fact]
    public void The_fox_shadow_goes_behind_the_smoke_with_the_fox_and_the_bears_fades_with_the_bear()
    {
        using (var w = Holding(3, 6))
        {
            w.Tap("ItemButton_1");
            w.Host.RunSeconds(1.05f);
            w.Tap("Room3/Fox");
            // Tap has run only four frames, so the shadow must still be there while the fox is
            // leaving; it is gone only once Settle has waited the animation out.
            Assert.True(w.IsShown("Room3/FoxShadow"));
            w.Settle();
            Assert.False(w.IsShown("Room3/Fox") || w.IsShown("Room3/FoxShadow"));
        }
        using (var w = RoomsWorld.InRoom(7, ("UseItemFishingRod", 1), ("StatuePenguinsQuestClear", 1)))
        {
            w.Tap("Room7/PolarBear2/PolarBearMark");
            w.Settle();
            Assert.False(w.IsShown("Room7/PolarBear2") || w.IsShown("Room7/PolarBearShadow"));
        }
    }

    /// <summary>
    /// The order matters: the expected arrays below read as second bird, third bird, dog.
    /// </summary>
    static readonly string[] Glances = { "Room4/Bird2Glance", "Room4/Bird3Glance", "Room4/Dog1Glance" };

    static bool[] Glancing(RoomsWorld w) => Glances.Select(w.IsShown).ToArray();

    [Fact]
    public void The_dog_and_the_birds_are_glanced_at_once_in_a_run_with_no_guard_and_no_saved_key()
    {
        using var w = RoomsWorld.InRoom(4, ("ShowDog", 1), ("UseItemBait", 1), ("MoveBird", 1));
        // The moved birds stand where the first bird was: only they and the dog are there to glance at.
        Assert.Equal(new[] { false, true, true }, Glancing(w));
        Assert.True(w.Any("Room4/Dog1Glance").GetComponent<Image>()!.alpha > 0f);
        // Settle waits for isAnimation to clear, so the glances can be caught running after InRoom
        // only because they leave that flag alone.
        Assert.False(UserData.isAnimation);
        var saved = w.SavedGame();
        // Some of the glance time has already passed inside InRoom, so running the full length of
        // all pulses from here ends after the last one.
        w.Host.RunSeconds(Room4Controller.GlancePulses * (Room4Controller.GlanceInSeconds + Room4Controller.GlanceOutSeconds));
        Assert.Equal(new[] { false, false, false }, Glancing(w));
        Assert.Equal(1f, w.Any("Room4/Dog1").localScale.X);
        Assert.Equal(saved, w.SavedGame());

        // The room is built anew after a close-up: they have been seen.
        w.World.FindObjectOfType<GameManager>()!.ShowDetail("Hammock");
        w.Settle();
        w.Tap("Detail4_Hammock/ButtonBatsu");
        w.Settle();
        Assert.Equal(new[] { false, false, false }, Glancing(w));
    }

    [Fact]
    public void Arrivals_that_are_no_longer_news_are_not_glanced_at_after_a_restart()
    {
        using (var w = RoomsWorld.InRoom(4, ("UseItemBait", 1), ("GetItemLeaf", 1)))
            Assert.Equal(new[] { false, false, false }, Glancing(w));
        // The same saved state as in the test above plus LampQuestClear: the third bird's glance
        // drops out and the dog's stays.
        using (var w = RoomsWorld.InRoom(4, ("ShowDog", 1), ("UseItemBait", 1), ("MoveBird", 1), ("LampQuestClear", 1)))
            Assert.Equal(new[] { false, false, true }, Glancing(w));
    }

    [Fact]
    public void The_bird_that_comes_to_the_bait_while_the_player_is_there_is_glanced_at_back_in_the_room()
    {
        using var w = RoomsWorld.InRoom(4, ("Item1", 10), ("ItemCount", 1));
        Assert.Equal(new[] { false, false, false }, Glancing(w));
        w.World.FindObjectOfType<GameManager>()!.ShowDetail("BaitHouse");
        w.Settle();
        w.Tap("ItemButton_1");
        w.Host.RunSeconds(1.05f);
        w.Tap("Detail4_BaitHouse/Bait1");
        w.Settle();
        w.Tap("Detail4_BaitHouse/ButtonBatsu");
        w.Settle();
        // Only the second bird is glanced at: using item 10 in the close-up brought it, and its
        // glance is still running when the room is back and settled.
        Assert.Equal(new[] { true, false, false }, Glancing(w));
    }
}
