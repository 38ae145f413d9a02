using SkiaSharp;

namespace Springbell.Content;

internal sealed record BakedPicture(string Path, byte[] Png);

/// <summary>
/// The publisher service's sample pictures, drawn from code with the committed CJK font into
/// content/Publisher/images. Baked only where content/Publisher/ads.json exists (the document that lists them).
/// </summary>
internal static class Pictures
{
    /// <summary>Bumped whenever a change to the drawing changes the bytes, so <c>check</c> asks for a rebake.</summary>
    public const string PainterVersion = "pictures-1";
    public const string Document = "Publisher/ads.json";
    public const string Font = "Fonts/DroidSansFallbackFull.ttf";

    public static bool Wanted(ContentPaths paths) => File.Exists(paths.InContent(Document));

    public static IEnumerable<string> OutputPaths => SampleGames.All.Select(g => $"Publisher/images/{g.PictureName}");

    public static IReadOnlyList<BakedPicture> Bake(ContentPaths paths)
    {
        var fontPath = paths.InContent(Font);
        using var face = File.Exists(fontPath) ? SKTypeface.FromFile(fontPath) : null;
        if (face is null)
            throw new BakeException($"the publisher pictures need content/{Font} for their titles");
        return SampleGames.All.Select(g => new BakedPicture($"Publisher/images/{g.PictureName}", Banners.Draw(g, face))).ToList();
    }
}
