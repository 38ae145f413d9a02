using System.Collections.Concurrent;
using Raylib_cs;
using RImage = Raylib_cs.Image;
using RL = Raylib_cs.Raylib;

namespace Springbell.Engine.Raylib;

/// <summary>
/// The decoded texture of an engine <see cref="Texture"/>, kept in its <see cref="Texture.BackendHandle"/>.
/// When the engine texture is collected this handle goes with it and its GPU texture is freed on the
/// main thread (pictures fetched at run time come and go; atlases stay).
/// </summary>
internal sealed class GpuTexture
{
    internal static readonly ConcurrentQueue<uint> Orphans = new();

    public readonly Texture2D texture;
    public readonly bool ok;
    readonly int contextGeneration;

    public GpuTexture(Texture2D texture, int contextGeneration)
    {
        this.texture = texture;
        ok = texture.Id != 0;
        this.contextGeneration = contextGeneration;
    }

    public bool BelongsTo(int generation) => contextGeneration == generation;

    ~GpuTexture()
    {
        if (ok && contextGeneration == TextureCache.ContextGeneration) Orphans.Enqueue(texture.Id);
    }
}

/// <summary>An atlas's pixels being decoded ahead of its first draw, which then only uploads them.</summary>
internal sealed class DecodingPicture(Task<RImage> decoding)
{
    public bool IsDone => decoding.IsCompleted;
    public RImage Take() => decoding.GetAwaiter().GetResult();
}

/// <summary>Loads engine textures lazily on first draw: atlases from their file, run-time pictures from their PNG or JPEG bytes.</summary>
internal static class TextureCache
{
    /// <summary>
    /// Starts decoding these atlases' files on worker threads (decoding needs no graphics context), so their
    /// first draw only hands the pixels to the GPU. For pictures that are sure to be drawn soon: the decoded
    /// pixels are held until then. Call before the textures are drawn, from any one thread.
    /// </summary>
    public static void DecodeAhead(IEnumerable<Texture> textures)
    {
        foreach (var t in textures)
        {
            if (t.BackendHandle != null || t.Path is not { } path) continue;
            lock (Ahead) Ahead.Add(t);
            t.BackendHandle = new DecodingPicture(Task.Run(() =>
            {
                double since = StartupTrace.Now;
                var img = File.Exists(path) ? RL.LoadImage(path) : default;
                if (StartupTrace.Enabled) StartupTrace.Span($"picture '{path}' decoded ahead", since);
                return img;
            }));
        }
    }

    static readonly List<Texture> Ahead = new();

    /// <summary>Hands the pictures decoded ahead whose decoding has finished to the GPU (main thread, with the
    /// window's context); true while some are still being decoded. Frames with time to spare call it, so the
    /// first frame that draws them does not.</summary>
    public static bool UploadDecodedAhead(Logger? log)
    {
        lock (Ahead)
        {
            for (int i = Ahead.Count - 1; i >= 0; i--)
            {
                var t = Ahead[i];
                if (t.BackendHandle is DecodingPicture d && !d.IsDone) continue;
                Ahead.RemoveAt(i);
                if (t.BackendHandle is DecodingPicture) Get(t, log);
            }
            return Ahead.Count > 0;
        }
    }

    /// <summary>Changes with each graphics context, so handles made for an old window are not reused.</summary>
    internal static int ContextGeneration { get; private set; } = 1;

    internal static void NewContext() => ContextGeneration++;

    /// <summary>The decoded texture, or null when it cannot be decoded (logged once).</summary>
    public static GpuTexture? Get(Texture t, Logger? log)
    {
        if (t.BackendHandle is GpuTexture g && g.BelongsTo(ContextGeneration)) return g.ok ? g : null;
        double since = StartupTrace.Now;
        g = new GpuTexture(t.BackendHandle is DecodingPicture d ? Upload(d.Take()) : Load(t), ContextGeneration);
        if (StartupTrace.Enabled) StartupTrace.Span($"texture '{t.name}' loaded ({g.texture.Width} x {g.texture.Height})", since);
        t.BackendHandle = g;
        if (!g.ok) log?.Write(LogLevel.Warning, $"Texture '{t.name}' couldn't be decoded; it is not drawn.");
        return g.ok ? g : null;
    }

    static Texture2D Load(Texture t)
    {
        Texture2D tex = default;
        if (t.Path != null && File.Exists(t.Path)) tex = RL.LoadTexture(t.Path);
        else if (t.EncodedBytes is { Length: > 0 } bytes)
        {
            var type = bytes.Length > 3 && bytes[0] == 0x89 && bytes[1] == (byte)'P' ? ".png" : ".jpg";
            return Upload(RL.LoadImageFromMemory(type, bytes));
        }
        return Filtered(tex);
    }

    /// <summary>The decoded pixels as a texture; the pixels are freed.</summary>
    static Texture2D Upload(RImage img)
    {
        Texture2D tex = default;
        if (img.Width > 0) tex = RL.LoadTextureFromImage(img);
        RL.UnloadImage(img);
        return Filtered(tex);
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
