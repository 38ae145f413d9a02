using System.Collections.Concurrent;
using System.Diagnostics;
using Raylib_cs;
using RImage = Raylib_cs.Image;
using RL = Raylib_cs.Raylib;

namespace Springbell.Engine.Raylib;

/// <summary>
/// The decoded texture of an engine <see cref="Texture"/>, kept in its <see cref="Texture.BackendHandle"/>: one GPU
/// texture, or for a large atlas a stack of strips of <see cref="StripRows"/> rows each (with <see cref="Overlap"/>
/// rows of the next and previous strip on each side, so filtering at a seam reads the right pixels). Strips go to the
/// GPU one at a time, each quick, where one large texture would stall the frame that made it. When the engine texture
/// is collected this handle goes with it and its GPU textures are freed on the main thread (pictures fetched at run
/// time come and go).
/// </summary>
internal sealed class GpuTexture
{
    internal static readonly ConcurrentQueue<uint> Orphans = new();
    public const int Overlap = 2;

    public readonly Texture2D[] strips;
    /// <summary>Rows of the picture per strip (the last may have fewer); the picture's height for a single texture.</summary>
    public readonly int StripRows;
    public readonly int Width, Height;
    public readonly bool ok;
    readonly int contextGeneration;

    public GpuTexture(Texture2D texture, int contextGeneration) : this(new[] { texture }, Math.Max(1, texture.Height), contextGeneration) { }

    public GpuTexture(Texture2D[] strips, int stripRows, int contextGeneration)
    {
        this.strips = strips;
        StripRows = stripRows;
        ok = strips.Length > 0 && strips.All(t => t.Id != 0);
        Width = strips.Length > 0 ? strips[0].Width : 0;
        Height = strips.Length == 1 ? strips[0].Height : strips.Length > 0 ? (strips.Length - 1) * stripRows + strips[^1].Height - Overlap : 0;
        this.contextGeneration = contextGeneration;
    }

    /// <summary>The whole picture as one texture (pictures that are not split: run-time ones, small atlases).</summary>
    public Texture2D texture => strips[0];

    /// <summary>The first picture row held by strip <paramref name="k"/>.</summary>
    public int StripStart(int k) => StripStart(k, StripRows);

    /// <summary>The first picture row held by strip <paramref name="k"/> of <paramref name="rows"/> rows.</summary>
    public static int StripStart(int k, int rows) => k == 0 ? 0 : k * rows - Overlap;

    /// <summary>The picture rows [first, last) strip <paramref name="k"/> of a picture <paramref name="height"/> rows
    /// high holds, <paramref name="rows"/> to a strip: its own rows and <see cref="Overlap"/> of each neighbour's.</summary>
    public static (int first, int last) StripRowsOf(int k, int height, int rows) =>
        (StripStart(k, rows), Math.Min(height, (k + 1) * rows + (rows < height ? Overlap : 0)));

    /// <summary>Strips a picture of <paramref name="height"/> rows takes, <paramref name="rows"/> to a strip.</summary>
    public static int StripCount(int height, int rows) => Math.Max(1, (height + rows - 1) / rows);

    /// <summary>The band of picture rows [a, b) of rectangle rows [y, y + h) that strip <paramref name="k"/> draws.</summary>
    public (int a, int b) Band(int k, int y, int h, int k1) =>
        (Math.Max(y, k * StripRows), k == k1 ? y + h : Math.Min(y + h, (k + 1) * StripRows));

    /// <summary>The strips rectangle rows [y, y + h) spans.</summary>
    public (int k0, int k1) StripsOf(int y, int h) =>
        (Math.Clamp(y / StripRows, 0, strips.Length - 1), Math.Clamp((y + h - 1) / StripRows, 0, strips.Length - 1));

    /// <summary>Set when the texture was freed by its owner: nothing is left for the finaliser to free.</summary>
    public bool released;

    public bool BelongsTo(int generation) => contextGeneration == generation;

    public void Unload()
    {
        foreach (var t in strips) if (t.Id != 0) Rlgl.UnloadTexture(t.Id);
        released = true;
    }

    ~GpuTexture()
    {
        if (!ok || released || contextGeneration != TextureCache.ContextGeneration) return;
        foreach (var t in strips) Orphans.Enqueue(t.Id);
    }
}

/// <summary>
/// An atlas's pixels decoded ahead of its first draw, which then only uploads them: on a worker thread from
/// <see cref="Start"/> on, or, if it is drawn before its turn came, by the frame that draws it.
/// </summary>
internal sealed class DecodingPicture(Texture texture)
{
    readonly string path = texture.Path!;

