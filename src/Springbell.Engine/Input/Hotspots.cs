using System.Numerics;

namespace Springbell.Engine;

/// <summary>A node a tap would reach now: where a tap reaches it (its hit centre, or the first point of its hit
/// area that is not covered) and the screen box around its hit area, in screen pixels (origin bottom-left).</summary>
public readonly record struct Hotspot(Node Node, Vector2 TapPoint, Rect Bounds)
{
    public Vector2 Centre => new(Bounds.x + Bounds.width / 2, Bounds.y + Bounds.height / 2);
}

/// <summary>
/// The nodes a tap would reach in the current view: of the hit areas of the visible-node walk, those whose tap has
/// a receiver (a tap handler on the node or on the nearest ancestor that has one, as taps bubble) and which the hit
/// test gives back for at least one point of their hit area, so that whatever covers them, the bars and inactive
/// nodes are left out. Points are sampled on a grid over each hit area, centre first, and hit-tested against the
/// same walk as every tap.
/// </summary>
public static class Hotspots
{
    /// <summary>Points per side of the grid sampled over a hit area.</summary>
    public const int GridSize = 5;

    // Scratch lists per thread: worlds on other threads (tests run side by side) collect at the same time.
    [ThreadStatic] static List<VisibleItem>? walkList;
    [ThreadStatic] static List<Hotspot>? foundList;
    static List<VisibleItem> walk => walkList ??= new();
    static List<Hotspot> found => foundList ??= new();

    /// <summary>Adds to <paramref name="into"/> (cleared first) every node a tap would reach now, in drawing order.</summary>
    public static void Collect(EngineWorld world, ICollection<Node> into)
    {
        into.Clear();
        try
        {
            Collect(world, found);
            foreach (var h in found) into.Add(h.Node);
        }
        finally { found.Clear(); }
    }

    /// <summary>Adds to <paramref name="into"/> (cleared first) every node a tap would reach now with where a tap
    /// reaches it, in drawing order.</summary>
    public static void Collect(EngineWorld world, List<Hotspot> into)
    {
        into.Clear();
        walk.Clear();
        world.CollectVisible(walk);
        var vp = world.ViewportPixels;
        var centre = new Vector2(vp.x + vp.width / 2, vp.y + vp.height / 2);
        try
        {
            foreach (var item in walk)
                if (item.Kind == VisibleKind.HitArea && HasReceiver(item.Node) && Reachable(world, item, centre, out var at))
                    into.Add(new Hotspot(item.Node, at, ScreenBounds(item, centre)));
        }
        finally { walk.Clear(); }
    }

    /// <summary>Whether a tap on the node calls anything: the engine bubbles it to the nearest node with a tap handler.</summary>
    public static bool HasReceiver(Node hit)
    {
        for (var n = hit; n != null; n = n.Parent)
        {
            // By index: this runs every frame the focus ring is shown, and an interface's enumerator is garbage.
            var components = n.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is IPointerClickHandler && components[i].isActiveAndEnabled) return true;
        }
        return false;
    }

    static bool Reachable(EngineWorld world, in VisibleItem item, Vector2 centre, out Vector2 at)
    {
        var box = (BoxHitArea)item.Component;
        var half = box.EffectiveSize / 2;
        at = default;
        if (half.X <= 0 || half.Y <= 0) return false;
        // Centre first: most hotspots are found with one hit test.
        if (HitsAt(world, item, centre, box.offset, out at)) return true;
        for (int j = 0; j < GridSize; j++)
            for (int i = 0; i < GridSize; i++)
            {
                var f = new Vector2((i + 0.5f) / GridSize * 2 - 1, (j + 0.5f) / GridSize * 2 - 1);
                if (HitsAt(world, item, centre, box.offset + f * half, out at)) return true;
            }
        return false;
    }

    static bool HitsAt(EngineWorld world, in VisibleItem item, Vector2 centre, Vector2 local, out Vector2 screen)
    {
        screen = ToScreen(item, centre, local);
        return world.HitIn(walk, screen, out _) == item.Node;
    }

    static Vector2 ToScreen(in VisibleItem item, Vector2 centre, Vector2 local) =>
        centre + Vector2.Transform(local, item.ToCanvas) * item.CanvasScale;

    static Rect ScreenBounds(in VisibleItem item, Vector2 centre)
    {
        var box = (BoxHitArea)item.Component;
        var half = box.EffectiveSize / 2;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int k = 0; k < 4; k++)
        {
            var p = ToScreen(item, centre, box.offset + new Vector2(k % 2 == 0 ? -half.X : half.X, k < 2 ? -half.Y : half.Y));
            x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y);
            x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
        }
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }
}
