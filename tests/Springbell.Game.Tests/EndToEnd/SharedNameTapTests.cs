namespace Springbell.Game.Tests.EndToEnd;

/// <summary>Rooms and their close-ups share node names; a bare name means the node a player can reach.</summary>
public class SharedNameTapTests
{
    [Fact]
    public void With_the_snowman_close_up_open_a_tap_of_Ring_takes_the_close_ups_ring_not_the_covered_rooms()
    {
        using var data = new PlayData();
        using var s = new PlaySession(data.Dir);
        s.ToTitle();
        s.Tap("ButtonStart");
        s.Tap("ButtonBatsu");
        s.Tap("ButtonBatsu");
        s.Tap("RightButton");
        Assert.Equal("SnowMan", s.Tap("SnowMan"));
        Assert.True(s.State().IsDetail);
        // "Room2/Ring" comes first depth first and is active, but the close-up covers it.
        Assert.True(s.Active("Room2/Ring"));

        Assert.Equal("Ring", s.Tap("Ring"));
        Assert.Equal("1", s.Pref("GetItemRing"));
        Assert.Equal("指环", s.Ok("text Popup_GetItem/Name"));
        Assert.False(s.Active("Detail2_SnowMan/Ring"));
    }
}
