/*
 * Plays room 4 by tapping named objects, then reads back saved flags, bag slots, sprites and
 * sounds. A test starts from saved values that place the player at one stage, so the earlier
 * stages need not be played first; In can also open a close-up, and Select puts an item in the bag
 * and picks it. Timed scenes begin with Timeline.TapAndStart, and the moments given to Check are
 * seconds counted from that tap. UserData and PlayerPrefs are reached statically, so saved state
 * is not held in a test's own variables, and a world is closed by its using before another one is
 * entered.
 */
using Springbell.Engine;

namespace Springbell.Game.Tests.Rooms;

/// <summary>Room 4: the bird house strings, the bait house and its bird, the hammock's snow, the eight-button
/// box, the rope that must not be lost, and the dog's digging, step by step.</summary>
public class Room4Tests
{
    /// <summary>
    /// Object paths are made by joining one of these prefixes to a name. R addresses the room view
    /// and the others a close-up. Lid lies inside Box, so Box + "BoxClose/ButtonOk" and Lid +
    /// "ButtonOk" name the same object.
    /// </summary>
    const string R = "Room4/";
    const string Bait = "Detail4_BaitHouse/";
    const string Bird = "Detail4_BirdHouseQuest/";
    const string H = "Detail4_Hammock/";
    const string Box = "Detail4_BoxQuest/";
    const string Lid = "Detail4_BoxQuest/BoxClose/";

    /// <summary>
    /// The saved values are in place when the room is entered, so both the room and the close-up
    /// are drawn from them. The close-up is opened through GameManager directly, not by a tap in
    /// the room. The caller owns the returned world and disposes it.
    /// </summary>
    static RoomsWorld In(string detail, params (string key, int value)[] saved)
    {
        var w = RoomsWorld.InRoom(4, saved);
        if (detail != "")
        {
            w.World.FindObjectOfType<GameManager>()!.ShowDetail(detail);
            w.Settle();
        }
        return w;
    }

    /// <summary>
    /// Puts an item in the bag without playing the scene that gives it. The slot is written before
    /// the count, because the count is taken from the slots: item 10 in an empty bag gives Item1 =
    /// 10 and ItemCount = 1. Whatever the slot held is overwritten. The closing assertion stops a
    /// test whose item was never selected, since a later "nothing happened" check would otherwise
    /// pass for the wrong reason.
    /// </summary>
    static void Select(RoomsWorld w, int item, int slot = 1)
    {
        PlayerPrefs.SetInt("Item" + slot, item);
        PlayerPrefs.SetInt("ItemCount", Enumerable.Range(1, 5).Count(s => UserData.GetItemNumber(s) != 0));
        w.Tap("ItemButton_" + slot);
        Assert.Equal(item, UserData.selectedItem);
    }

    // ---- bird house ---------------------------------------------------------------------------------

    static int[] Strings() => new[] { 1, 2, 3 }.Select(UserData.GetBirdHouseQuestAnswer).ToArray();

    /// <summary>
    /// Zero taps is a valid request and does nothing; the door test relies on that for string 3.
    /// </summary>
    static void TapString(RoomsWorld w, int i, int times)
    {
        for (int n = 0; n < times; n++) w.Tap(Bird + "String" + i);
    }

