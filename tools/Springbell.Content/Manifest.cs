/*
 * Holds the record of a bake in memory and converts it to and from JSON. Load reads the file and
 * hands it to Parse, which accepts absent sections, while ToBytes writes the same layout back. The
 * property names are literals repeated in both directions, so a change to one needs the same
 * change in the other. Ordinal sorting and a fixed line ending make equal data give equal bytes,
 * which lets the caller leave the file untouched when nothing changed.
 */
using System.Text;
using System.Text.Json;

namespace Springbell.Content;

/// <summary>One baked atlas: the baker version, the hash of every source file (by file name) and of every output (by content-relative path).</summary>
internal sealed record AtlasRecord(string? Baker, SortedDictionary<string, string> Sources, SortedDictionary<string, string> Outputs);

/// <summary>
/// content/manifest.json: what each committed output was baked from. <c>check</c> compares the
/// sources and outputs on disk against it.
/// </summary>
internal sealed class Manifest
{
    /// <summary>
    /// Ordinal sorting makes the written order independent of both the system's culture and the
    /// order in which atlases were baked.
    /// </summary>
    public SortedDictionary<string, AtlasRecord> Atlases { get; } = new(StringComparer.Ordinal);
    /// <summary>
    /// Null when the file has no synth entry; it is written as a JSON null and read back as null.
    /// </summary>
    public string? Synth { get; set; }
    public SortedDictionary<string, string> Sounds { get; } = new(StringComparer.Ordinal);
    /// <summary>The publisher pictures: painter version, the font they were drawn with, outputs; null when none are baked.</summary>
    public AtlasRecord? Pictures { get; set; }
    /// <summary>The app icon: baker version, its SVG, outputs; null when there is no icon source.</summary>
    public AtlasRecord? Icon { get; set; }

    /// <summary>The manifest at <paramref name="path"/>, null when there is none; a damaged one is a <see cref="BakeException"/>.</summary>
    public static Manifest? Load(string path)
    {
        // A missing file gives null instead of an exception so that callers can tell "never baked"
        // from "damaged".
        if (!File.Exists(path))
            return null;
        try
        {
            return Parse(File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or KeyNotFoundException)
        {
            // Covers broken JSON syntax and values of the wrong kind, such as an array where
            // "atlases" should be an object. Input and output errors are not caught and reach the
            // caller as they are.
            throw new BakeException($"content/manifest.json is damaged ({e.Message}); run a full bake");
        }
    }

    static Manifest Parse(byte[] bytes)
    {
        // Elements are valid only until the document is disposed, so everything is copied into
        // strings and maps before this method returns.
        using var doc = JsonDocument.Parse(bytes);
        var root = doc.RootElement;
        var m = new Manifest();
        if (root.TryGetProperty("atlases", out var atlases))
        {
            foreach (var atlas in atlases.EnumerateObject())
            {
                // Assigning through the indexer means that a repeated atlas name does not fail:
                // the last one wins.
                m.Atlases[atlas.Name] = new AtlasRecord(
                    atlas.Value.TryGetProperty("baker", out var baker) ? baker.GetString() : null,
                    ReadMap(atlas.Value, "sources"),
                    ReadMap(atlas.Value, "outputs"));
            }
        }
        if (root.TryGetProperty("sounds", out var sounds))
        {
            if (sounds.TryGetProperty("synth", out var synth))
                m.Synth = synth.GetString();
            foreach (var (k, v) in ReadMap(sounds, "outputs"))
                m.Sounds[k] = v;
        }
        if (root.TryGetProperty("pictures", out var pictures))
        {
            // This section calls its version "painter" where the others say "baker"; both end up
            // in the same Baker field.
            m.Pictures = new AtlasRecord(
                pictures.TryGetProperty("painter", out var painter) ? painter.GetString() : null,
                ReadMap(pictures, "sources"),
                ReadMap(pictures, "outputs"));
        }
        if (root.TryGetProperty("icon", out var icon))
        {
            m.Icon = new AtlasRecord(
                icon.TryGetProperty("baker", out var baker) ? baker.GetString() : null,
                ReadMap(icon, "sources"),
                ReadMap(icon, "outputs"));
        }
        return m;
    }

    /// <summary>
    /// An absent property gives an empty map, but one that is present and not an object throws,
    /// which Load reports as damage.
    /// </summary>
    static SortedDictionary<string, string> ReadMap(JsonElement parent, string name)
    {
        var map = new SortedDictionary<string, string>(StringComparer.Ordinal);
        if (parent.TryGetProperty(name, out var obj))
        {
            // A JSON null becomes an empty string, while a number or another non-string value
            // throws.
            foreach (var p in obj.EnumerateObject())
                map[p.Name] = p.Value.GetString() ?? "";
        }
        return map;
    }

    public byte[] ToBytes()
    {
        using var stream = new MemoryStream();
        // The line ending is fixed so that a bake on Windows and one on Linux give the same bytes.
        // The writer has its own block because disposing it flushes the JSON into the stream,
        // which must happen before the final newline is added.
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, NewLine = "\n" }))
        {
            w.WriteStartObject();
            w.WriteStartObject("atlases");
            foreach (var (name, rec) in Atlases)
            {
                w.WriteStartObject(name);
                w.WriteString("baker", rec.Baker);
                WriteMap(w, "sources", rec.Sources);
                WriteMap(w, "outputs", rec.Outputs);
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteStartObject("sounds");
            w.WriteString("synth", Synth);
            WriteMap(w, "outputs", Sounds);
            w.WriteEndObject();
            // A null record leaves the whole section out, and Parse turns that back into null; an
            // empty object would read back as a record.
            if (Pictures is not null)
            {
                w.WriteStartObject("pictures");
                w.WriteString("painter", Pictures.Baker);
                WriteMap(w, "sources", Pictures.Sources);
                WriteMap(w, "outputs", Pictures.Outputs);
                w.WriteEndObject();
            }
            if (Icon is not null)
            {
                w.WriteStartObject("icon");
                w.WriteString("baker", Icon.Baker);
                WriteMap(w, "sources", Icon.Sources);
                WriteMap(w, "outputs", Icon.Outputs);
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        stream.Write("\n"u8);
        return stream.ToArray();
    }

    /// <summary>
    /// An empty map is still written, as an empty object.
    /// </summary>
    static void WriteMap(Utf8JsonWriter w, string name, SortedDictionary<string, string> map)
    {
        w.WriteStartObject(name);
        foreach (var (k, v) in map)
            w.WriteString(k, v);
        w.WriteEndObject();
    }
}
