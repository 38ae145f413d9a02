/*
 * Exercises the hint screen with the desktop test ads: the locks of the menu, unlocking by video,
 * the events sent, the way back and the tutorial. HintWorld holds the shared steps: Create builds
 * the world, Enter loads the screen and waits until it is set up, and Tap presses a button and
 * waits out the guards. Progress flags in UserData choose the current stage, and unlock flags
 * carry the stage number, as in "HintSecondOpen_2". Set progress before Enter, because the menu
 * draws its locks for the stage it finds then.
 */
using System.Numerics;
using System.Text.Json;
using Springbell.Engine;
using Springbell.Game.Tests.Ads;
using Springbell.Game.Tests.Frame;
using Springbell.Game.Tests.Rooms;
using Springbell.Platform;

namespace Springbell.Game.Tests.Hints;

/// <summary>The committed hint screen and its popups in a headless world with the desktop test ads; the game
/// screen it returns to is an empty stand-in.</summary>
static class HintWorld
{
    /// <summary>
    /// The argument decides how the test ads answer: "show" plays a video, "fail" makes the request
    /// fail.
    /// </summary>
    public static AdTestWorld Create(string adsTest = "show")
    {
        var w = AdTestWorld.On(more => CoreHarness.With(c =>
        {
            c.Link("Images").Link("Sounds").Link("Scenes/HintScene.json").Link("Prefabs/BlackOut.json")
             .Link("Prefabs/Popup/Popup_ShowMovie.json").Link("Prefabs/Popup/Popup_NoMovie.json")
             .Link("Prefabs/Popup/Popup_Tutorial1.json").Link("Prefabs/Popup/Popup_Tutorial2.json")
             .Write("Scenes/GameScene.json", """{ "roots": [ { "name": "GameStandIn" } ] }""");
            // Adds the content that AdTestWorld itself needs to the same set of files.
            more(c);
        }), adsTest: adsTest);
        // Done before a test can load the hint screen, so the ads are ready when it sets itself
        // up.
        w.Ads.Init();
        return w;
    }

    /// <summary>Loads the hint screen and lets it set itself up.</summary>
    public static HintManager Enter(AdTestWorld w)
    {
        SceneManager.LoadScene("HintScene");
        w.H.Settle();
        var hm = w.H.Node("HintManager").GetComponent<HintManager>()!;
        // Taps are dropped until isRead is set, so going on without it would make later failures
        // hard to explain.
        Assert.True(hm.isRead);
        return hm;
    }

    /// <summary>Taps and waits out the tap guards of what the tap opened (a fresh handler's first-tap wait,
    /// a handler's repeat guard).</summary>
    public static void Tap(AdTestWorld w, string name)
    {
        // A hidden or missing button stops the test with its name, instead of a tap that does
        // nothing.
        w.H.Tap(Live(name) ?? throw new InvalidOperationException($"no active node '{name}'"));
        // Longer than the 0.7 second guard of the back button as well. Tests that need to see a
        // guard at work call w.H.Tap instead, which does not add this wait.
        w.H.Seconds(1.05f);
    }

    /// <summary>
    /// Finds active nodes, so a node under a hidden page gives null. Sprite and Label depend on
    /// that node being there and throw when it is not.
    /// </summary>
    public static Node? Live(string name) => EngineWorld.Current.FindNode(name, activeOnly: true);

    public static bool Shown(string name) => Live(name) != null;

    public static string Sprite(string name) => Live(name)!.GetComponent<Image>()!.sprite?.name ?? "";

    public static string Label(string name) => Live(name)!.GetComponent<Text>()!.text;

    /// <summary>The node whose popup is open under the screen's container, or "" when none is.</summary>
    public static string OpenPopup(AdTestWorld w) =>
        string.Join(",", w.H.Node("Popup").Children.Where(c => !c.IsDestroyQueued).Select(c => c.name));

