using Xunit.Abstractions;

namespace Springbell.Game.Tests.EndToEnd;

/// <summary>The whole game, from the title to the clear screen, with every tap of the whole-game script made by
/// moving the focus ring onto the node and pressing: once with the keyboard alone (Tab and Enter), once with the
/// gamepad alone (D-pad and south button). Headless, at the fixed step.</summary>
public class WholeGameWithoutMouseTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData("keys")]
    [InlineData("pad")]
    public void The_whole_game_is_played_to_the_clear_screen_without_a_mouse(string by)
    {
        using var data = new PlayData();
        using var session = WholeGameTests.Session(data.Dir);
        var focus = new FocusPress(session);
        var game = new WholeGameScript(session.Send, WholeGameTests.RoomExists)
        {
            Press = by == "keys" ? focus.ByKeys : focus.ByPad,
        };

        game.ToTitle();
        game.NewGame();
        int played = game.PlayToEnd();

        output.WriteLine($"{played} steps, {game.TapCount} taps as {focus.Presses} presses after {focus.Moves} moves of the ring");
        Assert.Equal(0, game.StoppedAtMissingRoom);
        Assert.Equal(game.Steps.Count, played);
        Assert.Equal("ClearScene", game.Scene);
        Assert.Equal(game.TapCount, focus.Presses);
        // Nothing but keys or buttons: no tap of the pointer hid the ring on the way.
        Assert.DoesNotContain("\"focus\":null", session.Send("state"));
    }
}
