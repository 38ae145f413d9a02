namespace Springbell.Game.Tests.EndToEnd;

/// <summary>Rooms 3 and 4 played through the app's driver as a player would, headless, from a store in which
/// rooms 1 and 2 are done and the key is in the bag. Items that other rooms give or take are put into the
/// bag (or taken out) by hand where the game's order would bring them.</summary>
public class Rooms34PlaythroughTests
{
    static readonly int[] Empty = { 0, 0, 0, 0, 0 };

    static readonly string[] Rooms12Done =
        { "GameStart", "TutorialFinish", "GetItemStone", "GetItemRing", "UseItemJewelry", "GetItemFrameBlue", "UseItemFrame", "R1BoxQuestClear", "GetItemKey" };

    static PlaySession Continue(PlayData data, Action<PlaySession>? prepare = null)
    {
        var s = new PlaySession(data.Dir);
        s.ToTitle();
        prepare?.Invoke(s);
        s.Tap("ButtonContinue");
        Assert.Equal("GameScene", s.Scene);
        return s;
    }

    static void ExpectFlags(PlaySession s, params string[] keys)
    {
        foreach (var key in keys) Assert.True(s.PrefInt(key) == 1, key + " should be saved as 1");
    }

    /// <summary>What the player carries at this point of the game (other rooms took and gave the rest);
    /// the item in <paramref name="select"/>'s slot is selected.</summary>
    static void Carry(PlaySession s, int[] bag, int select = 0)
    {
        for (int slot = 1; slot <= 5; slot++) s.SetPref("Item" + slot, bag[slot - 1]);
        s.SetPref("ItemCount", bag.Count(i => i != 0));
        s.SetPref("ItemMax", bag.All(i => i != 0) ? 1 : 0);
        if (select == 0) return;
        s.Tap("ItemButton_" + (Array.IndexOf(bag, select) + 1));
        s.ExpectBag(bag, selected: select);
    }

    static void Go(PlaySession s, string arrow, int room)
    {
        s.Tap(arrow);
        Assert.Equal(room, s.State().Room);
    }

    /// <summary>Room 4 through room 5, the way the cleared snow road opens.</summary>
    static void ToRoom4FromRoom3(PlaySession s)
    {
        Go(s, "Room3/Arrow", 5);
        Go(s, "LeftButton", 4);
    }

    static void TapTimes(PlaySession s, string node, int times)
    {
        for (int n = 0; n < times; n++) s.Tap(node);
    }

