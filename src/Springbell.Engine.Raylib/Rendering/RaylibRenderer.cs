using System.Numerics;
using System.Text;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Springbell.Engine.Raylib;

/// <summary>
/// Draws an engine world into the current raylib framebuffer. What is drawn, where and in which order comes
/// from the engine's walk of the visible tree (<see cref="EngineWorld.CollectVisible"/>), the one hit testing
/// uses, and the viewport from <see cref="EngineWorld.ViewportPixels"/>, so what is seen is what is tapped. Drawing is depth first in tree order (later siblings on top); an image's alpha is its
/// own. Without a camera the 640 x 1136 design is fitted into the window with black bars; with one, its
/// viewport is cleared to its background colour and everything outside it stays black.
/// The frame allocates nothing once its lists have grown: items are collected into a reused list, labels
/// keep their line breaks until their text, size or font changes.
/// </summary>
public sealed partial class RaylibRenderer : IDisposable
{
    enum Kind : byte { Image, RawImage, Text, Video }

    struct Item
    {
        public Component visual;
        public Kind kind;
        public Matrix3x2 toPixels;
        public Vector2 size;
        public float canvasScale;
    }

    sealed class Label
    {
        public string? source;
        public float fontSize, width, height, lineSpacing;
        /// <summary>The size the lines were laid out and are drawn at: the label's own, or smaller to fit its box.</summary>
        public float drawSize;
        public int fontSizePx = -1, generation = -1;
        public readonly List<TextLine> lines = new();
        public int lastFrame;
    }

    readonly struct ScaledAdvances : IGlyphAdvances
    {
        readonly SizedFont font;
        readonly float unitsPerPixel;
        public ScaledAdvances(SizedFont font, float unitsPerPixel) { this.font = font; this.unitsPerPixel = unitsPerPixel; }
        public float Advance(int codepoint) => font.Advance(codepoint) * unitsPerPixel;
    }

    readonly FontLibrary fonts;
    readonly Logger? log;
    readonly List<VisibleItem> visible = new();
    readonly List<Item> items = new();
    readonly Dictionary<Text, Label> labels = new();
    readonly List<TextLine> overlayLines = new();
    int frame;
    int targetHeight;

    public RaylibRenderer(FontLibrary fonts, Logger? log)
    {
        this.fonts = fonts;
        this.log = log;
    }

    /// <summary>Rasterises the fonts for these labels (size in pixels, text) now, as their first draw would.</summary>
    public void PrepareFonts(IEnumerable<(float pixelSize, string text)> labels)
    {
        var list = labels.ToList();
        foreach (var (px, text) in list) fonts.Want(px, text);
        foreach (var (px, _) in list) fonts.Get(px);
    }

    /// <summary>While set, every node a tap would reach (<see cref="Hotspots"/>) is outlined over the scene. The outlines
    /// are drawing only: nothing of them is a node, so no tap ever meets them.</summary>
    public bool RevealHotspots { get; set; }

    readonly HashSet<Node> revealed = new();
    readonly List<(Matrix3x2 toPixels, BoxHitArea box)> outlines = new();

    /// <summary>Asked once a frame, before drawing: the node the focus ring is on, or null for no ring. The ring is
    /// drawn around its hit area over everything, as drawing only (no tap meets it).</summary>
    public Func<Node?>? Focus { get; set; }

    Node? focusNode;
    (Matrix3x2 toPixels, BoxHitArea box, float canvasScale)? ring;

    /// <summary>A line drawn over everything at the top left (the boot error when the content has no boot scene).</summary>
    public string? OverlayText { get; set; }

    /// <summary>Where the game was drawn last frame, in engine pixels (origin bottom-left): taps outside it are the bars'.</summary>
    public Rect DrawnArea { get; private set; }

    /// <summary>Quads drawn in the last frame (sprites, solid rectangles and glyphs).</summary>
    public int QuadCount { get; private set; }

    public FontLibrary Fonts => fonts;

