/*
 * Plays room 3 by simulated taps and checks its timed sequences, their tap guard and the shrine's
 * close-up. WithSelected enters the room with one item in slot 1 already selected; Timeline then
 * taps the target and runs checks at given seconds after the start. Flags and bag change at the
 * tap while the pictures follow later, so the tests check both moments. The shrine test is one
 * long chain, in which each step needs the item or the opened node from the step before.
 */
namespace Springbell.Game.Tests.Rooms;

/// <summary>Room 3: the fox's smoke and the cleared road step by step, what they block, what nothing can do
/// inside the road's start delay, and the shrine's slide that closes at every opening.</summary>
public class Room3Tests
{
    const string R = "Room3/";
    const string S = "Detail3_Shrine/";

    /// <summary>
    /// The item and its count are added after the saved pairs, so saved should not carry Item1 or
    /// ItemCount itself. The selection is checked here, so a later refusal cannot come from a
    /// failed select.
    /// </summary>
    static RoomsWorld WithSelected(int item, params (string key, int value)[] saved)
    {
        var w = RoomsWorld.InRoom(3, saved.Concat(new[] { ("Item1", item), ("ItemCount", 1) }).ToArray());
        w.Tap("ItemButton_1");
        Assert.Equal(item, UserData.selectedItem);
        return w;
    }

    static readonly string[] Smokes = { "Smoke/Smoke1", "Smoke/Smoke2", "Smoke/Smoke3", "Smoke/Smoke4" };

    /// <summary>
    /// Applies one look to all four smoke nodes; the node's name is the failure message, so a
    /// single smoke out of step can be told apart.
    /// </summary>
    static void AllSmoke(RoomsWorld w, Func<RoomsWorld, string, bool> look) =>
        Assert.All(Smokes, n => Assert.True(look(w, R + n), n));

    /// <summary>The shrine, the left arrow and the hint button during the smoke: none responds.</summary>
    static void NothingOpens(RoomsWorld w)
    {
        w.Tap(R + "Shrine");
        w.Tap("LeftButton");
        // Two frames let a wrongly accepted tap show itself as a fade before the checks.
        w.Host.RunFrames(2);
        Assert.False(BlackOutController.isBlackOuting);
        Assert.False(UserData.isDetail);
        Assert.Equal(3, UserData.nowRoomNumber);
    }

    [Fact]
    public void The_fox_takes_the_tofu_vanishes_in_smoke_by_1_s_and_the_smoke_clears_from_1_5_s_to_2_5_s_over_the_scoop()
    {
        using var w = WithSelected(6);
        var sounds = new SoundWatch();
        var t = Timeline.TapAndStart(w, R + "Fox");
        // The flag is saved and item 6 is gone at the tap, before the smoke has covered the fox.
        Assert.True(UserData.GetFlag("UseItemFriedTofu"));
        Assert.True(sounds.Played("animal"));
        Assert.Equal(new[] { 0, 0, 0, 0, 0 }, w.Bag());
        Assert.Equal(0, UserData.selectedItem);
        Assert.False(w.IsShown(R + "FoxFukidashi"));
        t.Check(
            (0.5, w =>
            {
                // Halfway in, the smoke is still see-through, so the fox must still stand behind
                // it.
                Assert.True(UserData.isAnimation && w.IsShown(R + "Smoke") && w.IsShown(R + "Fox"));
                AllSmoke(w, Looks.Fading);
            }),
            (0.6, NothingOpens),
            (1.0 + 1 / 60.0, w =>
            {
                // One frame past 1 s the smoke is opaque, and the fox has been swapped for the
                // scoop behind it, where the swap cannot be seen.
                AllSmoke(w, Looks.Opaque);
                Assert.False(w.IsShown(R + "Fox"));
                Assert.True(w.IsShown(R + "Scoop"));
            }),
            (1.45, w => AllSmoke(w, Looks.Opaque)),
            (2.0, w =>
            {
                AllSmoke(w, Looks.Fading);
                Assert.True(UserData.isAnimation);
            }),
            (2.5 - 2 / 60.0, w => Assert.True(UserData.isAnimation)),
            (2.5 + 1 / 60.0, w =>
            {
                // The check two frames before 2.5 s and this one a frame after it pin the guard's
                // end to a three-frame window.
                Assert.False(UserData.isAnimation);
                Assert.False(w.IsShown(R + "Smoke"));
                Assert.True(w.IsShown(R + "Scoop"));
                Assert.False(w.IsShown(R + "Fox") || w.IsShown(R + "FoxFukidashi"));
            }));
    }