    [Fact]
    public void Every_task_of_rooms_3_and_4_in_the_games_order()
    {
        using var data = new PlayData();
        using var s = Continue(data, s =>
        {
            foreach (var key in Rooms12Done) s.SetPref(key, 1);
            s.SetPref("Item1", 5);
            s.SetPref("ItemCount", 1);
        });
        s.ExpectBag(new[] { 5, 0, 0, 0, 0 });
        Go(s, "RightButton", 2);
        Go(s, "RightButton", 3);
        Assert.Equal("err not visible", s.Do("tap Room3/Arrow"));

        // Room 3, 1: the key opens the shrine.
        Assert.Equal("Shrine", s.Tap("Shrine"));
        Assert.True(s.State().IsDetail);
        s.Tap("ItemButton_1");
        s.ExpectBag(new[] { 5, 0, 0, 0, 0 }, selected: 5);
        Assert.Equal("DoorClose", s.Tap("DoorClose"));
        s.ExpectBag(Empty);
        ExpectFlags(s, "UseItemKey");
        Assert.True(s.Active("Detail3_Shrine/DoorOpen"));

        // 2. The fried tofu.
        Assert.Equal("FriedTofu", s.Tap("FriedTofu"));
        s.ExpectBag(new[] { 6, 0, 0, 0, 0 }, popup: true);
        ExpectFlags(s, "GetItemFriedTofu");
        s.CloseGetItem("油炸豆腐");
        s.Tap("ButtonBatsu");
        Assert.False(s.State().IsDetail);
        Assert.True(s.Active("Room3/ShrineDoorOpen"));
        Assert.False(s.Active("Room3/ShrineDoorClose"));

        // 3. The tofu for the fox, who leaves its scoop behind the smoke.
        s.Tap("ItemButton_1");
        Assert.Equal("Fox", s.Tap("Fox"));
        s.ExpectBag(Empty);
        ExpectFlags(s, "UseItemFriedTofu");
        Assert.False(s.State().IsAnimation);
        Assert.False(s.Active("Room3/Fox") || s.Active("Room3/FoxFukidashi") || s.Active("Room3/Smoke"));

        // 4. The scoop.
        Assert.Equal("Scoop", s.Tap("Scoop"));
        s.ExpectBag(new[] { 7, 0, 0, 0, 0 }, popup: true);
        ExpectFlags(s, "GetItemScoop");
        s.CloseGetItem("铲子");
        Assert.False(s.Active("Room3/Scoop"));

        // 5. The scoop clears the snow road; 6. its arrow leads to room 5.
        s.Tap("ItemButton_1");
        Assert.Equal("SnowRoad", s.Tap("SnowRoad"));
        s.ExpectBag(Empty);
        ExpectFlags(s, "UseItemScoop");
        Assert.True(s.Active("Room3/Arrow"));
        Assert.False(s.Active("Room3/SnowRoad"));
        ToRoom4FromRoom3(s);
        Assert.False(s.Active("Room4/Dog1"));

        // Room 4, 1: the strings 3, 4, 2 open the bird house at the tap that completes them.
        Assert.Equal("BirdHouseQuest", s.Tap("BirdHouseQuest"));
        TapTimes(s, "String1", 2);
        TapTimes(s, "String2", 3);
        Assert.Equal((3, 4, 1), (s.PrefInt("BirdHouseQuestNumber1"), s.PrefInt("BirdHouseQuestNumber2"), s.PrefInt("BirdHouseQuestNumber3")));
        Assert.Equal(0, s.PrefInt("BirdHouseQuestClear"));
        Assert.True(s.Active("Detail4_BirdHouseQuest/Door"));
        Assert.Equal("String3", s.Tap("String3"));
        ExpectFlags(s, "BirdHouseQuestClear");
        Assert.False(s.Active("Detail4_BirdHouseQuest/Door"));
        Assert.Equal("WoodPlate", s.Tap("WoodPlate"));
        s.ExpectBag(new[] { 8, 0, 0, 0, 0 }, popup: true);
        ExpectFlags(s, "GetItemWoodPlate");
        s.CloseGetItem("三角积木");
        s.Tap("ButtonBatsu");
        Assert.False(s.Active("Room4/BirdHouseQuestDoor"));

        // 2. The red fruit from room 6 on the bait house brings the bird, and the leaf.
        Carry(s, new[] { 9, 10, 0, 0, 0 }, select: 10);
        Assert.Equal("BaitHouse", s.Tap("BaitHouse"));
        Assert.Equal("Bait1", s.Tap("Bait1"));
        s.ExpectBag(new[] { 9, 0, 0, 0, 0 });
        ExpectFlags(s, "UseItemBait");
        Assert.True(s.Active("Detail4_BaitHouse/Bird") && s.Active("Detail4_BaitHouse/Bait2"));
        s.Tap("ButtonBatsu");
        Assert.True(s.Active("Room4/Bird2"));
        Assert.Equal("Shine2", s.Tap("Shine2"));
        s.ExpectBag(new[] { 9, 11, 0, 0, 0 }, popup: true);
        ExpectFlags(s, "GetItemLeaf");
        s.CloseGetItem("叶子");

        // 3. Three taps clear the hammock's snow and uncover the box.
        Carry(s, new[] { 13, 0, 0, 0, 0 });
        Assert.Equal("Hammock", s.Tap("Hammock"));
        Assert.Equal(1, s.PrefInt("HammockTapCount"));
        for (int n = 2; n <= 4; n++)
        {
            Assert.False(s.Active("Detail4_Hammock/Box"));
            Assert.Equal("Snow", s.Tap("Snow"));
            Assert.Equal(n, s.PrefInt("HammockTapCount"));
            Assert.Equal("Detail4Hammock_Snow" + n, s.Ok("sprite Snow"));
        }
        Assert.Equal("Box", s.Tap("Box"));
        Assert.True(s.Active("Detail4_BoxQuest"));

        // 4. The button from room 5 fits the box; a wrong order resets it, the right one (with a fifth press) opens it.
        s.Tap("ItemButton_1");
        Assert.Equal("ButtonHoleCollider", s.Tap("ButtonHoleCollider"));
        s.ExpectBag(Empty);
        ExpectFlags(s, "UseItemButton");
        Assert.True(s.Active("ButtonOk"));
        foreach (var p in new[] { 8, 8, 4, 2 }) s.Tap("Panel" + p);
        Assert.Equal(4, s.PrefInt("R4BoxQuestCount"));
        Assert.Equal("Detail4BoxQuest_PanelOn", s.Ok("sprite Panel8"));
        Assert.Equal("ButtonOk", s.Tap("ButtonOk"));
        Assert.Equal(0, s.PrefInt("R4BoxQuestClear"));
        Assert.Equal(0, s.PrefInt("R4BoxQuestCount"));
        Assert.Equal("Detail4BoxQuest_PanelOff", s.Ok("sprite Panel8"));
        foreach (var p in new[] { 8, 4, 2, 5, 1 }) s.Tap("Panel" + p);
        Assert.Equal(5, s.PrefInt("R4BoxQuestCount"));
        Assert.Equal((8, 4, 2, 5), (s.PrefInt("R4BoxQuestNumber1"), s.PrefInt("R4BoxQuestNumber2"), s.PrefInt("R4BoxQuestNumber3"), s.PrefInt("R4BoxQuestNumber4")));
        s.Tap("ButtonOk");
        ExpectFlags(s, "R4BoxQuestClear");
        Assert.True(s.Active("BoxOpen"));
        Assert.False(s.Active("Detail4_BoxQuest/BoxClose"));
        Assert.Equal("Medicine", s.Tap("Medicine"));
        s.ExpectBag(new[] { 14, 0, 0, 0, 0 }, popup: true);
        ExpectFlags(s, "GetItemMedicine");
        s.CloseGetItem("伤药");
        s.Tap("ButtonBatsu");
        Assert.True(s.Active("Detail4_Hammock"));

        // 5. The ice blade from room 10 cuts the hammock down; the close cross tapped at once waits for the rope.
        Carry(s, new[] { 17, 0, 0, 0, 0 }, select: 17);
        Assert.Equal("Hammock", s.Ok("tap Detail4_Hammock/Hammock"));
        Assert.Equal("ButtonBatsu", s.Ok("tap ButtonBatsu"));
        Assert.Equal(0, s.PrefInt("GetItemRope"));
        s.Ok("idle 30");
        Assert.True(s.State().IsDetail);
        s.ExpectBag(new[] { 18, 0, 0, 0, 0 }, popup: true);
        ExpectFlags(s, "UseItemSharpIce", "GetItemRope");
        s.CloseGetItem("绳子");
        s.Ok("seconds 1");
        Assert.Equal("ButtonBatsu", s.Ok("tap ButtonBatsu"));
        s.Ok("idle 30");
        Assert.False(s.State().IsDetail);
        Assert.False(s.Active("Room4/Hammock"));
        Assert.False(s.Active("Room4/HammockSnow"));

        // 6. Once room 9 has been entered the birds sit elsewhere, with the red fruits they left.
        Carry(s, new[] { 22, 0, 0, 0, 0 });
        s.SetPref("MoveBird", 1);
        Go(s, "RightButton", 5);
        Go(s, "LeftButton", 4);
        Assert.True(s.Active("Room4/Bird3") && s.Active("Room4/Bait2"));
        Assert.False(s.Active("Room4/Bird2") || s.Active("Room4/Bait1"));
        Assert.False(s.Active("Room4/Dog1"));

        // 7. Once room 8 has been entered the dog is here; the glove sets it digging up the frozen box.
        s.SetPref("ShowDog", 1);
        Go(s, "RightButton", 5);
        Go(s, "LeftButton", 4);
        Assert.True(s.Active("Room4/Dog1"));
        s.Tap("ItemButton_1");
        Assert.Equal("Dog1", s.Tap("Dog1"));
        s.ExpectBag(Empty);
        ExpectFlags(s, "UseItemGlove");
        Assert.False(s.Active("Room4/Dog1"));
        Assert.Equal("SnowHole1", s.Tap("SnowHole1"));
        s.ExpectBag(new[] { 23, 0, 0, 0, 0 }, popup: true);
        ExpectFlags(s, "GetItemIceBox");
        s.CloseGetItem("冻结的盒子");
        Assert.True(s.Active("Room4/SnowHole2"));

        // Room 3, 7: the handle from room 9 opens the shrine's slide on an ice ball.
        Carry(s, new[] { 21, 0, 0, 0, 0 }, select: 21);
        Go(s, "RightButton", 5);
        Go(s, "DownButton", 3);
        s.Tap("Shrine");
        Assert.Equal("HandleCollider", s.Tap("HandleCollider"));
        s.ExpectBag(Empty);
        ExpectFlags(s, "UseItemHandle");
        Assert.Equal("Handle", s.Tap("Handle"));
        Assert.True(s.Active("SlideOpen"));
        Assert.Equal("Crystal", s.Tap("Crystal"));
        s.ExpectBag(new[] { 24, 0, 0, 0, 0 }, popup: true);
        ExpectFlags(s, "GetItemCrystal2");
        s.CloseGetItem("冰球");
        s.Tap("ButtonBatsu");
        Assert.True(s.Active("Room3/ShrineHandle"));
    }

