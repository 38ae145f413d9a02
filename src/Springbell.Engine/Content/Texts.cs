using System.Collections.Concurrent;
using System.Collections.Frozen;
using System.Text.Json;

namespace Springbell.Engine;

/// <summary>
/// The texts a player reads, by key, one file per language: "Text/&lt;language&gt;.json" under the content holds one
/// JSON object of key to text. Each world reads them in its own language (<see cref="Language"/>, the content's own
/// <see cref="SourceLanguage"/> until it is chosen); a key that language lacks is read in the source language, else
/// in any other language there is, else as the key itself. Choosing a language logs one warning when its file lacks
/// keys that another has, naming them. Labels of layouts that name a key (<see cref="Text.key"/>) take their text
/// from here when they are made, and again when the language changes. A third language is a file.
/// </summary>
public static class Texts
{
    /// <summary>The language the content is written in; every other language falls back to it.</summary>
    public const string SourceLanguage = "zh-Hans";
    public const string Folder = "Text";

    sealed class WorldStatics
    {
        public string language = SourceLanguage;
        public bool checkedLanguage;
        public readonly HashSet<string> warned = new(StringComparer.Ordinal);
    }

    /// <summary>Parsed files by their full path: content does not change while the program runs.</summary>
    static readonly ConcurrentDictionary<string, FrozenDictionary<string, string>?> files = new(StringComparer.Ordinal);

    /// <summary>The current world's language, or the source language without a world.</summary>
    public static string Language => EngineWorld.CurrentOrNull is { } w ? WorldState<WorldStatics>.Of(w).language : SourceLanguage;

    /// <summary>The languages the content has a usable text file for, in name order.</summary>
    public static IReadOnlyList<string> Languages(string? contentRoot = null)
    {
        var dir = FolderOf(contentRoot);
        if (dir == null || !Directory.Exists(dir)) return Array.Empty<string>();
        return Directory.GetFiles(dir, "*.json").Select(f => Path.GetFileNameWithoutExtension(f)!)
            .Where(l => IsLanguageName(l) && Table(l, contentRoot) != null).Order(StringComparer.Ordinal).ToArray();
    }

    /// <summary>Whether <paramref name="language"/> is spelled as a language tag ("en", "zh-Hans"): letters, digits
    /// and inner hyphens only, so that it is always a plain file name.</summary>
    public static bool IsLanguageName(string? language) =>
        !string.IsNullOrEmpty(language) && language.Length <= 35 && language[0] != '-' && language[^1] != '-' &&
        language.All(c => char.IsAsciiLetterOrDigit(c) || c == '-');

    /// <summary>Whether the content has a text file for <paramref name="language"/>.</summary>
    public static bool Has(string language, string? contentRoot = null) => Table(language, contentRoot) != null;

    /// <summary>The key-to-text table of one language, or null when there is no readable file for it. A file that is
    /// not one JSON object of texts is logged as an error once and counts as missing.</summary>
    public static IReadOnlyDictionary<string, string>? Table(string language, string? contentRoot = null)
    {
        if (!IsLanguageName(language)) return null;
        var dir = FolderOf(contentRoot);
        if (dir == null) return null;
        var file = Path.Combine(dir, language + ".json");
        return files.GetOrAdd(file, Read);
    }

    static FrozenDictionary<string, string>? Read(string file)
    {
        if (!File.Exists(file)) return null;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(file), new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("it must hold one JSON object of key to text");
            var d = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.String) throw new FormatException($"the value of '{p.Name}' is not a text");
                d[p.Name] = p.Value.GetString()!;
            }
            return d.ToFrozenDictionary(StringComparer.Ordinal);
        }
        catch (Exception e) when (e is JsonException or FormatException or IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"The text file '{file}' can't be used: {e.Message}");
            return null;
        }
    }

    static string? FolderOf(string? contentRoot)
    {
        var root = contentRoot ?? EngineWorld.CurrentOrNull?.resources.Root ?? ResourceStore.LocateContent();
        return root == null ? null : Path.Combine(root, Folder);
    }

    /// <summary>The text of <paramref name="key"/> in the current world's language (see the class summary).</summary>
    public static string Get(string key)
    {
        if (TryGet(key, out var text)) return text;
        var world = EngineWorld.CurrentOrNull;
        if (world == null || WorldState<WorldStatics>.Of(world).warned.Add(key))
            Debug.LogWarning($"There is no text '{key}' in any language; it is shown as its key.");
        return key;
    }

    /// <summary>The text of <paramref name="key"/> as <see cref="Get"/> reads it, or false (and no warning) when no
    /// language has it: for texts that may have a translation, such as names from outside data.</summary>
    public static bool TryGet(string key, out string text)
    {
        ArgumentNullException.ThrowIfNull(key);
        var world = EngineWorld.CurrentOrNull;
        var language = Language;
        if (world != null) CheckOnce(world);
        text = "";
        if (Table(language)?.TryGetValue(key, out text!) == true) return true;
        if (language != SourceLanguage && Table(SourceLanguage)?.TryGetValue(key, out text!) == true) return true;
        foreach (var other in Languages())
            if (other != language && Table(other)?.TryGetValue(key, out text!) == true) return true;
        text = "";
        return false;
    }

    /// <summary>Makes <paramref name="language"/> the current world's language and gives every label that names a
    /// key its text in it. A language without a text file is refused (false), and nothing changes.</summary>
    public static bool SetLanguage(string language)
    {
        var world = EngineWorld.Current;
        if (!Has(language)) return false;
        var state = WorldState<WorldStatics>.Of(world);
        if (state.language == language && state.checkedLanguage) return true;
        state.language = language;
        state.checkedLanguage = false;
        CheckOnce(world);
        foreach (var scene in world.AllScenes())
            foreach (var root in scene.Roots) Refresh(root);
        return true;
    }

    static void Refresh(Node node)
    {
        foreach (var c in node.Components)
            if (c is Text { key: { Length: > 0 } key } t) t.text = Get(key);
        foreach (var child in node.Children) Refresh(child);
    }

    /// <summary>One warning, the first time a world reads its language, when that language lacks keys.</summary>
    static void CheckOnce(EngineWorld world)
    {
        var state = WorldState<WorldStatics>.Of(world);
        if (state.checkedLanguage) return;
        state.checkedLanguage = true;
        var mine = Table(state.language);
        if (mine == null) return;
        var missing = Languages().Where(l => l != state.language).Select(l => Table(l)).OfType<IReadOnlyDictionary<string, string>>()
            .SelectMany(t => t.Keys).Where(k => !mine.ContainsKey(k)).Distinct().Order(StringComparer.Ordinal).ToList();
        if (missing.Count == 0) return;
        var fallback = state.language == SourceLanguage ? "another language" : SourceLanguage;
        Debug.LogWarning($"The texts in '{state.language}' lack {missing.Count} key(s), shown in {fallback}: " +
            string.Join(", ", missing.Take(10)) + (missing.Count > 10 ? ", ..." : ""));
    }
}
