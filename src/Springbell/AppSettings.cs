using System.Globalization;
using System.Text.Json;
using Springbell.Engine;
using Springbell.Platform;

namespace Springbell.App;

/// <summary>A settings file of the content that can't be used (exit code 3).</summary>
public sealed class ContentException(string message) : Exception(message);

/// <summary>
/// The settings: content/settings.json, then settings.json in the data directory, then "--set" options,
/// each overriding the one before. A file is one JSON object; nested objects are the same as dotted keys
/// ({"links": {"store": ...}} is "links.store"). Every key must appear in content/settings.json, which
/// holds the defaults; known keys have their values checked.
/// </summary>
public sealed class AppSettings
{
    static readonly string[] LinkSchemes = { "http", "https", "market", "itms-apps", "itms-appss", "mailto" };
    static readonly string[] WebSchemes = { "http", "https" };

    /// <summary>A settings file larger than this is not read (the content's is a few KB).</summary>
    public const int MaxFileBytes = 256 * 1024;
    /// <summary>No setting's value is longer than this (the longest, an address or a dialog's text, is far shorter).</summary>
    public const int MaxValueLength = 4096;
    /// <summary>How many bad values of a file are named one by one; the rest are counted in one line.</summary>
    const int NamedProblems = 10;

    readonly Dictionary<string, string> values;

    AppSettings(Dictionary<string, string> values) => this.values = values;

    public IReadOnlyDictionary<string, string> All => values;

    public string this[string key] => values.TryGetValue(key, out var v) ? v : throw new KeyNotFoundException($"No setting '{key}'.");

    public string Get(string key, string fallback) => values.TryGetValue(key, out var v) ? v : fallback;

    /// <summary>
    /// A missing key and a value that is not an integer both give the fallback, so a caller can't
    /// tell them apart. Numbers keep the spelling of the file: 1e3 or 2.5 in the JSON gives the
    /// fallback here.
    /// </summary>
    public int GetInt(string key, int fallback) =>
        values.TryGetValue(key, out var v) && int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i : fallback;

    public bool GetBool(string key, bool fallback) =>
        values.TryGetValue(key, out var v) && bool.TryParse(v, out var b) ? b : fallback;

    /// <summary>Loads and merges. A bad content file throws <see cref="ContentException"/>, a bad "--set" throws
    /// <see cref="UsageException"/>; a bad data-directory file or value is logged and left out.</summary>
    public static AppSettings Load(string contentSettingsFile, string? userSettingsFile, IEnumerable<KeyValuePair<string, string>> sets, Logger log)
    {
        Dictionary<string, string> merged;
        var contentRoot = Path.GetDirectoryName(Path.GetFullPath(contentSettingsFile));
        try
        {
            merged = Flatten(DataFile.ReadBounded(contentSettingsFile, MaxFileBytes));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or FormatException)
        {
            throw new ContentException($"content settings '{contentSettingsFile}' can't be read: {e.Message}");
        }
        foreach (var (k, v) in merged)
        {
            var problem = Check(k, v, contentRoot);
            if (problem != null) throw new ContentException($"content settings '{contentSettingsFile}': {problem}");
        }

        if (userSettingsFile != null && File.Exists(userSettingsFile)) MergeUserFile(userSettingsFile, merged, contentRoot, log);

        foreach (var (k, v) in sets)
        {
            var key = LogText.Shown(k, 60);
            if (!merged.ContainsKey(k)) throw new UsageException($"'--set {key}=...': '{key}' is not a setting (see content/settings.json)");
            var problem = Check(k, v, contentRoot);
            if (problem != null) throw new UsageException($"'--set {key}={LogText.Shown(v, 80)}': {problem}");
            merged[k] = v;
        }
        return new AppSettings(merged);
    }

