using System.Numerics;
using BenchmarkDotNet.Attributes;
using Raylib_cs;
using Springbell.Engine;
using Springbell.Engine.Raylib;
using Image = Springbell.Engine.Image;
using RColor = Raylib_cs.Color;
using RL = Raylib_cs.Raylib;

namespace Springbell.Bench;

/// <summary>
/// Drawing a full room (a 640 x 1136 background, 59 sprites of the committed atlases, some turned and
/// scaled, and 5 Chinese labels) by the engine's renderer and by raylib directly with the same textures,
/// rectangles and glyphs, both including handing the batch to the GPU. At scale 1 the target is the
/// design's 640 x 1136 (with a software GL driver that is mostly the rasteriser's time); at scale 0.1 it
/// is 64 x 114, which leaves less of the rasteriser. "placement only" is the renderer's own CPU work
/// (walking the tree, placements, label layout) without any drawing.
/// Needs a display (run under xvfb-run on a machine without one).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 5, iterationCount: 20)]
public class RenderBenchmarks
{
    const int Sprites = 60, Labels = 5;

    static readonly string[] LabelTexts =
    {
        "点击画面中可疑的地方，就能仔细调查或拿到道具。",
        "拿到的道具会放进下方的道具栏。",
        "合成道具：先放大查看一个道具，再选中另一个道具。",
        "开始游戏",
        "继续游戏",
    };

    [Params(1f, 0.1f)]
    public float Scale;

    int W, H;
    RaylibHost window = null!;
    EngineWorld world = null!;
    RenderTexture2D target;

    // The same picture for raylib directly.
    readonly List<(Texture2D tex, Rectangle src, Rectangle dst, Vector2 origin, float rot)> raw = new();
    readonly List<(int[] codepoints, Vector2 pos, float size)> rawText = new();
    Font rawFont;

    [GlobalSetup]
    public void Setup()
    {
        W = (int)MathF.Round(Screen.DesignWidth * Scale);
        H = (int)MathF.Round(Screen.DesignHeight * Scale);
        var content = BenchContent.Root();
        var log = new Logger();
        world = new EngineWorld(new ResourceStore(content));
        window = RaylibHost.Open(new WindowOptions { Width = Math.Max(W, 200), Height = Math.Max(H, 320), Hidden = true, ContentRoot = content }, log);
        window.Attach(world, audio: false);
        target = RL.LoadRenderTexture(W, H);
        BuildRoom();
        // Warm up: textures and fonts decode on first use.
        for (int i = 0; i < 3; i++) { Engine(); Raw(); }
    }

