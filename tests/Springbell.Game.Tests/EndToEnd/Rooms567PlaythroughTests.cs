namespace Springbell.Game.Tests.EndToEnd;

/// <summary>
/// Rooms 5, 6 and 7 played through the app's driver, headless, in the order of their tasks. The items that
/// other rooms supply are put into the bag the way those rooms would leave it (a free slot and the count),
/// and every step checks the bag, the selection and the saved keys.
/// </summary>
public class Rooms567PlaythroughTests
{
    /// <summary>A saved game with the road of room 3 cleared: continue, walk to room 3 and take the road to room 5.</summary>
    static Play ToRoom5(PlaySession s, params (string key, int value)[] saved)
    {
        foreach (var key in new[] { "GameStart", "TutorialFinish", "UseItemScoop" }) s.SetPref(key, 1);
        foreach (var (key, value) in saved) s.SetPref(key, value);
        s.ToTitle();
        s.Tap("ButtonContinue");
        s.Tap("RightButton");
        s.Tap("RightButton");
        Assert.Equal(3, s.State().Room);
        s.Tap("Room3/Arrow");
        var p = new Play(s);
        Assert.Equal(5, p.Room);
        return p;
    }

    const string Quest6 = "Detail6_StatueMonkeyQuest/";
    const string Quest7 = "Detail7_StatuePenguinsQuest/";

    static void StepMonkeyPanel(Play p, int panel, int to)
    {
        int now = p.s.PrefInt("StatueMonkeyQuestNumber" + panel);
        for (int n = 0; n < (to - now + 6) % 6; n++) p.s.Tap(Quest6 + "Panel" + panel);
        Assert.Equal(to, p.s.PrefInt("StatueMonkeyQuestNumber" + panel));
        Assert.Equal("Detail6StatueMonkeyQuest_Panel" + to, p.s.Ok("sprite " + Quest6 + "Panel" + panel));
    }

    static int[] Markers(Play p, int row) =>
        Enumerable.Range(1, 4).Where(j => p.s.Active($"{Quest7}Panel{row}_{j}/Marker")).ToArray();

    static void ChoosePenguins(Play p, params int[] choice)
    {
        for (int row = 1; row <= 3; row++) p.s.Tap($"{Quest7}Panel{row}_{choice[row - 1]}");
    }

