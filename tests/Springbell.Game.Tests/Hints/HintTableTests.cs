/*
 * Pins down how saved flags pick a hint stage and what the hint table holds for each stage. The
 * theory writes milestone flags through UserData inside a CoreHarness, then asks HintManager for
 * the stage number. The remaining tests read the HintSetting table without a harness, and the last
 * one checks its item names against ItemSetting. Milestones are numbered from 1, and stage n shows
 * the hints for reaching milestone n.
 */
using System.Text.RegularExpressions;
using Springbell.Game.Tests.Frame;

namespace Springbell.Game.Tests.Hints;

public class HintTableTests
{
    /// <summary>The milestones in the game's order; reaching milestone n moves the player to stage n + 1.</summary>
    static readonly string[] Milestones =
    {
        "GetItemRing", "R1BoxQuestClear", "UseItemScoop", "BirdHouseQuestClear", "StatueMonkeyQuestClear",
        "GetItemButton", "VisitRoom7", "GetItemSharpIce", "UseItemGlass", "DoorQuestClear", "VisitRoom9",
        "PictureQuestClear", "StoveBoxQuestClear", "FlowerQuestClear", "LampQuestClear",
    };

    /// <summary>
    /// Each row holds the reason shown on failure, the 1-based milestones to set, extra saved
    /// entries and the expected stage. An extra is "name", saved as 1, or "name=value".
    /// </summary>
    public static TheoryData<string, int[], string[], int> Stages()
    {
        var data = new TheoryData<string, int[], string[], int>
        {
            { "a new game", Array.Empty<int>(), Array.Empty<string>(), 1 },
            { "the box solved without the ring", Array.Empty<int>(), new[] { "R1BoxQuestClear" }, 1 },
            { "a flag saved as 2 is not set", Array.Empty<int>(), new[] { "GetItemRing=2" }, 1 },
            { "every milestone but the scoop", new[] { 1, 2, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15 }, Array.Empty<string>(), 3 },
            { "every milestone", Enumerable.Range(1, 15).ToArray(), Array.Empty<string>(), 16 },
            { "every milestone and the bell given", Enumerable.Range(1, 15).ToArray(), new[] { "UseItemBell" }, 16 },
            { "every milestone, the bell back in the bag", Enumerable.Range(1, 15).ToArray(), new[] { "UseItemBell=0" }, 16 },
        };
        // Adds the unbroken runs: with milestones 1 to 3 reached, the fourth is the first one
        // missing, so stage 4 is expected. Runs of 0 and 15 are already among the rows above.
        for (int reached = 1; reached <= 14; reached++)
            data.Add($"milestones 1 to {reached}", Enumerable.Range(1, reached).ToArray(), Array.Empty<string>(), reached + 1);
        return data;
    }

    [Theory]
    [MemberData(nameof(Stages))]
    public void The_stage_is_decided_by_the_first_milestone_not_reached(string why, int[] milestones, string[] more, int stage)
    {
        using var h = CoreHarness.With(_ => { });
        // The row's numbers start at 1 and the array at 0, so milestone 1 is Milestones[0].
        foreach (var m in milestones) UserData.SetFlag(Milestones[m - 1], true);
        foreach (var entry in more)
        {
            // "GetItemRing=2" splits in two and saves 2, while "UseItemBell" has no second part
            // and saves 1.
            var parts = entry.Split('=');
            UserData.SetInt(parts[0], parts.Length > 1 ? int.Parse(parts[1]) : 1);
        }
        // Assert.True is used in place of Assert.Equal because it takes a message, so a failure
        // names the row's reason.
        Assert.True(stage == HintManager.showHintNumber(), why);
    }

    /// <summary>
    /// One table serves all tests, so none may change it; the test that edits a record relies on
    /// GetHintData returning a copy.
    /// </summary>
    static readonly HintSetting Table = new();

    /// <summary>
    /// There are 16 keys for 15 milestones because stage 16 is where a player with all of them
    /// stands. Numbers outside 1 to 16 throw instead of falling back to a neighbouring stage.
    /// </summary>
    [Fact]
    public void Stage_1_reads_exactly_as_written_and_every_stage_has_three_texts()
    {
        var one = Table.GetHintData(1);
        Assert.Equal("准备白釉想要的东西吧。", one.hintFirst);
        Assert.Equal("白釉想要的东西需要使用两种道具。回忆一下新手指南吧。", one.hintSecond);
        Assert.Equal("将地上捡到的「漂亮的石头」和能从蓝色水桶的雪人口中获得的「指环」进行道具合成吧。", one.answer);
        Assert.Equal(Enumerable.Range(1, 16), HintSetting.hintSetting.Keys.Order());
        Assert.EndsWith("答案是", Table.GetHintData(2).answer);
        Assert.Equal(new[] { 2, 7, 11 }, Enumerable.Range(1, 16).Where(n => Table.GetHintData(n).image));
        Assert.Throws<KeyNotFoundException>(() => Table.GetHintData(0));
        Assert.Throws<KeyNotFoundException>(() => Table.GetHintData(17));
    }

    /// <summary>
    /// Stage 7 is used because its image flag is true, so setting the copy's flag to false would
    /// show up in the second read.
    /// </summary>
    [Fact]
    public void A_returned_record_is_the_callers_own()
    {
        var copy = Table.GetHintData(7);
        copy.hintFirst = "changed";
        copy.image = false;
        var again = Table.GetHintData(7);
        Assert.NotSame(copy, again);
        Assert.NotEqual("changed", again.hintFirst);
        Assert.True(again.image);
    }

    /// <summary>A puzzle that waits for its check button is not solved by the entry alone: the answer must
    /// end by sending the player to that button (stage 2's answer is finished by its picture instead).</summary>
    [Theory]
    [InlineData(5, "对勾按钮吧。")]
    [InlineData(7, "中间的红色按钮吧。")]
    [InlineData(11, "对勾按钮吧。")]
    [InlineData(13, "对勾按钮吧。")]
    [InlineData(15, "对勾按钮吧。")]
    public void An_answer_ends_by_pressing_the_puzzles_check_button(int stage, string ending) =>
        Assert.EndsWith(ending, Table.GetHintData(stage).answer);

    /// <summary>The texts are written the way the game writes Chinese: full-width punctuation and digits, item
    /// names in corner brackets exactly as the catalogue spells them, each text a finished sentence.</summary>
    [Fact]
    public void Every_text_is_in_the_games_form()
    {
        var names = new ItemSetting().itemSetting.Values.Select(i => i.itemName).ToHashSet();
        for (int stage = 1; stage <= 16; stage++)
        {
            var r = Table.GetHintData(stage);
            foreach (var (level, text) in new[] { ("first", r.hintFirst), ("second", r.hintSecond), ("answer", r.answer) })
            {
                var where = $"stage {stage} {level}: {text}";
                // The range covers printable ASCII except the space, so a half-width digit, letter
                // or comma fails.
                Assert.DoesNotMatch(new Regex("[\\x21-\\x7E]"), text);
                Assert.True(text.EndsWith('。') || (stage == 2 && level == "answer"), where);
                // Captures what stands between each pair of corner brackets; the name must equal a
                // catalogue name exactly.
                foreach (Match m in Regex.Matches(text, "「([^」]*)」"))
                    Assert.True(names.Contains(m.Groups[1].Value), $"{where}: 「{m.Groups[1].Value}」 is not an item");
                // Catches a bracket without its partner, which the pattern above skips: "「A" gives
                // no match, but the counts are 1 and 0.
                Assert.Equal(text.Count(c => c == '「'), text.Count(c => c == '」'));
            }
        }
    }
}
