/*
 * Plays room 10 by simulated taps and checks saved flags, bag slots, sounds and shown nodes after
 * the steps. A test enters the room with a seeded bag and store, opens a close-up through Open,
 * selects a bag slot and taps a node in the close-up. Progress is read back through the static
 * UserData, and game time moves on through the host, so a check placed before a RunSeconds or
 * Settle call sees the state before the delayed change. The table-driven test covers what saved
 * values alone should show; the others play each puzzle through to its reward.
 */
using Springbell.Engine;

namespace Springbell.Game.Tests.Rooms;

/// <summary>Room 10: the ice stone and its blade, the flower's five-tap code, the altar's three ice balls
/// with the white return to the room and the bell.</summary>
public class Room10Tests
{
    /// <summary>Room 10 with <paramref name="bag"/> in slots 1 onwards and <paramref name="saved"/> in the store.</summary>
    static RoomsWorld InRoom10(int[] bag, params (string key, int value)[] saved)
    {
        // A bag of { 5, 15 } becomes Item1=5, Item2=15 and ItemCount=2, followed by the saved
        // pairs. The count is the array's length, so the bag must be given without empty slots.
        // ItemMax is not derived: a test with a full bag passes it in saved.
        var keys = bag.Select((item, i) => ("Item" + (i + 1), item))
            .Append(("ItemCount", bag.Length)).Concat(saved).ToArray();
        return RoomsWorld.InRoom(10, keys);
    }

    /// <summary>
    /// The room node is given relative to Room10, the close-up by its full name. The check comes
    /// after Settle because the close-up opens over time.
    /// </summary>
    static void Open(RoomsWorld w, string roomNode, string detail)
    {
        w.Tap("Room10/" + roomNode);
        w.Settle();
        Assert.True(w.IsShown(detail));
    }

    /// <summary>
    /// Takes the slot, counted from 1, and not the item number: with a bag of { 27, 5 }, slot 2
    /// selects item 5.
    /// </summary>
    static void Select(RoomsWorld w, int slot) => w.Tap("ItemButton_" + slot);

    /// <summary>Checks the get-item popup's item name and closes it once its button takes taps (0.3 s after it opened).</summary>
    static void CloseGetItem(RoomsWorld w, string itemName)
    {
        Assert.Equal(itemName, w.Any("Popup_GetItem/Name").GetComponent<Text>()!.text);
        w.Host.RunSeconds(0.35f);
        w.Tap("Popup_GetItem/ButtonOk");
        w.Settle();
        Assert.False(UserData.showPopup);
    }

    /// <summary>
    /// Node names are relative to the room or to the close-up under test. A node in neither list is
    /// not checked, so a row names just what its saved values should change or keep.
    /// </summary>
    public static TheoryData<string, string, string[], string[]> States => new()
    {
        // detail ("" = the room), saved flags, hidden nodes, tappable nodes
        { "", "", new[] { "IceStoneHole", "Flower2", "Altar2", "Altar2/Bell", "Altar2/Aureola", "WhiteWall" }, new[] { "Altar1", "FlowerBody", "IceStone" } },
        { "", "UseItemIceAx FlowerQuestClear", new[] { "Flower1" }, new[] { "IceStone", "FlowerBody" } },
        // A game closed between the third ball and the white fade shows the bell without the animation.
        { "", "CrystalUseCount=3", new[] { "Altar1", "WhiteWall" }, new[] { "Altar2/Bell" } },
        { "", "CrystalUseCount=3 GetItemBell", new[] { "Altar1", "Altar2/Bell", "Altar2/Aureola" }, Array.Empty<string>() },
        { "Altar", "", new[] { "IceBall1", "IceBall2", "IceBall3" }, new[] { "ButtonBatsu", "IceBall1Collider", "IceBall2Collider", "IceBall3Collider" } },
        { "Altar", "UseItemCrystal2", new[] { "IceBall1", "IceBall3", "IceBall2Collider" }, new[] { "IceBall1Collider", "IceBall3Collider" } },
        { "Flower", "", new[] { "Open", "Open/Brooch" }, new[] { "ButtonBatsu", "Close/Panel1", "Close/Panel2", "Close/Panel3", "Close/Panel4" } },
        { "Flower", "FlowerQuestClear", new[] { "Close" }, new[] { "Open/Brooch" } },
        { "IceStone", "", new[] { "Hole", "Debris" }, new[] { "ButtonBatsu", "HoleCollider" } },
        { "IceStone", "UseItemIceAx", new[] { "HoleCollider" }, new[] { "Debris" } },
        { "IceStone", "UseItemIceAx GetItemSharpIce", new[] { "HoleCollider", "Debris" }, new[] { "ButtonBatsu" } },
    };

