/*
 * Plays the puzzles of room 9 by taps, from a wrong answer through the right one to the item each
 * gives. At opens a close-up from the room, while SetDigits, Corners and Arrows enter answers and
 * CloseGetItem clears the popup that follows a found item. What the screen shows and what UserData
 * stores are read separately, because they differ at times. The pauses matter: a node just shown
 * and a node just tapped both refuse taps for a while, and without the pause a refusal would prove
 * nothing.
 */
using Springbell.Engine;

namespace Springbell.Game.Tests.Rooms;

/// <summary>Room 9: the fish picture's corners, the shelf and its door, the stove that thaws the box, the
/// box's digit lock, and the lamp's brooch lock; the birds' flag that every visit leaves for room 4.</summary>
public class Room9Tests
{
    /// <summary>
    /// Takes the name of the node in the room, which need not match the close-up: Doll opens
    /// Detail9_Stove and LampCollider opens Detail9_Lamp. The bag is filled through the saved
    /// values too, with Item1, Item2 and ItemCount.
    /// </summary>
    static RoomsWorld At(string roomNode, params (string key, int value)[] saved)
    {
        var w = RoomsWorld.InRoom(9, saved);
        w.Tap("Room9/" + roomNode);
        w.Settle();
        return w;
    }

    /// <summary>
    /// The digits on the panels. SavedDigits reads the stored ones, and after a reopening the two
    /// need not agree.
    /// </summary>
    static string Digits(RoomsWorld w) =>
        string.Concat(new[] { 1, 2, 3 }.Select(i => w.Any("Detail9_BoxQuest/Panel" + i).GetComponent<Text>()!.text));

    static int[] SavedDigits() => new[] { 1, 2, 3 }.Select(UserData.GetStoveBoxQuestAnswer).ToArray();

    /// <summary>Sets the three digits from what they show now; digit taps chain.</summary>
    static void SetDigits(RoomsWorld w, params int[] digits)
    {
        for (int i = 1; i <= 3; i++)
        {
            // Read once before the loop, since every tap changes the text.
            int now = int.Parse(w.Any("Detail9_BoxQuest/Panel" + i).GetComponent<Text>()!.text);
            // A tap adds one and 9 goes on to 0, so a lower target is reached by going round: from
            // 2 to 1 takes (1 - 2 + 10) % 10 = 9 taps.
            for (int n = 0; n < (digits[i - 1] - now + 10) % 10; n++) w.Tap("Detail9_BoxQuest/Panel" + i);
        }
    }

    /// <summary>The get-item popup's button takes taps 0.3 s after the popup is made.</summary>
    static void CloseGetItem(RoomsWorld w)
    {
        w.Host.RunSeconds(0.35f);
        w.Tap("Popup_GetItem/ButtonOk");
        // Checked here so that a popup left open fails at this point and not at a later tap.
        Assert.False(UserData.showPopup);
    }

    static void Corners(RoomsWorld w, params int[] corners)
    {
        foreach (var c in corners) w.Tap("Detail9_Picture/Corner" + c);
    }

    /// <summary>Arrow taps more than the 1 s apart that an arrow needs before it takes another tap.</summary>
    static void Arrows(RoomsWorld w, params int[] arrows)
    {
        foreach (var a in arrows)
        {
            w.Tap("Detail9_LampQuest/Arrow" + a);
            // Also outlasts the 0.8 s turn of the brooch, and follows the last tap as well, so the
            // caller can go on at once.
            w.Host.RunSeconds(1.05f);
        }
    }

    [Fact]
    public void A_visit_sets_the_birds_flag_and_the_new_game_shows_the_open_shelf_the_glaring_penguins_and_the_shut_lamp()
    {
        using var w = RoomsWorld.InRoom(9);
        Assert.True(UserData.GetFlag("MoveBird"));
        Assert.True(w.IsShown("Room9/ShelfDoorOpen") && w.IsShown("Room9/AngerSign") && w.IsShown("Room9/Sweat") && w.IsShown("Room9/Lamp1"));
        Assert.False(w.IsShown("Room9/ShelfDoorClose") || w.IsShown("Room9/Box2") || w.IsShown("Room9/Lamp2") || w.IsShown("Room9/Lamp3"));
        Assert.False(w.World.FindObjectOfType<GameManager>()!.snowPT.ActiveSelf);
    }