    /// <summary>Draws the world into the bound framebuffer of <paramref name="width"/> x <paramref name="height"/> pixels.
    /// The caller has cleared it to black and set an identity model-view matrix (pixels, origin top-left).</summary>
    public void Draw(EngineWorld world, int width, int height)
    {
        TextureCache.FreeOrphans();
        TextureCache.NextFrame();
        var camera = Prepare(world, width, height);
        var clip = DrawnArea;

        // The scissor is state of the moment, the batch is drawn later: flush around it.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor((int)MathF.Floor(clip.x), (int)MathF.Floor(clip.y), (int)MathF.Ceiling(clip.width), (int)MathF.Ceiling(clip.height));
        if (camera != null)
        {
            // A clear inside the scissor fills just the viewport, cheaper than a quad over it.
            var bg = Quads.ToRaylib(camera.backgroundColor);
            Rlgl.ClearColor(bg.R, bg.G, bg.B, 255);
            Rlgl.ClearScreenBuffers();
        }

        int first = FirstUncovered(clip);
        // What is covered still counts as shown: its pictures are kept (and are the next visible frame's).
        for (int i = 0; i < first; i++) Touch(items[i]);
        for (int i = first; i < items.Count; i++) Emit(items[i]);
        for (int i = 0; i < outlines.Count; i++) Outline(outlines[i].toPixels, outlines[i].box);
        if (ring is var (ringPixels, ringBox, ringScale)) DrawFocusRing(ringPixels, ringBox, ringScale, world.UnscaledTime);

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        if (!string.IsNullOrEmpty(OverlayText)) DrawOverlay(OverlayText, width);
        items.Clear();
        outlines.Clear();
        ring = null;
        if ((frame & 255) == 0) PruneLabels();
    }

    /// <summary>The part of a frame that needs no graphics: where things go, what is drawn, which characters labels
    /// need. Returns the main camera.</summary>
    internal Camera? Prepare(EngineWorld world, int width, int height)
    {
        frame++;
        QuadCount = 0;
        targetHeight = height;
        items.Clear();
        var camera = world.MainCamera;
        var vp = world.ViewportPixels;
        DrawnArea = DrawnAreaOf(world, width, height);
        outlines.Clear();
        if (RevealHotspots) Hotspots.Collect(world, revealed);
        else revealed.Clear();
        focusNode = Focus?.Invoke();
        ring = null;
        Collect(world, vp);
        PrepareLabels();
        return camera;
    }

    /// <summary>Where the world is drawn in a framebuffer of that size as it is now, in engine pixels (origin
    /// bottom-left): the main camera's viewport, or without a camera the design fitted into the window.</summary>
    public static Rect DrawnAreaOf(EngineWorld world, int width, int height)
    {
        var vp = world.ViewportPixels;
        return Intersect(world.MainCamera != null ? vp : DesignArea(vp), new Rect(0, 0, width, height));
    }

    /// <summary>The 640 x 1136 design fitted into the viewport, centred.</summary>
    static Rect DesignArea(Rect vp)
    {
        float s = MathF.Min(vp.width / Screen.DesignWidth, vp.height / Screen.DesignHeight);
        float w = Screen.DesignWidth * s, h = Screen.DesignHeight * s;
        return new Rect(vp.x + (vp.width - w) / 2, vp.y + (vp.height - h) / 2, w, h);
    }