    /// <summary>
    /// The strings start at 1, 1, 1 and must reach 3, 4, 2. With order 2, 1, 3, string 2 takes two
    /// taps and then a third to reach 4, string 1 takes one and then another to reach 3, and string
    /// 3 needs a single tap to reach 2, which is the one that sets the flag.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 2, 3 })]   // two, three and one taps, string by string
    [InlineData(new[] { 3, 2, 1 })]
    [InlineData(new[] { 2, 1, 3 })]
    public void The_strings_open_the_door_at_the_tap_that_completes_3_4_2_in_any_order_and_a_wrong_setting_is_silent(int[] order)
    {
        using var w = In("BirdHouseQuest");
        Assert.Equal(new[] { 1, 1, 1 }, Strings());
        // Indexed by string number, so entry 0 is filler. The rest are the target minus the
        // starting 1: 3 - 1 = 2, 4 - 1 = 3 and 2 - 1 = 1.
        int[] taps = { 0, 2, 3, 1 };
        var sounds = new SoundWatch();
        for (int k = 0; k < 3; k++)
        {
            int i = order[k];
            TapString(w, i, taps[i] - 1);
            Assert.False(UserData.GetFlag("BirdHouseQuestClear"));
            // The watch is not reset inside the loop, so this covers the sounds of the earlier
            // strings as well as those of the current one.
            Assert.False(sounds.Played("answer") || sounds.Played("hazure"));
            Assert.True(w.IsShown(Bird + "Door"));
            TapString(w, i, 1);
            // True just for the last string of the order: the first two reach their targets
            // without setting the flag.
            Assert.Equal(k == 2, UserData.GetFlag("BirdHouseQuestClear"));
        }
        Assert.True(sounds.Played("answer"));
        Assert.Equal(new[] { 3, 4, 2 }, Strings());
        Assert.False(w.IsShown(Bird + "Door"));
        Assert.True(w.IsShown(Bird + "WoodPlate"));
        // The sprite number follows the string's value, not its position, so panel 1 carries
        // Panel3 because string 1 stands at 3. Entry 0 is again filler.
        string[] colours = { "", "Detail4BirdHouseQuest_Panel3", "Detail4BirdHouseQuest_Panel4", "Detail4BirdHouseQuest_Panel2" };
        for (int i = 1; i <= 3; i++)
        {
            Assert.Equal(colours[i], w.Any(Bird + "Panel" + i).GetComponent<Image>()!.sprite!.name);
            Assert.Equal("Detail4BirdHouseQuest_String" + Strings()[i - 1], w.Any(Bird + "String" + i).GetComponent<Image>()!.sprite!.name);
        }

        // Solved: the strings no longer move; the wood plate is the triangle block.
        TapString(w, 1, 1);
        Assert.Equal(new[] { 3, 4, 2 }, Strings());
        w.Host.RunSeconds(0.35f);
        w.Tap(Bird + "WoodPlate");
        Assert.Equal(new[] { 8, 0, 0, 0, 0 }, w.Bag());
        Assert.True(UserData.GetFlag("GetItemWoodPlate"));
        Assert.False(w.IsShown(Bird + "WoodPlate"));
    }

    [Fact]
    public void Strings_left_half_set_keep_their_values_and_wrap_from_4_to_1()
    {
        using var w = In("BirdHouseQuest", ("BirdHouseQuestNumber1", 4), ("BirdHouseQuestNumber2", 0));
        // A saved 0 and a value that was never saved both read as 1, so a string has no state
        // below 1.
        Assert.Equal(new[] { 4, 1, 1 }, Strings());
        Assert.Equal("Detail4BirdHouseQuest_String4", w.Any(Bird + "String1").GetComponent<Image>()!.sprite!.name);
        TapString(w, 1, 1);
        // Five taps go once round and one further: 1, 2, 3, 4, 1, 2. String 1 needs one tap to go
        // from 4 back to 1.
        TapString(w, 3, 5);
        Assert.Equal(new[] { 1, 1, 2 }, Strings());
        w.Tap(Bird + "ButtonBatsu");
        w.Settle();
        // The door still hangs in the room view because the quest is unsolved. Going back in by a
        // tap on the house then shows that the values outlive the closed close-up.
        Assert.True(w.IsShown(R + "BirdHouseQuestDoor"));
        w.Tap(R + "BirdHouseQuest");
        w.Settle();
        Assert.Equal(new[] { 1, 1, 2 }, Strings());
        Assert.Equal("Detail4BirdHouseQuest_Panel2", w.Any(Bird + "Panel3").GetComponent<Image>()!.sprite!.name);
    }

