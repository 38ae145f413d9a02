/*
 * Checks TextLayout.Break, which splits text into lines no wider than a limit, and the fixed
 * ladder of sizes that FontLibrary.LadderSize rounds up to. Mono replaces a real font, so expected
 * breaks can be worked out by hand.
 */
using Springbell.Engine.Raylib;

namespace Springbell.App.Tests;

public class TextLayoutTests
{
    /// <summary>Every character one unit wide, a space half a unit.</summary>
    readonly struct Mono : IGlyphAdvances
    {
        public float Advance(int codepoint) => codepoint == ' ' ? 0.5f : 1f;
    }

    static string[] Lines(string text, float width)
    {
        var lines = new List<TextLine>();
        TextLayout.Break(text, width, new Mono(), lines);
        // Start and End index into the original text with End exclusive, so the spaces or newline
        // at a break fall outside the slices.
        return lines.Select(l => text[l.Start..l.End]).ToArray();
    }

    /// <summary>
    /// With width 8, "snow man" measures 4 + 0.5 + 3 = 7.5 and fits, while "tap the snow" would
    /// need 11. A word wider than the line is cut, width 0 turns wrapping off, and empty text still
    /// gives one empty line.
    /// </summary>
    [Theory]
    [InlineData("点击画面中可疑的地方", 4, new[] { "点击画面", "中可疑的", "地方" })]
    // A closing mark never starts a line: the character before it goes down with it.
    [InlineData("点击画面，就能", 4, new[] { "点击画", "面，就能" })]
    // An opening mark never ends a line.
    [InlineData("玩法说（1/2）", 4, new[] { "玩法说", "（1/2", "）" })]
    [InlineData("tap the snow man", 8, new[] { "tap the", "snow man" })]
    [InlineData("snowmanship", 4, new[] { "snow", "mans", "hip" })]
    [InlineData("第一行\n第二行", 10, new[] { "第一行", "第二行" })]
    [InlineData("no wrap at all here", 0, new[] { "no wrap at all here" })]
    [InlineData("雪 and 冰", 3, new[] { "雪", "and", "冰" })]
    [InlineData("", 5, new[] { "" })]
    public void Breaks_lines_to_fit_the_width(string text, float width, string[] expected) =>
        Assert.Equal(expected, Lines(text, width));

    [Fact]
    public void Widths_leave_out_the_spaces_a_line_ends_with()
    {
        var lines = new List<TextLine>();
        TextLayout.Break("ab cd", 3, new Mono(), lines);
        // "ab" with its space would be 2.5.
        Assert.Equal(new[] { 2f, 2f }, lines.Select(l => l.Width));
    }

    [Theory]
    [InlineData(1f, 8)]
    [InlineData(8f, 8)]
    [InlineData(9f, 9)]
    [InlineData(26f, 26)]
    [InlineData(27f, 29)]
    [InlineData(32f, 32)]
    [InlineData(33f, 36)]
    [InlineData(1000f, 256)]
    public void Font_sizes_step_up_the_ladder_by_at_most_an_eighth(float wanted, int size)
    {
        Assert.Equal(size, FontLibrary.LadderSize(wanted));
        // The bound holds only inside the ladder: 27 gives 29 / 27, about 1.07, but 1 is raised to
        // 8 and 1000 is cut to 256.
        if (wanted is >= 8 and <= 256) Assert.InRange(FontLibrary.LadderSize(wanted) / wanted, 1f, 1.125f);
    }
}
