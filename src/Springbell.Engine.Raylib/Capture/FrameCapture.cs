using Raylib_cs;
using RImage = Raylib_cs.Image;
using RL = Raylib_cs.Raylib;

namespace Springbell.Engine.Raylib;

/// <summary>Pixels of a frame: 8-bit RGBA, rows from the top, fully opaque.</summary>
public sealed record FramePixels(int Width, int Height, byte[] Rgba);

/// <summary>Reading back what was drawn, and PNG encoding.</summary>
public static unsafe class FrameCapture
{
    /// <summary>What has been drawn into the window's back buffer so far this frame (call before presenting).</summary>
    public static FramePixels ReadWindow()
    {
        Rlgl.DrawRenderBatchActive();
        var img = RL.LoadImageFromScreen();
        try { return ToPixels(img); }
        finally { RL.UnloadImage(img); }
    }

    /// <summary>The pixels of a render texture (stored bottom row first by the graphics API).</summary>
    internal static FramePixels ReadTexture(RenderTexture2D target)
    {
        var img = RL.LoadImageFromTexture(target.Texture);
        try
        {
            RL.ImageFlipVertical(ref img);
            return ToPixels(img);
        }
        finally { RL.UnloadImage(img); }
    }

    static FramePixels ToPixels(RImage img)
    {
        if (img.Format != PixelFormat.UncompressedR8G8B8A8) RL.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
        int n = img.Width * img.Height * 4;
        var rgba = new byte[n];
        new ReadOnlySpan<byte>(img.Data, n).CopyTo(rgba);
        // Blending writes coverage into the framebuffer's alpha too; what the window shows is opaque.
        for (int i = 3; i < n; i += 4) rgba[i] = 255;
        return new FramePixels(img.Width, img.Height, rgba);
    }

    /// <summary>PNG bytes of the pixels.</summary>
    public static byte[] EncodePng(FramePixels pixels)
    {
        fixed (byte* data = pixels.Rgba)
        fixed (byte* type = ".png\0"u8)
        {
            var img = new RImage { Data = data, Width = pixels.Width, Height = pixels.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            int size = 0;
            byte* png = RL.ExportImageToMemory(img, (sbyte*)type, &size);
            if (png == null || size <= 0) throw new IOException("The frame couldn't be encoded as PNG.");
            try { return new ReadOnlySpan<byte>(png, size).ToArray(); }
            finally { RL.MemFree(png); }
        }
    }

    /// <summary>Writes a PNG of the pixels to <paramref name="path"/>, creating its folder.</summary>
    public static void WritePng(FramePixels pixels, string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        File.WriteAllBytes(full, EncodePng(pixels));
    }
}
