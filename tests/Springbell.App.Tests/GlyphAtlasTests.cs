using Raylib_cs;
using Springbell.Engine.Raylib;

namespace Springbell.App.Tests;

public class GlyphAtlasTests
{
    /// <summary>Sizes a CJK font gives: wide glyphs of the full height, narrow Latin ones, an empty space, and the
    /// counts at which raylib's own guess of the atlas left the last glyphs out.</summary>
    public static TheoryData<int, int> Cases => new() { { 95, 22 }, { 180, 22 }, { 300, 32 }, { 700, 46 }, { 1, 120 } };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_glyph_gets_its_own_padded_place_inside_the_atlas(int count, int size)
    {
        var rng = new Random(count * 31 + size);
        var glyphs = Enumerable.Range(0, count)
            .Select(i => i == 0 ? (size / 4, 0) : i % 3 == 0 ? (size / 2 + rng.Next(3), size * 3 / 4) : (size + rng.Next(-2, 3), size + rng.Next(0, 4)))
            .ToArray();
        var recs = new Rectangle[count];
        var (width, height) = GlyphAtlas.Pack(glyphs, recs);

        int p = GlyphAtlas.Padding;
        for (int i = 0; i < count; i++)
        {
            var r = recs[i];
            Assert.Equal(glyphs[i], ((int)r.Width, (int)r.Height));
            Assert.True(r.X - p >= 0 && r.Y - p >= 0 && r.X + r.Width + p <= width && r.Y + r.Height + p <= height, $"glyph {i} at {r.X},{r.Y} leaves the {width} x {height} atlas");
            for (int j = 0; j < i; j++)
            {
                var o = recs[j];
                bool apart = r.X + r.Width + p <= o.X - p || o.X + o.Width + p <= r.X - p || r.Y + r.Height + p <= o.Y - p || o.Y + o.Height + p <= r.Y - p;
                Assert.True(apart, $"glyphs {j} and {i} overlap with their padding");
            }
        }
    }
}
