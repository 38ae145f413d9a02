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
public sealed class RaylibRenderer : IDisposable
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

        for (int i = 0; i < items.Count; i++) Emit(items[i]);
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

    // ---- hotspot outlines ------------------------------------------------------------------------

    static readonly RColor GlowGold = new(242, 193, 78, 255);
    static readonly RColor NightBlue = new(46, 74, 107, 255);

    /// <summary>A hit area outlined as a soft gold glow with a night-blue edge, its width in pixels whatever the scale.</summary>
    void Outline(in Matrix3x2 toPixels, BoxHitArea box)
    {
        var half = box.EffectiveSize / 2;
        // Local units per pixel along each axis, so lines keep their width in pixels when scaled or rotated.
        float ux = 1 / MathF.Max(1e-4f, new Vector2(toPixels.M11, toPixels.M12).Length());
        float uy = 1 / MathF.Max(1e-4f, new Vector2(toPixels.M21, toPixels.M22).Length());
        float l = box.offset.X - half.X, r = box.offset.X + half.X, b = box.offset.Y - half.Y, t = box.offset.Y + half.Y;
        uint white = Rlgl.GetTextureIdDefault();
        Quads.Box(white, toPixels, l, t, r, b, 0, 0, 1, 1, WithAlpha(GlowGold, 40));
        Frame(white, toPixels, l - 6 * ux, t + 6 * uy, r + 6 * ux, b - 6 * uy, 3 * ux, 3 * uy, WithAlpha(GlowGold, 60));
        Frame(white, toPixels, l - 3 * ux, t + 3 * uy, r + 3 * ux, b - 3 * uy, 3 * ux, 3 * uy, WithAlpha(GlowGold, 140));
        Frame(white, toPixels, l, t, r, b, 3 * ux, 3 * uy, GlowGold);
        Frame(white, toPixels, l + 3 * ux, t - 3 * uy, r - 3 * ux, b + 3 * uy, 1.5f * ux, 1.5f * uy, WithAlpha(NightBlue, 200));
    }

    /// <summary>Four bars just inside the box from (left, top) to (right, bottom), y up.</summary>
    void Frame(uint texture, in Matrix3x2 toPixels, float l, float t, float r, float b, float wx, float wy, RColor c)
    {
        Quads.Box(texture, toPixels, l, t, r, t - wy, 0, 0, 1, 1, c);
        Quads.Box(texture, toPixels, l, b + wy, r, b, 0, 0, 1, 1, c);
        Quads.Box(texture, toPixels, l, t - wy, l + wx, b + wy, 0, 0, 1, 1, c);
        Quads.Box(texture, toPixels, r - wx, t - wy, r, b + wy, 0, 0, 1, 1, c);
        QuadCount += 4;
    }

    static RColor WithAlpha(RColor c, byte a) => new(c.R, c.G, c.B, a);

    // ---- the focus ring ----------------------------------------------------------------------------

    const int CornerSegments = 6;
    const double BreathSeconds = 1.4;
    static readonly RColor Snow = new(244, 248, 252, 255);

    /// <summary>
    /// The focus ring around a hit area: a rounded gold band between night-blue edges, as the art's outlines are
    /// drawn, standing a little off the area, with a faint snow-white halo so it reads on dark pictures too. Its
    /// widths are in canvas units, so it keeps its look at every window size. It breathes (out and back a little,
    /// the halo brighter and fainter) so the eye finds it on gold and white pictures alike.
    /// </summary>
    void DrawFocusRing(in Matrix3x2 toPixels, BoxHitArea box, float canvasScale, double time)
    {
        float breath = 0.5f + 0.5f * MathF.Sin((float)(time % BreathSeconds / BreathSeconds * 2 * Math.PI));
        var half = box.EffectiveSize / 2;
        // Local units per canvas unit along each axis: the ring keeps its widths however the node is scaled.
        float ux = canvasScale / MathF.Max(1e-4f, new Vector2(toPixels.M11, toPixels.M12).Length());
        float uy = canvasScale / MathF.Max(1e-4f, new Vector2(toPixels.M21, toPixels.M22).Length());
        const float gap = 4, radius = 14;
        // The corners' centres sit inside the area by the radius, as far as the area is large enough.
        float rx = MathF.Min(radius * ux, half.X), ry = MathF.Min(radius * uy, half.Y);
        var inner = new Vector4(box.offset.X - half.X + rx, box.offset.Y - half.Y + ry, box.offset.X + half.X - rx, box.offset.Y + half.Y - ry);
        var corner = new Vector2(rx / ux, ry / uy);
        uint white = Rlgl.GetTextureIdDefault();
        var shape = new RingShape(toPixels, inner, corner, ux, uy);
        float off = gap + 2 * breath;
        RingBand(white, shape, off + 9.5f, off + 14, WithAlpha(Snow, (byte)(70 + 110 * breath)));
        RingBand(white, shape, off + 6.5f, off + 9.5f, NightBlue);
        RingBand(white, shape, off + 1.5f, off + 6.5f, GlowGold);
        RingBand(white, shape, off - 1, off + 1.5f, WithAlpha(NightBlue, 230));
    }

    /// <summary>A rounded rectangle: its corners' centres (left, bottom, right, top in local units), the corners' radii
    /// in canvas units, and local units per canvas unit along each axis.</summary>
    readonly record struct RingShape(Matrix3x2 ToPixels, Vector4 Centres, Vector2 Radii, float Ux, float Uy)
    {
        /// <summary>Point <paramref name="k"/> of a corner's arc (corners anticlockwise from the top right) at
        /// <paramref name="distance"/> canvas units outside the rectangle, in pixels.</summary>
        public Vector2 Point(int corner, int k, float distance)
        {
            float angle = (corner + (float)k / CornerSegments) * MathF.PI / 2;
            float cx = corner is 0 or 3 ? Centres.Z : Centres.X, cy = corner is 0 or 1 ? Centres.W : Centres.Y;
            return Vector2.Transform(new Vector2(cx + MathF.Cos(angle) * (Radii.X + distance) * Ux,
                cy + MathF.Sin(angle) * (Radii.Y + distance) * Uy), ToPixels);
        }
    }

    /// <summary>The band of a rounded outline between <paramref name="from"/> and <paramref name="to"/> canvas units
    /// outside the rectangle.</summary>
    void RingBand(uint texture, in RingShape ring, float from, float to, RColor colour)
    {
        Vector2 firstIn = ring.Point(0, 0, from), firstOut = ring.Point(0, 0, to);
        var (prevIn, prevOut) = (firstIn, firstOut);
        for (int corner = 0; corner < 4; corner++)
            for (int k = corner == 0 ? 1 : 0; k <= CornerSegments; k++)
            {
                var pIn = ring.Point(corner, k, from);
                var pOut = ring.Point(corner, k, to);
                Quad(texture, prevOut, prevIn, pIn, pOut, colour);
                (prevIn, prevOut) = (pIn, pOut);
            }
        Quad(texture, prevOut, prevIn, firstIn, firstOut, colour);
    }

    /// <summary>A quad through four pixel points in order round its edge, sent the way raylib keeps it (front facing).</summary>
    void Quad(uint texture, Vector2 a, Vector2 b, Vector2 c, Vector2 d, RColor colour)
    {
        var e1 = b - a;
        var e2 = c - b;
        Quads.Draw(texture, e1.X * e2.Y - e1.Y * e2.X > 0, a, b, c, d, 0, 0, 1, 1, colour);
        QuadCount++;
    }

    // ---- drawing -------------------------------------------------------------------------------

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

    void DrawSprite(Sprite? sprite, in Item it, Color color)
    {
        if (color.a <= 0) return;
        if (sprite == null) { Solid(it, color); return; }
        var gt = TextureCache.Get(sprite.texture, log);
        if (gt == null) return;
        DrawRegion(gt, it, sprite.rect, Quads.ToRaylib(color));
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
