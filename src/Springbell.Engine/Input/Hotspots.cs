using System.Numerics;

namespace Springbell.Engine;

/// <summary>
/// The nodes a tap would reach in the current view: nodes with an enabled hit area whose tap has a receiver (a tap
/// handler on the node or on the nearest ancestor that has one, as taps bubble), and which the hit test gives back
/// for at least one point of their hit area, so that whatever covers them, the bars and inactive or covered nodes
/// are left out. Points are sampled on a grid over each hit area, centre first.
/// </summary>
public static class Hotspots
{
    /// <summary>Points per side of the grid sampled over a hit area.</summary>
    public const int GridSize = 5;

    static readonly List<Node> rootScratch = new();

    /// <summary>Adds to <paramref name="into"/> (cleared first) every node a tap would reach now.</summary>
    public static void Collect(EngineWorld world, ICollection<Node> into)
    {
        into.Clear();
        var roots = rootScratch;
        roots.Clear();
        world.GetDrawRoots(roots);
        foreach (var root in roots) Walk(world, root, root, into);
        roots.Clear();
    }

    static void Walk(EngineWorld world, Node root, Node n, ICollection<Node> into)
    {
        if (!n.activeInHierarchy || n.destroyed) return;
        var box = n.GetComponent<BoxHitArea>();
        if (box != null && box.isActiveAndEnabled && HasReceiver(n) && Reachable(world, root, n, box)) into.Add(n);
        foreach (var child in n.children) Walk(world, root, child, into);
    }

    /// <summary>Whether a tap on the node calls anything: the engine bubbles it to the nearest node with a tap handler.</summary>
    public static bool HasReceiver(Node hit)
    {
        for (var n = hit; n != null; n = n.parent)
            foreach (var c in n.components)
                if (c is IPointerClickHandler && c.isActiveAndEnabled) return true;
        return false;
    }

    static bool Reachable(EngineWorld world, Node root, Node n, BoxHitArea box)
    {
        var m = n.WorldMatrix();
        var half = box.EffectiveSize / 2;
        if (half.X <= 0 || half.Y <= 0) return false;
        // Centre first: most hotspots are found with one hit test.
        if (HitsAt(world, root, n, m, box.offset)) return true;
        for (int j = 0; j < GridSize; j++)
            for (int i = 0; i < GridSize; i++)
            {
                // Just inside the edges: a tap exactly on a shared edge belongs to whichever is on top.
                var f = new Vector2((i + 0.5f) / GridSize * 2 - 1, (j + 0.5f) / GridSize * 2 - 1);
                if (HitsAt(world, root, n, m, box.offset + f * half)) return true;
            }
        return false;
    }

    static bool HitsAt(EngineWorld world, Node root, Node n, in Matrix3x2 m, Vector2 local)
    {
        var screen = world.CanvasToScreen(root, Vector2.Transform(local, m));
        return world.HitTest(screen, out _) == n;
    }
}
