using Springbell.Engine;

namespace Springbell.Game.Tests.Rooms;

/// <summary>The ending at the cat: the 8.5 s sequence, the unscaled 1 s to the clear screen, the bell's
/// short cut, and the bell coming back when room 1 is entered after the ending.</summary>
public class Room1EndingTests
{
    /// <summary>
    /// Item 31 is the bell. The selection is asserted here because the cat ignores a tap without
    /// it, and later checks would then fail for an unclear reason.
    /// </summary>
    static RoomsWorld WithBellSelected()
    {
        var w = RoomsWorld.InRoom(1, ("Item1", 31), ("ItemCount", 1));
        w.Tap("ItemButton_1");
        Assert.Equal(31, UserData.selectedItem);
        return w;
    }

    /// <summary>
    /// WhiteWall is looked up by its bare name because it belongs to the canvas, not to Room1 like
    /// the other nodes.
    /// </summary>
    static float Alpha(RoomsWorld w, string node) =>
        w.Any(node == "WhiteWall" ? node : "Room1/" + node).GetComponent<Image>()!.alpha;

    /// <summary>Taps the cat and returns the frame in which the tap was handled.</summary>
    static int GiveBell(RoomsWorld w)
    {
        w.Host.Tap(w.Active("Room1/Cat"));
        w.Host.Step();
        return w.World.FrameCount;
    }

    [Fact]
    public void The_cat_sequence_runs_its_steps_at_their_times_and_the_clear_screen_follows_one_unscaled_second_later()
    {
        using var w = WithBellSelected();
        var sounds = new SoundWatch();
        int f = GiveBell(w);
        void At(double seconds) => w.Host.RunFrames(f + (int)Math.Round(seconds * 60) - w.World.FrameCount);

        Assert.True(UserData.GetFlag("UseItemBell"));
        Assert.Equal(new[] { 0, 0, 0, 0, 0 }, w.Bag());
        Assert.Equal(0, UserData.selectedItem);
        Assert.True(sounds.Played("animal"));
        w.Host.Step();
        Assert.True(UserData.isAnimation);
        Assert.False(w.IsShown("Room1/CatFukidashi"));
        Assert.True(w.IsShown("Room1/Bell") && w.IsShown("WhiteWall"));
        // The white-out lies over the whole game screen: arrows, bag and snow included.
        var canvas = w.Any("CanvasUI");
        Assert.Same(w.Any("WhiteWall"), canvas.GetChild(canvas.ChildCount - 1));

        At(0.5); Assert.Equal(1f, Alpha(w, "Cat"), 3);
        At(1.0); Assert.InRange(Alpha(w, "Cat"), 0.01f, 0.99f);
        At(1.5); Assert.Equal(0f, Alpha(w, "Cat"), 3);
        At(2.5); Assert.Equal(0f, Alpha(w, "CatED"), 3);
        At(3.5); Assert.Equal(1f, Alpha(w, "CatED"), 3);
        At(4.5); Assert.Equal(0f, Alpha(w, "Bell"), 3);
        At(5.5 - 1 / 60.0); Assert.False(sounds.Played("bell"));
        At(5.5); Assert.Equal(1f, Alpha(w, "Bell"), 3); Assert.True(sounds.Played("bell"));
        At(6.5); Assert.Equal(0f, Alpha(w, "WhiteWall"), 3);
        At(8.5); Assert.Equal(1f, Alpha(w, "WhiteWall"), 3);
        // In the white second the arrows, bag slots and hint button under the wall take no tap.
        At(8.6); Assert.True(UserData.isAnimation); w.AssertNothingActs();

        // The last second does not depend on the game's time scale.
        Time.timeScale = 0;
        At(9.5 - 1 / 60.0); Assert.False(BlackOutController.isBlackOuting); Assert.True(UserData.isAnimation);
        At(9.5); Assert.True(BlackOutController.isBlackOuting); Assert.False(UserData.isAnimation);
        Time.timeScale = 1;
        Assert.Equal(Color.white.r, BlackOutController.SR!.color.r);
        Assert.True(w.Host.RunUntil(() => SceneManager.GetActiveScene()?.name == "ClearScene", 120));
    }

