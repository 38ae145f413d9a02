/*
 * Drives room 7 by simulated taps and reads flags, bag, visibility and alpha at set times. Two
 * tests start an animation with a tap through Timeline.TapAndStart and hand Check a rising list of
 * times, each with its own assertions. The third builds the room from saved flags and expects the
 * end states with no tap. Game state is read through the static UserData and BlackOutController,
 * so each world is built, read and disposed before another one takes over.
 */
using Springbell.Engine;

namespace Springbell.Game.Tests.Rooms;

/// <summary>Room 7's two fishing animations step by step, what they hold off, and the end state that a rebuilt
/// room shows without replaying them.</summary>
public class Room7Tests
{
    const string R = "Room7/";
    const string Bear = R + "PolarBear2/";

    /// <summary>
    /// Run as a checkpoint in mid-animation: taps the exit and the statue, then lets two frames
    /// pass so that an accepted tap would have time to show. It spends frames of its own, so the
    /// next checkpoint has to lie clearly later (0.4 s is followed by 1.0 s).
    /// </summary>
    static void TriesToLeave(RoomsWorld w)
    {
        w.Tap("DownButton");
        w.Tap(R + "StatuePenguins");
        w.Host.RunFrames(2);
        // Just after a room change begins the number could still read 7, so the blackout flag is
        // read as well.
        Assert.Equal(7, UserData.nowRoomNumber);
        Assert.False(BlackOutController.isBlackOuting);
    }

    [Fact]
    public void Given_the_rod_the_bear_fades_over_to_the_fishing_bear_in_2_5_s_and_fishes_without_a_mark()
    {
        // Item 20 is already selected, so the single tap on the bear uses it.
        using var w = RoomsWorld.InRoom(7, bag: [20], selected: 20);
        var t = Timeline.TapAndStart(w, R + "PolarBear1");
        Assert.True(UserData.GetFlag("UseItemFishingRod"));
        // The flag and the bag change with the tap itself, before the first checkpoint of the
        // fade.
        Assert.Equal(new[] { 0, 0, 0, 0, 0 }, w.Bag());
        t.Check(
            (0.3, w =>
            {
                Assert.True(UserData.isAnimation);
                Assert.False(w.IsShown(R + "PolarBear1/PolarBearFukidashi"));
                // Shown and clear together: the node is already active while its alpha is still
                // zero, so IsShown alone does not prove that the player sees it.
                Assert.True(w.IsShown(R + "PolarBear2") && w.Clear(R + "PolarBear2"));
                Assert.True(w.Opaque(R + "PolarBear1"));
            }),
            (0.4, TriesToLeave),
            (1.0, w => Assert.True(w.Fading(R + "PolarBear1") && w.Clear(R + "PolarBear2"))),
            (1.9, w =>
            {
                Assert.True(w.Clear(R + "PolarBear1"));
                // Bear, rod and line are separate images that have to fade in together. The name
                // is passed as the message so that a failure tells which one is out of step.
                foreach (var n in new[] { R + "PolarBear2", Bear + "PolarBearRod", Bear + "PolarBearLine1" }) Assert.True(w.Fading(n), n);
            }),
            (2.6, w =>
            {
                Assert.False(UserData.isAnimation);
                Assert.False(w.IsShown(R + "PolarBear1"));
                Assert.True(w.Opaque(R + "PolarBear2") && w.Opaque(Bear + "PolarBearRod") && w.Opaque(Bear + "PolarBearLine1"));
                // The mark also needs StatuePenguinsQuestClear, which is not saved here; the next
                // test saves both flags and finds it shown.
                Assert.False(w.IsShown(Bear + "PolarBearMark"));
            }));
    }

