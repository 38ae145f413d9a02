/*
 * Checks that pictures in rooms and close-ups match the saved state, with two data tables driving
 * two theories. Saved turns a row's text into store entries, RoomsWorld builds the game on them,
 * and Shows reduces the node to a sprite name or "hidden" for one plain comparison. The last test
 * is separate: it taps the signboard dial and follows the tap through to the controller's count.
 */
using Springbell.Engine;

namespace Springbell.Game.Tests.Rooms;

/// <summary>A room view shows what its close-up shows in the same saved state: the display rules that make a
/// room (or a close-up) follow a flag or a saved value it would otherwise ignore.</summary>
public class RoomViewAgreementTests
{
    /// <summary>Room, saved state ("Key" or "Key=N", separated by spaces), node, and what it must show: a sprite
    /// name, or "hidden".</summary>
    public static TheoryData<int, string, string, string> Views => new()
    {
        { 1, "UseItemFrame", "Room1/BoxQuestFrame", "Room1_BoxQuestFrame" },
        { 1, "UseItemFrame R1BoxQuestClear", "Room1/BoxQuestFrame", "hidden" },
        { 3, "UseItemKey", "Room3/ShrineFriedTofu", "Room3_ShrineFriedTofu" },
        { 3, "UseItemKey GetItemFriedTofu", "Room3/ShrineFriedTofu", "hidden" },
        { 4, "", "Room4/BirdHouseString2", "Room4_String1" },
        { 4, "BirdHouseQuestNumber1=3 BirdHouseQuestNumber2=4 BirdHouseQuestNumber3=2", "Room4/BirdHouseString2", "Room4_String4" },
        { 4, "BirdHouseQuestNumber1=3 BirdHouseQuestNumber2=4 BirdHouseQuestNumber3=2", "Room4/BirdHouseString3", "Room4_String2" },
        { 4, "HammockTapCount=3", "Room4/HammockBox", "hidden" },
        { 4, "HammockTapCount=4", "Room4/HammockBox", "Room4_HammockBox" },
        { 4, "HammockTapCount=4 R4BoxQuestClear", "Room4/HammockBox", "Room4_HammockBoxOpen1" },
        { 4, "HammockTapCount=4 R4BoxQuestClear GetItemMedicine", "Room4/HammockBox", "Room4_HammockBoxOpen2" },
        { 6, "StatueMonkeyQuestClear", "Room6/StatueMonkeyHole", "Room6_StatueMonkeyHole1" },
        { 6, "StatueMonkeyQuestClear GetItemBait", "Room6/StatueMonkeyHole", "Room6_StatueMonkeyHole2" },
        { 7, "", "Room7/StatueEgg", "hidden" },
        { 7, "StatuePenguinsQuestClear", "Room7/StatueEgg", "Room7_Egg1" },
        { 7, "StatuePenguinsQuestClear OnClickEgg", "Room7/StatueEgg", "Room7_Egg2" },
        { 7, "StatuePenguinsQuestClear OnClickEgg GetItemCrystal1", "Room7/StatueEgg", "Room7_Egg3" },
        { 8, "", "Room8/Post", "Room8_Post" },
        { 8, "UseItemWood", "Room8/Post", "Room8_PostPlug" },
        { 8, "UseItemWood OnClickPostDoor", "Room8/Post", "Room8_PostOpen1" },
        { 8, "UseItemWood OnClickPostDoor GetItemLetter", "Room8/Post", "Room8_PostOpen2" },
        { 9, "", "Room9/ShelfGlove", "Room9_ShelfGlove" },
        { 9, "", "Room9/Lamp1", "Room9_Lamp1" },
        { 9, "PictureQuestClear", "Room9/Picture", "Room9_Picture2" },
        { 9, "PictureQuestClear GetItemHandle", "Room9/Picture", "Room9_Picture3" },
        { 9, "UseItemBrooch", "Room9/Lamp1", "Room9_Lamp1Brooch" },
        { 9, "GetItemGlove", "Room9/ShelfGlove", "hidden" },
        { 9, "UseItemIceBox", "Room9/StoveBox", "hidden" },
        { 9, "UseItemIceBox StoveBoxQuestClear", "Room9/Box2", "hidden" },
        { 9, "UseItemIceBox StoveBoxQuestClear", "Room9/StoveBox", "Room9_Box3" },
        { 9, "UseItemIceBox StoveBoxQuestClear GetItemWalnut", "Room9/StoveBox", "Room9_Box4" },
        { 10, "UseItemCrystal1 UseItemCrystal3 CrystalUseCount=2", "Room10/AltarBall1", "Room10_AltarBall" },
        { 10, "UseItemCrystal1 UseItemCrystal3 CrystalUseCount=2", "Room10/AltarBall2", "hidden" },
        { 10, "UseItemCrystal1 UseItemCrystal2 UseItemCrystal3 CrystalUseCount=3", "Room10/AltarBall3", "hidden" },
    };

