using Springbell.App;
using Xunit.Abstractions;

namespace Springbell.Game.Tests.EndToEnd;

/// <summary>The whole game played from a new game through the tutorial and every room to the clear screen,
/// through the driver only, headless; the hint stage, the bag and the saved keys checked at every milestone.</summary>
public class WholeGameTests(ITestOutputHelper output)
{
    /// <summary>The game headless in this process, driven through its real driver, offline so that no
    /// request to the publisher's services changes what the screens show.</summary>
    public static DriverSession Session(string dataDir) =>
        DriverSession.Headless(CommandLine.Parse(new[] { "--headless", "--drive", "--data-dir", dataDir, "--set", "network=offline" }),
            PlaySession.ContentRoot);

    public static bool RoomExists(int room) =>
        File.Exists(Path.Combine(PlaySession.ContentRoot, "Prefabs", "Room", "Room" + room, "Room" + room + ".json"));

    [Fact]
    public void A_new_game_is_played_through_every_room_to_the_clear_screen()
    {
        using var data = new PlayData();
        using var session = Session(data.Dir);
        var game = new WholeGameScript(session.Send, RoomExists);
        var milestones = new List<(string step, int stage)>();
        int mostHeld = 0;
        game.AfterStep = (step, bag) =>
        {
            mostHeld = Math.Max(mostHeld, bag.Count(i => i != 0));
            if (step.Stage == 0) return;
            milestones.Add((step.Name, step.Stage));
            Assert.Equal(step.Stage, game.State().HintStage);
            // Every key saved so far is still there, and the bag is what the steps left in it.
            foreach (var done in game.Steps.TakeWhile(s => s != step)) Assert.True(game.IsDone(done), $"'{done.Done}' of '{done.Name}' is lost");
            for (int slot = 1; slot <= 5; slot++) Assert.Equal(bag[slot - 1], game.Pref("Item" + slot));
            Assert.Equal(bag.Count(i => i != 0), game.Pref("ItemCount"));
        };

        game.ToTitle();
        game.NewGame();
        Assert.Equal(1, game.State().HintStage);
        int played = game.PlayToEnd();

        output.WriteLine($"{played} steps played, {game.TapCount} taps, at most {mostHeld} items held; milestones: " + string.Join(", ", milestones.Select(m => $"{m.stage} after {m.step}")));
        if (game.StoppedAtMissingRoom != 0)
        {
            // Rooms still being built: the game is played as far as it exists.
            output.WriteLine($"stopped before '{game.StoppedBefore}': room {game.StoppedAtMissingRoom} is not in the game yet");
            Assert.False(RoomExists(game.StoppedAtMissingRoom));
            Assert.True(played >= 8, "rooms 1 and 2 were not played");
            return;
        }
        Assert.Equal(game.Steps.Count, played);
        Assert.Equal(16, milestones.Last().stage);
        Assert.Equal("ClearScene", game.Scene);
    }
}
