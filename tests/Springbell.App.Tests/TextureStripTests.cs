using Raylib_cs;
using Springbell.Engine.Raylib;

namespace Springbell.App.Tests;

/// <summary>
/// A large atlas held as strips draws like one texture: the strips' own rows tile the picture, and any rectangle of it
/// is drawn as bands that tile its rows, each from a strip that also holds the rows next to the band, so bilinear
/// filtering at a seam reads the pixels one texture would.
/// </summary>
public class TextureStripTests
{
    [Theory]
    [InlineData(2568, 155)]   // the largest room atlas, 2 MB strips
    [InlineData(1001, 500)]
    [InlineData(17, 16)]
    [InlineData(640, 640)]    // one strip
    public void Every_rectangle_is_drawn_in_bands_whose_neighbouring_rows_are_in_their_strip(int height, int rows)
    {
        int count = GpuTexture.StripCount(height, rows);
        var strips = Enumerable.Range(0, count).Select(k =>
        {
            var (first, last) = GpuTexture.StripRowsOf(k, height, rows);
            return new Texture2D { Id = 1, Width = 64, Height = last - first };
        }).ToArray();
        var texture = new GpuTexture(strips, count == 1 ? height : rows, 0);
        Assert.Equal(height, texture.Height);

        for (int y = 0; y < height; y += Math.Max(1, height / 97))
            foreach (int h in new[] { 1, 2, rows - 1, rows, rows + 1, 3 * rows + 7, height })
            {
                if (y + h > height) continue;
                var (k0, k1) = texture.StripsOf(y, h);
                int next = y;
                for (int k = k0; k <= k1; k++)
                {
                    var (a, b) = texture.Band(k, y, h, k1);
                    Assert.True(a == next && b > a, $"rows {y}+{h}: strip {k} draws [{a}, {b}) after row {next}");
                    var (first, last) = GpuTexture.StripRowsOf(k, height, rows);
                    Assert.Equal(first, texture.StripStart(k));
                    Assert.True(Math.Max(0, a - 1) >= first && Math.Min(height, b + 1) <= last,
                        $"rows {y}+{h}: strip {k} holds [{first}, {last}) but draws [{a}, {b}) and its neighbours");
                    next = b;
                }
                Assert.Equal(y + h, next);
            }
    }
}
