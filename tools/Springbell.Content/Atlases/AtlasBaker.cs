/*
 * Bakes one art folder into a texture and a JSON table of sprite positions. Bake reads the options
 * and the SVG files, asks Layout for positions from the sizes alone, renders the sprites, copies
 * them in with Blit and encodes both results in memory. Layout tries a series of widths on
 * MaxRectsPacker and picks among the near-smallest results. Orders are fixed by sizes and ordinal
 * names, so the same input leads to the same layout. Input that cannot be baked ends in a
 * BakeException that names the folder or file.
 */
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.Json;
using SkiaSharp;

namespace Springbell.Content;

/// <summary>
/// X and Y are the top-left of the picture itself, inside its extruded border, counted down from
/// the top of the texture, while the pivot is a fraction with y up.
/// </summary>
internal sealed record SpritePlacement(string Name, int X, int Y, int W, int H, double PivotX, double PivotY);

/// <summary>
/// SourceHashes uses the same keys and hash as HashSources, so the two can be compared to tell
/// whether the folder has changed.
/// </summary>
internal sealed record BakedAtlas(
    string Name,
    double Scale,
    int Width,
    int Height,
    IReadOnlyList<SpritePlacement> Sprites,
    byte[] Png,
    byte[] Json,
    SortedDictionary<string, string> SourceHashes);

/// <summary>Turns art/&lt;Atlas&gt;/*.svg into one packed PNG and its sprite table.</summary>
internal static class AtlasBaker
{
    /// <summary>Bumped whenever a change here changes the baked bytes, so <c>check</c> asks for a rebake.</summary>
    public const string Version = "atlas-1";
    public const int MaxSize = 4096;
    /// <summary>
    /// Together with Padding this makes a sprite's cell 2 * 1 + 2 = 4 pixels wider and taller than
    /// its picture.
    /// </summary>
    public const int Extrude = 1;
    public const int Padding = 2;
    public const string OptionsFile = "atlas.json";

    /// <summary>The atlas folders under art/ (those holding at least one .svg), in name order.</summary>
    public static IReadOnlyList<string> FindAtlases(ContentPaths paths)
    {
        if (!Directory.Exists(paths.Art))
            return [];
        return Directory.EnumerateDirectories(paths.Art)
            .Select(Path.GetFileName)
            .OfType<string>()
            .Where(name => !name.StartsWith('.') && SvgFiles(Path.Combine(paths.Art, name)).Count > 0)
            .Order(StringComparer.Ordinal)
            .ToList();
    }

    /// <summary>
    /// The second test is case-sensitive, so "A.SVG" is left out even where the file system's own
    /// pattern would match it. Sorting is needed because the file system promises no order.
    /// </summary>
    public static IReadOnlyList<string> SvgFiles(string folder) =>
        Directory.Exists(folder)
            ? Directory.EnumerateFiles(folder, "*.svg").Where(f => f.EndsWith(".svg", StringComparison.Ordinal)).Order(StringComparer.Ordinal).ToList()
            : [];

