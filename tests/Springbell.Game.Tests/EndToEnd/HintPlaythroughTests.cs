/*
 * Drives the hint screen from a saved game at stage 2 and checks what a finished, an abandoned and
 * a failed video each leave in the store and on screen. Each test seeds the store with
 * PrepareStage2, walks to room 2 with ToRoom2, then opens the hint list with EnterHints; Back
 * expects to land in that same room. Nothing is shared between tests, since each makes its own
 * data directory, and progress passes between sessions only through that directory.
 */
using System.Text.Json;

namespace Springbell.Game.Tests.EndToEnd;

/// <summary>The hint screen played through the app's driver, headless, from the game screen and back.</summary>
public class HintPlaythroughTests
{
    static JsonElement State(PlaySession s) => JsonDocument.Parse(s.Ok("state")).RootElement;

    /// <summary>A saved game at stage 2: the ring band taken, the box by the cat not yet solved.</summary>
    static void PrepareStage2(PlaySession s)
    {
        // Must run before ButtonContinue is tapped in ToRoom2, so that the continued game finds
        // these keys. ItemCount has to agree with the filled slots: items 1 and 2 make 2.
        foreach (var key in new[] { "GameStart", "TutorialFinish", "GetItemStone", "GetItemRing" }) s.SetPref(key, 1);
        s.SetPref("Item1", 1);
        s.SetPref("Item2", 2);
        s.SetPref("ItemCount", 2);
    }

    /// <summary>From the title, continues the game and walks to room 2.</summary>
    static void ToRoom2(PlaySession s)
    {
        s.ToTitle();
        s.Tap("ButtonContinue");
        Assert.Equal("GameScene", s.Scene);
        s.Tap("RightButton");
        Assert.Equal(2, s.State().Room);
    }

    /// <summary>
    /// The count is saved and rises by one per entry, so the caller passes the number of visits
    /// since it was last zero.
    /// </summary>
    static void EnterHints(PlaySession s, int expectedCount)
    {
        // Tap returns the node that received the tap, so the comparison also fails if something
        // else took it.
        Assert.Equal("HintButton", s.Tap("HintButton"));
        var st = State(s);
        Assert.Equal(("HintScene", "List", 2), (st.GetProperty("scene").GetString(), st.GetProperty("hintPage").GetString(), st.GetProperty("hintStage").GetInt32()));
        Assert.Equal(expectedCount, s.PrefInt("showHintCount"));
    }

    static void Back(PlaySession s)
    {
        Assert.Equal("ButtonBack", s.Tap("ButtonBack"));
        var st = State(s);
        Assert.Equal(("GameScene", 2, ""), (st.GetProperty("scene").GetString(), st.GetProperty("room").GetInt32(), st.GetProperty("hintPage").GetString()));
        Assert.Equal(0, s.PrefInt("IsHint"));
    }

    /// <summary>Accepts the offer, sees the house video count down, and takes the reward at its end.</summary>
    static void WatchVideo(PlaySession s, string entry)
    {
        s.Tap(entry);
        Assert.True(s.Active("Popup_ShowMovie"));
        s.Tap("ButtonYes");
        Assert.True(s.Active("HouseAdVideo"));
        // The index of a full-width digit in this string is its value, so '４' gives 4. A character
        // outside it gives -1, which the range check rejects along with 0.
        int left = "０１２３４５".IndexOf(s.Ok("text HouseAdCountdown")[0]);
        Assert.InRange(left, 1, 5);
        // Longer than the highest count accepted above, 5, so the countdown must have reached its
        // end whatever digit was read.
        s.Ok("seconds 5.2");
        Assert.Equal("０", s.Ok("text HouseAdCountdown"));
        Assert.Equal("TestAdClose", s.Tap("TestAdClose"));
        // Do is used because Ok would fail the test on an "err" answer, and here the error is the
        // expected result: the node is gone.
        Assert.Equal("err not found", s.Do("active HouseAdVideo"));
    }