    /// <summary>Offers a video from the entry, accepts, watches the test video to its end and closes it.</summary>
    public static void UnlockByVideo(AdTestWorld w, string entry)
    {
        Tap(w, entry);
        // The offer has to be open before "ButtonYes" can be tapped; an entry that is already
        // unlocked would open its page instead.
        Assert.Equal("Popup_ShowMovie", OpenPopup(w));
        Tap(w, "ButtonYes");
        Assert.True(TestAdOverlay.Find()!.IsVideoShowing);
        // Waiting for the close button finds the end of the video without knowing its length.
        Assert.True(w.H.RunUntil(() => Shown(TestAdOverlay.CloseButtonName), 60 * 6), "the video did not end");
        // The wait inside Tap also gives the screen time to take the reward before the caller
        // checks the unlock.
        Tap(w, TestAdOverlay.CloseButtonName);
    }

    /// <summary>The engine's custom events as "name:parameters".</summary>
    public static List<string> Events(AdTestWorld w) => w.World.analytics.Lines
        .Select(l => JsonDocument.Parse(l).RootElement)
        .Where(e => e.GetProperty("source").GetString() == "engine")
        .Select(e => e.GetProperty("event").GetString() + ":" + e.GetProperty("params").GetRawText())
        .ToList();
}

public class HintScreenTests
{
    /// <summary>
    /// This flag moves progress to stage 2, so the tests below look at flags ending in "_2" and at
    /// hintSetting[2].
    /// </summary>
    static void AtStage2() => UserData.SetFlag("GetItemRing", true);

    [Fact]
    public void Each_entry_marks_the_return_and_counts_and_the_menu_shows_the_locks_of_the_current_stage()
    {
        using var w = HintWorld.Create();
        AtStage2();
        // Unlocks are set for the stages on either side of the current one, so a lock read from
        // the wrong stage would show up.
        UserData.SetFlag("HintSecondOpen_1", true);
        UserData.SetFlag("AnswerOpen_3", true);
        HintWorld.Enter(w);

        Assert.True(UserData.GetFlag("IsHint"));
        Assert.Equal(1, UserData.GetInt("showHintCount"));
        Assert.True(HintWorld.Shown("HintMenu"));
        Assert.False(HintWorld.Shown("HintFirst") || HintWorld.Shown("HintSecond") || HintWorld.Shown("Answer"));
        // Unlocks of other stages do not count here.
        Assert.Equal("ButtonHintListBefore", HintWorld.Sprite("ButtonHintSecond"));
        Assert.Equal("ButtonHintListBefore", HintWorld.Sprite("ButtonAnswer"));
        // The first hint needs no unlock and looks open from the start.
        Assert.Equal("ButtonHintListAfter", HintWorld.Sprite("ButtonHintFirst"));

        // Loading the screen again counts as another visit; the game screen later reads this count
        // to decide on an interstitial.
        HintWorld.Enter(w);
        Assert.Equal(2, UserData.GetInt("showHintCount"));
    }

