using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Springbell.Engine;

/// <summary>A text file of the content, loaded by path.</summary>
public sealed class TextAsset
{
    public string name { get; }
    public string text { get; }
    public byte[] bytes { get; }
    public TextAsset(string name, byte[] bytes)
    {
        this.name = name;
        this.bytes = bytes;
        var span = bytes.AsSpan();
        if (span.Length >= 3 && span[0] == 0xEF && span[1] == 0xBB && span[2] == 0xBF) span = span[3..];
        text = System.Text.Encoding.UTF8.GetString(span);
    }
}

/// <summary>
/// Everything under content/ by path without extension: layouts ("Prefabs/..." and scenes), atlases
/// ("Images/..."), audio ("Sounds/..."), text and data assets. A missing resource is null; a layout
/// that names something missing throws <see cref="LayoutException"/> naming the file, node and name.
/// </summary>
public sealed partial class ResourceStore
{
    readonly string? root;
    readonly Dictionary<string, Layout?> layouts = new();
    readonly Dictionary<string, Sprite[]?> atlases = new();
    readonly Dictionary<string, AudioClip?> audio = new();
    readonly Dictionary<string, TextAsset?> texts = new();
    readonly Dictionary<string, VideoClip?> videos = new();
    readonly Dictionary<string, object?> data = new();

    public ResourceStore(string? contentRoot) => root = contentRoot;

    public string? Root => root;

    /// <summary>The environment variable that names the content folder to use.</summary>
    public const string ContentVariable = "SPRINGBELL_CONTENT";

    /// <summary>Finds the content folder: the one SPRINGBELL_CONTENT names (as it is, also when it is missing: the
    /// caller reports that, rather than quietly playing other content), else next to the program, else up from the
    /// working directory.</summary>
    public static string? LocateContent(string? start = null)
    {
        var env = Environment.GetEnvironmentVariable(ContentVariable);
        if (!string.IsNullOrEmpty(env)) return System.IO.Path.GetFullPath(env);
        foreach (var dir in new[] { AppContext.BaseDirectory, start ?? Directory.GetCurrentDirectory() })
        {
            for (var d = new DirectoryInfo(dir); d != null; d = d.Parent)
            {
                var c = System.IO.Path.Combine(d.FullName, "content");
                if (File.Exists(System.IO.Path.Combine(c, "settings.json"))) return c;
                // A macOS bundle keeps it in Contents/Resources, beside Contents/MacOS where the program is.
                c = System.IO.Path.Combine(d.FullName, "Resources", "content");
                if (File.Exists(System.IO.Path.Combine(c, "settings.json"))) return c;
            }
        }
        return null;
    }

    string? FilePath(string relative)
    {
        if (root == null) return null;
        if (relative.Contains("..", StringComparison.Ordinal) || System.IO.Path.IsPathRooted(relative)) return null;
        var p = System.IO.Path.Combine(root, relative);
        return File.Exists(p) ? p : null;
    }

    public string? ResolveFile(string pathWithExtension) => FilePath(pathWithExtension);

    public Layout? LoadLayout(string path)
    {
        if (layouts.TryGetValue(path, out var l)) return l;
        var file = FilePath(path + ".json");
        long since = FrameTrace.Now;
        l = file == null ? null : LayoutLoader.LoadPrefab(this, path, File.ReadAllText(file));
        if (FrameTrace.Enabled && l != null) FrameTrace.Span($"layout '{path}' read", since);
        layouts[path] = l;
        return l;
    }

    public Layout? LoadScene(string sceneName)
    {
        var key = "Scenes/" + sceneName;
        if (layouts.TryGetValue(key, out var l)) return l;
        var file = FilePath(key + ".json");
        l = file == null ? null : LayoutLoader.LoadScene(this, key, File.ReadAllText(file));
        layouts[key] = l;
        return l;
    }

    /// <summary>All sprites of an atlas ("Images/ItemTexture"), baked as PNG plus JSON.</summary>
    public Sprite[]? LoadAtlas(string path)
    {
        if (atlases.TryGetValue(path, out var a)) return a;
        var json = FilePath(path + ".json");
        long since = FrameTrace.Now;
        a = json == null ? null : ReadAtlas(path, json);
        if (FrameTrace.Enabled && a != null) FrameTrace.Span($"atlas '{path}' read", since);
        atlases[path] = a;
        return a;
    }

    /// <summary>The pictures of the atlases loaded so far (what the layouts read up to now draw from).</summary>
    public IEnumerable<Texture> LoadedAtlasTextures() =>
        atlases.Values.Where(a => a is { Length: > 0 }).Select(a => a![0].texture).Distinct().ToList();

