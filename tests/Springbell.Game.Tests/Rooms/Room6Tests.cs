using Springbell.Engine;

namespace Springbell.Game.Tests.Rooms;

/// <summary>Room 6's caves: the centre one leads on at any time, the right-hand one only once the panda has
/// its medicine; both wait for a running animation. The panda itself is never guarded.</summary>
public class Room6Tests
{
    [Fact]
    public void The_centre_cave_leads_to_room_10_at_any_time_but_not_during_an_animation()
    {
        using var w = RoomsWorld.InRoom(6);
        UserData.isAnimation = true;
        w.Tap("Room6/CaveCenter");
        Assert.False(BlackOutController.isBlackOuting);
        UserData.isAnimation = false;
        w.Host.RunSeconds(1f);   // past the cave's own one-second guard after the refused tap
        w.Tap("Room6/CaveCenter");
        w.Settle();
        Assert.Equal(10, UserData.nowRoomNumber);
        Assert.False(UserData.GetFlag("VisitRoom7"));
    }

    [Fact]
    public void The_right_cave_waits_for_the_medicine_which_the_panda_takes_even_during_an_animation()
    {
        using var w = RoomsWorld.InRoom(6, bag: [14, 10]);
        w.Tap("Room6/CaveRight");
        w.Host.RunFrames(2);
        Assert.False(BlackOutController.isBlackOuting);
        w.Host.RunSeconds(1f);
        w.Tap("ItemButton_2");
        w.Tap("Room6/Panda");
        Assert.False(UserData.GetFlag("UseItemMedicine"));
        Assert.True(w.IsShown("Room6/Panda"));

        w.Tap("ItemButton_1");
        w.Host.RunSeconds(1f);
        UserData.isAnimation = true;
        w.Tap("Room6/Panda/PandaFukidashi");
        Assert.True(UserData.GetFlag("UseItemMedicine"));
        Assert.False(w.IsShown("Room6/Panda"));
        Assert.True(w.IsShown("Room6/ArrowRight"));
        Assert.Equal(new[] { 0, 10, 0, 0, 0 }, w.Bag());
        w.Tap("Room6/CaveRight");
        Assert.False(BlackOutController.isBlackOuting);
        UserData.isAnimation = false;
        w.Host.RunSeconds(1f);
        w.Tap("Room6/CaveRight");
        w.Settle();
        Assert.Equal(7, UserData.nowRoomNumber);
        Assert.True(UserData.GetFlag("VisitRoom7"));
    }
}
