/*
 * Plays room 8 by taps and checks flags, bag, sounds and node positions along the way. The door
 * and post box tests start from At, which opens the close-up; the magician and the dog flag are
 * tested in the room itself. For the door, SavedPlates reads the stored order and PlateSprites the
 * drawn one, and the two must agree. The numbered panels are fixed positions: a swap exchanges the
 * plates' numbers and pictures, while the nodes return to their own places.
 */
using System.Numerics;
using Springbell.Engine;

namespace Springbell.Game.Tests.Rooms;

/// <summary>Room 8: the tree-trunk door's swap puzzle, the post box, the magician's ice ball, and the dog
/// flag that every visit leaves for room 4.</summary>
public class Room8Tests
{
    /// <summary>
    /// The node that opens the door puzzle is called DoorClose in the room, so that one name is
    /// translated. Nothing is selected, and a test that uses an item must tap its button first. The
    /// check on the close-up makes a failed opening show here and not at some later tap.
    /// </summary>
    static RoomsWorld At(string detail, int[] bag, params (string key, int value)[] saved)
    {
        var w = RoomsWorld.InRoom(8, bag, selected: 0, saved);
        w.Tap("Room8/" + (detail == "DoorQuest" ? "DoorClose" : detail));
        w.Settle();
        Assert.True(w.IsShown("Detail8_" + detail));
        return w;
    }

    /// <summary>
    /// Entry i is the number of the plate at position i.
    /// </summary>
    static int[] SavedPlates() => new[] { 1, 2, 3, 4 }.Select(UserData.GetDoorQuestAnswer).ToArray();

    static string[] PlateSprites(RoomsWorld w) =>
        new[] { 1, 2, 3, 4 }.Select(i => w.Any("Detail8_DoorQuest/Plates/Panel" + i).GetComponent<Image>()!.sprite!.name).ToArray();

    static Node Plate(RoomsWorld w, int n) => w.Any("Detail8_DoorQuest/Plates/Panel" + n);

    /// <summary>
    /// The first tap lifts the plate at a, the second exchanges it with the one at b. No plate may
    /// be lifted beforehand, or the first tap would already complete a swap with that one.
    /// </summary>
    static void Swap(RoomsWorld w, int a, int b)
    {
        w.Tap("Detail8_DoorQuest/Plates/Panel" + a);
        w.Tap("Detail8_DoorQuest/Plates/Panel" + b);
    }

    [Fact]
    public void A_visit_sets_the_dog_flag_even_when_nothing_is_done()
    {
        using var w = RoomsWorld.InRoom(8);
        // Set by entering the room; no tap has been made.
        Assert.True(UserData.GetFlag("ShowDog"));
        Assert.False(w.IsShown("Room8/DoorOpen"));
        Assert.False(w.IsShown("Room8/DoorOpen/FishingRod"));
    }

    [Fact]
    public void The_door_stores_its_first_order_and_its_plates_wait_for_the_glass()
    {
        using var w = At("DoorQuest", bag: [20]);
        // No order was saved, so opening the close-up must itself have written 1, 2, 3, 4.
        Assert.Equal(new[] { 1, 2, 3, 4 }, SavedPlates());
        Assert.False(w.IsShown("Detail8_DoorQuest/Plates/Panel2"));
        var home = Plate(w, 1).localPosition;

        // Made after the opening taps, so that their sounds do not count.
        var sounds = new SoundWatch();
        w.Tap("Detail8_DoorQuest/Plates/Panel1");
        // Neither movement nor sound: before the glass is in, a plate ignores the tap altogether.
        Assert.Equal(home, Plate(w, 1).localPosition);
        Assert.False(sounds.Played("tap"));

        // The wrong item sets nothing in.
        w.Tap("ItemButton_1");
        w.Tap("Detail8_DoorQuest/Plates/PanelCollider");
        Assert.False(UserData.GetFlag("UseItemGlass"));
        Assert.Equal(new[] { 20, 0, 0, 0, 0 }, w.Bag());
    }

