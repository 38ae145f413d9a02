/*
 * Tests what the room's details share: the standard use of an item, and the panel puzzle in its
 * confirm and live forms, through CoreTestDetail and CoreTestQuest. The puzzle has three panels
 * with values 1 to 5 and the solution 5, 3, 2. Saved reads the stored values and Sprites the drawn
 * ones, and the two differ for a while after a wrong answer. Saved values are put in place before
 * the detail opens, because its set-up reads them. The counter afterActions is an ordinary static,
 * not kept per world, so a test sets it to 0 before it counts.
 */
using Springbell.Engine;
using Springbell.Game.Tests.Frame;
using static Springbell.Game.Tests.GameScreen.CoreGameWorld;

namespace Springbell.Game.Tests.GameScreen;

public class ControllerBaseTests
{
    static int[] Saved() => Enumerable.Range(1, 3).Select(UserData.GetR1BoxQuestAnswer).ToArray();

    /// <summary>
    /// The sprite names end in the value drawn, so they can be compared with the saved values.
    /// </summary>
    static string[] Sprites(CoreHarness h) =>
        Enumerable.Range(1, 3).Select(i => h.Node("Panel" + i).GetComponent<Image>()!.sprite!.name).ToArray();

    static GameManager OpenQuest(CoreHarness h, bool live = false)
    {
        var gm = Enter(h);
        gm.ShowDetail("Quest");
        // Stops as soon as the node exists, before its layout sets itself up. The set-up reads
        // live to decide whether ButtonOk is wired, so a later assignment would come too late.
        h.RunUntil(() => h.World.FindNode("Detail1_Quest", false) != null);
        h.Node("Detail1_Quest").GetComponent<CoreTestQuest>()!.live = live;
        h.Settle();
        return gm;
    }

    /// <summary>
    /// A tap moves a panel one value on, and 5 goes round to 1.
    /// </summary>
    void TapPanel(CoreHarness h, int panel, int times = 1)
    {
        for (int i = 0; i < times; i++)
        {
            h.Tap(h.Node("Panel" + panel));
            h.Frames(4);
        }
    }

    [Fact]
    public void The_standard_use_takes_only_the_selected_item()
    {
        using var h = Create();
        UserData.SetItemNumber(1, 7);
        UserData.SetItemNumber(2, 8);
        UserData.SetInt("ItemCount", 2);
        var gm = Enter(h);
        gm.ShowDetail("Thing");
        h.Settle();
        // The detail takes item 7, so with 8 selected the tap must do nothing, although 7 is in
        // the bag.
        UserData.selectedItem = 8;
        h.Tap(h.Node("Use"));
        Assert.False(UserData.GetFlag("UseItemCoreTest"));
        Assert.False(Sound.SE.ContainsKey("mono_in"));

        UserData.selectedItem = 7;
        h.Seconds(1.1f);
        h.Tap(h.Node("Use"));
        Assert.True(UserData.GetFlag("UseItemCoreTest"));
        // Only slot 1 is emptied; item 8 stays and the selection is cleared.
        Assert.Equal((0, 8, 0), (UserData.GetItemNumber(1), UserData.GetItemNumber(2), UserData.selectedItem));
        Assert.True(Sound.SE.ContainsKey("mono_in"));
        Assert.True(h.Node("Placed").ActiveSelf);
    }