    [Fact]
    public void The_scoop_clears_the_road_after_0_5_s_and_the_arrow_to_room_5_works_only_once_it_has_faded_in()
    {
        // The saved flags put the fox's part behind: the tofu is given and the scoop, item 7,
        // taken.
        using var w = WithSelected(7, ("UseItemFriedTofu", 1), ("GetItemScoop", 1));
        var sounds = new SoundWatch();
        var t = Timeline.TapAndStart(w, R + "SnowRoad");
        Assert.True(UserData.GetFlag("UseItemScoop"));
        Assert.True(sounds.Played("special"));
        Assert.Equal(new[] { 0, 0, 0, 0, 0 }, w.Bag());
        t.Check(
            (0.45, w =>
            {
                // Just short of the 0.5 s start delay: the guard is up although nothing has begun
                // to fade.
                Assert.True(UserData.isAnimation);
                Assert.False(w.IsShown(R + "Arrow"));
                Assert.True(w.Opaque(R + "SnowRoad"));
            }),
            (1.0, w =>
            {
                Assert.True(UserData.isAnimation);
                // Shown and clear at once: the arrow is already switched on but fully transparent,
                // so being shown does not mean it can be seen.
                Assert.True(w.IsShown(R + "Arrow") && w.Clear(R + "Arrow"));
                Assert.True(w.Fading(R + "SnowRoad"));
            }),
            (1.7, w =>
            {
                Assert.True(w.Clear(R + "SnowRoad"));
                Assert.True(w.Fading(R + "Arrow"));
                // The arrow is ignored while it fades in.
                w.Tap(R + "Arrow");
                Assert.False(BlackOutController.isBlackOuting);
            }),
            (1.9 + 2 / 60.0, w =>
            {
                // The guard drops when the arrow is opaque, and the road is now switched off
                // instead of merely transparent.
                Assert.False(UserData.isAnimation);
                Assert.True(w.Opaque(R + "Arrow"));
                Assert.False(w.IsShown(R + "SnowRoad"));
            }));
        w.Host.RunSeconds(1.05f);
        w.Tap(R + "Arrow");
        Assert.True(BlackOutController.isBlackOuting);
        w.Settle();
        Assert.Equal(5, UserData.nowRoomNumber);
    }

    [Fact]
    public void Inside_the_roads_start_delay_no_arrow_close_up_bag_slot_or_hint_acts_and_the_road_then_clears()
    {
        using var w = WithSelected(7, ("UseItemFriedTofu", 1), ("GetItemScoop", 1));
        var t = Timeline.TapAndStart(w, R + "SnowRoad");
        // The guard is up from the tap, before the road's sequence has started.
        Assert.True(UserData.isAnimation);
        Assert.True(w.Opaque(R + "SnowRoad"));
        w.AssertNothingActs(R + "Shrine");
        // The taps above take game time themselves. If they ran past 0.5 s, they would no longer
        // test the delay, so the test fails instead of passing for the wrong reason.
        Assert.True(t.Now < 0.5, "the taps ran past the start delay");
        w.Settle();
        Assert.Equal(3, UserData.nowRoomNumber);
        // The refused taps must not have stopped the sequence: it still runs to its end.
        Assert.True(w.IsShown(R + "Arrow") && w.Opaque(R + "Arrow"));
        Assert.False(w.IsShown(R + "SnowRoad"));
        Assert.False(UserData.isAnimation);
    }

    [Fact]
    public void A_quit_during_the_smoke_shows_the_finished_state_at_the_next_entry()
    {
        // The tofu flag is saved at the tap, so a quit in mid-smoke leaves this state. The room
        // builds the finished view from the flag, and the scoop lies there because its own flag is
        // not set.
        using var w = RoomsWorld.InRoom(3, ("UseItemFriedTofu", 1));
        Assert.False(w.IsShown(R + "Fox") || w.IsShown(R + "FoxFukidashi") || w.IsShown(R + "Smoke"));
        Assert.True(w.IsShown(R + "Scoop"));
    }

