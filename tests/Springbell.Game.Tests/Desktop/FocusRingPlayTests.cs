using System.Text.Json;
using Springbell.Engine;

namespace Springbell.Game.Tests.Desktop;

/// <summary>
/// The focus ring in the game, through the driver's "key", "pad" and "state": it follows popups and close-ups as
/// they open and close, Tab never stops on what a popup covers, the pointer hides it, and the gamepad's buttons
/// stand for the keys the platform's conventions give them.
/// </summary>
public sealed class FocusRingPlayTests : IDisposable
{
    readonly DesktopSession s = new();

    public void Dispose() => s.Dispose();

    string Ok(string command) => s.Ok(command);

    /// <summary>A key or button that taps, then everything it set off comes to rest.</summary>
    string Press(string command)
    {
        var node = Ok(command);
        Ok("idle 30");
        return node;
    }

    JsonElement State() => JsonDocument.Parse(Ok("state")).RootElement;
    string? Focus() => State().GetProperty("focus").GetString();

    /// <summary>Presses <paramref name="move"/> until the ring is on <paramref name="path"/>.</summary>
    void MoveTo(string path, string move)
    {
        for (int i = 0; i < 20 && Focus() != path; i++) Ok(move);
        Assert.Equal(path, Focus());
    }

    void ToRoom1()
    {
        Ok("idle");
        Press("tap ButtonStart");
        Press("tap ButtonBatsu");
        Press("tap ButtonBatsu");
    }

    /// <summary>Tab round the whole view: every stop, each checked to be a node a tap at its point reaches.</summary>
    List<string> TabRound()
    {
        var stops = new List<string>();
        var first = Ok("key tab");
        for (var at = first; stops.Count == 0 || at != first; at = Ok("key tab"))
        {
            stops.Add(at);
            Assert.True(stops.Count < 40, "Tab never comes round");
            var node = s.World.FindNode(at, activeOnly: true);
            Assert.NotNull(node);
            Assert.True(s.App.Controls.Ring.TryGetFocused(out var spot));
            Assert.Same(node, spot.Node);
            Assert.Same(node, s.World.HitTest(spot.TapPoint, out _));
        }
        return stops;
    }

    [Fact]
    public void The_ring_lands_on_a_popups_default_button_never_stops_on_what_it_covers_and_comes_back_when_it_closes()
    {
        ToRoom1();
        Assert.Null(Focus());                                        // the mouse played so far
        Assert.Equal("CanvasUI/Room/Room1/Cat", Ok("key tab"));      // shown where a room starts, not moved
        MoveTo("CanvasUI/Room/Room1/Shine", "key tab");

        // The stone: the get-item popup opens over the room.
        Assert.Equal("Shine", Press("key enter"));
        Assert.Equal("CanvasUI/Popup/Popup_GetItem/ButtonOk", Focus());
        var stops = TabRound();
        Assert.Contains("CanvasUI/Popup/Popup_GetItem/ButtonBatsu", stops);
        Assert.DoesNotContain(stops, p => p.Contains("/Room/") || p.EndsWith("RightButton") || p.EndsWith("HintButton"));
        MoveTo("CanvasUI/Popup/Popup_GetItem/ButtonBatsu", "key tab");
        Assert.Equal("ButtonBatsu", Press("key enter"));
        // The stone is gone from the room: the ring is on the room's node nearest to where it was.
        Assert.Equal("CanvasUI/Room/Room1/Cat", Focus());

        // Selected, then shown large: the item's popup takes the ring and gives it back to the bag.
        MoveTo("CanvasUI/ItemBag/ItemButton_1", "key tab");
        Assert.Equal("ItemButton_1", Press("key enter"));
        Assert.Equal("ItemButton_1", Press("key enter"));
        Assert.True(State().GetProperty("showPopup").GetBoolean());
        Assert.Equal("CanvasUI/Popup/Popup_GetItem/ButtonOk", Focus());
        Assert.Equal("ButtonOk", Press("key space"));
        Assert.Equal("CanvasUI/ItemBag/ItemButton_1", Focus());

        // A close-up covers the room: its first control that does not close it, then back on the box.
        MoveTo("CanvasUI/Room/Room1/BoxQuestCollider", "key shift+tab");
        Assert.Equal("BoxQuestCollider", Press("key enter"));
        Assert.Equal("CanvasUI/Detail/Detail1_Box/Close", Focus());
        Assert.DoesNotContain(TabRound(), p => p.Contains("/Room/") || p.EndsWith("RightButton"));
        // Closed from inside it, the ring is back on the box; closed with the ring on the bag, it stays there.
        MoveTo("CanvasUI/Detail/Detail1_Box/Close", "key tab");
        Assert.Equal("ButtonBatsu", Press("key escape"));
        Assert.Equal("CanvasUI/Room/Room1/BoxQuestCollider", Focus());
        Assert.Equal("BoxQuestCollider", Press("key enter"));
        MoveTo("CanvasUI/ItemBag/ItemButton_3", "key tab");
        Assert.Equal("ButtonBatsu", Press("key escape"));
        Assert.Equal("CanvasUI/ItemBag/ItemButton_3", Focus());
    }

