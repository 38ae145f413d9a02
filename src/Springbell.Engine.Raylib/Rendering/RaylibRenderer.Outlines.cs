using System.Numerics;
using System.Text;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Springbell.Engine.Raylib;

// What the renderer draws over the game: the hotspot outlines that show what can be tapped, and the focus ring.
public sealed partial class RaylibRenderer
{
    // ---- hotspot outlines ------------------------------------------------------------------------

    static readonly RColor GlowGold = new(242, 193, 78, 255);
    static readonly RColor NightBlue = new(46, 74, 107, 255);

    /// <summary>A hit area outlined as a soft gold glow with a night-blue edge, its width in pixels whatever the scale.</summary>
    void Outline(in Matrix3x2 toPixels, BoxHitArea box)
    {
        var half = box.EffectiveSize / 2;
        // Local units per pixel along each axis, so lines keep their width in pixels when scaled or rotated.
        float ux = 1 / MathF.Max(1e-4f, new Vector2(toPixels.M11, toPixels.M12).Length());
        float uy = 1 / MathF.Max(1e-4f, new Vector2(toPixels.M21, toPixels.M22).Length());
        float l = box.offset.X - half.X, r = box.offset.X + half.X, b = box.offset.Y - half.Y, t = box.offset.Y + half.Y;
        uint white = Rlgl.GetTextureIdDefault();
        Quads.Box(white, toPixels, l, t, r, b, 0, 0, 1, 1, WithAlpha(GlowGold, 40));
        Frame(white, toPixels, l - 6 * ux, t + 6 * uy, r + 6 * ux, b - 6 * uy, 3 * ux, 3 * uy, WithAlpha(GlowGold, 60));
        Frame(white, toPixels, l - 3 * ux, t + 3 * uy, r + 3 * ux, b - 3 * uy, 3 * ux, 3 * uy, WithAlpha(GlowGold, 140));
        Frame(white, toPixels, l, t, r, b, 3 * ux, 3 * uy, GlowGold);
        Frame(white, toPixels, l + 3 * ux, t - 3 * uy, r - 3 * ux, b + 3 * uy, 1.5f * ux, 1.5f * uy, WithAlpha(NightBlue, 200));
    }

    /// <summary>Four bars just inside the box from (left, top) to (right, bottom), y up.</summary>
    void Frame(uint texture, in Matrix3x2 toPixels, float l, float t, float r, float b, float wx, float wy, RColor c)
    {
        Quads.Box(texture, toPixels, l, t, r, t - wy, 0, 0, 1, 1, c);
        Quads.Box(texture, toPixels, l, b + wy, r, b, 0, 0, 1, 1, c);
        Quads.Box(texture, toPixels, l, t - wy, l + wx, b + wy, 0, 0, 1, 1, c);
        Quads.Box(texture, toPixels, r - wx, t - wy, r, b + wy, 0, 0, 1, 1, c);
        QuadCount += 4;
    }

    static RColor WithAlpha(RColor c, byte a) => new(c.R, c.G, c.B, a);

    // ---- the focus ring ----------------------------------------------------------------------------

    const int CornerSegments = 6;
    const double BreathSeconds = 1.4;
    static readonly RColor Snow = new(244, 248, 252, 255);

