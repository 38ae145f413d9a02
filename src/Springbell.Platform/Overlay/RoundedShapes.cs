using System.Numerics;
using Springbell.Engine;

namespace Springbell.Platform;

/// <summary>The look of one rounded rectangle: its size in design units, corner radius, fill, outline and outline width.</summary>
internal readonly record struct RoundedShape(Vector2 Size, float Radius, Color Fill, Color Outline, float OutlineWidth)
{
    /// <summary>A red pill with its night-blue outline (the overlay's buttons and badges).</summary>
    public static RoundedShape Pill(Vector2 size) => new(size, size.Y / 2, WinterPalette.AccentRed, WinterPalette.NightBlue, size.Y >= 40 ? 3 : 2);
}

/// <summary>
/// Rounded rectangles with an outline, drawn in code at twice the design resolution, for the overlay's
/// panels and buttons (the device library brings no art of its own). A sprite is made for its exact size,
/// so the corners never stretch; sprites are kept by their look. Their pixels go to the GPU as they are made.
/// Shapes that a card will need can be made ahead on a worker thread (<see cref="MakeAhead"/>), so the frame that
/// shows the card only uploads them; any thread may ask for a shape.
/// </summary>
internal static class RoundedShapes
{
    const int PixelsPerUnit = 2;
    static readonly Dictionary<(int w, int h, int r, Color fill, Color line, int lw), Lazy<Sprite>> made = new();

    public static Sprite Get(Vector2 size, float radius, Color fill, Color outline, float outlineWidth) =>
        Get(new RoundedShape(size, radius, fill, outline, outlineWidth));

    public static Sprite Get(RoundedShape shape)
    {
        var key = ((int)MathF.Ceiling(shape.Size.X), (int)MathF.Ceiling(shape.Size.Y), (int)shape.Radius, shape.Fill, shape.Outline, (int)shape.OutlineWidth);
        Lazy<Sprite>? s;
        lock (made)
        {
            if (!made.TryGetValue(key, out s))
                made[key] = s = new Lazy<Sprite>(() => Make(key.Item1, key.Item2, key.Item3, key.Item4, key.Item5, key.Item6));
        }
        // Made outside the lock: a shape being made ahead keeps no other shape waiting.
        return s.Value;
    }

    /// <summary>Makes these shapes on a worker thread; a shape asked for meanwhile waits only for itself.</summary>
    public static Task MakeAhead(IEnumerable<RoundedShape> shapes) =>
        Task.Run(() => { foreach (var shape in shapes) Get(shape); });

    static Sprite Make(int w, int h, int radius, Color fill, Color outline, int outlineWidth)
    {
        int pw = w * PixelsPerUnit, ph = h * PixelsPerUnit;
        float r = Math.Min(radius, Math.Min(w, h) / 2f) * PixelsPerUnit, lw = outlineWidth * PixelsPerUnit;
        var rgba = new byte[pw * ph * 4];
        var pixels = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(rgba.AsSpan());
        uint inside = Pack(fill, 1);
        float hx = pw / 2f, hy = ph / 2f;
        // Away from the corners and the outline every pixel is the fill: those runs are filled, not measured.
        int runStart = (int)MathF.Ceiling(lw) + 2, runEnd = pw - runStart;
        for (int y = 0; y < ph; y++)
        {
            float qy = MathF.Abs(y + 0.5f - hy) - (hy - r);
            // Rows between the corners, inside the outline: from runStart to runEnd the distance to the edge is more
            // than the outline and a pixel.
            bool run = qy <= MathF.Min(0, r - lw - 2) && runEnd > runStart;
            var row = pixels.Slice(y * pw, pw);
            for (int x = 0; x < pw; x++)
            {
                if (run && x == runStart)
                {
                    row[runStart..runEnd].Fill(inside);
                    x = runEnd - 1;
                    continue;
                }
                // Signed distance from the pixel centre to the rounded outline (negative inside).
                float qx = MathF.Abs(x + 0.5f - hx) - (hx - r);
                float d = MathF.Sqrt(MathF.Max(qx, 0) * MathF.Max(qx, 0) + MathF.Max(qy, 0) * MathF.Max(qy, 0)) + MathF.Min(MathF.Max(qx, qy), 0) - r;
                float shape = Math.Clamp(0.5f - d, 0, 1);
                float inner = Math.Clamp(0.5f - (d + lw), 0, 1);
                row[x] = Pack(Color.Lerp(outline, fill, inner), shape);
            }
        }
        var texture = Texture.FromPixels($"DeviceOverlay/{w}x{h}", pw, ph, rgba);
        return new Sprite(texture.name, texture, new RectInt(0, 0, pw, ph), new Vector2(0.5f, 0.5f), new Vector2(w, h));
    }

    /// <summary>One RGBA pixel as it lies in memory (red first).</summary>
    static uint Pack(Color c, float coverage)
    {
        uint R = (uint)(c.r * 255 + 0.5f), G = (uint)(c.g * 255 + 0.5f), B = (uint)(c.b * 255 + 0.5f), A = (uint)(c.a * coverage * 255 + 0.5f);
        return BitConverter.IsLittleEndian ? R | G << 8 | B << 16 | A << 24 : R << 24 | G << 16 | B << 8 | A;
    }
}