    /// <summary>
    /// The settings file of the data directory over <paramref name="merged"/>: a file that can't be read (too large,
    /// not JSON) is one error line and left out; each bad value is an error line (the first few by name, the others
    /// counted) and left out; keys that are no setting are one warning for them all.
    /// </summary>
    static void MergeUserFile(string file, Dictionary<string, string> merged, string? contentRoot, Logger log)
    {
        Dictionary<string, string> values;
        try { values = Flatten(DataFile.ReadBounded(file, MaxFileBytes)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or FormatException)
        {
            log.Write(LogLevel.Error, $"Settings file '{file}' can't be read ({e.Message}); using the other settings.");
            return;
        }
        var unknown = new List<string>();
        int bad = 0;
        foreach (var (k, v) in values)
        {
            if (!merged.ContainsKey(k)) { unknown.Add(k); continue; }
            var problem = Check(k, v, contentRoot);
            if (problem == null) { merged[k] = v; continue; }
            if (++bad <= NamedProblems) log.Write(LogLevel.Error, $"Settings file '{file}': {problem}; it is ignored.");
        }
        if (bad > NamedProblems) log.Write(LogLevel.Error, $"Settings file '{file}': {bad - NamedProblems} more bad values are ignored.");
        if (unknown.Count > 0)
        {
            var named = string.Join(", ", unknown.Take(5).Select(k => "'" + LogText.Shown(k, 60) + "'"));
            var more = unknown.Count > 5 ? $" and {unknown.Count - 5} more" : "";
            var keys = unknown.Count == 1 ? "a key that is not a setting" : unknown.Count + " keys that are not settings";
            log.Write(LogLevel.Warning, $"Settings file '{file}': {keys} ({named}{more}) {(unknown.Count == 1 ? "is" : "are")} ignored (the settings are those of content/settings.json).");
        }
    }

    /// <summary>Why a value can't be used for that key, or null. With <paramref name="contentRoot"/> a language must
    /// also have its text file there.</summary>
    internal static string? Check(string key, string value, string? contentRoot = null)
    {
        if (value.Length > MaxValueLength) return $"'{key}' is too long ({value.Length} characters; at most {MaxValueLength})";

        static string? OneOf(string value, params string[] allowed) =>
            Array.IndexOf(allowed, value) >= 0 ? null : $"must be {string.Join(", ", allowed.Select(a => "\"" + a + "\""))}";

        string? why = key switch
        {
            "platform" => OneOf(value, "device", "editor"),
            "network" => OneOf(value, "auto", "online", "offline"),
            "ads.test" => OneOf(value, "house", "show", "fail", "none"),
            "language" => Language(value, contentRoot),
            "bundleId" => value.Length > 0 && value.All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '_' or '-') ? null : "must be a package name such as com.example.game",
            "bootScene" => value.Length > 0 && !value.Contains("..") && !value.Contains('\\') && !Path.IsPathRooted(value) ? null : "must be a scene name under content/Scenes",
            "window.width" or "window.height" => int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n is 0 or (>= 100 and <= 16384) ? null : "must be 0 (fit the screen) or a size in pixels from 100",
            "window.fullscreen" or "reveal.hotspots" => bool.TryParse(value, out _) ? null : "must be true or false",
            "publisher.adService" when value == LocalPublisherService.BuiltIn => null,
            _ when key.StartsWith("publisher.", StringComparison.Ordinal) => Address(value, WebSchemes),
            _ when key.StartsWith("links.", StringComparison.Ordinal) => Address(value, LinkSchemes),
            _ => null,
        };
        return why == null ? null : $"'{key}' {why}";
    }

    static string? Language(string value, string? contentRoot)
    {
        if (value == "auto") return null;
        if (!Texts.IsLanguageName(value) || contentRoot != null && !Texts.Has(value, contentRoot))
        {
            var all = contentRoot == null ? Array.Empty<string>() : Texts.Languages(contentRoot);
            return "must be \"auto\" or a language of content/Text" +
                (all.Count == 0 ? "" : " (" + string.Join(", ", all.Select(l => "\"" + l + "\"")) + ")");
        }
        return null;
    }

    /// <summary>
    /// The scheme decides as much as the form: a rooted path can parse as an absolute file address
    /// on Unix, and only the scheme list refuses it. A mailto: value passes for links. keys but not
    /// for publisher. ones.
    /// </summary>
    static string? Address(string value, string[] schemes) =>
        Uri.TryCreate(value, UriKind.Absolute, out var u) && Array.IndexOf(schemes, u.Scheme.ToLowerInvariant()) >= 0
            ? null
            : $"must be an absolute {string.Join(" or ", schemes)} address";

    /// <summary>One JSON object as dotted keys and text values (numbers and booleans as written).</summary>
    internal static Dictionary<string, string> Flatten(ReadOnlySpan<byte> json)
    {
        // Editors on some systems start a UTF-8 file with a byte-order mark; the JSON reader does not take one.
        if (json.StartsWith("\uFEFF"u8)) json = json[3..];
        using var doc = JsonDocument.Parse(json.ToArray(), new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("the file must hold one JSON object");
        var into = new Dictionary<string, string>(StringComparer.Ordinal);
        Walk(doc.RootElement, "", into);
        return into;
    }

    /// <summary>
    /// Calls itself for nested objects with the key so far as prefix: {"window": {"width": 800}}
    /// stores "window.width" as "800". When two entries give the same key, be it dotted or nested,
    /// the later one in the file wins. Null and arrays end the walk with an exception.
    /// </summary>
    static void Walk(JsonElement e, string prefix, Dictionary<string, string> into)
    {
        foreach (var p in e.EnumerateObject())
        {
            var key = prefix.Length == 0 ? p.Name : prefix + "." + p.Name;
            switch (p.Value.ValueKind)
            {
                case JsonValueKind.Object: Walk(p.Value, key, into); break;
                case JsonValueKind.String: into[key] = p.Value.GetString()!; break;
                case JsonValueKind.Number: into[key] = p.Value.GetRawText(); break;
                case JsonValueKind.True: into[key] = "true"; break;
                case JsonValueKind.False: into[key] = "false"; break;
                default: throw new FormatException($"'{key}' must be a text, a number or true/false");
            }
        }
    }
}