    /// <summary>
    /// The focus ring around a hit area: a rounded gold band between night-blue edges, as the art's outlines are
    /// drawn, standing a little off the area, with a faint snow-white halo so it reads on dark pictures too. Its
    /// widths are in canvas units, so it keeps its look at every window size. It breathes (out and back a little,
    /// the halo brighter and fainter) so the eye finds it on gold and white pictures alike.
    /// </summary>
    void DrawFocusRing(in Matrix3x2 toPixels, BoxHitArea box, float canvasScale, double time)
    {
        float breath = 0.5f + 0.5f * MathF.Sin((float)(time % BreathSeconds / BreathSeconds * 2 * Math.PI));
        var half = box.EffectiveSize / 2;
        // Local units per canvas unit along each axis: the ring keeps its widths however the node is scaled.
        float ux = canvasScale / MathF.Max(1e-4f, new Vector2(toPixels.M11, toPixels.M12).Length());
        float uy = canvasScale / MathF.Max(1e-4f, new Vector2(toPixels.M21, toPixels.M22).Length());
        const float gap = 4, radius = 14;
        // The corners' centres sit inside the area by the radius, as far as the area is large enough.
        float rx = MathF.Min(radius * ux, half.X), ry = MathF.Min(radius * uy, half.Y);
        var inner = new Vector4(box.offset.X - half.X + rx, box.offset.Y - half.Y + ry, box.offset.X + half.X - rx, box.offset.Y + half.Y - ry);
        var corner = new Vector2(rx / ux, ry / uy);
        uint white = Rlgl.GetTextureIdDefault();
        var shape = new RingShape(toPixels, inner, corner, ux, uy);
        float off = gap + 2 * breath;
        RingBand(white, shape, off + 9.5f, off + 14, WithAlpha(Snow, (byte)(70 + 110 * breath)));
        RingBand(white, shape, off + 6.5f, off + 9.5f, NightBlue);
        RingBand(white, shape, off + 1.5f, off + 6.5f, GlowGold);
        RingBand(white, shape, off - 1, off + 1.5f, WithAlpha(NightBlue, 230));
    }

    /// <summary>A rounded rectangle: its corners' centres (left, bottom, right, top in local units), the corners' radii
    /// in canvas units, and local units per canvas unit along each axis.</summary>
    readonly record struct RingShape(Matrix3x2 ToPixels, Vector4 Centres, Vector2 Radii, float Ux, float Uy)
    {
        /// <summary>Point <paramref name="k"/> of a corner's arc (corners anticlockwise from the top right) at
        /// <paramref name="distance"/> canvas units outside the rectangle, in pixels.</summary>
        public Vector2 Point(int corner, int k, float distance)
        {
            float angle = (corner + (float)k / CornerSegments) * MathF.PI / 2;
            float cx = corner is 0 or 3 ? Centres.Z : Centres.X, cy = corner is 0 or 1 ? Centres.W : Centres.Y;
            return Vector2.Transform(new Vector2(cx + MathF.Cos(angle) * (Radii.X + distance) * Ux,
                cy + MathF.Sin(angle) * (Radii.Y + distance) * Uy), ToPixels);
        }
    }

    /// <summary>The band of a rounded outline between <paramref name="from"/> and <paramref name="to"/> canvas units
    /// outside the rectangle.</summary>
    void RingBand(uint texture, in RingShape ring, float from, float to, RColor colour)
    {
        Vector2 firstIn = ring.Point(0, 0, from), firstOut = ring.Point(0, 0, to);
        var (prevIn, prevOut) = (firstIn, firstOut);
        for (int corner = 0; corner < 4; corner++)
            for (int k = corner == 0 ? 1 : 0; k <= CornerSegments; k++)
            {
                var pIn = ring.Point(corner, k, from);
                var pOut = ring.Point(corner, k, to);
                Quad(texture, prevOut, prevIn, pIn, pOut, colour);
                (prevIn, prevOut) = (pIn, pOut);
            }
        Quad(texture, prevOut, prevIn, firstIn, firstOut, colour);
    }

    /// <summary>A quad through four pixel points in order round its edge, sent the way raylib keeps it (front facing).</summary>
    void Quad(uint texture, Vector2 a, Vector2 b, Vector2 c, Vector2 d, RColor colour)
    {
        var e1 = b - a;
        var e2 = c - b;
        Quads.Draw(texture, e1.X * e2.Y - e1.Y * e2.X > 0, a, b, c, d, 0, 0, 1, 1, colour);
        QuadCount++;
    }
}