    [Fact]
    public void Rooms_5_6_and_7_are_played_through_in_the_order_of_their_tasks()
    {
        using var data = new PlayData();
        using var s = new PlaySession(data.Dir);
        var p = ToRoom5(s);

        // Room 5, 1: the triangle block completes the guide board; the bark can be peeled at any time.
        p.Bring(8);
        s.Tap("Room5/Guide");
        s.Tap("Detail5_Guide/BarkCollider");
        p.Flags("OnClickBark");
        Assert.True(s.Active("Detail5_Guide/Bark"));
        p.Use(8, "Detail5_Guide/GuideCollider", "UseItemWoodPlate");
        Assert.True(s.Active("Detail5_Guide/GuidePlate"));
        p.Close("Detail5_Guide");
        Assert.True(s.Active("Room5/GuidePlate"));

        // Room 6, 1: the balloon from the monkey statue; the room's copy goes too.
        s.Tap("RightButton");
        Assert.Equal(6, p.Room);
        s.Tap("Room6/StatueMonkey");
        p.Get("Detail6_StatueMonkey/Balloon", 9, "气球", "GetItemBalloon");
        Assert.False(s.Active("Detail6_StatueMonkey/Balloon"));

        // Room 6, 2: a wrong answer sets every panel back to 1, in the store too; six taps bring a panel round.
        Assert.Equal("QuestCollider", s.Tap("Detail6_StatueMonkey/QuestCollider"));
        Assert.Equal(new[] { 1, 1, 1 }, p.Saved("StatueMonkeyQuestNumber", 3));
        StepMonkeyPanel(p, 1, 5);
        StepMonkeyPanel(p, 2, 6);
        StepMonkeyPanel(p, 3, 3);
        s.Tap(Quest6 + "ButtonOk");
        Assert.Equal(new[] { 1, 1, 1 }, p.Saved("StatueMonkeyQuestNumber", 3));
        Assert.All(Enumerable.Range(1, 3), i => Assert.Equal("Detail6StatueMonkeyQuest_Panel1", s.Ok("sprite " + Quest6 + "Panel" + i)));
        p.NotSet("StatueMonkeyQuestClear");
        var round = new List<int>();
        for (int n = 0; n < 6; n++)
        {
            s.Tap(Quest6 + "Panel2");
            round.Add(s.PrefInt("StatueMonkeyQuestNumber2"));
        }
        Assert.Equal(new[] { 2, 3, 4, 5, 6, 1 }, round);
        StepMonkeyPanel(p, 1, 5);
        StepMonkeyPanel(p, 2, 6);
        StepMonkeyPanel(p, 3, 4);
        s.Tap(Quest6 + "ButtonOk");
        p.Flags("StatueMonkeyQuestClear");
        Assert.True(s.Active("Detail6_StatueMonkey/Hole"));
        Assert.False(s.Active("Detail6_StatueMonkey/QuestCollider"));

        // Room 6, 3: the red fruit from the hole.
        p.Get("Detail6_StatueMonkey/Hole/Bait", 10, "红色果实", "GetItemBait");
        p.Close("Detail6_StatueMonkey");
        Assert.False(s.Active("Room6/Balloon"));

        // The right-hand cave is refused before the panda has the medicine.
        s.Tap("Room6/CaveRight");
        Assert.Equal(6, p.Room);
        p.NotSet("VisitRoom7");

        // Room 5, 2 and 3: the balloon with the leaf (from room 4) brings the raccoon dog down with the button.
        p.Bring(11);
        s.Tap("ItemButton_" + (Array.IndexOf(p.bag, 9) + 1));
        s.Tap("ItemButton_" + (Array.IndexOf(p.bag, 9) + 1));
        s.Tap("ItemButton_" + (Array.IndexOf(p.bag, 11) + 1));
        Assert.Equal("Item", s.Tap("Popup_GetItem/Item"));
        p.bag[Array.IndexOf(p.bag, 9)] = 12;
        p.bag[Array.IndexOf(p.bag, 11)] = 0;
        s.ExpectBag(p.bag, popup: true);
        p.Flags("ItemSynthesis12Get");
        s.CloseGetItem("气球");
        s.Tap("LeftButton");
        Assert.Equal(5, p.Room);
        p.Use(12, "Room5/RaccoonDogTree1", "UseItemBalloon2");
        Assert.False(s.Active("Room5/RaccoonDogTree1"));
        Assert.True(s.Active("Room5/RaccoonDogGround2") && s.Active("Room5/Balloon"));
        p.Get("Room5/Shine", 13, "按钮", "GetItemButton");
        Assert.False(s.Active("Room5/RaccoonDogGround2") || s.Active("Room5/Shine"));

        // Room 6, 4: the medicine (from room 4's box, which took the button) for the panda; the cave opens.
        p.Spend(13);
        p.Bring(14);
        s.Tap("RightButton");
        Assert.Equal(6, p.Room);
        p.Use(14, "Room6/Panda", "UseItemMedicine");
        Assert.False(s.Active("Room6/Panda"));
        Assert.True(s.Active("Room6/ArrowRight"));
        Assert.Equal("CaveRight", s.Tap("Room6/CaveRight"));
        Assert.Equal(7, p.Room);
        p.Flags("VisitRoom7");

        // Room 7, 1: the ice pick from the statues' fence, also gone from the room view.
        s.Tap("Room7/StatuePenguins");
        p.Get("Detail7_StatuePenguins/Pile", 15, "冰镐", "GetItemIceAx");

        // Room 7, 3 (before the rod): each tap moves its own row's mark; a wrong answer sets every row back.
        s.Tap("Detail7_StatuePenguins/QuestCollider");
        Assert.Equal(new[] { 1, 1, 1 }, p.Saved("StatuePenguinsQuestNumber", 3));
        Assert.All(Enumerable.Range(1, 3), row => Assert.Equal(new[] { 1 }, Markers(p, row)));
        s.Tap(Quest7 + "Panel1_3");
        s.Tap(Quest7 + "Panel1_2");
        s.Tap(Quest7 + "Panel3_4");
        Assert.Equal(new[] { 2, 1, 4 }, p.Saved("StatuePenguinsQuestNumber", 3));
        Assert.Equal(new[] { 2 }, Markers(p, 1));
        Assert.Equal(new[] { 1 }, Markers(p, 2));
        Assert.Equal(new[] { 4 }, Markers(p, 3));
        s.Tap(Quest7 + "ButtonOk");
        p.NotSet("StatuePenguinsQuestClear");
        Assert.Equal(new[] { 1, 1, 1 }, p.Saved("StatuePenguinsQuestNumber", 3));
        Assert.All(Enumerable.Range(1, 3), row => Assert.Equal(new[] { 1 }, Markers(p, row)));
        ChoosePenguins(p, 2, 3, 4);
        s.Tap(Quest7 + "ButtonOk");
        p.Flags("StatuePenguinsQuestClear");
        Assert.True(s.Active("Detail7_StatuePenguins/Egg"));

        // Room 7, 4: the egg breaks and gives an ice ball.
        Assert.Equal("EggAll", s.Tap("Detail7_StatuePenguins/Egg/EggAll"));
        p.Flags("OnClickEgg");
        Assert.True(s.Active("Detail7_StatuePenguins/Egg/EggBreak"));
        p.Get("Detail7_StatuePenguins/Egg/EggBreak/Crystal", 16, "冰球", "GetItemCrystal1");
        p.Close("Detail7_StatuePenguins");
        Assert.False(s.Active("Room7/Pile"));
        Assert.False(s.Active("Room7/PolarBear2/PolarBearMark"));

        // Room 5, 4 and 5: the rope (from room 4's hammock) lets the bucket down; it brings up the glass.
        p.Spend(15, 16, 10);   // the ice stone and the altar of room 10, the bait house of room 4
        p.Bring(18);
        s.Tap("DownButton");
        s.Tap("LeftButton");
        Assert.Equal(5, p.Room);
        s.Tap("Room5/Well");
        p.Use(18, "Detail5_Well/WellCollider", "UseItemRope");
        Assert.True(s.Active("Detail5_Well/BucketInSide2") && s.Active("Detail5_Well/Squirrel2"));
        p.Get("Detail5_Well/BucketInSide2/Shine", 19, "漂亮的玻璃", "GetItemGlass");
        Assert.False(s.Active("Detail5_Well/BucketInSide2/Shine"));

        // Room 5, 6 and 7: the walnut (from room 9's stove) for the squirrel; then the sparkle gives the wood piece.
        p.Bring(25);
        p.Use(25, "Detail5_Well/Squirrel2", "UseItemWalnut");
        p.Get("Detail5_Well/BucketInSide2/Shine", 26, "木碎片", "GetItemWood");
        Assert.False(s.Active("Detail5_Well/Squirrel2"));
        p.Close("Detail5_Well");
        Assert.False(s.Active("Room5/Squirrel"));
        Assert.True(s.Active("Room5/BucketInSide2"));

        // Room 7, 2, 5 and 6: the rod (from room 8) for the bear; the puzzle is solved, so the mark shows; the catch opens the door.
        p.Bring(20);
        s.Tap("RightButton");
        s.Tap("Room6/CaveRight");
        Assert.Equal(7, p.Room);
        p.Use(20, "Room7/PolarBear1", "UseItemFishingRod");
        Assert.True(s.Active("Room7/PolarBear2") && s.Active("Room7/PolarBear2/PolarBearMark"));
        Assert.Equal("PolarBearMark", s.Tap("Room7/PolarBear2/PolarBearMark"));
        p.Flags("OnClickFishingBear");
        Assert.True(s.Active("Room7/DoorOpen"));
        Assert.False(s.Active("Room7/PolarBear2") || s.Active("Room7/DoorClose"));
        Assert.Equal("DoorOpen", s.Tap("Room7/DoorOpen"));
        Assert.Equal(9, p.Room);
        p.Flags("VisitRoom9");
        s.ExpectBag(p.bag);
    }