    [Fact]
    public void The_second_hint_then_the_answer_unlock_by_video_for_their_stage_only()
    {
        using var w = HintWorld.Create();
        AtStage2();
        HintWorld.Enter(w);
        // Reset before a step, so that Played speaks for that step and not for an earlier tap.
        var sounds = new SoundWatch();

        // The answer is not offered before the second hint: no popup, no sound.
        HintWorld.Tap(w, "ButtonAnswer");
        Assert.Equal("", HintWorld.OpenPopup(w));
        Assert.False(sounds.Played("tap"));

        HintWorld.Tap(w, "ButtonHintFirst");
        Assert.True(sounds.Played("tap"));
        Assert.Equal("First", UserData.hintPage);
        Assert.Equal(HintSetting.hintSetting[2].hintFirst, HintWorld.Label("TextFirst"));
        HintWorld.Tap(w, "ButtonMenu");
        Assert.Equal("List", UserData.hintPage);

        sounds.Reset();
        HintWorld.Tap(w, "ButtonHintSecond");
        // A locked entry opens the offer silently; the tap sound belongs to entries that open
        // their page.
        Assert.False(sounds.Played("tap"));
        Assert.True(HintWorld.Shown("HintMenu"));
        // The container moves up; its holder keeps the popup in the middle of the screen.
        Assert.Equal(new Vector3(0, 170, 0), w.H.Node("Popup").localPosition);
        Assert.Equal(Vector2.Zero, w.H.Node("Popup_ShowMovie/Frame").WorldPosition);
        HintWorld.Tap(w, "ButtonNo");
        Assert.Equal("", HintWorld.OpenPopup(w));

        HintWorld.UnlockByVideo(w, "ButtonHintSecond");
        Assert.True(UserData.GetFlag("HintSecondOpen_2"));
        // The reward is used up by the unlock, so it cannot open a second level.
        Assert.False(w.Ads.watchMovie);
        // The return from the video is counted, but is not a return that brings an interstitial.
        Assert.Equal(1, UserData.GetInt("PausedCount"));
        Assert.False(UserData.GetFlag("pause"));
        // Unlocking leads back to the menu. The page itself opens with the next tap on its entry.
        Assert.True(HintWorld.Shown("HintMenu"));
        Assert.False(HintWorld.Shown("HintSecond"));
        Assert.Equal("ButtonHintListAfter", HintWorld.Sprite("ButtonHintSecond"));
        // One video opens one level, so the answer is still locked here.
        Assert.Equal("ButtonHintListBefore", HintWorld.Sprite("ButtonAnswer"));
        Assert.True(Sound.BGM.ContainsKey("game"));

        sounds.Reset();
        HintWorld.Tap(w, "ButtonHintSecond");
        Assert.Equal("", HintWorld.OpenPopup(w));
        Assert.True(sounds.Played("tap"));
        Assert.Equal(HintSetting.hintSetting[2].hintSecond, HintWorld.Label("TextSecond"));
        HintWorld.Tap(w, "ButtonMenu");

        // The same entry did nothing at the start; with the second hint open it now offers its
        // video.
        HintWorld.UnlockByVideo(w, "ButtonAnswer");
        Assert.True(UserData.GetFlag("AnswerOpen_2"));
        Assert.Equal("ButtonHintListAfter", HintWorld.Sprite("ButtonAnswer"));
        HintWorld.Tap(w, "ButtonAnswer");
        Assert.Equal("Answer", UserData.hintPage);
        Assert.EndsWith("答案是", HintWorld.Label("TextAnswer"));
        Assert.Equal("Hint_2", HintWorld.Sprite("Image"));

        // Progress moves on: the next stage starts locked, and its answer has no picture.
        UserData.SetFlag("R1BoxQuestClear", true);
        // The screen is entered again so that the menu is drawn for stage 3.
        HintWorld.Enter(w);
        Assert.Equal("ButtonHintListBefore", HintWorld.Sprite("ButtonHintSecond"));
        Assert.Equal("ButtonHintListBefore", HintWorld.Sprite("ButtonAnswer"));
        // These flags are set while the menu still shows the locks, and the tap below opens the
        // page all the same: the lock is decided at the tap, not by the picture drawn earlier.
        UserData.SetFlag("HintSecondOpen_3", true);
        UserData.SetFlag("AnswerOpen_3", true);
        HintWorld.Tap(w, "ButtonAnswer");
        Assert.Equal(HintSetting.hintSetting[3].answer, HintWorld.Label("TextAnswer"));
        Assert.False(HintWorld.Shown("Image"));
    }