    [Fact]
    public void Corner_taps_are_judged_in_threes_wrong_silently_then_right_and_the_picture_opens_onto_the_handle()
    {
        using var w = At("Picture", ("Item1", 0));
        var sounds = new SoundWatch();
        // Two taps, then closing: forgotten.
        Corners(w, 2, 3);
        w.Tap("Detail9_Picture/ButtonBatsu");
        w.Settle();
        w.Tap("Room9/Picture");
        w.Settle();
        // Had 2 and 3 survived the closing, this tap would complete 2, 3, 4 and solve the picture.
        Corners(w, 4);
        Assert.False(UserData.GetFlag("PictureQuestClear"));

        // 4 then 1, 2: wrong at the third, silently; 1, 2, 3 then 4 fails at 3 and the 4 starts anew.
        sounds.Reset();
        Corners(w, 1, 2);
        Assert.False(UserData.GetFlag("PictureQuestClear"));
        Assert.False(sounds.Played("hazure") || sounds.Played("answer"));
        Corners(w, 1, 2, 3, 4);
        // The last three of these taps are 2, 3, 4, yet nothing is solved: taps are judged in
        // separate groups of three, not as a moving window.
        Assert.False(UserData.GetFlag("PictureQuestClear"));
        Corners(w, 2, 3);
        // The group judged here is 4, 2, 3, because the 4 from before was its first tap.
        Assert.False(UserData.GetFlag("PictureQuestClear"));

        // 2, 3, 4 right after an opening.
        w.Tap("Detail9_Picture/ButtonBatsu");
        w.Settle();
        w.Tap("Room9/Picture");
        w.Settle();
        sounds.Reset();
        Corners(w, 2, 3, 4);
        Assert.True(UserData.GetFlag("PictureQuestClear"));
        Assert.True(sounds.Played("answer"));
        // The flag and the sound come with the third tap, but the picture itself opens 0.5 s
        // later.
        Assert.False(w.IsShown("Detail9_Picture/Picture2"));
        w.Host.RunSeconds(0.5f);
        Assert.True(w.IsShown("Detail9_Picture/Picture2/Handle"));
        Assert.False(w.IsShown("Detail9_Picture/Picture1"));

        // Solved: corners do nothing.
        sounds.Reset();
        // The wait makes sure that the silence below comes from the solved state and not from a
        // tap made too early.
        w.Host.RunSeconds(0.35f);
        Corners(w, 1);
        Assert.False(sounds.Played("tap"));

        w.Tap("Detail9_Picture/Picture2/Handle");
        Assert.Equal(new[] { 21, 0, 0, 0, 0 }, w.Bag());
        Assert.False(w.IsShown("Detail9_Picture/Picture2/Handle"));
        CloseGetItem(w);
        w.Tap("Detail9_Picture/ButtonBatsu");
        w.Settle();
        // The room follows PictureQuestClear on the return, and the penguins' marks are gone.
        Assert.False(w.IsShown("Room9/AngerSign") || w.IsShown("Room9/Sweat"));
    }

    [Fact]
    public void The_shelf_gives_the_glove_and_its_door_flips_at_every_tap_and_the_room_follows()
    {
        using var w = At("Shelf");
        Assert.True(w.IsShown("Detail9_Shelf/DoorOpen"));
        w.Tap("Detail9_Shelf/Glove");
        Assert.Equal(new[] { 22, 0, 0, 0, 0 }, w.Bag());
        CloseGetItem(w);
        w.Tap("Detail9_Shelf/DoorOpen");
        // The flag stands for a closed door: a tap on the open door sets it, and a tap on the
        // closed door clears it.
        Assert.True(UserData.GetFlag("OnClickShelfDoor"));
        Assert.True(w.IsShown("Detail9_Shelf/DoorClose"));
        Assert.False(w.IsShown("Detail9_Shelf/DoorOpen"));
        w.Host.RunSeconds(0.35f);
        w.Tap("Detail9_Shelf/DoorClose");
        Assert.False(UserData.GetFlag("OnClickShelfDoor"));
        Assert.True(w.IsShown("Detail9_Shelf/DoorOpen"));
        // DoorOpen was itself tapped shortly before, so it needs the longer pause, not just the
        // first-tap wait.
        w.Host.RunSeconds(1.05f);
        w.Tap("Detail9_Shelf/DoorOpen");
        w.Tap("Detail9_Shelf/ButtonBatsu");
        w.Settle();
        Assert.True(w.IsShown("Room9/ShelfDoorClose"));
        Assert.False(w.IsShown("Room9/ShelfDoorOpen"));
    }