    [Theory]
    [InlineData(12, "Room5/RaccoonDogTree1", "UseItemBalloon2")]
    [InlineData(18, "Detail5_Well/WellCollider", "UseItemRope")]
    public void A_quit_in_the_middle_of_room_5s_animations_leaves_their_end_for_the_next_run(int item, string node, string flag)
    {
        using var data = new PlayData();
        using (var s = new PlaySession(data.Dir))
        {
            var p = ToRoom5(s);
            p.Bring(item);
            if (node.StartsWith("Detail5_Well", StringComparison.Ordinal)) s.Tap("Room5/Well");
            p.Select(item);
            s.Ok("tap " + node);
            s.Ok("seconds 4");
            Assert.True(s.State().IsAnimation);
            p.Flags(flag);
        }
        using (var s = new PlaySession(data.Dir))
        {
            var p = ToRoom5(s);
            Assert.Equal(new[] { 0, 0, 0, 0, 0 }, s.State().Bag);
            if (flag == "UseItemBalloon2")
            {
                Assert.True(s.Active("Room5/Balloon") && s.Active("Room5/RaccoonDogGround2") && s.Active("Room5/Shine"));
                Assert.False(s.Active("Room5/RaccoonDogTree1") || s.Active("Room5/RaccoonDogTree2") || s.Active("Room5/Smokes"));
                p.Get("Room5/Shine", 13, "按钮", "GetItemButton");
                return;
            }
            Assert.True(s.Active("Room5/BucketInSide2"));
            s.Tap("Room5/Well");
            Assert.False(s.State().IsAnimation);
            Assert.True(s.Active("Detail5_Well/Squirrel2") && s.Active("Detail5_Well/BucketInSide2/Shine"));
            Assert.False(s.Active("Detail5_Well/Squirrel1") || s.Active("Detail5_Well/BucketInSide1"));
            p.Get("Detail5_Well/BucketInSide2/Shine", 19, "漂亮的玻璃", "GetItemGlass");
        }
    }

