/*
 * Draws a parsed SVG into straight-alpha pixels ready to be copied into an atlas. Render works out
 * the pixel size, lets Skia draw into a premultiplied bitmap, converts that into an Rgba and
 * finally has BleedColour fill in colour around the drawn shapes. PixelSize is also what the atlas
 * layout is computed from, so the picture and the space reserved for it agree.
 */
using System.Runtime.InteropServices;
using SkiaSharp;
using Svg.Skia;

namespace Springbell.Content;

/// <summary>Straight-alpha RGBA pixels, rows top to bottom.</summary>
internal sealed class Rgba
{
    public Rgba(int width, int height)
    {
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }

    /// <summary>
    /// The span is a view into Pixels, so writing to it changes the image. In an image 10 wide, (3,
    /// 2) starts at byte (2 * 10 + 3) * 4 = 92. An x equal to Width is not caught here and lands on
    /// the next row.
    /// </summary>
    public Span<byte> At(int x, int y) => Pixels.AsSpan((y * Width + x) * 4, 4);
}

/// <summary>
/// In PixelSize a product of 33.0000001 gives 33 and 33.01 gives 34; a tiny size still gets one
/// pixel.
/// </summary>
internal static class SpriteRenderer
{
    /// <summary>The pixel extent of a design length at a scale, rounded up (a hair of float noise is not a pixel).</summary>
    public static int PixelSize(double designUnits, double scale) =>
        Math.Max(1, (int)Math.Ceiling(designUnits * scale - 1e-6));

    public static Rgba Render(SvgSource source, double scale, string where)
    {
        int w = PixelSize(source.Width, scale), h = PixelSize(source.Height, scale);
        using var svg = new SKSvg();
        SKPicture? picture;
        try
        {
            picture = svg.FromSvg(source.Document);
        }
        catch (Exception e)
        {
            throw new BakeException($"{where}: cannot be drawn ({e.Message})");
        }
        if (picture is null)
            throw new BakeException($"{where}: cannot be drawn");

        var premul = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = new SKBitmap(premul);
        using (var canvas = new SKCanvas(surface))
        {
            canvas.Clear(SKColors.Transparent);
            // The picture is in design units, so the canvas is scaled to make it fill the w by h
            // bitmap.
            canvas.Scale((float)scale);
            canvas.DrawPicture(picture);
            canvas.Flush();
        }

        var image = new Rgba(w, h);
        var straight = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var handle = GCHandle.Alloc(image.Pixels, GCHandleType.Pinned);
        try
        {
            using var pixmap = surface.PeekPixels();
            // The copy also undoes premultiplication: half-transparent red stored as (128, 0, 0,
            // 128) becomes (255, 0, 0, 128).
            if (!pixmap.ReadPixels(straight, handle.AddrOfPinnedObject(), w * 4))
                throw new BakeException($"{where}: could not read the rendered pixels");
        }
        finally
        {
            handle.Free();
        }
        BleedColour(image, passes: 4);
        return image;
    }

    /// <summary>
    /// Gives fully transparent pixels next to drawn ones the average colour of their drawn
    /// neighbours (alpha stays 0), so filtering at an edge does not pull in black.
    /// </summary>
    public static void BleedColour(Rgba image, int passes)
    {
        int w = image.Width, h = image.Height;
        var px = image.Pixels;
        // Marks pixels whose colour may be used: first the drawn ones, then those filled in by
        // earlier passes, so colour spreads one pixel per pass.
        var known = new bool[w * h];
        for (int i = 0; i < known.Length; i++)
            known[i] = px[i * 4 + 3] != 0;
        // New colours wait here until the scan ends. Applying them at once would let a pass read
        // its own results and smear colour in scan direction.
        var next = new List<(int Index, byte R, byte G, byte B)>();
        for (int pass = 0; pass < passes; pass++)
        {
            next.Clear();
            for (int y = 0; y < h; y++)
            {
                for (int x = 0; x < w; x++)
                {
                    int i = y * w + x;
                    if (known[i])
                        continue;
                    int r = 0, g = 0, b = 0, n = 0;
                    for (int dy = -1; dy <= 1; dy++)
                    {
                        int yy = y + dy;
                        if (yy < 0 || yy >= h)
                            continue;
                        for (int dx = -1; dx <= 1; dx++)
                        {
                            int xx = x + dx;
                            if (xx < 0 || xx >= w || !known[yy * w + xx])
                                continue;
                            int j = (yy * w + xx) * 4;
                            r += px[j];
                            g += px[j + 1];
                            b += px[j + 2];
                            n++;
                        }
                    }
                    // Adding n / 2 rounds to nearest: a sum of 32 over 3 neighbours gives 33 / 3 =
                    // 11, where plain division gives 10.
                    if (n > 0)
                        next.Add((i, (byte)((r + n / 2) / n), (byte)((g + n / 2) / n), (byte)((b + n / 2) / n)));
                }
            }
            // Either no transparent pixel is left or nothing was drawn at all, so further passes
            // would change nothing.
            if (next.Count == 0)
                break;
            foreach (var (i, r, g, b) in next)
            {
                px[i * 4] = r;
                px[i * 4 + 1] = g;
                px[i * 4 + 2] = b;
                known[i] = true;
            }
        }
    }
}