    Task<RImage>? decoding;
    bool taken;

    /// <summary>On a worker thread now; false when it was already started or taken.</summary>
    public bool Start()
    {
        lock (this)
        {
            if (decoding != null || taken) return false;
            decoding = Task.Run(() => Decode(texture));
            return true;
        }
    }

    public bool IsStarted { get { lock (this) return decoding != null; } }
    public bool IsDone { get { lock (this) return decoding?.IsCompleted == true; } }

    /// <summary>The pixels: the worker's, waited for, or decoded here when no worker had it yet.</summary>
    public RImage Take()
    {
        Task<RImage>? d;
        lock (this)
        {
            taken = true;
            d = decoding;
        }
        return d != null ? d.GetAwaiter().GetResult() : Decode(texture);
    }

    static RImage Decode(Texture texture)
    {
        double since = StartupTrace.Now;
        var img = SpriteOpacity.Decode(texture);
        if (StartupTrace.Enabled) StartupTrace.Span($"picture '{texture.Path}' decoded ahead", since);
        return img;
    }
}

/// <summary>An atlas going to the GPU a strip at a time; it is not drawn until every strip is there.</summary>
internal sealed class UploadingPicture(RImage image, int stripRows)
{
    public readonly RImage image = image;
    public readonly int stripRows = stripRows;
    public readonly List<Texture2D> strips = new();

    public void Unload()
    {
        foreach (var t in strips) Rlgl.UnloadTexture(t.Id);
        RL.UnloadImage(image);
    }
}

/// <summary>
/// Loads engine textures: atlases from their file, run-time pictures from their PNG or JPEG bytes or their pixels. A texture is
/// complete before it is first drawn: one drawn before its decoding or upload ahead has finished is finished there
/// and then. The near set (<see cref="ResourceStore.NearTextures"/>) is decoded on worker threads and uploaded a band at
/// a time in the time frames leave (<see cref="WorkAhead"/>); atlases that are neither near nor drawn for a while are
/// let go (<see cref="ReleaseFar"/>), pixels and GPU texture, and come back the same way when near again.
/// </summary>
internal static class TextureCache
{
    /// <summary>Frames an atlas stays after it was last drawn when it is not near.</summary>
    const int KeepDrawnFrames = 120;
    /// <summary>The bytes of one strip of an atlas (one step of its upload, about a millisecond's work).</summary>
    const int StripBytes = 2 << 20;

    static readonly List<Texture> Ahead = new();
    /// <summary>Atlases with pixels on the GPU (or on their way there), with the frame they were last drawn in.</summary>
    static readonly Dictionary<Texture, int> Resident = new(ReferenceEqualityComparer.Instance);
    static int frame;

    /// <summary>Counts drawn frames, for <see cref="ReleaseFar"/>.</summary>
    public static void NextFrame() => frame++;

    /// <summary>
    /// Starts decoding these atlases' files on worker threads (decoding needs no graphics context), so their
    /// first draw only hands the pixels to the GPU. The decoded pixels are held until they are uploaded. Call
    /// before the textures are drawn, from any one thread.
    /// </summary>
    public static void DecodeAhead(IEnumerable<Texture> textures)
    {
        foreach (var t in textures)
            if (Queue(t) is { } d) d.Start();
    }

    /// <summary>The picture waits in <see cref="Ahead"/> for a worker; null when it needs none (loaded, or not a file).</summary>
    static DecodingPicture? Queue(Texture t)
    {
        if (t.BackendHandle != null || t.Path == null) return null;
        var d = new DecodingPicture(t);
        t.BackendHandle = d;
        lock (Ahead) Ahead.Add(t);
        return d;
    }

    /// <summary>
    /// The near set's pictures decode one at a time, the next once the one before is on the GPU: a decoded picture is
    /// held until its last strip is up, so several together would stack up (a room's neighbours can bring three large
    /// atlases at once), and one worker leaves the other cores to the drawing. In the order they were asked for.
    /// </summary>
    static void StartNextDecoding()
    {
        foreach (var t in Ahead)
            if (t.BackendHandle is UploadingPicture || t.BackendHandle is DecodingPicture { IsStarted: true }) return;
        foreach (var t in Ahead)
            if (t.BackendHandle is DecodingPicture d && d.Start()) return;
    }

