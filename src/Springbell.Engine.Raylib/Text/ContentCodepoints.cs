using System.Text;

namespace Springbell.Engine.Raylib;

/// <summary>Sets of characters (Unicode scalar values) taken from texts.</summary>
internal static class ContentCodepoints
{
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
}
