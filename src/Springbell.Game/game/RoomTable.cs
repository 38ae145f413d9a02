using System.Collections.Immutable;

namespace Springbell.Game;

/// <summary>
/// One room of the game: its number, its controller, the room atlas its layouts draw from (besides the common
/// and item atlases), whether the falling snow shows in it, the rooms its arrows lead to (0: no arrow that way)
/// and the rooms its own objects open a passage to. Its templates follow from the number: the room
/// "Prefabs/Room/Room" + n + "/Room" + n, its details "Prefabs/Room/Room" + n + "/Detail" + n + "_" + name.
/// </summary>
public sealed record RoomCard(int Number, Type Controller, string Atlas, bool Snow, int Left, int Right, int Down, ImmutableArray<int> Passages)
{
    public string Template => RoomTable.Template(Number);

    public string DetailTemplate(string detailName) => RoomTable.DetailTemplate(Number, detailName);

    /// <summary>The code its entry passes to <see cref="GameManager.SetArrow"/>: the arrows it has exits for.</summary>
    public string ArrowCode => (Left != 0, Right != 0, Down != 0) switch
    {
        (true, true, true) => "A",
        (false, false, true) => "B",
        (true, false, true) => "BL",
        (false, true, true) => "BR",
        (true, true, false) => "LR",
        (true, false, false) => "L",
        (false, true, false) => "R",
        _ => "N",
    };

    /// <summary>The rooms one move away: by its arrows and by its passages.</summary>
    public IEnumerable<int> RoomsNextTo()
    {
        foreach (var n in new[] { Left, Right, Down })
            if (n != 0) yield return n;
        foreach (var n in Passages) yield return n;
    }
}

/// <summary>
/// The ten rooms. Adding a room is a row here, its folder under rooms/ with its controllers, and its layouts
/// under "Prefabs/Room"; <see cref="GameManager"/> and the room controllers read everything else from here.
/// Rooms 4, 5 and 6 form a ring in both directions.
/// </summary>
public static class RoomTable
{
    public static readonly ImmutableArray<RoomCard> Rooms =
    [
        new(1, typeof(Room1Controller), "Images/RoomTexture1", true, Left: 0, Right: 2, Down: 0, []),
        new(2, typeof(Room2Controller), "Images/RoomTexture1", true, Left: 1, Right: 3, Down: 0, []),
        new(3, typeof(Room3Controller), "Images/RoomTexture2", true, Left: 2, Right: 0, Down: 0, [5]),
        new(4, typeof(Room4Controller), "Images/RoomTexture2", true, Left: 6, Right: 5, Down: 0, []),
        new(5, typeof(Room5Controller), "Images/RoomTexture3", true, Left: 4, Right: 6, Down: 3, []),
        new(6, typeof(Room6Controller), "Images/RoomTexture3", true, Left: 5, Right: 4, Down: 0, [10, 7]),
        new(7, typeof(Room7Controller), "Images/RoomTexture3", true, Left: 0, Right: 8, Down: 6, [9]),
        new(8, typeof(Room8Controller), "Images/RoomTexture4", true, Left: 7, Right: 0, Down: 0, []),
        new(9, typeof(Room9Controller), "Images/RoomTexture5", false, Left: 0, Right: 0, Down: 7, []),
        new(10, typeof(Room10Controller), "Images/RoomTexture6", true, Left: 0, Right: 0, Down: 6, []),
    ];

    /// <summary>The template of room <paramref name="n"/>, also for a number without a row (it is then not in the content).</summary>
    public static string Template(int n) => "Prefabs/Room/Room" + n + "/Room" + n;

    public static string DetailTemplate(int n, string detailName) => "Prefabs/Room/Room" + n + "/Detail" + n + "_" + detailName;

    /// <summary>The room of that number, or null (no such room).</summary>
    public static RoomCard? Of(int number) => number >= 1 && number <= Rooms.Length ? Rooms[number - 1] : null;

    /// <summary>The room whose controller is <paramref name="controller"/>.</summary>
    public static RoomCard Of(Type controller) =>
        Rooms.FirstOrDefault(r => r.Controller == controller)
        ?? throw new InvalidOperationException($"{controller.Name} is not in the room table.");
}