    [Fact]
    public void Every_filled_page_sends_its_event_with_the_stage_also_after_an_unlock()
    {
        using var w = HintWorld.Create();
        AtStage2();
        HintWorld.Enter(w);
        // The same page is opened twice to show that a repeated view is sent again.
        HintWorld.Tap(w, "ButtonHintFirst");
        HintWorld.Tap(w, "ButtonMenu");
        HintWorld.Tap(w, "ButtonHintFirst");
        HintWorld.Tap(w, "ButtonMenu");
        HintWorld.UnlockByVideo(w, "ButtonHintSecond");
        HintWorld.Tap(w, "ButtonHintSecond");
        HintWorld.Tap(w, "ButtonMenu");
        HintWorld.UnlockByVideo(w, "ButtonAnswer");
        // The 2 is the stage. The first hint was opened twice. The second hint counts once for its
        // unlock and once for the tap that opens it, and the answer counts for its unlock alone.
        Assert.Equal(new[]
        {
            "HintFirst:{\"HintFirst\":2}", "HintFirst:{\"HintFirst\":2}",
            "HintSecond:{\"HintSecond\":2}", "HintSecond:{\"HintSecond\":2}",
            "Answer:{\"Answer\":2}",
        }, HintWorld.Events(w));
    }

    [Fact]
    public void A_reward_that_arrives_while_the_screen_is_not_shown_is_consumed_by_the_next_entry_without_an_unlock()
    {
        using var w = HintWorld.Create();
        AtStage2();
        // Stands for a reward with no entry waiting for it, so the screen cannot tell which level
        // it was meant for.
        w.Ads.watchMovie = true;
        // Silences everything first, so the music found below must have been started by the entry.
        Sound.StopAllSound();
        HintWorld.Enter(w);
        Assert.False(w.Ads.watchMovie);
        Assert.False(UserData.GetFlag("HintSecondOpen_2"));
        Assert.False(UserData.GetFlag("AnswerOpen_2"));
        Assert.True(Sound.BGM.ContainsKey("game"));
        Assert.Equal("ButtonHintListBefore", HintWorld.Sprite("ButtonHintSecond"));
    }

    [Fact]
    public void Back_starts_one_scene_change_and_is_refused_for_0_7_s_after_the_next_entry()
    {
        using var w = HintWorld.Create();
        HintWorld.Enter(w);
        // Gives the page a value, so that its clearing by Back can be seen.
        UserData.hintPage = "List";
        var sounds = new SoundWatch();
        // The plain tap is used here because HintWorld.Tap would wait until the guard is over.
        w.H.Tap(HintWorld.Live("ButtonBack")!);
        Assert.True(sounds.Played("tap") && HintManager.isPushReload && BlackOutController.isBlackOuting);
        sounds.Reset();
        w.H.Tap(HintWorld.Live("ButtonBack")!);
        // The missing sound shows that the second tap was refused while the change was running.
        Assert.False(sounds.Played("tap"));
        Assert.Equal("", UserData.hintPage);
        w.H.Settle();
        Assert.Equal("GameScene", SceneManager.GetActiveScene()!.name);
        // The guard is static, so it outlives the screen that raised it.
        Assert.True(HintManager.isPushReload);

        // The guard is still up when the screen is entered again, and counts down from its set-up.
        SceneManager.LoadScene("HintScene");
        // The node may not exist yet in the first frames, hence the null checks; the time below
        // counts from the set-up.
        Assert.True(w.H.RunUntil(() => HintWorld.Live("HintManager")?.GetComponent<HintManager>()?.isRead == true));
        // Half a second is within the 0.7 seconds, so this tap must be dropped. The frames after
        // it would reveal a scene change that had started.
        w.H.Seconds(0.5f);
        w.H.Tap(HintWorld.Live("ButtonBack")!);
        w.Frames(30);
        Assert.Equal("HintScene", SceneManager.GetActiveScene()!.name);
        Assert.False(BlackOutController.isBlackOuting);
        // At least 0.8 seconds have now passed since the set-up, so the guard is down and Back
        // works again.
        w.H.Seconds(0.3f);
        Assert.False(HintManager.isPushReload);
        w.H.Tap(HintWorld.Live("ButtonBack")!);
        w.H.Settle();
        Assert.Equal("GameScene", SceneManager.GetActiveScene()!.name);
    }