    [Theory]
    [MemberData(nameof(States))]
    public void Each_state_hides_what_it_should_and_every_wired_node_takes_its_own_taps(
        string detail, string flags, string[] hidden, string[] tappable)
    {
        // Turns "CrystalUseCount=3 GetItemBell" into (CrystalUseCount, 3) and (GetItemBell, 1): a
        // flag without "=" counts as 1. An empty string gives no pairs, which is a fresh game.
        var saved = flags.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(f => f.Split('=') is var p && p.Length == 2 ? (p[0], int.Parse(p[1])) : (f, 1)).ToArray();
        using var w = RoomsWorld.InRoom(10, saved);
        string top = "Room10";
        if (detail != "")
        {
            // Opens the close-up directly through the manager, so these rows do not depend on the
            // room's own nodes taking the tap.
            w.World.FindObjectOfType<GameManager>()!.ShowDetail(detail);
            w.Settle();
            top = "Detail10_" + detail;
        }
        Assert.True(w.IsShown(top));
        foreach (var name in hidden) Assert.False(w.IsShown(top + "/" + name), name + " should be hidden");
        foreach (var name in tappable)
        {
            var node = w.Active(top + "/" + name);
            Assert.NotNull(node.GetComponent<BoxHitArea>());
            // The hit test at the node's place must return that same node, so a neighbour lying
            // over it fails the row even if the node has its own hit area.
            Assert.Same(node, w.HitAt(node));
        }
    }

    [Fact]
    public void The_room_shows_only_the_down_arrow_and_its_white_wall_covers_the_room_at_full_white()
    {
        using var w = RoomsWorld.InRoom(10);
        Assert.Equal((false, false, true), (w.IsShown("LeftButton"), w.IsShown("RightButton"), w.IsShown("DownButton")));
        // Fetched with Any because the wall is hidden in a fresh room, yet its size and alpha must
        // already be right for the moment it is switched on.
        var wall = w.Any("Room10/WhiteWall");
        Assert.Equal(new System.Numerics.Vector2(640, 1136), wall.size);
        Assert.Equal(1f, wall.GetComponent<Image>()!.alpha);
        // Without a hit area the wall takes no taps itself.
        Assert.Null(wall.GetComponent<BoxHitArea>());
        w.Tap("DownButton");
        w.Settle();
        Assert.Equal(6, UserData.nowRoomNumber);
    }

    [Fact]
    public void The_ice_axe_breaks_the_stone_open_and_the_blade_is_taken_from_the_debris()
    {
        // Item 15 is the one the stone accepts; item 5 serves as the wrong one.
        using var w = InRoom10(new[] { 5, 15 });
        Open(w, "IceStone", "Detail10_IceStone");
        var sounds = new SoundWatch();

        // Nothing selected, then the wrong item: nothing happens.
        w.Tap("Detail10_IceStone/HoleCollider");
        Select(w, 1);
        w.Host.RunSeconds(1.05f);
        w.Tap("Detail10_IceStone/HoleCollider");
        Assert.False(UserData.GetFlag("UseItemIceAx"));
        Assert.False(sounds.Played("stone-break"));
        // One check covers both refusals: the tap with nothing selected and the tap with item 5
        // selected.
        Assert.Equal(new[] { 5, 15, 0, 0, 0 }, w.Bag());

        Select(w, 2);
        w.Host.RunSeconds(1.05f);
        w.Tap("Detail10_IceStone/HoleCollider");
        Assert.True(UserData.GetFlag("UseItemIceAx"));
        Assert.True(sounds.Played("stone-break"));
        // A used item leaves a 0 in its slot and the selection falls back to 0, meaning nothing
        // selected.
        Assert.Equal(new[] { 5, 0, 0, 0, 0 }, w.Bag());
        Assert.Equal(0, UserData.selectedItem);
        Assert.True(w.IsShown("Detail10_IceStone/Hole") && w.IsShown("Detail10_IceStone/Debris"));
        // The hole's collider goes with the break, so the stone cannot be broken twice.
        Assert.False(w.IsShown("Detail10_IceStone/HoleCollider"));

        w.Host.RunSeconds(0.35f);
        w.Tap("Detail10_IceStone/Debris");
        Assert.True(UserData.GetFlag("GetItemSharpIce"));
        // The blade, item 17, lands in slot 2, which the axe has just left free.
        Assert.Equal(new[] { 5, 17, 0, 0, 0 }, w.Bag());
        Assert.False(w.IsShown("Detail10_IceStone/Debris"));
        CloseGetItem(w, "冰刃");

        w.Tap("Detail10_IceStone/ButtonBatsu");
        w.Settle();
        Assert.False(UserData.isDetail);
        // The room must follow what was done in the close-up: this node is hidden in a fresh room.
        Assert.True(w.IsShown("Room10/IceStoneHole"));
    }

