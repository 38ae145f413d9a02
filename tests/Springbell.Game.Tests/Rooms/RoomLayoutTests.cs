/*
 * Checks the node trees of rooms 1 and 2 against a table of states, then two cases the table
 * cannot express. For a table row, RoomsWorld.InState saves the flags, opens the detail and
 * returns the name of the layout on top; the theory then looks up the row's nodes below it, with
 * Path filling in parents for nested ones. A tappable node must be active, have a size and a hit
 * area, and be what a tap at its centre really reaches.
 */
using Springbell.Engine;

namespace Springbell.Game.Tests.Rooms;

/// <summary>The layouts of rooms 1 and 2 as a new game (and a few later states) shows them: what is hidden,
/// and that every node the controllers wire is the node a tap on it reaches.</summary>
public class RoomLayoutTests
{
    /// <summary>
    /// Flags are separated by spaces and each is saved as 1 before the room loads. Node names are
    /// relative to the layout shown; a name nested deeper needs a case in Path.
    /// </summary>
    public static TheoryData<int, string, string, string[], string[]> States => new()
    {
        // room, detail ("" = the room), saved flags, hidden nodes, tappable nodes
        { 1, "", "", new[] { "BoxQuestOpen", "Bell", "WhiteWall" }, new[] { "BoxQuestCollider", "Shine", "Cat" } },
        { 1, "Box", "", new[] { "Open", "Key", "Frame" }, new[] { "ButtonBatsu", "Close" } },
        { 1, "Box", "R1BoxQuestClear UseItemFrame", new[] { "Close" }, new[] { "ButtonBatsu", "Key" } },
        { 1, "BoxQuest", "", new[] { "ButtonOk", "FrameBlue" }, new[] { "ButtonBatsu", "FrameCollider" } },
        { 1, "BoxQuest", "UseItemFrame", new[] { "FrameCollider" }, new[] { "ButtonBatsu", "Panel1", "Panel2", "Panel3", "ButtonOk" } },
        { 2, "", "", new[] { "Shine" }, new[] { "Signboard", "SnowMan", "StoatFukidashi" } },
        { 2, "", "UseItemJewelry", new[] { "StoatFukidashi" }, new[] { "Shine" } },
        { 2, "", "GetItemRing UseItemJewelry GetItemFrameBlue", new[] { "Ring", "Shine", "Stoat", "StoatFukidashi" }, new[] { "SnowMan" } },
        {
            2, "Signboard", "",
            new[] { "Crystal1", "Crystal2", "Crystal3", "Crystal4", "Crystal5", "Crystal6", "Crystal7", "Crystal8" },
            new[] { "ButtonBatsu", "Icicles" }
        },
        { 2, "SnowMan", "", Array.Empty<string>(), new[] { "ButtonBatsu", "Ring" } },
    };

    [Theory]
    [MemberData(nameof(States))]
    public void Each_state_hides_what_it_should_and_every_wired_node_takes_its_own_taps(
        int room, string detail, string flags, string[] hidden, string[] tappable)
    {
        using var w = RoomsWorld.InState(room, detail, flags, out var top);
        // IsShown is false for a node that is inactive, under an inactive parent, or absent, so
        // this line does not prove that the node exists.
        foreach (var name in hidden) Assert.False(w.IsShown(top + "/" + Path(top, name)), name + " should be hidden");
        foreach (var name in tappable)
        {
            var node = w.Active(top + "/" + Path(top, name));
            Assert.True(node.size.X > 0 && node.size.Y > 0, name + " has no size");
            Assert.NotNull(node.GetComponent<BoxHitArea>());
            // Fails when another node lies over the centre and would take the tap instead.
            Assert.Same(node, w.HitAt(node));
        }
    }

    /// <summary>
    /// Lets the table use short names: "Key" in Detail1_Box becomes "Open/Key", and "Crystal3" on
    /// the signboard becomes "Crystals/Crystal3".
    /// </summary>
    static string Path(string top, string name) => (top, name) switch
    {
        ("Detail1_Box", "Key") => "Open/Key",
        ("Detail2_Signboard", _) when name.StartsWith("Crystal", StringComparison.Ordinal) => "Crystals/" + name,
        _ => name,
    };

    [Fact]
    public void The_ending_starts_from_faded_out_art_and_a_white_wall_over_the_whole_screen()
    {
        using var w = RoomsWorld.InRoom(1);
        // Uses Any because Bell and WhiteWall are inactive in a new game.
        float Alpha(string n) => w.Any("Room1/" + n).GetComponent<Image>()!.alpha;
        // The node is active but fully transparent, so being shown here does not mean being
        // visible.
        Assert.True(w.IsShown("Room1/CatED"));
        Assert.Equal(0f, Alpha("CatED"));
        Assert.Equal(0f, Alpha("Bell"));
        Assert.Equal(0f, Alpha("WhiteWall"));
        Assert.Equal(new System.Numerics.Vector2(640, 1136), w.Any("Room1/WhiteWall").size);
        // Without a hit area, neither picture can catch taps meant for the nodes around it.
        Assert.Null(w.Any("Room1/WhiteWall").GetComponent<BoxHitArea>());
        Assert.Null(w.Any("Room1/CatED").GetComponent<BoxHitArea>());
    }

    [Fact]
    public void A_detail_blocks_taps_to_the_room_it_covers()
    {
        using var w = RoomsWorld.InRoom(1);
        var shine = w.Active("Room1/Shine");
        w.World.FindObjectOfType<GameManager>()!.ShowDetail("Box");
        w.Settle();
        // The node stays active under the detail, so the missing item below is due to the detail
        // taking the tap, not to a hidden target.
        Assert.True(shine.ActiveInHierarchy);
        w.Host.Tap(shine);
        w.Host.RunFrames(4);
        Assert.False(UserData.GetFlag("GetItemStone"));
        Assert.Equal(new[] { 0, 0, 0, 0, 0 }, w.Bag());
    }
}
