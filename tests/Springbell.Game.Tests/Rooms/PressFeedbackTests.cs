/*
 * Presses the nodes of room puzzles by path and compares two records of the same press: the values
 * held in UserData and what the nodes draw. Most cases open a detail directly through GameManager,
 * tap, and read pictures, colours, scales or rotations while the feedback is still showing. The
 * host's clock then runs on by the feedback's own constants from WrongShow and PuzzleFeedback, and
 * the nodes are read again at rest. Order matters: a wrong answer changes the saved values at the
 * press but the drawing only after WrongShow.Seconds, so the checks in between must come before
 * the clock moves.
 */
using Springbell.Engine;

namespace Springbell.Game.Tests.Rooms;

/// <summary>
/// What a press shows besides its effect: lit petals and bird buttons, the flower's dots, a wrong code held in
/// red before the lock shows its reset, and the wiggle of an item used where it does nothing. All of it is
/// drawing only, so each case also checks that the saved keys, the sounds and the guards are what they were.
/// </summary>
public class PressFeedbackTests
{
    /// <summary>
    /// Opens the detail by a call to GameManager instead of tapping a way to it, so the saved pairs
    /// need to hold just what the detail itself requires. Room 10 with "Flower" must show the node
    /// "Detail10_Flower"; the assertion stops the test early if it did not come up.
    /// </summary>
    static RoomsWorld InDetail(int room, string detail, params (string key, int value)[] saved)
    {
        var w = RoomsWorld.InRoom(room, saved);
        w.World.FindObjectOfType<GameManager>()!.ShowDetail(detail);
        w.Settle();
        Assert.True(w.IsShown("Detail" + room + "_" + detail));
        return w;
    }

    /// <summary>
    /// An overlay counts as lit only when it is both shown and more than half opaque, so one that
    /// is still active but nearly faded out reads as not lit.
    /// </summary>
    static bool Lit(RoomsWorld w, string overlay) =>
        w.IsShown(overlay) && w.Any(overlay).GetComponent<Image>()!.alpha > 0.5f;

    [Fact]
    public void A_petal_lights_for_a_moment_and_the_dots_fill_one_per_press_without_touching_what_the_flower_saves()
    {
        using var w = InDetail(10, "Flower");
        var sounds = new SoundWatch();
        string Dots() => string.Concat(Enumerable.Range(1, 5).Select(k => w.IsShown("Detail10_Flower/Close/Dot" + k) ? '●' : '○'));
        Assert.Equal("○○○○○", Dots());

        w.Tap("Detail10_Flower/Close/Panel3");
        Assert.True(Lit(w, "Detail10_Flower/Close/Panel3/Panel3Lit"));
        Assert.False(w.IsShown("Detail10_Flower/Close/Panel1/Panel1Lit"));
        Assert.Equal("●○○○○", Dots());
        Assert.False(UserData.isAnimation);
        // Hold and fade together are the whole life of the lit overlay, so by now it must no
        // longer be shown.
        w.Host.RunSeconds(PuzzleFeedback.LitHoldSeconds + PuzzleFeedback.LitFadeSeconds);
        Assert.False(w.IsShown("Detail10_Flower/Close/Panel3/Panel3Lit"));

        foreach (var p in new[] { 4, 3 }) w.Tap("Detail10_Flower/Close/Panel" + p);
        Assert.Equal("●●●○○", Dots());
        Assert.Equal(3, UserData.GetInt("FlowerQuestCount"));
        // Answers are kept in press order, with 0 in the slots not reached yet: petals 3, 4 and 3
        // give 3, 4, 3, 0, 0. The repeated 3 shows that one petal may be entered twice.
        Assert.Equal(new[] { 3, 4, 3, 0, 0 }, Enumerable.Range(1, 5).Select(UserData.GetFlowerQuestAnswer).ToArray());
        Assert.True(sounds.Played("tap"));
        Assert.False(sounds.Played("hazure") || sounds.Played("answer"));
    }