    [Fact]
    public void The_bears_mark_waits_for_the_puzzle_when_the_rod_comes_first_and_a_restart_keeps_the_open_door()
    {
        using var data = new PlayData();
        using (var s = new PlaySession(data.Dir))
        {
            var p = ToRoom5(s, ("UseItemMedicine", 1));
            p.Bring(20);
            s.Tap("RightButton");
            s.Tap("Room6/CaveRight");
            Assert.Equal(7, p.Room);
            p.Use(20, "Room7/PolarBear1", "UseItemFishingRod");
            Assert.True(s.Active("Room7/PolarBear2"));
            Assert.False(s.Active("Room7/PolarBear2/PolarBearMark"));
            Assert.False(s.Active("Room7/PolarBear1"));

            s.Tap("Room7/StatuePenguins");
            s.Tap("Detail7_StatuePenguins/QuestCollider");
            ChoosePenguins(p, 2, 3, 4);
            s.Tap(Quest7 + "ButtonOk");
            p.Flags("StatuePenguinsQuestClear");
            // The solved puzzle can be opened again, but its panels and OK do nothing.
            s.Tap("Detail7_StatuePenguins/QuestCollider");
            s.Tap(Quest7 + "Panel2_1");
            Assert.Equal(3, s.PrefInt("StatuePenguinsQuestNumber2"));
            Assert.Equal(new[] { 3 }, Markers(p, 2));
            s.Tap(Quest7 + "ButtonBatsu");
            p.Close("Detail7_StatuePenguins");
            Assert.True(s.Active("Room7/PolarBear2/PolarBearMark"));
            s.Tap("Room7/PolarBear2/PolarBearMark");
            Assert.True(s.Active("Room7/DoorOpen"));
        }
        using (var s = new PlaySession(data.Dir))
        {
            var p = ToRoom5(s);
            s.Tap("RightButton");
            s.Tap("Room6/CaveRight");
            Assert.Equal(7, p.Room);
            Assert.False(s.State().IsAnimation);
            Assert.True(s.Active("Room7/DoorOpen"));
            Assert.False(s.Active("Room7/PolarBear1") || s.Active("Room7/PolarBear2") || s.Active("Room7/PolarBear2/PolarBearMark"));
        }
    }
}
