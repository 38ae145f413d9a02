using StbImageSharp;

namespace Springbell.Platform;

/// <summary>Reads the PNG files the game meets (baked atlases, fetched pictures) into RGBA pixels. Anything
/// that is not a PNG, or a damaged one, gives null.</summary>
public static class PngDecoder
{
    static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    public static bool IsPng(ReadOnlySpan<byte> bytes) => bytes.Length >= 8 && bytes[..8].SequenceEqual(Signature);

    public static PixelImage? Decode(byte[] bytes) => IsPng(bytes) ? ImageDecoder.Decode(bytes) : null;
}

/// <summary>Reads PNG and JPEG pictures into RGBA pixels; null for anything else or a damaged file.</summary>
public static class ImageDecoder
{
    public static PixelImage? Decode(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        if (bytes.Length == 0) return null;
        try
        {
            var image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
            if (image.Width <= 0 || image.Height <= 0 || image.Data.Length != (long)image.Width * image.Height * 4) return null;
            return new PixelImage(image.Width, image.Height, image.Data);
        }
        // The library reports a file it can't read with a plain exception.
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return null;
        }
    }
}
