/*
 * Taps nodes by name through a PlaySession and, after each stage, compares the game's state, its
 * saved keys and the visible nodes with what a player should see. Each test owns a PlayData
 * directory, and the two that cover a continued game dispose one session before opening the next
 * on that directory, so what carries over has to come from the store. Steps within a test build on
 * each other: an item has to be obtained before its slot can be selected, and selected before a
 * node takes it. Reordering them breaks the later expectations.
 */
namespace Springbell.Game.Tests.EndToEnd;

/// <summary>The first two rooms played through the app's driver, as a player would, headless.</summary>
public class PlaythroughTests
{
    static readonly int[] Empty = { 0, 0, 0, 0, 0 };

    /// <summary>
    /// Needs the box quest detail open so that the panels can take taps. It starts from the saved
    /// numbers rather than assuming a position, so it can be called again after a failed answer.
    /// </summary>
    static void SetPanels(PlaySession s, params int[] values)
    {
        for (int i = 1; i <= values.Length; i++)
        {
            int now = s.PrefInt("R1BoxQuestNumber" + i);
            // A panel steps forward through 1 to 5 and wraps, so the distance is taken modulo 5;
            // adding 5 keeps it from going negative. From 5 to 1 that is (1 - 5 + 5) % 5 = 1 tap,
            // and a panel already in place gets none.
            for (int n = 0; n < (values[i - 1] - now + 5) % 5; n++) Assert.Equal("Panel" + i, s.Tap("Panel" + i));
            Assert.Equal(values[i - 1], s.PrefInt("R1BoxQuestNumber" + i));
            Assert.Equal("Detail1BoxQuest_Panel" + values[i - 1], s.Ok("sprite Panel" + i));
        }
    }

    /// <summary>
    /// A key that was never saved reads as 0 through PrefInt, so it fails here with its own name in
    /// the message.
    /// </summary>
    static void ExpectFlags(PlaySession s, params string[] keys)
    {
        foreach (var key in keys) Assert.True(s.PrefInt(key) == 1, key + " should be saved as 1");
    }