    static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.x, b.x), y0 = MathF.Max(a.y, b.y);
        float x1 = MathF.Min(a.x + a.width, b.x + b.width), y1 = MathF.Min(a.y + a.height, b.y + b.height);
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    // ---- collecting ---------------------------------------------------------------------------

    void Collect(EngineWorld world, Rect vp)
    {
        visible.Clear();
        world.CollectVisible(visible);
        float cx = vp.x + vp.width / 2, cy = vp.y + vp.height / 2;
        for (int i = 0; i < visible.Count; i++)
        {
            var v = visible[i];
            float s = v.CanvasScale;
            // Canvas units (origin at the viewport's centre, y up) to framebuffer pixels (origin top-left, y down).
            var toPixels = new Matrix3x2(s, 0, 0, -s, cx, targetHeight - cy);
            if (v.Kind == VisibleKind.HitArea)
            {
                if (revealed.Count > 0 && revealed.Contains(v.Node)) outlines.Add((v.ToCanvas * toPixels, (BoxHitArea)v.Component));
                if (v.Node == focusNode) ring = (v.ToCanvas * toPixels, (BoxHitArea)v.Component, s);
                continue;
            }
            Kind kind;
            switch (v.Kind)
            {
                case VisibleKind.Image: kind = Kind.Image; break;
                case VisibleKind.Text: kind = Kind.Text; break;
                case VisibleKind.RawImage: kind = Kind.RawImage; break;
                case VisibleKind.Video: kind = Kind.Video; break;
                default: continue;
            }
            items.Add(new Item { visual = v.Component, kind = kind, toPixels = v.ToCanvas * toPixels, size = v.Size, canvasScale = s });
        }
        visible.Clear();
    }

    // ---- drawing -------------------------------------------------------------------------------

    /// <summary>The last item that covers the whole drawn area with an opaque plain rectangle (the fade overlay while
    /// the screen is covered); nothing before it can show, so nothing before it is drawn (a software rasteriser
    /// would fill every pixel of every layer).</summary>
    internal int FirstUncovered(Rect clip)
    {
        for (int i = items.Count - 1; i > 0; i--)
        {
            var it = items[i];
            if (it.kind != Kind.Image || it.visual is not Image { sprite: null } img || Quads.ToRaylib(img.color).A != 255) continue;
            var m = it.toPixels;
            if (m.M12 != 0 || m.M21 != 0) continue;
            var a = Vector2.Transform(-it.size / 2, m);
            var b = Vector2.Transform(it.size / 2, m);
            // Pixels with the origin at the top left; the clip rectangle's origin is at the bottom left.
            float top = targetHeight - (clip.y + clip.height), bottom = targetHeight - clip.y;
            if (MathF.Min(a.X, b.X) <= clip.x && MathF.Max(a.X, b.X) >= clip.x + clip.width && MathF.Min(a.Y, b.Y) <= top && MathF.Max(a.Y, b.Y) >= bottom)
                return i;
        }
        return 0;
    }

    void Emit(in Item it)
    {
        switch (it.kind)
        {
            case Kind.Image:
                var img = (Image)it.visual;
                DrawSprite(img.sprite, it, img.color);
                break;
            case Kind.RawImage:
                var raw = (RawImage)it.visual;
                if (raw.color.a <= 0) return;
                if (raw.texture == null) { Solid(it, raw.color); return; }
                var gt = TextureCache.Get(raw.texture, log);
                if (gt == null) return;
                DrawRegion(gt, it, new RectInt(0, 0, gt.Width, gt.Height), Quads.ToRaylib(raw.color));
                break;
            case Kind.Video:
                var frameSprite = ((VideoPlayer)it.visual).CurrentFrame;
                if (frameSprite != null) DrawSprite(frameSprite, it, Color.white);
                break;
            case Kind.Text:
                DrawLabel((Text)it.visual, it);
                break;
        }
    }

    static void Touch(in Item it)
    {
        var texture = it.visual switch
        {
            Image { sprite: { } s } => s.texture,
            RawImage { texture: { } t } => t,
            _ => null,
        };
        if (texture != null) TextureCache.Touch(texture);
    }

    void DrawSprite(Sprite? sprite, in Item it, Color color)
    {
        if (color.a <= 0) return;
        if (sprite == null) { Solid(it, color); return; }
        var gt = TextureCache.Get(sprite.texture, log);
        if (gt == null) return;
        if (!sprite.opaque || color.a < 1f)
        {
            DrawRegion(gt, it, sprite.rect, Quads.ToRaylib(color));
            return;
        }
        // Blending is state of the moment, the batch is drawn later: flush around it.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        DrawRegion(gt, it, sprite.rect, Quads.ToRaylib(color));
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    /// <summary>The picture's rectangle <paramref name="r"/> (pixels, origin top-left) over the item's box: one quad per
    /// strip of the texture it spans, each the matching band of the box.</summary>
    void DrawRegion(GpuTexture gt, in Item it, RectInt r, RColor color)
    {
        float tw = gt.Width, hx = it.size.X * 0.5f, hy = it.size.Y * 0.5f;
        if (gt.strips.Length == 1)
        {
            float th = gt.Height;
            Quads.Rect(gt.texture.Id, it.toPixels, it.size, r.x / tw, r.y / th, (r.x + r.width) / tw, (r.y + r.height) / th, color);
            QuadCount++;
            return;
        }
        if (r.height <= 0) return;
        var (k0, k1) = gt.StripsOf(r.y, r.height);
        for (int k = k0; k <= k1; k++)
        {
            var (a, b) = gt.Band(k, r.y, r.height, k1);
            var strip = gt.strips[k];
            float start = gt.StripStart(k), sh = strip.Height;
            float top = hy - (a - r.y) * 2 * hy / r.height, bottom = hy - (b - r.y) * 2 * hy / r.height;
            Quads.Box(strip.Id, it.toPixels, -hx, top, hx, bottom, r.x / tw, (a - start) / sh, (r.x + r.width) / tw, (b - start) / sh, color);
            QuadCount++;
        }
    }

    void Solid(in Item it, Color color)
    {
        Quads.Rect(Rlgl.GetTextureIdDefault(), it.toPixels, it.size, 0, 0, 1, 1, Quads.ToRaylib(color));
        QuadCount++;
    }

    // ---- labels --------------------------------------------------------------------------------

    void PrepareLabels()
    {
        // New characters are added for the whole frame at once, so each font size is rebuilt at most once.
        for (int i = 0; i < items.Count; i++)
        {
            if (items[i].kind != Kind.Text) continue;
            var t = (Text)items[i].visual;
            var label = LabelOf(t);
            float px = t.fontSize * items[i].canvasScale;
            if (ReferenceEquals(label.source, t.text) && label.fontSizePx == FontLibrary.LadderSize(label.drawSize * items[i].canvasScale)) continue;
            fonts.Want(px, t.text ?? "");
        }
    }

    Label LabelOf(Text t)
    {
        if (!labels.TryGetValue(t, out var label))
        {
            label = new Label();
            labels[t] = label;
        }
        label.lastFrame = frame;
        return label;
    }

    void PruneLabels()
    {
        foreach (var (t, label) in labels)
            if (t.IsDestroyed || frame - label.lastFrame > 255) labels.Remove(t);
    }

    void DrawLabel(Text t, in Item it)
    {
        var text = t.text;
        if (string.IsNullOrEmpty(text) || t.color.a <= 0 || t.fontSize <= 0) return;
        var label = LabelOf(t);
        float size = label.drawSize > 0 && ReferenceEquals(label.source, text) && label.fontSize == t.fontSize ? label.drawSize : t.fontSize;
        var font = fonts.Get(size * it.canvasScale);
        if (font.BaseSize <= 0) return;
        if (!ReferenceEquals(label.source, text) || label.fontSize != t.fontSize || label.width != it.size.X || label.height != it.size.Y ||
            label.lineSpacing != t.lineSpacing || label.fontSizePx != font.size || label.generation != font.generation)
        {
            size = FitSize(text, t, it, label.lines);
            fonts.Want(size * it.canvasScale, text);
            font = fonts.Get(size * it.canvasScale);
            if (font.BaseSize <= 0) return;
            TextLayout.Break(text, it.size.X, new ScaledAdvances(font, size / font.BaseSize), label.lines);
            label.source = text;
            label.fontSize = t.fontSize;
            label.drawSize = size;
            label.width = it.size.X;
            label.height = it.size.Y;
            label.lineSpacing = t.lineSpacing;
            label.fontSizePx = font.size;
            label.generation = font.generation;
        }
        float k = size / font.BaseSize;   // node units per font pixel
        DrawLines(text, label.lines, font, k, size, t.lineSpacing, t.alignment, it.size, it.toPixels, Quads.ToRaylib(t.color));
    }

    /// <summary>The label's size fitted to its box (<see cref="TextLayout.FitSize"/>), measured with its own font.</summary>
    float FitSize(string text, Text t, in Item it, List<TextLine> lines)
    {
        var own = fonts.Get(t.fontSize * it.canvasScale);
        if (own.BaseSize <= 0) return t.fontSize;
        return TextLayout.FitSize(text, it.size, t.fontSize, t.lineSpacing, new ScaledAdvances(own, t.fontSize / own.BaseSize), lines);
    }

    void DrawLines(string text, List<TextLine> lines, SizedFont font, float k, float fontSize, float lineSpacing,
        TextAnchor anchor, Vector2 box, in Matrix3x2 toPixels, RColor color)
    {
        float lineHeight = fontSize * (lineSpacing > 0 ? lineSpacing : 1);
        float block = lines.Count * lineHeight;
        float top = anchor switch
        {
            TextAnchor.UpperLeft or TextAnchor.UpperCenter or TextAnchor.UpperRight => box.Y / 2,
            TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => -box.Y / 2 + block,
            _ => block / 2,
        };
        int column = anchor switch
        {
            TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft => 0,
            TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => 2,
            _ => 1,
        };
        for (int l = 0; l < lines.Count; l++)
        {
            var line = lines[l];
            float x = column switch { 0 => -box.X / 2, 2 => box.X / 2 - line.Width, _ => -line.Width / 2 };
            // The font's em box sits in the middle of the line.
            float emTop = top - l * lineHeight - (lineHeight - fontSize) / 2;
            int i = line.Start;
            while (i < line.End)
            {
                Rune.DecodeFromUtf16(text.AsSpan(i, line.End - i), out var rune, out int len);
                i += len;
                int cp = rune.Value;
                if (!font.TryGlyph(cp, out var g)) continue;
                ref readonly var face = ref font.FaceAt(g.face);
                var m = g.metrics;
                float fk = face.scale * k;   // node units per pixel of that font
                var rect = m.rect;
                if (cp != ' ' && rect.Width > 0 && rect.Height > 0)
                {
                    var tex = face.texture;
                    float tw = tex.Width, th = tex.Height, pad = face.padding;
                    float left = x + (m.offsetX - pad) * fk;
                    float gTop = emTop - (m.offsetY - pad) * fk - face.shift * k;
                    float right = left + (rect.Width + 2 * pad) * fk;
                    float bottom = gTop - (rect.Height + 2 * pad) * fk;
                    Quads.Box(tex.Id, toPixels, left, gTop, right, bottom,
                        (rect.X - pad) / tw, (rect.Y - pad) / th, (rect.X + rect.Width + pad) / tw, (rect.Y + rect.Height + pad) / th, color);
                    QuadCount++;
                }
                x += (m.advanceX != 0 ? m.advanceX : rect.Width) * fk;
            }
        }
    }

    void DrawOverlay(string text, int width)
    {
        const float px = 16;
        fonts.Want(px, text);
        var font = fonts.Get(px);
        if (font.BaseSize <= 0) return;
        float k = px / font.BaseSize;
        float margin = 8;
        float w = Math.Max(1, width - 2 * margin);
        TextLayout.Break(text, w, new ScaledAdvances(font, k), overlayLines);
        // Overlay units are pixels; the box's top-left corner sits at the margin.
        var toPixels = new Matrix3x2(1, 0, 0, -1, margin + w / 2, margin + overlayLines.Count * px * 1.2f / 2);
        DrawLines(text, overlayLines, font, k, px, 1.2f, TextAnchor.MiddleLeft, new Vector2(w, overlayLines.Count * px * 1.2f), toPixels, new RColor(235, 235, 235, 255));
    }

    public void Dispose()
    {
        labels.Clear();
        fonts.Dispose();
    }
}