    [Fact]
    public void Three_swaps_open_the_door_a_lifted_plate_swaps_with_itself_and_the_room_shows_the_rod_behind_it()
    {
        // Item 19 is the one PanelCollider accepts; item 20 was refused in the test above.
        using var w = At("DoorQuest", bag: [19]);
        var sounds = new SoundWatch();
        w.Tap("ItemButton_1");
        w.Tap("Detail8_DoorQuest/Plates/PanelCollider");
        Assert.True(UserData.GetFlag("UseItemGlass") && sounds.Played("mono_in"));
        Assert.Equal(new[] { 0, 0, 0, 0, 0 }, w.Bag());
        Assert.True(w.IsShown("Detail8_DoorQuest/Plates/Panel2"));
        Assert.False(w.IsShown("Detail8_DoorQuest/Plates/PanelCollider"));
        // The panel has only just appeared and needs its first-tap wait before it takes a tap.
        w.Host.RunSeconds(0.35f);

        // Lifted by 30 at once; tapped again it drops home and nothing changes.
        w.Tap("Detail8_DoorQuest/Plates/Panel3");
        Assert.Equal(new Vector3(62, 30, -4), Plate(w, 3).localPosition);
        w.Tap("Detail8_DoorQuest/Plates/Panel3");
        Assert.Equal(new Vector3(62, 0, -4), Plate(w, 3).localPosition);
        Assert.Equal(new[] { 1, 2, 3, 4 }, SavedPlates());

        sounds.Reset();
        // The order by position runs 1, 2, 3, 4, then 4, 2, 3, 1 after this swap, 4, 1, 3, 2 after
        // positions 2 and 4, and 4, 1, 2, 3 after positions 3 and 4.
        Swap(w, 1, 4);
        Assert.Equal(new[] { 4, 2, 3, 1 }, SavedPlates());
        // Position 1 is back at its own place although it now holds plate 4.
        Assert.Equal(new Vector3(-166, 0, -4), Plate(w, 1).localPosition);
        Swap(w, 2, 4);
        Assert.Equal(new[] { 4, 1, 3, 2 }, SavedPlates());
        Assert.False(UserData.GetFlag("DoorQuestClear"));
        // An order that is still wrong is passed over in silence, since the player has to go
        // through such orders to reach the answer.
        Assert.False(sounds.Played("answer") || sounds.Played("hazure"));
        Swap(w, 3, 4);
        Assert.Equal(new[] { 4, 1, 2, 3 }, SavedPlates());
        Assert.Equal(new[] { "Detail8DoorQuest_Panel4", "Detail8DoorQuest_Panel1", "Detail8DoorQuest_Panel2", "Detail8DoorQuest_Panel3" }, PlateSprites(w));
        // The last swap solves the door by itself; there is no button to confirm.
        Assert.True(UserData.GetFlag("DoorQuestClear"));
        Assert.True(sounds.Played("answer"));

        // Solved: the plates are dead, and the close-up gives way to the room with the door open.
        w.Tap("Detail8_DoorQuest/Plates/Panel1");
        Assert.Equal(new Vector3(-166, 0, -4), Plate(w, 1).localPosition);
        w.Host.RunSeconds(0.7f);
        w.Settle();
        Assert.False(w.IsShown("Detail8_DoorQuest"));
        Assert.False(UserData.isDetail);
        Assert.True(w.IsShown("Room8/DoorOpen/FishingRod"));
        Assert.False(w.IsShown("Room8/DoorClose"));
        // The rod is a child of DoorOpen, so the hit test has to find the child and not the door
        // around it.
        Assert.Same(w.Any("Room8/DoorOpen/FishingRod"), w.HitAt(w.Any("Room8/DoorOpen/FishingRod")));
    }

    [Fact]
    public void A_lifted_plate_is_forgotten_when_the_door_closes_and_the_stored_order_comes_back()
    {
        // With an order already saved, opening must show it and not write 1, 2, 3, 4 over it.
        using var w = At("DoorQuest", bag: [], ("UseItemGlass", 1), ("DoorQuestNumber1", 2), ("DoorQuestNumber2", 1), ("DoorQuestNumber3", 3), ("DoorQuestNumber4", 4));
        Assert.Equal(new[] { "Detail8DoorQuest_Panel2", "Detail8DoorQuest_Panel1", "Detail8DoorQuest_Panel3", "Detail8DoorQuest_Panel4" }, PlateSprites(w));
        w.Tap("Detail8_DoorQuest/Plates/Panel4");
        w.Tap("Detail8_DoorQuest/ButtonBatsu");
        w.Settle();
        w.Tap("Room8/DoorClose");
        w.Settle();
        Assert.Equal(new Vector3(177, 0, -4), Plate(w, 4).localPosition);
        // The next tap lifts rather than swaps.
        w.Tap("Detail8_DoorQuest/Plates/Panel1");
        // Had plate 4 still counted as lifted, this tap would have swapped positions 1 and 4 and
        // stored 4, 1, 3, 2.
        Assert.Equal(new[] { 2, 1, 3, 4 }, SavedPlates());
        Assert.Equal(30f, Plate(w, 1).localPosition.Y);
    }

