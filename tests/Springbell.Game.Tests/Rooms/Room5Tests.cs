/*
 * Plays room 5's two long animations, the balloon's and the well's, by tapping with the right item
 * and sampling the scene at set seconds after the tap. WithSelected enters the room with that item
 * already picked, and TriesArrowAndDetails is run as a step of the balloon's timeline to show that
 * the ways out are shut. The remaining tests start from saved flags alone, which stand for an
 * animation already played or cut short, and follow the items given, spent or refused.
 */
using System.Numerics;
using Springbell.Engine;

namespace Springbell.Game.Tests.Rooms;

/// <summary>Room 5: the balloon's three animations and the well's, step by step; what they block; the state a
/// quit in the middle leaves; the guide board and the well's one sparkle that gives two items.</summary>
public class Room5Tests
{
    const string R = "Room5/";
    const string W = "Detail5_Well/";

    /// <summary>
    /// The item goes into slot 1, so saved must not contain Item1 or ItemCount itself. The count is
    /// 1 plus the saved keys of five characters that begin with Item: Item2 counts, while ItemMax
    /// and UseItemRope do not. The value is not looked at, so pass a slot key just for a slot that
    /// is filled. The caller disposes the world.
    /// </summary>
    static RoomsWorld WithSelected(int room, int item, params (string key, int value)[] saved)
    {
        int count = 1 + saved.Count(s => s.key.StartsWith("Item", StringComparison.Ordinal) && s.key.Length == 5 && s.key != "Item1");
        var w = RoomsWorld.InRoom(room, saved.Concat(new[] { ("Item1", item), ("ItemCount", count) }).ToArray());
        w.Tap("ItemButton_1");
        Assert.Equal(item, UserData.selectedItem);
        return w;
    }

    /// <summary>
    /// Meant for a moment in the middle of an animation. The two frames give a wrongly accepted tap
    /// time to start a room change or open a close-up before the three checks look for one.
    /// </summary>
    static void TriesArrowAndDetails(RoomsWorld w)
    {
        w.Tap("LeftButton");
        w.Tap(R + "Guide");
        w.Tap(R + "Well");
        w.Host.RunFrames(2);
        Assert.Equal(5, UserData.nowRoomNumber);
        Assert.False(BlackOutController.isBlackOuting);
        Assert.False(UserData.isDetail);
    }

