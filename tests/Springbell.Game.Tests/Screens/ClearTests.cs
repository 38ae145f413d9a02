/*
 * Runs the real clear screen headlessly and checks when the review popup appears, what its buttons
 * do and what the screen's own buttons open or report. The tests enter through AtClear, which
 * boots a ScreenWorld to the title and fades on to ClearScene, then advance time and tap nodes by
 * name. Results are read from the active nodes, the preference store, the recorded links and the
 * analytics events. Preferences that steer a test have to be handed to AtClear, because the title
 * already acts on them during the boot.
 */
using Springbell.Engine;

namespace Springbell.Game.Tests.Screens;

public class ClearTests
{
    /// <summary>Boots, then reaches the clear screen through white as the ending of room 1 does.</summary>
    static ScreenWorld AtClear(Action<PreferenceStore>? prepare = null)
    {
        var w = new ScreenWorld();
        // Must run before the boot, since reaching the title raises PlayCount by one.
        prepare?.Invoke(w.Prefs);
        w.BootToTitle();
        w.ChangeTo("ClearScene", "white");
        w.Frames(2);
        return w;
    }

    [Fact]
    public void The_ending_plays_its_sound_then_offers_the_review_and_Clear_is_sent_once_per_visit()
    {
        using var w = AtClear();
        Assert.Equal(new[] { "Clear" }, w.Events());
        Assert.Null(w.Active("Popup_Review"));
        w.Seconds(1);
        Assert.True(Sound.SE.ContainsKey("Owari"));
        Assert.Null(w.Active("Popup_Review"));

        // With the second above this makes 6.5 s on the screen, so the popup has to open somewhere
        // between 1 s and 6.5 s.
        w.Seconds(5.5f);
        Assert.NotNull(w.Active("Popup_Review"));
        Assert.True(UserData.showPopup);
        Assert.Equal(new[] { "Clear" }, w.Events());

        w.Seconds(0.2f);
        w.Tap("Popup_Review/Panel/ButtonLater");
        w.Frames(1);
        Assert.Null(w.Active("Popup_Review"));
        w.Tap("ButtonTop");
        w.WaitForScene("TitleScene");
        w.ChangeTo("ClearScene", "white");
        w.Frames(2);
        // Events accumulates over the whole run, so the second visit adds one entry to the first
        // instead of replacing it.
        Assert.Equal(new[] { "Clear", "Clear" }, w.Events());
    }

    [Fact]
    public void Declined_for_good_the_ending_offers_nothing()
    {
        using var w = AtClear(p => p.SetInt("GetNoReviewPopup", 1));
        // Waits past the 6.5 s at which the undeclined ending already shows its popup, so its
        // absence here is not just a matter of timing.
        w.Seconds(7);
        Assert.Null(w.Active("Popup_Review"));
        Assert.False(UserData.showPopup);
    }

    public static TheoryData<string, bool, bool> ReviewButtons => new()
    {
        // button, opens the store page, declines for good
        { "ButtonReview", true, false },
        { "ButtonNotShow", false, true },
        { "ButtonLater", false, false },
    };

    [Theory]
    [MemberData(nameof(ReviewButtons))]
    public void Each_review_button_closes_the_popup(string button, bool opensStore, bool declines)
    {
        // The boot's title visit turns 1 into 2 and the return from the clear screen makes it 3,
        // the count at which the title offers a review.
        using var w = AtClear(p => p.SetInt("PlayCount", 1));
        w.Seconds(6.5f);
        Assert.NotNull(w.Active("Popup_Review"));

        // The clear screen has a "ButtonReview" of its own under the popup.
        w.Tap("Popup_Review/Panel/" + button);
        w.Frames(1);
        Assert.Null(w.Active("Popup_Review"));
        Assert.False(UserData.showPopup);
        Assert.Equal(opensStore, w.Logged("レビューURL: " + ScreenWorld.Links[URL.StoreKey]));
        Assert.Equal(opensStore ? new[] { ScreenWorld.Links[URL.StoreKey] } : Array.Empty<string>(), w.Opener.opened);
        Assert.Equal(declines, UserData.IsGetNoReviewPopup());

        // The title's third visit offers the review only to a player who has not declined it.
        w.Tap("ButtonTop");
        w.WaitForScene("TitleScene");
        Assert.Equal(3, w.Prefs.GetInt("PlayCount"));
        // The title's offer follows its logo animation, so a check made straight after the scene
        // change would come too early.
        w.Seconds(2.5f);
        Assert.Equal(!declines, w.Active("Popup_Review") != null);
    }

    /// <summary>
    /// A null setting means that no link may open, and a null event that only the entry's "Clear"
    /// is sent. The screen's own ButtonReview reports an event and opens nothing, unlike the
    /// popup's button of the same name.
    /// </summary>
    public static TheoryData<string, string?, string?> Buttons => new()
    {
        // button, setting it opens, analytics event
        { "ButtonOtherApp", URL.OtherAppKey, null },
        { "ButtonTwitter", URL.SocialKey, null },
        { "ButtonReview", null, "OnClickButtonReview" },
    };

    [Theory]
    [MemberData(nameof(Buttons))]
    public void The_clear_screen_buttons(string button, string? setting, string? analyticsEvent)
    {
        using var w = AtClear(p => p.SetInt("GetNoReviewPopup", 1));
        w.Tap(button);
        Assert.Equal(setting == null ? Array.Empty<string>() : new[] { ScreenWorld.Links[setting] }, w.Opener.opened);
        Assert.Equal(analyticsEvent == null ? new[] { "Clear" } : new[] { "Clear", analyticsEvent }, w.Events());
        Assert.Equal("ClearScene", w.Scene);
    }
}
