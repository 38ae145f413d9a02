namespace Springbell.Platform;

/// <summary>Pixels in memory: 8-bit RGBA, rows from the top.</summary>
public sealed class PixelImage
{
    public PixelImage(int width, int height, byte[] rgba)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        ArgumentNullException.ThrowIfNull(rgba);
        if (rgba.Length != (long)width * height * 4)
            throw new ArgumentException($"{width} x {height} RGBA needs {(long)width * height * 4} bytes, not {rgba.Length}.", nameof(rgba));
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Rgba { get; }
}

/// <summary>Grabs what the window shows; the window backend supplies one (there is none headless).</summary>
public interface IScreenCapture
{
    /// <summary>The last drawn frame, or null when there is nothing to grab.</summary>
    PixelImage? Capture();
}
