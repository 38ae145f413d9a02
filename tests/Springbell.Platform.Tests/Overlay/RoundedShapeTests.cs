using System.Numerics;
using Springbell.Engine;
using static Springbell.Platform.WinterPalette;

namespace Springbell.Platform.Tests.Overlay;

public class RoundedShapeTests
{
    /// <summary>The shapes fill their insides in runs and measure the distance to the edge only near it: every pixel
    /// must still be what the distance to the rounded outline gives (wide, tall, round, outline-free, thin).</summary>
    [Theory]
    [InlineData(540, 820, 34, 3)]
    [InlineData(74, 32, 16, 2)]
    [InlineData(104, 104, 52, 3)]
    [InlineData(320, 50, 10, 0)]
    [InlineData(12, 200, 40, 5)]
    public void Every_pixel_follows_the_distance_to_the_outline(int w, int h, int radius, int outline)
    {
        var fill = Snow with { a = 0.9f };
        var pixels = RoundedShapes.Get(new Vector2(w, h), radius, fill, NightBlue, outline).texture.Pixels!;

        int pw = w * 2, ph = h * 2;
        Assert.Equal(pw * ph * 4, pixels.Length);
        float r = Math.Min(radius, Math.Min(w, h) / 2f) * 2, lw = outline * 2, hx = pw / 2f, hy = ph / 2f;
        for (int y = 0; y < ph; y++)
            for (int x = 0; x < pw; x++)
            {
                float qx = MathF.Abs(x + 0.5f - hx) - (hx - r), qy = MathF.Abs(y + 0.5f - hy) - (hy - r);
                float d = new Vector2(MathF.Max(qx, 0), MathF.Max(qy, 0)).Length() + MathF.Min(MathF.Max(qx, qy), 0) - r;
                var c = Color.Lerp(NightBlue, fill, Math.Clamp(0.5f - (d + lw), 0, 1));
                float a = c.a * Math.Clamp(0.5f - d, 0, 1);
                int o = (y * pw + x) * 4;
                Assert.True(Math.Abs(pixels[o] - c.r * 255) <= 1 && Math.Abs(pixels[o + 3] - a * 255) <= 1, $"pixel ({x}, {y}) of {w} x {h}");
            }
    }
}
