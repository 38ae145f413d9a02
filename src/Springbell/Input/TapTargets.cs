using System.Numerics;
using Springbell.Engine;

namespace Springbell.App;

/// <summary>
/// Which node a tap by name means and whether a player can reach it, for everything that taps a node for the player
/// (the driver's "tap", the keyboard): a node is reachable when the hit test at the centre of its hit area gives
/// back it or a child of it, inside the drawn area.
/// </summary>
public sealed class TapTargets(EngineWorld world)
{
    readonly List<Node> named = new();

    public bool OnScreen(Vector2 p)
    {
        var vp = world.ViewportPixels;
        return p.X >= 0 && p.Y >= 0 && p.X <= Screen.width && p.Y <= Screen.height && vp.Contains(p);
    }

    public bool IsReachable(Node n)
    {
        var p = world.HitCentreOnScreen(n);
        if (!OnScreen(p)) return false;
        for (var hit = world.HitTest(p, out _); hit != null; hit = hit.Parent)
            if (hit == n) return true;
        return false;
    }

    /// <summary>
    /// Of the active nodes of that name, depth first over the loaded scenes, the first a player can reach; with
    /// <paramref name="orFirst"/> else the first one (rooms and their close-ups share names; the close-up covers the
    /// room). A "/"-path names exactly one node.
    /// </summary>
    public Node? Find(string name, bool orFirst)
    {
        if (name.Contains('/'))
        {
            var n = world.FindNode(name, activeOnly: true);
            return n != null && (orFirst || IsReachable(n)) ? n : null;
        }
        named.Clear();
        world.FindAllByName(name, activeOnly: true, named);
        foreach (var n in named)
            if (IsReachable(n)) return n;
        return orFirst && named.Count > 0 ? named[0] : null;
    }
}
