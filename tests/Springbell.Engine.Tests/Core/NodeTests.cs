/*
 * Exercises the node tree through a TestWorld that advances frame by frame: component lifecycle,
 * activation, lookup, parenting, scene changes, cloning, app notifications and persistent nodes.
 * Probe records its callbacks as "name@frame", and its onUpdate hook lets a test act in the middle
 * of a frame. Much of what is checked is timing, since activation takes effect at once while
 * destruction and scene loads wait for a later point in the frame. Static entry points such as
 * Node.FindByName act on the current world, so a test creates its world before calling them.
 */
using System.Numerics;
using Springbell.Engine;

namespace Springbell.Engine.Tests.Core;

public class NodeTests
{
    [Fact]
    public void Lifecycle_runs_in_contract_order()
    {
        using var t = new TestWorld();
        var p = t.Root().AddComponent<Probe>();
        // Awake and OnEnable run inside AddComponent, before any frame has passed. Start waits for
        // the first frame and comes just before the first Update.
        Assert.Equal(new[] { "Awake@0", "OnEnable@0" }, p.events);
        t.Frames(2);
        Assert.Equal(new[] { "Awake@0", "OnEnable@0", "Start@1", "Update@1", "LateUpdate@1", "Update@2", "LateUpdate@2" }, p.events);
        p.events.Clear();
        p.gameObject.SetActive(false);
        Node.Destroy(p.gameObject);
        t.Frames(1);
        // SetActive(false) calls OnDisable at once, still in frame 2. Destroy is deferred, so
        // OnDestroy comes in frame 3, and the inactive node gets no Update there.
        Assert.Equal(new[] { "OnDisable@2", "OnDestroy@3" }, p.events);
    }

    [Fact]
    public void Components_on_inactive_nodes_wake_when_activated()
    {
        using var t = new TestWorld();
        var parent = t.Root("P");
        // The parent is switched off before the child exists, so the child's own flag stays true
        // while it counts as inactive in the hierarchy. Its component is held back from Awake
        // until the parent is switched on.
        parent.SetActive(false);
        var child = Node.Create("C", parent);
        var p = child.AddComponent<Probe>();
        Assert.Empty(p.events);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        parent.SetActive(true);
        Assert.True(child.ActiveInHierarchy);
        Assert.Equal(new[] { "Awake@0", "OnEnable@0" }, p.events);
    }

    [Fact]
    public void Destroyed_node_is_found_in_its_frame_and_gone_in_the_next()
    {
        using var t = new TestWorld();
        var root = t.Root("Room");
        var child = Node.Create("Lid", root);
        Node.Create("Key", child);
        var probe = t.Root("Driver").AddComponent<Probe>();
        bool seenInFrame = false;
        // The destroy happens inside the Update of frame 2, the last frame run here. Both lookups
        // must still reach the node and its child right afterwards; once the frame has ended the
        // whole subtree is gone.
        probe.onUpdate = () =>
        {
            if (Time.frameCount != 2) return;
            Node.Destroy(child);
            seenInFrame = Node.FindByName("Lid") != null && root.Find("Lid/Key") != null;
        };
        t.Frames(2);
        Assert.True(seenInFrame);
        Assert.Null(Node.FindByName("Lid"));
        Assert.Null(Node.FindByName("Key"));
        Assert.True(child.IsDestroyed);
        Assert.Equal(0, root.ChildCount);
    }

    [Fact]
    public void Find_by_path_and_by_name()
    {
        using var t = new TestWorld();
        var root = t.Root("Canvas");
        var a = Node.Create("A", root);
        var b = Node.Create("B", a);
        var hidden = Node.Create("Hidden", root);
        hidden.SetActive(false);
        Assert.Same(b, root.Find("A/B"));
        Assert.Null(root.Find("A/C"));
        // A name may be a full path from a root, the tail of a path or a bare node name.
        // FindByName skips inactive nodes, whereas FindNode with activeOnly set to false reaches
        // them.
        Assert.Same(b, Node.FindByName("Canvas/A/B"));
        Assert.Same(b, Node.FindByName("A/B"));
        Assert.Same(b, Node.FindByName("B"));
        Assert.Null(Node.FindByName("Hidden"));
        Assert.Same(hidden, t.World.FindNode("Hidden", activeOnly: false));
    }

    [Fact]
    public void SetParent_keeps_local_placement_and_world_rotation_reads_through_parents()
    {
        using var t = new TestWorld();
        var p = t.Root("P");
        p.localPosition = new Vector3(100, 0, 0);
        p.localRotation = 30;
        var c = t.Root("C");
        c.localPosition = new Vector3(10, 20, -4);
        c.localRotation = 15;
        c.SetParent(p);
        Assert.Equal(new Vector3(10, 20, -4), c.localPosition);
        // World rotation adds up along the parents: 30 + 15 = 45. Setting it to 0 therefore has to
        // store a local rotation of -30.
        Assert.Equal(45, c.rotation, 3);
        c.rotation = 0;
        Assert.Equal(-30, c.localRotation, 3);
        var w = new Node("W");
        w.localPosition = new Vector3(0, 50, 0);
        w.SetParent(null);
        // With worldPositionStays the local placement is recomputed to cancel the parent's offset
        // and turn, so W still reads (0, 50) in world space. Without the flag the local values are
        // kept as they are.
        w.SetParent(p, worldPositionStays: true);
        Assert.Equal(0, w.WorldPosition.X, 3);
        Assert.Equal(50, w.WorldPosition.Y, 3);
        // C is already a child of P, so this would close a loop in the tree and is refused.
        Assert.Throws<ArgumentException>(() => p.SetParent(c));
    }

