using System.Numerics;
using Springbell.Engine;

namespace Springbell.Engine.Tests.Input;

public class FocusRingTests
{
    sealed class Taps : Behaviour, IPointerClickHandler
    {
        public void OnPointerClick(PointerEventData e) { }
    }

    /// <summary>A node that takes taps, at a design position (origin at the screen's centre, y up).</summary>
    static Node Button(string name, float x, float y, Node parent, float w = 80, float h = 60)
    {
        var n = Node.Create(name, parent);
        n.localPosition = new Vector3(x, y, 0);
        n.size = new Vector2(w, h);
        n.AddComponent<BoxHitArea>();
        n.AddComponent<Taps>();
        return n;
    }

    /// <summary>A node that only blocks taps (a popup's backdrop).</summary>
    static Node Blocker(string name, float x, float y, float w, float h, Node parent)
    {
        var n = Node.Create(name, parent);
        n.localPosition = new Vector3(x, y, 0);
        n.size = new Vector2(w, h);
        n.AddComponent<BoxHitArea>();
        return n;
    }

    static string[] Cycle(FocusRing ring, Func<Node?> step, int n)
    {
        var seen = new List<string>();
        for (int i = 0; i < n; i++) seen.Add(step()!.name);
        return seen.ToArray();
    }

    [Fact]
    public void Tab_order_is_rows_from_the_top_each_left_to_right_and_wraps_both_ways()
    {
        using var t = new TestWorld();
        var canvas = t.Root("Canvas");
        // Two rows whose buttons are not quite level, added out of order; a tall button in the lower row.
        Button("B2", 100, 300, canvas);
        Button("B1", -200, 310, canvas);
        Button("C3", 220, -5, canvas);
        Button("C1", -220, 0, canvas, h: 300);
        Button("C2", 0, 12, canvas);
        Button("A", 0, 500, canvas);
        var ring = new FocusRing(t.World);
        ring.Refresh();
        Assert.Equal(new[] { "A", "B1", "B2", "C1", "C2", "C3" }, ring.Spots.Select(s => s.Node.name));
        Assert.Equal("A", ring.Focused!.name);
        Assert.Equal(new[] { "B1", "B2", "C1", "C2", "C3", "A" }, Cycle(ring, ring.Next, 6));
        Assert.Equal(new[] { "C3", "C2" }, Cycle(ring, ring.Previous, 2));
    }

    [Fact]
    public void Directions_go_to_the_nearest_node_that_way_and_stay_at_the_edge()
    {
        using var t = new TestWorld();
        var canvas = t.Root("Canvas");
        Button("Centre", 0, 0, canvas);
        Button("Above", 0, 200, canvas);
        Button("FarAboveInLine", 0, 400, canvas);
        Button("NearUpRight", 150, 120, canvas);   // nearer, but not in the line of sight upwards
        Button("Right", 250, -10, canvas);
        Button("Bag", -200, -400, canvas);
        var ring = new FocusRing(t.World);
        ring.Refresh();
        ring.FocusOn(canvas.Find("Centre")!);
        var cases = new (FocusDirection d, string from, string to)[]
        {
            (FocusDirection.Up, "Centre", "Above"),
            (FocusDirection.Up, "Above", "FarAboveInLine"),
            (FocusDirection.Up, "FarAboveInLine", "FarAboveInLine"),   // nothing further up: it stays
            (FocusDirection.Right, "Centre", "Right"),
            (FocusDirection.Down, "Centre", "Bag"),
            (FocusDirection.Left, "Bag", "Bag"),
            (FocusDirection.Right, "Above", "NearUpRight"),
        };
        foreach (var (d, from, to) in cases)
        {
            Assert.True(ring.FocusOn(canvas.Find(from)!));
            Assert.Equal(to, ring.Move(d)!.name);
        }
    }

