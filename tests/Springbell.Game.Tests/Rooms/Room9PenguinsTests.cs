using System.Numerics;
using Springbell.Engine;

namespace Springbell.Game.Tests.Rooms;

/// <summary>Room 9's penguins in close-up: reached from the penguins and their bubbles, showing the bubbles while
/// the room does, and reading, left to right, the corners the fish picture takes.</summary>
public class Room9PenguinsTests
{
    /// <summary>Design points of room 9 a player might tap: each bubble, each penguin's body.</summary>
    public static TheoryData<float, float> PenguinPoints => new()
    {
        { -263, 16 }, { -185, 16 }, { -108, 16 },
        { -262, -70 }, { -185, -70 }, { -108, -70 },
    };

    [Theory]
    [MemberData(nameof(PenguinPoints))]
    public void A_tap_on_a_penguin_or_its_bubble_opens_the_close_up_and_its_cross_goes_back_saving_nothing(float x, float y)
    {
        using var w = RoomsWorld.InRoom(9);
        var saved = w.SavedGame();
        w.Host.Tap(new Vector2(x, y));
        w.Host.RunFrames(4);
        w.Settle();
        Assert.True(UserData.isDetail);
        Assert.True(w.IsShown("Detail9_Penguins/AngerSign"));
        w.Tap("Detail9_Penguins/ButtonBatsu");
        w.Settle();
        Assert.False(UserData.isDetail);
        Assert.False(w.IsShown("Detail9_Penguins"));
        Assert.True(w.IsShown("Room9/AngerSign"));
        Assert.Equal(saved, w.SavedGame());
    }

    [Fact]
    public void The_picture_above_them_still_opens_its_own_close_up()
    {
        using var w = RoomsWorld.InRoom(9);
        Assert.Equal("Picture", w.HitAt(w.Active("Room9/Picture"))!.name);
        // Its lower edge, just over the bubbles.
        w.Host.Tap(new Vector2(-185, 52));
        w.Host.RunFrames(4);
        w.Settle();
        Assert.True(w.IsShown("Detail9_Picture"));
    }

    [Theory]
    [InlineData("", true)]
    [InlineData("PictureQuestClear", false)]
    public void Room_and_close_up_show_the_marks_and_the_picture_alike(string state, bool marks)
    {
        using var w = state == "" ? RoomsWorld.InRoom(9) : RoomsWorld.InRoom(9, (state, 1));
        Assert.Equal(marks, w.IsShown("Room9/AngerSign"));
        w.Tap("Room9/Penguins");
        w.Settle();
        Assert.True(w.IsShown("Detail9_Penguins"));
        Assert.Equal(marks, w.IsShown("Detail9_Penguins/AngerSign"));
        // The picture above them: shut while they glare, open on its hinge after, as the room draws it.
        Assert.Equal(marks ? "Room9_Picture" : "Room9_Picture2", w.Active("Room9/Picture").GetComponent<Image>()!.sprite!.name);
        Assert.Equal(marks, w.IsShown("Detail9_Penguins/Picture1"));
        Assert.Equal(!marks, w.IsShown("Detail9_Penguins/Picture2"));
    }

    [Fact]
    public void The_bubbles_read_left_to_right_are_the_corners_2_3_4()
    {
        using var w = RoomsWorld.InRoom(9);
        w.Tap("Room9/Penguins");
        w.Settle();
        var corners = w.Active("Detail9_Penguins/AngerSign").Children
            .OrderBy(c => c.localPosition.X)
            .Select(c => c.GetComponent<Image>()!.sprite!.name[^1] - '0');
        Assert.Equal(new[] { 2, 3, 4 }, corners);
    }
}
