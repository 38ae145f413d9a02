using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Springbell.Engine.Raylib;

/// <summary>
/// The game's fonts: every .ttf and .otf of content/Fonts in name order, each character taken from the
/// first that has it (raylib's built-in Latin font last, for anything none has). They are rasterised on
/// demand at a ladder of pixel sizes (six steps per octave), so a label is drawn from glyphs at most
/// about 12 % larger than it appears: sharp at any window size. Each size holds the characters of the
/// labels drawn at it so far: a label that brings new ones has them added before it is drawn (each size
/// is rebuilt at most once a frame), so nothing is drawn without its glyphs and no size carries
/// characters it never shows. Needs the window's graphics context; main thread only.
/// </summary>
public sealed class FontLibrary : IDisposable
{
    const int MinSize = 8;
    const int MaxSize = 256;
    /// <summary>Where the committed font is looked for when the content has none (local trials).</summary>
    const string SystemFallback = "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf";
    internal const int BuiltIn = -1;

    readonly List<FontFile> files;
    readonly Dictionary<int, int> faceOf = new();
    readonly Dictionary<int, SizedFont> sizes = new();
    readonly Logger? log;
    bool disposed;

    internal IReadOnlyList<FontFile> Files => files;
    public IEnumerable<string> FontPaths => files.Select(f => f.Path);
    /// <summary>The characters rasterised at each size built so far.</summary>
    public IReadOnlyDictionary<int, int> CharactersPerSize => sizes.ToDictionary(p => p.Key, p => p.Value.chars.Count);

    FontLibrary(List<FontFile> files, Logger? log)
    {
        this.files = files;
        this.log = log;
    }

    /// <summary>The fonts of content/Fonts.</summary>
    public static FontLibrary FromContent(string? contentRoot, Logger? log)
    {
        var files = new List<FontFile>();
        foreach (var path in FontFiles(contentRoot))
        {
            try
            {
                var f = FontFile.Open(path);
                if (f != null) files.Add(f);
                else log?.Write(LogLevel.Warning, $"Font '{path}' is not a font this game can read; it is left out.");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { log?.Write(LogLevel.Error, $"Font '{path}' couldn't be read: {e.Message}"); }
        }
        if (files.Count == 0) log?.Write(LogLevel.Error, "No font in content/Fonts; labels are drawn with the built-in Latin font.");
        return new FontLibrary(files, log);
    }

    static IEnumerable<string> FontFiles(string? contentRoot)
    {
        var dir = contentRoot == null ? null : Path.Combine(contentRoot, "Fonts");
        if (dir != null && Directory.Exists(dir))
        {
            var found = Directory.EnumerateFiles(dir)
                .Where(f => f.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".otf", StringComparison.OrdinalIgnoreCase))
                .OrderBy(f => f, StringComparer.Ordinal).ToList();
            if (found.Count > 0) return found;
        }
        return File.Exists(SystemFallback) ? new[] { SystemFallback } : Array.Empty<string>();
    }

    /// <summary>Which font a character comes from: the first that has it, else the built-in one.</summary>
    internal int FaceOf(int codepoint)
    {
        if (faceOf.TryGetValue(codepoint, out var face)) return face;
        face = BuiltIn;
        for (int i = 0; i < files.Count; i++)
            if (files[i].Covers(codepoint)) { face = i; break; }
        faceOf[codepoint] = face;
        return face;
    }

    /// <summary>Makes the size for <paramref name="pixelSize"/> hold the text's characters (it is rebuilt at its next
    /// use when any was new).</summary>
    internal void Want(float pixelSize, string text)
    {
        var f = SizeOf(LadderSize(pixelSize));
        if (ContentCodepoints.AddText(f.chars, text)) f.stale = true;
    }

    /// <summary>The step of the size ladder at or above <paramref name="pixelSize"/>.</summary>
    internal static int LadderSize(float pixelSize)
    {
        if (!(pixelSize > MinSize)) return MinSize;
        for (int step = 1; ; step++)
        {
            int size = (int)MathF.Ceiling(MinSize * MathF.Pow(2, step / 6f) - 1e-3f);
            if (size >= pixelSize || size >= MaxSize) return Math.Min(size, MaxSize);
        }
    }

    SizedFont SizeOf(int size)
    {
        if (!sizes.TryGetValue(size, out var f))
        {
            f = new SizedFont(this, size);
            sizes[size] = f;
        }
        return f;
    }

    /// <summary>The fonts for drawing at <paramref name="pixelSize"/> pixels with the characters wanted at that size
    /// (<see cref="Want"/>), built when first asked for and after characters were added: from its rasterising ahead
    /// when that holds them all, else here and now.</summary>
    internal SizedFont Get(float pixelSize)
    {
        var f = SizeOf(LadderSize(pixelSize));
        if (!f.stale && f.loaded) return f;
        if (ahead.Remove(f.size, out var job) && job.chars.IsSupersetOf(f.chars) && !job.faces.IsFaulted) Install(f, job.faces.GetAwaiter().GetResult(), job.chars, "rasterised ahead");
        else
        {
            if (job.faces != null) Discard(job.faces);
            Build(f);
        }
        return f;
    }

