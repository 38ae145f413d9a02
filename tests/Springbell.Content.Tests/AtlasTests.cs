/*
 * Tests the atlas bake from its finished files down to its single steps. The tests on baked output
 * take the shared fixture bake: ReadAtlas turns its JSON table into a tuple, which is then
 * compared with the sprite list in BakedRoot and with the pixels of the PNG. The packing tests
 * call AtlasBaker.Layout directly with made-up sizes, and the SVG tests call SvgSource.Parse on
 * text held in memory. Bad settings go through the command line in a throwaway root instead,
 * because that test looks at the exit code and the error output. AssertDisjoint holds the spacing
 * rules for both real and made-up layouts.
 */
using System.Buffers.Binary;
using System.Text.Json;
using SkiaSharp;

namespace Springbell.Content.Tests;

[Collection(BakedCollection.Name)]
public sealed class AtlasTests(BakedRoot baked)
{
    /// <summary>
    /// Edge is the width of the repeated border pixels on a sprite's sides, and Gap is the clear
    /// space between two such borders. Table positions point at the sprite itself, inside its edge.
    /// </summary>
    const int Gap = AtlasBaker.Padding;
    const int Edge = AtlasBaker.Extrude;

    record SpriteRect(string Name, int X, int Y, int W, int H, double PivotX, double PivotY);

    (int W, int H, double Scale, string Texture, List<SpriteRect> Sprites) ReadAtlas()
    {
        // The document is disposed when this method returns, so everything has to be copied out of
        // it before then.
        using var doc = JsonDocument.Parse(baked.Content[$"Images/{BakedRoot.Atlas}.json"]);
        var r = doc.RootElement;
        // Comparing sequences pins the order of the properties as well as their names, so an
        // added, missing or reordered property fails here.
        Assert.Equal(["texture", "width", "height", "scale", "sprites"], r.EnumerateObject().Select(p => p.Name));
        // ToList runs the projection, with the asserts inside it, while the document is still
        // open. A lazy sequence would read from a disposed document later on.
        var sprites = r.GetProperty("sprites").EnumerateObject().Select(p =>
        {
            Assert.Equal(["x", "y", "w", "h", "pivotX", "pivotY"], p.Value.EnumerateObject().Select(f => f.Name));
            return new SpriteRect(p.Name, p.Value.GetProperty("x").GetInt32(), p.Value.GetProperty("y").GetInt32(),
                p.Value.GetProperty("w").GetInt32(), p.Value.GetProperty("h").GetInt32(),
                p.Value.GetProperty("pivotX").GetDouble(), p.Value.GetProperty("pivotY").GetDouble());
        }).ToList();
        return (r.GetProperty("width").GetInt32(), r.GetProperty("height").GetInt32(), r.GetProperty("scale").GetDouble(),
            r.GetProperty("texture").GetString()!, sprites);
    }