    [Fact]
    public void A_failed_video_leads_to_the_no_video_notice_and_closing_it_lets_the_next_offer_try_again()
    {
        using var w = HintWorld.Create(adsTest: "fail");
        AtStage2();
        HintWorld.Enter(w);
        HintWorld.Tap(w, "ButtonHintSecond");
        HintWorld.Tap(w, "ButtonYes");
        // The first failure is remembered without a notice: the offer closes and the level stays
        // locked.
        Assert.True(UserData.readFailure);
        Assert.Equal("", HintWorld.OpenPopup(w));
        Assert.False(UserData.GetFlag("HintSecondOpen_2"));
        // The music stopped for the video comes back when no video is shown.
        Assert.True(Sound.BGM.ContainsKey("game"));

        // With the failure remembered, accepting again leads to the notice instead of another
        // request, so the count of shown videos stays at 1.
        HintWorld.Tap(w, "ButtonHintSecond");
        HintWorld.Tap(w, "ButtonYes");
        Assert.Equal("Popup_NoMovie", HintWorld.OpenPopup(w));
        Assert.Equal(Vector2.Zero, w.H.Node("Popup_NoMovie/Frame").WorldPosition);
        Assert.Equal(1, w.Count("Show video ad"));
        var sounds = new SoundWatch();
        HintWorld.Tap(w, "ButtonBatsu");
        Assert.True(sounds.Played("tap"));
        Assert.Equal("", HintWorld.OpenPopup(w));
        // Closing the notice clears the failure, which is what lets the next acceptance reach the
        // ads again and raise the count to 2.
        Assert.False(UserData.readFailure);
        Assert.False(UserData.showPopup);

        HintWorld.Tap(w, "ButtonHintSecond");
        HintWorld.Tap(w, "ButtonYes");
        Assert.Equal(2, w.Count("Show video ad"));
        Assert.False(UserData.GetFlag("HintSecondOpen_2"));
    }

    [Fact]
    public void With_advertising_removed_a_level_unlocks_at_once()
    {
        using var w = HintWorld.Create();
        // Set before the screen is entered. The offer still appears and has to be accepted, but
        // the unlock then comes without a video.
        w.Ads.SetAdRemove(true);
        AtStage2();
        HintWorld.Enter(w);
        HintWorld.Tap(w, "ButtonHintSecond");
        HintWorld.Tap(w, "ButtonYes");
        Assert.Equal(1, w.Count("video ad is removed, pass"));
        Assert.True(UserData.GetFlag("HintSecondOpen_2"));
        // Passes when there is no overlay at all as well as when it has nothing on the full
        // screen.
        Assert.Null(TestAdOverlay.Find()?.FullScreen);
        Assert.Equal("ButtonHintListAfter", HintWorld.Sprite("ButtonHintSecond"));
    }

    [Fact]
    public void How_to_opens_the_tutorial_over_the_screen()
    {
        using var w = HintWorld.Create();
        HintWorld.Enter(w);
        HintWorld.Tap(w, "ButtonHowTo");
        Assert.Equal("Popup_Tutorial1", HintWorld.OpenPopup(w));
        Assert.Equal(Vector2.Zero, w.H.Node("Popup_Tutorial1").WorldPosition);
        // Both tutorial popups name their close button "ButtonBatsu". The first tap closes page
        // one and opens page two, and the second ends the tutorial.
        HintWorld.Tap(w, "ButtonBatsu");
        Assert.Equal("Popup_Tutorial2", HintWorld.OpenPopup(w));
        HintWorld.Tap(w, "ButtonBatsu");
        Assert.Equal("", HintWorld.OpenPopup(w));
    }
}