    [Fact]
    public void The_ring_is_never_on_a_covered_or_hidden_node_and_presses_where_a_tap_reaches_its_node()
    {
        using var t = new TestWorld();
        var canvas = t.Root("Canvas");
        var left = Button("Left", -150, 0, canvas, w: 200, h: 100);
        var right = Button("Right", 150, 0, canvas);
        var hidden = Button("Hidden", 0, 300, canvas);
        hidden.SetActive(false);
        var ring = new FocusRing(t.World);
        ring.Refresh();
        Assert.Equal(new[] { "Left", "Right" }, ring.Spots.Select(s => s.Node.name));

        // A cover over the left button's centre and its right half: the ring presses its free left part.
        Blocker("Cover", -100, 0, 140, 120, canvas);
        ring.Refresh();
        Assert.True(ring.FocusOn(left));
        Assert.True(ring.TryGetFocused(out var spot));
        Assert.Same(left, t.World.HitTest(spot.TapPoint, out _));
        Assert.NotEqual(t.World.HitCentreOnScreen(left), spot.TapPoint);

        // Covered whole while focused: the ring moves to what can still be tapped; it never goes back there.
        var backdrop = Blocker("Backdrop", -150, 0, 260, 160, canvas);
        ring.Refresh();
        Assert.Same(right, ring.Focused);
        Assert.False(ring.FocusOn(left));
        Assert.Equal(new[] { "Right", "Right" }, Cycle(ring, ring.Next, 2));

        // Hidden while focused: the nearest that is left; nothing left, no focus.
        backdrop.SetActive(false);
        hidden.SetActive(true);
        ring.Refresh();
        ring.FocusOn(right);
        right.SetActive(false);
        ring.Refresh();
        Assert.Same(left, ring.Focused);
        left.SetActive(false);
        hidden.SetActive(false);
        ring.Refresh();
        Assert.Null(ring.Focused);
        Assert.Null(ring.Next());
    }

    /// <summary>Popups ("Popup_" + name) over a screen: rank 1, landing on their "Ok".</summary>
    sealed class PopupViews : IFocusViews
    {
        public (Node view, int rank) ViewOf(Node node)
        {
            for (var a = node; a != null; a = a.Parent)
                if (a.name.StartsWith("Popup_", StringComparison.Ordinal)) return (a, 1);
            return (EngineWorld.RootOf(node), 0);
        }

        public int Landing(IReadOnlyList<Hotspot> spots, Node view)
        {
            for (int i = 0; i < spots.Count; i++)
                if (spots[i].Node.name == "Ok" && ViewOf(spots[i].Node).view == view) return i;
            return 0;
        }
    }

    static Node Popup(Node canvas)
    {
        var popup = Node.Create("Popup_Item", canvas);
        Blocker("Backdrop", 0, 0, 2000, 2000, popup);
        Button("Close", 200, 300, popup);
        Button("Ok", 0, -200, popup);
        return popup;
    }

    [Fact]
    public void A_popup_takes_the_ring_to_its_landing_node_and_gives_it_back_when_it_closes()
    {
        using var t = new TestWorld();
        var canvas = t.Root("Canvas");
        Button("First", 0, 300, canvas);
        var chosen = Button("Chosen", 0, 0, canvas);
        var ring = new FocusRing(t.World, new PopupViews());
        ring.Refresh();
        ring.FocusOn(chosen);

        var popup = Popup(canvas);
        ring.Refresh();
        Assert.Equal("Ok", ring.Focused!.name);
        Assert.All(ring.Spots, s => Assert.Same(popup, s.Node.Parent));
        ring.Previous();
        Assert.Equal("Close", ring.Focused!.name);

        Node.Destroy(popup);
        t.Frames(1);
        ring.Refresh();
        Assert.Same(chosen, ring.Focused);

        // A moment with nothing to tap (a fade's overlay over everything): no focus, then as before.
        var fade = Blocker("Fade", 0, 0, 2000, 2000, canvas);
        ring.Refresh();
        Assert.Null(ring.Focused);
        Assert.Null(ring.Next());
        Node.Destroy(fade);
        t.Frames(1);
        ring.Refresh();
        Assert.Same(chosen, ring.Focused);

        // Opened again, it lands on its default button, not where the ring was in it last time.
        Popup(canvas);
        ring.Refresh();
        Assert.Equal("Ok", ring.Focused!.name);
    }

    [Fact]
    public void Reading_the_view_each_frame_makes_no_garbage()
    {
        using var t = new TestWorld();
        var canvas = t.Root("Canvas");
        for (int i = 0; i < 12; i++) Button("B" + i, -250 + 50 * i, 300 - 60 * (i % 4), canvas, w: 40, h: 40);
        Blocker("Cover", 0, 300, 100, 100, canvas);
        var ring = new FocusRing(t.World);
        ring.Show();
        for (int i = 0; i < 3; i++) ring.Refresh();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) ring.Refresh();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