    [Fact]
    public void A_new_game_plays_rooms_1_and_2_in_order_then_continues_after_a_restart_and_yes_starts_anew()
    {
        // Declared outside the session blocks so that the directory outlives all three sessions
        // and is deleted after the last one has quit.
        using var data = new PlayData();
        using (var s = new PlaySession(data.Dir))
        {
            s.ToTitle();
            s.Tap("ButtonStart");
            Assert.Equal("GameScene", s.Scene);
            Assert.Equal(1, s.PrefInt("GameStart"));
            Assert.True(s.Active("Popup_Tutorial1"));
            Assert.Equal("ButtonBatsu", s.Tap("ButtonBatsu"));
            Assert.True(s.Active("Popup_Tutorial2"));
            // Do is used because Active insists on an "ok" answer. "err not found" also says more
            // than "false": the popup is gone, not merely hidden.
            Assert.Equal("err not found", s.Do("active Popup_Tutorial1"));
            s.Tap("ButtonBatsu");
            Assert.Equal(1, s.PrefInt("TutorialFinish"));
            var start = s.State();
            Assert.Equal((1, false, false), (start.Room, start.ShowPopup, start.IsDetail));
            s.ExpectBag(Empty);

            // 1. The stone in room 1.
            Assert.Equal("Shine", s.Tap("Shine"));
            s.ExpectBag(new[] { 1, 0, 0, 0, 0 }, popup: true);
            ExpectFlags(s, "GetItemStone", "SynthesisFlag1");
            s.CloseGetItem("漂亮的石头");
            Assert.False(s.Active("Room1/Shine"));

            // 2. The ring band from the snowman in room 2; the room's copy is gone too.
            s.Tap("RightButton");
            Assert.Equal(2, s.State().Room);
            Assert.Equal("SnowMan", s.Tap("SnowMan"));
            Assert.True(s.State().IsDetail);
            Assert.Equal("Ring", s.Tap("Detail2_SnowMan/Ring"));
            s.ExpectBag(new[] { 1, 2, 0, 0, 0 }, popup: true);
            ExpectFlags(s, "GetItemRing");
            s.CloseGetItem("指环");
            Assert.False(s.Active("Detail2_SnowMan/Ring"));
            Assert.Equal("ButtonBatsu", s.Tap("ButtonBatsu"));
            Assert.False(s.State().IsDetail);
            Assert.False(s.Active("Room2/Ring"));

            // 3. Combining them in the bag: look at the stone, select the ring band, tap the stone's picture.
            s.Tap("ItemButton_1");
            s.ExpectBag(new[] { 1, 2, 0, 0, 0 }, selected: 1, popup: false);
            // The first tap on a slot selects the item; a second tap on the selected item opens
            // its popup.
            s.Tap("ItemButton_1");
            s.ExpectBag(new[] { 1, 2, 0, 0, 0 }, selected: 1, popup: true);
            Assert.Equal("漂亮的石头", s.Ok("text Popup_GetItem/Name"));
            // Selecting another slot leaves the popup open, which lets the ring band be applied to
            // the stone's picture.
            s.Tap("ItemButton_2");
            s.ExpectBag(new[] { 1, 2, 0, 0, 0 }, selected: 2, popup: true);
            Assert.Equal("Item", s.Tap("Popup_GetItem/Item"));
            // Both ingredients leave the bag and item 3 takes the first slot. With no selected
            // argument, ExpectBag also requires the selection to be back at 0.
            s.ExpectBag(new[] { 3, 0, 0, 0, 0 }, popup: true);
            ExpectFlags(s, "ItemSynthesis3Get");
            s.CloseGetItem("戒指");

            // 4. The ring with the stone for the stoat.
            s.Tap("ItemButton_1");
            s.ExpectBag(new[] { 3, 0, 0, 0, 0 }, selected: 3);
            Assert.Equal("StoatFukidashi", s.Tap("StoatFukidashi"));
            s.ExpectBag(Empty);
            ExpectFlags(s, "UseItemJewelry");
            Assert.False(s.Active("StoatFukidashi"));
            Assert.True(s.Active("Room2/Shine"));

            // 5. The blue frame where the stoat stood.
            Assert.Equal("Shine", s.Tap("Shine"));
            s.ExpectBag(new[] { 4, 0, 0, 0, 0 }, popup: true);
            ExpectFlags(s, "GetItemFrameBlue");
            s.CloseGetItem("蓝色框架");
            Assert.False(s.Active("Room2/Stoat"));
            Assert.False(s.Active("Room2/Shine"));

            // 6. The frame into the lock of the box in room 1.
            s.Tap("LeftButton");
            Assert.Equal(1, s.State().Room);
            Assert.Equal("BoxQuestCollider", s.Tap("BoxQuestCollider"));
            Assert.True(s.Active("Detail1_Box"));
            Assert.Equal("Close", s.Tap("Close"));
            Assert.True(s.Active("Detail1_BoxQuest"));
            s.Tap("ItemButton_1");
            s.ExpectBag(new[] { 4, 0, 0, 0, 0 }, selected: 4);
            Assert.Equal("FrameCollider", s.Tap("FrameCollider"));
            s.ExpectBag(Empty);
            ExpectFlags(s, "UseItemFrame");
            Assert.True(s.Active("FrameBlue") && s.Active("ButtonOk"));

            // 7. A wrong answer resets the panels; 5, 3, 2 opens the box and the box detail returns.
            SetPanels(s, 5, 3, 1);
            // 5, 3, 1 differs from the answer in the third panel alone, so a nearly right answer
            // must fail as well.
            Assert.Equal("ButtonOk", s.Tap("ButtonOk"));
            Assert.Equal(0, s.PrefInt("R1BoxQuestClear"));
            SetPanels(s, 1, 1, 1);
            Assert.True(s.Active("Detail1_BoxQuest"));
            // From 1, 1, 1 this takes four, two and one taps.
            SetPanels(s, 5, 3, 2);
            s.Tap("ButtonOk");
            ExpectFlags(s, "R1BoxQuestClear");
            // The quest detail is removed while IsDetail stays true, because the box detail is
            // showing again.
            Assert.Equal("err not found", s.Do("active Detail1_BoxQuest"));
            Assert.True(s.Active("Detail1_Box/Open"));
            Assert.False(s.Active("Detail1_Box/Close"));
            Assert.True(s.State().IsDetail);

            // 8. The key.
            Assert.Equal("Key", s.Tap("Key"));
            s.ExpectBag(new[] { 5, 0, 0, 0, 0 }, popup: true);
            ExpectFlags(s, "GetItemKey");
            s.CloseGetItem("钥匙");
            Assert.False(s.Active("Key"));
            s.Tap("ButtonBatsu");
            Assert.False(s.State().IsDetail);
            Assert.True(s.Active("Room1/BoxQuestOpen"));
            Assert.False(s.Active("Room1/BoxQuestClose"));
        }

        // A restart: the continued game starts in room 1 with everything saved, and no tutorial.
        using (var s = new PlaySession(data.Dir))
        {
            s.ToTitle();
            s.Tap("ButtonContinue");
            Assert.Equal("GameScene", s.Scene);
            var state = s.State();
            Assert.Equal((1, false), (state.Room, state.ShowPopup));
            Assert.Equal("err not found", s.Do("active Popup_Tutorial1"));
            s.ExpectBag(new[] { 5, 0, 0, 0, 0 });
            ExpectFlags(s, "GetItemStone", "GetItemRing", "UseItemJewelry", "GetItemFrameBlue", "UseItemFrame", "R1BoxQuestClear", "GetItemKey");
            Assert.True(s.Active("Room1/BoxQuestOpen"));
            Assert.False(s.Active("Room1/Shine"));
        }

        // Start anew: "no" keeps the game, "yes" wipes the store and starts over with the tutorial.
        using (var s = new PlaySession(data.Dir))
        {
            s.ToTitle();
            s.Tap("ButtonStart");
            // With a game already saved, the start button asks first instead of entering the game
            // scene.
            Assert.Equal("TitleScene", s.Scene);
            Assert.True(s.Active("Popup_Continue"));
            s.Tap("ButtonNo");
            Assert.Equal("err not found", s.Do("active Popup_Continue"));
            Assert.Equal(1, s.PrefInt("GetItemKey"));
            s.Tap("ButtonStart");
            s.Tap("ButtonYes");
            Assert.Equal("GameScene", s.Scene);
            // Pref is read directly because PrefInt gives 0 both for a missing key and for a
            // stored 0; "none" shows that the key itself was wiped.
            foreach (var key in new[] { "GetItemStone", "GetItemKey", "R1BoxQuestClear", "R1BoxQuestNumber1", "Item1", "ItemCount", "TutorialFinish", "SynthesisFlag1" })
                Assert.Equal("none", s.Pref(key));
            Assert.Equal(1, s.PrefInt("GameStart"));
            Assert.True(s.Active("Popup_Tutorial1"));
            Assert.Equal(Empty, s.State().Bag);
            Assert.True(s.Active("Room1/Shine"));
            Assert.False(s.Active("Room1/BoxQuestOpen"));
        }
    }