    // ---- bait house ---------------------------------------------------------------------------------

    [Fact]
    public void The_red_fruit_goes_on_the_tray_at_once_and_the_bird_fades_in_from_1_s_to_2_s()
    {
        using var w = In("BaitHouse");
        Select(w, 10);
        var sounds = new SoundWatch();
        var t = Timeline.TapAndStart(w, Bait + "Bait1");
        // Flag, sound and bag change at the tap itself, before any of the animation has run. The
        // item is therefore spent even if the scene is cut short, which is what the teardown test
        // below builds on.
        Assert.True(UserData.GetFlag("UseItemBait") && sounds.Played("chick"));
        Assert.Equal(new[] { 0, 0, 0, 0, 0 }, w.Bag());
        Assert.True(w.IsShown(Bait + "Bait2"));
        Assert.False(w.IsShown(Bait + "Bait1") || w.IsShown(Bait + "Bird"));
        // The moments sit inside the phases, not on their borders: 0.95 is just before the fade
        // begins at 1 s and 1.5 is halfway through it. The last one adds 2 / 60, about 0.033 s, so
        // that the guard is read shortly after the fade's end at 2 s.
        t.Check(
            // The guard is up from the tap, the bird not there yet.
            (0.95, w => Assert.True(UserData.isAnimation && !w.IsShown(Bait + "Bird"))),
            (1.5, w => Assert.True(UserData.isAnimation && w.IsShown(Bait + "Bird") && w.Fading(Bait + "Bird"))),
            (2.0 + 2 / 60.0, w => Assert.False(UserData.isAnimation)));
        Assert.True(w.Opaque(Bait + "Bird"));
        w.Tap(Bait + "ButtonBatsu");
        w.Settle();
        // The numbers differ between the two views: the tray that shows Bait2 in the close-up is
        // Bait1 in the room. Once birds have moved, the close-up has Bait3 and the room Bait2.
        Assert.True(w.IsShown(R + "Bait1") && w.IsShown(R + "Bird2") && w.IsShown(R + "Shine2"));
        Assert.False(w.IsShown(R + "Bird1") || w.IsShown(R + "Shine1"));
        w.Tap(R + "Shine2");
        Assert.Equal(new[] { 11, 0, 0, 0, 0 }, w.Bag());
        Assert.True(UserData.GetFlag("GetItemLeaf"));
        Assert.False(w.IsShown(R + "Shine2"));
    }

    [Fact]
    public void Before_the_bird_comes_nothing_acts_and_a_bait_house_torn_down_leaves_no_guard_and_the_bird_in_full_view()
    {
        using var w = In("BaitHouse");
        Select(w, 10);
        var t = Timeline.TapAndStart(w, Bait + "Bait1");
        w.AssertNothingActs(Bait + "ButtonBatsu");
        // Checks the test's own timing. The teardown below must fall within the first second,
        // while the guard is up and the bird has not begun to appear; if the check above used up
        // more time, the case would no longer be the one meant.
        Assert.True(t.Now < 0.5);
        // Torn down inside the second (as a quit or a scene change would): the guard goes with it.
        w.World.FindObjectOfType<GameManager>()!.HideDetail("black");
        w.Settle();
        Assert.False(UserData.isAnimation || UserData.isDetail);
        w.Tap(R + "BaitHouse");
        w.Settle();
        // On reopening, the saved UseItemBait is enough to draw the bird fully opaque. The guard
        // staying down shows that the fade is not played a second time.
        Assert.True(w.Opaque(Bait + "Bird"));
        Assert.False(UserData.isAnimation);
    }

