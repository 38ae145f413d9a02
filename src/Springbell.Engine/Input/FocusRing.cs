using System.Runtime.InteropServices;
using System.Numerics;

namespace Springbell.Engine;

/// <summary>A direction the focus ring moves in on screen.</summary>
public enum FocusDirection { Up, Down, Left, Right }

/// <summary>
/// What the game knows of its views, for the focus ring: which view a node that takes a tap belongs to (a popup,
/// a close-up, a room, a screen) with a rank (a view of higher rank opens over those of lower rank), and where the
/// ring lands when a view opens.
/// </summary>
public interface IFocusViews
{
    /// <summary>The view the node belongs to and its rank; a node that belongs to no view in particular (a
    /// screen's own controls) has its scene root as view, rank 0; a rank below 0 never decides the view.</summary>
    (Node view, int rank) ViewOf(Node node);

    /// <summary>The index in <paramref name="spots"/> (reading order) where the ring lands in <paramref name="view"/>.</summary>
    int Landing(IReadOnlyList<Hotspot> spots, Node view);
}

/// <summary>
/// The focus ring: one node that takes a tap in the current view (<see cref="Hotspots"/>), for playing without a
/// pointer. It moves in reading order (top to bottom, rows left to right) or to the nearest node in a direction,
/// and is never on a node that is covered, hidden or gone: every <see cref="Refresh"/> checks it against the view
/// as it is now. When a view opens over the one the ring was in (a popup, a close-up) the ring lands where the
/// view says; when the player comes back to a view, on the node it was on there (by path, so a view that was
/// rebuilt in the meantime counts), else on the node nearest to where it was, else where the view says.
/// </summary>
public sealed class FocusRing
{
    sealed class RootViews : IFocusViews
    {
        public (Node view, int rank) ViewOf(Node node) => (EngineWorld.RootOf(node), 0);
        public int Landing(IReadOnlyList<Hotspot> spots, Node view) => 0;
    }

    readonly EngineWorld world;
    readonly IFocusViews views;
    readonly List<Hotspot> drawn = new();
    readonly List<Hotspot> order = new();
    readonly Dictionary<string, (string node, Vector2 centre)> remembered = new();
    Node? focused;
    bool blank;
    Vector2 lastCentre;
    Node? view;
    string? viewPath;
    int viewRank;

    public FocusRing(EngineWorld world, IFocusViews? views = null)
    {
        this.world = world;
        this.views = views ?? new RootViews();
    }

    /// <summary>Whether the ring is shown (a key or button was used since the pointer last moved).</summary>
    public bool Shown { get; private set; }

    /// <summary>The node the ring is on as of the last <see cref="Refresh"/>; null when the view has nothing to tap.</summary>
    public Node? Focused => blank ? null : focused;

    /// <summary>The nodes that take a tap now, in reading order, as of the last <see cref="Refresh"/>.</summary>
    public IReadOnlyList<Hotspot> Spots => order;

    /// <summary>The view the ring is in as of the last <see cref="Refresh"/>.</summary>
    public Node? View => view;

    /// <summary>The focused node's spot, as of the last <see cref="Refresh"/>.</summary>
    public bool TryGetFocused(out Hotspot spot)
    {
        int i = IndexOf(focused);
        spot = i >= 0 ? order[i] : default;
        return i >= 0;
    }

    public void Show() => Shown = true;

    /// <summary>Hides the ring; it comes back on the same node if that can still be tapped.</summary>
    public void Hide() => Shown = false;

    /// <summary>Reads the view as it is now and puts the ring on a node of it that takes a tap (see the class).</summary>
    public void Refresh()
    {
        Hotspots.Collect(world, drawn);
        SortReadingOrder();
        var (top, rank) = TopView();
        // Nothing to tap (a fade's overlay over everything, a screen still loading): no focus for now, and the ring
        // comes back as if that moment had not been.
        blank = top == null;
        if (top == null)
        {
            drawn.Clear();
            return;
        }
        if (top != view)
        {
            bool opening = view == null || rank > viewRank;
            // The view's path as it was when it opened: a view that is gone by now has lost its place in the tree.
            if (viewPath != null && focused != null) remembered[viewPath] = (focused.Path, lastCentre);
            view = top;
            viewPath = top.Path;
            viewRank = rank;
            if (opening) focused = Landing(top);
            else if (IndexOf(focused) < 0) focused = Remembered(top) ?? Landing(top);
        }
        else if (IndexOf(focused) < 0)
            focused = Nearest(lastCentre, top) ?? Landing(top);
        if (TryGetFocused(out var spot)) lastCentre = spot.Centre;
        drawn.Clear();
    }

    /// <summary>The next node in reading order (the first after the last); returns the node the ring is on.</summary>
    public Node? Next() => Step(+1);

    /// <summary>The previous node in reading order (the last before the first).</summary>
    public Node? Previous() => Step(-1);

    Node? Step(int by)
    {
        if (order.Count == 0) return null;
        int i = IndexOf(focused);
        i = i < 0 ? (by > 0 ? 0 : order.Count - 1) : ((i + by) % order.Count + order.Count) % order.Count;
        return Set(order[i]);
    }

    /// <summary>The nearest node in that direction; the ring stays where it is when there is none.</summary>
    public Node? Move(FocusDirection direction)
    {
        int from = IndexOf(focused);
        if (from < 0) return order.Count > 0 ? Set(order[0]) : null;
        int to = Neighbour(order, from, direction);
        return to >= 0 ? Set(order[to]) : focused;
    }

