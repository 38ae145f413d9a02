/*
 * Reads one number from the running game at an exact frame after a tap and compares it with a
 * table. Make turns a timeline's name into a world prepared up to its last tap, the node for that
 * tap and a probe; the theory then taps, counts frames and calls the probe. Names in Points must
 * match the cases in Make, and parts of them carry meaning: the ending picks the probe, corner or
 * arrow, and the beginning picks the tolerance. Yes-or-no values are read as 1 or 0 so that one
 * float column serves all rows.
 */
using Springbell.Engine;

namespace Springbell.Game.Tests.Rooms;

/// <summary>The fixed timings of rooms 8 and 9, each read off at times after the tap that starts it: the
/// magician's ice ball, the picture's tilt, the thaw of the frozen box, the brooch's full turns and the
/// 0.7 s returns of the three locks.</summary>
public class Room89TimingTests
{
    /// <summary>A world brought to the moment before the starting tap, that tap, and what is read.</summary>
    sealed record Timeline(RoomsWorld World, string TapNode, Func<float> Probe);

    /// <summary>
    /// Makes the preparing taps in order, each followed by a pause. Nothing is selected at the
    /// start, so a case that uses an item must include the tap on ItemButton_1.
    /// </summary>
    static RoomsWorld Open(int room, string[] taps, int[] bag, params (string key, int value)[] saved)
    {
        var w = RoomsWorld.InRoom(room, bag, selected: 0, saved);
        foreach (var t in taps)
        {
            w.Tap(t);
            w.Settle();
            // Longer than the 1 s an arrow needs between taps and than the 0.8 s turn, so the
            // measured tap starts from rest.
            w.Host.RunSeconds(1.05f);
        }
        return w;
    }

    static float Bool(bool b) => b ? 1f : 0f;

    static Timeline Make(string name)
    {
        RoomsWorld w;
        switch (name)
        {
            case "magician: ice ball alpha":
            case "magician: guard":
                w = Open(8, new[] { "ItemButton_1" }, bag: [29]);
                var shine = w.Any("Room8/Shine").GetComponent<Image>()!;
                // Both names share this world and differ in the probe, which reads the live value
                // when called, not now.
                return new(w, "Room8/Magician", name.EndsWith("guard") ? () => Bool(UserData.isAnimation) : () => shine.alpha);
            case "tilt: corner 2":
            case "tilt: corner 1":
                w = Open(9, new[] { "Room9/Picture" }, bag: []);
                var picture = w.Any("Detail9_Picture/Picture1");
                // The last character of the name picks the node: "tilt: corner 2" gives Corner2.
                return new(w, "Detail9_Picture/Corner" + name[^1], () => picture.localRotation);
            case "picture opens":
                // Corners 2 and 3 are tapped in advance, so the measured tap on Corner4 completes
                // the answer 2, 3, 4.
                w = Open(9, new[] { "Room9/Picture", "Detail9_Picture/Corner2", "Detail9_Picture/Corner3" }, bag: []);
                return new(w, "Detail9_Picture/Corner4", () => Bool(w.IsShown("Detail9_Picture/Picture2")));
            case "thaw: ice alpha":
            case "thaw: guard":
                w = Open(9, new[] { "Room9/Doll", "ItemButton_1" }, bag: [23]);
                var ice = w.Any("Detail9_Stove/Box1").GetComponent<Image>()!;
                return new(w, "Detail9_Stove/StoveCollider", name.EndsWith("guard") ? () => Bool(UserData.isAnimation) : () => ice.alpha);
            case "brooch: arrow 1":
            case "brooch: arrow 2":
                w = Open(9, new[] { "Room9/LampCollider", "Detail9_Lamp/DoorClose" }, bag: [], ("UseItemBrooch", 1));
                var brooch = w.Any("Detail9_LampQuest/Brooch");
                // The rotation keeps its sign and is not wrapped: arrow 2 is expected at -270,
                // which would otherwise equal 90, so the direction of the turn is tested too.
                return new(w, "Detail9_LampQuest/Arrow" + name[^1], () => brooch.localRotation);
            case "brooch: second turn of arrow 1":
                // One full turn is already made here. The rows still expect 270 and 360 rather
                // than 630 and 720, so every turn must count from zero again.
                w = Open(9, new[] { "Room9/LampCollider", "Detail9_Lamp/DoorClose", "Detail9_LampQuest/Arrow1" }, bag: [], ("UseItemBrooch", 1));
                var again = w.Any("Detail9_LampQuest/Brooch");
                return new(w, "Detail9_LampQuest/Arrow1", () => again.localRotation);
            case "return: door plates":
                // One swap (positions 1 and 2) from the solution.
                w = Open(8, new[] { "Room8/DoorClose", "Detail8_DoorQuest/Plates/Panel1" }, bag: [],
                    ("UseItemGlass", 1), ("DoorQuestNumber1", 1), ("DoorQuestNumber2", 4), ("DoorQuestNumber3", 2), ("DoorQuestNumber4", 3));
                // Panel1 was lifted by the preparing tap, so this tap swaps 1, 4, 2, 3 into the
                // answer 4, 1, 2, 3.
                return new(w, "Detail8_DoorQuest/Plates/Panel2", () => Bool(BlackOutController.isBlackOuting));
            case "return: box digits":
                w = Open(9, new[] { "Room9/Doll", "Detail9_Stove/BoxCollider" }, bag: [], ("UseItemIceBox", 1));
                // The digits start at 0, so the tap counts are the code itself: 2, 6, 5.
                foreach (var (panel, taps) in new[] { (1, 2), (2, 6), (3, 5) })
                    for (int n = 0; n < taps; n++) w.Tap("Detail9_BoxQuest/Panel" + panel);
                return new(w, "Detail9_BoxQuest/ButtonOk", () => Bool(BlackOutController.isBlackOuting));
            case "return: lamp arrows":
                w = Open(9, new[] { "Room9/LampCollider", "Detail9_Lamp/DoorClose", "Detail9_LampQuest/Arrow1", "Detail9_LampQuest/Arrow1", "Detail9_LampQuest/Arrow2", "Detail9_LampQuest/Arrow1" }, bag: [],
                    ("UseItemBrooch", 1));
                return new(w, "Detail9_LampQuest/ButtonOk", () => Bool(BlackOutController.isBlackOuting));
        }
        // A misspelt name in the table stops here instead of measuring some other world.
        throw new ArgumentException(name);
    }