    [Fact]
    public void The_moved_birds_show_in_the_room_and_the_bait_house()
    {
        using var w = In("BaitHouse", ("UseItemBait", 1), ("MoveBird", 1));
        Assert.True(w.IsShown(Bait + "Bait3"));
        Assert.False(w.IsShown(Bait + "Bird") || w.IsShown(Bait + "Bait2") || w.IsShown(Bait + "Bait1"));
        w.Tap(Bait + "ButtonBatsu");
        w.Settle();
        Assert.True(w.IsShown(R + "Bird3") && w.IsShown(R + "Bait2"));
        Assert.False(w.IsShown(R + "Bird2") || w.IsShown(R + "Bait1") || w.IsShown(R + "Bird1"));
    }

    // ---- hammock and rope ---------------------------------------------------------------------------

    [Fact]
    public void The_first_opening_shows_the_first_snow_three_taps_clear_it_and_further_taps_are_silent()
    {
        using var w = In("Hammock");
        // Nothing was saved, so opening the close-up is what brings the count to 1. Three taps
        // then take it to 4, the value at which the box shows.
        Assert.Equal(1, UserData.GetInt("HammockTapCount"));
        var sounds = new SoundWatch();
        // Here n is the count after the tap, and the snow sprite bears the same number. The box is
        // checked before the tap, so it is seen hidden at counts 1, 2 and 3.
        for (int n = 2; n <= 4; n++)
        {
            Assert.False(w.IsShown(H + "Box"));
            sounds.Reset();
            w.Tap(H + "Snow");
            Assert.True(sounds.Played("snow"));
            Assert.Equal(n, UserData.GetInt("HammockTapCount"));
            Assert.Equal("Detail4Hammock_Snow" + n, w.Any(H + "Snow").GetComponent<Image>()!.sprite!.name);
        }
        Assert.True(w.IsShown(H + "Box"));
        sounds.Reset();
        w.Host.RunSeconds(0.35f);
        // At its own position the box is what a tap meets. It is switched off by hand below so
        // that the next tap can reach the snow, and switched on again before the close-up is left.
        Assert.Equal("Box", w.HitAt(w.Any(H + "Box"))!.name);
        w.Any(H + "Box").SetActive(false);
        w.Tap(H + "Snow");
        Assert.False(sounds.Played("snow"));
        Assert.Equal(4, UserData.GetInt("HammockTapCount"));
        w.Any(H + "Box").SetActive(true);
        w.Tap(H + "ButtonBatsu");
        w.Settle();
        Assert.False(w.IsShown(R + "HammockSnow"));
        Assert.True(w.IsShown(R + "Hammock"));
    }

    [Theory]
    [InlineData(false)]  // the detail stays open: the rope comes 0.5 s after the blade
    [InlineData(true)]   // torn down inside the 0.5 s (a quit): the room's next entry hands it over
    public void The_ice_blade_cuts_the_hammock_down_and_the_rope_reaches_the_bag_once(bool closeAtOnce)
    {
        // The snow is cleared, the box solved and its medicine taken, which leaves the hammock as
        // the step still to do. Item 17 is the blade and item 18 the rope.
        using var w = In("Hammock", ("HammockTapCount", 4), ("UseItemButton", 1), ("R4BoxQuestClear", 1), ("GetItemMedicine", 1));
        Select(w, 17);
        var sounds = new SoundWatch();
        var t = Timeline.TapAndStart(w, H + "Hammock");
        Assert.True(UserData.GetFlag("UseItemSharpIce"));
        Assert.False(sounds.Played("item_get") || sounds.Played("mono_in"));
        Assert.False(w.IsShown(H + "Hammock"));
        Assert.Equal(new[] { 0, 0, 0, 0, 0 }, w.Bag());
        if (closeAtOnce)
        {
            // The close cross waits for the rope like everything else.
            w.AssertNothingActs(H + "ButtonBatsu");
            w.World.FindObjectOfType<GameManager>()!.HideDetail("black");
            w.Settle();
            Assert.False(UserData.isDetail || UserData.isAnimation);
        }
        else
        {
            // 0.5 - 2 / 60 is about 0.467 s, when the rope must not be there yet, and 0.5 + 1 / 60
            // about 0.517 s, when it must. The pair pins the delay to within three frames at 60 a
            // second.
            t.Check(
                (0.5 - 2 / 60.0, w => Assert.False(UserData.GetFlag("GetItemRope"))),
                (0.5 + 1 / 60.0, w => Assert.True(UserData.GetFlag("GetItemRope"))));
            w.Host.RunSeconds(0.35f);
            w.Tap("Popup_GetItem/ButtonOk");
            w.Tap(H + "ButtonBatsu");
            w.Settle();
        }
        Assert.True(UserData.GetFlag("GetItemRope"));
        Assert.Equal(new[] { 18, 0, 0, 0, 0 }, w.Bag());
        // When the close-up stayed open, its popup was already dismissed above. When it was torn
        // down, the room handed the rope over instead, and that popup is still up; it has to be
        // closed before the room is entered again.
        Assert.Equal(closeAtOnce, UserData.showPopup);
        Assert.False(w.IsShown(R + "Hammock"));

        // No second rope at later entries.
        w.Host.RunSeconds(1f);
        if (closeAtOnce) w.Tap("Popup_GetItem/ButtonOk");
        w.World.FindObjectOfType<GameManager>()!.ChangeRoom(4);
        w.Settle();
        Assert.Equal(new[] { 18, 0, 0, 0, 0 }, w.Bag());
    }

