using System.Text.Json;

namespace Springbell.Engine;

/// <summary>
/// What the player can reach in one move, as the game says it: the layouts of the screens, rooms and close-ups one
/// arrow, passage, close-up or button away, and the atlases the screens draw from whatever is shown (the bag's items,
/// the common buttons). Their pictures are the near set: the backend decodes them on worker threads and uploads them
/// on idle frames before they are needed, and lets go of pictures that are neither near nor drawn. Headless, it is
/// only kept.
/// </summary>
public sealed partial class ResourceStore
{
    readonly Dictionary<string, string[]> atlasesOfLayout = new();
    readonly Dictionary<string, string[]> layoutsInFolder = new();
    /// <summary>A layout's labels as its file has them: a text, or the key of one in the content's texts.</summary>
    readonly Dictionary<string, (float size, string text, bool isKey)[]> labelsOfLayout = new();
    HashSet<Texture> near = new();
    List<(float size, string text)> nearLabels = new();

    /// <summary>The pictures near now (see <see cref="KeepNear"/>).</summary>
    public IReadOnlyCollection<Texture> NearTextures => near;

    /// <summary>The labels near now (font size in canvas units, text): those of the near layouts, and the texts the game
    /// puts into them at run time at each of their layout's sizes. The backend rasterises their font sizes ahead.</summary>
    public IReadOnlyList<(float size, string text)> NearLabels => nearLabels;

    /// <summary>Changes whenever the near set does.</summary>
    public int NearVersion { get; private set; }

    /// <summary>Makes the pictures of these layouts (content paths without extension, "Prefabs/Room/Room3/Room3",
    /// "Scenes/HintScene") and atlases ("Images/ItemTexture") the near set. Names that are not in the content are
    /// left out.</summary>
    /// <param name="shownIn">Texts the game shows at run time in a layout's labels (item names in the item popup).</param>
    public void KeepNear(IEnumerable<string> layouts, IEnumerable<string> atlases, IEnumerable<(string layout, IEnumerable<string> texts)>? shownIn = null)
    {
        long since = FrameTrace.Now;
        var set = new HashSet<Texture>();
        var labels = new HashSet<(float, string)>();
        foreach (var layout in layouts)
        {
            foreach (var atlas in AtlasesOf(layout)) AddAtlas(set, atlas);
            labels.UnionWith(LabelsOf(layout));
        }
        foreach (var atlas in atlases) AddAtlas(set, atlas);
        foreach (var (layout, texts) in shownIn ?? Array.Empty<(string, IEnumerable<string>)>())
        {
            var sizes = LabelsOf(layout).Select(l => l.size).Distinct().ToList();
            foreach (var text in texts) foreach (var size in sizes) labels.Add((size, text));
        }
        if (FrameTrace.Enabled) FrameTrace.Span("near set made", since);
        if (set.SetEquals(near) && labels.SetEquals(nearLabels)) return;
        near = set;
        nearLabels = labels.ToList();
        NearVersion++;
    }

    void AddAtlas(HashSet<Texture> set, string path)
    {
        if (LoadAtlas(path) is { Length: > 0 } sprites) set.Add(sprites[0].texture);
    }

    /// <summary>The layouts in a folder of the content ("Prefabs/Room/Room3"), as paths without extension, in name order
    /// (the content does not change while the game runs).</summary>
    public IReadOnlyList<string> LayoutsIn(string folder)
    {
        if (layoutsInFolder.TryGetValue(folder, out var found)) return found;
        if (root == null || folder.Contains("..", StringComparison.Ordinal) || System.IO.Path.IsPathRooted(folder)) return Array.Empty<string>();
        var dir = System.IO.Path.Combine(root, folder);
        found = !Directory.Exists(dir) ? Array.Empty<string>()
            : Directory.EnumerateFiles(dir, "*.json").Select(f => folder + "/" + System.IO.Path.GetFileNameWithoutExtension(f)).Order(StringComparer.Ordinal).ToArray();
        layoutsInFolder[folder] = found;
        return found;
    }

    /// <summary>The labels of a layout (font size in canvas units, text), read from its file without building it, a
    /// label that names a key with its text in the current language; its placed templates' labels are their own
    /// layouts'.</summary>
    public IReadOnlyList<(float size, string text)> LabelsOf(string layout)
    {
        var labels = new List<(float, string)>();
        foreach (var (size, text, isKey) in RawLabelsOf(layout))
        {
            if (!isKey) labels.Add((size, text));
            else if (Texts.TryGet(text, out var shown)) labels.Add((size, shown));
        }
        return labels;
    }

    IReadOnlyList<(float size, string text, bool isKey)> RawLabelsOf(string layout)
    {
        if (labelsOfLayout.TryGetValue(layout, out var found)) return found;
        var labels = new List<(float, string, bool)>();
        if (FilePath(layout + ".json") is { } file)
        {
            try
            {
                using var doc = JsonDocument.Parse(File.ReadAllBytes(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
                CollectLabels(doc.RootElement, labels);
            }
            catch (JsonException) { /* reported where the layout is loaded */ }
        }
        found = labels.ToArray();
        labelsOfLayout[layout] = found;
        return found;
    }

    static void CollectLabels(JsonElement e, List<(float, string, bool)> into)
    {
        if (e.ValueKind == JsonValueKind.Array)
        {
            foreach (var x in e.EnumerateArray()) CollectLabels(x, into);
            return;
        }
        if (e.ValueKind != JsonValueKind.Object) return;
        // A node's label: "text": { "text": "..." or "key": "...", "size": 32 } (32 when left out, as the loader reads it).
        if (e.TryGetProperty("text", out var t) && t.ValueKind == JsonValueKind.Object)
        {
            float size = t.TryGetProperty("size", out var z) && z.ValueKind == JsonValueKind.Number ? z.GetSingle() : new TextSpec().size;
            if (t.TryGetProperty("key", out var k) && k.ValueKind == JsonValueKind.String) into.Add((size, k.GetString()!, true));
            else if (t.TryGetProperty("text", out var s) && s.ValueKind == JsonValueKind.String) into.Add((size, s.GetString()!, false));
        }
        foreach (var p in e.EnumerateObject()) CollectLabels(p.Value, into);
    }

    /// <summary>
    /// The atlases ("Images/RoomTexture3") a layout's images and sprite fields draw from, read from its file without
    /// building it: every text of the form "Atlas/Sprite" whose atlas is in the content.
    /// </summary>
    public IReadOnlyList<string> AtlasesOf(string layout)
    {
        if (atlasesOfLayout.TryGetValue(layout, out var found)) return found;
        var file = FilePath(layout + ".json");
        var names = new SortedSet<string>(StringComparer.Ordinal);
        if (file != null)
        {
            var reader = new Utf8JsonReader(File.ReadAllBytes(file), new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            try
            {
                while (reader.Read())
                {
                    if (reader.TokenType != JsonTokenType.String) continue;
                    var text = reader.GetString()!;
                    int slash = text.LastIndexOf('/');
                    if (slash <= 0) continue;
                    var atlas = "Images/" + text[..slash];
                    if (!names.Contains(atlas) && FilePath(atlas + ".json") != null) names.Add(atlas);
                }
            }
            catch (JsonException) { /* a broken layout fails where it is loaded; here it only has no pictures */ }
        }
        found = names.ToArray();
        atlasesOfLayout[layout] = found;
        return found;
    }
}
