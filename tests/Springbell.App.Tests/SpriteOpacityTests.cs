using System.Text.Json;
using Springbell.Engine;
using Springbell.Engine.Raylib;
using Springbell.Tests.Support;
using RL = Raylib_cs.Raylib;

namespace Springbell.App.Tests;

/// <summary>A sprite counts as opaque, and is drawn without blending, only when every pixel of its rectangle is.</summary>
public class SpriteOpacityTests
{
    // 6 x 4 pixels, opaque but for the pixel at (5, 3), the last one, and a rectangle checked against it.
    [Theory]
    [InlineData(0, 0, 5, 4, true)]    // everything but the last column
    [InlineData(0, 0, 6, 3, true)]    // everything but the last row
    [InlineData(0, 0, 6, 4, false)]   // the whole picture holds the translucent pixel
    [InlineData(5, 3, 1, 1, false)]   // the translucent pixel alone
    [InlineData(4, 2, 2, 2, false)]   // a corner that ends on it
    [InlineData(4, 2, 3, 2, false)]   // reaching outside the picture
    [InlineData(-1, 0, 2, 2, false)]
    [InlineData(0, 0, 0, 4, false)]   // empty
    public void Only_a_rectangle_opaque_in_every_pixel_is(int x, int y, int w, int h, bool opaque)
    {
        var pixels = Enumerable.Repeat((byte)255, 6 * 4 * 4).ToArray();
        pixels[(3 * 6 + 5) * 4 + 3] = 254;
        Assert.Equal(opaque, SpriteOpacity.IsOpaque(pixels, 6, 4, new RectInt(x, y, w, h)));
    }

    [Fact]
    public unsafe void The_title_background_is_opaque_and_its_buttons_are_not()
    {
        var dir = Path.Combine(FixtureContent.RealContent(), "Images");
        using var json = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(dir, "TitleTexture.json")));
        Assert.True(PngPixels.TryDecode(Path.Combine(dir, "TitleTexture.png"), out var img));
        try
        {
            var pixels = new ReadOnlySpan<byte>(img.Data, img.Width * img.Height * 4).ToArray();
            var sprites = json.RootElement.GetProperty("sprites");
            bool Opaque(string sprite)
            {
                var s = sprites.GetProperty(sprite);
                var rect = new RectInt(s.GetProperty("x").GetInt32(), s.GetProperty("y").GetInt32(), s.GetProperty("w").GetInt32(), s.GetProperty("h").GetInt32());
                return SpriteOpacity.IsOpaque(pixels, img.Width, img.Height, rect);
            }
            Assert.True(Opaque("TitleBackground"));
            Assert.False(Opaque("ButtonStart"));
            Assert.False(Opaque("Snowflake"));
        }
        finally { RL.UnloadImage(img); }
    }
}