    [Fact]
    public void A_wrong_five_shows_its_dots_in_red_and_shaking_while_the_saved_sequence_is_already_reset_then_they_empty()
    {
        using var w = InDetail(10, "Flower");
        // Petal 1 five times is a wrong sequence. The flower has no OK tap here: the fifth press
        // itself has the answer judged.
        foreach (var p in new[] { 1, 1, 1, 1, 1 }) w.Tap("Detail10_Flower/Close/Panel" + p);
        var dots = Enumerable.Range(1, 5).Select(k => w.Any("Detail10_Flower/Close/Dot" + k)).ToArray();

        // The data is reset at the fifth press, as ever; only the drawing waits.
        Assert.Equal(0, UserData.GetInt("FlowerQuestCount"));
        Assert.All(dots, d => Assert.True(d.ActiveInHierarchy));
        Assert.All(dots, d => Assert.Equal(WrongShow.Tint, d.GetComponent<Image>()!.color));
        Assert.False(UserData.isAnimation);
        w.Host.RunSeconds(WrongShow.Seconds);
        Assert.All(dots, d => Assert.False(d.ActiveInHierarchy));
        Assert.All(dots, d => Assert.Equal(Color.white, d.GetComponent<Image>()!.color));
        // The shake moves the dots, so they must end on their resting places, 20 units apart. The
        // comparison is exact, and a shake that stopped slightly off would fail it.
        Assert.Equal(new[] { -40f, -20f, 0f, 20f, 40f }, dots.Select(d => d.localPosition.X));

        // A press while the red still shows ends it at once and counts as the first of a new five.
        foreach (var p in new[] { 2, 2, 2, 2, 2 }) w.Tap("Detail10_Flower/Close/Panel" + p);
        w.Tap("Detail10_Flower/Close/Panel3");
        // Six presses were made: the five wrong ones took the count back to 0 and the sixth brings
        // it to 1. Had the red show swallowed that press, the count would still be 0.
        Assert.Equal(1, UserData.GetInt("FlowerQuestCount"));
        Assert.Equal(new[] { true, false, false, false, false }, dots.Select(d => d.ActiveInHierarchy));
        Assert.All(dots, d => Assert.Equal(Color.white, d.GetComponent<Image>()!.color));
    }

    [Fact]
    public void The_lamp_locks_bird_buttons_light_the_turns_entered_stay_in_view_and_a_wrong_sequence_shakes_them_in_red()
    {
        using var w = InDetail(9, "LampQuest", ("UseItemBrooch", 1));
        var sounds = new SoundWatch();
        // The arrow button's own sprite is the reference by which Marks recognises a turn. A shown
        // mark whose sprite is not that of Arrow1 reads as '2', whatever it is.
        Sprite ArrowSprite(int a) => w.Any("Detail9_LampQuest/Arrow" + a).GetComponent<Image>()!.sprite!;
        // Each filled slot shows the button that made its turn: "1" left, "2" right, "·" empty.
        string Marks() => string.Concat(Enumerable.Range(1, 4).Select(k =>
            !w.IsShown("Detail9_LampQuest/Mark" + k) ? '·'
            : w.Any("Detail9_LampQuest/Mark" + k).GetComponent<Image>()!.sprite == ArrowSprite(1) ? '1' : '2'));
        Assert.True(w.IsShown("Detail9_LampQuest/MarkSlots"));
        Assert.Equal("····", Marks());

        w.Tap("Detail9_LampQuest/Arrow2");
        Assert.True(Lit(w, "Detail9_LampQuest/Arrow2/Arrow2Lit"));
        Assert.False(w.IsShown("Detail9_LampQuest/Arrow1/Arrow1Lit"));
        Assert.Equal(1, UserData.GetInt("LampQuestCount"));
        Assert.Equal("2···", Marks());
        w.Host.RunSeconds(1.05f);
        Assert.False(w.IsShown("Detail9_LampQuest/Arrow2/Arrow2Lit"));
        // With the first press the turns are 2, 1, 1, 2, 1. If the marks shifted along to take in
        // the fifth turn, they would read "1121" instead of "2112".
        foreach (var a in new[] { 1, 1, 2, 1 })
        {
            w.Tap("Detail9_LampQuest/Arrow" + a);
            w.Host.RunSeconds(1.05f);
        }
        Assert.Equal("2112", Marks()); // a fifth turn is counted, not recorded, and fills nothing
        Assert.Equal(5, UserData.GetInt("LampQuestCount"));

        w.Tap("Detail9_LampQuest/ButtonOk");
        var brooch = w.Any("Detail9_LampQuest/Brooch").GetComponent<Image>()!;
        Assert.True(sounds.Played("hazure"));
        Assert.Equal(0, UserData.GetInt("LampQuestCount"));
        Assert.Equal(WrongShow.Tint, brooch.color);
        Assert.Equal("2112", Marks()); // held in red while the lock shows it was wrong
        Assert.Equal(WrongShow.Tint, w.Any("Detail9_LampQuest/Mark4").GetComponent<Image>()!.color);
        Assert.False(UserData.isAnimation);
        w.Host.RunSeconds(WrongShow.Seconds);
        Assert.Equal(Color.white, brooch.color);
        // Depth is set to 0 before comparing, so only x and y are held to the resting place that
        // the shake must return to.
        Assert.Equal(new System.Numerics.Vector3(0f, 40f, 0f), brooch.Node.localPosition with { Z = 0f });
        Assert.Equal("····", Marks());

        // The mark nodes are used again for the next attempt, so the first new turn must fill slot
        // 1 in white, with no red left from the wrong one.
        w.Tap("Detail9_LampQuest/Arrow1");
        Assert.Equal("1···", Marks());
        Assert.Equal(Color.white, w.Any("Detail9_LampQuest/Mark1").GetComponent<Image>()!.color);
    }

