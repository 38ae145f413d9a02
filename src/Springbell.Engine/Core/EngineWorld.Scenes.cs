/*
 * Keeps the list of loaded scenes beside one persistent scene, and searches both for nodes and
 * components. A load is only noted by RequestSceneLoad; LoadPendingScene later reads the layout,
 * unloads the old scenes and builds the new one. MakePersistent moves a node to the persistent
 * scene, which is not in the list and so outlives these unloads. The searches go through
 * AllScenes, list first and persistent scene last, and walk each tree depth first, a node before
 * its children.
 */
namespace Springbell.Engine;

// The world's scenes (loading, unloading, the persistent scene) and finding nodes and components in them.
public sealed partial class EngineWorld
{
    // ---- scenes ------------------------------------------------------------------------------

    public IReadOnlyList<Scene> LoadedScenes => scenes;
    public Scene PersistentScene => persistent;
    /// <summary>
    /// The scene added last; the persistent scene is not in the list and is not returned here, so
    /// the result is null before the first load.
    /// </summary>
    public Scene? ActiveSceneOrNull => scenes.Count > 0 ? scenes[^1] : null;

    /// <summary>Every loaded scene, the persistent one last (a struct enumeration: no allocation).</summary>
    public SceneEnumerable AllScenes() => new(this);

    public readonly struct SceneEnumerable
    {
        readonly EngineWorld world;
        internal SceneEnumerable(EngineWorld world) => this.world = world;
        public SceneEnumerator GetEnumerator() => new(world);
    }

    public struct SceneEnumerator
    {
        readonly EngineWorld world;
        int index;
        internal SceneEnumerator(EngineWorld world) { this.world = world; index = -1; }
        /// <summary>
        /// With two scenes loaded, index 0 and 1 give those, index 2 gives the persistent scene,
        /// and the move to 3 ends the loop. The count is read live from the world.
        /// </summary>
        public Scene Current => index < world.scenes.Count ? world.scenes[index] : world.persistent;
        public bool MoveNext() => ++index <= world.scenes.Count;
    }

    /// <summary>Creates an empty scene and makes it the active one (used for boot and tests).</summary>
    public Scene CreateScene(string name)
    {
        // UnloadScene removes from this list, so the loop needs a copy.
        foreach (var old in scenes.ToArray()) UnloadScene(old);
        var s = new Scene(name, this);
        scenes.Add(s);
        return s;
    }

    public void RequestSceneLoad(string sceneName)
    {
        // A second request before the load replaces the first.
        pendingScene = sceneName;
    }

    void LoadPendingScene()
    {
        var name = pendingScene;
        // Cleared before the work, so a name that isn't found is not tried again each frame, and a
        // request made by a callback during the load is kept for later.
        pendingScene = null;
        if (name == null) return;
        double since = StartupTrace.Now;
        long traced = FrameTrace.Now;
        var layout = resources.LoadScene(name);
        // Checked before anything is unloaded: with no layout, the scenes now loaded stay as they
        // are.
        if (layout == null)
        {
            Debug.LogError($"Scene '{name}' couldn't be loaded: it is not in the content.");
            return;
        }
        if (StartupTrace.Enabled) StartupTrace.Span($"scene '{name}' read", since);
        foreach (var old in scenes.ToArray()) UnloadScene(old);
        var s = new Scene(name, this);
        scenes.Add(s);
        LayoutInstantiator.InstantiateScene(this, layout, s);
        if (StartupTrace.Enabled) StartupTrace.Span($"scene '{name}' loaded", since);
        if (FrameTrace.Enabled) FrameTrace.Span($"scene '{name}' loaded", traced);
    }

    void UnloadScene(Scene s)
    {
        // Destroys at once, not through the queue, so the old nodes are gone before the caller
        // adds the next scene.
        foreach (var r in s.roots.ToArray()) DestroyNow(r);
        s.roots.Clear();
        scenes.Remove(s);
    }

    public void MakePersistent(Node node)
    {
        if (node.scene == persistent) return;
        if (node.parent != null)
        {
            // Read before the node is detached, since RefreshActive needs the state from before
            // the move.
            bool was = node.activeInHierarchy;
            node.Detach();
            persistent.roots.Add(node);
            node.SetScene(persistent);
            RefreshActive(node, was);
            return;
        }
        bool wasActive = node.activeInHierarchy;
        node.scene?.roots.Remove(node);
        persistent.roots.Add(node);
        node.SetScene(persistent);
        // A node that was in no scene yet comes alive here.
        RefreshActive(node, wasActive);
    }

