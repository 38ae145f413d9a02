using Springbell.Engine.Raylib;

namespace Springbell.App.Tests;

public class FontFileTests
{
    [Fact]
    public void Reads_which_characters_the_committed_font_has()
    {
        var path = Directory.EnumerateFiles(Path.Combine(FixtureContent.RealContent(), "Fonts"), "*.ttf").Order(StringComparer.Ordinal).First();
        var font = FontFile.TryRead(path, File.ReadAllBytes(path));
        Assert.NotNull(font);
        foreach (var c in "迎春铃开始游戏，。（）") Assert.True(font!.Covers(c), $"U+{(int)c:X4}");
        Assert.False(font!.Covers(0xE000));   // private use
        Assert.True(font.Ascender > 0 && font.Descender < 0);
        Assert.InRange(font.Baseline(100), 50, 100);
    }

    [Fact]
    public void Something_that_is_not_a_font_is_refused()
    {
        Assert.Null(FontFile.TryRead("x.ttf", new byte[] { 1, 2, 3 }));
        Assert.Null(FontFile.TryRead("x.ttf", System.Text.Encoding.ASCII.GetBytes("not a font at all, just some text here")));
    }

    [Fact]
    public void Content_texts_give_the_characters_to_load()
    {
        var set = ContentCodepoints.Scan(FixtureContent.RealContent(), null);
        Assert.Contains('A', set);      // printable ASCII always
        Assert.Contains('，', set);
        var json = """{"a": "雪\u5154", "b": ["冰"], "c": {"d": 3, "e": "plain"}}"""u8;
        var fresh = new HashSet<int>();
        ContentCodepoints.AddJsonStrings(fresh, json);
        Assert.Equal(new[] { '雪', '兔', '冰' }.Select(c => (int)c).Order(), fresh.Order());
    }
}
