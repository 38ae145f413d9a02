using System.Numerics;

namespace Springbell.Engine;

/// <summary>What a visible node carries that is drawn or tapped.</summary>
public enum VisibleKind : byte { Image, RawImage, Text, Video, HitArea }

/// <summary>
/// One visual or hit area of an active node, placed: <see cref="ToCanvas"/> takes the node's local units to
/// its root's canvas units (origin at the viewport's centre, y up), <see cref="Size"/> is its rectangle, and
/// <see cref="CanvasScale"/> the root's pixels per canvas unit.
/// </summary>
public readonly struct VisibleItem
{
    public readonly Component Component;
    public readonly VisibleKind Kind;
    public readonly Matrix3x2 ToCanvas;
    public readonly Vector2 Size;
    public readonly float CanvasScale;

    internal VisibleItem(Component component, VisibleKind kind, in Matrix3x2 toCanvas, Vector2 size, float canvasScale)
    {
        Component = component;
        Kind = kind;
        ToCanvas = toCanvas;
        Size = size;
        CanvasScale = canvasScale;
    }

    public Node Node => Component.Node;
}

public sealed partial class EngineWorld
{
    readonly List<Node> walkRoots = new();

    /// <summary>
    /// The one walk of the visible tree, for drawing and for hit testing alike: every enabled visual (image, raw
    /// image, text, video) and every running hit area of the active nodes, in draw order — roots by sorting
    /// order (<see cref="GetDrawRoots"/>), then depth first in tree order (later siblings on top), on a node in
    /// component order. Appends to <paramref name="into"/>; allocates nothing once the list has grown.
    /// </summary>
    public void CollectVisible(List<VisibleItem> into)
    {
        walkRoots.Clear();
        GetDrawRoots(walkRoots);
        for (int r = 0; r < walkRoots.Count; r++)
        {
            var root = walkRoots[r];
            // A root's rectangle stretches over its own canvas, sized by that canvas's scaler.
            Walk(root, Matrix3x2.Identity, CanvasSizeFor(root), CanvasScale(root), into);
        }
        walkRoots.Clear();
    }

    static void Walk(Node n, in Matrix3x2 parentToCanvas, Vector2 parentSize, float scale, List<VisibleItem> into)
    {
        if (!n.activeInHierarchy || n.destroyed) return;
        var size = n.SizeIn(parentSize);
        var toCanvas = n.LocalMatrixIn(parentSize) * parentToCanvas;
        var comps = n.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            VisibleKind kind;
            switch (c)
            {
                case BoxHitArea: if (!c.isRunningEnabled) continue; kind = VisibleKind.HitArea; break;
                case Image: kind = VisibleKind.Image; break;
                case Text: kind = VisibleKind.Text; break;
                case RawImage: kind = VisibleKind.RawImage; break;
                case VideoPlayer: kind = VisibleKind.Video; break;
                default: continue;
            }
            if (kind != VisibleKind.HitArea && (!c.enabledState || c.destroyed)) continue;
            into.Add(new VisibleItem(c, kind, toCanvas, size, scale));
        }
        var children = n.children;
        for (int i = 0; i < children.Count; i++) Walk(children[i], toCanvas, size, scale, into);
    }
}