    [Fact]
    public void At_stage_2_the_second_hint_and_the_answer_unlock_through_the_test_video_and_back_returns_to_the_room()
    {
        using var data = new PlayData();
        using (var s = new PlaySession(data.Dir))
        {
            PrepareStage2(s);
            ToRoom2(s);
            EnterHints(s, 1);
            Assert.Equal("ButtonHintListBefore", s.Ok("sprite ButtonHintSecond"));
            Assert.Equal("ButtonHintListBefore", s.Ok("sprite ButtonAnswer"));

            s.Tap("ButtonHintFirst");
            Assert.Equal(HintSetting.hintSetting[2].hintFirst, s.Ok("text TextFirst"));
            s.Tap("ButtonMenu");

            // The answer cannot be offered yet.
            s.Tap("ButtonAnswer");
            // The tap itself succeeds but opens no offer while the second hint is locked, which is
            // why the second hint's video is watched first.
            Assert.Equal("err not found", s.Do("active Popup_ShowMovie"));

            WatchVideo(s, "ButtonHintSecond");
            Assert.Equal(1, s.PrefInt("HintSecondOpen_2"));
            Assert.True(s.Active("HintMenu"));
            Assert.Equal("ButtonHintListAfter", s.Ok("sprite ButtonHintSecond"));
            s.Tap("ButtonHintSecond");
            Assert.Equal(HintSetting.hintSetting[2].hintSecond, s.Ok("text TextSecond"));
            s.Tap("ButtonMenu");

            WatchVideo(s, "ButtonAnswer");
            Assert.Equal(1, s.PrefInt("AnswerOpen_2"));
            s.Tap("ButtonAnswer");
            // The text stops at its lead-in, "the answer is"; the picture checked below completes
            // it.
            Assert.EndsWith("答案是", s.Ok("text TextAnswer"));
            Assert.True(s.Active("Image"));
            Assert.Equal("Hint_2", s.Ok("sprite Image"));
            Back(s);
        }

        // A restart keeps the unlocks of the stage.
        using (var s = new PlaySession(data.Dir))
        {
            // PrepareStage2 is not repeated, so the stage, the unlocks and the visit count of 1,
            // which becomes 2, all come from the store.
            ToRoom2(s);
            EnterHints(s, 2);
            Assert.Equal("ButtonHintListAfter", s.Ok("sprite ButtonHintSecond"));
            Assert.Equal("ButtonHintListAfter", s.Ok("sprite ButtonAnswer"));
            s.Tap("ButtonAnswer");
            Assert.Equal("Hint_2", s.Ok("sprite Image"));
        }
    }

    [Fact]
    public void A_house_video_closed_before_its_end_unlocks_nothing()
    {
        using var data = new PlayData();
        using var s = new PlaySession(data.Dir);
        PrepareStage2(s);
        ToRoom2(s);
        EnterHints(s, 1);

        s.Tap("ButtonHintSecond");
        s.Tap("ButtonYes");
        Assert.True(s.Active("HouseAdVideo"));
        s.Ok("seconds 1");
        Assert.Equal("TestAdClose", s.Tap("TestAdClose"));
        // With the second already run this makes 6, past the full length of the video, so a reward
        // still pending after the close would show up in the checks below.
        s.Ok("seconds 5");
        Assert.Equal("err not found", s.Do("active HouseAdVideo"));
        Assert.Equal(0, s.PrefInt("HintSecondOpen_2"));
        Assert.Equal("ButtonHintListBefore", s.Ok("sprite ButtonHintSecond"));
        Assert.Contains("onShowFailedCallback", s.Ok("logs"));
        // The game reads a show that failed as no video: the next offer brings the no-video notice once.
        s.Tap("ButtonHintSecond");
        s.Tap("ButtonYes");
        Assert.True(s.Active("Popup_NoMovie"));
    }

    [Fact]
    public void A_failed_video_brings_the_no_video_notice_and_the_third_return_brings_an_interstitial()
    {
        using var data = new PlayData();
        using var s = new PlaySession(data.Dir, "ads.test=fail");
        PrepareStage2(s);
        ToRoom2(s);
        EnterHints(s, 1);

        s.Tap("ButtonHintSecond");
        s.Tap("ButtonYes");
        // The first failure only closes the offer; the notice appears when the second offer is
        // accepted.
        Assert.Equal("err not found", s.Do("active Popup_ShowMovie"));
        Assert.Equal(0, s.PrefInt("HintSecondOpen_2"));
        s.Tap("ButtonHintSecond");
        s.Tap("ButtonYes");
        Assert.True(s.Active("Popup_NoMovie"));
        Assert.Equal("ButtonBatsu", s.Tap("Popup_NoMovie/ButtonBatsu"));
        Assert.Equal("err not found", s.Do("active Popup_NoMovie"));
        Assert.Equal(0, s.PrefInt("HintSecondOpen_2"));
        Back(s);
        s.Ok("logs");

        EnterHints(s, 2);
        Back(s);
        // Two returns bring no interstitial. The third does, and sets the count back to 0, so the
        // cycle starts again.
        Assert.DoesNotContain("Show Interstitial ad", s.Ok("logs"));
        EnterHints(s, 3);
        Back(s);
        Assert.Contains("Show Interstitial ad", s.Ok("logs"));
        Assert.Equal(0, s.PrefInt("showHintCount"));
    }
}