    [Fact]
    public void The_stove_thaws_the_box_whose_digits_start_at_0_on_every_opening_and_the_right_code_gives_the_walnut_once()
    {
        // The stored 7 is there to show that an opening ignores old digits: the panels must still
        // read 000 below.
        using var w = At("Doll", ("Item1", 22), ("Item2", 23), ("ItemCount", 2), ("StoveBoxQuestNumber1", 7));
        var sounds = new SoundWatch();
        w.Tap("ItemButton_1");
        w.Tap("Detail9_Stove/StoveCollider");
        // The selected item 22 is not the one the stove takes; item 23 in the second slot is.
        Assert.False(UserData.GetFlag("UseItemIceBox"));
        Assert.False(w.IsShown("Detail9_Stove/BoxCollider"));

        w.Tap("ItemButton_2");
        w.Host.RunSeconds(1.05f);
        w.Tap("Detail9_Stove/StoveCollider");
        Assert.True(UserData.GetFlag("UseItemIceBox") && sounds.Played("doorbell"));
        // Item 23 is used up and item 22 keeps its slot.
        Assert.Equal(new[] { 22, 0, 0, 0, 0 }, w.Bag());
        w.Settle();
        Assert.True(w.IsShown("Detail9_Stove/Box2") && w.IsShown("Detail9_Stove/BoxCollider"));
        Assert.False(w.IsShown("Detail9_Stove/StoveCollider"));

        w.Tap("Detail9_Stove/BoxCollider");
        w.Settle();
        Assert.Equal("000", Digits(w));
        // Ten taps bring a digit round; each tap is saved.
        for (int n = 0; n < 10; n++) w.Tap("Detail9_BoxQuest/Panel2");
        Assert.Equal("000", Digits(w));
        // One digit away from the right code 2, 6, 5.
        SetDigits(w, 2, 6, 4);
        Assert.Equal(new[] { 2, 6, 4 }, SavedDigits());
        sounds.Reset();
        w.Tap("Detail9_BoxQuest/ButtonOk");
        Assert.True(sounds.Played("hazure"));
        // Storage is cleared at once, while the panels keep the wrong code until WrongShow.Seconds
        // have passed.
        Assert.Equal(new[] { 0, 0, 0 }, SavedDigits());
        // The wrong code is seen before the digits return.
        Assert.Equal("264", Digits(w));
        w.Host.RunSeconds(WrongShow.Seconds);
        Assert.Equal("000", Digits(w));

        // Reopened half set: 0, 0, 0 again, whatever was stored.
        SetDigits(w, 3, 1, 0);
        w.Tap("Detail9_BoxQuest/ButtonBatsu");
        w.Settle();
        Assert.True(w.IsShown("Detail9_Stove"));
        w.Host.RunSeconds(1.05f);
        w.Tap("Detail9_Stove/BoxCollider");
        w.Settle();
        Assert.Equal("000", Digits(w));
        // Opening resets the panels but leaves the stored digits alone until the next tap.
        Assert.Equal(new[] { 3, 1, 0 }, SavedDigits());

        SetDigits(w, 2, 6, 5);
        w.Host.RunSeconds(1.05f);
        sounds.Reset();
        w.Tap("Detail9_BoxQuest/ButtonOk");
        Assert.True(UserData.GetFlag("StoveBoxQuestClear") && sounds.Played("answer"));
        // Once solved, the panels are dead even while the lock is still on screen.
        w.Tap("Detail9_BoxQuest/Panel1");
        Assert.Equal("265", Digits(w));
        w.Host.RunSeconds(0.7f);
        w.Settle();
        Assert.True(w.IsShown("Detail9_Stove/Box3"));
        Assert.False(w.IsShown("Detail9_Stove/Box2"));

        // BoxCollider changes its role with the state: it opens the lock, then gives item 25, then
        // does nothing.
        w.Tap("Detail9_Stove/BoxCollider");
        Assert.Equal(new[] { 22, 25, 0, 0, 0 }, w.Bag());
        Assert.True(w.IsShown("Detail9_Stove/Box4"));
        CloseGetItem(w);
        // Without this pause the tap could be refused for coming too soon, and the check that no
        // second item is given would prove nothing.
        w.Host.RunSeconds(1.05f);
        w.Tap("Detail9_Stove/BoxCollider");
        Assert.Equal(new[] { 22, 25, 0, 0, 0 }, w.Bag());
        Assert.False(w.IsShown("Popup_GetItem"));
        Assert.True(w.IsShown("Detail9_Stove"));
    }

