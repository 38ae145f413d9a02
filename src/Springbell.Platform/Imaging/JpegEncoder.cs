using StbImageWriteSharp;

namespace Springbell.Platform;

/// <summary>Writes pixels as a baseline JPEG at a quality of 1 to 100. Transparent pixels are laid over white.</summary>
public static class JpegEncoder
{
    public static byte[] Encode(PixelImage image, int quality = 90)
    {
        ArgumentNullException.ThrowIfNull(image);
        quality = Math.Clamp(quality, 1, 100);
        var src = image.Rgba;
        var rgb = new byte[image.Width * image.Height * 3];
        for (int i = 0, o = 0; o < rgb.Length; i += 4, o += 3)
        {
            int a = src[i + 3];
            for (int k = 0; k < 3; k++) rgb[o + k] = (byte)((src[i + k] * a + 255 * (255 - a) + 127) / 255);
        }
        using var ms = new MemoryStream();
        new ImageWriter().WriteJpg(rgb, image.Width, image.Height, ColorComponents.RedGreenBlue, ms, quality);
        return ms.ToArray();
    }
}