    static void Petals(RoomsWorld w, params int[] panels)
    {
        foreach (var p in panels) w.Tap("Detail10_Flower/Close/Panel" + p);
    }

    /// <summary>
    /// Reads the five stored answers in tap order, numbered from 1. A place not yet tapped reads 0,
    /// so four taps 3, 4, 3, 1 give { 3, 4, 3, 1, 0 }.
    /// </summary>
    static int[] SavedTaps() => Enumerable.Range(1, 5).Select(UserData.GetFlowerQuestAnswer).ToArray();

    [Fact]
    public void The_flower_judges_five_taps_at_the_fifth_forgets_a_closed_sequence_and_opens_on_down_left_down_up_right()
    {
        // Item 27 is the letter and item 5 a bystander. Read against the test's name, panel 3 is
        // down, 4 left, 1 up and 2 right, so the code is 3, 4, 3, 1, 2.
        using var w = InRoom10(new[] { 27, 5 });
        Open(w, "FlowerBody", "Detail10_Flower");
        var sounds = new SoundWatch();

        // Four right taps, then the close-up is closed: the next opening starts over.
        Petals(w, 3, 4, 3, 1);
        // Four taps are stored but not judged, which is why "hazure" must still be silent here.
        Assert.Equal(4, UserData.GetInt("FlowerQuestCount"));
        Assert.Equal(new[] { 3, 4, 3, 1, 0 }, SavedTaps());
        Assert.True(sounds.Played("tap"));
        Assert.False(sounds.Played("hazure"));
        w.Tap("Detail10_Flower/ButtonBatsu");
        w.Settle();
        Open(w, "FlowerBody", "Detail10_Flower");
        // Checked after reopening, so it holds whether the closing or the opening clears the taps.
        Assert.Equal(0, UserData.GetInt("FlowerQuestCount"));
        Assert.Equal(new[] { 0, 0, 0, 0, 0 }, SavedTaps());

        // A wrong fifth tap: "hazure", a new sequence, the letter stays.
        Petals(w, 3, 4, 3, 1);
        // Clears what was heard so far, so that "hazure" below can come from the fifth tap alone.
        sounds.Reset();
        Petals(w, 4);
        Assert.True(sounds.Played("hazure"));
        Assert.False(UserData.GetFlag("FlowerQuestClear"));
        // The count is back at 0 without closing the flower, and the right code further down
        // relies on that to start at its first tap.
        Assert.Equal(0, UserData.GetInt("FlowerQuestCount"));
        Assert.Equal(new[] { 27, 5, 0, 0, 0 }, w.Bag());

        // The right code takes the letter even with another item selected; 0.7 s later the flower opens.
        Select(w, 2);
        // The selection holds the item number, 5, not the slot number, 2.
        Assert.Equal(5, UserData.selectedItem);
        sounds.Reset();
        Petals(w, 3, 4, 3, 1, 2);
        Assert.True(UserData.GetFlag("FlowerQuestClear"));
        Assert.True(sounds.Played("answer"));
        Assert.Equal(new[] { 0, 5, 0, 0, 0 }, w.Bag());
        // ItemCount counts filled slots: with the letter gone from slot 1, item 5 stays in slot 2
        // and the count is 1.
        Assert.Equal(1, UserData.GetInt("ItemCount"));
        Assert.Equal(0, UserData.selectedItem);
        // The flag, sound and bag change with the fifth tap, while the picture still shows the
        // closed flower.
        Assert.False(w.IsShown("Detail10_Flower/Open"));
        w.Host.RunSeconds(0.7f);
        Assert.True(w.IsShown("Detail10_Flower/Open/Brooch"));
        Assert.False(w.IsShown("Detail10_Flower/Close"));

        w.Host.RunSeconds(0.35f);
        w.Tap("Detail10_Flower/Open/Brooch");
        Assert.True(UserData.GetFlag("GetItemBrooch"));
        // The brooch, item 28, fills the first free slot, so it stands before item 5.
        Assert.Equal(new[] { 28, 5, 0, 0, 0 }, w.Bag());
        CloseGetItem(w, "结晶胸针");
        w.Tap("Detail10_Flower/ButtonBatsu");
        w.Settle();
        Assert.True(w.IsShown("Room10/FlowerBody/Flower2"));
        Assert.False(w.IsShown("Room10/FlowerBody/Flower1"));
    }