    [Fact]
    public void The_post_box_takes_the_wood_as_its_handle_opens_and_gives_the_letter()
    {
        using var w = At("Post", bag: [26]);
        w.Tap("Detail8_Post/DoorClose");
        // Without the handle the door does not open, though it can be tapped.
        Assert.False(UserData.GetFlag("OnClickPostDoor"));
        Assert.Equal("Hole", w.HitAt(w.Any("Detail8_Post/DoorClose/Hole"))!.name);

        w.Tap("Detail8_Post/DoorClose/Hole");
        // The wood is in the bag but not selected, and an empty-handed tap on the hole must not
        // use it.
        Assert.False(UserData.GetFlag("UseItemWood"));
        w.Tap("ItemButton_1");
        // The hole was tapped a moment ago, so more than 1 s passes before the same node is tapped
        // again.
        w.Host.RunSeconds(1.05f);
        w.Tap("Detail8_Post/DoorClose/Hole");
        Assert.True(UserData.GetFlag("UseItemWood"));
        Assert.True(w.IsShown("Detail8_Post/DoorClose/Handle"));
        Assert.Equal(new[] { 0, 0, 0, 0, 0 }, w.Bag());

        // With the handle in place, the centre of the door must still belong to the door, or the
        // next tap could not open it.
        Assert.Equal("DoorClose", w.HitAt(w.Any("Detail8_Post/DoorClose"))!.name);
        w.Tap("Detail8_Post/DoorClose");
        Assert.True(UserData.GetFlag("OnClickPostDoor"));
        Assert.True(w.IsShown("Detail8_Post/DoorOpen/Paper"));
        w.Host.RunSeconds(0.35f);
        w.Tap("Detail8_Post/DoorOpen/Paper");
        Assert.True(UserData.GetFlag("GetItemLetter"));
        // The letter, item 27, takes the first slot, which the wood left free.
        Assert.Equal(new[] { 27, 0, 0, 0, 0 }, w.Bag());
        Assert.False(w.IsShown("Detail8_Post/DoorOpen/Paper"));
    }

    [Fact]
    public void After_a_rebuild_the_magicians_ice_ball_is_seen_where_the_layout_puts_it_and_can_be_taken()
    {
        using var w = RoomsWorld.InRoom(8, ("UseItemFlower", 1));
        var shine = w.Active("Room8/Shine");
        Assert.Equal(1f, shine.GetComponent<Image>()!.alpha);
        // The animation ends at ShineEndPosition, but a room built from the flags keeps the
        // layout's own position. Code that looks for the ball must allow for both places.
        Assert.NotEqual(Room8Controller.ShineEndPosition, shine.localPosition);
        Assert.False(w.IsShown("Room8/MagicianFukidashi"));
        w.Tap("Room8/Shine");
        Assert.True(UserData.GetFlag("GetItemCrystal3"));
        Assert.Equal(new[] { 30, 0, 0, 0, 0 }, w.Bag());
        Assert.False(w.IsShown("Room8/Shine"));
    }

    [Fact]
    public void The_magician_takes_the_flower_and_the_ice_ball_fades_in_while_it_floats_to_its_place_from_1_s_to_2_s()
    {
        using var w = RoomsWorld.InRoom(8, bag: [29], selected: 29);
        var sounds = new SoundWatch();
        var shine = w.Any("Room8/Shine");
        var start = shine.localPosition;
        // A raw tap and one step are used so that f is exactly the frame in which the tap is
        // handled.
        w.Host.Tap(w.Active("Room8/Magician"));
        w.Host.Step();
        int f = w.World.FrameCount;
        // Runs up to a time counted from f and takes off the frames already run, so the single
        // steps in between do not shift later checks. Times must rise. Within this test it hides
        // the class's own At.
        void At(double seconds) => w.Host.RunFrames(f + (int)Math.Round(seconds * 60) - w.World.FrameCount);
        float Alpha() => shine.GetComponent<Image>()!.alpha;

        Assert.True(UserData.GetFlag("UseItemFlower") && sounds.Played("animal"));
        Assert.Equal(new[] { 0, 0, 0, 0, 0 }, w.Bag());
        w.Host.Step();
        Assert.True(UserData.isAnimation);
        Assert.False(w.IsShown("Room8/MagicianFukidashi"));
        // Active from the start, though alpha stays at zero for the first second.
        Assert.True(shine.ActiveInHierarchy);

        At(1.0); Assert.Equal(0f, Alpha(), 3); Assert.Equal(start, shine.localPosition);
        At(1.5);
        Assert.InRange(Alpha(), 0.05f, 0.95f);
        // The end lies lower than the start, and the margin of 1 on both sides proves that the
        // ball is between them.
        Assert.InRange(shine.localPosition.Y, Room8Controller.ShineEndPosition.Y + 1, start.Y - 1);
        // While it floats it cannot be taken.
        w.Host.Tap(shine);
        w.Host.Step();
        Assert.False(UserData.GetFlag("GetItemCrystal3"));
        // Frame 119 is still guarded and frame 120 is free, so the animation lasts 2 s to the
        // frame.
        At(2.0 - 1 / 60.0); Assert.True(UserData.isAnimation);
        At(2.0);
        Assert.False(UserData.isAnimation);
        Assert.Equal(1f, Alpha(), 3);
        Assert.Equal(Room8Controller.ShineEndPosition, shine.localPosition);
        w.Host.RunSeconds(1.05f);
        w.Tap("Room8/Shine");
        Assert.Equal(new[] { 30, 0, 0, 0, 0 }, w.Bag());
    }
}