    [Fact]
    public void A_full_bag_refuses_a_sixth_item_with_the_bag_full_popup_and_leaves_it_in_place()
    {
        using var data = new PlayData();
        using var s = new PlaySession(data.Dir);
        s.ToTitle();
        int[] four = { 6, 7, 8, 9, 0 };
        // The fifth slot is left unwritten and reads as 0, so there is room for exactly one more
        // item.
        for (int slot = 1; slot <= 4; slot++) s.SetPref("Item" + slot, four[slot - 1]);
        s.SetPref("ItemCount", 4);
        // Skips the tutorial. GameStart stays unset, so the start button goes straight into the
        // game and keeps the bag prepared here.
        s.SetPref("TutorialFinish", 1);
        s.Tap("ButtonStart");
        s.ExpectBag(four);

        s.Tap("Shine");
        s.ExpectBag(new[] { 6, 7, 8, 9, 1 }, popup: true);
        ExpectFlags(s, "ItemMax");
        s.CloseGetItem("漂亮的石头");

        s.Tap("RightButton");
        s.Tap("SnowMan");
        Assert.Equal("Ring", s.Tap("Detail2_SnowMan/Ring"));
        Assert.True(s.Active("Popup_ItemMax"));
        Assert.Equal("err not found", s.Do("active Popup_GetItem"));
        s.ExpectBag(new[] { 6, 7, 8, 9, 1 });
        // The refused ring must leave no trace in the store, or the game would treat it as already
        // taken.
        Assert.Equal("none", s.Pref("GetItemRing"));
        Assert.True(s.Active("Detail2_SnowMan/Ring"));

        // The popup lies over the detail: its close button is out of reach until the popup is closed.
        Assert.Equal("Backdrop", s.Tap("Detail2_SnowMan/ButtonBatsu"));
        Assert.True(s.State().IsDetail);
        // The full path is needed because the detail underneath has a ButtonBatsu too.
        s.Tap("Popup_ItemMax/ButtonBatsu");
        Assert.Equal("err not found", s.Do("active Popup_ItemMax"));
        Assert.True(s.Active("Detail2_SnowMan/Ring"));
        s.Tap("ButtonBatsu");
        Assert.False(s.State().IsDetail);
        Assert.True(s.Active("Room2/Ring"));
    }

