/*
 * Checks rooms 8 and 9 against a table that lists, for each saved state, which nodes are hidden
 * and which can be tapped. One theory builds the state through InState and tests both lists.
 * Reachable is stricter than shown: the node needs a BoxHitArea, and a hit test on it must return
 * that same node, so a neighbour lying over it fails the row. A separate test covers a node that
 * is meant to be covered and an alpha value, neither of which the table can express.
 */
using Springbell.Engine;

namespace Springbell.Game.Tests.Rooms;

/// <summary>The layouts of rooms 8 and 9 in a new game and in later saved states: what is hidden, and that
/// every node a controller wires in that state is the node a tap at its centre reaches.</summary>
public class Room89LayoutTests
{
    /// <summary>
    /// Names within a column are separated by single spaces. A node in neither list is not checked
    /// at all, so a new node has to be added to a row to be covered. For example, the Post row with
    /// UseItemWood and OnClickPostDoor expects DoorClose hidden and a tap on DoorOpen/Paper to
    /// reach the paper.
    /// </summary>
    public static TheoryData<int, string, string, string, string> States => new()
    {
        // room, detail ("" = the room), saved flags, hidden nodes, reachable nodes (paths below the layout's top)
        { 8, "", "", "DoorOpen DoorOpen/FishingRod Shine", "DoorClose Post Magician" },
        { 8, "", "DoorQuestClear UseItemFlower", "DoorClose MagicianFukidashi", "DoorOpen/FishingRod Post Magician Shine" },
        { 8, "DoorQuest", "", "Plates/Panel2", "ButtonBatsu Plates/PanelCollider Plates/Panel1 Plates/Panel3 Plates/Panel4" },
        { 8, "DoorQuest", "UseItemGlass", "Plates/PanelCollider", "Plates/Panel1 Plates/Panel2 Plates/Panel3 Plates/Panel4" },
        { 8, "Post", "", "DoorOpen DoorClose/Handle", "ButtonBatsu DoorClose DoorClose/Hole" },
        { 8, "Post", "UseItemWood OnClickPostDoor", "DoorClose", "DoorOpen/Paper" },
        { 9, "", "", "ShelfDoorClose Box2 Lamp2 Lamp3", "LampCollider Picture Penguins Shelf Doll" },
        { 9, "", "PictureQuestClear OnClickShelfDoor UseItemIceBox LampQuestClear", "AngerSign Sweat ShelfDoorOpen Lamp1 Lamp3", "LampCollider Picture Penguins Shelf Doll" },
        { 9, "Picture", "", "Picture2", "ButtonBatsu Corner1 Corner2 Corner3 Corner4" },
        { 9, "Picture", "PictureQuestClear", "Picture1", "Picture2/Handle" },
        { 9, "Penguins", "", "Picture2", "ButtonBatsu" },
        { 9, "Penguins", "PictureQuestClear", "AngerSign Picture1", "ButtonBatsu" },
        { 9, "Shelf", "", "DoorClose", "ButtonBatsu Glove DoorOpen" },
        { 9, "Shelf", "OnClickShelfDoor", "DoorOpen", "DoorClose" },
        { 9, "Stove", "", "BoxCollider Box1 Box2 Box3 Box4", "ButtonBatsu StoveCollider" },
        { 9, "Stove", "UseItemIceBox", "StoveCollider Box1 Box3", "BoxCollider" },
        { 9, "BoxQuest", "", "", "ButtonBatsu Panel1 Panel2 Panel3 ButtonOk" },
        { 9, "Lamp", "", "Brooch DoorOpen", "ButtonBatsu DoorClose" },
        { 9, "Lamp", "UseItemBrooch LampQuestClear", "DoorClose", "DoorOpen/Flower" },
        { 9, "LampQuest", "", "ButtonOk Arrow1 Arrow2 Brooch", "ButtonBatsu Center" },
        { 9, "LampQuest", "UseItemBrooch", "Center", "Arrow1 Arrow2 ButtonOk" },
    };

    [Theory]
    [MemberData(nameof(States))]
    public void Each_state_hides_what_it_should_and_every_wired_node_takes_its_own_taps(
        int room, string detail, string flags, string hidden, string reachable)
    {
        using var w = RoomsWorld.InState(room, detail, flags, out var top);
        // The BoxQuest row hides nothing, and splitting an empty string would otherwise give one
        // empty name to look up.
        foreach (var name in hidden.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            Assert.False(w.IsShown(top + "/" + name), name + " should be hidden");
        // No such option here, so the reachable column must name at least one node.
        foreach (var name in reachable.Split(' '))
        {
            var node = w.Active(top + "/" + name);
            Assert.NotNull(node.GetComponent<BoxHitArea>());
            // Compares the node itself, not its name. In the Post row both DoorClose and its child
            // Hole are listed, so the child must not cover the centre of its parent.
            Assert.Same(node, w.HitAt(node));
        }
    }

    [Fact]
    public void The_closed_shelf_door_covers_the_glove_and_the_ice_fades_from_full()
    {
        using var w = RoomsWorld.InRoom(9, ("OnClickShelfDoor", 1));
        // ShowDetail is called directly, which allows a move from shelf to stove without tapping a
        // cross in between.
        w.World.FindObjectOfType<GameManager>()!.ShowDetail("Shelf");
        w.Settle();
        Assert.Equal("DoorClose", w.HitAt(w.Any("Detail9_Shelf/Glove"))!.name);
        w.World.FindObjectOfType<GameManager>()!.ShowDetail("Stove");
        w.Settle();
        // Box1 is hidden until the thaw, yet its alpha must already be 1, since the fade starts
        // from there.
        Assert.Equal(1f, w.Any("Detail9_Stove/Box1").GetComponent<Image>()!.alpha);
    }
}