    /// <summary>The files whose bytes decide an atlas: its SVGs and atlas.json if present, by file name.</summary>
    public static SortedDictionary<string, string> HashSources(string folder)
    {
        var map = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var file in SvgFiles(folder))
            map[Path.GetFileName(file)] = Hashing.Sha256(File.ReadAllBytes(file));
        var options = Path.Combine(folder, OptionsFile);
        if (File.Exists(options))
            map[OptionsFile] = Hashing.Sha256(File.ReadAllBytes(options));
        return map;
    }

    /// <summary>
    /// Each file is read once, and the bytes that are hashed are the bytes that are parsed, so the
    /// hashes describe what was drawn even if a file changes during the bake.
    /// </summary>
    public static BakedAtlas Bake(ContentPaths paths, string atlas)
    {
        var folder = Path.Combine(paths.Art, atlas);
        var hashes = new SortedDictionary<string, string>(StringComparer.Ordinal);

        double scale = 1.0;
        var optionsPath = Path.Combine(folder, OptionsFile);
        if (File.Exists(optionsPath))
        {
            var bytes = File.ReadAllBytes(optionsPath);
            hashes[OptionsFile] = Hashing.Sha256(bytes);
            scale = ReadScale(bytes, $"art/{atlas}/{OptionsFile}");
        }

        var sources = new List<SvgSource>();
        foreach (var file in SvgFiles(folder))
        {
            var fileName = Path.GetFileName(file);
            var bytes = File.ReadAllBytes(file);
            hashes[fileName] = Hashing.Sha256(bytes);
            sources.Add(SvgSource.Parse(Path.GetFileNameWithoutExtension(file), bytes, $"art/{atlas}/{fileName}"));
        }
        if (sources.Count == 0)
            throw new BakeException($"atlas '{atlas}': art/{atlas}/ holds no .svg files");

        // Pack first, from the sizes alone, so an atlas that cannot fit fails before anything is drawn.
        var sizes = sources
            .Select(s => (s.Name, SpriteRenderer.PixelSize(s.Width, scale), SpriteRenderer.PixelSize(s.Height, scale)))
            .ToList();
        // cells[i] belongs to sources[i]: Layout packs in an order of its own but returns the
        // cells in the order it was given.
        var (width, height, cells) = Layout(atlas, sizes);
        var images = sources
            .Select(s => SpriteRenderer.Render(s, scale, $"art/{atlas}/{s.Name}.svg"))
            .ToList();

        var texture = new Rgba(width, height);
        var placements = new List<SpritePlacement>();
        for (int i = 0; i < sources.Count; i++)
        {
            // A cell at (0, 0) puts its picture at (1, 1), leaving the cell's first row and column
            // for the repeated edge.
            int x = cells[i].X + Extrude, y = cells[i].Y + Extrude;
            Blit(images[i], texture, x, y);
            placements.Add(new SpritePlacement(sources[i].Name, x, y, images[i].Width, images[i].Height, sources[i].PivotX, sources[i].PivotY));
        }
        // The sources are in file name order, which can differ from name order: "a-b.svg" sorts
        // before "a.svg", yet "a" sorts before "a-b".
        placements.Sort((a, b) => string.CompareOrdinal(a.Name, b.Name));

        var png = EncodePng(texture);
        var json = WriteJson(atlas, width, height, scale, placements);
        return new BakedAtlas(atlas, scale, width, height, placements, png, json, hashes);
    }

    /// <summary>
    /// An empty object gives 1.0, and if "scale" is repeated the last value counts. The
    /// BakeExceptions thrown inside pass through, since the catch takes JsonException alone.
    /// </summary>
    static double ReadScale(byte[] bytes, string where)
    {
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new BakeException($"{where}: must be a JSON object like {{\"scale\": 1.0}}");
            double scale = 1.0;
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Name != "scale")
                    throw new BakeException($"{where}: unknown setting \"{p.Name}\" (only \"scale\" is read)");
                if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetDouble(out scale) || !(scale > 0 && scale <= 8))
                    throw new BakeException($"{where}: \"scale\" must be a number above 0 and at most 8 (pixels per design unit)");
            }
            return scale;
        }
        catch (JsonException e)
        {
            throw new BakeException($"{where}: not valid JSON ({e.Message})");
        }
    }

    /// <summary>
    /// Finds the smallest texture the sprites pack into. Each sprite takes its size plus the
    /// extruded edge on both sides plus the padding; the trailing padding may run off the texture.
    /// </summary>
    internal static (int Width, int Height, PackRect[] Cells) Layout(string atlas, IReadOnlyList<(string Name, int W, int H)> sprites)
    {
        // Large sprites go first because the packer never moves what it has placed. The name
        // settles ties, so the order does not depend on how the list came in.
        var order = Enumerable.Range(0, sprites.Count)
            .OrderByDescending(i => Math.Max(sprites[i].W, sprites[i].H))
            .ThenByDescending(i => (long)sprites[i].W * sprites[i].H)
            .ThenBy(i => sprites[i].Name, StringComparer.Ordinal)
            .ToArray();
        // A 30x20 sprite takes a 34x24 cell.
        var cellSizes = order.Select(i => (sprites[i].W + 2 * Extrude + Padding, sprites[i].H + 2 * Extrude + Padding)).ToArray();

        foreach (var (name, w, h) in sprites)
        {
            // Padding is left out because it may hang over the edge: a side of 4094 still fits, as
            // 4094 + 2 = 4096.
            if (w + 2 * Extrude > MaxSize || h + 2 * Extrude > MaxSize)
                throw new BakeException($"atlas '{atlas}': sprite '{name}' is {w}x{h} px, more than the {MaxSize}x{MaxSize} texture holds; lower \"scale\" in art/{atlas}/{OptionsFile} or draw it smaller");
        }

        // Max throws on an empty list; Bake has already refused a folder without sprites. A widest
        // sprite of 30 gives 34 - 2 = 32.
        int minWidth = cellSizes.Max(c => c.Item1) - Padding;
        int tallest = cellSizes.Max(c => c.Item2) - Padding;

        // Widths from the widest sprite up, a few percent apart; each packs into a strip no taller
        // than could still come near the best area so far. Of the layouts within 2% of the
        // smallest area, the squarest wins.
        const double Slack = 1.02;
        var layouts = new List<(int W, int H, PackRect[] Cells)>();
        long bestArea = long.MaxValue;
        foreach (int candidate in CandidateWidths(minWidth))
        {
            // Until a layout is found there is no limit. With a best area of 10000 the limit is
            // 10200, so a candidate width of 200 may be at most 51 high.
            double limit = bestArea == long.MaxValue ? double.MaxValue : bestArea * Slack;
            // Stopping is right here, not skipping: widths only grow while the limit never rises,
            // so later candidates would fail as well.
            if ((double)candidate * tallest > limit)
                break;
            int maxHeight = (int)Math.Min(MaxSize, limit / candidate);
            // The bin is enlarged by Padding so that cells at the right and bottom can let theirs
            // run over the edge. A null result means this width does not work within the height
            // allowed.
            var cells = MaxRectsPacker.Pack(cellSizes, candidate + Padding, maxHeight + Padding);
            if (cells is null)
                continue;
            // The size comes from the cells, so it can be narrower than the candidate width.
            int w = cells.Max(c => c.Right) - Padding, h = cells.Max(c => c.Bottom) - Padding;
            layouts.Add((w, h, cells));
            bestArea = Math.Min(bestArea, (long)w * h);
        }
        if (layouts.Count == 0)
        {
            long pixels = sprites.Sum(s => (long)s.W * s.H);
            throw new BakeException($"atlas '{atlas}': {sprites.Count} sprites ({pixels} px) do not fit in one {MaxSize}x{MaxSize} texture; lower \"scale\" in art/{atlas}/{OptionsFile} or split the folder into two atlases");
        }
        // Earlier layouts were accepted against a larger best area, so they are tested again
        // against the final one. With a best of 80x125 (10000), a 100x101 layout (10100) is within
        // the slack and wins, because its longer side is 101 instead of 125.
        var found = layouts
            .Where(l => (long)l.W * l.H <= bestArea * Slack)
            .OrderBy(l => Math.Max(l.W, l.H))
            .ThenBy(l => (long)l.W * l.H)
            .ThenBy(l => l.W)
            .First();

        // Undoes the packing order: order[k] is the caller's index of the sprite in the k-th cell.
        var byIndex = new PackRect[sprites.Count];
        for (int k = 0; k < order.Length; k++)
            byIndex[order[k]] = found.Cells[k];
        return (found.W, found.H, byIndex);
    }

    /// <summary>
    /// Steps by at least 8 pixels, and by about 3% once that is more: 100 is followed by 108, 1000
    /// by about 1030. The last value is MaxSize itself, so the full width is tried even if the
    /// steps jump past it.
    /// </summary>
    static IEnumerable<int> CandidateWidths(int min)
    {
        for (int w = min; w < MaxSize; w = Math.Max(w + 8, (int)(w * 1.03)))
            yield return w;
        yield return MaxSize;
    }

    /// <summary>Copies a sprite into the texture and repeats its outermost pixels one pixel outwards.</summary>
    static void Blit(Rgba sprite, Rgba texture, int x0, int y0)
    {
        int w = sprite.Width, h = sprite.Height;
        for (int y = -Extrude; y < h + Extrude; y++)
        {
            // Clamping makes row -1 read row 0 and row h read row h - 1; with the same done for
            // columns, a corner pixel also fills the diagonal outside it.
            int sy = Math.Clamp(y, 0, h - 1);
            for (int x = -Extrude; x < w + Extrude; x++)
            {
                int sx = Math.Clamp(x, 0, w - 1);
                sprite.At(sx, sy).CopyTo(texture.At(x0 + x, y0 + y));
            }
        }
    }

    public static byte[] EncodePng(Rgba image)
    {
        var info = new SKImageInfo(image.Width, image.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        // The pixmap refers to the array by raw address, so the array must not move until encoding
        // is done. The pixmap and data are disposed on leaving the try block, before the handle is
        // freed.
        var handle = GCHandle.Alloc(image.Pixels, GCHandleType.Pinned);
        try
        {
            using var pixmap = new SKPixmap(info, handle.AddrOfPinnedObject(), image.Width * 4);
            using var data = pixmap.Encode(new SKPngEncoderOptions(SKPngEncoderFilterFlags.AllFilters, 6))
                ?? throw new BakeException("PNG encoding failed");
            return data.ToArray();
        }
        finally
        {
            handle.Free();
        }
    }

    static byte[] WriteJson(string atlas, int width, int height, double scale, List<SpritePlacement> sprites)
    {
        using var stream = new MemoryStream();
        // The fixed newline keeps the bytes the same on each operating system.
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, NewLine = "\n" }))
        {
            w.WriteStartObject();
            w.WriteString("texture", atlas + ".png");
            w.WriteNumber("width", width);
            w.WriteNumber("height", height);
            w.WriteNumber("scale", scale);
            w.WriteStartObject("sprites");
            foreach (var s in sprites)
            {
                w.WriteStartObject(s.Name);
                w.WriteNumber("x", s.X);
                w.WriteNumber("y", s.Y);
                w.WriteNumber("w", s.W);
                w.WriteNumber("h", s.H);
                w.WriteNumber("pivotX", s.PivotX);
                w.WriteNumber("pivotY", s.PivotY);
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        // The writer has been disposed by now, which flushes its buffer; writing this newline
        // earlier could put it ahead of the JSON.
        stream.Write("\n"u8);
        return stream.ToArray();
    }

    internal static string Invariant(double v) => v.ToString("R", CultureInfo.InvariantCulture);
}
