using System.Text.Json;
using System.Text.RegularExpressions;
using Springbell.Engine;

namespace Springbell.Game.Tests.EndToEnd;

/// <summary>
/// Long play by a player who taps anywhere: from a new game (and from points further on, reached by playing
/// the whole game's steps), thousands of seeded taps at random design positions, on the controls and on
/// whatever can be tapped, mixed with frames and with leaving the app and coming back. The bag, its count
/// and its full flag must always agree, no item may be in two slots, the popup guard may be up only while a
/// popup shows, the game must keep answering, and nothing a player can do may log an error. Wherever the taps
/// leave it, the game can then still be finished: the whole-game script goes on from its first step not done
/// and reaches the clear screen.
/// </summary>
public class WholeGameRandomTapTests(Xunit.Abstractions.ITestOutputHelper output)
{
    sealed class NoOpener : IUrlOpener
    {
        public readonly List<string> opened = new();
        public bool Open(string url)
        {
            opened.Add(url);
            return true;
        }
    }

    /// <summary>The "/"-paths of every node a tap at its centre reaches now: what a player sees to tap.</summary>
    static List<string> Reachable(EngineWorld world)
    {
        var found = new List<string>();
        void Walk(Node n, string path)
        {
            if (!n.ActiveInHierarchy) return;
            if (n.GetComponent<BoxHitArea>() != null && ReferenceEquals(world.HitTest(world.HitCentreOnScreen(n), out _), n)) found.Add(path);
            foreach (var c in n.Children) Walk(c, path + "/" + c.name);
        }
        foreach (var scene in world.LoadedScenes)
            foreach (var root in scene.Roots) Walk(root, root.name);
        return found;
    }

    /// <summary>The one error a tap may cause today: a room, close-up, popup or scene that is not built yet.</summary>
    static readonly Regex MissingContent = new(@"^(Template '(?<path>[^']+)' is not in the content\.|Scene '(?<scene>[^']+)' couldn't be loaded: it is not in the content\.)$");

    static bool IsMissingContent(string text)
    {
        var m = MissingContent.Match(text);
        if (!m.Success) return false;
        var file = m.Groups["path"].Success ? m.Groups["path"].Value : "Scenes/" + m.Groups["scene"].Value;
        return !File.Exists(Path.Combine(PlaySession.ContentRoot, file + ".json"));
    }

    /// <summary>Whether a popup shows: a node of a popup template, active, not on its way out.</summary>
    static bool AnyPopupShown(EngineWorld world)
    {
        bool Walk(Node n) => n.ActiveInHierarchy && ((n.name.StartsWith("Popup_", StringComparison.Ordinal) && !n.IsDestroyQueued) || n.Children.Any(Walk));
        return world.LoadedScenes.Any(s => s.Roots.Any(Walk));
    }

    [Theory]
    [InlineData(16, 3000, 0)]
    [InlineData(61, 3000, 0)]
    [InlineData(27, 1500, 27)]
    [InlineData(40, 1500, 40)]
    [InlineData(55, 1500, 55)]
    [InlineData(69, 1500, 69)]
    public void Random_taps_keep_the_bag_whole_the_guards_free_cause_no_error_and_leave_the_game_finishable(int seed, int taps, int fromStep)
    {
        using var data = new PlayData();
        using var session = WholeGameTests.Session(data.Dir);
        var opener = new NoOpener();
        session.App.World.app.urlOpener = opener;
        var game = new WholeGameScript(session.Send, WholeGameTests.RoomExists);
        game.ToTitle();
        game.NewGame();
        if (fromStep > 0) game.PlayToEnd(game.Steps[fromStep].Name);
        session.Send("logs");

        var rnd = new Random(seed);
        var recent = new Queue<string>();
        string Send(string command)
        {
            recent.Enqueue(command);
            if (recent.Count > 30) recent.Dequeue();
            var answer = session.Send(command);
            Assert.True(answer.StartsWith("ok", StringComparison.Ordinal) || answer is "err not found" or "err not visible",
                $"'{command}' answered '{answer}' after:\n  " + string.Join("\n  ", recent));
            return answer;
        }

        var scenes = new HashSet<string>();
        var rooms = new HashSet<int>();
        var held = new HashSet<int>();
        int receivers = 0;
        var player = new RandomTaps(Send, rnd, () => Reachable(session.App.World));
        for (int i = 1; i <= taps; i++)
        {
            var got = player.Tap();
            if (got.StartsWith("ok ", StringComparison.Ordinal) && got != "ok none") receivers++;
            player.Wait();
            if (i % 5 != 0) continue;

            var state = game.State();
            scenes.Add(state.Scene);
            rooms.Add(state.Room);
            foreach (var n in state.Bag) held.Add(n);
            string context = $"after tap {i}: {JsonSerializer.Serialize(state)}; last commands:\n  " + string.Join("\n  ", recent);
            int[] slots = Enumerable.Range(1, 5).Select(s => game.Pref("Item" + s)).ToArray();
            Assert.True(slots.SequenceEqual(state.Bag), "the bag shown is not the bag saved " + context);
            var items = slots.Where(n => n != 0).ToArray();
            Assert.True(items.Distinct().Count() == items.Length, "an item is in two slots " + context);
            Assert.True(items.All(n => n is >= 1 and <= 31), "a slot holds no item of the catalogue " + context);
            Assert.True(game.Pref("ItemCount") == items.Length, "\"ItemCount\" is not the number of items " + context);
            Assert.True(game.Pref("ItemMax") == (items.Length == 5 ? 1 : 0), "\"ItemMax\" disagrees with the bag " + context);
            Assert.True(state.SelectedItem == 0 || items.Contains(state.SelectedItem), "the selected item is not in the bag " + context);
            // A popup opens and sets its guard within a frame or two; the guard without one blocks every way out.
            if (state.ShowPopup && !AnyPopupShown(session.App.World))
            {
                Send("frames 5");
                Assert.True(!game.State().ShowPopup || AnyPopupShown(session.App.World), "the popup guard is up with no popup " + context);
            }

            using var logs = JsonDocument.Parse(Send("logs")[3..]);
            foreach (var line in logs.RootElement.EnumerateArray())
            {
                if (line.GetProperty("level").GetString() != "error") continue;
                var text = line.GetProperty("text").GetString()!;
                Assert.True(IsMissingContent(text), $"error line '{text}' " + context);
            }
        }
        output.WriteLine($"{receivers} taps taken; scenes {string.Join(", ", scenes)}; rooms {string.Join(", ", rooms.Order())}; items held {string.Join(", ", held.Order())}; links {opener.opened.Count}");
        Assert.Contains("GameScene", scenes);

        // However the taps left it, the game can still be finished: the script goes on from its first step not done.
        int scriptTaps = game.TapCount;
        int left = game.Finish();
        output.WriteLine($"finished from there: {left} steps of {game.Steps.Count} still to play, in {game.TapCount - scriptTaps} taps");
        Assert.Equal(0, game.StoppedAtMissingRoom);
        Assert.Equal("ClearScene", game.Scene);
    }
}
