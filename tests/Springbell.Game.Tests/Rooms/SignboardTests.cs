/*
 * Drives the signboard close-up of room 2 by tapping its icicles and reads back the disc's
 * rotation, the crystals in flight, the lamps and the gold crystal. Each test opens the board
 * through AtTheSignboard, then alternates taps with waits of 1.05 s, because a flight lasts about
 * one second and holds UserData.isAnimation while it runs. Flying and LitLamps return the numbers
 * of the nodes shown in ascending order, so a whole state compares as one array.
 */
using System.Numerics;
using Springbell.Engine;

namespace Springbell.Game.Tests.Rooms;

/// <summary>The signboard of room 2: the disc's four angles, four or eight crystals, their flight, what stays on
/// the board after it (the turn lamps, the gold crystal after the fourth turn), and the close button held off while
/// they fly.</summary>
public class SignboardTests
{
    static RoomsWorld AtTheSignboard()
    {
        var w = RoomsWorld.InRoom(2);
        w.Tap("Room2/Signboard");
        w.Settle();
        Assert.True(w.IsShown("Detail2_Signboard"));
        return w;
    }

    static float Disc(RoomsWorld w) => w.Any("Detail2_Signboard/Turn").rotation;

    static int[] Flying(RoomsWorld w) =>
        Enumerable.Range(1, 8).Where(k => w.IsShown("Detail2_Signboard/Crystals/Crystal" + k)).ToArray();

    [Fact]
    public void Taps_on_the_icicles_turn_the_disc_through_four_angles_and_the_fourth_scatters_all_eight_crystals()
    {
        using var w = AtTheSignboard();
        Assert.Empty(Flying(w));
        // The fifth entry repeats the first, which proves that the cycle wraps after four turns.
        // The disc carries over from one pass to the next, so the order of the entries is part of
        // the test.
        var expected = new (float angle, int crystals)[] { (45, 4), (-135, 4), (-45, 4), (-180, 8), (45, 4) };
        foreach (var (angle, crystals) in expected)
        {
            w.Tap("Detail2_Signboard/Icicles");
            Assert.Equal(angle, Disc(w), 3);
            Assert.Equal(Enumerable.Range(1, crystals).ToArray(), Flying(w));
            Assert.True(UserData.isAnimation);
            w.Host.RunSeconds(1.05f);
            Assert.Empty(Flying(w));
            Assert.False(UserData.isAnimation);
        }
    }

    [Fact]
    public void A_crystal_flies_to_its_end_point_fading_in_then_fades_out_and_rests_back_at_the_disc()
    {
        using var w = AtTheSignboard();
        // Looked up with Any because the crystal is inactive until a tap sends it off.
        var crystal = w.Any("Detail2_Signboard/Crystals/Crystal2");
        var anim = crystal.GetComponent<CrystalAnimation>()!;
        var image = crystal.GetComponent<Image>()!;
        w.Host.Tap(w.Active("Detail2_Signboard/Icicles"));
        // A single frame dispatches the tap. RoomsWorld.Tap would run four, and the readings at
        // 0.5 s and 1 s would then fall late in the flight.
        w.Host.Step();
        w.Host.RunSeconds(0.5f);
        Assert.Equal(new Vector3(anim.endPosX, anim.endPosY, -4), crystal.localPosition);
        Assert.Equal(1f, image.alpha, 3);
        w.Host.RunSeconds(0.5f);
        Assert.Equal(0f, image.alpha, 3);
        Assert.False(crystal.ActiveSelf);
        Assert.Equal(new Vector3(0, 0, -4), crystal.localPosition);
    }

