/*
 * Sends simulated taps through TestWorld's host and checks which component hears of them. Box
 * makes a node with a hit area, and Taps logs its down, up and click calls with the name of the
 * node that was struck. Input is queued by the host and delivered when a frame runs, so each check
 * follows a call to Frames. MainCameraTests covers a separate subject, the choice of Camera.main
 * as cameras come and go.
 */
using System.Numerics;
using Springbell.Engine;

namespace Springbell.Engine.Tests.Input;

public class PointerTests
{
    /// <summary>
    /// hitNode is the node under the pointer, which can be a descendant of the node that holds this
    /// handler; the bubbling test relies on the difference.
    /// </summary>
    sealed class Taps : Behaviour, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler
    {
        public readonly List<string> got = new();
        public void OnPointerClick(PointerEventData e) => got.Add("tap " + e.hitNode?.name);
        public void OnPointerDown(PointerEventData e) => got.Add("down " + e.hitNode?.name);
        public void OnPointerUp(PointerEventData e) => got.Add("up");
    }

    static Node Box(string name, Vector2 pos, Vector2 size, Node? parent = null)
    {
        var n = Node.Create(name, parent);
        n.localPosition = new Vector3(pos, 0);
        n.size = size;
        n.AddComponent<BoxHitArea>();
        return n;
    }

    [Fact]
    public void A_tap_on_a_covered_node_goes_to_the_covering_one()
    {
        using var t = new TestWorld();
        var canvas = t.Root("Canvas");
        var under = Box("Under", Vector2.Zero, new Vector2(200, 200), canvas).AddComponent<Taps>();
        // Added after Under, so it lies on top. It spans x -50 to 150 and Under spans -100 to 100:
        // a tap at 0 meets both, a tap at -90 meets Under alone.
        var cover = Box("Cover", new Vector2(50, 0), new Vector2(200, 200), canvas).AddComponent<Taps>();
        t.Host.Tap(new Vector2(0, 0));
        t.Frames(1);
        Assert.Empty(under.got);
        Assert.Equal(new[] { "down Cover", "up", "tap Cover" }, cover.got);
        t.Host.Tap(new Vector2(-90, 0)); // only the lower node is here
        t.Frames(1);
        Assert.Contains("tap Under", under.got);
    }

    [Fact]
    public void Events_bubble_to_the_nearest_ancestor_with_a_handler()
    {
        using var t = new TestWorld();
        var canvas = t.Root("Canvas");
        var panel = Box("Panel", Vector2.Zero, new Vector2(300, 300), canvas);
        var handler = panel.AddComponent<Taps>();
        var outer = canvas.AddComponent<Taps>();
        // Icon has a hit area but no handler, so it takes the hit and the event climbs to Panel.
        // It stops there: the handler on the canvas must hear nothing, though the event still
        // names Icon.
        Box("Icon", Vector2.Zero, new Vector2(50, 50), panel);
        t.Host.Tap(Vector2.Zero);
        t.Frames(1);
        Assert.Contains("tap Icon", handler.got);
        Assert.Empty(outer.got);
    }

    [Fact]
    public void Press_and_release_on_different_nodes_is_no_tap()
    {
        using var t = new TestWorld();
        var canvas = t.Root("Canvas");
        var a = Box("A", new Vector2(-100, 0), new Vector2(100, 100), canvas).AddComponent<Taps>();
        var b = Box("B", new Vector2(100, 0), new Vector2(100, 100), canvas).AddComponent<Taps>();
        t.Host.Press(new Vector2(-100, 0));
        t.Host.Release(new Vector2(100, 0));
        t.Frames(1);
        // The node that was pressed also receives the release, even when the pointer is over
        // another node by then. No click follows because the two ends differ, and B, where the
        // pointer was released, gets no event at all.
        Assert.Equal(new[] { "down A", "up" }, a.got);
        Assert.Empty(b.got);
    }

    [Fact]
    public void Nodes_without_hit_areas_and_inactive_nodes_never_catch_taps()
    {
        using var t = new TestWorld();
        var canvas = t.Root("Canvas");
        var under = Box("Under", Vector2.Zero, new Vector2(200, 200), canvas).AddComponent<Taps>();
        var fade = Node.Create("Fade", canvas);
        fade.size = new Vector2(640, 1136);
        // Fade lies above Under and fills the canvas, but a picture without a hit area lets taps
        // through whatever its alpha. Hidden has an area and a handler and is left out because it
        // is inactive.
        fade.AddComponent<Image>().alpha = 0;
        var hidden = Box("Hidden", Vector2.Zero, new Vector2(640, 1136), canvas);
        hidden.AddComponent<Taps>();
        hidden.SetActive(false);
        t.Host.Tap(Vector2.Zero);
        t.Frames(1);
        Assert.Contains("tap Under", under.got);
    }

    [Fact]
    public void Higher_sorting_order_canvas_is_hit_first_and_rotation_is_respected()
    {
        using var t = new TestWorld();
        var top = t.Root("Top");
        top.AddComponent<Canvas>().sortingOrder = 10;
        var low = t.Root("Low");
        var lowTaps = Box("L", Vector2.Zero, new Vector2(100, 100), low).AddComponent<Taps>();
        var bar = Box("Bar", Vector2.Zero, new Vector2(400, 20), top);
        bar.localRotation = 90; // now tall and thin
        var barTaps = bar.AddComponent<Taps>();
        // Turned by 90 degrees, the bar covers x -10 to 10 and y -200 to 200. This tap would miss
        // an unturned bar, and the next one, at x = 40, would hit it; instead that one reaches L
        // beneath. Both taps are handled in a single frame.
        t.Host.Tap(new Vector2(0, 150));
        t.Host.Tap(new Vector2(40, 0));
        t.Frames(1);
        Assert.Equal(new[] { "down Bar", "up", "tap Bar" }, barTaps.got);
        Assert.Contains("tap L", lowTaps.got);
    }
}

public class MainCameraTests
{
    [Fact]
    public void Main_camera_follows_cameras_being_enabled_deactivated_and_destroyed()
    {
        using var t = new TestWorld();
        Assert.Null(Camera.main);
        var a = t.Root("A").AddComponent<Camera>();
        Assert.Same(a, Camera.main);
        var bNode = t.Root("B");
        bNode.SetActive(false);
        var b = bNode.AddComponent<Camera>();
        b.depth = 5;
        // The greater depth would make b the main camera, but its node is still inactive.
        // Activating, disabling and enabling change the choice at once, whereas destroying needs a
        // frame to pass.
        Assert.Same(a, Camera.main);
        bNode.SetActive(true);
        Assert.Same(b, Camera.main);
        b.enabled = false;
        Assert.Same(a, Camera.main);
        b.enabled = true;
        Node.Destroy(bNode);
        t.Frames(1);
        Assert.Same(a, Camera.main);
        a.rect = new Rect(0.1f, 0, 0.8f, 1);
        // The viewport takes its share of the screen width: on a screen 640 pixels wide, 0.8 gives
        // 512.
        Assert.Equal(0.8f * Screen.width, t.World.ViewportPixels.width, 3);
    }
}