    [Fact]
    public void Every_sprite_is_listed_in_name_order_at_its_design_size_times_the_scale()
    {
        var atlas = ReadAtlas();
        Assert.Equal($"{BakedRoot.Atlas}.png", atlas.Texture);
        // The 2 comes from the atlas.json that BakedRoot.WriteArt writes.
        Assert.Equal(2.0, atlas.Scale);
        // Ordinal order puts capitals before small letters, so "Bell" comes before "apple". A
        // culture-aware sort would swap them.
        Assert.Equal(BakedRoot.Sprites.Select(s => s.Name).Order(StringComparer.Ordinal), atlas.Sprites.Select(s => s.Name));
        foreach (var s in BakedRoot.Sprites)
        {
            var r = atlas.Sprites.Single(x => x.Name == s.Name);
            // Sizes round up to whole pixels: "fraction" is 5.25 x 3.5, which doubles to 10.5 x 7
            // and is stored as 11 x 7.
            Assert.Equal(((int)Math.Ceiling(s.W * 2), (int)Math.Ceiling(s.H * 2)), (r.W, r.H));
            Assert.Equal((s.PivotX, s.PivotY), (r.PivotX, r.PivotY));
        }
        var png = baked.Content[$"Images/{BakedRoot.Atlas}.png"];
        // A PNG starts with an 8-byte signature, then the length and type of the IHDR chunk at 4
        // bytes each, so the big-endian width is at byte 16 and the height at byte 20.
        Assert.Equal((atlas.W, atlas.H), ((int)BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(16)), (int)BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(20))));
    }

    [Fact]
    public void Sprites_lie_inside_the_texture_and_keep_their_edges_and_padding_apart()
    {
        var atlas = ReadAtlas();
        AssertDisjoint(atlas.W, atlas.H, atlas.Sprites.Select(s => (s.Name, s.X, s.Y, s.W, s.H)).ToList());
    }

    [Fact]
    public void Pixels_are_drawn_where_the_table_says_and_the_edge_is_extruded()
    {
        var atlas = ReadAtlas();
        using var bitmap = SKBitmap.Decode(baked.Content[$"Images/{BakedRoot.Atlas}.png"]);
        Assert.Equal((atlas.W, atlas.H), (bitmap.Width, bitmap.Height));

        var red = atlas.Sprites.Single(s => s.Name == "red");
        var expected = SKColor.Parse("#D9534F");
        // The red source is one rectangle filling its whole canvas, so the sprite and the border
        // of Edge pixels around it, corners included, must have exactly the fill colour.
        for (int y = red.Y - Edge; y < red.Y + red.H + Edge; y++)
            for (int x = red.X - Edge; x < red.X + red.W + Edge; x++)
                Assert.Equal(expected, bitmap.GetPixel(x, y));
        // just past the extruded edge, the padding is clear
        if (red.X - Edge - 1 >= 0)
            Assert.Equal(0, bitmap.GetPixel(red.X - Edge - 1, red.Y).Alpha);
        // A sprite may sit against the border of the texture, where there is no padding to look
        // at, so the pixel is read only if it exists.
        if (red.X + red.W + Edge < bitmap.Width)
            Assert.Equal(0, bitmap.GetPixel(red.X + red.W + Edge, red.Y).Alpha);

        // a fractional size rounds up: the last column is only partly covered
        var fraction = atlas.Sprites.Single(s => s.Name == "fraction");
        // At scale 2 the sprite is 10.5 px wide in 11 columns. The last column is half covered,
        // which gives an alpha near 128, and the range leaves room for the rasterizer's rounding.
        // The second row is used because it lies well inside the height.
        var partial = bitmap.GetPixel(fraction.X + fraction.W - 1, fraction.Y + 1).Alpha;
        Assert.InRange(partial, 64, 192);

        // a viewBox twice the size of width/height still fills exactly the sprite
        var scaled = atlas.Sprites.Single(s => s.Name == "scaled");
        // The bottom right pixel is opaque only if the drawing reaches the far corner, so a
        // picture drawn too small would fail here.
        Assert.Equal(255, bitmap.GetPixel(scaled.X + scaled.W - 1, scaled.Y + scaled.H - 1).Alpha);
    }

    [Fact]
    public void Many_sizes_pack_densely_without_overlap()
    {
        // A fixed seed repeats the same sizes on each run, so a failure can be reproduced.
        var rng = new Random(7);
        // The upper bound of Next is exclusive: widths are 3 to 179 and heights 3 to 119, except
        // that every tenth sprite may be up to 399 high. The few tall ones make the packing
        // harder.
        var sizes = Enumerable.Range(0, 150)
            .Select(i => ($"s{i:000}", rng.Next(3, 180), rng.Next(3, i % 10 == 0 ? 400 : 120)))
            .ToList();
        var (w, h, cells) = AtlasBaker.Layout("Many", sizes);
        // Layout returns the corner of the cell that includes the extruded edge. Adding Edge gives
        // the corner of the sprite, which is what AssertDisjoint expects.
        var rects = sizes.Select((s, i) => (s.Item1, cells[i].X + Edge, cells[i].Y + Edge, s.Item2, s.Item3)).ToList();
        AssertDisjoint(w, h, rects);
        // Each sprite is charged its edges on both sides and one gap. The last sprite in a row or
        // column needs no gap after it, so the texture is widened by one Gap in each direction
        // below, and a perfect packing would come out as 1.
        double used = sizes.Sum(s => (double)(s.Item2 + 2 * Edge + Gap) * (s.Item3 + 2 * Edge + Gap));
        Assert.True(used / ((double)(w + Gap) * (h + Gap)) > 0.8, $"only {used / ((double)w * h):P0} of {w}x{h} used");
    }

    /// <summary>
    /// Takes sprite rectangles without their edges and adds the edges itself. Callers must not pass
    /// outer cells, or the edges would be counted twice.
    /// </summary>
    static void AssertDisjoint(int texW, int texH, List<(string Name, int X, int Y, int W, int H)> sprites)
    {
        Assert.InRange(texW, 1, AtlasBaker.MaxSize);
        Assert.InRange(texH, 1, AtlasBaker.MaxSize);
        foreach (var s in sprites)
        {
            Assert.True(s.X - Edge >= 0 && s.Y - Edge >= 0 && s.X + s.W + Edge <= texW && s.Y + s.H + Edge <= texH,
                $"{s.Name} at {s.X},{s.Y} {s.W}x{s.H} (with its edge) leaves the {texW}x{texH} texture");
        }
        for (int i = 0; i < sprites.Count; i++)
        {
            for (int j = i + 1; j < sprites.Count; j++)
            {
                // Looking at each pair once is enough, since the test below covers both
                // directions.
                var (a, b) = (sprites[i], sprites[j]);
                // the extruded edges must be at least the padding apart
                int m = Edge + Gap;
                // From the end of one sprite to the start of the next there must be an edge, the
                // gap and another edge. With an Edge of 1 and a Gap of 2, for instance, that makes
                // 4 px. Being apart on one axis is sufficient.
                bool apart = a.X + a.W + m + Edge <= b.X || b.X + b.W + m + Edge <= a.X
                    || a.Y + a.H + m + Edge <= b.Y || b.Y + b.H + m + Edge <= a.Y;
                Assert.True(apart, $"{a.Name} and {b.Name} are closer than {Gap} px between their edges");
            }
        }
    }

    [Fact]
    public void Sprites_that_cannot_fit_fail_naming_the_atlas()
    {
        // One sprite is too large on its own here, so the message has to name that sprite as well
        // as the atlas.
        var tooBig = Assert.Throws<BakeException>(() => AtlasBaker.Layout("Rooms", [("small", 10, 10), ("huge", 5000, 20)]));
        Assert.Contains("atlas 'Rooms'", tooBig.Message);
        Assert.Contains("'huge'", tooBig.Message);

        // Each of these would fit alone, and it is the five together that do not, so the message
        // speaks of the whole set.
        var tooMany = Assert.Throws<BakeException>(() =>
            AtlasBaker.Layout("Rooms", Enumerable.Range(0, 5).Select(i => ($"bg{i}", 1600, 2000)).ToList()));
        Assert.Contains("atlas 'Rooms'", tooMany.Message);
        Assert.Contains("do not fit", tooMany.Message);

        // four of them do fit, two by two
        var (w, h, _) = AtlasBaker.Layout("Rooms", Enumerable.Range(0, 4).Select(i => ($"bg{i}", 1600, 2000)).ToList());
        // Layout throws when it finds no room, so getting here already shows that the four were
        // placed.
        Assert.True(w <= AtlasBaker.MaxSize && h <= AtlasBaker.MaxSize);
    }

    /// <summary>
    /// Pairs a source with a piece of text its error must contain. The first case has neither a
    /// size nor a viewBox; with a viewBox alone it would be accepted, as "apple" in BakedRoot
    /// shows.
    /// </summary>
    public static TheoryData<string, string> BadSvgs => new()
    {
        { "<svg xmlns=\"http://www.w3.org/2000/svg\"><rect width=\"4\" height=\"4\"/></svg>", "width and height" },
        { "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"3cm\" height=\"2\"/>", "not a length" },
        { "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"0\" height=\"2\"/>", "empty" },
        { "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"4\" height=\"4\" data-pivot=\"0.5 1.5\"/>", "data-pivot" },
        { "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"4\" height=\"4\" data-pivot=\"0.5\"/>", "data-pivot" },
        { "<svg xmlns=\"http://www.w3.org/2000/svg\" xmlns:xlink=\"http://www.w3.org/1999/xlink\" width=\"4\" height=\"4\"><image xlink:href=\"../secret.png\"/></svg>", "refers to" },
        { "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"4\" height=\"4\"><use href=\"http://example.com/a.svg#x\"/></svg>", "refers to" },
        { "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"4\" height=\"4\"><rect fill=\"url(other.svg#g)\"/></svg>", "url(other.svg#g)" },
        { "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"4\" height=\"4\"><style>@import 'x.css';</style></svg>", "@import" },
        { "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"4\" height=\"4\">", "not well-formed" },
        { "<html/>", "not <svg>" },
    };

    [Theory]
    [MemberData(nameof(BadSvgs))]
    public void Bad_sources_fail_naming_the_file_and_the_fault(string svg, string fault)
    {
        // Parse works on the bytes it is given. The path serves for the message, and no file
        // exists there.
        var e = Assert.Throws<BakeException>(() => SvgSource.Parse("s", System.Text.Encoding.UTF8.GetBytes(svg), "art/A/s.svg"));
        Assert.StartsWith("art/A/s.svg: ", e.Message);
        Assert.Contains(fault, e.Message);
    }

    [Fact]
    public void Local_references_and_a_fallback_viewBox_are_accepted()
    {
        // A percentage is no usable width and the height is absent, so the size comes from the
        // viewBox, whose numbers may be parted by commas or spaces. Without data-pivot the pivot
        // is the centre.
        var svg = "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"100%\" viewBox=\"0,0 12.5 4\"><defs><linearGradient id=\"g\"/></defs>"
            + "<rect fill=\"url(#g)\" width=\"1\" height=\"1\"/><use href=\"#g\"/></svg>";
        var s = SvgSource.Parse("s", System.Text.Encoding.UTF8.GetBytes(svg), "art/A/s.svg");
        Assert.Equal((12.5, 4.0, 0.5, 0.5), (s.Width, s.Height, s.PivotX, s.PivotY));
    }

    [Theory]
    [InlineData("{\"scale\": 0}", "\"scale\" must be")]
    [InlineData("{\"scale\": \"2\"}", "\"scale\" must be")]
    [InlineData("{\"scal\": 2}", "unknown setting \"scal\"")]
    [InlineData("[2]", "JSON object")]
    [InlineData("{scale: 2", "not valid JSON")]
    public void Bad_atlas_settings_fail_naming_the_file(string json, string fault)
    {
        // The sprite beside the settings is valid, which leaves atlas.json as the reason for the
        // failure.
        using var root = new TempRoot();
        root.Write("art/A/a.svg", TempRoot.Svg(4, 4, "#000"));
        root.Write("art/A/atlas.json", json);
        var (code, _, err) = root.Run("bake", "--atlas", "A");
        Assert.Equal(1, code);
        Assert.Contains("art/A/atlas.json: ", err);
        Assert.Contains(fault, err);
    }
}