    [Fact]
    public void The_balloon_floats_up_the_smoke_hides_the_tree_and_the_raccoon_dog_lands_with_the_sparkle_in_8_4_s()
    {
        using var w = WithSelected(5, 12);
        var start = w.Any(R + "Balloon").localPosition;
        var t = Timeline.TapAndStart(w, R + "RaccoonDogTree1");
        // The flag is saved and the item spent at the tap, before the balloon has moved. That is
        // why a quit during the flight can neither give the balloon back nor ask for it again.
        Assert.True(UserData.GetFlag("UseItemBalloon2"));
        Assert.Equal(new[] { 0, 0, 0, 0, 0 }, w.Bag());
        Assert.Equal(0, UserData.selectedItem);
        t.Check(
            // Inside the start delay the guard is already up: the well's close-up (and every other way out)
            // cannot open over the flight.
            (0.02, w =>
            {
                Assert.True(UserData.isAnimation);
                w.AssertNothingActs(R + "Well");
            }),
            (0.4, w =>
            {
                Assert.False(w.IsShown(R + "Balloon"));
                Assert.True(UserData.isAnimation);
            }),
            (2.0, w =>
            {
                var p = w.Any(R + "Balloon").localPosition;
                // Mid-flight the position must differ from both ends, so a balloon that jumps
                // straight to its goal fails here.
                Assert.True(w.IsShown(R + "Balloon") && p != start && p != Room5Controller.BalloonEnd);
                Assert.True(w.IsShown(R + "RaccoonDogTree1") && w.IsShown(R + "RaccoonDogTree1/RaccoonDogFukidashi"));
                Assert.True(UserData.isAnimation);
            }),
            (2.1, TriesArrowAndDetails),
            (3.7, w =>
            {
                // The landing point is written out as numbers, whereas the quit test compares with
                // Room5Controller.BalloonEnd. Moving that point means changing this check as well.
                Assert.Equal(new Vector3(283, 460, -16), w.Any(R + "Balloon").localPosition);
                Assert.False(w.IsShown(R + "RaccoonDogTree1"));
                Assert.True(w.IsShown(R + "RaccoonDogTree2"));
                Assert.False(w.IsShown(R + "Smokes"));
            }),
            (5.0, w =>
            {
                Assert.True(w.IsShown(R + "Smokes"));
                Assert.All(Enumerable.Range(1, 4), k => Assert.True(w.Fading(R + "Smokes/Smoke" + k)));
                Assert.True(w.IsShown(R + "RaccoonDogTree2"));
            }),
            (5.65, w =>
            {
                // The raccoon dog leaves the tree while the smoke is opaque, so the swap is
                // hidden. On the ground it is not on show yet; at 6.3 s it is, but still fully
                // transparent.
                Assert.False(w.IsShown(R + "RaccoonDogTree2"));
                Assert.True(w.Opaque(R + "Smokes/Smoke1"));
                Assert.False(w.IsShown(R + "RaccoonDogGround2"));
            }),
            (6.3, w =>
            {
                Assert.True(w.IsShown(R + "RaccoonDogGround2") && w.Clear(R + "RaccoonDogGround2"));
                Assert.True(w.Fading(R + "Smokes/Smoke4"));
            }),
            (6.4, TriesArrowAndDetails),
            (7.0, w => Assert.True(w.Clear(R + "Smokes/Smoke2") && w.Clear(R + "RaccoonDogGround2"))),
            (7.55, w =>
            {
                Assert.True(w.Fading(R + "RaccoonDogGround2"));
                Assert.True(w.Fading(R + "Shine"));
                // Opacity and visibility are separate checks: the sparkle's fade is already under
                // way while IsShown still says no. At 8.5 s it must be both shown and opaque.
                Assert.False(w.IsShown(R + "Shine"));
                Assert.True(UserData.isAnimation);
            }),
            (8.5, w =>
            {
                Assert.False(UserData.isAnimation);
                Assert.False(w.IsShown(R + "Smokes"));
                Assert.True(w.IsShown(R + "Shine") && w.Opaque(R + "Shine") && w.Opaque(R + "RaccoonDogGround2"));
                Assert.True(w.IsShown(R + "Balloon"));
            }));

        // The button: the raccoon dog and the sparkle go.
        w.Host.RunSeconds(1f);
        w.Tap(R + "Shine");
        Assert.Equal(new[] { 13, 0, 0, 0, 0 }, w.Bag());
        Assert.True(UserData.GetFlag("GetItemButton"));
        Assert.False(w.IsShown(R + "Shine") || w.IsShown(R + "RaccoonDogGround2"));
    }