    [Fact]
    public void A_rope_owed_while_the_bag_is_full_waits_for_a_free_slot()
    {
        // UseItemSharpIce without GetItemRope is the state of a rope still owed. With five slots
        // taken, entering the room gives nothing and opens no popup, and the debt stays because
        // the rope's flag is not set.
        using var w = RoomsWorld.InRoom(4, ("UseItemSharpIce", 1), ("Item1", 6), ("Item2", 7), ("Item3", 8), ("Item4", 9),
            ("Item5", 10), ("ItemCount", 5), ("ItemMax", 1));
        Assert.False(UserData.GetFlag("GetItemRope"));
        Assert.False(UserData.showPopup);
        // Losing item 6 empties slot 1. The next entry to the room pays the debt into that slot,
        // giving 18, 7, 8, 9, 10.
        w.World.FindObjectOfType<GameManager>()!.LostItem(6);
        w.World.FindObjectOfType<GameManager>()!.ChangeRoom(4);
        w.Settle();
        Assert.True(UserData.GetFlag("GetItemRope"));
        Assert.Equal(new[] { 18, 7, 8, 9, 10 }, w.Bag());
    }

    // ---- box puzzle ---------------------------------------------------------------------------------

    static void Press(RoomsWorld w, params int[] panels)
    {
        foreach (var p in panels) w.Tap(Lid + "Panel" + p);
    }

    /// <summary>
    /// Reads the sprites on screen, not the saved button flags, so the two can be compared. Index 0
    /// is panel 1.
    /// </summary>
    static bool[] Lit(RoomsWorld w) =>
        Enumerable.Range(1, 8).Select(i => w.Any(Lid + "Panel" + i).GetComponent<Image>()!.sprite!.name == "Detail4BoxQuest_PanelOn").ToArray();

    static int[] SavedPresses() => Enumerable.Range(1, 4).Select(UserData.GetR4BoxQuestAnswer).ToArray();

