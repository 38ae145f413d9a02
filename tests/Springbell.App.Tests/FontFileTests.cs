/*
 * Reads the font files in the repository's content with FontFile and checks that together they
 * cover a sample of the game's characters, and that bytes of another kind give null rather than an
 * exception.
 */
using Springbell.Engine.Raylib;

namespace Springbell.App.Tests;

public class FontFileTests
{
    [Fact]
    public void The_committed_fonts_together_cover_the_game_s_chinese_and_latin_text()
    {
        var fonts = Directory.EnumerateFiles(Path.Combine(FixtureContent.RealContent(), "Fonts"), "*.ttf")
            .Order(StringComparer.Ordinal)
            .Select(p => FontFile.TryRead(p, File.ReadAllBytes(p)))
            .ToList();
        // Passes on an empty list too; the character loop below is what fails when there are no
        // fonts.
        Assert.All(fonts, Assert.NotNull);
        foreach (var c in "迎春铃开始游戏，。（）０１２0123456789ABCxyz/×!?")
            Assert.True(fonts.Any(f => f!.Covers(c)), $"no committed font has U+{(int)c:X4}");
        // Guards against a Covers that says yes to everything.
        Assert.DoesNotContain(fonts, f => f!.Covers(0xE000));   // private use
        Assert.All(fonts, f => Assert.True(f!.Ascender > 0 && f.Descender < 0));
        Assert.All(fonts, f => Assert.InRange(f!.Baseline(100), 50, 100));
    }

    [Fact]
    public void Something_that_is_not_a_font_is_refused()
    {
        Assert.Null(FontFile.TryRead("x.ttf", new byte[] { 1, 2, 3 }));
        // Long enough to hold a font header, unlike the three bytes above, so the content has to
        // be refused and not just the length.
        Assert.Null(FontFile.TryRead("x.ttf", System.Text.Encoding.ASCII.GetBytes("not a font at all, just some text here")));
    }
}
