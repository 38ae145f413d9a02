using Raylib_cs;
using RImage = Raylib_cs.Image;
using RL = Raylib_cs.Raylib;

namespace Springbell.Engine.Raylib;

/// <summary>
/// The window's icon from the content's "Icon/springbell-N.png": several sizes, so the window manager picks the
/// one it draws (title bar, task bar, switcher) instead of scaling one. Missing pictures leave the system's icon.
/// The pictures need no window, so they may be decoded while it opens (<see cref="DecodeAhead"/>).
/// </summary>
internal static class WindowIcon
{
    static readonly int[] Sizes = [16, 32, 48, 64, 128, 256];
    static readonly object Gate = new();
    static (string root, Task<List<RImage>> pictures)? ahead;

    public static string PicturePath(string contentRoot, int size) => Path.Combine(contentRoot, "Icon", $"springbell-{size}.png");

    /// <summary>Starts decoding the icon's pictures on a worker thread, for the <see cref="Set"/> that follows.</summary>
    public static void DecodeAhead(string? contentRoot)
    {
        if (contentRoot == null) return;
        lock (Gate) ahead = (contentRoot, Task.Run(() => Decode(contentRoot)));
    }

    /// <summary>Every size that is there, as 8-bit RGBA (the window system takes nothing else).</summary>
    static List<RImage> Decode(string contentRoot)
    {
        var images = new List<RImage>();
        foreach (int size in Sizes)
        {
            var image = PngPixels.Decode(PicturePath(contentRoot, size));
            if (image.Width > 0) images.Add(image);
        }
        return images;
    }

    public static unsafe void Set(string? contentRoot, Logger log)
    {
        (string root, Task<List<RImage>> pictures)? early;
        lock (Gate)
        {
            early = ahead;
            ahead = null;
        }
        List<RImage>? images = null;
        if (early is { } e)
        {
            images = e.pictures.GetAwaiter().GetResult();
            if (e.root != contentRoot)
            {
                Unload(images);
                images = null;
            }
        }
        if (contentRoot == null) return;
        images ??= Decode(contentRoot);
        try
        {
            if (images.Count == 0)
            {
                log.Write(LogLevel.Warning, $"The window has no icon: no {Path.Combine("Icon", "springbell-*.png")} under {contentRoot}.");
                return;
            }
            var array = images.ToArray();
            fixed (RImage* first = array) RL.SetWindowIcons(first, array.Length);
        }
        finally { Unload(images); }
    }

    static void Unload(List<RImage> images)
    {
        foreach (var image in images) RL.UnloadImage(image);
    }
}
