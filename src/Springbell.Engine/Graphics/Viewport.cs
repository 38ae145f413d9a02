using System.Numerics;

namespace Springbell.Engine;

/// <summary>Told when the screen changes size (a window resized), so that what was fitted to the screen fits again.</summary>
public interface IScreenSizeChangedHandler { void OnScreenSizeChanged(); }

public sealed partial class EngineWorld
{
    readonly List<(Node root, int order, int seq)> rootScratch = new();

    Camera? cachedCamera;
    int cachedCameraVersion = -1;
    internal int cameraVersion;

    /// <summary>The enabled camera with the highest depth in the loaded scenes, or null. The search runs again
    /// only after a camera was enabled, disabled or destroyed (a camera's depth is read then), because the
    /// viewport and every canvas scale ask for it many times a frame.</summary>
    public Camera? MainCamera
    {
        get
        {
            if (cachedCameraVersion == cameraVersion) return cachedCamera;
            Camera? best = null;
            foreach (var s in AllScenes())
                foreach (var r in s.roots)
                {
                    var cam = FindCamera(r);
                    if (cam != null && (best == null || cam.depth > best.depth)) best = cam;
                }
            cachedCamera = best;
            cachedCameraVersion = cameraVersion;
            return best;
        }
    }

    static Camera? FindCamera(Node n)
    {
        if (!n.activeInHierarchy || n.destroyed) return null;
        foreach (var c in n.components) if (c is Camera cam && cam.isRunningEnabled) return cam;
        foreach (var ch in n.children)
        {
            var hit = FindCamera(ch);
            if (hit != null) return hit;
        }
        return null;
    }

    /// <summary>The main camera's viewport in pixels (origin bottom-left).</summary>
    public Rect ViewportPixels
    {
        get
        {
            var r = MainCamera?.rect ?? new Rect(0, 0, 1, 1);
            return new Rect(r.x * screenWidth, r.y * screenHeight, r.width * screenWidth, r.height * screenHeight);
        }
    }

    /// <summary>Pixels per canvas unit for a drawing root: its scaler's, else the design screen fitted into the viewport.</summary>
    public float CanvasScale(Node? root)
    {
        var vp = ViewportPixels;
        var size = new Vector2(Math.Max(1, vp.width), Math.Max(1, vp.height));
        var scaler = root?.GetComponent<CanvasScaler>();
        if (scaler != null) return scaler.ScaleFor(size);
        return Math.Min(size.X / Screen.DesignWidth, size.Y / Screen.DesignHeight);
    }

    /// <summary>The size of a drawing root in canvas units (the viewport divided by its scale).</summary>
    public Vector2 CanvasSizeFor(Node? root)
    {
        var vp = ViewportPixels;
        float s = CanvasScale(root);
        return new Vector2(vp.width / s, vp.height / s);
    }

    internal Vector2 CanvasSize => CanvasSizeFor(null);

    public Vector2 ScreenToCanvas(Node? root, Vector2 screen)
    {
        var vp = ViewportPixels;
        float s = CanvasScale(root);
        return new Vector2((screen.X - (vp.x + vp.width / 2)) / s, (screen.Y - (vp.y + vp.height / 2)) / s);
    }

    public Vector2 CanvasToScreen(Node? root, Vector2 canvas)
    {
        var vp = ViewportPixels;
        float s = CanvasScale(root);
        return new Vector2(vp.x + vp.width / 2 + canvas.X * s, vp.y + vp.height / 2 + canvas.Y * s);
    }

    /// <summary>The scene root above a node.</summary>
    public static Node RootOf(Node n)
    {
        while (n.parent != null) n = n.parent;
        return n;
    }

    /// <summary>The drawing roots of all loaded scenes, in drawing order (lowest sorting order first).</summary>
    public void GetDrawRoots(List<Node> into)
    {
        rootScratch.Clear();
        int seq = 0;
        foreach (var s in AllScenes())
            foreach (var r in s.roots)
            {
                if (!r.activeInHierarchy || r.destroyed) { seq++; continue; }
                var canvas = r.GetComponent<Canvas>();
                rootScratch.Add((r, canvas?.sortingOrder ?? 0, seq++));
            }
        rootScratch.Sort(static (a, b) => a.order != b.order ? a.order.CompareTo(b.order) : a.seq.CompareTo(b.seq));
        foreach (var e in rootScratch) into.Add(e.root);
        rootScratch.Clear();
    }

    readonly List<VisibleItem> hitItems = new();

    /// <summary>The topmost node under a screen point whose hit area contains it, or null: the last hit area in
    /// draw order (<see cref="CollectVisible"/>) that contains the point. Outside the main camera's viewport (the
    /// black bars) nothing is hit, whatever a canvas stretches over.</summary>
    public Node? HitTest(Vector2 screen, out Vector2 canvasPosition)
    {
        canvasPosition = default;
        if (MainCamera != null && !ViewportPixels.Contains(screen)) return null;
        hitItems.Clear();
        CollectVisible(hitItems);
        var found = HitIn(hitItems, screen, out canvasPosition);
        hitItems.Clear();
        return found;
    }

    /// <summary><see cref="HitTest"/> against a walk already made (<see cref="CollectVisible"/>), for callers that
    /// test many points of one unchanged view.</summary>
    public Node? HitIn(List<VisibleItem> walk, Vector2 screen, out Vector2 canvasPosition)
    {
        canvasPosition = default;
        if (MainCamera != null && !ViewportPixels.Contains(screen)) return null;
        var vp = ViewportPixels;
        var centre = new Vector2(vp.x + vp.width / 2, vp.y + vp.height / 2);
        for (int i = walk.Count - 1; i >= 0; i--)
        {
            var item = walk[i];
            if (item.Kind != VisibleKind.HitArea) continue;
            var p = (screen - centre) / item.CanvasScale;
            if (!Contains((BoxHitArea)item.Component, item.ToCanvas, p)) continue;
            canvasPosition = p;
            return item.Node;
        }
        return null;
    }

    static bool Contains(BoxHitArea box, Matrix3x2 world, Vector2 p)
    {
        if (!Matrix3x2.Invert(world, out var inv)) return false;
        var local = Vector2.Transform(p, inv) - box.offset;
        var half = box.EffectiveSize / 2;
        return MathF.Abs(local.X) <= half.X && MathF.Abs(local.Y) <= half.Y;
    }

    /// <summary>The centre of a node's hit area (or of its rectangle) in screen pixels.</summary>
    public Vector2 HitCentreOnScreen(Node n)
    {
        var box = n.GetComponent<BoxHitArea>();
        var local = box?.offset ?? Vector2.Zero;
        var canvas = Vector2.Transform(local, n.WorldMatrix());
        return CanvasToScreen(RootOf(n), canvas);
    }
}
