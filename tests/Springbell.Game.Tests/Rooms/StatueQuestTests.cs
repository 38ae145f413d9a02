using Springbell.Engine;

namespace Springbell.Game.Tests.Rooms;

/// <summary>The two statue puzzles of rooms 6 and 7 across openings: stored values come back, a value never
/// set is stored as the first, and a solved puzzle ignores its panels, and
/// everything else, until it has gone back to its statue.</summary>
public class StatueQuestTests
{
    const string Q6 = "Detail6_StatueMonkeyQuest/";
    const string Q7 = "Detail7_StatuePenguinsQuest/";

    /// <summary>
    /// Two steps are needed, each settled before the next tap: the statue opens its detail, and the
    /// collider there opens the puzzle.
    /// </summary>
    static RoomsWorld At(int room, string statue, params (string key, int value)[] saved)
    {
        var w = RoomsWorld.InRoom(room, saved);
        w.Tap($"Room{room}/{statue}");
        w.Settle();
        w.Tap($"Detail{room}_{statue}/QuestCollider");
        w.Settle();
        return w;
    }

    /// <summary>
    /// The sprite's name ends in the number of the picture shown, which ties the panel to its
    /// stored value.
    /// </summary>
    static string Sprite(RoomsWorld w, int panel) => w.Any(Q6 + "Panel" + panel).GetComponent<Image>()!.sprite!.name;

    [Fact]
    public void The_monkey_plate_shows_its_stored_pictures_again_and_stores_an_untouched_panel_as_1()
    {
        using var w = At(6, "StatueMonkey", ("StatueMonkeyQuestNumber1", 4), ("StatueMonkeyQuestNumber2", 6));
        // Panel 3 had no saved value; opening the plate alone stored it as 1.
        Assert.Equal(new[] { 4, 6, 1 }, new[] { 1, 2, 3 }.Select(UserData.GetStatueMonkeyQuestAnswer).ToArray());
        Assert.Equal(("Detail6StatueMonkeyQuest_Panel4", "Detail6StatueMonkeyQuest_Panel6", "Detail6StatueMonkeyQuest_Panel1"),
            (Sprite(w, 1), Sprite(w, 2), Sprite(w, 3)));
        w.Tap(Q6 + "Panel2");
        // The panel stood at 6, the last picture, so one tap brings it round to 1.
        Assert.Equal(1, UserData.GetStatueMonkeyQuestAnswer(2));

        // Untouched panels are a wrong answer too.
        w.Tap(Q6 + "ButtonBatsu");
        w.Settle();
        w.Tap("Detail6_StatueMonkey/QuestCollider");
        w.Settle();
        // Unlike room 9's digit lock, this plate shows its stored value when it is opened again.
        Assert.Equal("Detail6StatueMonkeyQuest_Panel4", Sprite(w, 1));
    }

    [Fact]
    public void A_solved_monkey_plate_ignores_its_panels_until_the_statue_comes_back_without_the_plate()
    {
        using var w = At(6, "StatueMonkey", ("StatueMonkeyQuestNumber1", 5), ("StatueMonkeyQuestNumber2", 6), ("StatueMonkeyQuestNumber3", 3));
        var sounds = new SoundWatch();
        w.Tap(Q6 + "Panel3");
        w.Tap(Q6 + "ButtonOk");
        Assert.True(UserData.GetFlag("StatueMonkeyQuestClear"));
        Assert.True(sounds.Played("answer"));
        sounds.Reset();
        w.Tap(Q6 + "Panel1");
        w.Tap(Q6 + "ButtonOk");
        Assert.Equal(5, UserData.GetStatueMonkeyQuestAnswer(1));
        Assert.False(sounds.Played("tap") || sounds.Played("hazure") || sounds.Played("answer"));
        // Until the statue comes back 0.7 s after the answer, no close cross, bag slot or hint button acts.
        Assert.True(UserData.isAnimation);
        w.AssertNothingActs(Q6 + "ButtonBatsu");
        w.Host.RunSeconds(0.7f);
        w.Settle();
        Assert.True(w.IsShown("Detail6_StatueMonkey/Hole/Bait"));
        Assert.False(w.IsShown("Detail6_StatueMonkey/QuestCollider"));
    }

    [Fact]
    public void The_penguin_plate_marks_each_rows_stored_choice_and_stores_an_untouched_row_as_1()
    {
        // Only row 2 has a stored choice, so rows 1 and 3 show what happens to a value never set.
        using var w = At(7, "StatuePenguins", ("StatuePenguinsQuestNumber2", 4));
        // Returns all marked columns of a row, so comparing it with a single number also proves
        // that no second marker is on.
        int[] Marked(int row) => Enumerable.Range(1, 4).Where(j => w.IsShown($"{Q7}Panel{row}_{j}/Marker")).ToArray();
        Assert.Equal(new[] { 1, 4, 1 }, new[] { 1, 2, 3 }.Select(UserData.GetStatuePenguinsQuestAnswer).ToArray());
        Assert.Equal(new[] { 4 }, Marked(2));
        Assert.Equal(new[] { 1 }, Marked(1));
        Assert.All(Enumerable.Range(1, 4), j => Assert.True(w.Any($"{Q7}Panel3_{j}").ChildCount >= 2));
    }
}
