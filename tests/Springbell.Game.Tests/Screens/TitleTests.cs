/*
 * Drives the real title screen headlessly through its visit counter, review offer, sound switch,
 * start and continue buttons, tutorial popups and links. Each test builds a ScreenWorld, usually
 * seeds preferences, calls BootToTitle and then alternates taps with frames or seconds of running
 * time. Seeding has to come before the boot, because the title reads and changes the store while
 * it sets itself up. The wipe test uses a database file in place of the in-memory store, so that a
 * second world can open what the first one left.
 */
using Springbell.Engine;

namespace Springbell.Game.Tests.Screens;

public class TitleTests
{
    [Fact]
    public void First_run_counts_one_play_offers_no_review_and_starts_straight_into_the_game()
    {
        using var w = new ScreenWorld();
        // Stored as 1 so that the 0 found after the boot proves a reset.
        w.Prefs.SetInt("IsHint", 1);
        w.BootToTitle();

        Assert.Equal(1, w.Prefs.GetInt("PlayCount"));
        // The default of -1 tells a stored 0 from a missing key.
        Assert.Equal(0, w.Prefs.GetInt("IsHint", -1));
        Assert.Equal("game", Assert.Single(Sound.BGM).Key);
        // Runs beyond the 2.5 s by which an offered review is on screen.
        w.Seconds(3);
        Assert.Null(w.Active("Popup_Review"));

        w.Tap("ButtonStart");
        // GameStart was not set, so there is no earlier game to ask about.
        Assert.Null(w.Active("Popup_Continue"));
        w.WaitForScene("GameScene");
    }

    /// <summary>
    /// The visit being made counts too: 2 becomes 3 and 5 becomes 6, both multiples of three, while
    /// 3 becomes 4 and gets no offer. A player who declined gets none even on a third visit.
    /// </summary>
    public static TheoryData<int, bool, bool> ReviewOffers => new()
    {
        // play count before this visit, declined for good, offered
        { 2, false, true },
        { 5, false, true },
        { 2, true, false },
        { 3, false, false },
    };

    [Theory]
    [MemberData(nameof(ReviewOffers))]
    public void Every_third_visit_offers_the_review_when_the_logo_animation_ends(int before, bool declined, bool offered)
    {
        using var w = new ScreenWorld();
        w.Prefs.SetInt("PlayCount", before);
        w.Prefs.SetInt("GetNoReviewPopup", declined ? 1 : 0);
        w.BootToTitle();
        Assert.Equal(before + 1, w.Prefs.GetInt("PlayCount"));

        // The popup must be absent at 1.5 s and, if offered, present at 2.5 s, which brackets the
        // end of the animation.
        w.Seconds(1.5f);
        Assert.Null(w.Active("Popup_Review"));
        w.Seconds(1);
        var review = w.Active("Popup_Review");
        Assert.Equal(offered, review != null);
        if (review == null) return;
        Assert.Same(w.Get("Popup"), review.Parent);
        // Here the offer leaves showPopup false, whereas the same popup on the clear screen sets
        // it.
        Assert.False(UserData.showPopup);
    }

    [Fact]
    public void The_sound_switch_flips_its_faces_and_stores_each_change()
    {
        using var w = new ScreenWorld();
        w.BootToTitle();
        // Nothing is stored under Sound_enable yet, so sound starts enabled.
        Assert.True(Sound.isEnable);
        Assert.NotNull(w.Active("SoundOn"));
        Assert.Null(w.Active("SoundOff"));

        w.Tap("ButtonSound");
        Assert.False(Sound.isEnable);
        Assert.Equal(0, w.Prefs.GetInt("Sound_enable", -1));
        Assert.Null(w.Active("SoundOn"));
        Assert.NotNull(w.Active("SoundOff"));
        Assert.Equal(0f, AudioListener.volume);

        w.Frames(2);
        w.Tap("ButtonSound");
        Assert.True(Sound.isEnable);
        Assert.Equal(1, w.Prefs.GetInt("Sound_enable", -1));
        Assert.NotNull(w.Active("SoundOn"));
        Assert.Null(w.Active("SoundOff"));
    }

    [Fact]
    public void A_started_game_asks_first_and_no_keeps_everything()
    {
        using var w = new ScreenWorld();
        // This flag makes the start button ask before it begins anew; Item1 is a marker that shows
        // whether the saved state survives.
        w.Prefs.SetInt("GameStart", 1);
        w.Prefs.SetInt("Item1", 7);
        w.BootToTitle();

        w.Tap("ButtonStart");
        Assert.NotNull(w.Active("Popup_Continue"));
        Assert.True(UserData.showPopup);
        Assert.Equal("TitleScene", w.Scene);

        // The popup's backdrop takes taps meant for the title behind it.
        w.Tap("ButtonContinue");
        Assert.Equal("TitleScene", w.Scene);
        // The scene name alone would not reveal a change that has only begun, so a queued load and
        // a running fade are ruled out as well.
        Assert.False(SceneManager.IsLoadPending || BlackOutController.isBlackOuting);

        w.Tap("ButtonNo");
        w.Frames(1);
        Assert.Null(w.Active("Popup_Continue"));
        Assert.False(UserData.showPopup);
        Assert.Equal(7, w.Prefs.GetInt("Item1"));

        // Continue opens the game on the saved state; the title refuses taps while the fade runs.
        w.Tap("ButtonContinue");
        Assert.True(BlackOutController.isBlackOuting);
        // Outside a fade this tap would open Popup_Continue, so the popup's absence shows that the
        // tap was refused.
        w.Tap("ButtonStart");
        Assert.Null(w.Active("Popup_Continue"));
        Assert.Equal(7, w.Prefs.GetInt("Item1"));
        w.WaitForScene("GameScene");
        Assert.Equal(7, w.Prefs.GetInt("Item1"));
    }