    [Fact]
    public void A_press_of_the_ring_meets_the_guards_a_click_meets()
    {
        ToRoom1();
        Ok("key tab");
        MoveTo("CanvasUI/ArrowButton/RightButton", "key shift+tab");
        // Twice in a row: the second meets the arrows' navigation guard, as a second click would, and is dropped.
        Assert.Equal("RightButton", Ok("key enter"));
        Assert.Equal("RightButton", Ok("pad south"));
        Ok("idle 30");
        Assert.Equal(2, State().GetProperty("room").GetInt32());
    }

    [Fact]
    public void The_pointer_hides_the_ring_and_a_key_shows_it_again_where_it_was()
    {
        ToRoom1();
        Ok("key tab");
        var was = Ok("key tab");
        Press("tapat 0 500");   // the sky
        Assert.Null(Focus());
        // Hidden, Enter keeps its meaning: no popup, so nothing; the ring shows again on the same node.
        Assert.Equal("none", Ok("key enter"));
        Assert.Equal(was, Focus());
        // The first move of a hidden ring only shows it, the next one moves it.
        Press("tapat 0 500");
        Assert.Equal(was, Ok("pad up"));
        Assert.Equal("CanvasUI/Room/Room1/Cat", Ok("pad up"));
    }

    [Fact]
    public void The_gamepads_buttons_stand_for_the_keys_and_the_bag_button_takes_the_ring_into_the_bag_and_back()
    {
        ToRoom1();
        Assert.Equal("none", Ok("pad west"));                           // room 1 has no down arrow
        Assert.Equal("none", Ok("pad left"));                           // nor a left one
        Assert.Equal("RightButton", Press("pad right"));
        Assert.Equal(2, State().GetProperty("room").GetInt32());
        Ok("seconds 0.75");
        Assert.Equal("LeftButton", Press("pad left"));
        Assert.Equal(1, State().GetProperty("room").GetInt32());

        // The stone, by the pad: into the bag it goes; the bag button finds it there, and goes back.
        var room = Focus();
        MoveTo("CanvasUI/Room/Room1/Shine", "pad dleft");
        Assert.Equal("Shine", Press("pad south"));
        Assert.Equal("ButtonOk", Press("pad south"));
        var before = Focus();
        Assert.Equal("CanvasUI/ItemBag/ItemButton_1", Ok("pad select"));
        Assert.Equal(before, Ok("pad ltrigger"));
        Assert.NotNull(room);

        Assert.Equal("BoxQuestCollider", Press("tap BoxQuestCollider"));
        Assert.Equal("ButtonBatsu", Press("pad east"));
        Assert.False(State().GetProperty("isDetail").GetBoolean());
        Assert.Equal("HintButton", Press("pad north"));
        Assert.Equal("HintScene", Ok("scene"));
        Assert.Equal("Canvas/HintMenu/ButtonHintFirst", Focus());
        Assert.Equal("ButtonBack", Press("pad east"));
        Assert.Equal("GameScene", Ok("scene"));
        Assert.Equal("none", Ok("pad start"));
        Assert.StartsWith("err usage: pad ", s.Send("pad x"));
    }
}