    [Fact]
    public void The_lamp_counts_only_its_first_four_arrow_taps_wrong_then_right_and_gives_the_flower_behind_its_door()
    {
        using var w = At("LampCollider", ("Item1", 29), ("Item2", 28), ("ItemCount", 2));
        // The flower lies behind the closed glass, out of reach.
        Assert.False(w.IsShown("Detail9_Lamp/DoorOpen/Flower"));
        w.Tap("Detail9_Lamp/DoorClose");
        w.Settle();
        Assert.False(w.IsShown("Detail9_LampQuest/Arrow1") || w.IsShown("Detail9_LampQuest/ButtonOk"));
        w.Tap("ItemButton_1");
        w.Tap("Detail9_LampQuest/Center");
        // Item 29 is selected here, and the lamp takes item 28.
        Assert.False(UserData.GetFlag("UseItemBrooch"));
        w.Tap("ItemButton_2");
        w.Host.RunSeconds(1.05f);
        w.Tap("Detail9_LampQuest/Center");
        Assert.True(UserData.GetFlag("UseItemBrooch"));
        Assert.Equal(new[] { 29, 0, 0, 0, 0 }, w.Bag());
        Assert.True(w.IsShown("Detail9_LampQuest/Arrow1") && w.IsShown("Detail9_LampQuest/Arrow2") && w.IsShown("Detail9_LampQuest/Brooch"));
        Assert.False(w.IsShown("Detail9_LampQuest/Center"));
        w.Host.RunSeconds(0.35f);

        // OK with no tap at all is wrong.
        var sounds = new SoundWatch();
        // An empty answer is judged like any other wrong one, not ignored.
        w.Tap("Detail9_LampQuest/ButtonOk");
        Assert.True(sounds.Played("hazure"));

        // A wrong sequence; then a half sequence forgotten by closing.
        Arrows(w, 1, 2, 2, 1);
        // Each arrow tap is saved as it is made, as a count and as one of four answers.
        Assert.Equal(4, UserData.GetInt("LampQuestCount"));
        Assert.Equal(new[] { 1, 2, 2, 1 }, new[] { 1, 2, 3, 4 }.Select(UserData.GetLampQuestAnswer).ToArray());
        sounds.Reset();
        w.Tap("Detail9_LampQuest/ButtonOk");
        Assert.True(sounds.Played("hazure"));
        // A wrong answer clears the count and all four places, so the next try starts from
        // nothing.
        Assert.Equal(0, UserData.GetInt("LampQuestCount"));
        Assert.Equal(new[] { 0, 0, 0, 0 }, new[] { 1, 2, 3, 4 }.Select(UserData.GetLampQuestAnswer).ToArray());
        Arrows(w, 1, 1);
        w.Tap("Detail9_LampQuest/ButtonBatsu");
        w.Settle();
        w.Tap("Detail9_Lamp/DoorClose");
        w.Settle();
        // Had the two taps been kept, the try below would begin 1, 1, 1, 1 and fail.
        Assert.Equal(0, UserData.GetInt("LampQuestCount"));

        // Left, left, right, left and then two more: only the first four count.
        Arrows(w, 1, 1, 2, 1, 2, 2);
        // The count goes on to 6, but the answer judged is 1, 1, 2, 1. Judging the last four, 2,
        // 1, 2, 2, would fail.
        Assert.Equal(6, UserData.GetInt("LampQuestCount"));
        sounds.Reset();
        w.Tap("Detail9_LampQuest/ButtonOk");
        Assert.True(UserData.GetFlag("LampQuestClear") && sounds.Played("answer"));
        sounds.Reset();
        w.Tap("Detail9_LampQuest/Arrow2");
        Assert.False(sounds.Played("tap"));
        // After the solution a tap on an arrow makes no sound and no longer raises the count.
        Assert.Equal(6, UserData.GetInt("LampQuestCount"));
        w.Host.RunSeconds(0.7f);
        w.Settle();
        Assert.True(w.IsShown("Detail9_Lamp/DoorOpen/Flower") && w.IsShown("Detail9_Lamp/Brooch"));
        Assert.False(w.IsShown("Detail9_Lamp/DoorClose"));

        w.Tap("Detail9_Lamp/DoorOpen/Flower");
        // The flower is a second item 29 beside the one held from the start; equal items take a
        // slot each.
        Assert.Equal(new[] { 29, 29, 0, 0, 0 }, w.Bag());
        CloseGetItem(w);
        w.Tap("Detail9_Lamp/ButtonBatsu");
        w.Settle();
        // The layout table still hides Lamp3 when LampQuestClear is set without the later steps,
        // so solving the lock is not enough by itself to show it.
        Assert.True(w.IsShown("Room9/Lamp3"));
        Assert.False(w.IsShown("Room9/Lamp1") || w.IsShown("Room9/Lamp2"));
    }
}
