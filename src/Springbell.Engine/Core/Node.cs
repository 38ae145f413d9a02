using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Springbell.Engine;

/// <summary>
/// A named node of the scene tree. A node carries its placement (local to its parent, origin at the
/// parent's centre, y up), an optional rectangle size, and a list of components.
/// </summary>
public sealed class Node
{
    internal readonly List<Node> children = new();
    internal readonly List<Component> components = new();
    internal Node? parent;
    internal Scene? scene;
    internal bool activeSelf = true;
    internal bool activeInHierarchy;
    internal bool destroyed;
    internal bool destroyQueued;

    public string name;
    public Vector3 localPosition;
    public Vector3 localScale = Vector3.One;
    /// <summary>Local rotation about z in degrees, counter-clockwise positive.</summary>
    public float localRotation;
    /// <summary>Anchors of the node's rectangle within its parent's rectangle (0..1); both (0.5, 0.5) by default.</summary>
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    /// <summary>The rectangle's size beyond what its anchors span.</summary>
    public Vector2 sizeDelta;

    public Node(string name = "Node")
    {
        this.name = name;
    }

    public Node? Parent => parent;
    public Scene? Scene => scene;
    public int ChildCount => children.Count;
    public Node GetChild(int index) => children[index];
    public IReadOnlyList<Node> Children => children;
    public IReadOnlyList<Component> Components => components;
    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeInHierarchy;
    /// <summary>True once the node has been removed at the end of a frame (or destroy is pending).</summary>
    public bool IsDestroyed => destroyed;
    public bool IsDestroyQueued => destroyQueued || destroyed;
    public bool IsPersistent => scene != null && scene.isPersistent;
    /// <summary>The node itself: placement lives on the node, the name keeps game code familiar.</summary>
    public Node transform => this;

    /// <summary>The rectangle's size, from the parent's size, the anchors and <see cref="sizeDelta"/>.</summary>
    public Vector2 size
    {
        get => anchorMin == anchorMax ? sizeDelta : SizeIn(ParentSize());
        set
        {
            if (anchorMin == anchorMax) { sizeDelta = value; return; }
            sizeDelta = value - ParentSize() * (anchorMax - anchorMin);
        }
    }

    Vector2 ParentSize() => parent != null ? parent.size : (scene?.world?.CanvasSizeFor(this) ?? new Vector2(Screen.DesignWidth, Screen.DesignHeight));

    /// <summary>The rectangle's size inside a parent of <paramref name="parentSize"/>.</summary>
    internal Vector2 SizeIn(Vector2 parentSize) =>
        anchorMin == anchorMax ? sizeDelta : parentSize * (anchorMax - anchorMin) + sizeDelta;

    bool AnchoredAtCentre => anchorMin == new Vector2(0.5f, 0.5f) && anchorMax == anchorMin;

    /// <summary>Offset of the anchors' centre from the parent's centre.</summary>
    internal Vector2 AnchorOffset() => AnchoredAtCentre ? Vector2.Zero : AnchorOffsetIn(ParentSize());

    Vector2 AnchorOffsetIn(Vector2 parentSize) =>
        AnchoredAtCentre ? Vector2.Zero : parentSize * ((anchorMin + anchorMax) * 0.5f - new Vector2(0.5f, 0.5f));

    /// <summary>The node's transform from local space to its parent's space (canvas units for a root).</summary>
    public Matrix3x2 LocalMatrix() => Placement(AnchorOffset());

    /// <summary>The same, inside a parent of <paramref name="parentSize"/> (the visible-node walk passes sizes down).</summary>
    internal Matrix3x2 LocalMatrixIn(Vector2 parentSize) => Placement(AnchorOffsetIn(parentSize));

    Matrix3x2 Placement(Vector2 anchorOffset) =>
        Matrix3x2.CreateScale(localScale.X, localScale.Y)
        * Matrix3x2.CreateRotation(localRotation * MathF.PI / 180f)
        * Matrix3x2.CreateTranslation(localPosition.X + anchorOffset.X, localPosition.Y + anchorOffset.Y);

    public Matrix3x2 WorldMatrix()
    {
        var m = LocalMatrix();
        for (var p = parent; p != null; p = p.parent) m *= p.LocalMatrix();
        return m;
    }

    public Vector2 WorldPosition
    {
        get => WorldMatrix().Translation;
        set
        {
            if (parent == null) { SetLocalXY(value - AnchorOffset()); return; }
            Matrix3x2.Invert(parent.WorldMatrix(), out var inv);
            SetLocalXY(Vector2.Transform(value, inv) - AnchorOffset());
        }
    }

    void SetLocalXY(Vector2 v) => localPosition = new Vector3(v.X, v.Y, localPosition.Z);

    /// <summary>World rotation in degrees (sum of the local rotations up the tree).</summary>
    public float rotation
    {
        get
        {
            float r = localRotation;
            for (var p = parent; p != null; p = p.parent) r += p.localRotation;
            return r;
        }
        set
        {
            float pr = 0;
            for (var p = parent; p != null; p = p.parent) pr += p.localRotation;
            localRotation = value - pr;
        }
    }

    // ---- hierarchy -------------------------------------------------------------------------

