using Springbell.Engine;

namespace Springbell.Game.Tests.EndToEnd;

/// <summary>
/// Rooms 8 and 9 and the lamp played through the app's driver, headless, in the order of their tasks (the rod
/// only once the tree-trunk door is open). Items from other rooms are brought into the bag as those rooms
/// leave it; every step checks the bag, the selection and the saved keys.
/// </summary>
public class Rooms89PlaythroughTests
{
    const string Door = "Detail8_DoorQuest/Plates/";
    const string Box = "Detail9_BoxQuest/";
    const string Lamp = "Detail9_LampQuest/";

    /// <summary>A saved game with the roads to rooms 5 and 7 open: continue, and walk 1, 2, 3, 5, 6, 7, 8.</summary>
    static Play ToRoom8(PlaySession s)
    {
        foreach (var key in new[] { "GameStart", "TutorialFinish", "UseItemScoop", "UseItemMedicine", "StatuePenguinsQuestClear" }) s.SetPref(key, 1);
        s.ToTitle();
        s.Tap("ButtonContinue");
        s.Tap("RightButton");
        s.Tap("RightButton");
        s.Tap("Room3/Arrow");
        s.Tap("RightButton");
        s.Tap("Room6/CaveRight");
        Assert.Equal(7, s.State().Room);
        s.Tap("RightButton");
        var p = new Play(s);
        Assert.Equal(8, p.Room);
        p.Flags("ShowDog");
        return p;
    }

    static void Swap(Play p, int a, int b)
    {
        Assert.Equal("Panel" + a, p.s.Tap(Door + "Panel" + a));
        Assert.Equal("Panel" + b, p.s.Tap(Door + "Panel" + b));
    }

    static void SetDigits(Play p, params int[] digits)
    {
        for (int i = 1; i <= 3; i++)
        {
            int now = int.Parse(p.s.Ok("text " + Box + "Panel" + i));
            for (int n = 0; n < (digits[i - 1] - now + 10) % 10; n++) p.s.Tap(Box + "Panel" + i);
            Assert.Equal(digits[i - 1].ToString(), p.s.Ok("text " + Box + "Panel" + i));
            Assert.Equal(digits[i - 1], p.s.PrefInt("StoveBoxQuestNumber" + i));
        }
    }

    /// <summary>Arrow taps 1.05 s apart: an arrow takes no second tap within a second.</summary>
    static void Arrows(Play p, params int[] arrows)
    {
        foreach (var a in arrows)
        {
            Assert.Equal("Arrow" + a, p.s.Tap(Lamp + "Arrow" + a));
            p.s.Ok("seconds 1.05");
        }
    }