    [Fact]
    public void Solved_without_the_letter_over_a_full_bag_the_flower_keeps_the_bag_full_and_the_brooch_in_place()
    {
        // No letter in this bag, and ItemMax is set by hand to match the five filled slots.
        using var w = InRoom10(new[] { 5, 15, 16, 24, 30 }, ("ItemMax", 1));
        Open(w, "FlowerBody", "Detail10_Flower");
        Select(w, 2);
        Petals(w, 3, 4, 3, 1, 2);
        Assert.True(UserData.GetFlag("FlowerQuestClear"));
        Assert.Equal(new[] { 5, 15, 16, 24, 30 }, w.Bag());
        // With no letter to remove, the count must stay 5 and ItemMax set; taking one off
        // regardless would claim a free slot that is not there. The selection is dropped all the
        // same.
        Assert.Equal((5, true, 0), (UserData.GetInt("ItemCount"), UserData.GetFlag("ItemMax"), UserData.selectedItem));

        // The brooch waits for a free slot instead of vanishing into none.
        w.Host.RunSeconds(1.05f);
        // The 1.05 s just run outlast the 0.7 s the flower needs to open, so the brooch is there
        // to be tapped.
        w.Tap("Detail10_Flower/Open/Brooch");
        Assert.False(UserData.GetFlag("GetItemBrooch"));
        Assert.True(w.IsShown("Popup_ItemMax"));
        Assert.True(w.IsShown("Detail10_Flower/Open/Brooch"));
    }