    static Sprite[] ReadAtlas(string path, string jsonFile)
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(jsonFile));
        var r = doc.RootElement;
        var png = System.IO.Path.Combine(System.IO.Path.GetDirectoryName(jsonFile)!, r.GetProperty("texture").GetString()!);
        float scale = r.TryGetProperty("scale", out var sc) ? sc.GetSingle() : 1f;
        var tex = new Texture(path, r.GetProperty("width").GetInt32(), r.GetProperty("height").GetInt32(), png);
        var list = new List<Sprite>();
        foreach (var s in r.GetProperty("sprites").EnumerateObject())
        {
            var v = s.Value;
            var rect = new RectInt(v.GetProperty("x").GetInt32(), v.GetProperty("y").GetInt32(), v.GetProperty("w").GetInt32(), v.GetProperty("h").GetInt32());
            var pivot = new Vector2(v.TryGetProperty("pivotX", out var px) ? px.GetSingle() : 0.5f, v.TryGetProperty("pivotY", out var py) ? py.GetSingle() : 0.5f);
            list.Add(new Sprite(s.Name, tex, rect, pivot, new Vector2(rect.width / scale, rect.height / scale)));
        }
        var sprites = list.ToArray();
        tex.Sprites = sprites;
        return sprites;
    }

    public AudioClip? LoadAudio(string path)
    {
        if (audio.TryGetValue(path, out var c)) return c;
        var file = FilePath(path + ".wav") ?? FilePath(path + ".ogg");
        c = file == null ? null : AudioClip.FromFile(path, file);
        audio[path] = c;
        return c;
    }

    /// <summary>A text asset by path; the path may carry its extension ("TDConf.json") or not.</summary>
    public TextAsset? LoadText(string path)
    {
        if (texts.TryGetValue(path, out var t)) return t;
        var file = FilePath(path) ?? FilePath(path + ".txt") ?? FilePath(path + ".json") ?? FilePath(path + ".bytes");
        t = file == null ? null : new TextAsset(System.IO.Path.GetFileNameWithoutExtension(path), File.ReadAllBytes(file));
        texts[path] = t;
        return t;
    }

    /// <summary>A video clip: an atlas of frames "Videos/Name" whose sprites sort into frame order, with an optional "fps" in "Videos/Name.video.json".</summary>
    public VideoClip? LoadVideo(string path)
    {
        if (videos.TryGetValue(path, out var v)) return v;
        var frames = LoadAtlas(path);
        if (frames != null)
        {
            float fps = 12;
            var meta = LoadText(path + ".video.json");
            if (meta != null)
            {
                using var doc = JsonDocument.Parse(meta.text);
                if (doc.RootElement.TryGetProperty("fps", out var f)) fps = f.GetSingle();
            }
            v = new VideoClip(path, frames.OrderBy(s => s.name, StringComparer.Ordinal).ToArray(), fps);
        }
        videos[path] = v;
        return v;
    }

    static readonly JsonContracts DataContracts = new(contracts => new JsonSerializerOptions
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = true,
        AllowTrailingCommas = true,
        TypeInfoResolver = contracts,
    });

    /// <summary>
    /// Adds contracts for data assets' types made ahead by the JSON source generator (with fields included). A data
    /// asset is read only through such a contract (see <see cref="JsonContracts"/>).
    /// </summary>
    public static void AddDataContracts(IJsonTypeInfoResolver contracts) => DataContracts.Add(contracts);

    /// <summary>A data asset: a JSON file deserialised into <typeparamref name="T"/> (fields and properties, any case).</summary>
    public T? LoadData<T>(string path) where T : class
    {
        var key = typeof(T).FullName + ":" + path;
        if (data.TryGetValue(key, out var o)) return o as T;
        var text = LoadText(path.EndsWith(".json", StringComparison.OrdinalIgnoreCase) ? path : path + ".json");
        T? value = null;
        if (text != null)
        {
            if (!DataContracts.Options.TryGetTypeInfo(typeof(T), out var contract))
                Debug.LogError($"Data asset '{path}' can't be read: " + EngineJson.NoContract(typeof(T)));
            else
            {
                try { value = JsonSerializer.Deserialize(text.text, (JsonTypeInfo<T>)contract); }
                catch (JsonException e) { Debug.LogError($"Data asset '{path}' is not valid: {e.Message}"); }
            }
        }
        data[key] = value;
        return value;
    }

    /// <summary>Loads and validates every layout and scene under content/ (for tests and the content check).</summary>
    public List<string> ValidateAll()
    {
        var problems = new List<string>();
        if (root == null) return problems;
        foreach (var dir in new[] { "Prefabs", "Scenes", "KXWebview" })
        {
            var d = System.IO.Path.Combine(root, dir);
            if (!Directory.Exists(d)) continue;
            foreach (var f in Directory.EnumerateFiles(d, "*.json", SearchOption.AllDirectories).OrderBy(x => x, StringComparer.Ordinal))
            {
                var rel = System.IO.Path.GetRelativePath(root, f).Replace('\\', '/');
                rel = rel[..^".json".Length];
                try
                {
                    if (dir == "Scenes") LoadScene(rel["Scenes/".Length..]); else LoadLayout(rel);
                }
                catch (LayoutException e) { problems.Add(e.Message); }
            }
        }
        return problems;
    }
}

/// <summary>Loading by path in the manner of a commercial engine.</summary>
public static class Resources
{
    static ResourceStore S => EngineWorld.Current.resources;

    public static Layout? Load(string path) => S.LoadLayout(path);

    public static T? Load<T>(string path) where T : class
    {
        if (typeof(T) == typeof(Layout)) return S.LoadLayout(path) as T;
        if (typeof(T) == typeof(AudioClip)) return S.LoadAudio(path) as T;
        if (typeof(T) == typeof(TextAsset)) return S.LoadText(path) as T;
        if (typeof(T) == typeof(VideoClip)) return S.LoadVideo(path) as T;
        if (typeof(T) == typeof(Sprite[])) return S.LoadAtlas(path) as T;
        return S.LoadData<T>(path);
    }

    public static Sprite[] LoadAll(string path) => S.LoadAtlas(path) ?? Array.Empty<Sprite>();

    /// <summary>What is one move away: see <see cref="ResourceStore.KeepNear"/>.</summary>
    public static void KeepNear(IEnumerable<string> layouts, IEnumerable<string> atlases, IEnumerable<(string layout, IEnumerable<string> texts)>? shownIn = null) =>
        S.KeepNear(layouts, atlases, shownIn);

    /// <summary>The layouts in a content folder: see <see cref="ResourceStore.LayoutsIn"/>.</summary>
    public static IReadOnlyList<string> LayoutsIn(string folder) => S.LayoutsIn(folder);
}