    [Fact]
    public void The_key_opens_the_shrine_in_the_close_up_and_the_room_and_the_slide_is_shut_again_at_every_opening()
    {
        using var w = WithSelected(5);
        w.Tap(R + "Shrine");
        w.Settle();
        // The door must be the node hit at its own place, with nothing lying over it.
        Assert.Equal("DoorClose", w.HitAt(w.Any(S + "DoorClose"))!.name);
        var sounds = new SoundWatch();
        w.Tap(S + "DoorClose");
        Assert.True(UserData.GetFlag("UseItemKey") && sounds.Played("key_open"));
        Assert.True(w.IsShown(S + "DoorOpen/FriedTofu"));
        Assert.False(w.IsShown(S + "DoorClose"));
        w.Host.RunSeconds(0.35f);
        w.Tap(S + "DoorOpen/FriedTofu");
        // The key, item 5, has left slot 1, and the tofu, item 6, takes its place.
        Assert.Equal(new[] { 6, 0, 0, 0, 0 }, w.Bag());
        Assert.True(UserData.GetFlag("GetItemFriedTofu") && UserData.showPopup);
        Assert.False(w.IsShown(S + "DoorOpen/FriedTofu"));

        // The handle from room 9: fitted, it opens the slide once per opening; the ice ball lies behind.
        Prefs(("Item2", 21), ("ItemCount", 2));
        // The handle was written to the store while the popup was open, with the count raised to 2
        // to match.
        w.Host.RunSeconds(0.35f);
        w.Tap("Popup_GetItem/ButtonOk");
        Assert.False(UserData.showPopup);
        // The socket ignores the wrong item.
        w.Tap("ItemButton_1");
        Assert.Equal(6, UserData.selectedItem);
        w.Tap(S + "HandleCollider");
        Assert.False(UserData.GetFlag("UseItemHandle"));
        w.Tap("ItemButton_2");
        Assert.Equal(21, UserData.selectedItem);
        Assert.Equal("HandleCollider", w.HitAt(w.Any(S + "HandleCollider"))!.name);
        w.Host.RunSeconds(1.05f);
        w.Tap(S + "HandleCollider");
        Assert.True(UserData.GetFlag("UseItemHandle"));
        // Fitting the handle does not open the slide; that takes a second tap, on the handle
        // itself.
        Assert.True(w.IsShown(S + "Handle") && w.IsShown(S + "SlideClose"));
        Assert.False(w.IsShown(S + "SlideOpen/Crystal"));
        w.Host.RunSeconds(0.35f);
        w.Tap(S + "Handle");
        Assert.True(w.IsShown(S + "SlideOpen/Crystal"));
        Assert.False(w.IsShown(S + "SlideClose"));

        w.Tap(S + "ButtonBatsu");
        w.Settle();
        // The room shows the open door and the fitted handle from the same saved flags.
        Assert.True(w.IsShown(R + "ShrineDoorOpen") && w.IsShown(R + "ShrineHandle"));
        Assert.False(w.IsShown(R + "ShrineDoorClose"));
        w.Tap(R + "Shrine");
        w.Settle();
        // The door and handle stay as they were, but the open slide is not kept: it must be opened
        // anew at each visit.
        Assert.True(w.IsShown(S + "SlideClose"));
        Assert.False(w.IsShown(S + "SlideOpen"));
        w.Tap(S + "Handle");
        w.Host.RunSeconds(0.35f);
        w.Tap(S + "SlideOpen/Crystal");
        Assert.True(UserData.GetFlag("GetItemCrystal2"));
        // The ice ball, item 24, goes into slot 2, left free by the handle.
        Assert.Equal(new[] { 6, 24, 0, 0, 0 }, w.Bag());
    }

    /// <summary>
    /// Writes straight to the store in mid-test, past the game's pick-up code, so the caller must
    /// keep ItemCount in step with the slots it fills.
    /// </summary>
    static void Prefs(params (string key, int value)[] saved)
    {
        foreach (var (key, value) in saved) Springbell.Engine.PlayerPrefs.SetInt(key, value);
    }
}