    /// <summary>
    /// The bell is tapped once during the sequence and once when only the last second's wait is
    /// left. Either way the sequence's own call for the clear screen must not follow.
    /// </summary>
    [Theory]
    [InlineData(2.0)]  // mid-sequence
    [InlineData(9.4)]  // white already, the clear screen due at 9.5 s
    public void During_the_ending_the_arrows_and_the_box_are_ignored_and_a_tap_on_the_bell_goes_to_the_clear_screen_once(double tapAt)
    {
        using var w = WithBellSelected();
        GiveBell(w);
        w.Host.RunSeconds(1.5f);
        w.Tap("RightButton");
        w.Tap("Room1/BoxQuestCollider");
        Assert.False(BlackOutController.isBlackOuting);
        Assert.Equal(1, UserData.nowRoomNumber);
        Assert.False(UserData.isDetail);

        // Takes off the 1.5 s already run and 8 frames for the taps in between: for 2.0 about 0.37
        // s remain.
        w.Host.RunSeconds((float)tapAt - 1.5f - 8 / 60f);
        // The white wall lies over the bell, yet the bell itself must receive the tap.
        Assert.Same(w.Active("Room1/Bell"), w.HitAt(w.Active("Room1/Bell")));
        w.Tap("Room1/Bell");
        Assert.True(BlackOutController.isBlackOuting);
        Assert.True(w.Host.RunUntil(() => SceneManager.GetActiveScene()?.name == "ClearScene", 120));
        Assert.False(UserData.isAnimation);

        // Past the time the sequence would have ended and called for the clear screen again.
        var clear = SceneManager.GetActiveScene();
        w.Host.RunSeconds(9f);
        // The scene objects are compared, not their names, because a second ClearScene would have
        // the same name.
        Assert.Same(clear, SceneManager.GetActiveScene());
        Assert.False(BlackOutController.isBlackOuting);
    }

    /// <summary>
    /// A saved UseItemBell is the mark of a finished ending. Entering the room clears it and puts
    /// item 31 into the first free slot, here slot 2.
    /// </summary>
    [Fact]
    public void Entering_room_1_after_the_ending_gives_the_bell_back_without_a_popup()
    {
        using var w = RoomsWorld.InRoom(1, ("UseItemBell", 1), ("Item1", 5), ("ItemCount", 1));
        Assert.False(UserData.GetFlag("UseItemBell"));
        Assert.Equal(new[] { 5, 31, 0, 0, 0 }, w.Bag());
        Assert.False(UserData.showPopup);
        Assert.Equal(0, w.Any("CanvasUI/Popup").ChildCount);
        Assert.True(w.IsShown("Room1/CatFukidashi"));
        Assert.Equal(1f, Alpha(w, "Cat"));
        Assert.False(w.IsShown("Room1/Bell"));
    }

    [Fact]
    public void With_a_full_bag_the_bell_waits_for_a_free_slot_instead_of_being_lost()
    {
        using var w = RoomsWorld.InRoom(1, ("UseItemBell", 1), ("Item1", 6), ("Item2", 7), ("Item3", 8), ("Item4", 9),
            ("Item5", 10), ("ItemCount", 5), ("ItemMax", 1));
        // The flag has to stay set, as it is what lets a later visit return the bell.
        Assert.True(UserData.GetFlag("UseItemBell"));
        Assert.Equal(new[] { 6, 7, 8, 9, 10 }, w.Bag());
    }

    /// <summary>
    /// The cat is tapped first with nothing selected, then with item 1.
    /// </summary>
    [Fact]
    public void The_cat_ignores_every_item_but_the_bell()
    {
        using var w = RoomsWorld.InRoom(1, ("Item1", 1), ("ItemCount", 1));
        w.Tap("Room1/Cat");
        w.Tap("ItemButton_1");
        w.Host.RunSeconds(1.05f);
        w.Tap("Room1/Cat");
        Assert.False(UserData.GetFlag("UseItemBell"));
        Assert.Equal(new[] { 1, 0, 0, 0, 0 }, w.Bag());
        Assert.False(UserData.isAnimation);
    }
}
