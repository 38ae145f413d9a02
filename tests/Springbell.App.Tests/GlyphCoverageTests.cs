using System.Text.Json;
using Springbell.Engine;
using Springbell.Engine.Raylib;

namespace Springbell.App.Tests;

/// <summary>
/// Every character the game draws has its glyph in the font size that draws it: each label of each layout in every
/// language, and every text of the content's text tables (the hint texts and item names among them, which the game
/// puts into labels at run time) at every label size, at every step of the size ladder a window from 360 to 1600
/// pixels wide reaches. The sizes are rasterised and packed as the renderer does (no window needed), each holding
/// every character drawn at it.
/// </summary>
public class GlyphCoverageTests
{
    static readonly FontLibrary Fonts = FontLibrary.FromContent(FixtureContent.RealContent(), null);

    [Fact]
    public void Every_character_of_the_content_has_its_glyph_at_every_size_it_is_drawn_at()
    {
        var content = FixtureContent.RealContent();
        var tables = Texts.Languages(content).Select(l => Texts.Table(l, content)!).ToList();
        Assert.True(tables.Count >= 2, "the content has fewer than two languages");
        var labels = LayoutLabels(content).SelectMany(l => l.isKey
            ? tables.Select(t => (l.size, text: t.TryGetValue(l.text, out var shown) ? shown : ""))
            : new[] { (l.size, l.text) }).ToList();
        Assert.True(labels.Count > 50, $"only {labels.Count} labels were found in the layouts");
        var sizes = labels.Select(l => l.size).Distinct().ToList();
        // Texts the game puts into labels at run time (hints, item names): any label's size may show them.
        var runtime = tables.SelectMany(t => t.Values).ToList();
        var all = labels.Concat(sizes.SelectMany(s => runtime.Select(t => (size: s, text: t))));

        var perSize = new Dictionary<int, HashSet<int>>();
        foreach (var (size, text) in all)
            for (int width = 360; width <= 1600; width++)
            {
                int px = FontLibrary.LadderSize(size * width / (float)Screen.DesignWidth);
                if (!perSize.TryGetValue(px, out var chars)) perSize[px] = chars = Enumerable.Range(32, 95).ToHashSet();
                foreach (var r in text.EnumerateRunes()) if (r.Value > ' ') chars.Add(r.Value);
            }

        var lacking = perSize.Values.SelectMany(c => c).Distinct().Where(cp => Fonts.FaceOf(cp) < 0).ToList();
        Assert.True(lacking.Count == 0, "no font has " + string.Join(" ", lacking.Select(char.ConvertFromUtf32)));
        foreach (var (px, chars) in perSize.OrderBy(p => p.Key))
            AssertHoldsAll(px, chars);
        Assert.Contains(perSize.Values, c => c.Contains('迎') && c.Contains('S'));
    }

    /// <summary>The texts raylib's own loader left a glyph out of (its atlas estimate was too small).</summary>
    [Theory]
    [InlineData("视频播放中", 20, 33)]
    [InlineData("看完视频即可获得奖励", 20, 33)]
    [InlineData("红色果实", 58, 58)]
    [InlineData("玩法说明（二）", 20, 48)]
    [InlineData("迎春铃迎春钟", 36, 41)]
    public void Texts_that_once_lost_a_glyph_keep_them_all(string text, int from, int to)
    {
        for (int px = from; px <= to; px++)
            AssertHoldsAll(px, text.EnumerateRunes().Select(r => r.Value).Append('?').ToHashSet());
    }

    static void AssertHoldsAll(int px, HashSet<int> chars)
    {
        var atlases = Fonts.Rasterise(px, chars);
        try { AssertHolds(px, chars, atlases); }
        finally { foreach (var a in atlases) a?.Dispose(); }
    }

    static void AssertHolds(int px, HashSet<int> chars, GlyphAtlas?[] atlases)
    {
        var placed = new Dictionary<int, (GlyphMetrics glyph, GlyphAtlas atlas)>();
        foreach (var atlas in atlases.OfType<GlyphAtlas>())
            foreach (var g in atlas.Glyphs) placed[g.codepoint] = (g, atlas);
        foreach (var cp in chars)
        {
            var what = $"'{char.ConvertFromUtf32(cp)}' (U+{cp:X4}) at {px} px";
            Assert.True(placed.TryGetValue(cp, out var p), what + " has no glyph");
            var r = p.glyph.rect;
            Assert.True(r.X >= 0 && r.Y >= 0 && r.X + r.Width <= p.atlas.Width && r.Y + r.Height <= p.atlas.Height, what + $" lies outside its atlas: {r}");
            if (cp != ' ') Assert.True(Ink(p.atlas, r) > 0, what + " has no pixels in its atlas");
        }
    }

