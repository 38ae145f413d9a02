using Springbell.App;
using Springbell.Engine;

namespace Springbell.Game.Tests.EndToEnd;

/// <summary>
/// What the screens say is one move away is what the moves show: over the whole game, every atlas on screen after a
/// tap has settled was near or on screen before the tap, so the window had it decoded and uploaded ahead. And what is
/// near stays small: never more atlases than the current screen and its neighbours draw from.
/// </summary>
public class NearContentTests
{
    [Fact]
    public void Every_atlas_a_move_shows_was_near_before_the_move()
    {
        using var data = new PlayData();
        using var session = WholeGameTests.Session(data.Dir);
        var world = session.App.World;
        var allowed = new HashSet<Texture>();
        var misses = new List<string>();
        int mostNear = 0;
        string lastTap = "";
        string Send(string command)
        {
            if (command.StartsWith("tap", StringComparison.Ordinal))
            {
                allowed = new HashSet<Texture>(OnScreen(world).Concat(world.resources.NearTextures));
                lastTap = command;
            }
            var answer = session.Send(command);
            if (command.StartsWith("idle", StringComparison.Ordinal) && allowed.Count > 0)
            {
                foreach (var t in OnScreen(world).Where(t => !allowed.Contains(t)))
                    misses.Add($"'{t.name}' after '{lastTap}' (room {UserDataRoom(session)})");
                mostNear = Math.Max(mostNear, world.resources.NearTextures.Count);
            }
            return answer;
        }
        var game = new WholeGameScript(Send, WholeGameTests.RoomExists);
        game.ToTitle();
        game.NewGame();
        game.PlayToEnd();
        Assert.Equal("ClearScene", game.Scene);
        game.Ok("seconds 6.5");
        if (game.Do("active Popup_Review") == "ok true") game.TapOn("ButtonLater");
        game.TapOn("ButtonTop");
        game.ToTitle();

        Assert.True(misses.Count == 0, "shown without being near first:\n" + string.Join("\n", misses.Distinct()));
        // A room's own atlas, its neighbours' (two at most, rooms 5 to 7 share one), the bag's, the common one, the
        // hint screen's and the tutorial's: never every atlas of the game.
        Assert.InRange(mostNear, 3, 7);
    }

    static string UserDataRoom(DriverSession session) => session.Send("state");

    /// <summary>The atlases the visible images draw from.</summary>
    static HashSet<Texture> OnScreen(EngineWorld world)
    {
        var items = new List<VisibleItem>();
        world.CollectVisible(items);
        var set = new HashSet<Texture>();
        foreach (var v in items)
        {
            var t = v.Component switch
            {
                Image { sprite: { } s } => s.texture,
                RawImage { texture: { } r } => r,
                _ => null,
            };
            if (t?.Path != null) set.Add(t);
        }
        return set;
    }
}