    [Fact]
    public void Before_the_button_is_fitted_the_panels_do_nothing_and_the_wrong_item_fits_nothing()
    {
        using var w = In("BoxQuest", ("HammockTapCount", 4));
        Assert.False(w.IsShown(Box + "BoxClose/ButtonOk"));
        var sounds = new SoundWatch();
        // 8 and 4 are the correct first two presses, so a panel that acted too early would show up
        // in the count or in the lights.
        Press(w, 8, 4);
        Assert.False(sounds.Played("tap"));
        Assert.Equal(0, UserData.GetInt("R4BoxQuestCount"));
        Assert.All(Lit(w), Assert.False);
        Select(w, 14);
        w.Tap(Lid + "ButtonHoleCollider");
        Assert.False(UserData.GetFlag("UseItemButton"));
        // Item 13 replaces 14 in slot 1, so a single item is carried, and fitting it leaves the
        // bag empty.
        Select(w, 13);
        w.Host.RunSeconds(1.05f);
        w.Tap(Lid + "ButtonHoleCollider");
        Assert.True(UserData.GetFlag("UseItemButton") && sounds.Played("mono_in"));
        Assert.Equal(new[] { 0, 0, 0, 0, 0 }, w.Bag());
        Assert.True(w.IsShown(Lid + "Button") && w.IsShown(Lid + "ButtonOk"));
        Assert.False(w.IsShown(Lid + "ButtonHoleCollider"));
        w.Tap(Box + "ButtonBatsu");
        w.Settle();
        // The cross of the box leads back to the hammock close-up, not to the room.
        Assert.True(w.IsShown("Detail4_Hammock"));
    }

    [Theory]
    // presses, solved: only the first four count, and a panel pressed twice is two presses
    [InlineData(new[] { 8, 4, 2, 5 }, true)]
    [InlineData(new[] { 8, 4, 2, 5, 1, 3 }, true)]
    [InlineData(new[] { 8, 8, 4, 2, 5 }, false)]
    [InlineData(new[] { 8, 4, 2 }, false)]
    [InlineData(new[] { 4, 8, 2, 5 }, false)]
    [InlineData(new int[0], false)]
    public void The_box_opens_for_8_4_2_5_as_the_first_four_presses_and_a_wrong_answer_turns_every_panel_off(int[] presses, bool opens)
    {
        using var w = In("BoxQuest", ("HammockTapCount", 4), ("UseItemButton", 1));
        Press(w, presses);
        // The count goes on past four: the six-press case saves 6, though just four presses are
        // kept.
        Assert.Equal(presses.Length, UserData.GetInt("R4BoxQuestCount"));
        // Cuts the presses to four and pads short input with zeros: 8, 8, 4, 2, 5 becomes 8, 8, 4,
        // 2, while 8, 4, 2 becomes 8, 4, 2, 0 and no presses become four zeros.
        Assert.Equal(presses.Take(4).Concat(new int[4]).Take(4).ToArray(), SavedPresses());
        // A panel is lit if it was pressed at all. A second press of 8 leaves it lit, and presses
        // after the fourth still light their panels.
        Assert.Equal(Enumerable.Range(1, 8).Select(i => presses.Contains(i)).ToArray(), Lit(w));
        for (int i = 1; i <= 8; i++) Assert.Equal(presses.Contains(i), UserData.GetR4BoxQuestButton(i));

        var sounds = new SoundWatch();
        var t = Timeline.TapAndStart(w, Lid + "ButtonOk");
        Assert.Equal(opens, UserData.GetFlag("R4BoxQuestClear"));
        Assert.Equal(opens, sounds.Played("answer"));
        Assert.Equal(!opens, sounds.Played("hazure"));
        if (!opens)
        {
            // The count and the kept presses are cleared at the tap on the button, but the lights
            // and their saved flags are checked after WrongShow.Seconds has run.
            Assert.Equal(0, UserData.GetInt("R4BoxQuestCount"));
            Assert.Equal(new[] { 0, 0, 0, 0 }, SavedPresses());
            // The lit buttons go out once the wrong answer has been seen.
            w.Host.RunSeconds(WrongShow.Seconds);
            Assert.All(Lit(w), Assert.False);
            for (int i = 1; i <= 8; i++) Assert.False(UserData.GetR4BoxQuestButton(i));
            return;
        }
        // The flag is already set while the lid is still closed. The lid changes at 0.7 s, between
        // the checks at about 0.667 s and 0.717 s.
        t.Check(
            (0.7 - 2 / 60.0, w => Assert.True(w.IsShown(Box + "BoxClose") && !w.IsShown(Box + "BoxOpen"))),
            (0.7 + 1 / 60.0, w =>
            {
                Assert.True(w.IsShown(Box + "BoxOpen/Medicine"));
                Assert.False(w.IsShown(Box + "BoxClose") || w.IsShown(Lid + "ButtonOk"));
            }));
        w.Host.RunSeconds(0.35f);
        w.Tap(Box + "BoxOpen/Medicine");
        Assert.Equal(new[] { 14, 0, 0, 0, 0 }, w.Bag());
        Assert.True(UserData.GetFlag("GetItemMedicine"));
        Assert.False(w.IsShown(Box + "BoxOpen/Medicine"));
    }