    /// <summary>Moves the node under <paramref name="newParent"/> (null: a root of the current scene),
    /// keeping its local position, rotation and scale unless <paramref name="worldPositionStays"/>.</summary>
    public void SetParent(Node? newParent, bool worldPositionStays = false)
    {
        if (newParent == this) throw new ArgumentException("A node cannot be its own parent.", nameof(newParent));
        for (var p = newParent; p != null; p = p.parent)
            if (p == this) throw new ArgumentException($"Node '{name}' cannot be parented below its own descendant '{newParent!.name}'.", nameof(newParent));
        Vector2 wp = default; float wr = 0;
        if (worldPositionStays) { wp = WorldPosition; wr = rotation; }
        bool wasActive = activeInHierarchy;
        Detach();
        if (newParent != null)
        {
            newParent.children.Add(this);
            parent = newParent;
            SetScene(newParent.scene);
        }
        else
        {
            var s = scene ?? World.ActiveSceneOrNull ?? throw new InvalidOperationException("No scene to hold a root node.");
            s.roots.Add(this);
            SetScene(s);
        }
        if (worldPositionStays) { WorldPosition = wp; rotation = wr; }
        World.RefreshActive(this, wasActive);
    }

    public void SetSiblingIndex(int index)
    {
        var list = parent?.children ?? scene?.roots;
        if (list == null) return;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public int GetSiblingIndex() => (parent?.children ?? scene?.roots)?.IndexOf(this) ?? -1;
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    internal void Detach()
    {
        if (parent != null) parent.children.Remove(this);
        else scene?.roots.Remove(this);
        parent = null;
    }

    internal void SetScene(Scene? s)
    {
        scene = s;
        foreach (var c in children) c.SetScene(s);
    }

    /// <summary>The node at <paramref name="path"/> below this one: a child name or names joined by "/".</summary>
    public Node? Find(string path)
    {
        Node? cur = this;
        int start = 0;
        while (cur != null && start <= path.Length)
        {
            int slash = path.IndexOf('/', start);
            var part = slash < 0 ? path.AsSpan(start) : path.AsSpan(start, slash - start);
            if (part.Length == 0) { if (slash < 0) break; start = slash + 1; continue; }
            Node? next = null;
            foreach (var c in cur.children)
                if (!c.destroyed && part.SequenceEqual(c.name)) { next = c; break; }
            cur = next;
            if (slash < 0) return cur;
            start = slash + 1;
        }
        return cur;
    }

    /// <summary>The first descendant (depth first) with this name, or null.</summary>
    public Node? FindDescendant(string nodeName)
    {
        foreach (var c in children)
        {
            if (c.destroyed) continue;
            if (c.name == nodeName) return c;
            var d = c.FindDescendant(nodeName);
            if (d != null) return d;
        }
        return null;
    }

    public bool IsChildOf(Node ancestor)
    {
        for (var p = parent; p != null; p = p.parent) if (p == ancestor) return true;
        return false;
    }

    // ---- activation ------------------------------------------------------------------------

    public void SetActive(bool value)
    {
        if (destroyed || activeSelf == value) return;
        bool was = activeInHierarchy;
        activeSelf = value;
        World.RefreshActive(this, was);
    }

    internal bool ParentActive => parent == null ? scene != null : parent.activeInHierarchy;

    // ---- components ------------------------------------------------------------------------

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    [UnconditionalSuppressMessage("Trimming", "IL2067", Justification = NativeBuild.OwnTypesKept)]
    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type)) throw new ArgumentException($"{type.Name} is not a component.", nameof(type));
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    internal Component AddComponent(Component c, bool runLifecycle = true)
    {
        if (destroyed) throw new InvalidOperationException($"Cannot add a component to destroyed node '{name}'.");
        c.node = this;
        components.Add(c);
        if (runLifecycle) World.ComponentAdded(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components) if (c is T t && !c.destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components) if (type.IsInstanceOfType(c) && !c.destroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T GetOrAddComponent<T>() where T : Component, new() => GetComponent<T>() ?? AddComponent<T>();

    public void GetComponents<T>(List<T> into) where T : class
    {
        foreach (var c in components) if (c is T t && !c.destroyed) into.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || activeInHierarchy)
        {
            var own = GetComponent<T>();
            if (own != null) return own;
        }
        foreach (var c in children)
        {
            var r = c.GetComponentInChildren<T>(includeInactive);
            if (r != null) return r;
        }
        return null;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var n = this; n != null; n = n.parent)
        {
            var c = n.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public override string ToString() => $"Node({name})";

    /// <summary>The node's path from its scene root, names joined by "/".</summary>
    public string Path => parent == null ? name : parent.Path + "/" + name;

    // ---- static helpers in the manner of a commercial engine --------------------------------

    static EngineWorld World => EngineWorld.Current;

    /// <summary>The first active node of that name (depth first over the loaded scenes), or a "/"-path from a root.</summary>
    public static Node? FindByName(string nameOrPath) => World.FindNode(nameOrPath, activeOnly: true);

    public static T? FindObjectOfType<T>() where T : class => World.FindObjectOfType<T>();

    public static void Destroy(Node? node)
    {
        if (node != null) World.QueueDestroy(node);
    }

    public static void Destroy(Component? component)
    {
        if (component != null) World.QueueDestroy(component);
    }

    public static void DontDestroyOnLoad(Node node) => World.MakePersistent(node);

    /// <summary>Instantiates a layout template loaded from content.</summary>
    public static Node Instantiate(Layout template, Node? parent = null) => World.Instantiate(template, parent);

    /// <summary>Clones a live node with its descendants and components.</summary>
    public static Node Instantiate(Node original, Node? parent = null) => World.Clone(original, parent);

    /// <summary>Creates a new active node at the root of the active scene.</summary>
    public static Node Create(string name, Node? parent = null)
    {
        var n = new Node(name);
        n.SetParent(parent);
        return n;
    }
}
