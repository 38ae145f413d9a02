using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Springbell.Engine.Raylib;

/// <summary>One glyph of a size: where it is drawn relative to the pen and the top of the line, how far the pen moves,
/// and its rectangle in its face's atlas (without the padding around it).</summary>
internal readonly record struct GlyphMetrics(int codepoint, int offsetX, int offsetY, int advanceX, Rectangle rect);

/// <summary>
/// The glyphs of one font at one pixel size, rasterised and packed into one picture by our own packer: the
/// picture is sized from the glyphs' real extents, so every glyph asked for is in it (raylib's own loader sizes its
/// atlas from an estimate and leaves out, with only a warning, what does not fit). Needs no graphics context: it
/// can be made on any thread, and <see cref="Upload"/> hands it to the GPU on the main thread. Its pixels live outside
/// the managed heap (a large size's are megabytes: as managed arrays they forced full collections that stopped the
/// frame), and are freed once uploaded.
/// </summary>
internal sealed unsafe class GlyphAtlas : IDisposable
{
    /// <summary>Transparent pixels around each glyph, so bilinear filtering at a glyph's edge reads no neighbour.</summary>
    public const int Padding = 4;
    /// <summary>The largest side a texture may have on any OpenGL 3.3 driver.</summary>
    public const int MaxSide = 8192;

    public int Width { get; }
    public int Height { get; }
    public GlyphMetrics[] Glyphs { get; }
    /// <summary>White with the coverage as alpha, two bytes a pixel, row by row from the top; null once uploaded.</summary>
    byte* pixels;

    GlyphAtlas(int width, int height, GlyphMetrics[] glyphs)
    {
        Width = width;
        Height = height;
        Glyphs = glyphs;
        pixels = (byte*)NativeMemory.Alloc((nuint)width * (nuint)height * 2);
        new Span<ushort>(pixels, width * height).Fill(BitConverter.IsLittleEndian ? (ushort)0x00FF : (ushort)0xFF00);
    }

    /// <summary>The coverage (0..255) of a pixel, until the atlas is uploaded.</summary>
    public byte CoverageAt(int x, int y) =>
        pixels == null ? throw new InvalidOperationException("The atlas was uploaded already.") : pixels[((long)y * Width + x) * 2 + 1];

    /// <summary>Rasterises the characters of one font file at <paramref name="size"/> pixels and packs them. Characters
    /// the font has no glyph for get an empty one (the caller only asks for those the font covers).</summary>
    public static GlyphAtlas Rasterise(FontData file, int size, int[] codepoints)
    {
        if (codepoints.Length == 0) return new GlyphAtlas(1, 1, Array.Empty<GlyphMetrics>());
        GlyphInfo* infos;
        fixed (int* cps = codepoints)
            infos = RL.LoadFontData(file.Pointer, file.Length, size, cps, codepoints.Length, FontType.Default);
        if (infos == null) throw new InvalidDataException($"the font could not be rasterised at {size} px");
        try
        {
            var extents = new (int width, int height)[codepoints.Length];
            for (int i = 0; i < extents.Length; i++)
                extents[i] = Inked(infos[i]) ? (infos[i].Image.Width, infos[i].Image.Height) : (0, 0);   // a space takes no room
            var (width, height, places) = Pack(extents, Padding);
            var glyphs = new GlyphMetrics[codepoints.Length];
            var atlas = new GlyphAtlas(width, height, glyphs);
            for (int i = 0; i < glyphs.Length; i++)
            {
                ref var g = ref infos[i];
                var (x, y) = places[i];
                var (w, h) = extents[i];
                if (w > 0) atlas.Blit((byte*)g.Image.Data, w, h, x, y);
                glyphs[i] = new GlyphMetrics(g.Value, g.OffsetX, g.OffsetY, g.AdvanceX, new Rectangle(x, y, w, h));
            }
            return atlas;
        }
        finally
        {
            // The glyphs' own pictures (and the table) are raylib's; the atlas is the only copy kept.
            RL.UnloadFontData(infos, codepoints.Length);
        }
    }