    [Fact]
    public void The_ending_goes_from_the_cat_to_the_clear_screen_and_the_title_and_a_continued_game_has_the_bell_back()
    {
        using var data = new PlayData();
        using (var s = new PlaySession(data.Dir))
        {
            s.ToTitle();
            // Written at the title, before the continue button, so that the game scene starts from
            // these values.
            foreach (var key in new[] { "GameStart", "TutorialFinish", "GetItemStone", "GetItemRing", "UseItemJewelry", "GetItemFrameBlue", "UseItemFrame", "R1BoxQuestClear", "GetItemKey" })
                s.SetPref(key, 1);
            s.SetPref("Item1", 31);
            s.SetPref("ItemCount", 1);
            s.Tap("ButtonContinue");
            s.Tap("ItemButton_1");
            s.ExpectBag(new[] { 31, 0, 0, 0, 0 }, selected: 31);

            // A plain tap command, because Tap would idle until the ending had played out and its
            // middle could not be checked.
            Assert.Equal("Cat", s.Ok("tap Cat"));
            Assert.True(s.State().IsAnimation);
            s.ExpectBag(Empty);
            ExpectFlags(s, "UseItemBell");
            s.Ok("seconds 4");
            Assert.False(s.Active("CatFukidashi"));
            Assert.True(s.Active("Room1/Bell"));
            // The driver accepts the tap, but the room must stay 1 while the animation runs.
            s.Ok("tap RightButton");
            Assert.Equal(1, s.State().Room);

            s.Ok("idle 30");
            Assert.Equal("ClearScene", s.Scene);
            Assert.False(s.State().IsAnimation);
            s.Ok("seconds 6.5");
            // The review offer may or may not appear, and Do tolerates the error answer for a
            // missing popup where Active would fail the test.
            if (s.Do("active Popup_Review") == "ok true") s.Tap("ButtonLater");
            s.Tap("ButtonTop");
            Assert.Equal("TitleScene", s.Scene);
            s.AfterTitleLogo();
            Assert.False(s.State().ShowPopup);
        }

        using (var s = new PlaySession(data.Dir))
        {
            s.ToTitle();
            s.Tap("ButtonContinue");
            // Finishing the game puts item 31 back and clears UseItemBell, so a continued game
            // stands just before the ending and can play it again.
            s.ExpectBag(new[] { 31, 0, 0, 0, 0 }, popup: false);
            Assert.Equal(0, s.PrefInt("UseItemBell"));
            Assert.True(s.Active("Room1/CatFukidashi"));
            Assert.False(s.Active("Room1/Bell"));
        }
    }
}
