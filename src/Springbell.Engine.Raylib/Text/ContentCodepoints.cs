using System.Text;
using System.Text.Json;

namespace Springbell.Engine.Raylib;

/// <summary>The characters the game can show: printable ASCII, common full-width marks, and every
/// character of every text value in the content's JSON files.</summary>
internal static class ContentCodepoints
{
    const string CommonMarks = "，。、．：；！？（）《》「」『』【】“”‘’…—～·％＋－×÷＝０１２３４５６７８９";

    public static HashSet<int> Scan(string? contentRoot, Logger? log)
    {
        var set = new HashSet<int>();
        for (int c = 32; c < 127; c++) set.Add(c);
        AddText(set, CommonMarks);
        if (contentRoot == null || !Directory.Exists(contentRoot)) return set;
        foreach (var file in Directory.EnumerateFiles(contentRoot, "*.json", SearchOption.AllDirectories))
        {
            try { AddJsonStrings(set, File.ReadAllBytes(file)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
            {
                // A broken file is reported by whatever loads it; here it only costs glyphs added later.
                log?.Write(LogLevel.Warning, $"Couldn't read '{file}' for its characters: {e.Message}");
            }
        }
        return set;
    }

    public static void AddJsonStrings(HashSet<int> set, ReadOnlySpan<byte> json)
    {
        var reader = new Utf8JsonReader(json, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        while (reader.Read())
        {
            if (reader.TokenType != JsonTokenType.String) continue;
            // Most strings are plain ASCII names; only decode those that carry anything else.
            if (!reader.ValueIsEscaped && !reader.HasValueSequence && IsAscii(reader.ValueSpan)) continue;
            AddText(set, reader.GetString() ?? "");
        }
    }

    static bool IsAscii(ReadOnlySpan<byte> b)
    {
        foreach (var x in b) if (x >= 0x80) return false;
        return true;
    }

    /// <summary>Adds the text's characters; true when any was new.</summary>
    public static bool AddText(HashSet<int> set, string text)
    {
        bool added = false;
        int i = 0;
        while (i < text.Length)
        {
            Rune.DecodeFromUtf16(text.AsSpan(i), out var r, out int len);
            if (r.Value >= 32 && set.Add(r.Value)) added = true;
            i += len;
        }
        return added;
    }

    /// <summary>Whether every character of the text is in the set (no allocation).</summary>
    public static bool ContainsAll(HashSet<int> set, string text)
    {
        int i = 0;
        while (i < text.Length)
        {
            Rune.DecodeFromUtf16(text.AsSpan(i), out var r, out int len);
            if (r.Value >= 32 && !set.Contains(r.Value)) return false;
            i += len;
        }
        return true;
    }
}