    /// <summary>
    /// Reads the digits as drawn, not as saved; the two differ while a wrong code is held in view.
    /// </summary>
    static string Digits(RoomsWorld w) =>
        string.Concat(new[] { 1, 2, 3 }.Select(i => w.Any("Detail9_BoxQuest/Panel" + i).GetComponent<Text>()!.text));

    [Fact]
    public void A_wrong_code_on_the_stove_box_stays_in_red_before_the_digits_return_to_000_and_a_press_meanwhile_ends_it()
    {
        using var w = InDetail(9, "BoxQuest", ("UseItemIceBox", 1));
        var sounds = new SoundWatch();
        // Each tap adds one to a digit that starts at 0, so one tap on panel 1 and two on panel 2
        // enter 120.
        foreach (var (panel, taps) in new[] { (1, 1), (2, 2) })
            for (int n = 0; n < taps; n++) w.Tap("Detail9_BoxQuest/Panel" + panel);
        Assert.Equal("120", Digits(w));

        w.Tap("Detail9_BoxQuest/ButtonOk");
        Assert.True(sounds.Played("hazure"));
        Assert.Equal(new[] { 0, 0, 0 }, new[] { 1, 2, 3 }.Select(UserData.GetStoveBoxQuestAnswer));
        Assert.Equal("120", Digits(w));
        Assert.All(new[] { 1, 2, 3 }, i => Assert.Equal(WrongShow.TextColor, w.Any("Detail9_BoxQuest/Panel" + i).GetComponent<Text>()!.color));
        w.Host.RunSeconds(WrongShow.Seconds);
        Assert.Equal("000", Digits(w));
        // These digits rest in an ink colour, not in white, so the end of the red show must bring
        // back that colour.
        Assert.Equal(Color.TryParseHtml("#2E4A6B", out var ink) ? ink : default, w.Any("Detail9_BoxQuest/Panel1").GetComponent<Text>()!.color);

        // Wrong again (the OK button takes a tap a second after the last), and a digit pressed while it
        // shows: the reset is drawn first, then the press on it.
        w.Host.RunSeconds(0.5f);
        w.Tap("Detail9_BoxQuest/Panel3");
        w.Tap("Detail9_BoxQuest/ButtonOk");
        Assert.Equal("001", Digits(w));
        w.Tap("Detail9_BoxQuest/Panel1");
        // Built on the held 001, the press would give 101; 100 shows that it was added to the
        // reset 000.
        Assert.Equal("100", Digits(w));
        Assert.Equal(new[] { 1, 0, 0 }, new[] { 1, 2, 3 }.Select(UserData.GetStoveBoxQuestAnswer));
        Assert.False(UserData.GetFlag("StoveBoxQuestClear"));
    }

