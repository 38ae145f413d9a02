/*
 * Checks rooms 3 and 4 as they are built from saved flags, without playing them. The States table
 * feeds one theory that looks at hidden and tappable nodes in the room or a close-up; two further
 * tests cover the pictures waiting for a fade and the sprites of the second atlas. Each case
 * builds its own RoomsWorld, and a close-up is opened through GameManager and left to settle
 * before anything is read.
 */
using Springbell.Engine;

namespace Springbell.Game.Tests.Rooms;

/// <summary>The layouts of rooms 3 and 4 as a new game (and later states) shows them: what is hidden, what
/// waits at alpha 0 to be faded in, and that every node the controllers wire takes its own taps.</summary>
public class Room34LayoutTests
{
    /// <summary>
    /// Node names are relative to the room or close-up of the row. The flags are bare names
    /// separated by spaces and are stored as 1, so a state that needs a count cannot be written
    /// here.
    /// </summary>
    public static TheoryData<int, string, string, string[], string[]> States => new()
    {
        // room, detail ("" = the room), saved flags, hidden nodes, tappable nodes
        {
            3, "", "", new[] { "Scoop", "Arrow", "Smoke", "ShrineDoorOpen", "ShrineHandle" },
            new[] { "Shrine", "Fox", "SnowRoad" }
        },
        { 3, "", "UseItemKey UseItemFriedTofu", new[] { "Fox", "FoxFukidashi", "ShrineDoorClose" }, new[] { "Scoop", "Shrine" } },
        { 3, "", "UseItemFriedTofu GetItemScoop UseItemScoop UseItemHandle", new[] { "Scoop", "SnowRoad" }, new[] { "Arrow" } },
        {
            3, "Shrine", "", new[] { "DoorOpen", "DoorOpen/FriedTofu", "Handle", "SlideOpen", "SlideOpen/Crystal" },
            new[] { "ButtonBatsu", "DoorClose", "HandleCollider" }
        },
        { 3, "Shrine", "UseItemKey UseItemHandle", new[] { "DoorClose", "HandleCollider", "SlideOpen" }, new[] { "DoorOpen/FriedTofu", "Handle" } },
        {
            4, "", "",
            new[] { "Bait1", "Bait2", "Bird2", "Bird3", "Shine2", "Dog1", "Dog2", "SnowHole1", "SnowHole2", "DigDogArm1" },
            new[] { "BaitHouse", "BirdHouseQuest", "Hammock" }
        },
        { 4, "", "BirdHouseQuestClear UseItemBait", new[] { "BirdHouseQuestDoor", "Bird1", "Shine1" }, new[] { "Shine2", "BaitHouse" } },
        { 4, "", "ShowDog", Array.Empty<string>(), new[] { "Dog1" } },
        { 4, "", "ShowDog UseItemGlove", new[] { "Dog1" }, new[] { "SnowHole1" } },
        { 4, "BaitHouse", "", new[] { "Bait2", "Bait3", "Bird" }, new[] { "ButtonBatsu", "Bait1" } },
        { 4, "BirdHouseQuest", "", new[] { "WoodPlate" }, new[] { "ButtonBatsu", "String1", "String2", "String3" } },
        { 4, "BirdHouseQuest", "BirdHouseQuestClear", new[] { "Door" }, new[] { "WoodPlate" } },
        { 4, "Hammock", "", new[] { "Box" }, new[] { "ButtonBatsu", "Snow", "Hammock" } },
        { 4, "Hammock", "UseItemSharpIce GetItemRope", new[] { "Hammock" }, new[] { "ButtonBatsu", "Snow" } },
        {
            4, "BoxQuest", "", new[] { "BoxOpen", "BoxClose/Button", "BoxClose/ButtonOk" },
            new[] { "ButtonBatsu", "BoxClose/ButtonHoleCollider" }.Concat(Enumerable.Range(1, 8).Select(i => "BoxClose/Panel" + i)).ToArray()
        },
        { 4, "BoxQuest", "UseItemButton", new[] { "BoxClose/ButtonHoleCollider" }, new[] { "BoxClose/ButtonOk", "BoxClose/Panel5" } },
        { 4, "BoxQuest", "UseItemButton R4BoxQuestClear", new[] { "BoxClose" }, new[] { "BoxOpen/Medicine" } },
    };

