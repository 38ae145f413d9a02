using Springbell.Engine;

namespace Springbell.Game.Tests.Hints;

/// <summary>The hint screen's buttons take taps from its first frame, while it fades in and before its
/// set-up has run: such a tap is dropped, without an error, and the next one works.</summary>
public class HintEarlyTapTests
{
    static int Errors(Springbell.Game.Tests.Ads.AdTestWorld w) => w.H.World.log.PeekRecent().Count(e => e.Level == LogLevel.Error);

    [Theory]
    [InlineData("ButtonHintFirst")]
    [InlineData("ButtonHintSecond")]
    [InlineData("ButtonAnswer")]
    public void A_tap_before_the_screen_is_set_up_is_dropped(string button)
    {
        using var w = HintWorld.Create();
        UserData.SetFlag("HintSecondOpen_1", true);
        UserData.SetFlag("AnswerOpen_1", true);
        SceneManager.LoadScene("HintScene");
        w.H.Frames(1);
        var hm = w.H.Node("HintManager").GetComponent<HintManager>()!;
        Assert.False(hm.isRead);

        var page = UserData.hintPage;
        int errors = Errors(w);
        w.H.Tap(w.H.Node(button));
        Assert.Equal(errors, Errors(w));
        Assert.Equal(page, UserData.hintPage);

        w.H.Settle();
        Assert.True(hm.isRead);
        HintWorld.Tap(w, "ButtonHintFirst");
        Assert.Equal("First", UserData.hintPage);
        Assert.True(HintWorld.Shown("HintFirst"));
    }
}