    [Fact]
    public void The_rope_lets_the_bucket_down_and_brings_it_up_with_the_squirrel_and_the_sparkle_in_8_5_s()
    {
        using var w = WithSelected(5, 18);
        w.Tap(R + "Well");
        w.Settle();
        Assert.False(w.IsShown(W + "BucketInSide2/Shine"));
        var t = Timeline.TapAndStart(w, W + "WellCollider");
        Assert.True(UserData.GetFlag("UseItemRope"));
        Assert.Equal(0, UserData.selectedItem);
        // The bucket outside fades away, the inner one appears by 2.5 s and fades again at 3.5 s.
        // BucketInSide2 then comes up together with Squirrel1, and from about 7 s Squirrel1 gives
        // way to Squirrel2 while the sparkle fades in. The guard drops between 8.0 and 8.6 s.
        t.Check(
            (0.5, w =>
            {
                Assert.True(UserData.isAnimation);
                Assert.True(w.Fading(W + "BucketOutSide"));
                // Objects needed later are active from the start but fully transparent, so in this
                // scene IsShown alone does not tell whether the player can see them.
                foreach (var n in new[] { "BucketInSide1", "BucketInSide2", "Squirrel2" }) Assert.True(w.IsShown(W + n) && w.Clear(W + n));
                Assert.True(w.IsShown(W + "Squirrel1") && w.Clear(W + "Squirrel1"));
            }),
            (1.5, w => Assert.True(w.Clear(W + "BucketOutSide") && w.Fading(W + "BucketInSide1"))),
            (2.5, w => Assert.True(w.Opaque(W + "BucketInSide1") && w.Clear(W + "BucketInSide2"))),
            (3.5, w => Assert.True(w.Fading(W + "BucketInSide1"))),
            (3.6, w =>
            {
                w.Tap(W + "ButtonBatsu");
                Assert.False(BlackOutController.isBlackOuting);
            }),
            (4.5, w => Assert.True(w.Fading(W + "BucketInSide2") && w.Fading(W + "Squirrel1") && w.Clear(W + "BucketInSide1"))),
            (6.2, w => Assert.True(w.Opaque(W + "BucketInSide2") && w.Opaque(W + "Squirrel1") && w.Clear(W + "Squirrel2"))),
            (7.0, w => Assert.True(w.Fading(W + "Squirrel1"))),
            (8.0, w =>
            {
                Assert.True(w.Clear(W + "Squirrel1") && w.Fading(W + "Squirrel2") && w.Fading(W + "BucketInSide2/Shine"));
                Assert.True(UserData.isAnimation);
            }),
            (8.6, w =>
            {
                Assert.False(UserData.isAnimation);
                // With the collider gone, the well has no spot left that takes the rope.
                Assert.False(w.IsShown(W + "WellCollider") || w.IsShown(W + "BucketOutSide") || w.IsShown(W + "Squirrel1"));
                Assert.True(w.IsShown(W + "BucketInSide2/Shine") && w.Opaque(W + "BucketInSide2/Shine"));
                Assert.True(w.IsShown(W + "Squirrel2"));
            }));
    }

    [Theory]
    [InlineData("UseItemBalloon2")]
    [InlineData("UseItemRope")]
    public void A_quit_in_the_middle_of_an_animation_shows_its_end_on_the_next_entry_without_replaying_it(string flag)
    {
        // The flag was saved at the tap; a new run of the game finds only it.
        using var w = RoomsWorld.InRoom(5, (flag, 1));
        // No guard on entry means that no animation was started from the saved flag; the checks
        // below then look for its final picture.
        Assert.False(UserData.isAnimation);
        if (flag == "UseItemBalloon2")
        {
            Assert.Equal(Room5Controller.BalloonEnd, w.Any(R + "Balloon").localPosition);
            Assert.True(w.IsShown(R + "Balloon") && w.IsShown(R + "RaccoonDogGround2") && w.IsShown(R + "Shine"));
            Assert.False(w.IsShown(R + "RaccoonDogTree1") || w.IsShown(R + "RaccoonDogTree2") || w.IsShown(R + "Smokes"));
            Assert.True(w.Opaque(R + "Shine"));
            return;
        }
        // The room view shows the raised bucket at once, and the close-up is opened afterwards to
        // check that it agrees.
        Assert.True(w.IsShown(R + "BucketInSide2"));
        Assert.False(w.IsShown(R + "BucketOutSide"));
        w.Tap(R + "Well");
        w.Settle();
        Assert.True(w.IsShown(W + "BucketInSide2/Shine") && w.IsShown(W + "Squirrel2") && w.Opaque(W + "Squirrel2"));
        Assert.False(w.IsShown(W + "BucketInSide1") || w.IsShown(W + "Squirrel1") || w.IsShown(W + "WellCollider"));
    }