    /// <summary>
    /// Each row is one run of the theory below. A lock can be added here if its nodes follow the
    /// same naming, with panels numbered from 1 and a ButtonOk under the detail, and if one tap on
    /// panel 2 takes it to picture 2.
    /// </summary>
    public static TheoryData<int, string, string, string, int> PanelLocks => new()
    {
        // room, detail, saved flag that enables it, panel sprite prefix, panels
        { 1, "BoxQuest", "UseItemFrame", "Detail1BoxQuest_Panel", 3 },
        { 6, "StatueMonkeyQuest", "GetItemBalloon", "Detail6StatueMonkeyQuest_Panel", 3 },
    };

    [Theory]
    [MemberData(nameof(PanelLocks))]
    public void A_wrong_answer_on_a_panel_lock_keeps_its_pictures_in_red_for_a_moment_then_shows_every_panel_at_1(
        int room, string detail, string enabling, string spritePrefix, int panels)
    {
        using var w = InDetail(room, detail, (enabling, 1));
        string top = "Detail" + room + "_" + detail;
        w.Tap(top + "/Panel2");
        string Sprites() => string.Join(",", Enumerable.Range(1, panels).Select(i => w.Any(top + "/Panel" + i).GetComponent<Image>()!.sprite!.name));
        string entered = Sprites();
        // Makes sure the tap did move a panel. Without this, the entered pictures could equal the
        // reset ones, and the check that they are held after the OK tap would prove nothing.
        Assert.Contains(spritePrefix + "2", entered);

        w.Tap(top + "/ButtonOk");
        Assert.Equal(entered, Sprites());
        Assert.Equal(WrongShow.Tint, w.Any(top + "/Panel2").GetComponent<Image>()!.color);
        w.Host.RunSeconds(WrongShow.Seconds);
        Assert.Equal(string.Join(",", Enumerable.Repeat(spritePrefix + "1", panels)), Sprites());
        Assert.Equal(Color.white, w.Any(top + "/Panel2").GetComponent<Image>()!.color);
    }

    [Fact]
    public void A_wrong_choice_of_penguin_rows_stays_marked_in_red_before_every_row_goes_back_to_its_first_panel()
    {
        using var w = InDetail(7, "StatuePenguinsQuest");
        const string Q = "Detail7_StatuePenguinsQuest/";
        // The mark is found as the panel's second child, by position and not by name, so a change
        // in the order of a panel's children breaks this test.
        bool Marked(int row, int panel) => w.Any(Q + "Panel" + row + "_" + panel).GetChild(1).ActiveInHierarchy;
        w.Tap(Q + "Panel1_3");
        Assert.True(w.Any(Q + "Panel1_3").localScale.X > 1.01f);
        w.Host.RunSeconds(1.05f);

        w.Tap(Q + "ButtonOk");
        // The saved choice of row 1 is back at 1 with the OK tap itself, while the mark on panel 3
        // stays in view.
        Assert.Equal(1, UserData.GetStatuePenguinsQuestAnswer(1));
        var mark = w.Any(Q + "Panel1_3").GetChild(1).GetComponent<Image>()!;
        Assert.True(Marked(1, 3) && !Marked(1, 1));
        Assert.Equal(WrongShow.Tint, mark.color);
        w.Host.RunSeconds(WrongShow.Seconds);
        Assert.True(Marked(1, 1) && !Marked(1, 3));
        // Panel 3's mark is hidden by now, but its tint is still checked: left red, it would be
        // wrong the next time it is shown.
        Assert.Equal(Color.white, mark.color);
    }