    readonly Dictionary<int, (Task<GlyphAtlas?[]> faces, HashSet<int> chars)> ahead = new();

    /// <summary>
    /// Rasterises on worker threads the sizes these labels (pixel size, text) will need, so that their first draw only
    /// uploads them; <see cref="InstallAhead"/> uploads what is ready in frames with time to spare. A size in use is
    /// drawn as it is until then: the characters asked for here are not wanted of it yet.
    /// </summary>
    internal void RasteriseAhead(IEnumerable<(float pixelSize, string text)> labels)
    {
        var wanted = new Dictionary<int, HashSet<int>>();
        foreach (var (px, text) in labels)
        {
            int size = LadderSize(px);
            if (!wanted.TryGetValue(size, out var set)) wanted[size] = set = new HashSet<int>(SizeOf(size).chars);
            ContentCodepoints.AddText(set, text);
        }
        foreach (var (size, chars) in wanted)
        {
            var f = sizes[size];
            if (f.loaded && !f.stale && chars.Count == f.chars.Count) continue;
            if (ahead.TryGetValue(size, out var job) && job.chars.IsSupersetOf(chars)) continue;
            var perFace = Split(chars);
            if (job.faces != null) Discard(job.faces);
            ahead[size] = (Task.Run(() => RasteriseFaces(size, perFace)), chars);
        }
    }

    /// <summary>Uploads sizes rasterised ahead until <paramref name="until"/> (a <see cref="System.Diagnostics.Stopwatch"/>
    /// time stamp). Main thread, with the window's context.</summary>
    internal void InstallAhead(long until)
    {
        foreach (var (size, job) in ahead)
        {
            if (System.Diagnostics.Stopwatch.GetTimestamp() >= until) return;
            if (!job.faces.IsCompleted) continue;
            ahead.Remove(size);
            var f = sizes[size];
            // Characters wanted since it started are not in it: it is built again when drawn.
            if ((f.stale || !f.loaded) && job.chars.IsSupersetOf(f.chars) && !job.faces.IsFaulted) Install(f, job.faces.GetAwaiter().GetResult(), job.chars, "installed ahead");
            else Discard(job.faces);
            return;   // one a frame
        }
    }

    /// <summary>A size rasterised ahead that will not be used: its pixels are freed once it is done.</summary>
    static void Discard(Task<GlyphAtlas?[]> faces) =>
        faces.ContinueWith(static t =>
        {
            if (t.IsCompletedSuccessfully) foreach (var atlas in t.Result) atlas?.Dispose();
        }, TaskScheduler.Default);

    void Build(SizedFont f)
    {
        double since = StartupTrace.Now;
        var chars = new HashSet<int>(f.chars);
        var atlases = RasteriseFaces(f.size, Split(chars));
        Install(f, atlases, chars, "rasterised");
        if (StartupTrace.Enabled) StartupTrace.Span($"font size {f.size} px rasterised ({f.chars.Count} characters)", since);
    }

    void Install(SizedFont f, GlyphAtlas?[] atlases, HashSet<int> chars, string how)
    {
        long traced = FrameTrace.Now;
        f.Unload();
        var faces = new SizedFont.Face[files.Count + 1];
        var glyphs = new GlyphMetrics[files.Count + 1][];
        float baseline = files.Count > 0 ? files[0].Baseline(f.size) : f.size * 0.8f;
        for (int i = 0; i < files.Count; i++)
        {
            if (atlases[i] is not { } atlas) continue;
            var texture = atlas.Upload();
            if (texture.Id == 0)
            {
                log?.Write(LogLevel.Error, $"Font '{files[i].Path}' at {f.size} px couldn't be made a texture ({atlas.Width} x {atlas.Height}).");
                continue;
            }
            faces[i] = new SizedFont.Face(texture, GlyphAtlas.Padding, true, 1, baseline - files[i].Baseline(f.size));
            glyphs[i] = atlas.Glyphs;
        }
        // raylib's own font: small pixel glyphs scaled up, for what no file has.
        var builtIn = RL.GetFontDefault();
        float scale = builtIn.BaseSize > 0 ? (float)f.size / builtIn.BaseSize : 1;
        faces[^1] = new SizedFont.Face(builtIn.Texture, builtIn.GlyphPadding, false, scale, baseline - f.size * 0.8f);
        glyphs[^1] = BuiltInGlyphs(builtIn);
        f.Set(faces, glyphs);
        f.chars.UnionWith(chars);
        if (FrameTrace.Enabled) FrameTrace.Span($"font size {f.size} px {how}", traced);
    }

    /// <summary>The characters by the font that draws them (the built-in font's left out). Main thread.</summary>
    int[][] Split(IEnumerable<int> chars)
    {
        var perFace = new List<int>[files.Count];
        for (int i = 0; i < perFace.Length; i++) perFace[i] = new List<int>();
        foreach (var cp in chars)
            if (FaceOf(cp) is var face and >= 0) perFace[face].Add(cp);
        return perFace.Select(l => { var a = l.ToArray(); Array.Sort(a); return a; }).ToArray();
    }