    /// <summary>Hands the pictures decoded ahead whose decoding has finished to the GPU whole (main thread, with the
    /// window's context); true while some are still being decoded. The boot's frames, which have time to spare, call
    /// it, so the first frame that draws them does not.</summary>
    public static bool UploadDecodedAhead(Logger? log)
    {
        lock (Ahead)
        {
            for (int i = Ahead.Count - 1; i >= 0; i--)
            {
                var t = Ahead[i];
                if (t.BackendHandle is DecodingPicture d && !d.IsDone) continue;
                Ahead.RemoveAt(i);
                if (t.BackendHandle is DecodingPicture or UploadingPicture) Get(t, log);
            }
            return Ahead.Count > 0;
        }
    }

    /// <summary>
    /// Uploads bands of the pictures decoded ahead until <paramref name="until"/> (a <see cref="Stopwatch"/> time
    /// stamp), the one being uploaded first; a picture's last band makes it drawable. Main thread, with the window's
    /// context, between frames.
    /// </summary>
    public static void WorkAhead(long until, Logger? log)
    {
        lock (Ahead)
        {
            StartNextDecoding();
            while (Ahead.Count > 0 && Stopwatch.GetTimestamp() < until)
            {
                int next = Ahead.FindIndex(t => t.BackendHandle is UploadingPicture);
                if (next < 0) next = Ahead.FindIndex(t => t.BackendHandle is DecodingPicture { IsDone: true } or not DecodingPicture);
                if (next < 0) return;
                var t = Ahead[next];
                long since = FrameTrace.Now;
                bool done = t.BackendHandle switch
                {
                    DecodingPicture d => Begin(t, d.Take(), log),
                    UploadingPicture u => Band(t, u, log),
                    _ => true,
                };
                if (FrameTrace.Enabled) FrameTrace.Span($"texture '{t.name}' {(done ? "finished" : "band")} ahead", since);
                if (done)
                {
                    Ahead.RemoveAt(next);
                    StartNextDecoding();
                }
            }
        }
    }

    /// <summary>The near pictures not on the GPU yet are queued to decode (one at a time, see
    /// <see cref="WorkAhead"/>); true when any was.</summary>
    public static bool Prefetch(IEnumerable<Texture> near)
    {
        bool any = false;
        lock (Ahead)
        {
            foreach (var t in near) any |= Queue(t) != null;
            StartNextDecoding();
        }
        return any;
    }

    /// <summary>Lets go of the atlases that are not in <paramref name="near"/> and were not drawn in the last
    /// frames: their GPU textures are freed, and they load again when next wanted.</summary>
    public static void ReleaseFar(IReadOnlyCollection<Texture> near)
    {
        lock (Ahead)
        {
            // Still waiting for their turn and no longer near: not decoded at all.
            for (int i = Ahead.Count - 1; i >= 0; i--)
                if (Ahead[i].BackendHandle is DecodingPicture { IsStarted: false } && !near.Contains(Ahead[i]))
                {
                    Ahead[i].BackendHandle = null;
                    Ahead.RemoveAt(i);
                }
        }
        List<Texture>? gone = null;
        foreach (var (t, drawn) in Resident)
        {
            if (frame - drawn <= KeepDrawnFrames || near.Contains(t)) continue;
            (gone ??= new()).Add(t);
        }
        if (gone == null) return;
        foreach (var t in gone)
        {
            Resident.Remove(t);
            switch (t.BackendHandle)
            {
                case GpuTexture g when g.BelongsTo(ContextGeneration):
                    g.Unload();
                    break;
                case UploadingPicture u:
                    u.Unload();
                    lock (Ahead) Ahead.Remove(t);
                    break;
            }
            t.BackendHandle = null;
        }
    }

    /// <summary>A picture on screen but not drawn this frame (covered): kept as if drawn.</summary>
    public static void Touch(Texture t)
    {
        if (t.Path != null && Resident.ContainsKey(t)) Resident[t] = frame;
    }

    /// <summary>Changes with each graphics context, so handles made for an old window are not reused.</summary>
    internal static int ContextGeneration { get; private set; } = 1;

    internal static void NewContext()
    {
        ContextGeneration++;
        Resident.Clear();
    }

    /// <summary>The decoded texture, complete, or null when it cannot be decoded (logged once).</summary>
    public static GpuTexture? Get(Texture t, Logger? log)
    {
        if (t.BackendHandle is GpuTexture g && g.BelongsTo(ContextGeneration))
        {
            if (t.Path != null) Resident[t] = frame;
            return g.ok ? g : null;
        }
        double since = StartupTrace.Now;
        long traced = FrameTrace.Now;
        var how = t.BackendHandle switch { DecodingPicture => "uploaded", UploadingPicture => "finished", _ => "decoded and uploaded" };
        if (t.BackendHandle is DecodingPicture d) Begin(t, d.Take(), log);
        if (t.BackendHandle is UploadingPicture u) { while (!Band(t, u, log)) { } }
        else if (!(t.BackendHandle is GpuTexture h && h.BelongsTo(ContextGeneration))) Finish(t, Load(t), log);
        g = (GpuTexture)t.BackendHandle!;
        if (StartupTrace.Enabled) StartupTrace.Span($"texture '{t.name}' loaded ({g.Width} x {g.Height})", since);
        if (FrameTrace.Enabled) FrameTrace.Span($"texture '{t.name}' {how} when drawn", traced);
        return g.ok ? g : null;
    }

