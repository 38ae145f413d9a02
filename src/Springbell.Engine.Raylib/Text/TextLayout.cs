using System.Numerics;
using System.Text;

namespace Springbell.Engine.Raylib;

/// <summary>Advance widths of a font at some size, in the units the layout works in.</summary>
internal interface IGlyphAdvances
{
    float Advance(int codepoint);
}

/// <summary>One laid-out line: the UTF-16 range [start, end) of the text and its width.</summary>
internal readonly record struct TextLine(int Start, int End, float Width);

/// <summary>
/// Breaks a label into lines that fit a width. Latin text breaks at spaces (a word longer than the
/// width breaks where it must); Chinese and Japanese break between any two characters, except that a
/// closing mark never starts a line and an opening mark never ends one. "\n" always breaks.
/// </summary>
internal static class TextLayout
{
    /// <summary>A label whose lines at its own size are taller than its box is set smaller, down to this share of it.</summary>
    public const float SmallestFit = 0.6f;

    /// <summary>
    /// The size to draw a label at: <paramref name="size"/>, or the largest smaller one (in steps of 8 %, down to
    /// <see cref="SmallestFit"/> of it) at which its lines fit the box's height, so that a longer text of another
    /// language stays inside its box (3 % over is let be: a line's spacing below its last line is air). A label of one
    /// line is never shrunk, nor one in a box without height.
    /// <paramref name="advances"/> are the widths at <paramref name="size"/>; smaller sizes scale them, and are measured
    /// in a box 4 % narrower, for a smaller font's glyphs are not exactly as wide. <paramref name="lines"/> is scratch.
    /// </summary>
    public static float FitSize<TAdvances>(string text, Vector2 box, float size, float lineSpacing, TAdvances advances, List<TextLine> lines)
        where TAdvances : IGlyphAdvances
    {
        float own = size, spacing = lineSpacing > 0 ? lineSpacing : 1;
        Break(text, box.X, advances, lines);
        while (box.Y > 0 && lines.Count > 1 && lines.Count * size * spacing > box.Y * 1.03f && size > own * SmallestFit)
        {
            size = MathF.Max(size * 0.92f, own * SmallestFit);
            Break(text, box.X * 0.96f, new Scaled<TAdvances>(advances, size / own), lines);
        }
        return size;
    }

    readonly struct Scaled<TAdvances>(TAdvances inner, float factor) : IGlyphAdvances where TAdvances : IGlyphAdvances
    {
        public float Advance(int codepoint) => inner.Advance(codepoint) * factor;
    }

    /// <summary>Fills <paramref name="lines"/>; a width of zero or less means no wrapping.</summary>
    public static void Break<TAdvances>(string text, float maxWidth, TAdvances advances, List<TextLine> lines)
        where TAdvances : IGlyphAdvances
    {
        lines.Clear();
        bool wrap = maxWidth > 0;
        int lineStart = 0, lastBreak = -1, prev = -1;
        float width = 0;
        int i = 0;
        while (i < text.Length)
        {
            Rune.DecodeFromUtf16(text.AsSpan(i), out var rune, out int len);
            int cp = rune.Value;
            if (cp == '\n')
            {
                Emit(text, lineStart, i, advances, lines);
                i += len;
                lineStart = i;
                width = 0;
                lastBreak = prev = -1;
                continue;
            }
            if (prev >= 0 && i > lineStart && CanBreakBetween(prev, cp)) lastBreak = i;
            float adv = advances.Advance(cp);
            if (wrap && cp != ' ' && i > lineStart && width + adv > maxWidth)
            {
                if (lastBreak > lineStart)
                {
                    Emit(text, lineStart, lastBreak, advances, lines);
                    lineStart = SkipSpaces(text, lastBreak);
                }
                else
                {
                    // Nothing to break at: a word wider than the line breaks where it must.
                    Emit(text, lineStart, i, advances, lines);
                    lineStart = i;
                }
                width = Measure(text, lineStart, i, advances);
                lastBreak = -1;
            }
            width += adv;
            prev = cp;
            i += len;
        }
        Emit(text, lineStart, text.Length, advances, lines);
    }

    static void Emit<TAdvances>(string text, int start, int end, TAdvances advances, List<TextLine> lines) where TAdvances : IGlyphAdvances
    {
        while (end > start && (text[end - 1] == ' ' || text[end - 1] == '\r')) end--;
        lines.Add(new TextLine(start, end, Measure(text, start, end, advances)));
    }

    static int SkipSpaces(string text, int i)
    {
        while (i < text.Length && text[i] == ' ') i++;
        return i;
    }

    /// <summary>The width of [start, end) of the text.</summary>
    internal static float Measure<TAdvances>(string text, int start, int end, TAdvances advances) where TAdvances : IGlyphAdvances
    {
        float w = 0;
        int i = start;
        while (i < end)
        {
            Rune.DecodeFromUtf16(text.AsSpan(i, end - i), out var r, out int len);
            if (r.Value != '\r') w += advances.Advance(r.Value);
            i += len;
        }
        return w;
    }

    /// <summary>Whether a line may end after <paramref name="before"/> and go on with <paramref name="after"/>.</summary>
    internal static bool CanBreakBetween(int before, int after)
    {
        if (after == ' ') return false;           // break after the space, not before it
        if (before == ' ') return true;
        if (IsClosing(after) || IsOpening(before)) return false;
        return IsWide(before) || IsWide(after);
    }

    /// <summary>Characters that are laid out one by one: CJK ideographs, kana, Hangul and full-width forms.</summary>
    internal static bool IsWide(int cp) =>
        (cp >= 0x2E80 && cp <= 0x9FFF) || (cp >= 0xAC00 && cp <= 0xD7AF) || (cp >= 0xF900 && cp <= 0xFAFF) ||
        (cp >= 0xFE30 && cp <= 0xFE4F) || (cp >= 0xFF00 && cp <= 0xFFEF) || (cp >= 0x20000 && cp <= 0x3FFFF);

    // Marks that must not begin a line (closing brackets, stops, commas, small kana, prolonged sound).
    const string Closing = "，。、．：；！？）》」』】〕〉］｝”’・…‥ー～—々ぁぃぅぇぉっゃゅょゎァィゥェォッャュョヮヵヶ,.:;!?)]}%％";
    // Marks that must not end a line.
    const string Opening = "（《「『【〔〈［｛“‘([{";

    static bool IsClosing(int cp) => cp <= 0xFFFF && Closing.Contains((char)cp);
    static bool IsOpening(int cp) => cp <= 0xFFFF && Opening.Contains((char)cp);
}