    /// <summary>
    /// The characters at one size, rasterised and packed per font (null where a font has none of them), without the
    /// graphics context. Every character a font covers is in its atlas.
    /// </summary>
    internal GlyphAtlas?[] Rasterise(int size, IEnumerable<int> chars) => RasteriseFaces(size, Split(chars));

    /// <summary>Any thread: reads only the mapped files.</summary>
    GlyphAtlas?[] RasteriseFaces(int size, int[][] perFace)
    {
        var atlases = new GlyphAtlas?[files.Count];
        for (int i = 0; i < files.Count; i++)
        {
            if (perFace[i].Length == 0) continue;
            try { atlases[i] = GlyphAtlas.Rasterise(files[i].Data, size, perFace[i]); }
            catch (Exception e) when (e is InvalidDataException or ArgumentOutOfRangeException)
            {
                log?.Write(LogLevel.Error, $"Font '{files[i].Path}' couldn't be rasterised at {size} px: {e.Message}");
            }
        }
        return atlases;
    }

    static unsafe GlyphMetrics[] BuiltInGlyphs(Font font)
    {
        var glyphs = new GlyphMetrics[Math.Max(0, font.GlyphCount)];
        for (int i = 0; i < glyphs.Length; i++)
        {
            var g = font.Glyphs[i];
            glyphs[i] = new GlyphMetrics(g.Value, g.OffsetX, g.OffsetY, g.AdvanceX, font.Recs[i]);
        }
        return glyphs;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        // Rasterising ahead reads the mapped files: it must be over before they are let go.
        foreach (var job in ahead.Values)
        {
            ((IAsyncResult)job.faces).AsyncWaitHandle.WaitOne();
            Discard(job.faces);
        }
        ahead.Clear();
        foreach (var f in sizes.Values) f.Unload();
        sizes.Clear();
        foreach (var f in files) f.Data.Dispose();
    }
}

/// <summary>The fonts rasterised at one pixel size, with a table from character to glyph.</summary>
internal sealed class SizedFont : IGlyphAdvances
{
    /// <summary>One font's atlas at this size: <see cref="scale"/> turns its pixels into this size's, <see cref="shift"/>
    /// (in this size's pixels) moves its glyphs down onto the first font's baseline.</summary>
    internal readonly record struct Face(Texture2D texture, int padding, bool owned, float scale, float shift);

    internal readonly record struct Glyph(GlyphMetrics metrics, int face);

    readonly FontLibrary library;
    public readonly int size;
    /// <summary>The characters this size is rasterised with: printable ASCII ('?' is drawn for a character a size
    /// lacks) and those of the labels drawn at it.</summary>
    internal readonly HashSet<int> chars = Enumerable.Range(32, 95).ToHashSet();
    /// <summary>Counts the builds: a label laid out with an older one is laid out again.</summary>
    internal int generation = -1;
    internal bool loaded, stale;
    Face[] faces = Array.Empty<Face>();
    readonly Dictionary<int, Glyph> glyphs = new();

    public SizedFont(FontLibrary library, int size)
    {
        this.library = library;
        this.size = size;
    }

    /// <summary>The line height in pixels (the size itself).</summary>
    public int BaseSize => loaded ? size : 0;

    /// <summary>Takes the faces' atlases; <paramref name="glyphs"/> holds each face's glyphs (null where it has none).</summary>
    internal void Set(Face[] faces, GlyphMetrics[]?[] glyphs)
    {
        this.faces = faces;
        generation++;
        loaded = true;
        stale = false;
        this.glyphs.Clear();
        for (int f = 0; f < faces.Length; f++)
        {
            if (faces[f].texture.Id == 0 || glyphs[f] is not { } list) continue;
            bool builtIn = f == faces.Length - 1;
            foreach (var g in list)
            {
                int cp = g.codepoint;
                // A character comes from the font it was assigned to; the built-in font only fills gaps.
                if (builtIn ? this.glyphs.ContainsKey(cp) || library.FaceOf(cp) != FontLibrary.BuiltIn : library.FaceOf(cp) != f) continue;
                this.glyphs[cp] = new Glyph(g, f);
            }
        }
    }

    internal void Unload()
    {
        foreach (var face in faces)
            if (face.owned && face.texture.Id != 0) Rlgl.UnloadTexture(face.texture.Id);
        faces = Array.Empty<Face>();
        loaded = false;
        glyphs.Clear();
    }

    internal ref readonly Face FaceAt(int index) => ref faces[index];

    /// <summary>Whether this size holds the character itself (not the '?' drawn in its place).</summary>
    internal bool Holds(int codepoint) => glyphs.ContainsKey(codepoint);

    public bool TryGlyph(int codepoint, out Glyph glyph) =>
        glyphs.TryGetValue(codepoint, out glyph) || glyphs.TryGetValue('?', out glyph);

    /// <summary>Advance in pixels of this size.</summary>
    public float Advance(int codepoint)
    {
        if (!TryGlyph(codepoint, out var g)) return 0;
        var m = g.metrics;
        float adv = m.advanceX != 0 ? m.advanceX : m.rect.Width;
        return adv * faces[g.face].scale;
    }
}