    /// <summary>Starts the upload of decoded pixels; a picture that did not decode is done at once (true).</summary>
    static unsafe bool Begin(Texture t, RImage img, Logger? log)
    {
        if (img.Width <= 0 || img.Data == null)
        {
            RL.UnloadImage(img);
            Finish(t, default, log);
            return true;
        }
        int stride = RL.GetPixelDataSize(img.Width, 1, img.Format);
        int rows = Math.Max(16, StripBytes / Math.Max(1, stride));
        t.BackendHandle = new UploadingPicture(img, rows >= img.Height ? img.Height : rows);
        if (t.Path != null) Resident[t] = frame;
        return false;
    }

    /// <summary>Uploads the next strip; true when that was the last and the texture is complete (its pixels freed).</summary>
    static unsafe bool Band(Texture t, UploadingPicture u, Logger? log)
    {
        var img = u.image;
        int k = u.strips.Count, rows = u.stripRows;
        var (first, last) = GpuTexture.StripRowsOf(k, img.Height, rows);
        int stride = RL.GetPixelDataSize(img.Width, 1, img.Format);
        uint id = Rlgl.LoadTexture((byte*)img.Data + (long)first * stride, img.Width, last - first, img.Format, 1);
        u.strips.Add(Filtered(new Texture2D { Id = id, Width = img.Width, Height = last - first, Mipmaps = 1, Format = img.Format }));
        if (k + 1 < GpuTexture.StripCount(img.Height, rows) && id != 0)
        {
            // The rows before the next strip's are on the GPU: their pages go back now, not with the whole picture.
            NativeHeap.ReleasePages(img.Data, (long)GpuTexture.StripStart(k + 1, rows) * stride);
            return false;
        }
        RL.UnloadImage(img);
        var g = new GpuTexture(u.strips.ToArray(), rows, ContextGeneration);
        t.BackendHandle = g;
        if (!g.ok)
        {
            g.Unload();
            log?.Write(LogLevel.Warning, $"Texture '{t.name}' couldn't be uploaded; it is not drawn.");
        }
        else if (t.Path != null) Resident[t] = frame;
        return true;
    }

    static void Finish(Texture t, Texture2D tex, Logger? log)
    {
        var g = new GpuTexture(Filtered(tex), ContextGeneration);
        t.BackendHandle = g;
        if (!g.ok) log?.Write(LogLevel.Warning, $"Texture '{t.name}' couldn't be decoded; it is not drawn.");
        else if (t.Path != null) Resident[t] = frame;
    }

    static unsafe Texture2D Load(Texture t)
    {
        if (t.Path != null && File.Exists(t.Path)) return Upload(SpriteOpacity.Decode(t));
        if (t.Pixels is { } pixels)
        {
            fixed (byte* data = pixels)
                return RL.LoadTextureFromImage(new RImage { Data = data, Width = t.width, Height = t.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        }
        if (t.EncodedBytes is { Length: > 0 } bytes)
        {
            var type = bytes.Length > 3 && bytes[0] == 0x89 && bytes[1] == (byte)'P' ? ".png" : ".jpg";
            return Upload(RL.LoadImageFromMemory(type, bytes));
        }
        return default;
    }

    /// <summary>The decoded pixels as a texture; the pixels are freed.</summary>
    static Texture2D Upload(RImage img)
    {
        Texture2D tex = default;
        if (img.Width > 0) tex = RL.LoadTextureFromImage(img);
        RL.UnloadImage(img);
        return tex;
    }

    static Texture2D Filtered(Texture2D tex)
    {
        if (tex.Id != 0)
        {
            RL.SetTextureFilter(tex, TextureFilter.Bilinear);
            RL.SetTextureWrap(tex, TextureWrap.Clamp);
        }
        return tex;
    }

    /// <summary>Frees the GPU textures whose engine textures are gone.</summary>
    public static void FreeOrphans()
    {
        while (GpuTexture.Orphans.TryDequeue(out var id)) Rlgl.UnloadTexture(id);
    }
}