    static int Ink(GlyphAtlas atlas, Raylib_cs.Rectangle r)
    {
        int n = 0;
        for (int y = (int)r.Y; y < (int)(r.Y + r.Height); y++)
            for (int x = (int)r.X; x < (int)(r.X + r.Width); x++)
                if (atlas.CoverageAt(x, y) > 0) n++;
        return n;
    }

    public static TheoryData<int[], int> Packs => new()
    {
        { new[] { 10, 12, 30, 8, 5, 5 }, 2 },
        // One glyph far taller than the rest, as a CJK glyph beside Latin ones.
        { new[] { 40, 90, 6, 6, 6, 6, 6, 6, 6, 6 }, 4 },
        // Hundreds of large glyphs: more than one row, and a picture sized for them.
        { Enumerable.Repeat(new[] { 70, 72, 64, 75 }, 120).SelectMany(x => x).ToArray(), 4 },
        // Blank glyphs (spaces) take no room.
        { new[] { 0, 0, 20, 20 }, 4 },
    };

    [Theory]
    [MemberData(nameof(Packs))]
    public void Packing_gives_every_glyph_its_own_padded_place_inside_the_picture(int[] sides, int padding)
    {
        // Pairs of numbers are one rectangle's width and height.
        var sizes = Enumerable.Range(0, sides.Length / 2).Select(i => (sides[2 * i], sides[2 * i + 1])).ToList();
        var (width, height, places) = GlyphAtlas.Pack(sizes, padding);
        var boxes = new List<(int x0, int y0, int x1, int y1)>();
        for (int i = 0; i < sizes.Count; i++)
        {
            var (w, h) = sizes[i];
            if (w == 0 || h == 0) continue;
            var (x, y) = places[i];
            var box = (x - padding, y - padding, x + w + padding, y + h + padding);
            Assert.True(box.Item1 >= 0 && box.Item2 >= 0 && box.Item3 <= width && box.Item4 <= height, $"rectangle {i} at {places[i]} leaves the {width} x {height} picture");
            foreach (var b in boxes)
                Assert.False(box.Item1 < b.x1 && b.x0 < box.Item3 && box.Item2 < b.y1 && b.y0 < box.Item4, $"rectangle {i} overlaps another");
            boxes.Add(box);
        }
        long used = boxes.Sum(b => (long)(b.x1 - b.x0) * (b.y1 - b.y0));
        Assert.True(used * 3 >= (long)width * height || width * height <= 4096, $"{width} x {height} is mostly empty for {used} pixels of glyphs");
    }

    /// <summary>Font size and text (or the key of one) of every label in the layouts under Scenes and Prefabs.</summary>
    static IEnumerable<(float size, string text, bool isKey)> LayoutLabels(string content)
    {
        foreach (var dir in new[] { "Scenes", "Prefabs" })
            foreach (var file in Directory.EnumerateFiles(Path.Combine(content, dir), "*.json", SearchOption.AllDirectories))
            {
                using var doc = JsonDocument.Parse(File.ReadAllText(file));
                foreach (var label in Labels(doc.RootElement)) yield return label;
            }
    }

    static IEnumerable<(float size, string text, bool isKey)> Labels(JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.Array)
        {
            foreach (var x in e.EnumerateArray()) foreach (var l in Labels(x)) yield return l;
            yield break;
        }
        if (e.ValueKind != JsonValueKind.Object) yield break;
        if (e.TryGetProperty("text", out var t) && t.ValueKind == JsonValueKind.Object)
        {
            float size = t.TryGetProperty("size", out var z) ? z.GetSingle() : 32;
            if (t.TryGetProperty("key", out var k) && k.ValueKind == JsonValueKind.String) yield return (size, k.GetString()!, true);
            else if (t.TryGetProperty("text", out var s) && s.ValueKind == JsonValueKind.String) yield return (size, s.GetString()!, false);
        }
        foreach (var p in e.EnumerateObject()) foreach (var l in Labels(p.Value)) yield return l;
    }
}