    /// <summary>Puts the ring on <paramref name="node"/> if it takes a tap now; false (the ring stays) otherwise.</summary>
    public bool FocusOn(Node node)
    {
        if (IndexOf(node) < 0) return false;
        Set(order[IndexOf(node)]);
        return true;
    }

    Node Set(in Hotspot spot)
    {
        lastCentre = spot.Centre;
        return focused = spot.Node;
    }

    int IndexOf(Node? node)
    {
        if (node == null) return -1;
        for (int i = 0; i < order.Count; i++)
            if (order[i].Node == node) return i;
        return -1;
    }

    (Node? view, int rank) TopView()
    {
        Node? best = null;
        int bestRank = int.MinValue;
        // Drawing order: on equal ranks the view drawn last is the one on top.
        foreach (var s in drawn)
        {
            var (v, r) = views.ViewOf(s.Node);
            if (r >= 0 && r >= bestRank) (best, bestRank) = (v, r);
        }
        return (best, bestRank);
    }

    Node? Landing(Node top)
    {
        if (order.Count == 0) return null;
        int i = views.Landing(order, top);
        return i >= 0 && i < order.Count ? order[i].Node : order[0].Node;
    }

    Node? Remembered(Node top)
    {
        if (!remembered.TryGetValue(viewPath!, out var was)) return null;
        foreach (var s in order)
            if (s.Node.Path == was.node) return s.Node;
        return Nearest(was.centre, top);
    }

    /// <summary>Of the nodes of the view, the one whose centre is nearest to <paramref name="p"/>.</summary>
    Node? Nearest(Vector2 p, Node top)
    {
        Node? best = null;
        float bestDistance = float.MaxValue;
        foreach (var s in order)
        {
            if (views.ViewOf(s.Node).view != top) continue;
            float d = Vector2.DistanceSquared(s.Centre, p);
            if (d < bestDistance) (best, bestDistance) = (s.Node, d);
        }
        return best;
    }

    // ---- geometry --------------------------------------------------------------------------------

    /// <summary>
    /// Reading order: rows from the top of the screen down, each row left to right. A spot is in the row of the
    /// first spot above it when their centres are less than half the smaller height apart.
    /// </summary>
    void SortReadingOrder()
    {
        order.Clear();
        order.AddRange(drawn);
        // Sorted as spans with static comparisons: a comparer object is wrapped in a new delegate every sort.
        CollectionsMarshal.AsSpan(order).Sort(TopDown);
        int start = 0;
        while (start < order.Count)
        {
            var first = order[start];
            int end = start + 1;
            while (end < order.Count &&
                   first.Centre.Y - order[end].Centre.Y <= MathF.Min(first.Bounds.height, order[end].Bounds.height) / 2)
                end++;
            CollectionsMarshal.AsSpan(order).Slice(start, end - start).Sort(LeftToRight);
            start = end;
        }
    }

    static readonly Comparison<Hotspot> TopDown = static (a, b) => b.Centre.Y.CompareTo(a.Centre.Y);
    static readonly Comparison<Hotspot> LeftToRight = static (a, b) => a.Centre.X.CompareTo(b.Centre.X);

    /// <summary>
    /// The spot the ring moves to from <paramref name="from"/> in a direction, or -1. Of the spots whose centre lies
    /// that way, first those whose box overlaps the line of sight (the band of <paramref name="from"/>'s box along the
    /// direction), nearest along it; then those within a cone about the direction (no more than twice as far across
    /// as along); then those whose centre lies beyond <paramref name="from"/>'s edge; the last two nearest by the
    /// distance along plus twice the distance across. A node a little lower but far to the side is not "down".
    /// </summary>
    public static int Neighbour(IReadOnlyList<Hotspot> spots, int from, FocusDirection direction)
    {
        var src = spots[from];
        var axis = direction switch
        {
            FocusDirection.Up => new Vector2(0, 1),
            FocusDirection.Down => new Vector2(0, -1),
            FocusDirection.Left => new Vector2(-1, 0),
            _ => new Vector2(1, 0),
        };
        bool vertical = axis.X == 0;
        float edge = (vertical ? src.Bounds.height : src.Bounds.width) / 2;
        int best = -1, bestTier = int.MaxValue;
        float bestScore = float.MaxValue;
        for (int i = 0; i < spots.Count; i++)
        {
            if (i == from) continue;
            var s = spots[i];
            var delta = s.Centre - src.Centre;
            float along = Vector2.Dot(delta, axis);
            if (along < 1) continue;
            float across = MathF.Abs(vertical ? delta.X : delta.Y);
            bool inBeam = vertical
                ? Overlap(src.Bounds.x, src.Bounds.width, s.Bounds.x, s.Bounds.width)
                : Overlap(src.Bounds.y, src.Bounds.height, s.Bounds.y, s.Bounds.height);
            int tier = inBeam ? 0 : across <= 2 * along ? 1 : along > edge ? 2 : int.MaxValue;
            if (tier == int.MaxValue) continue;
            float score = inBeam ? along : along + 2 * across;
            if (tier < bestTier || tier == bestTier && score < bestScore) (best, bestTier, bestScore) = (i, tier, score);
        }
        return best;
    }

    static bool Overlap(float a, float aLength, float b, float bLength) => a < b + bLength && b < a + aLength;
}
