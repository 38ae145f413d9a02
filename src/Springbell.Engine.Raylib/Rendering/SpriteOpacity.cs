using System.Runtime.InteropServices;
using RImage = Raylib_cs.Image;

namespace Springbell.Engine.Raylib;

/// <summary>
/// Which sprites of an atlas are opaque in every pixel (the backgrounds of the screens and close-ups), found while
/// the atlas's pixels are at hand after decoding. The renderer draws those without blending: the software
/// rasteriser then writes them instead of reading, mixing and writing back every pixel under a full-screen picture.
/// </summary>
internal static class SpriteOpacity
{
    /// <summary>The picture's pixels (<see cref="PngPixels.Decode"/>), with its sprites marked.</summary>
    public static RImage Decode(Texture texture)
    {
        var img = PngPixels.Decode(texture.Path!);
        if (img.Width > 0) Mark(img, texture.Sprites);
        return img;
    }

    static unsafe void Mark(RImage img, IReadOnlyList<Sprite> sprites)
    {
        if (sprites.Count == 0) return;
        var pixels = new ReadOnlySpan<byte>(img.Data, checked(img.Width * img.Height * 4));
        foreach (var s in sprites) s.opaque = IsOpaque(pixels, img.Width, img.Height, s.rect);
    }

    /// <summary>Whether every pixel of <paramref name="r"/> in 8-bit RGBA <paramref name="pixels"/> has alpha 255;
    /// false for an empty rectangle or one reaching outside the picture.</summary>
    public static bool IsOpaque(ReadOnlySpan<byte> pixels, int width, int height, RectInt r)
    {
        if (r.width <= 0 || r.height <= 0 || r.x < 0 || r.y < 0 || r.x + r.width > width || r.y + r.height > height) return false;
        var all = MemoryMarshal.Cast<byte, uint>(pixels);
        for (int y = r.y; y < r.y + r.height; y++)
            foreach (uint p in all.Slice(y * width + r.x, r.width))
                // Little-endian RGBA: alpha is the top byte.
                if (p < 0xFF000000u) return false;
        return true;
    }
}