    /// <summary>
    /// Neighbouring rows often add one key at a time, so each shows what that key alone changes.
    /// For HammockBox a count of 3 is hidden and 4 shows the closed box; adding R4BoxQuestClear
    /// gives BoxOpen1, and GetItemMedicine on top gives BoxOpen2.
    /// </summary>
    [Theory]
    [MemberData(nameof(Views))]
    public void The_room_view_follows_the_saved_state(int room, string state, string node, string shows)
    {
        // The state is stored before the game screen loads, so this tests what the room shows when
        // it is built, not how it changes during play.
        using var w = RoomsWorld.InRoom(room, Saved(state));
        Assert.Equal(shows, Shows(w, node));
    }

    /// <summary>Close-ups whose picture follows a flag that their own rules leave alone.</summary>
    public static TheoryData<int, string, string, string, string> CloseUps => new()
    {
        { 4, "Hammock", "HammockTapCount=4", "Detail4_Hammock/Box", "Detail4Hammock_Box" },
        { 4, "Hammock", "HammockTapCount=4 R4BoxQuestClear", "Detail4_Hammock/Box", "Detail4Hammock_BoxOpen1" },
        { 4, "Hammock", "HammockTapCount=4 R4BoxQuestClear GetItemMedicine", "Detail4_Hammock/Box", "Detail4Hammock_BoxOpen2" },
        { 5, "Well", "UseItemRope", "Detail5_Well/Squirrel2", "Detail5Well_Squirrel2" },
        { 5, "Well", "UseItemRope UseItemWalnut", "Detail5_Well/Squirrel2", "Detail5Well_Squirrel3" },
    };

    /// <summary>
    /// The three Hammock rows use the same states as the shown HammockBox rows of Views, which ties
    /// the close-up's box to the room's box step by step.
    /// </summary>
    [Theory]
    [MemberData(nameof(CloseUps))]
    public void The_close_up_follows_the_saved_state(int room, string detail, string state, string node, string shows)
    {
        using var w = RoomsWorld.InRoom(room, Saved(state));
        // Opens the close-up directly instead of tapping its node in the room. The name goes
        // without the room prefix: "Hammock" in room 4 becomes the layout Detail4_Hammock.
        w.World.FindObjectOfType<GameManager>()!.ShowDetail(detail);
        // Shows answers "hidden" for a node that is not active yet, so the opening has to be over
        // before the picture is read.
        w.Settle();
        Assert.Equal(shows, Shows(w, node));
    }

    [Fact]
    public void The_signboard_dial_takes_the_tap_its_icicles_take()
    {
        using var w = RoomsWorld.InRoom(2);
        w.Tap("Room2/Signboard");
        w.Settle();
        var dial = w.Active("Detail2_Signboard/Turn");
        // The icicles lie over the dial's centre, so they are what a tap aimed at the dial really
        // reaches.
        Assert.Equal("Icicles", w.HitAt(dial)!.name);
        var board = w.World.FindObjectOfType<Detail2SignboardController>()!;
        w.Host.Tap(dial);
        // The tap is dispatched in the first of these frames; the other three let the node's
        // high-speed guard run out, as RoomsWorld.Tap does.
        w.Host.RunFrames(4);
        // One tap counts exactly once, even though it is aimed at one node and taken by another.
        Assert.Equal(1, board.count);
    }

    /// <summary>
    /// "HammockTapCount=4 R4BoxQuestClear" becomes (HammockTapCount, 4) and (R4BoxQuestClear, 1);
    /// an empty string gives no entries. A value after "=" that is not a whole number makes
    /// int.Parse throw, which fails the row.
    /// </summary>
    static (string, int)[] Saved(string state) =>
        state.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(s => s.Split('=') is var kv && kv.Length == 2 ? (kv[0], int.Parse(kv[1])) : (s, 1)).ToArray();

    /// <summary>
    /// "hidden" covers a node that is inactive, one under an inactive parent and a path that finds
    /// nothing, so a row expecting "hidden" relies on its path being spelled right. A node that is
    /// shown must carry an Image with a sprite, or reading the name throws.
    /// </summary>
    static string Shows(RoomsWorld w, string node) =>
        w.IsShown(node) ? w.Any(node).GetComponent<Image>()!.sprite!.name : "hidden";
}
