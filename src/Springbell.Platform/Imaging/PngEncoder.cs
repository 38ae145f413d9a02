using StbImageWriteSharp;

namespace Springbell.Platform;

/// <summary>Writes RGBA pixels as a PNG, for pictures made in code.</summary>
public static class PngEncoder
{
    public static byte[] Encode(PixelImage image)
    {
        ArgumentNullException.ThrowIfNull(image);
        using var ms = new MemoryStream();
        new ImageWriter().WritePng(image.Rgba, image.Width, image.Height, ColorComponents.RedGreenBlueAlpha, ms);
        return ms.ToArray();
    }
}