    // ---- finding -----------------------------------------------------------------------------

    /// <summary>The first node of that name depth first over the loaded scenes (active ones only if asked),
    /// or, for a "/"-path, the node at that path from a scene root.</summary>
    public Node? FindNode(string nameOrPath, bool activeOnly)
    {
        if (nameOrPath.Contains('/'))
        {
            // "Menu/Panel/Title" splits into the root name "Menu" and the rest "Panel/Title",
            // which is looked up from that root.
            var slash = nameOrPath.IndexOf('/');
            var rootName = nameOrPath[..slash];
            var rest = nameOrPath[(slash + 1)..];
            foreach (var s in AllScenes())
                foreach (var r in s.roots)
                {
                    if (r.destroyed) continue;
                    Node? hit = r.name == rootName ? r.Find(rest) : null;
                    // If the root doesn't give a hit, the same path is tried from each node below
                    // it, so a path may also begin deeper in the tree.
                    hit ??= FindPathBelow(r, nameOrPath, activeOnly);
                    if (hit != null && (!activeOnly || hit.activeInHierarchy)) return hit;
                }
            return null;
        }
        foreach (var s in AllScenes())
            foreach (var r in s.roots)
            {
                var hit = FindByName(r, nameOrPath, activeOnly);
                if (hit != null) return hit;
            }
        return null;
    }

    /// <summary>Every node of that name, depth first over the loaded scenes (active ones only if asked).</summary>
    public void FindAllByName(string name, bool activeOnly, List<Node> into)
    {
        foreach (var s in AllScenes())
            foreach (var r in s.roots) CollectByName(r, name, activeOnly, into);
    }

    static void CollectByName(Node n, string name, bool activeOnly, List<Node> into)
    {
        // An inactive node ends the search of its whole branch when only active ones are wanted,
        // as nothing below it can be active.
        if (n.destroyed || (activeOnly && !n.activeInHierarchy)) return;
        if (n.name == name) into.Add(n);
        foreach (var c in n.children) CollectByName(c, name, activeOnly, into);
    }

    static Node? FindPathBelow(Node n, string path, bool activeOnly)
    {
        foreach (var c in n.children)
        {
            var hit = c.name == path[..path.IndexOf('/')] ? c.Find(path[(path.IndexOf('/') + 1)..]) : null;
            if (hit != null && (!activeOnly || hit.activeInHierarchy)) return hit;
            hit = FindPathBelow(c, path, activeOnly);
            if (hit != null) return hit;
        }
        return null;
    }

    static Node? FindByName(Node n, string name, bool activeOnly)
    {
        if (n.destroyed || (activeOnly && !n.activeInHierarchy)) return null;
        if (n.name == name) return n;
        foreach (var c in n.children)
        {
            var hit = FindByName(c, name, activeOnly);
            if (hit != null) return hit;
        }
        return null;
    }

    /// <summary>An active, enabled component of type T in the loaded scenes.</summary>
    public T? FindObjectOfType<T>() where T : class
    {
        foreach (var s in AllScenes())
            foreach (var r in s.roots)
            {
                var hit = FindComponent<T>(r);
                if (hit != null) return hit;
            }
        return null;
    }

    static T? FindComponent<T>(Node n) where T : class
    {
        if (n.destroyed || !n.activeInHierarchy) return null;
        // Asks for the enabled setting, not for isRunningEnabled, so a component whose OnEnable is
        // still to come on a node just activated is found too.
        foreach (var c in n.components) if (c is T t && c.enabledState && !c.destroyed) return t;
        foreach (var ch in n.children)
        {
            var hit = FindComponent<T>(ch);
            if (hit != null) return hit;
        }
        return null;
    }

    public List<T> FindObjectsOfType<T>() where T : class
    {
        // The caller gets a new list, empty when nothing matches, and may change it freely.
        var list = new List<T>();
        void Walk(Node n)
        {
            if (n.destroyed || !n.activeInHierarchy) return;
            foreach (var c in n.components) if (c is T t && c.enabledState && !c.destroyed) list.Add(t);
            foreach (var ch in n.children) Walk(ch);
        }
        foreach (var s in AllScenes()) foreach (var r in s.roots) Walk(r);
        return list;
    }
}