    void BuildRoom()
    {
        world.CreateScene("Bench");
        var sprites = new List<Sprite>();
        foreach (var atlas in new[] { "Images/RoomTexture1", "Images/ItemTexture", "Images/CommonTexture" })
            sprites.AddRange(world.resources.LoadAtlas(atlas) ?? Array.Empty<Sprite>());
        if (sprites.Count == 0) throw new InvalidOperationException("The committed atlases are missing from content/Images.");
        var background = sprites.OrderByDescending(s => s.rect.width * s.rect.height).First();

        var root = Node.Create("Canvas");
        root.AddComponent<Canvas>();
        root.AddComponent<CanvasScaler>();
        root.size = new Vector2(Screen.DesignWidth, Screen.DesignHeight);
        float k = Scale;
        var rng = new Random(7);
        for (int i = 0; i < Sprites; i++)
        {
            var sprite = i == 0 ? background : sprites[rng.Next(sprites.Count)];
            var n = Node.Create("Sprite" + i, root);
            var size = i == 0 ? new Vector2(Screen.DesignWidth, Screen.DesignHeight) : sprite.size * (0.5f + (float)rng.NextDouble() * 0.5f);
            var pos = i == 0 ? Vector2.Zero : new Vector2(rng.Next(-280, 280), rng.Next(-520, 520));
            float rot = i % 4 == 1 ? rng.Next(-30, 30) : 0;
            n.size = size;
            n.localPosition = new Vector3(pos, 0);
            n.localRotation = rot;
            n.AddComponent<Image>().sprite = sprite;

            var tex = (GpuTextureProbe.Texture(sprite.texture));
            raw.Add((tex, new Rectangle(sprite.rect.x, sprite.rect.y, sprite.rect.width, sprite.rect.height),
                new Rectangle(W / 2f + pos.X * k, H / 2f - pos.Y * k, size.X * k, size.Y * k), size * k / 2, -rot));
        }
        var cps = new HashSet<int>();
        for (int i = 0; i < Labels; i++)
        {
            var n = Node.Create("Label" + i, root);
            n.size = new Vector2(560, 120);
            n.localPosition = new Vector3(0, 420 - i * 200, 0);
            var t = n.AddComponent<Text>();
            t.text = LabelTexts[i];
            t.fontSize = 26;
            foreach (var r in LabelTexts[i].EnumerateRunes()) cps.Add(r.Value);
            rawText.Add((LabelTexts[i].EnumerateRunes().Select(r => r.Value).ToArray(), new Vector2(40, 40 + i * 200) * k, 26 * k));
        }
        var fontFile = Path.Combine(BenchContent.Root(), "Fonts", "DroidSansFallbackFull.ttf");
        var all = cps.ToArray();
        rawFont = RL.LoadFontFromMemory(".ttf", File.ReadAllBytes(fontFile), FontLibrary.LadderSize(26 * Scale), all, all.Length);
        RL.SetTextureFilter(rawFont.Texture, TextureFilter.Bilinear);
        world.SetScreenSize(W, H);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        RL.UnloadFont(rawFont);
        RL.UnloadRenderTexture(target);
        window.Dispose();
        world.Dispose();
    }

    [Benchmark(Baseline = true, Description = "raylib directly: 60 sprites + 5 labels")]
    public unsafe void Raw()
    {
        RL.BeginTextureMode(target);
        RL.ClearBackground(new RColor(0, 0, 0, 255));
        foreach (var s in raw) RL.DrawTexturePro(s.tex, s.src, s.dst, s.origin, s.rot, new RColor(255, 255, 255, 255));
        foreach (var t in rawText)
            fixed (int* cp = t.codepoints) RL.DrawTextCodepoints(rawFont, cp, t.codepoints.Length, t.pos, t.size, 0, new RColor(46, 74, 107, 255));
        RL.EndTextureMode();
    }

    [Benchmark(Description = "engine renderer, placement only (no drawing)")]
    public void Placement() => window.Renderer.Prepare(world, W, H);

    [Benchmark(Description = "engine renderer: the same room as nodes")]
    public void Engine()
    {
        RL.BeginTextureMode(target);
        Rlgl.LoadIdentity();
        RL.ClearBackground(new RColor(0, 0, 0, 255));
        window.Renderer.Draw(world, W, H);
        RL.EndTextureMode();
    }
}

/// <summary>An engine texture's picture as one raylib texture, for raylib's own drawing (the renderer may hold a large
/// atlas as strips).</summary>
static class GpuTextureProbe
{
    static readonly Dictionary<Springbell.Engine.Texture, Texture2D> Whole = new();

    public static Texture2D Texture(Springbell.Engine.Texture t)
    {
        if (Whole.TryGetValue(t, out var tex)) return tex;
        tex = t.Path != null ? RL.LoadTexture(t.Path) : default;
        if (tex.Id == 0) throw new InvalidOperationException($"Texture '{t.name}' did not decode.");
        RL.SetTextureFilter(tex, TextureFilter.Bilinear);
        return Whole[t] = tex;
    }
}

/// <summary>The repository's content folder.</summary>
static class BenchContent
{
    public static string Root() =>
        ResourceStore.LocateContent() ?? throw new InvalidOperationException("Run the benchmarks from inside the repository: content/ was not found.");
}
