/*
 * Checks the room table against the arrows, the controllers and the layout files of the real
 * content. Rooms are looked up by number and by controller type, their exits are followed back
 * into the table, and each room's JSON is searched for the atlases its sprites name.
 */
using System.Text.RegularExpressions;
using Springbell.Game.Tests.Frame;

namespace Springbell.Game.Tests.GameScreen;

public partial class RoomTableTests
{
    [Theory]
    [InlineData(1, "R")]
    [InlineData(2, "LR")]
    [InlineData(3, "L")]
    [InlineData(4, "LR")]
    [InlineData(5, "A")]
    [InlineData(6, "LR")]
    [InlineData(7, "BR")]
    [InlineData(8, "L")]
    [InlineData(9, "B")]
    [InlineData(10, "B")]
    public void Each_room_shows_the_arrows_of_its_exits(int room, string code)
    {
        var card = RoomTable.Of(room)!;
        Assert.Equal(room, card.Number);
        Assert.Equal(code, card.ArrowCode);
        Assert.Equal("Room" + room + "Controller", card.Controller.Name);
        Assert.Same(card, RoomTable.Of(card.Controller));
    }

    [Fact]
    public void Numbers_outside_the_table_are_no_room()
    {
        // Rooms run from 1 to 10, so 0 and 11 are the nearest misses. An unknown number gives
        // null, whereas a controller type that belongs to no room throws.
        Assert.Null(RoomTable.Of(0));
        Assert.Null(RoomTable.Of(11));
        Assert.Throws<InvalidOperationException>(() => RoomTable.Of(typeof(Detail1BoxController)));
    }

    [Fact]
    public void Every_exit_and_passage_leads_to_a_room_of_the_table()
    {
        foreach (var card in RoomTable.Rooms)
            Assert.All(card.RoomsNextTo(), n => Assert.NotNull(RoomTable.Of(n)));
    }

    /// <summary>A room's layouts (the room and its details) draw from the common and item atlases and from the
    /// room atlas its row names, so what the table says a room needs is what it loads.</summary>
    [Fact]
    public void Each_room_draws_from_the_atlas_its_row_names()
    {
        foreach (var card in RoomTable.Rooms)
        {
            var folder = Path.Combine(CoreContent.RealRoot, Path.GetDirectoryName(card.Template)!);
            var atlases = Directory.GetFiles(folder, "*.json")
                .SelectMany(f => SpriteAtlas().Matches(File.ReadAllText(f)).Select(m => "Images/" + m.Groups[1].Value))
                .ToHashSet();
            Assert.Contains(card.Atlas, atlases);
            // Whatever remains after removing the room's own atlas and the two shared ones is an
            // atlas the table does not account for.
            atlases.ExceptWith(new[] { card.Atlas, "Images/CommonTexture", "Images/ItemTexture" });
            Assert.True(atlases.Count == 0, $"Room {card.Number} draws from {string.Join(", ", atlases)} too.");
        }
    }

    /// <summary>
    /// Captures the part before the slash, so a sprite "RoomTexture1/Sign" gives RoomTexture1.
    /// </summary>
    [GeneratedRegex("\"sprite\":\\s*\"([A-Za-z0-9]+)/")]
    private static partial Regex SpriteAtlas();
}