    [Fact]
    public void The_three_ice_balls_go_on_any_places_and_the_third_brings_the_room_back_through_white_with_the_bell()
    {
        // Items 30, 16 and 24 are the balls, in slots 1, 2 and 4; item 5 in slot 3 is not one.
        using var w = InRoom10(new[] { 30, 16, 5, 24 });
        Open(w, "Altar1", "Detail10_Altar");
        var sounds = new SoundWatch();

        // No ball selected: a place takes nothing.
        Select(w, 3);
        w.Tap("Detail10_Altar/IceBall2Collider");
        Assert.False(UserData.GetFlag("UseItemCrystal2"));
        Assert.Equal(new[] { 30, 16, 5, 24, 0 }, w.Bag());

        // Slot and place are independent: Place(1, 2) puts item 30 on place 2. The flag is named
        // after the place, so it tells which place is filled and not by which ball. The collider
        // must vanish, or a filled place could take a second ball.
        void Place(int slot, int place)
        {
            Select(w, slot);
            w.Host.RunSeconds(1.05f);
            w.Tap("Detail10_Altar/IceBall" + place + "Collider");
            Assert.True(UserData.GetFlag("UseItemCrystal" + place));
            Assert.True(w.IsShown("Detail10_Altar/IceBall" + place));
            Assert.False(w.IsShown("Detail10_Altar/IceBall" + place + "Collider"));
        }

        Place(1, 2);
        Assert.True(sounds.Played("mono_in"));
        Assert.Equal(1, UserData.GetInt("CrystalUseCount"));
        Place(2, 3);
        Assert.Equal(2, UserData.GetInt("CrystalUseCount"));
        // Two balls must not set off the finish; "special" belongs to the third.
        Assert.False(sounds.Played("special"));
        Place(4, 1);
        Assert.True(sounds.Played("special"));
        Assert.Equal(3, UserData.GetInt("CrystalUseCount"));
        Assert.Equal(new[] { 0, 0, 5, 0, 0 }, w.Bag());

        // 0.7 s after the third ball the white fade starts; the room is rebuilt under a white wall.
        Assert.False(UserData.GetFlag("SetAllCrystal"));
        // 0.6 s and then 0.15 s bracket the 0.7 s delay: no fade at 0.6 s, a running one at 0.75
        // s.
        w.Host.RunSeconds(0.6f);
        Assert.False(BlackOutController.isBlackOuting);
        w.Host.RunSeconds(0.15f);
        Assert.True(UserData.GetFlag("SetAllCrystal"));
        Assert.True(BlackOutController.isBlackOuting);
        Assert.True(w.Host.RunUntil(() => !w.IsShown("Detail10_Altar") && w.IsShown("Room10/WhiteWall"), 120));
        Assert.True(w.Host.RunUntil(() => !BlackOutController.isBlackOuting, 120));
        // SetAllCrystal is up during the change of view and down again once the fade has ended, so
        // a later entry does not find it set.
        Assert.False(UserData.GetFlag("SetAllCrystal"));
        Assert.False(UserData.isDetail);
        // The fade is over but the wall still has to clear, so the animation guard must outlast
        // the fade.
        Assert.True(UserData.isAnimation);
        Assert.True(w.IsShown("Room10/Altar2/Bell"));
        Assert.False(w.IsShown("Room10/Altar1"));

        // The bell cannot be taken while the wall fades, nor the room left.
        w.Host.RunSeconds(0.35f);
        w.Tap("Room10/Altar2/Bell");
        w.Tap("DownButton");
        Assert.False(UserData.GetFlag("GetItemBell"));
        Assert.Equal(10, UserData.nowRoomNumber);
        Assert.True(w.Host.RunUntil(() => !UserData.isAnimation, 60 * 4));
        Assert.False(w.IsShown("Room10/WhiteWall"));

        w.Host.RunSeconds(1.05f);
        w.Tap("Room10/Altar2/Bell");
        Assert.True(UserData.GetFlag("GetItemBell"));
        // The bell, item 31, takes slot 1, emptied by the first ball, and item 5 has kept slot 3
        // throughout.
        Assert.Equal(new[] { 31, 0, 5, 0, 0 }, w.Bag());
        CloseGetItem(w, "迎春钟");
        Assert.False(w.IsShown("Room10/Altar2/Bell") || w.IsShown("Room10/Altar2/Aureola"));
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.6f)]
    public void Before_the_altars_white_fade_its_close_cross_is_refused_and_the_bell_comes_through_white(float closeAfter)
    {
        // Starts with two places filled and one ball left, so a single tap on place 3 completes
        // the altar. Both closeAfter values lie inside the 0.7 s before the fade.
        using var w = InRoom10(new[] { 30 }, ("UseItemCrystal1", 1), ("UseItemCrystal2", 1), ("CrystalUseCount", 2));
        Open(w, "Altar1", "Detail10_Altar");
        Select(w, 1);
        w.Host.Tap(w.Active("Detail10_Altar/IceBall3Collider"));
        // One step handles the tap, so closeAfter is counted from that frame.
        w.Host.Step();
        Assert.Equal(3, UserData.GetInt("CrystalUseCount"));
        w.Host.RunSeconds(closeAfter);
        Assert.True(UserData.isAnimation);
        w.Host.Tap(w.Active("Detail10_Altar/ButtonBatsu"));
        // Two frames give a wrongly accepted close the chance to show up as a fade.
        w.Host.RunFrames(2);
        Assert.False(BlackOutController.isBlackOuting);
        Assert.True(UserData.isDetail);
        // The third ball's own change follows: white, the room rebuilt, the wall fading off the bell.
        Assert.True(w.Host.RunUntil(() => w.IsShown("Room10/WhiteWall"), 120));
        w.Settle();

        Assert.False(UserData.isDetail || UserData.isAnimation || BlackOutController.isBlackOuting);
        Assert.False(w.IsShown("Detail10_Altar") || w.IsShown("Room10/WhiteWall"));
        // The rebuilt room must have replaced the old one; a second controller would mean two
        // rooms are alive at once.
        Assert.Single(w.World.FindObjectsOfType<Room10Controller>());
        w.Tap("Room10/Altar2/Bell");
        Assert.Equal(new[] { 31, 0, 0, 0, 0 }, w.Bag());
    }
}
