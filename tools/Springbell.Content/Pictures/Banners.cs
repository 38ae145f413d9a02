/*
 * Paints a PNG banner for one sample game, working from back to front: sky, stars, back hill,
 * scenery, front hill, title, frame. Draw owns the surface and two paints that it lends to the
 * helpers, which set the fill colour before each shape and leave the outline paint as it is. Large
 * shapes are placed as fractions of the picture size, and scenery is drawn in its own units times
 * a scale taken from the height. The picture depends only on the game and the typeface, so
 * repeated bakes can be compared by hash.
 */
using SkiaSharp;
using Springbell.Platform;

namespace Springbell.Content;

/// <summary>Draws a sample game's picture for the publisher service: a winter scene in the game's colours with its title.</summary>
internal static class Banners
{
    static readonly SKColor Snow = new(WinterPalette.SnowArgb);
    static readonly SKColor NightBlue = new(WinterPalette.NightBlueArgb);
    static readonly SKColor Gold = new(WinterPalette.AccentGoldArgb);
    static readonly SKColor Red = new(WinterPalette.AccentRedArgb);
    static readonly SKColor Wood = new(WinterPalette.WoodArgb);

    /// <summary>
    /// The typeface stays the property of the caller and is not disposed here. The returned array
    /// is a copy, so it outlives the surface and the encoded image.
    /// </summary>
    public static byte[] Draw(SampleGame game, SKTypeface face)
    {
        var info = new SKImageInfo(game.Width, game.Height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info);
        var c = surface.Canvas;
        float w = game.Width, h = game.Height;
        using (var sky = new SKPaint { IsAntialias = true })
        {
            sky.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, h), new[] { new SKColor(game.SkyTop), new SKColor(game.SkyBottom) }, SKShaderTileMode.Clamp);
            c.DrawRect(0, 0, w, h, sky);
        }
        // The seed is the length of the picture name, so a game gets the same sky at each bake.
        // Names of equal length share one star pattern, stretched to their picture size.
        Stars(c, w, h, game.PictureName.Length);
        using var fill = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill };
        using var line = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3, Color = NightBlue, StrokeJoin = SKStrokeJoin.Round };
        // Back and front hills of snow.
        Hill(c, fill, line, w, h, h * 0.72f, 0.9f, new SKColor(0xFFDCE7F2));
        // Scenery goes over the back hill, whose ridge is near 0.72 of the height, and under the
        // front hill near 0.84, so whatever reaches below that ridge is hidden by snow. A value
        // without a case leaves just the two hills.
        switch (game.Scenery)
        {
            case Scenery.Cabin: Cabin(c, fill, line, w * 0.72f, h * 0.74f, h / 400f); break;
            case Scenery.Forest: Forest(c, fill, line, w, h); break;
            case Scenery.Lighthouse: Lighthouse(c, fill, line, w * 0.74f, h * 0.78f, h / 360f); break;
        }
        Hill(c, fill, line, w, h, h * 0.84f, 1.6f, Snow);
        Title(c, game, face, w, h);
        // The 6-pixel stroke is centred on a rectangle inset by 3, so it covers exactly the outer
        // 6 pixels and none of it is cut off.
        using var frame = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 6, Color = NightBlue };
        c.DrawRect(3, 3, w - 6, h - 6, frame);
        using var image = surface.Snapshot();
        using var png = image.Encode(SKEncodedImageFormat.Png, 100);
        return png.ToArray();
    }

    /// <summary>
    /// Scatters 40 half-transparent dots with radii from 1.5 to 4 over the top 60% of the picture.
    /// Each star takes three random numbers, for x, y and radius; an extra draw would move the
    /// stars that follow.
    /// </summary>
    static void Stars(SKCanvas c, float w, float h, int seed)
    {
        var rng = new Random(seed);
        using var p = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 255, 150) };
        for (int i = 0; i < 40; i++) c.DrawCircle((float)rng.NextDouble() * w, (float)rng.NextDouble() * h * 0.6f, 1.5f + (float)rng.NextDouble() * 2.5f, p);
    }

    /// <summary>
    /// Draws a snow ridge from nine curves that meet at height top. Each bends towards a control
    /// point up to 14 pixels off that line and so strays by at most 7: with i = 0 the control point
    /// is 14 * sin(1), about 11.8 above, and the crest about 5.9. The waves value is the phase step
    /// from one curve to the next. The outline starts, ends and closes outside the canvas, so only
    /// the ridge shows a line.
    /// </summary>
    static void Hill(SKCanvas c, SKPaint fill, SKPaint line, float w, float h, float top, float waves, SKColor color)
    {
        using var path = new SKPathBuilder();
        path.MoveTo(-10, h + 10);
        path.LineTo(-10, top);
        for (int i = 0; i <= 8; i++)
        {
            float x0 = w * i / 8f, x1 = w * (i + 1) / 8f;
            path.QuadTo((x0 + x1) / 2, top - 14 * MathF.Sin(i * waves + 1), x1, top);
        }
        path.LineTo(w + 10, h + 10);
        path.Close();
        fill.Color = color;
        using var pathShape = path.Detach();
        c.DrawPath(pathShape, fill);
        c.DrawPath(pathShape, line);
    }

    /// <summary>
    /// Here x is the middle of the cabin, ground its base line and s the pixels per unit. At a
    /// picture height of 400, s is 1, ground is 296 and the snow on the roof peaks at y = 100.
    /// </summary>
    static void Cabin(SKCanvas c, SKPaint fill, SKPaint line, float x, float ground, float s)
    {
        var body = new SKRect(x - 90 * s, ground - 110 * s, x + 90 * s, ground);
        fill.Color = Wood;
        c.DrawRoundRect(body, 8 * s, 8 * s, fill);
        c.DrawRoundRect(body, 8 * s, 8 * s, line);
        // The eaves sit 10 units below the top of the wall, so roof and wall overlap without a
        // gap.
        using var roof = new SKPathBuilder();
        roof.MoveTo(x - 118 * s, ground - 100 * s);
        roof.LineTo(x, ground - 190 * s);
        roof.LineTo(x + 118 * s, ground - 100 * s);
        roof.Close();
        fill.Color = Red;
        using var roofShape = roof.Detach();
        c.DrawPath(roofShape, fill);
        c.DrawPath(roofShape, line);
        // The snow reaches a few units past the roof at the peak and eaves. Its lower edge curves
        // up to 150 units at the middle, while the roof goes down to 100, which leaves red showing
        // below it.
        using var snow = new SKPathBuilder();
        snow.MoveTo(x - 122 * s, ground - 98 * s);
        snow.LineTo(x, ground - 196 * s);
        snow.LineTo(x + 122 * s, ground - 98 * s);
        snow.QuadTo(x + 60 * s, ground - 124 * s, x, ground - 150 * s);
        snow.QuadTo(x - 60 * s, ground - 124 * s, x - 122 * s, ground - 98 * s);
        fill.Color = Snow;
        using var snowShape = snow.Detach();
        c.DrawPath(snowShape, fill);
        c.DrawPath(snowShape, line);
        var window = new SKRect(x - 56 * s, ground - 80 * s, x - 14 * s, ground - 40 * s);
        fill.Color = Gold;
        c.DrawRoundRect(window, 6 * s, 6 * s, fill);
        c.DrawRoundRect(window, 6 * s, 6 * s, line);
        var door = new SKRect(x + 18 * s, ground - 78 * s, x + 58 * s, ground);
        fill.Color = new SKColor(0xFF5E3B25);
        c.DrawRoundRect(door, 6 * s, 6 * s, fill);
        c.DrawRoundRect(door, 6 * s, 6 * s, line);
    }

    /// <summary>
    /// Six trees stand from 0.48 to 0.93 of the width, and each second one is drawn at 0.8 of full
    /// size for variety.
    /// </summary>
    static void Forest(SKCanvas c, SKPaint fill, SKPaint line, float w, float h)
    {
        float ground = h * 0.8f;
        for (int i = 0; i < 6; i++)
        {
            float x = w * (0.48f + i * 0.09f), s = h / 440f * (i % 2 == 0 ? 1f : 0.8f);
            for (int tier = 0; tier < 3; tier++)
            {
                // For a full-size tree the tiers start 190, 150 and 110 units above ground, each
                // 70 high with half widths of 34, 50 and 66. Neighbours overlap by 30 units, and a
                // lower tier is painted over the one above it.
                float top = ground - (150 - tier * 40) * s - 40 * s, half = (34 + tier * 16) * s, bottom = top + 70 * s;
                using var tri = new SKPathBuilder();
                tri.MoveTo(x, top);
                tri.LineTo(x + half, bottom);
                tri.LineTo(x - half, bottom);
                tri.Close();
                fill.Color = new SKColor(0xFF3E7A5E);
                using var triShape = tri.Detach();
                c.DrawPath(triShape, fill);
                c.DrawPath(triShape, line);
                fill.Color = Snow;
                c.DrawCircle(x, top + 8 * s, 7 * s, fill);
            }
        }
    }

    /// <summary>
    /// The tower narrows from 76 units wide at the ground to 48 at the top, 190 units up, where the
    /// lamp room rests on it.
    /// </summary>
    static void Lighthouse(SKCanvas c, SKPaint fill, SKPaint line, float x, float ground, float s)
    {
        using var tower = new SKPathBuilder();
        tower.MoveTo(x - 38 * s, ground);
        tower.LineTo(x - 24 * s, ground - 190 * s);
        tower.LineTo(x + 24 * s, ground - 190 * s);
        tower.LineTo(x + 38 * s, ground);
        tower.Close();
        fill.Color = Snow;
        using var towerShape = tower.Detach();
        c.DrawPath(towerShape, fill);
        // The bands are plain rectangles sized by hand to the taper: the tower is about 32.8 units
        // to each side at height 70 and 27.7 at 140, against 33 and 28 here. The outline is drawn
        // after them to cover their ends, so a new tower shape needs new band widths.
        fill.Color = Red;
        c.DrawRect(x - 33 * s, ground - 70 * s, 66 * s, 26 * s, fill);
        c.DrawRect(x - 28 * s, ground - 140 * s, 56 * s, 26 * s, fill);
        c.DrawPath(towerShape, line);
        var lamp = new SKRect(x - 26 * s, ground - 228 * s, x + 26 * s, ground - 190 * s);
        fill.Color = Gold;
        c.DrawRoundRect(lamp, 8 * s, 8 * s, fill);
        c.DrawRoundRect(lamp, 8 * s, 8 * s, line);
        // The penguin keeping it.
        float px = x - 90 * s, py = ground - 22 * s;
        // Body, belly, eyes, pupils and beak are stacked in this order, each covering part of the
        // last. The pupils sit one unit inwards and down from the eye centres.
        fill.Color = NightBlue;
        c.DrawOval(px, py, 30 * s, 42 * s, fill);
        fill.Color = Snow;
        c.DrawOval(px, py + 8 * s, 20 * s, 30 * s, fill);
        c.DrawCircle(px - 8 * s, py - 18 * s, 6 * s, fill);
        c.DrawCircle(px + 8 * s, py - 18 * s, 6 * s, fill);
        fill.Color = NightBlue;
        c.DrawCircle(px - 7 * s, py - 17 * s, 3 * s, fill);
        c.DrawCircle(px + 7 * s, py - 17 * s, 3 * s, fill);
        fill.Color = Gold;
        c.DrawOval(px, py - 8 * s, 6 * s, 3.5f * s, fill);
    }

    /// <summary>
    /// Sizes and baselines follow the height: at 400 the title is 60 high with its baseline at 144,
    /// and the tagline 26 with its baseline at 188. Text is neither measured nor wrapped, so it has
    /// to fit the width at that size.
    /// </summary>
    static void Title(SKCanvas c, SampleGame game, SKTypeface face, float w, float h)
    {
        using var font = new SKFont(face, h * 0.15f);
        using var small = new SKFont(face, h * 0.065f);
        using var text = new SKPaint { IsAntialias = true, Color = Snow };
        using var outline = new SKPaint { IsAntialias = true, Color = NightBlue, Style = SKPaintStyle.Stroke, StrokeWidth = 8, StrokeJoin = SKStrokeJoin.Round };
        float x = w * 0.06f, y = h * 0.36f;
        string title = game.Title;
        // The outline goes first and the fill covers its inner half, so 4 of its 8 pixels remain
        // visible around the letters.
        c.DrawText(title, x, y, SKTextAlign.Left, font, outline);
        c.DrawText(title, x, y, SKTextAlign.Left, font, text);
        // The smaller tagline gets a thinner outline, 2.5 pixels visible, so its letters do not
        // clog.
        outline.StrokeWidth = 5;
        c.DrawText(game.Tagline, x + 4, y + h * 0.11f, SKTextAlign.Left, small, outline);
        c.DrawText(game.Tagline, x + 4, y + h * 0.11f, SKTextAlign.Left, small, text);
    }
}