    [Fact]
    public void Yes_wipes_the_store_and_a_restart_has_sound_on_and_the_tutorial_again()
    {
        var dir = Directory.CreateTempSubdirectory("sb-screens-");
        var db = Path.Combine(dir.FullName, "prefs.db");
        try
        {
            // The block disposes this world before the next one opens the same database file,
            // which is what makes it a restart.
            using (var w = new ScreenWorld(db))
            {
                // Each value differs from what a fresh store leads to, so anything that survives
                // the wipe shows up later.
                foreach (var (k, v) in new[] { ("GameStart", 1), ("TutorialFinish", 1), ("Item1", 7), ("PlayCount", 4), ("GetNoReviewPopup", 1), ("Sound_enable", 0) })
                    w.Prefs.SetInt(k, v);
                w.BootToTitle();
                Assert.False(Sound.isEnable);

                w.Tap("ButtonStart");
                w.Tap("ButtonYes");
                Assert.False(UserData.showPopup);
                // Checked before the game scene is reached, since entering it writes to the store
                // again.
                Assert.Empty(w.Prefs.Snapshot());
                w.Frames(1);
                Assert.Null(w.Active("Popup_Continue"));
                w.WaitForScene("GameScene");
            }

            using (var w = new ScreenWorld(db))
            {
                // Read before the boot, so it shows what the file holds and not what the title
                // writes.
                Assert.False(w.Prefs.HasKey("Item1"));
                w.BootToTitle();
                Assert.True(Sound.isEnable);
                // The seeded 4 had become 5 on the first boot; a count of 1 means the counter
                // began again from nothing.
                Assert.Equal(1, w.Prefs.GetInt("PlayCount"));
                // The wiped game was entered once, so the start button would ask again; continue goes straight in.
                w.Tap("ButtonContinue");
                w.WaitForScene("GameScene");
                Assert.True(w.Host.RunUntil(() => w.Active("Popup_Tutorial1") != null, 10), "the tutorial did not open");
            }
        }
        finally
        {
            // Runs after both worlds are disposed, also when an assertion fails, so the database
            // is closed by then.
            dir.Delete(true);
        }
    }

    [Fact]
    public void The_tutorial_turns_to_its_second_page_and_ends_for_good()
    {
        using var w = new ScreenWorld();
        w.BootToTitle();
        // Opens the page straight through the controller, so the test need not enter the game
        // scene.
        w.Get("Popup").GetComponent<PopupController>()!.OpenPopup("Popup_Tutorial1");
        w.Frames(3);

        // A tap within the close button's first 0.3 s is refused.
        w.Tap("ButtonBatsu");
        Assert.NotNull(w.Active("Popup_Tutorial1"));
        Assert.True(w.World.log.Contains("初期タップウェイト", LogLevel.Warning));

        // Added to the frames already run, this passes the 0.3 s wait, so the same tap now counts.
        w.Seconds(0.35f);
        w.Tap("ButtonBatsu");
        w.Frames(1);
        Assert.Null(w.Active("Popup_Tutorial1"));
        Assert.NotNull(w.Active("Popup_Tutorial2"));
        // Turning the page keeps the popup state set, and TutorialFinish is stored only when the
        // second page closes.
        Assert.True(UserData.showPopup);
        Assert.False(UserData.GetFlag("TutorialFinish"));

        w.Seconds(0.4f);
        w.Tap("ButtonBatsu");
        w.Frames(1);
        Assert.Null(w.Active("Popup_Tutorial2"));
        Assert.False(UserData.showPopup);
        Assert.Equal(1, w.Prefs.GetInt("TutorialFinish"));
    }

    public static TheoryData<string, string, string?> Links => new()
    {
        // button, setting it opens, analytics event
        { "ButtonOtherApp", URL.OtherAppKey, "OnClickOtherApp" },
        { "ButtonPrivacyPolicy", URL.PrivacyKey, null },
    };

    [Theory]
    [MemberData(nameof(Links))]
    public void The_title_opens_the_publishers_pages(string button, string setting, string? analyticsEvent)
    {
        using var w = new ScreenWorld();
        w.BootToTitle();
        w.Tap(button);
        Assert.Equal(new[] { ScreenWorld.Links[setting] }, w.Opener.opened);
        // A button without an event leaves the list empty, which also shows that booting to the
        // title sends none.
        Assert.Equal(analyticsEvent == null ? Array.Empty<string>() : new[] { analyticsEvent }, w.Events());
    }
}