    [Fact]
    public void Persistent_nodes_survive_scene_loads_and_scene_loads_happen_in_their_frame()
    {
        using var t = new TestWorld(root => TestWorld.Write(root, "Scenes/Next.json", """{"roots":[{"name":"NextRoot"}]}"""));
        var keep = t.Root("Keep");
        Node.DontDestroyOnLoad(keep);
        t.Root("Old");
        var probe = t.Root("Driver").AddComponent<Probe>();
        int loadedInFrame = -1;
        probe.onUpdate = () => { if (Time.frameCount == 3) SceneManager.LoadScene("Next"); };
        var watcher = keep.AddComponent<Probe>();
        watcher.onUpdate = () => { if (loadedInFrame < 0 && Node.FindByName("NextRoot") != null) loadedInFrame = Time.frameCount; };
        // Render runs after the load within frame 3, so this hook sees the new root in the frame
        // that asked for it. Had the load slipped past render, the watcher's Update would report
        // frame 4 instead. The watcher sits on the persistent node because the old scene's nodes
        // go away.
        t.Host.Render = () => { if (loadedInFrame < 0 && Node.FindByName("NextRoot") != null) loadedInFrame = Time.frameCount; };
        t.Frames(5);
        Assert.Equal(3, loadedInFrame); // loaded after late update, before render, of the asking frame
        Assert.Equal("Next", SceneManager.GetActiveScene()!.name);
        Assert.Null(Node.FindByName("Old"));
        Assert.NotNull(Node.FindByName("Keep"));
    }

    [Fact]
    public void Missing_scene_is_one_error_line_and_no_change()
    {
        using var t = new TestWorld();
        t.Root("Stay");
        // The old roots must stay when the scene file is not found, so a failed load can't leave
        // the world empty.
        SceneManager.LoadScene("Nowhere");
        t.Frames(1);
        Assert.NotNull(Node.FindByName("Stay"));
        Assert.Single(t.Logs, e => e.Level == LogLevel.Error && e.Text.Contains("Nowhere"));
    }

    [Fact]
    public void Find_object_of_type_sees_only_active_enabled_components()
    {
        using var t = new TestWorld();
        var a = t.Root("A").AddComponent<RoutineTests.Counter>();
        a.gameObject.SetActive(false);
        // A is the sole candidate and its node is inactive. Later B is hidden through its own
        // enabled flag, so both ways of switching a component off are covered.
        Assert.Null(Node.FindObjectOfType<RoutineTests.Counter>());
        var b = t.Root("B").AddComponent<RoutineTests.Counter>();
        Assert.Same(b, Node.FindObjectOfType<RoutineTests.Counter>());
        b.enabled = false;
        Assert.Null(Node.FindObjectOfType<RoutineTests.Counter>());
    }

    [Fact]
    public void Clone_copies_fields_and_remaps_inner_references()
    {
        using var t = new TestWorld();
        var root = t.Root("Tpl");
        var inner = Node.Create("Inner", root);
        var holder = root.AddComponent<RefHolder>();
        holder.target = inner;
        holder.value = 7;
        var copy = Node.Instantiate(root);
        var h2 = copy.GetComponent<RefHolder>()!;
        Assert.Equal(7, h2.value);
        // A reference that points inside the cloned tree is redirected to the matching node of the
        // copy. Left alone, the copy would act on the template's Inner.
        Assert.Same(copy.Find("Inner"), h2.target);
        Assert.NotSame(inner, h2.target);
    }

    public sealed class RefHolder : Behaviour
    {
        public Node? target;
        public int value;
    }
}

public class AppNotificationTests
{
    sealed class Listener : Behaviour
    {
        public readonly List<string> got = new();
        protected override void OnApplicationPause(bool paused) => got.Add("pause " + paused);
        protected override void OnApplicationFocus(bool hasFocus) => got.Add("focus " + hasFocus);
    }

    /// <summary>
    /// Going away, pause comes before loss of focus; coming back, focus comes before the end of
    /// pause. The host calls here are made in the reverse order both times, so notifications have
    /// to be held until the frame and sorted there. The frame between the pairs keeps them apart.
    /// </summary>
    [Fact]
    public void Notifications_arrive_in_device_order_whatever_order_the_host_reports_them()
    {
        using var t = new TestWorld();
        var l = t.Root().AddComponent<Listener>();
        t.World.NotifyFocus(false);
        t.World.NotifyPause(true);
        t.Frames(1);
        t.World.NotifyPause(false);
        t.World.NotifyFocus(true);
        t.Frames(1);
        Assert.Equal(new[] { "pause True", "focus False", "focus True", "pause False" }, l.got);
    }
}

public class PersistentNodeTests
{
    [Fact]
    public void A_new_node_made_persistent_before_any_scene_is_active_and_awake()
    {
        using var t = new TestWorld();
        var n = new Node("Overlay");
        var p = n.AddComponent<Probe>();
        // A node made with new belongs to no scene yet, so its component stays asleep.
        // DontDestroyOnLoad puts it into the world and wakes it within the call, still at frame 0.
        Assert.Empty(p.events);
        Node.DontDestroyOnLoad(n);
        Assert.True(n.ActiveInHierarchy);
        Assert.True(n.IsPersistent);
        Assert.Equal(new[] { "Awake@0", "OnEnable@0" }, p.events);
        Assert.Same(n, Node.FindByName("Overlay"));
    }
}
