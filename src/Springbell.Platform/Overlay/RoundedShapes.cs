using System.Numerics;
using Springbell.Engine;

namespace Springbell.Platform;

/// <summary>
/// Rounded rectangles with an outline, drawn in code at twice the design resolution, for the overlay's
/// panels and buttons (the device library brings no art of its own). A sprite is made for its exact size,
/// so the corners never stretch; sprites are kept by their look.
/// </summary>
internal static class RoundedShapes
{
    const int PixelsPerUnit = 2;
    static readonly Dictionary<(int w, int h, int r, Color fill, Color line, int lw), Sprite> made = new();

    public static Sprite Get(Vector2 size, float radius, Color fill, Color outline, float outlineWidth)
    {
        var key = ((int)MathF.Ceiling(size.X), (int)MathF.Ceiling(size.Y), (int)radius, fill, outline, (int)outlineWidth);
        lock (made)
        {
            if (made.TryGetValue(key, out var s)) return s;
            s = Make(key.Item1, key.Item2, key.Item3, fill, outline, key.Item6);
            made[key] = s;
            return s;
        }
    }

    static Sprite Make(int w, int h, int radius, Color fill, Color outline, int outlineWidth)
    {
        int pw = w * PixelsPerUnit, ph = h * PixelsPerUnit;
        float r = Math.Min(radius, Math.Min(w, h) / 2f) * PixelsPerUnit, lw = outlineWidth * PixelsPerUnit;
        var rgba = new byte[pw * ph * 4];
        float hx = pw / 2f, hy = ph / 2f;
        for (int y = 0; y < ph; y++)
            for (int x = 0; x < pw; x++)
            {
                // Signed distance from the pixel centre to the rounded outline (negative inside).
                float qx = MathF.Abs(x + 0.5f - hx) - (hx - r), qy = MathF.Abs(y + 0.5f - hy) - (hy - r);
                float d = MathF.Sqrt(MathF.Max(qx, 0) * MathF.Max(qx, 0) + MathF.Max(qy, 0) * MathF.Max(qy, 0)) + MathF.Min(MathF.Max(qx, qy), 0) - r;
                float shape = Math.Clamp(0.5f - d, 0, 1);
                float inner = Math.Clamp(0.5f - (d + lw), 0, 1);
                var c = Color.Lerp(outline, fill, inner);
                int o = (y * pw + x) * 4;
                rgba[o] = (byte)(c.r * 255 + 0.5f);
                rgba[o + 1] = (byte)(c.g * 255 + 0.5f);
                rgba[o + 2] = (byte)(c.b * 255 + 0.5f);
                rgba[o + 3] = (byte)(c.a * shape * 255 + 0.5f);
            }
        var png = PngEncoder.Encode(new PixelImage(pw, ph, rgba));
        var texture = Texture.FromEncoded($"DeviceOverlay/{w}x{h}", png)!;
        return new Sprite(texture.name, texture, new RectInt(0, 0, pw, ph), new Vector2(0.5f, 0.5f), new Vector2(w, h));
    }
}
