/*
 * Checks the five-slot bag: getting, using, losing, selecting and combining items, both by calls
 * to GameManager and by taps on the screen. Each test creates the world, saves a bag, and only
 * then enters the game screen. Slots are numbered from 1 and hold item numbers, with 0 for an
 * empty slot. The slots, the saved ItemCount and the flag ItemMax describe the same bag and have
 * to change together, so the tests compare them after a change.
 */
using Springbell.Engine;
using Springbell.Tests.Support;
using Springbell.Game.Tests.Frame;
using static Springbell.Game.Tests.GameScreen.CoreGameWorld;

namespace Springbell.Game.Tests.GameScreen;

public class BagTests
{
    /// <summary>
    /// The first argument goes to slot 1, a 0 leaves a gap, and slots not named are empty: Bag(1,
    /// 2, 0, 4) reads back as 1, 2, 0, 4, 0 with a count of 3.
    /// </summary>
    static void Bag(params int[] items) => BagSetup.Save(items);

    static int[] Slots() => Enumerable.Range(1, 5).Select(UserData.GetItemNumber).ToArray();

    static void TapSlot(CoreHarness h, int slot) => h.Tap(h.Node("ItemButton_" + slot));

    /// <summary>
    /// Reads the first Text under the popup, which shows the item's name.
    /// </summary>
    static string PopupName(CoreHarness h) => h.Node("Popup_GetItem").GetComponentInChildren<Text>()!.text;

    [Fact]
    public void Items_fill_the_first_free_slot_and_the_fifth_fills_the_bag()
    {
        using var h = Create();
        Bag(1, 2, 0, 4);
        var gm = Enter(h);
        gm.GetItem(5, true);
        Assert.Equal(new[] { 1, 2, 5, 4, 0 }, Slots());
        Assert.True(UserData.showPopup);
        Assert.Equal("Popup_GetItem", Content(gm.popup));
        Assert.False(UserData.GetFlag("ItemMax"));

        gm.GetItem(6, false);
        Assert.Equal(new[] { 1, 2, 5, 4, 6 }, Slots());
        // Three saved items and two gets make 5, in the saved count and in the manager's own copy
        // alike.
        Assert.Equal((5, 5), (UserData.GetInt("ItemCount"), gm.itemCount));
        Assert.True(UserData.GetFlag("ItemMax"));
        gm.GetItem(7, true);                 // no free slot: dropped silently
        Assert.Equal(new[] { 1, 2, 5, 4, 6 }, Slots());

        // The selection is an item number, not a slot. Using the item empties its slot without
        // moving the others up, clears the selection and takes back ItemMax.
        UserData.selectedItem = 4;
        gm.UseItem(false);
        Assert.Equal(new[] { 1, 2, 5, 0, 6 }, Slots());
        Assert.False(UserData.GetFlag("ItemMax"));
        Assert.Equal(0, UserData.selectedItem);
        Assert.Equal(4, UserData.GetInt("ItemCount"));
        h.Frames(1);
        Assert.False(h.Node("Item_4").ActiveSelf);
        // The node's number is the slot and the sprite's number is the item: slot 5 shows item 6.
        Assert.Equal("Item_6", h.Node("Item_5").GetComponent<Image>()!.sprite!.name);
        Assert.Equal(new System.Numerics.Vector2(100, 100), h.Node("Item_5").size);
    }

    [Fact]
    public void Using_or_losing_changes_only_what_it_should()
    {
        using var h = Create();
        Bag(3, 3, 8);
        var gm = Enter(h);
        gm.UseItem(false);                   // nothing selected
        Assert.Equal(new[] { 3, 3, 8, 0, 0 }, Slots());
        UserData.selectedItem = 8;
        gm.UseItem(true);                    // kept, only deselected
        Assert.Equal(new[] { 3, 3, 8, 0, 0 }, Slots());
        Assert.Equal(0, UserData.selectedItem);
        gm.LostItem(3);                      // only the first copy
        Assert.Equal(new[] { 0, 3, 8, 0, 0 }, Slots());
        gm.LostItem(20);                     // not in the bag: the count stays
        // The count went from 3 to 2 with the lost copy of item 3; the item that is not there must
        // not lower it again.
        Assert.Equal(2, UserData.GetInt("ItemCount"));
    }

    [Fact]
    public void Bag_taps_select_look_and_deselect_even_with_a_popup_open()
    {
        using var h = Create();
        Bag(5, 0, 7);
        var gm = Enter(h);
        TapSlot(h, 3);
        Assert.Equal(7, UserData.selectedItem);
        Assert.True(Shown(h, "ItemSelect_3"));
        Assert.False(Shown(h, "ItemSelect_1"));

        // The first tap on a slot selects its item, and a second tap on the selected one opens its
        // popup.
        TapSlot(h, 3);
        Assert.Equal("Popup_GetItem", Content(gm.popup));
        h.Frames(2);
        Assert.Equal("铲子", PopupName(h));
        // Looking at the item from the bag sets its synthesis flag, which combining depends on.
        Assert.True(UserData.GetSynthesisFlag(7));

        TapSlot(h, 1);                       // the popup does not block the bag
        Assert.Equal(5, UserData.selectedItem);
        // Slot 2 is empty, and a tap on an empty slot clears the selection.
        TapSlot(h, 2);
        Assert.Equal(0, UserData.selectedItem);
        Assert.False(Shown(h, "ItemSelect_1"));

        // Unlike an open popup, a running animation does block the bag.
        UserData.isAnimation = true;
        TapSlot(h, 1);
        Assert.Equal(0, UserData.selectedItem);
    }