    [Fact]
    public void A_quit_in_the_half_second_after_the_ice_blade_still_brings_the_rope_at_the_next_visit_of_room_4()
    {
        using var data = new PlayData();
        using (var s = Continue(data, s =>
               {
                   foreach (var key in Rooms12Done.Concat(new[] { "UseItemKey", "GetItemFriedTofu", "UseItemFriedTofu", "GetItemScoop", "UseItemScoop",
                                "UseItemButton", "R4BoxQuestClear", "GetItemMedicine" }))
                       s.SetPref(key, 1);
                   s.SetPref("HammockTapCount", 4);
                   s.SetPref("Item1", 17);
                   s.SetPref("ItemCount", 1);
               }))
        {
            Go(s, "RightButton", 2);
            Go(s, "RightButton", 3);
            ToRoom4FromRoom3(s);
            s.Tap("Hammock");
            s.Tap("ItemButton_1");
            Assert.Equal("Hammock", s.Ok("tap Detail4_Hammock/Hammock"));
            Assert.Equal(1, s.PrefInt("UseItemSharpIce"));
            Assert.Equal(0, s.PrefInt("GetItemRope"));
            Assert.Equal("ok", s.Do("quit"));
        }

        using (var s = Continue(data))
        {
            s.ExpectBag(Empty);
            Go(s, "RightButton", 2);
            Go(s, "RightButton", 3);
            ToRoom4FromRoom3(s);
            s.ExpectBag(new[] { 18, 0, 0, 0, 0 }, popup: true);
            ExpectFlags(s, "GetItemRope");
            s.CloseGetItem("绳子");
            Assert.False(s.Active("Room4/Hammock"));
        }
    }
}
