using System.Text.Json;
using Springbell.Engine;

namespace Springbell.Platform;

/// <summary>One of our own games that the house ads show: its name, its page and its picture file.</summary>
public sealed record HouseGame(string Name, string Link, string PicturePath);

/// <summary>
/// The games the house ads show: the publisher service's catalogue as the game packages it for the built-in
/// service ("Publisher/ads.json" with the pictures of "Publisher/images/"), read once. A game is shown only with
/// a name, a link the system's opener is given (web or store) and a picture that is there; a catalogue that can't
/// be read shows none.
/// </summary>
public static class HouseCatalogue
{
    public const string DocumentPath = LocalPublisherService.ContentFolder + "/" + LocalPublisherService.DocumentFile;

    /// <summary>The games of the catalogue under <paramref name="contentRoot"/>, in its order; <paramref name="problem"/>
    /// says why there are none when the list is empty.</summary>
    public static IReadOnlyList<HouseGame> Load(string? contentRoot, out string? problem)
    {
        problem = null;
        if (contentRoot == null)
        {
            problem = "there is no content folder";
            return [];
        }
        var folder = Path.Combine(contentRoot, LocalPublisherService.ContentFolder);
        var games = new List<HouseGame>();
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(folder, LocalPublisherService.DocumentFile)));
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("Items", out var items) || items.ValueKind != JsonValueKind.Array)
            {
                problem = $"{DocumentPath} has no list of \"Items\"";
                return [];
            }
            foreach (var item in items.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.Object) continue;
                string? name = Text(item, "Name"), link = Text(item, "Link"), image = Text(item, "Image");
                if (string.IsNullOrWhiteSpace(name) || !ApplicationServices.IsOpenable(link) || !IsPlainFileName(image)) continue;
                var picture = Path.Combine(folder, "images", image!);
                if (File.Exists(picture)) games.Add(new HouseGame(name.Trim(), link!, picture));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            problem = $"{DocumentPath} can't be read: {e.Message}";
            return [];
        }
        if (games.Count == 0) problem = $"{DocumentPath} lists no game with a name, a link and a picture";
        return games;
    }

    static string? Text(JsonElement item, string key) =>
        item.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    /// <summary>A picture is named by a file name of the images folder, never by a path of its own.</summary>
    static bool IsPlainFileName(string? name) =>
        !string.IsNullOrEmpty(name) && name == Path.GetFileName(name) && name != "." && name != ".." && name.IndexOfAny(['/', '\\', ':']) < 0;

    /// <summary>The game's picture as a sprite of its own size, decoded here (any thread), or null when the file can't
    /// be read or decoded.</summary>
    public static Sprite? Picture(HouseGame game)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(game.PicturePath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        if (ImageDecoder.Decode(bytes) is not { } pixels) return null;
        var texture = Texture.FromPixels("HouseAd/" + Path.GetFileName(game.PicturePath), pixels.Width, pixels.Height, pixels.Rgba);
        return new Sprite(texture.name, texture, new RectInt(0, 0, texture.width, texture.height), new System.Numerics.Vector2(0.5f, 0.5f),
            new System.Numerics.Vector2(texture.width, texture.height));
    }
}