    [Fact]
    public void A_confirm_puzzle_steps_saves_resets_on_a_wrong_answer_and_then_stays_solved()
    {
        using var h = Create();
        // Only panel 2 has a saved value, so the set-up has to fill in the other two.
        UserData.SetR1BoxQuestAnswer(2, 4);
        var gm = OpenQuest(h);
        Assert.Equal(new[] { 1, 4, 1 }, Saved());                 // a never-set panel is saved as 1
        Assert.Equal(new[] { "Detail1BoxQuest_Panel1", "Detail1BoxQuest_Panel4", "Detail1BoxQuest_Panel1" }, Sprites(h));

        TapPanel(h, 1);                                            // not enabled yet
        Assert.Equal(new[] { 1, 4, 1 }, Saved());
        Assert.False(Sound.SE.ContainsKey("tap"));

        UserData.SetFlag("CoreQuestOn", true);
        TapPanel(h, 2, 2);                                         // 4, 5, then round to 1
        Assert.Equal(new[] { 1, 1, 1 }, Saved());
        TapPanel(h, 1, 4);
        Assert.Equal(new[] { 5, 1, 1 }, Saved());
        Assert.Equal("Detail1BoxQuest_Panel5", Sprites(h)[0]);
        // The answer 5, 1, 1 is wrong. The saved values go back to 1 at once, while the drawn
        // panels follow only after WrongShow.Seconds.
        h.Tap(h.Node("ButtonOk"));
        Assert.True(Sound.SE.ContainsKey("hazure"));
        Assert.Equal(new[] { 1, 1, 1 }, Saved());
        // The wrong answer is seen before the reset panels are drawn.
        Assert.Equal("Detail1BoxQuest_Panel5", Sprites(h)[0]);
        h.Seconds(WrongShow.Seconds);
        Assert.All(Sprites(h), s => Assert.Equal("Detail1BoxQuest_Panel1", s));

        // From 1, 1, 1 the 4, 2 and 1 taps lead to the solution 5, 3, 2.
        TapPanel(h, 1, 4);
        TapPanel(h, 2, 2);
        TapPanel(h, 3, 1);
        h.Seconds(1.1f);
        CoreTestQuest.afterActions = 0;
        h.Tap(h.Node("ButtonOk"));
        Assert.True(UserData.GetFlag("CoreQuestClear"));
        Assert.True(Sound.SE.ContainsKey("answer"));
        // The clear flag and the sound come with the tap, but the after-action waits: not yet run
        // at 0.65 s, run by 0.75 s.
        h.Seconds(0.65f);
        Assert.Equal(0, CoreTestQuest.afterActions);
        h.Seconds(0.1f);
        Assert.Equal(1, CoreTestQuest.afterActions);

        TapPanel(h, 3);                                            // solved: panels stay
        Assert.Equal(new[] { 5, 3, 2 }, Saved());
    }

    [Fact]
    public void A_live_puzzle_is_silent_when_wrong_and_solves_on_the_right_tap()
    {
        using var h = Create();
        UserData.SetFlag("CoreQuestOn", true);
        UserData.SetR1BoxQuestAnswer(1, 5);
        UserData.SetR1BoxQuestAnswer(2, 3);
        var gm = OpenQuest(h, live: true);
        CoreTestQuest.afterActions = 0;
        // Panel 3 was never set and starts at 1, so one tap makes it 2 and completes the solution
        // without ButtonOk.
        TapPanel(h, 3);
        Assert.Equal(new[] { 5, 3, 2 }, Saved());
        Assert.True(UserData.GetFlag("CoreQuestClear"));
        h.Seconds(0.8f);
        Assert.Equal(1, CoreTestQuest.afterActions);

        // Taking the flag back unlocks the panels. The next tap gives 5, 3, 3, which is wrong but
        // stays saved: the live form neither resets nor plays the wrong sound.
        UserData.SetFlag("CoreQuestClear", false);
        TapPanel(h, 3);
        Assert.Equal(new[] { 5, 3, 3 }, Saved());
        Assert.False(UserData.GetFlag("CoreQuestClear"));
        Assert.False(Sound.SE.ContainsKey("hazure"));
    }

    [Fact]
    public void A_delayed_after_action_does_not_run_once_its_layout_is_gone()
    {
        using var h = Create();
        UserData.SetFlag("CoreQuestOn", true);
        UserData.SetR1BoxQuestAnswer(1, 5);
        UserData.SetR1BoxQuestAnswer(2, 3);
        var gm = OpenQuest(h, live: true);
        CoreTestQuest.afterActions = 0;
        TapPanel(h, 3);
        // The puzzle is solved and its after-action still pending when the detail closes. The wait
        // that follows is longer than the delay, so a count of 0 means it was dropped, not merely
        // late.
        gm.HideDetail("black");
        h.Settle();
        h.Seconds(1f);
        Assert.Equal(0, CoreTestQuest.afterActions);
        Assert.Equal("", Content(gm.detail));
    }
}