    [Fact]
    public void A_half_entered_sequence_survives_closing_the_box_and_the_count_goes_on()
    {
        using var w = In("BoxQuest", ("HammockTapCount", 4), ("UseItemButton", 1));
        Press(w, 8, 4);
        w.Tap(Box + "ButtonBatsu");
        w.Settle();
        w.Tap(H + "Box");
        w.Settle();
        // Panels 4 and 8 are lit, at indexes 3 and 7. The order of the presses cannot be seen
        // here; it is proved below, where 2 and 5 land in places three and four.
        Assert.Equal(new[] { false, false, false, true, false, false, false, true }, Lit(w));
        Press(w, 2, 5);
        Assert.Equal(new[] { 8, 4, 2, 5 }, SavedPresses());
        w.Tap(Lid + "ButtonOk");
        // Solving is saved at the tap, 0.7 s before the lid is seen to open, so reopening the box
        // later goes straight to the open view.
        Assert.True(UserData.GetFlag("R4BoxQuestClear"));
        // Inside the 0.7 s before the lid opens the close cross is refused; the box opens, and stays open.
        w.AssertNothingActs(Box + "ButtonBatsu");
        Assert.True(UserData.isDetail);
        w.Settle();
        Assert.True(w.IsShown(Box + "BoxOpen/Medicine"));
        w.Host.RunSeconds(1f);   // the close cross's own repeat guard, from the refused tap
        w.Tap(Box + "ButtonBatsu");
        w.Settle();
        w.Tap(H + "Box");
        w.Settle();
        Assert.True(w.IsShown(Box + "BoxOpen/Medicine"));
        Assert.False(w.IsShown(Box + "BoxClose"));
    }

    // ---- the dog ------------------------------------------------------------------------------------

    [Fact]
    public void The_dog_shows_only_once_room_8_has_been_entered_and_until_the_glove()
    {
        // The cases climb through the saved flags, and a later flag overrides an earlier one:
        // ShowDog brings the dog, UseItemGlove swaps it for the untouched hole, and GetItemIceBox
        // swaps that for the emptied one. The using blocks end one world before the next is
        // entered.
        using (var w = RoomsWorld.InRoom(4))
            Assert.False(w.IsShown(R + "Dog1"));
        using (var w = RoomsWorld.InRoom(4, ("ShowDog", 1)))
            Assert.True(w.IsShown(R + "Dog1"));
        using (var w = RoomsWorld.InRoom(4, ("ShowDog", 1), ("UseItemGlove", 1)))
        {
            Assert.False(w.IsShown(R + "Dog1"));
            Assert.True(w.IsShown(R + "SnowHole1"));
        }
        using (var w = RoomsWorld.InRoom(4, ("ShowDog", 1), ("UseItemGlove", 1), ("GetItemIceBox", 1)))
        {
            Assert.False(w.IsShown(R + "SnowHole1"));
            Assert.True(w.IsShown(R + "SnowHole2"));
        }
    }

