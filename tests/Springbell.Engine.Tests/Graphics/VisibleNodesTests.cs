/*
 * Checks the list that EngineWorld.CollectVisible produces and the hit test that goes with it. One
 * test pins the order and the filtering, one compares the placement stored in the items with what
 * the nodes compute for themselves, and one probes points where several areas overlap. Nodes are
 * built directly in a TestWorld and no frame has to run before the walk.
 */
using System.Numerics;
using Springbell.Engine;

namespace Springbell.Engine.Tests.Graphics;

/// <summary>The one walk of the visible tree that drawing and hit testing share.</summary>
public class VisibleNodesTests
{
    static List<VisibleItem> Walk(EngineWorld world)
    {
        var items = new List<VisibleItem>();
        world.CollectVisible(items);
        return items;
    }

    [Fact]
    public void Items_come_in_draw_order_and_leave_out_what_is_not_shown()
    {
        using var t = new TestWorld();
        var top = t.Root("Top");
        // The canvas with the higher sorting order is drawn last although it was created first.
        top.AddComponent<Canvas>().sortingOrder = 5;
        top.AddComponent<Image>();
        var bottom = t.Root("Bottom");
        bottom.AddComponent<Image>();
        var a = Node.Create("A", bottom);
        a.AddComponent<Text>();
        a.AddComponent<BoxHitArea>();
        Node.Create("A1", a).AddComponent<RawImage>();
        Node.Create("Off", bottom).AddComponent<Image>().Node.SetActive(false);
        var disabled = Node.Create("Disabled", bottom).AddComponent<Image>();
        disabled.enabled = false;
        Node.Create("Plain", bottom);   // nothing to draw or tap
        Node.Create("B", bottom).AddComponent<Image>();

        var seen = Walk(t.World).Select(i => $"{i.Node.name}:{i.Kind}");
        // Depth first, a parent before its children and siblings in creation order: A1 comes
        // before B because it hangs under A. A node with two visible components gives two items,
        // the text ahead of its hit area. Off, Disabled and Plain give none.
        Assert.Equal(new[] { "Bottom:Image", "A:Text", "A:HitArea", "A1:RawImage", "B:Image", "Top:Image" }, seen);
    }

    [Fact]
    public void Placement_and_size_are_the_nodes_own_through_stretched_turned_and_mirrored_parents()
    {
        using var t = new TestWorld();
        var root = t.Root("Root");
        root.anchorMin = Vector2.Zero;
        root.anchorMax = Vector2.One;
        var a = Node.Create("A", root);
        a.anchorMin = new Vector2(0, 0.2f);
        a.anchorMax = new Vector2(0.5f, 0.9f);
        a.sizeDelta = new Vector2(-10, 4);
        a.localPosition = new Vector3(12, -7, 3);
        a.localRotation = 33;
        // The negative x scale mirrors A and everything below it. Together with the turns, it
        // makes a wrong order of combining parent and child transforms show up in the numbers.
        a.localScale = new Vector3(-1.5f, 0.8f, 1);
        var b = Node.Create("B", a);
        b.size = new Vector2(50, 20);
        b.localPosition = new Vector3(5, 9, 0);
        b.localRotation = -120;
        var c = Node.Create("C", b);
        // Both anchors sit on one point at the parent's edge, so C's placement depends on B's size
        // as well as on its transform.
        c.anchorMin = c.anchorMax = new Vector2(1, 0);
        c.localPosition = new Vector3(-3, 2, 0);
        foreach (var n in new[] { root, a, b, c }) n.AddComponent<Image>();

        var items = Walk(t.World);
        Assert.Equal(4, items.Count);
        foreach (var item in items)
        {
            Assert.Equal(item.Node.size, item.Size);
            var expected = item.Node.WorldMatrix();
            var m = item.ToCanvas;
            // The first four entries carry turn and scale, the last two the offset. Three decimals
            // leave room for rounding, as the walk and WorldMatrix may multiply in a different
            // order.
            foreach (var (x, y) in new[] { (expected.M11, m.M11), (expected.M12, m.M12), (expected.M21, m.M21), (expected.M22, m.M22), (expected.M31, m.M31), (expected.M32, m.M32) })
                Assert.Equal(x, y, 3);
            Assert.Equal(t.World.CanvasScale(root), item.CanvasScale);
        }
    }

    [Fact]
    public void A_hit_goes_to_the_last_hit_area_drawn_under_the_point_and_never_to_a_picture()
    {
        using var t = new TestWorld();
        var low = t.Root("Low");
        var under = Node.Create("Under", low);
        under.size = new Vector2(300, 300);
        under.AddComponent<BoxHitArea>();
        var child = Node.Create("Child", under);
        child.size = new Vector2(100, 100);
        child.AddComponent<BoxHitArea>();
        var high = t.Root("High");
        high.AddComponent<Canvas>().sortingOrder = 1;
        var picture = Node.Create("Picture", high);
        picture.size = new Vector2(400, 400);
        picture.AddComponent<Image>();   // drawn on top, takes no tap
        var turned = Node.Create("Turned", high);
        turned.localPosition = new Vector3(120, 0, 0);
        turned.localRotation = 90;
        turned.size = new Vector2(20, 200);   // lies across x from 20 to 220 once turned
        turned.AddComponent<BoxHitArea>();

        // Points are given in canvas units of Low and converted to screen coordinates, which
        // HitTest expects.
        Node? At(float x, float y) => t.World.HitTest(t.World.CanvasToScreen(low, new Vector2(x, y)), out _);
        Assert.Same(child, At(0, 0));
        Assert.Same(under, At(-100, 0));
        // Turned covers x 20 to 220 and y -10 to 10, and its canvas lies above Under. If the turn
        // were ignored it would cover x 110 to 130 and this point would fall to Under.
        Assert.Same(turned, At(60, 0));
        // Here the point is outside Turned's narrow band and outside Child, which ends at 50.
        Assert.Same(under, At(60, 60));
        // Under ends at 150, so the picture alone lies here, and a picture takes no hit.
        Assert.Null(At(190, 190));
    }
}