    [Fact]
    public void The_catch_plays_for_3_4_s_penguins_and_fish_fade_in_the_line_goes_taut_then_all_fade_and_the_door_opens()
    {
        using var w = RoomsWorld.InRoom(7, ("UseItemFishingRod", 1), ("StatuePenguinsQuestClear", 1));
        Assert.True(w.IsShown(Bear + "PolarBearMark"));
        // Kept from before the tap, so that the 0.5 s checkpoint can tell a move under way from
        // one not begun.
        var start = w.Any(R + "Penguins1").localPosition;
        var t = Timeline.TapAndStart(w, Bear + "PolarBearMark");
        Assert.True(UserData.GetFlag("OnClickFishingBear"));
        t.Check(
            (0.2, w =>
            {
                Assert.True(UserData.isAnimation);
                Assert.False(w.IsShown(Bear + "PolarBearMark"));
                Assert.True(w.IsShown(R + "Penguins1") && w.Clear(R + "Penguins1") && w.IsShown(R + "Fish") && w.Clear(R + "Fish"));
                Assert.True(w.IsShown(Bear + "PolarBearLine1"));
            }),
            (0.5, w =>
            {
                // Between 0.2 s and 0.5 s PolarBearLine1 is exchanged for PolarBearLine2 at once,
                // not by a fade.
                Assert.False(w.IsShown(Bear + "PolarBearLine1"));
                Assert.True(w.IsShown(Bear + "PolarBearLine2"));
                Assert.True(w.Fading(R + "Penguins1"));
                var p = w.Any(R + "Penguins1").localPosition;
                // Neither at the start nor at the end, so the move runs alongside the fade and is
                // no jump.
                Assert.True(p != start && p != Room7Controller.PenguinsEnd);
            }),
            (0.6, TriesToLeave),
            (1.0, w => Assert.True(w.Clear(R + "Fish"))),
            (1.45, w =>
            {
                // Penguins first, then fish: the fish is still clear at 1.0 s and only part way in
                // at 1.45 s, when the penguins have already arrived.
                Assert.True(w.Opaque(R + "Penguins1"));
                Assert.Equal(Room7Controller.PenguinsEnd, w.Any(R + "Penguins1").localPosition);
                Assert.True(w.Fading(R + "Fish"));
            }),
            (2.25, w => Assert.True(w.Opaque(R + "Fish") && w.Opaque(R + "PolarBear2") && UserData.isAnimation)),
            (2.9, w =>
            {
                foreach (var n in new[] { R + "PolarBear2", Bear + "PolarBearRod", Bear + "PolarBearLine2", R + "Penguins1", R + "Fish" }) Assert.True(w.Fading(n), n);
                Assert.False(w.IsShown(R + "DoorOpen"));
            }),
            (3.5, w =>
            {
                Assert.False(UserData.isAnimation);
                // The door may appear only after the common fade-out; at 2.9 s it was still
                // hidden.
                Assert.True(w.IsShown(R + "DoorOpen"));
                Assert.False(w.IsShown(R + "DoorClose") || w.IsShown(R + "PolarBear2"));
            }));
        w.Host.RunSeconds(0.35f);   // a node just shown takes taps after its first-tap wait
        w.Tap(R + "DoorOpen");
        w.Settle();
        // The door of room 7 leads to room 9, not to room 8.
        Assert.Equal(9, UserData.nowRoomNumber);
        Assert.True(UserData.GetFlag("VisitRoom9"));
    }

    [Fact]
    public void A_rebuilt_room_shows_each_stage_of_the_bear_from_the_flags_alone()
    {
        // Rod only: the fishing bear at full colour, no mark. After the catch: the open door, no bear, no penguins.
        using (var w = RoomsWorld.InRoom(7, ("UseItemFishingRod", 1)))
        {
            // No tap comes before these reads, so full alpha has to come from building the room.
            Assert.True(w.IsShown(R + "PolarBear2") && w.Opaque(R + "PolarBear2") && w.Opaque(Bear + "PolarBearLine1"));
            Assert.False(w.IsShown(R + "PolarBear1") || w.IsShown(Bear + "PolarBearMark"));
        }
        using (var w = RoomsWorld.InRoom(7, ("UseItemFishingRod", 1), ("StatuePenguinsQuestClear", 1), ("OnClickFishingBear", 1)))
        {
            // With the catch already saved the animation must not start again, or the room would
            // refuse taps on entry.
            Assert.False(UserData.isAnimation);
            Assert.True(w.IsShown(R + "DoorOpen"));
            Assert.False(w.IsShown(R + "PolarBear2") || w.IsShown(R + "Penguins1") || w.IsShown(R + "Fish") || w.IsShown(R + "DoorClose"));
        }
    }
}
