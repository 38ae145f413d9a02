namespace Springbell.Content;

internal readonly record struct PackRect(int X, int Y, int W, int H)
{
    public int Right => X + W;
    public int Bottom => Y + H;
    public bool Contains(PackRect o) => o.X >= X && o.Y >= Y && o.Right <= Right && o.Bottom <= Bottom;
    public bool Intersects(PackRect o) => o.X < Right && o.Right > X && o.Y < Bottom && o.Bottom > Y;
}

/// <summary>
/// Max-rects bin packing (top-left rule: lowest bottom edge first, then leftmost). Integer-only and
/// order-dependent, so the same input always gives the same layout.
/// </summary>
internal static class MaxRectsPacker
{
    /// <summary>Places the rectangles, in the order given, into a bin; null when one does not fit.</summary>
    public static PackRect[]? Pack(IReadOnlyList<(int W, int H)> sizes, int binW, int binH)
    {
        var free = new List<PackRect> { new(0, 0, binW, binH) };
        var placed = new PackRect[sizes.Count];
        for (int i = 0; i < sizes.Count; i++)
        {
            var (w, h) = sizes[i];
            int best = -1, bestBottom = int.MaxValue, bestX = int.MaxValue;
            for (int f = 0; f < free.Count; f++)
            {
                var r = free[f];
                if (w > r.W || h > r.H)
                    continue;
                int bottom = r.Y + h;
                if (bottom < bestBottom || (bottom == bestBottom && r.X < bestX))
                {
                    best = f;
                    bestBottom = bottom;
                    bestX = r.X;
                }
            }
            if (best < 0)
                return null;
            var node = new PackRect(free[best].X, free[best].Y, w, h);
            placed[i] = node;
            Place(free, node);
        }
        return placed;
    }

    /// <summary>
    /// Cuts the placed rectangle out of every free one it overlaps, keeping the maximal pieces.
    /// Free rectangles it does not touch never contain one another, and a piece cannot contain
    /// one of them, so only the pieces need checking for containment.
    /// </summary>
    static void Place(List<PackRect> free, PackRect used)
    {
        var pieces = new List<PackRect>();
        int kept = 0;
        for (int i = 0; i < free.Count; i++)
        {
            var r = free[i];
            if (!r.Intersects(used))
            {
                free[kept++] = r;
                continue;
            }
            if (used.X > r.X)
                pieces.Add(new PackRect(r.X, r.Y, used.X - r.X, r.H));
            if (used.Right < r.Right)
                pieces.Add(new PackRect(used.Right, r.Y, r.Right - used.Right, r.H));
            if (used.Y > r.Y)
                pieces.Add(new PackRect(r.X, r.Y, r.W, used.Y - r.Y));
            if (used.Bottom < r.Bottom)
                pieces.Add(new PackRect(r.X, used.Bottom, r.W, r.Bottom - used.Bottom));
        }
        free.RemoveRange(kept, free.Count - kept);

        for (int i = 0; i < pieces.Count; i++)
        {
            var p = pieces[i];
            bool redundant = false;
            for (int j = 0; j < pieces.Count && !redundant; j++)
            {
                // of two equal pieces the first is kept
                if (j != i && pieces[j].Contains(p) && (pieces[j] != p || j < i))
                    redundant = true;
            }
            for (int j = 0; j < kept && !redundant; j++)
            {
                if (free[j].Contains(p))
                    redundant = true;
            }
            if (!redundant)
                free.Add(p);
        }
    }
}