    [Fact]
    public void The_close_button_waits_for_the_crystals_and_every_opening_starts_again_at_the_first_angle()
    {
        using var w = AtTheSignboard();
        w.Tap("Detail2_Signboard/Icicles");
        w.Tap("Detail2_Signboard/ButtonBatsu");
        // Closing would begin with a fade, so no fade four frames after the tap means that the
        // button did nothing.
        Assert.False(BlackOutController.isBlackOuting);
        w.Host.RunSeconds(1.05f);
        w.Tap("Detail2_Signboard/Icicles");
        // The second angle shows that the board stayed open and that the tap on the close button
        // did not turn the disc.
        Assert.Equal(-135f, Disc(w), 3);
        w.Host.RunSeconds(1.05f);

        w.Tap("Detail2_Signboard/ButtonBatsu");
        w.Settle();
        Assert.False(UserData.isDetail);
        Assert.False(w.IsShown("Detail2_Signboard"));
        w.Tap("Room2/Signboard");
        w.Settle();
        w.Tap("Detail2_Signboard/Icicles");
        // Two turns were made before closing, so a count that carried over would give the third
        // angle, -45; 45 means it started again.
        Assert.Equal(45f, Disc(w), 3);
        Assert.Equal(new[] { 1, 2, 3, 4 }, Flying(w));
    }

    static int[] LitLamps(RoomsWorld w) =>
        Enumerable.Range(1, 4).Where(k => w.IsShown("Detail2_Signboard/TurnLamp" + k)).ToArray();

    [Fact]
    public void The_gold_crystal_stays_where_it_landed_after_the_fourth_turn_until_the_next_tap()
    {
        using var w = AtTheSignboard();
        Assert.Empty(LitLamps(w));
        Assert.False(w.IsShown("Detail2_Signboard/GoldCrystal"));
        // After turn n the lamps 1 to n are lit, and they are read once the flight is over, so
        // they outlast it.
        for (int turn = 1; turn <= 3; turn++)
        {
            w.Tap("Detail2_Signboard/Icicles");
            w.Host.RunSeconds(1.05f);
            Assert.Equal(Enumerable.Range(1, turn).ToArray(), LitLamps(w));
            Assert.False(w.IsShown("Detail2_Signboard/GoldCrystal"));
        }

        w.Tap("Detail2_Signboard/Icicles");
        var gold = w.Any("Detail2_Signboard/GoldCrystal");
        // Crystals 5 to 8 fly only on the fourth turn; this one marks where the gold crystal
        // should come to rest.
        var odd = w.Any("Detail2_Signboard/Crystals/Crystal5");
        var flight = odd.GetComponent<CrystalAnimation>()!;
        // The end point is relative to the crystal's parent, while the gold crystal sits one level
        // higher. Adding the parent's position brings both into the same coordinates.
        var landing = odd.Parent!.localPosition + new Vector3(flight.endPosX, flight.endPosY, 0);
        // Three seconds is far beyond the flight, so what is still shown afterwards is there to
        // stay.
        w.Host.RunSeconds(3f);
        Assert.Empty(Flying(w));
        Assert.False(UserData.isAnimation);
        Assert.True(w.IsShown("Detail2_Signboard/GoldCrystal"));
        Assert.Equal(1f, gold.GetComponent<Image>()!.alpha, 3);
        // It rests beyond the mark the disc now points at, where the odd crystal landed.
        Assert.Equal(-180f, Disc(w), 3);
        Assert.Equal(landing.X, gold.localPosition.X, 1);
        Assert.InRange(gold.localPosition.Y, landing.Y - 40, landing.Y + 40);
        Assert.Equal(new[] { 1, 2, 3, 4 }, LitLamps(w));

        // The fifth turn starts a new round: the gold crystal goes within the tap's frames, not
        // after the flight, and only lamp 1 is lit.
        w.Tap("Detail2_Signboard/Icicles");
        Assert.False(w.IsShown("Detail2_Signboard/GoldCrystal"));
        Assert.Equal(new[] { 1 }, LitLamps(w));
        w.Host.RunSeconds(1.05f);
        Assert.False(w.IsShown("Detail2_Signboard/GoldCrystal"));
    }
}