    /// <summary>
    /// Rows often bracket an event. At 60 frames a second, 0.7 - 2/60 is frame 40 and 0.7 + 1/60 is
    /// frame 43, so the blackout must begin in frames 41 to 43. The ice reads 0.25, not 0.5,
    /// halfway through its fade from 1.0 s to 2.0 s, so the fade is not linear.
    /// </summary>
    public static TheoryData<string, double, float> Points => new()
    {
        // timeline, seconds after the frame in which the tap is handled, value read (within 0.01 or 1°)
        { "magician: ice ball alpha", 1.0, 0f },
        { "magician: ice ball alpha", 2.0, 1f },
        { "magician: guard", 2.0 - 1 / 60.0, 1f },
        { "magician: guard", 2.0, 0f },
        { "tilt: corner 2", 0.2, 5f },
        { "tilt: corner 2", 0.4, 0f },
        { "tilt: corner 1", 0.2, -5f },
        { "tilt: corner 1", 0.4, 0f },
        { "picture opens", 0.5 - 2 / 60.0, 0f },
        { "picture opens", 0.5 + 1 / 60.0, 1f },
        { "thaw: ice alpha", 1.0, 1f },
        { "thaw: ice alpha", 1.5, 0.25f },
        { "thaw: ice alpha", 2.0, 0f },
        { "thaw: guard", 2.0 - 1 / 60.0, 1f },
        { "thaw: guard", 2.0, 0f },
        { "brooch: arrow 1", 0.4, 270f },
        { "brooch: arrow 1", 0.8, 360f },
        { "brooch: arrow 2", 0.4, -270f },
        { "brooch: arrow 2", 0.8, -360f },
        { "brooch: second turn of arrow 1", 0.4, 270f },
        { "brooch: second turn of arrow 1", 0.8, 360f },
        { "return: door plates", 0.7 - 2 / 60.0, 0f },
        { "return: door plates", 0.7 + 1 / 60.0, 1f },
        { "return: box digits", 0.7 - 2 / 60.0, 0f },
        { "return: box digits", 0.7 + 1 / 60.0, 1f },
        { "return: lamp arrows", 0.7 - 2 / 60.0, 0f },
        { "return: lamp arrows", 0.7 + 1 / 60.0, 1f },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void Each_timeline_reads_its_value_at_its_time(string timeline, double seconds, float expected)
    {
        var t = Make(timeline);
        using var w = t.World;
        w.Host.Tap(w.Active(t.TapNode));
        w.Host.Step();
        // The frame that handled the tap counts as time zero, so the raw tap and single step above
        // must stay together.
        int f = w.World.FrameCount;
        // The count still equals f here, so 0.5 + 1/60 runs 31 frames. Rounding removes the error
        // left by the fractions of 1/60.
        w.Host.RunFrames(f + (int)Math.Round(seconds * 60) - w.World.FrameCount);
        // Rotations are compared within 1 degree, alphas and yes-or-no values within 0.01. A new
        // rotation timeline needs one of these two beginnings.
        bool angle = timeline.StartsWith("tilt", StringComparison.Ordinal) || timeline.StartsWith("brooch", StringComparison.Ordinal);
        Assert.Equal(expected, t.Probe(), angle ? 1f : 0.01f);
    }
}
