using System.Buffers.Binary;

namespace Springbell.Engine.Raylib;

/// <summary>
/// What the renderer needs to know of a TrueType or OpenType file before rasterising it: which
/// characters it has (its Unicode character map) and its vertical metrics, to put the baselines of
/// several fonts on one line. The first font of a collection is used.
/// </summary>
internal sealed class FontFile
{
    readonly FontData data;
    readonly int cmap;        // offset of the chosen subtable, or -1
    readonly int cmapFormat;

    public string Path { get; }
    public FontData Data => data;
    /// <summary>Ascender and descender (negative) in font units, as the rasteriser reads them (hhea).</summary>
    public int Ascender { get; }
    public int Descender { get; }

    FontFile(string path, FontData data, int cmap, int format, int ascender, int descender)
    {
        Path = path;
        this.data = data;
        this.cmap = cmap;
        cmapFormat = format;
        Ascender = ascender;
        Descender = descender;
    }

    /// <summary>Where the baseline sits below the top of a line of <paramref name="pixelSize"/> pixels.</summary>
    public float Baseline(float pixelSize) =>
        Ascender - Descender > 0 ? pixelSize * Ascender / (Ascender - Descender) : pixelSize * 0.8f;

    /// <summary>Reads a font file's bytes; null when they are not a font this reader understands.</summary>
    public static FontFile? TryRead(string path, byte[] bytes) => TryRead(path, new FontData(bytes));

    /// <summary>Maps a font file; null when it is not a font this reader understands. Throws IOException when it
    /// can't be read.</summary>
    public static FontFile? Open(string path) => TryRead(path, FontData.Map(path));

    static FontFile? TryRead(string path, FontData data)
    {
        var f = Parse(path, data);
        if (f == null) data.Dispose();
        return f;
    }

    static FontFile? Parse(string path, FontData source)
    {
        var data = source.Span;
        try
        {
            int font = 0;
            if (data.Length >= 12 && U32(data, 0) == 0x74746366) font = (int)U32(data, 12);   // 'ttcf'
            int tables = U16(data, font + 4);
            int cmapTable = -1, hhea = -1;
            for (int i = 0; i < tables; i++)
            {
                int rec = font + 12 + i * 16;
                uint tag = U32(data, rec);
                int offset = (int)U32(data, rec + 8);
                if (tag == 0x636D6170) cmapTable = offset;       // 'cmap'
                else if (tag == 0x68686561) hhea = offset;       // 'hhea'
            }
            if (cmapTable < 0) return null;
            int best = -1, bestFormat = 0, bestRank = 0;
            int count = U16(data, cmapTable + 2);
            for (int i = 0; i < count; i++)
            {
                int rec = cmapTable + 4 + i * 8;
                int platform = U16(data, rec), encoding = U16(data, rec + 2);
                int sub = cmapTable + (int)U32(data, rec + 4);
                int format = U16(data, sub);
                // Full Unicode tables first, then the basic plane.
                int rank = format == 12 && (platform == 3 && encoding == 10 || platform == 0) ? 3
                         : format == 4 && (platform == 3 && encoding == 1 || platform == 0) ? 2
                         : 0;
                if (rank > bestRank) { best = sub; bestFormat = format; bestRank = rank; }
            }
            if (best < 0) return null;
            int asc = hhea >= 0 ? S16(data, hhea + 4) : 0;
            int desc = hhea >= 0 ? S16(data, hhea + 6) : 0;
            return new FontFile(path, source, best, bestFormat, asc, desc);
        }
        catch (IndexOutOfRangeException) { return null; }
        catch (ArgumentOutOfRangeException) { return null; }
    }

    /// <summary>Whether the font has a glyph for the character.</summary>
    public bool Covers(int codepoint)
    {
        try
        {
            return cmapFormat == 12 ? Covers12(codepoint) : Covers4(codepoint);
        }
        catch (ArgumentOutOfRangeException) { return false; }
    }

    bool Covers12(int cp)
    {
        var data = this.data.Span;
        uint groups = U32(data, cmap + 12);
        int lo = 0, hi = (int)groups - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            int g = cmap + 16 + mid * 12;
            uint start = U32(data, g), end = U32(data, g + 4);
            if (cp < start) hi = mid - 1;
            else if (cp > end) lo = mid + 1;
            else return U32(data, g + 8) + (uint)(cp - start) != 0;
        }
        return false;
    }

    bool Covers4(int cp)
    {
        if (cp > 0xFFFF) return false;
        var data = this.data.Span;
        int segs = U16(data, cmap + 6) / 2;
        int ends = cmap + 14, starts = ends + segs * 2 + 2, deltas = starts + segs * 2, ranges = deltas + segs * 2;
        int lo = 0, hi = segs - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            int end = U16(data, ends + mid * 2);
            if (cp > end) { lo = mid + 1; continue; }
            int start = U16(data, starts + mid * 2);
            if (cp < start) { hi = mid - 1; continue; }
            if (cp == 0xFFFF) return false;
            int delta = S16(data, deltas + mid * 2);
            int rangeAt = ranges + mid * 2;
            int rangeOffset = U16(data, rangeAt);
            if (rangeOffset == 0) return ((cp + delta) & 0xFFFF) != 0;
            int glyph = U16(data, rangeAt + rangeOffset + (cp - start) * 2);
            return glyph != 0;
        }
        return false;
    }

    static int U16(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt16BigEndian(b.Slice(at, 2));
    static int S16(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadInt16BigEndian(b.Slice(at, 2));
    static uint U32(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt32BigEndian(b.Slice(at, 4));
}
