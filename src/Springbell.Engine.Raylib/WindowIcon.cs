using Raylib_cs;
using RImage = Raylib_cs.Image;
using RL = Raylib_cs.Raylib;

namespace Springbell.Engine.Raylib;

/// <summary>
/// The window's icon from the content's "Icon/springbell-N.png": several sizes, so the window manager picks the
/// one it draws (title bar, task bar, switcher) instead of scaling one. Missing pictures leave the system's icon.
/// </summary>
internal static class WindowIcon
{
    static readonly int[] Sizes = [16, 32, 48, 64, 128, 256];

    public static string PicturePath(string contentRoot, int size) => Path.Combine(contentRoot, "Icon", $"springbell-{size}.png");

    public static unsafe void Set(string? contentRoot, Logger log)
    {
        if (contentRoot == null) return;
        var images = new List<RImage>();
        try
        {
            foreach (int size in Sizes)
            {
                var path = PicturePath(contentRoot, size);
                if (!File.Exists(path)) continue;
                var image = RL.LoadImage(path);
                if (image.Width == 0) continue;
                // The window system takes 8-bit RGBA only.
                if (image.Format != PixelFormat.UncompressedR8G8B8A8) RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
                images.Add(image);
            }
            if (images.Count == 0)
            {
                log.Write(LogLevel.Warning, $"The window has no icon: no {Path.Combine("Icon", "springbell-*.png")} under {contentRoot}.");
                return;
            }
            var array = images.ToArray();
            fixed (RImage* first = array) RL.SetWindowIcons(first, array.Length);
        }
        finally
        {
            foreach (var image in images) RL.UnloadImage(image);
        }
    }
}