    [Fact]
    public void Rooms_8_and_9_and_the_lamp_are_played_through_in_the_order_of_their_tasks()
    {
        using var data = new PlayData();
        using var s = new PlaySession(data.Dir);
        var p = ToRoom8(s);

        // Room 8: the rod is behind the closed door, out of reach.
        Assert.False(s.Active("Room8/DoorOpen/FishingRod"));

        // Room 8, 2: the glass completes the door; its first order is stored on the first opening.
        p.Bring(19);
        s.Tap("Room8/DoorClose");
        Assert.Equal(new[] { 1, 2, 3, 4 }, p.Saved("DoorQuestNumber", 4));
        Assert.False(s.Active(Door + "Panel2"));
        p.Use(19, Door + "PanelCollider", "UseItemGlass");
        Assert.True(s.Active(Door + "Panel2"));

        // Room 8, 3: a lifted plate swapped with itself changes nothing; three swaps open the door, and
        // 0.7 s after the last one the room shows it open.
        Swap(p, 2, 2);
        Assert.Equal(new[] { 1, 2, 3, 4 }, p.Saved("DoorQuestNumber", 4));
        Swap(p, 1, 4);
        Swap(p, 2, 4);
        Assert.Equal(new[] { 4, 1, 3, 2 }, p.Saved("DoorQuestNumber", 4));
        Assert.Equal(new[] { 4, 1, 3, 2 }, new[] { 1, 2, 3, 4 }.Select(i => s.Ok("sprite " + Door + "Panel" + i)[^1] - '0').ToArray());
        p.NotSet("DoorQuestClear");
        Swap(p, 3, 4);
        Assert.Equal(new[] { 4, 1, 2, 3 }, p.Saved("DoorQuestNumber", 4));
        p.Flags("DoorQuestClear");
        Assert.False(s.State().IsDetail);
        Assert.True(s.Active("Room8/DoorOpen"));
        Assert.False(s.Active("Room8/DoorClose"));
        s.ExpectBag(p.bag);

        // Room 8, 1: the rod, now that the door is open.
        p.Get("Room8/DoorOpen/FishingRod", 20, "钓竿", "GetItemFishingRod");
        Assert.False(s.Active("Room8/DoorOpen/FishingRod"));

        // Room 8, 4: the wood piece (from room 5's well) becomes the post box's handle; the letter.
        p.Bring(26);
        s.Tap("Room8/Post");
        s.Tap("Detail8_Post/DoorClose");
        p.NotSet("OnClickPostDoor");
        p.Use(26, "Detail8_Post/DoorClose/Hole", "UseItemWood");
        Assert.True(s.Active("Detail8_Post/DoorClose/Handle"));
        s.Ok("seconds 1.05");
        Assert.Equal("DoorClose", s.Tap("Detail8_Post/DoorClose"));
        p.Flags("OnClickPostDoor");
        p.Get("Detail8_Post/DoorOpen/Paper", 27, "信件", "GetItemLetter");
        p.Close("Detail8_Post");

        // Room 7: the rod for the polar bear opens the door to the snow hut.
        s.Tap("LeftButton");
        p.Use(20, "Room7/PolarBear1", "UseItemFishingRod");
        s.Tap("Room7/PolarBear2/PolarBearMark");
        s.Tap("Room7/DoorOpen");
        Assert.Equal(9, p.Room);
        p.Flags("MoveBird");

        // Room 9, 2: the corners, wrong and then right; the handle behind the picture.
        s.Tap("Room9/Picture");
        foreach (var c in new[] { 1, 2, 3 }) Assert.Equal("Corner" + c, s.Tap("Detail9_Picture/Corner" + c));
        p.NotSet("PictureQuestClear");
        foreach (var c in new[] { 2, 3, 4 }) s.Tap("Detail9_Picture/Corner" + c);
        p.Flags("PictureQuestClear");
        Assert.True(s.Active("Detail9_Picture/Picture2"));
        p.Get("Detail9_Picture/Picture2/Handle", 21, "拉手", "GetItemHandle");
        p.Close("Detail9_Picture");
        Assert.False(s.Active("Room9/AngerSign") || s.Active("Room9/Sweat"));

        // Room 9, 3: the glove; the shelf door closed shows the code.
        s.Tap("Room9/Shelf");
        p.Get("Detail9_Shelf/Glove", 22, "手套", "GetItemGlove");
        s.Tap("Detail9_Shelf/DoorOpen");
        p.Flags("OnClickShelfDoor");
        Assert.True(s.Active("Detail9_Shelf/DoorClose"));
        p.Close("Detail9_Shelf");
        Assert.True(s.Active("Room9/ShelfDoorClose"));

        // Room 9, 4: the frozen box (which room 4's dog digs up for the glove) thaws on the stove.
        p.Spend(22, 21);
        p.Bring(23);
        s.Tap("Room9/Doll");
        p.Use(23, "Detail9_Stove/StoveCollider", "UseItemIceBox");
        Assert.True(s.Active("Detail9_Stove/Box2") && s.Active("Detail9_Stove/BoxCollider"));

        // Room 9, 5: the digits start at 0 on every opening; a wrong code resets them; 2, 6, 5 opens the box.
        s.Tap("Detail9_Stove/BoxCollider");
        Assert.Equal("0", s.Ok("text " + Box + "Panel1"));
        SetDigits(p, 2, 6, 4);
        s.Tap(Box + "ButtonOk");
        p.NotSet("StoveBoxQuestClear");
        Assert.Equal(new[] { 0, 0, 0 }, p.Saved("StoveBoxQuestNumber", 3));
        SetDigits(p, 1, 1, 0);
        s.Tap(Box + "ButtonBatsu");
        Assert.True(s.Active("Detail9_Stove"));
        s.Tap("Detail9_Stove/BoxCollider");
        Assert.Equal(new[] { "0", "0", "0" }, new[] { 1, 2, 3 }.Select(i => s.Ok("text " + Box + "Panel" + i)).ToArray());
        SetDigits(p, 2, 6, 5);
        s.Tap(Box + "ButtonOk");
        p.Flags("StoveBoxQuestClear");
        Assert.True(s.Active("Detail9_Stove/Box3"));

        // Room 9, 6: the walnut, once.
        p.Get("Detail9_Stove/BoxCollider", 25, "核桃", "GetItemWalnut");
        Assert.True(s.Active("Detail9_Stove/Box4"));
        s.Ok("seconds 1.05");
        s.Tap("Detail9_Stove/BoxCollider");
        s.ExpectBag(p.bag, popup: false);
        p.Close("Detail9_Stove");
        // The room shows the box as the close-up does: open and emptied.
        Assert.False(s.Active("Room9/Box2"));
        Assert.True(s.Active("Room9/StoveBox"));
        Assert.Equal("Room9_Box4", s.Ok("sprite Room9/StoveBox"));

        // The lamp, 1 and 2: the brooch (from room 10's flower, which takes the letter) goes into the red circle.
        p.Spend(25, 27);
        p.Bring(28);
        s.Tap("Room9/LampCollider");
        Assert.Equal("DoorClose", s.Tap("Detail9_Lamp/DoorClose"));
        Assert.False(s.Active(Lamp + "Arrow1"));
        p.Use(28, Lamp + "Center", "UseItemBrooch");
        Assert.True(s.Active(Lamp + "Arrow1") && s.Active(Lamp + "Arrow2") && s.Active(Lamp + "ButtonOk"));

        // The lamp, 3: a wrong sequence starts over; of five taps only the first four count.
        Arrows(p, 1, 2, 2, 1);
        s.Tap(Lamp + "ButtonOk");
        p.NotSet("LampQuestClear");
        Assert.Equal(0, s.PrefInt("LampQuestCount"));
        Arrows(p, 1, 1, 2, 1, 2);
        Assert.Equal(5, s.PrefInt("LampQuestCount"));
        Assert.Equal(new[] { 1, 1, 2, 1 }, p.Saved("LampQuestNumber", 4));
        s.Tap(Lamp + "ButtonOk");
        p.Flags("LampQuestClear");
        Assert.True(s.Active("Detail9_Lamp/DoorOpen"));

        // The lamp, 4: the flower.
        p.Get("Detail9_Lamp/DoorOpen/Flower", 29, "花", "GetItemFlower");
        p.Close("Detail9_Lamp");
        Assert.True(s.Active("Room9/Lamp3"));

        // Room 8, 5: the flower for the magician; his ice ball is seen after a rebuild and taken.
        s.Tap("DownButton");
        s.Tap("RightButton");
        Assert.Equal(8, p.Room);
        p.Use(29, "Room8/Magician", "UseItemFlower");
        Assert.False(s.Active("Room8/MagicianFukidashi"));
        s.Tap("Room8/Post");
        p.Close("Detail8_Post");
        Assert.True(s.Active("Room8/Shine"));
        Assert.Equal(1f, s.World.FindNode("Room8/Shine", activeOnly: true)!.GetComponent<Image>()!.alpha);
        p.Get("Room8/Shine", 30, "冰球", "GetItemCrystal3");
        Assert.False(s.Active("Room8/Shine"));
        s.ExpectBag(p.bag);
    }
}