    /// <summary>
    /// The rows cover both rooms, so the room number goes into the world and into the node names: 4
    /// with "Hammock" is looked up as Detail4_Hammock.
    /// </summary>
    [Theory]
    [MemberData(nameof(States))]
    public void Each_state_hides_what_it_should_and_every_wired_node_takes_its_own_taps(
        int room, string detail, string flags, string[] hidden, string[] tappable)
    {
        // "UseItemKey UseItemHandle" becomes two pairs with the value 1. An empty string gives no
        // pairs, which is the new game.
        var saved = flags.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(f => (f, 1)).ToArray();
        using var w = RoomsWorld.InRoom(room, saved);
        string top = "Room" + room;
        if (detail != "")
        {
            w.World.FindObjectOfType<GameManager>()!.ShowDetail(detail);
            w.Settle();
            top = "Detail" + room + "_" + detail;
        }
        // The parent must be up first: under a missing close-up the hidden nodes would pass
        // without having been tested.
        Assert.True(w.IsShown(top));
        foreach (var name in hidden) Assert.False(w.IsShown(top + "/" + name), name + " should be hidden");
        foreach (var name in tappable)
        {
            var node = w.Active(top + "/" + name);
            // A node without width or height has no area to tap, and this check reports that by
            // name before the hit test fails.
            Assert.True(node.size.X > 0 && node.size.Y > 0, name + " has no size");
            Assert.NotNull(node.GetComponent<BoxHitArea>());
            // The hit test must return the node itself, which shows that no neighbour or overlay
            // takes its taps.
            Assert.Same(node, w.HitAt(node));
        }
    }

    /// <summary>
    /// The first value is the room and the rest, as many as needed, are node paths inside it.
    /// </summary>
    [Theory]
    [InlineData(3, "Smoke/Smoke1", "Smoke/Smoke2", "Smoke/Smoke3", "Smoke/Smoke4")]
    [InlineData(4, "DigDog", "DigDogArm2")]
    public void What_the_animations_fade_in_waits_at_alpha_0_and_never_blocks_a_tap(int room, params string[] nodes)
    {
        using var w = RoomsWorld.InRoom(room);
        foreach (var n in nodes)
        {
            // Any is used because some of these nodes, such as those under Smoke, are hidden in a
            // new game.
            var node = w.Any("Room" + room + "/" + n);
            Assert.Equal(0f, node.GetComponent<Image>()!.alpha);
            // An invisible picture with a hit area would still swallow taps meant for what lies
            // beneath it.
            Assert.Null(node.GetComponent<BoxHitArea>());
        }
    }

    /// <summary>
    /// The saved count of 3 must select the picture Detail4Hammock_Snow3. The other sprites are not
    /// on screen in this state, so they are asked for by name straight from the atlas; a null would
    /// mean that a later state has no picture.
    /// </summary>
    [Fact]
    public void The_hammock_and_the_box_puzzle_take_their_pictures_from_the_second_room_atlas()
    {
        using var w = RoomsWorld.InRoom(4, ("HammockTapCount", 3));
        w.World.FindObjectOfType<GameManager>()!.ShowDetail("Hammock");
        w.Settle();
        Assert.Equal("Detail4Hammock_Snow3", w.Any("Detail4_Hammock/Snow").GetComponent<Image>()!.sprite!.name);
        foreach (var sprite in new[] { "Detail4Hammock_Snow1", "Detail4Hammock_Snow4", "Detail4BoxQuest_PanelOn", "Detail4BoxQuest_PanelOff",
                     "Detail4BirdHouseQuest_String4", "Detail4BirdHouseQuest_Panel4" })
            Assert.NotNull(GameManager.atlasSprite2.GetSprite(sprite));
    }
}