    /// <summary>A glyph with pixels to draw (a space has a blank picture, a missing one none).</summary>
    static bool Inked(in GlyphInfo g) =>
        g.Value != ' ' && g.Image.Data != null && g.Image.Width > 0 && g.Image.Height > 0 && g.Image.Format == PixelFormat.UncompressedGrayscale;

    /// <summary>A glyph's coverage into the alpha bytes at (x, y).</summary>
    void Blit(byte* source, int w, int h, int x, int y)
    {
        for (int row = 0; row < h; row++)
        {
            byte* to = pixels + (((long)(y + row) * Width + x) * 2 + 1);
            for (int col = 0; col < w; col++) to[col * 2] = source[row * w + col];
        }
    }

    /// <summary>
    /// Shelf packing, tallest first: every rectangle gets a place (the top-left corner of its inside) with
    /// <paramref name="padding"/> free pixels on each side. The width is the power of two near the square root of the
    /// area, widened while the height would pass <see cref="MaxSide"/>; the height is what the shelves take. Empty
    /// rectangles take no room (they are placed at the origin).
    /// </summary>
    public static (int width, int height, (int x, int y)[] places) Pack(IReadOnlyList<(int width, int height)> sizes, int padding)
    {
        var places = new (int x, int y)[sizes.Count];
        long area = 0;
        int widest = 1;
        var order = new List<int>(sizes.Count);
        for (int i = 0; i < sizes.Count; i++)
        {
            var (w, h) = sizes[i];
            if (w < 0 || h < 0) throw new ArgumentOutOfRangeException(nameof(sizes), $"rectangle {i} is {w} x {h}");
            if (w == 0 || h == 0) continue;
            order.Add(i);
            area += (long)(w + 2 * padding) * (h + 2 * padding);
            widest = Math.Max(widest, w + 2 * padding);
        }
        order.Sort((a, b) => sizes[b].height != sizes[a].height ? sizes[b].height.CompareTo(sizes[a].height) : a.CompareTo(b));
        int width = (int)Math.Min(MaxSide, Math.Max(widest, System.Numerics.BitOperations.RoundUpToPowerOf2((uint)Math.Ceiling(Math.Sqrt(area)))));
        if (widest > MaxSide) throw new ArgumentOutOfRangeException(nameof(sizes), $"a glyph {widest} pixels wide does not fit a texture");
        while (true)
        {
            int height = Shelve(sizes, order, padding, width, places);
            if (height <= MaxSide || width >= MaxSide) return (width, Math.Max(1, height), places);
            width = Math.Min(MaxSide, width * 2);
        }
    }

    static int Shelve(IReadOnlyList<(int width, int height)> sizes, List<int> order, int padding, int width, (int x, int y)[] places)
    {
        int x = 0, top = 0, shelf = 0;
        foreach (int i in order)
        {
            var (w, h) = sizes[i];
            int pw = w + 2 * padding, ph = h + 2 * padding;
            if (x + pw > width)
            {
                top += shelf;
                x = 0;
                shelf = 0;
            }
            places[i] = (x + padding, top + padding);
            x += pw;
            shelf = Math.Max(shelf, ph);
        }
        return top + shelf;
    }

    /// <summary>The atlas as a texture (white, the coverage as alpha, bilinear); its pixels are let go. Main thread,
    /// with the window's graphics context.</summary>
    public Texture2D Upload()
    {
        if (pixels == null) throw new InvalidOperationException("The atlas was uploaded already.");
        uint id = Rlgl.LoadTexture(pixels, Width, Height, PixelFormat.UncompressedGrayAlpha, 1);
        Dispose();
        var texture = new Texture2D { Id = id, Width = Width, Height = Height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
        if (id != 0)
        {
            RL.SetTextureFilter(texture, TextureFilter.Bilinear);
            RL.SetTextureWrap(texture, TextureWrap.Clamp);
        }
        return texture;
    }

    /// <summary>Frees the pixels (an atlas rasterised ahead and never installed is let go this way, or by the finaliser).</summary>
    public void Dispose()
    {
        if (pixels == null) return;
        NativeMemory.Free(pixels);
        pixels = null;
        GC.SuppressFinalize(this);
    }

    ~GlyphAtlas() => Dispose();
}
