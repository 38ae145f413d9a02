namespace Springbell.Game.Tests.EndToEnd;

/// <summary>A popup opened on a screen that is already fading away goes with that screen; its guard must
/// not go on blocking the next screen's arrows and close buttons.</summary>
public class SceneChangePopupTests
{
    [Fact]
    public void The_how_to_opened_while_the_hint_screen_fades_out_leaves_the_game_screen_free()
    {
        using var data = new PlayData();
        using var session = WholeGameTests.Session(data.Dir);
        var game = new WholeGameScript(session.Send, WholeGameTests.RoomExists);
        game.ToTitle();
        game.NewGame();
        game.TapOn("HintButton");
        Assert.Equal("HintScene", game.Scene);

        game.Ok("tap ButtonBack");
        game.Ok("tap ButtonHowTo");
        game.Ok("idle 30");
        Assert.Equal("GameScene", game.Scene);
        Assert.False(game.State().ShowPopup);
        game.Ok("seconds 0.75");
        game.TapOn("RightButton");
        Assert.Equal(2, game.State().Room);
    }
}
