using System.Numerics;

namespace Springbell.Engine;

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

    static readonly List<VisibleItem> walk = new();

    /// <summary>Adds to <paramref name="into"/> (cleared first) every node a tap would reach now, in drawing order.</summary>
    public static void Collect(EngineWorld world, ICollection<Node> into)
    {
        into.Clear();
        walk.Clear();
        world.CollectVisible(walk);
        var vp = world.ViewportPixels;
        var centre = new Vector2(vp.x + vp.width / 2, vp.y + vp.height / 2);
        try
        {
            foreach (var item in walk)
                if (item.Kind == VisibleKind.HitArea && HasReceiver(item.Node) && Reachable(world, item, centre)) into.Add(item.Node);
        }
        finally { walk.Clear(); }
    }

    /// <summary>Whether a tap on the node calls anything: the engine bubbles it to the nearest node with a tap handler.</summary>
    public static bool HasReceiver(Node hit)
    {
        for (var n = hit; n != null; n = n.Parent)
            foreach (var c in n.Components)
                if (c is IPointerClickHandler && c.isActiveAndEnabled) return true;
        return false;
    }

    static bool Reachable(EngineWorld world, in VisibleItem item, Vector2 centre)
    {
        var box = (BoxHitArea)item.Component;
        var half = box.EffectiveSize / 2;
        if (half.X <= 0 || half.Y <= 0) return false;
        // Centre first: most hotspots are found with one hit test.
        if (HitsAt(world, item, centre, box.offset)) return true;
        for (int j = 0; j < GridSize; j++)
            for (int i = 0; i < GridSize; i++)
            {
                var f = new Vector2((i + 0.5f) / GridSize * 2 - 1, (j + 0.5f) / GridSize * 2 - 1);
                if (HitsAt(world, item, centre, box.offset + f * half)) return true;
            }
        return false;
    }

    static bool HitsAt(EngineWorld world, in VisibleItem item, Vector2 centre, Vector2 local)
    {
        var screen = centre + Vector2.Transform(local, item.ToCanvas) * item.CanvasScale;
        return world.HitIn(walk, screen, out _) == item.Node;
    }
}