    [Fact]
    public void The_wells_sparkle_gives_the_glass_until_the_walnut_is_given_and_then_only_the_wood_piece()
    {
        // Item 25 is the walnut in slot 1 and item 9 fills slot 2, so ItemCount is 2. The saved
        // rope flag puts the bucket and the squirrel in place without the animation.
        using var w = WithSelected(5, 25, ("UseItemRope", 1), ("Item2", 9));
        w.Tap(R + "Well");
        w.Settle();
        // The walnut first: the glass can no longer be had.
        w.Tap(W + "Squirrel2");
        Assert.True(UserData.GetFlag("UseItemWalnut"));
        w.Tap(W + "BucketInSide2/Shine");
        // Giving the walnut empties slot 1, and the wood piece, item 26, takes that place. The
        // glass flag stays unset, so one tap on the sparkle did not give both.
        Assert.Equal(new[] { 26, 9, 0, 0, 0 }, w.Bag());
        Assert.False(UserData.GetFlag("GetItemGlass"));
        Assert.True(UserData.GetFlag("GetItemWood"));
        w.Settle();
        w.Tap("Popup_GetItem/ButtonOk");
        Assert.False(UserData.showPopup);
        Assert.False(w.IsShown(W + "Squirrel2"));
        Assert.False(w.IsShown(W + "BucketInSide2/Shine"));
        w.Tap(W + "ButtonBatsu");
        w.Settle();
        Assert.False(w.IsShown(R + "Squirrel"));
    }

    [Fact]
    public void A_full_bag_leaves_the_glass_in_the_bucket_and_the_wrong_item_does_not_feed_the_squirrel()
    {
        // Slots 1 to 5 hold items 1 to 5, so a slot's number is also its item's number and any
        // change in the bag shows at once.
        var full = Enumerable.Range(1, 5).Select(s => ("Item" + s, s)).Append(("ItemCount", 5)).Append(("ItemMax", 1)).Append(("UseItemRope", 1));
        using var w = RoomsWorld.InRoom(5, full.ToArray());
        w.Tap(R + "Well");
        w.Settle();
        w.Tap(W + "BucketInSide2/Shine");
        Assert.True(w.IsShown("Popup_ItemMax"));
        Assert.False(UserData.GetFlag("GetItemGlass"));
        Assert.True(w.IsShown(W + "BucketInSide2/Shine"));
        w.Tap("Popup_ItemMax/ButtonBatsu");
        // Slot 3 selects item 3, which is not the walnut. The squirrel must refuse it and the bag
        // must come through unchanged.
        w.Tap("ItemButton_3");
        w.Tap(W + "Squirrel2");
        Assert.False(UserData.GetFlag("UseItemWalnut"));
        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, w.Bag());
    }

    [Fact]
    public void The_bark_peels_before_the_block_is_set_and_the_block_completes_the_board_in_both_views()
    {
        // Item 8 is the block that room 4's bird house gives as its wood plate.
        using var w = WithSelected(5, 8);
        w.Tap(R + "Guide");
        w.Settle();
        w.Tap("Detail5_Guide/BarkCollider");
        Assert.True(UserData.GetFlag("OnClickBark"));
        Assert.True(w.IsShown("Detail5_Guide/Bark"));
        // The block is selected while the bark is tapped, so a missing plate shows that peeling
        // does not also set it. The second tap, on the guide's own collider, does that.
        Assert.False(w.IsShown("Detail5_Guide/BarkCollider") || w.IsShown("Detail5_Guide/GuidePlate"));
        var sounds = new SoundWatch();
        w.Tap("Detail5_Guide/GuideCollider");
        Assert.True(sounds.Played("mono_in"));
        Assert.True(w.IsShown("Detail5_Guide/GuidePlate"));
        Assert.False(w.IsShown("Detail5_Guide/GuideCollider"));
        w.Tap("Detail5_Guide/ButtonBatsu");
        w.Settle();
        Assert.True(w.IsShown(R + "GuidePlate"));
        w.Tap(R + "Guide");
        w.Settle();
        // The board was closed and opened again, so bark and plate are now drawn from what was
        // saved and not left over from the taps.
        Assert.True(w.IsShown("Detail5_Guide/Bark") && w.IsShown("Detail5_Guide/GuidePlate"));
    }
}