    [Fact]
    public void The_glove_sets_the_dog_digging_for_6_5_s_with_its_paws_down_and_up_and_the_hole_at_the_second_stroke()
    {
        using var w = RoomsWorld.InRoom(4, ("ShowDog", 1));
        Select(w, 22);
        var sounds = new SoundWatch();
        var t = Timeline.TapAndStart(w, R + "Dog1");
        Assert.True(UserData.GetFlag("UseItemGlove") && sounds.Played("animal"));
        Assert.Equal(new[] { 0, 0, 0, 0, 0 }, w.Bag());
        // Times from the glove; the digging sequence itself starts at 2 s and lasts 4.5 s.
        const double dig = 2.0;
        // Builds the check for one moment of the digging. The two arm objects exclude each other:
        // DigDogArm1 is the paws down and DigDogArm2 the paws up. The guard is checked too, as it
        // must hold for the whole sequence.
        static Action<RoomsWorld> Paws(bool down, bool hole) => w =>
        {
            Assert.Equal(down, w.IsShown(R + "DigDogArm1"));
            Assert.Equal(!down, w.IsShown(R + "DigDogArm2"));
            Assert.Equal(hole, w.IsShown(R + "SnowHole1"));
            Assert.True(UserData.isAnimation);
        };
        // Counted from the tap, the paws go down at 3.5 s, up at 4.0, down at 4.5 with the hole
        // appearing, up at 5.0 and down at 5.5. The dog is fading at 6.0 and the guard drops at
        // 6.5, which is 2 + 4.5.
        t.Check(
            (0.5, w =>
            {
                Assert.True(UserData.isAnimation);
                Assert.False(w.IsShown(R + "Dog1"));
                Assert.True(w.IsShown(R + "Dog2") && w.Opaque(R + "Dog2"));
            }),
            (1.5, w => Assert.True(w.Fading(R + "Dog2"))),
            (dig + 0.5, w =>
            {
                Assert.True(w.Clear(R + "Dog2"));
                // While the dog fades in, its raised paws must fade with it, since body and arms
                // are separate objects; at the end it is the lowered pair that fades out with the
                // body.
                Assert.True(w.Fading(R + "DigDog") && w.Fading(R + "DigDogArm2"));
                Paws(false, false)(w);
            }),
            (dig + 1.25, w => Assert.True(w.Opaque(R + "DigDog"))),
            (dig + 1.5 + 1 / 60.0, Paws(true, false)),
            (dig + 2.0 + 1 / 60.0, Paws(false, false)),
            (dig + 2.5 - 2 / 60.0, Paws(false, false)),
            (dig + 2.5 + 1 / 60.0, Paws(true, true)),
            (dig + 3.0 + 1 / 60.0, Paws(false, true)),
            (dig + 3.5 + 1 / 60.0, Paws(true, true)),
            (dig + 4.0, w =>
            {
                Assert.True(w.Fading(R + "DigDog") && w.Fading(R + "DigDogArm1"));
                // The hole can be taken while the dog fades away; the arrows wait.
                w.Tap("RightButton");
                Assert.False(BlackOutController.isBlackOuting);
            }),
            (dig + 4.5 - 2 / 60.0, w => Assert.True(UserData.isAnimation)),
            (dig + 4.5 + 1 / 60.0, w =>
            {
                Assert.False(UserData.isAnimation);
                // Both pairs of arms are checked for transparency, including the raised pair that
                // was not on show when the final fade began.
                Assert.True(w.Clear(R + "DigDog") && w.Clear(R + "DigDogArm1") && w.Clear(R + "DigDogArm2"));
            }));
        w.Host.RunSeconds(0.35f);
        w.Tap(R + "SnowHole1");
        Assert.Equal(new[] { 23, 0, 0, 0, 0 }, w.Bag());
        Assert.True(UserData.GetFlag("GetItemIceBox"));
        Assert.True(w.IsShown(R + "SnowHole2"));
        Assert.False(w.IsShown(R + "SnowHole1"));
    }
}