    [Fact]
    public void The_hammock_boxs_buttons_pop_on_every_press_and_a_wrong_answer_holds_them_lit_in_red_before_they_go_out()
    {
        using var w = InDetail(4, "BoxQuest", ("HammockTapCount", 4), ("UseItemButton", 1));
        var panel = w.Any("Detail4_BoxQuest/BoxClose/Panel3");
        w.Host.Tap(panel);
        // Three frames are enough to catch the pop under way; running its full length would bring
        // the scale back to exactly 1.
        w.Host.RunFrames(3);
        Assert.True(panel.localScale.X > 1.01f);
        w.Host.RunSeconds(PuzzleFeedback.PopSeconds);
        Assert.Equal(1f, panel.localScale.X);

        w.Tap("Detail4_BoxQuest/BoxClose/ButtonOk");
        // The saved button is already off although its picture still shows it on, now in red.
        Assert.False(UserData.GetR4BoxQuestButton(3));
        Assert.Equal("Detail4BoxQuest_PanelOn", panel.GetComponent<Image>()!.sprite!.name);
        Assert.Equal(WrongShow.Tint, panel.GetComponent<Image>()!.color);
        w.Host.RunSeconds(WrongShow.Seconds);
        Assert.Equal("Detail4BoxQuest_PanelOff", panel.GetComponent<Image>()!.sprite!.name);
        Assert.Equal(Color.white, panel.GetComponent<Image>()!.color);
    }

    public static TheoryData<int, string, string, int> RefusedUses => new()
    {
        // room, detail ("" = the room), the node that takes another item, the item tried there
        { 1, "", "Room1/Cat", 6 },
        { 4, "BaitHouse", "Detail4_BaitHouse/Bait1", 6 },
        { 10, "Altar", "Detail10_Altar/IceBall1Collider", 6 },
    };

    [Theory]
    [MemberData(nameof(RefusedUses))]
    public void An_item_used_where_it_does_nothing_wiggles_in_its_slot_and_changes_nothing_else(int room, string detail, string node, int item)
    {
        // Item 5 fills slot 1 and the item under test slot 2, so a wiggle of the wrong slot would
        // be noticed.
        using var w = RoomsWorld.InRoom(room, bag: [5, item]);
        if (detail != "")
        {
            w.World.FindObjectOfType<GameManager>()!.ShowDetail(detail);
            w.Settle();
        }
        w.Tap("ItemButton_2");
        w.Host.RunSeconds(1.05f);
        var picture = w.Any("Item_2");
        // The saved game is copied and the sound watch made after the item was selected, so that
        // the checks below concern the refused use alone and not the selection.
        var saved = w.SavedGame();
        var sounds = new SoundWatch();

        w.Host.Tap(w.Active(node));
        w.Host.RunFrames(3);
        Assert.NotEqual(0f, picture.localRotation);
        Assert.Equal(0f, w.Any("Item_1").localRotation);
        Assert.False(UserData.isAnimation);
        // The wiggle spends one step on each angle, so the number of angles times the step length
        // is its whole duration.
        w.Host.RunSeconds(PuzzleFeedback.WiggleAngles.Length * PuzzleFeedback.WiggleStepSeconds);
        Assert.Equal(0f, picture.localRotation);

        Assert.Equal(item, UserData.selectedItem);
        Assert.Equal(new[] { 5, item, 0, 0, 0 }, w.Bag());
        Assert.Equal(saved, w.SavedGame());
        // Played is passed as the predicate: it is asked about each key of Sound.SE, and one sound
        // heard is enough to fail.
        Assert.DoesNotContain(Sound.SE.Keys, sounds.Played);
    }

    [Fact]
    public void Nothing_selected_nothing_wiggles()
    {
        // The same cat and the same item 6 as in the first row of RefusedUses, but the item is
        // never selected, so the tap is not a use of it.
        using var w = RoomsWorld.InRoom(1, bag: [6]);
        w.Tap("Room1/Cat");
        // Three frames into a wiggle the picture would stand well askew.
        Assert.Equal(0f, w.Any("Item_1").localRotation);
    }
}
