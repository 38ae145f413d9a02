using Raylib_cs;
using RImage = Raylib_cs.Image;
using RL = Raylib_cs.Raylib;

namespace Springbell.Engine.Raylib;

/// <summary>
/// One font size's glyphs on one texture, packed here rather than by raylib: raylib guesses the atlas's size from
/// the glyphs' total width, and when its rows end short of that guess the last glyphs (the highest code points,
/// so the rarer CJK characters) were left out with a warning, and their labels drawn without them. This packs
/// row by row into a width chosen for the glyphs and makes the atlas as tall as the rows it filled.
/// </summary>
internal static unsafe class GlyphAtlas
{
    /// <summary>Blank pixels around each glyph, as raylib's own fonts have (the renderer samples them).</summary>
    public const int Padding = 4;
    const int MaxWidth = 4096;

    /// <summary>The glyphs of <paramref name="codepoints"/> at <paramref name="size"/> pixels, from the font file's
    /// bytes; a font without glyphs (GlyphCount 0) when raylib could not read them. Free with UnloadFont.</summary>
    public static Font Load(byte* data, int length, int size, int[] codepoints)
    {
        GlyphInfo* glyphs;
        fixed (int* cps = codepoints)
            glyphs = RL.LoadFontData(data, length, size, cps, codepoints.Length, FontType.Default);
        if (glyphs == null) return default;
        int count = codepoints.Length;
        var recs = (Rectangle*)RL.MemAlloc((uint)(count * sizeof(Rectangle)));
        var sizes = new (int, int)[count];
        for (int i = 0; i < count; i++) sizes[i] = (glyphs[i].Image.Width, glyphs[i].Image.Height);
        var (width, height) = Pack(sizes, new Span<Rectangle>(recs, count));

        // Grey and alpha, as raylib's font atlases are: white everywhere, the glyph's coverage as its alpha.
        var pixels = (byte*)RL.MemAlloc((uint)(width * height * 2));
        for (int p = 0; p < width * height; p++) pixels[2 * p] = 255;
        for (int i = 0; i < count; i++)
        {
            var img = glyphs[i].Image;
            if (img.Data == null || img.Width <= 0 || img.Height <= 0) continue;
            var src = (byte*)img.Data;
            int x0 = (int)recs[i].X, y0 = (int)recs[i].Y;
            for (int y = 0; y < img.Height; y++)
                for (int x = 0; x < img.Width; x++)
                    pixels[((y0 + y) * width + x0 + x) * 2 + 1] = src[y * img.Width + x];
        }
        var atlas = new RImage { Data = pixels, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
        var texture = RL.LoadTextureFromImage(atlas);
        RL.UnloadImage(atlas);
        return new Font { BaseSize = size, GlyphCount = count, GlyphPadding = Padding, Texture = texture, Recs = recs, Glyphs = glyphs };
    }

    /// <summary>Places every glyph of these pixel sizes (its rectangle, without the padding) in rows; returns the
    /// atlas's size.</summary>
    internal static (int Width, int Height) Pack(ReadOnlySpan<(int Width, int Height)> glyphs, Span<Rectangle> recs)
    {
        long area = 0;
        int widest = 1;
        foreach (var (gw, gh) in glyphs)
        {
            area += (long)(gw + 2 * Padding) * (gh + 2 * Padding);
            widest = Math.Max(widest, gw + 2 * Padding);
        }
        int width = 64;
        while (width < MaxWidth && ((long)width * width < area || width < widest)) width *= 2;
        width = Math.Max(width, widest);

        int cx = 0, cy = 0, rowHeight = 0;
        for (int i = 0; i < glyphs.Length; i++)
        {
            int w = glyphs[i].Width + 2 * Padding, h = glyphs[i].Height + 2 * Padding;
            if (cx + w > width)
            {
                cx = 0;
                cy += rowHeight;
                rowHeight = 0;
            }
            recs[i] = new Rectangle(cx + Padding, cy + Padding, glyphs[i].Width, glyphs[i].Height);
            cx += w;
            rowHeight = Math.Max(rowHeight, h);
        }
        return (width, Math.Max(1, cy + rowHeight));
    }
}
