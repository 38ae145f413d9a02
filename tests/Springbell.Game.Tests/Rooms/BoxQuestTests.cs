using Springbell.Engine;

namespace Springbell.Game.Tests.Rooms;

/// <summary>The lock of the box in room 1: locked until the blue frame is in, a wrong answer resets every
/// panel, the right one opens the box, and panel values survive closing the detail.</summary>
public class BoxQuestTests
{
    static RoomsWorld AtTheLock(params (string key, int value)[] saved)
    {
        var w = RoomsWorld.InRoom(1, saved);
        w.Tap("Room1/BoxQuestCollider");
        w.Settle();
        w.Tap("Detail1_Box/Close");
        w.Settle();
        Assert.True(w.IsShown("Detail1_BoxQuest"));
        return w;
    }

    static int[] Saved() => new[] { 1, 2, 3 }.Select(UserData.GetR1BoxQuestAnswer).ToArray();

    static string[] Sprites(RoomsWorld w) =>
        new[] { 1, 2, 3 }.Select(i => w.Any("Detail1_BoxQuest/Panel" + i).GetComponent<Image>()!.sprite!.name).ToArray();

    static void SetPanels(RoomsWorld w, params int[] values)
    {
        for (int i = 0; i < values.Length; i++)
        {
            int now = UserData.GetR1BoxQuestAnswer(i + 1);
            for (int n = 0; n < (values[i] - now + 5) % 5; n++) w.Tap("Detail1_BoxQuest/Panel" + (i + 1));
        }
    }

    [Fact]
    public void Without_the_frame_the_panels_do_nothing_and_the_wrong_item_places_no_frame()
    {
        using var w = AtTheLock(("Item1", 5), ("ItemCount", 1));
        Assert.Equal(new[] { 1, 1, 1 }, Saved());
        Assert.False(w.IsShown("Detail1_BoxQuest/ButtonOk"));

        // The empty frame slot lies over the panels: a tap there is a use of the frame.
        Assert.Equal("FrameCollider", w.HitAt(w.Any("Detail1_BoxQuest/Panel1"))!.name);
        w.Tap("ItemButton_1");
        w.Tap("Detail1_BoxQuest/FrameCollider");
        Assert.False(UserData.GetFlag("UseItemFrame"));
        Assert.Equal(new[] { 5, 0, 0, 0, 0 }, w.Bag());

        // Panels wired but not enabled: no value changes and no sound.
        var sounds = new SoundWatch();
        w.Any("Detail1_BoxQuest/FrameCollider").SetActive(false);
        w.Host.RunSeconds(0.35f);
        w.Tap("Detail1_BoxQuest/Panel2");
        Assert.Equal(new[] { 1, 1, 1 }, Saved());
        Assert.False(sounds.Played("tap"));
    }

    [Fact]
    public void A_wrong_answer_resets_every_panel_and_the_right_one_opens_the_box_with_the_key()
    {
        using var w = AtTheLock(("Item1", 4), ("ItemCount", 1), ("ItemMax", 0));
        var sounds = new SoundWatch();
        w.Tap("ItemButton_1");
        w.Tap("Detail1_BoxQuest/FrameCollider");
        Assert.True(UserData.GetFlag("UseItemFrame"));
        Assert.True(sounds.Played("mono_in"));
        Assert.Equal(new[] { 0, 0, 0, 0, 0 }, w.Bag());
        Assert.True(w.IsShown("Detail1_BoxQuest/FrameBlue") && w.IsShown("Detail1_BoxQuest/ButtonOk"));
        Assert.False(w.IsShown("Detail1_BoxQuest/FrameCollider"));
        w.Host.RunSeconds(0.35f);

        // Values step 1..5 and wrap; each tap is saved at once.
        for (int n = 0; n < 6; n++) w.Tap("Detail1_BoxQuest/Panel3");
        Assert.Equal(new[] { 1, 1, 2 }, Saved());
        SetPanels(w, 5, 3, 1);
        Assert.Equal(new[] { "Detail1BoxQuest_Panel5", "Detail1BoxQuest_Panel3", "Detail1BoxQuest_Panel1" }, Sprites(w));

        sounds.Reset();
        w.Tap("Detail1_BoxQuest/ButtonOk");
        Assert.True(sounds.Played("hazure"));
        Assert.False(UserData.GetFlag("R1BoxQuestClear"));
        Assert.Equal(new[] { 1, 1, 1 }, Saved());
        // The reset panels are drawn once the wrong answer has been seen.
        w.Host.RunSeconds(WrongShow.Seconds);
        Assert.All(Sprites(w), s => Assert.Equal("Detail1BoxQuest_Panel1", s));

        SetPanels(w, 5, 3, 2);
        w.Host.RunSeconds(1.05f);
        sounds.Reset();
        w.Tap("Detail1_BoxQuest/ButtonOk");
        Assert.True(UserData.GetFlag("R1BoxQuestClear"));
        Assert.True(sounds.Played("answer"));

        // Solved: panels no longer move.
        w.Tap("Detail1_BoxQuest/Panel1");
        Assert.Equal(new[] { 5, 3, 2 }, Saved());

        // 0.7 s after the answer the box returns, open, with the key and without its lid.
        w.Host.RunSeconds(0.5f);
        Assert.False(BlackOutController.isBlackOuting);
        w.Host.RunSeconds(0.1f);
        Assert.True(BlackOutController.isBlackOuting);
        w.Settle();
        Assert.True(w.IsShown("Detail1_Box/Open") && w.IsShown("Detail1_Box/Open/Key") && w.IsShown("Detail1_Box/Frame"));
        Assert.False(w.IsShown("Detail1_Box/Close"));
        Assert.False(w.IsShown("Detail1_BoxQuest"));
    }

    [Fact]
    public void Panel_values_survive_closing_the_lock_and_its_close_button_returns_to_the_box()
    {
        using var w = AtTheLock(("UseItemFrame", 1));
        SetPanels(w, 4, 2, 5);
        w.Tap("Detail1_BoxQuest/ButtonBatsu");
        w.Settle();
        Assert.True(w.IsShown("Detail1_Box"));
        Assert.True(UserData.isDetail);
        w.Tap("Detail1_Box/Close");
        w.Settle();
        Assert.Equal(new[] { "Detail1BoxQuest_Panel4", "Detail1BoxQuest_Panel2", "Detail1BoxQuest_Panel5" }, Sprites(w));
        Assert.Equal(new[] { 4, 2, 5 }, Saved());
    }
}