    [Fact]
    public void Combining_frees_both_slots_and_opens_the_popup_of_the_result()
    {
        using var h = Create();
        Bag(5, 9, 0, 11);
        // Marks item 9 as already looked at; without this its first popup would not combine, as
        // the next test shows for another item.
        UserData.SetSynthesisFlag(9, true);
        var gm = Enter(h);
        TapSlot(h, 2);
        TapSlot(h, 2);                       // the balloon's popup, its picture tappable
        h.Frames(2);
        Assert.True(Shown(h, "CombineTip"));  // a card from the bag tells how combining works
        TapSlot(h, 4);                       // the leaf selected under the open popup
        h.Seconds(0.35f);
        h.Tap(h.Node("Popup_GetItem").Find("Item")!);
        h.Frames(2);

        // Items 9 and 11 leave slots 2 and 4 first, then item 12 takes the first free slot, which
        // is 2. The count goes from 3 to 2.
        Assert.Equal(new[] { 5, 12, 0, 0, 0 }, Slots());
        Assert.Equal(2, UserData.GetInt("ItemCount"));
        Assert.Equal(0, UserData.selectedItem);
        Assert.True(UserData.GetFlag("ItemSynthesis12Get"));
        Assert.Equal(12, gm.popItemNumber);
        Assert.Equal("Popup_GetItem", Content(gm.popup));
        Assert.Equal("气球", PopupName(h));
        Assert.Equal("ItemGet_12", h.Node("Popup_GetItem").Find("Item")!.GetComponent<Image>()!.sprite!.name);
        Assert.False(Shown(h, "CombineTip")); // the result is just found
        Assert.True(UserData.showPopup);
        Assert.Equal("Item_12", h.Node("Item_2").GetComponent<Image>()!.sprite!.name);
    }

    [Fact]
    public void The_first_popup_of_a_combinable_item_does_not_combine()
    {
        using var h = Create();
        Bag(2);
        var gm = Enter(h);
        // Another item is selected on purpose, so that the tap on the picture would have something
        // to combine with.
        UserData.selectedItem = 2;
        gm.GetItem(1, true);
        h.Seconds(0.4f);
        h.Tap(h.Node("Popup_GetItem").Find("Item")!);
        h.Frames(2);
        Assert.Equal(new[] { 2, 1, 0, 0, 0 }, Slots());
        // The flag is up after this first popup, so a later one may combine.
        Assert.True(UserData.GetSynthesisFlag(1));
        Assert.Equal("漂亮的石头", PopupName(h));
        Assert.False(Shown(h, "CombineTip"));  // not at the moment an item is found

        h.Tap(h.Node("Popup_GetItem").Find("ButtonOk")!);
        h.Frames(1);
        Assert.Equal("", Content(gm.popup));
        Assert.False(UserData.showPopup);
        Assert.True(Sound.SE.ContainsKey("tap"));
    }

    [Fact]
    public void A_get_with_a_full_bag_opens_only_the_bag_full_popup()
    {
        using var h = Create();
        Bag(1, 3, 4, 5, 6);
        // The flag is set along with the five items, to give the complete saved state of a full
        // bag.
        UserData.SetFlag("ItemMax", true);
        var gm = Enter(h);
        h.Tap(h.Node("Pick"));
        Assert.Equal("Popup_ItemMax", Content(gm.popup));
        // The bag-full popup leaves the guard down, unlike the popup of an item.
        Assert.False(UserData.showPopup);
        // A refused get changes nothing: the node stays, its flag stays unset and the slots are as
        // before, so the player can come back for the item.
        Assert.True(Shown(h, "Pick"));
        Assert.False(UserData.GetFlag("GetItemCoreTest"));
        Assert.Equal(new[] { 1, 3, 4, 5, 6 }, Slots());

        h.Seconds(0.35f);
        h.Tap(h.Node("Popup_ItemMax").Find("ButtonBatsu")!);
        h.Frames(1);
        Assert.Equal("", Content(gm.popup));

        // Using item 6 frees slot 5. The same node then gives item 7 into that slot, which fills
        // the bag and sets ItemMax again.
        UserData.selectedItem = 6;
        gm.UseItem(false);
        h.Seconds(1.1f);
        h.Tap(h.Node("Pick"));
        Assert.Equal(new[] { 1, 3, 4, 5, 7 }, Slots());
        Assert.True(UserData.GetFlag("GetItemCoreTest"));
        Assert.True(Sound.SE.ContainsKey("item_get"));
        Assert.False(Shown(h, "Pick"));
        Assert.True(UserData.GetFlag("ItemMax"));
    }
}
