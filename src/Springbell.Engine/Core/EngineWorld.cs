/*
 * Holds the whole state of one game and moves it on one frame at a time through Step. Other calls
 * between or during frames mostly leave a note (a scene name, a queued message, a pending focus
 * change, a node to destroy) that Step picks up at a fixed point, so the tree changes in a known
 * order. Callbacks into components go through Call, which logs exceptions, while update lists are
 * collected before they are run. The flags on nodes and components are checked again just before a
 * call, because an earlier callback may have changed them.
 */
using System.Diagnostics.CodeAnalysis;
using System.Collections.Concurrent;
using System.Numerics;

namespace Springbell.Engine;

/// <summary>
/// One running game: its scenes, clock, routines, tweens, input, resources, services and per-world state
/// (<see cref="WorldState{T}"/>). The static facades (<see cref="Time"/>, <see cref="SceneManager"/>,
/// <see cref="Resources"/>, ...) read the current world: the one made, made current or stepped last in this
/// flow of execution, so that worlds on different threads or tasks never see each other. Frame phases, in order: time, input, start, update, routines then tweens and
/// delayed calls, late update, scene load, render, end of frame (end-of-frame routines, removals).
/// </summary>
public sealed partial class EngineWorld : IDisposable
{
    /// <summary>
    /// An AsyncLocal value flows into tasks started from here, but a value set inside such a task's
    /// own flow doesn't come back to its starter.
    /// </summary>
    static readonly AsyncLocal<EngineWorld?> current = new();

    public static EngineWorld Current => current.Value ?? throw new InvalidOperationException("No engine world is running.");
    public static EngineWorld? CurrentOrNull => current.Value;

    internal readonly Clock clock = new();
    internal readonly RoutineScheduler routines;
    internal readonly Invoker invoker;
    internal readonly TweenManager tweens;
    internal readonly PointerInput input;
    public readonly Logger log;
    public readonly ResourceStore resources;
    public readonly AudioSystem audio;
    public readonly PreferenceStore prefs;
    public readonly ApplicationServices app;
    public readonly AnalyticsService analytics;

    readonly List<Scene> scenes = new();
    readonly Scene persistent;
    /// <summary>
    /// Null means no load is waiting; the field holds one name, so the last request counts.
    /// </summary>
    internal string? pendingScene;
    /// <summary>
    /// Filled by QueueDestroy during the frame and emptied by FlushDestroys at its end. Until then
    /// the entries are live and keep getting their callbacks.
    /// </summary>
    readonly List<Node> destroyQueue = new();
    readonly List<Component> componentDestroyQueue = new();
    readonly List<Component> startQueue = new();
    /// <summary>
    /// The batch RunStarts is working through. Keeping it apart from startQueue lets a Start
    /// callback enable more components without changing the list being looped over.
    /// </summary>
    readonly List<Component> startSwap = new();
    /// <summary>
    /// Shared by the update pass, the late update pass and Broadcast, and kept between frames so
    /// that its storage is reused.
    /// </summary>
    readonly List<Component> updateBuffer = new();
    readonly ConcurrentQueue<Action> mainThread = new();
    /// <summary>
    /// A plain queue that other threads may fill, so each access takes a lock on the queue itself;
    /// mainThread needs none, being a concurrent collection.
    /// </summary>
    readonly Queue<(string node, string method, string arg)> messages = new();
    /// <summary>
    /// Null means nothing to deliver, which a plain bool couldn't tell from false. A later
    /// notification overwrites an earlier one that is still waiting.
    /// </summary>
    bool? pendingFocus, pendingPause;
    public bool hasFocus = true;
    public bool isPaused;

    internal int screenWidth = Screen.DesignWidth;
    internal int screenHeight = Screen.DesignHeight;
    internal Rect? safeArea;
    internal bool fullScreen;

    /// <summary>Full screen as the game asks for it (<see cref="Screen.fullScreen"/>); the window host keeps it
    /// in step with the window.</summary>
    public bool FullScreen
    {
        get => fullScreen;
        set => fullScreen = value;
    }

    /// <summary>Raised by <see cref="Application.Quit"/>; the host ends its loop.</summary>
    public bool QuitRequested { get; private set; }
    public event Action? Quitting;

    /// <summary>A world with its services (see <see cref="EngineServices"/> for what stands in for those left out).</summary>
    public EngineWorld(EngineServices services)
    {
        ArgumentNullException.ThrowIfNull(services);
        // These helpers and the persistent scene are given the world before its services are set,
        // so their constructors would still read null in fields such as log and resources.
        routines = new RoutineScheduler(this);
        invoker = new Invoker(this);
        tweens = new TweenManager(this);
        input = new PointerInput(this);
        persistent = new Scene("DontDestroyOnLoad", this, persistent: true);
        log = services.Log ?? new Logger();
        resources = services.Resources ?? new ResourceStore(null);
        audio = services.Audio ?? new AudioSystem(new HeadlessAudioBackend());
        prefs = services.Prefs ?? PreferenceStore.InMemory();
        app = services.App ?? new ApplicationServices();
        // Must come after log is set, since the fallback is built with it.
        analytics = services.Analytics ?? new AnalyticsService(null, log);
        current.Value = this;
    }

    /// <summary>A world on a content folder's resources (or none), the other services stand-ins.</summary>
    public EngineWorld(ResourceStore? resources = null) : this(new EngineServices { Resources = resources }) { }

    /// <summary>Makes this world the one the static facades read (in this flow of execution).</summary>
    public void MakeCurrent() => current.Value = this;

    public void Dispose()
    {
        prefs.Dispose();
        audio.Dispose();
        // Disposing an older world must not take away a newer one that has become current in the
        // meantime.
        if (current.Value == this) current.Value = null;
    }

    // ---- per-world state ---------------------------------------------------------------------

    object?[] states = new object?[32];
    /// <summary>
    /// A lock object of its own, because the states array is replaced when it grows and two threads
    /// could then lock different arrays.
    /// </summary>
    readonly object statesGate = new();

    /// <summary>This world's instance of a state class, made on first use (see <see cref="WorldState{T}"/>).</summary>
    internal T GetState<T>(int slot) where T : class, new()
    {
        // The common case takes no lock. The local copy makes the length check and the read use
        // the same array, even if another thread swaps in a larger one between them.
        var s = states;
        if (slot < s.Length && s[slot] is T made) return made;
        lock (statesGate)
        {
            // Grows to double the length or to fit the slot, whichever is more: from 32 entries,
            // slot 32 gives 64 and slot 100 gives 101.
            if (slot >= states.Length) Array.Resize(ref states, Math.Max(slot + 1, states.Length * 2));
            // Looked up again inside the lock, since another thread may have made the instance
            // while this one waited; the second caller then gets the same object.
            return (T)(states[slot] ??= new T());
        }
    }

    // ---- clock -------------------------------------------------------------------------------

    public int FrameCount => clock.frameCount;
    public double UnscaledTime => clock.unscaledTime;

    public void SetScreenSize(int w, int h, Rect? safe = null)
    {
        // A size of 0 by 720 is stored as 1 by 720, so neither side is ever zero or negative.
        w = Math.Max(1, w);
        h = Math.Max(1, h);
        bool changed = w != screenWidth || h != screenHeight;
        screenWidth = w;
        screenHeight = h;
        safeArea = safe;
        // Comes after the fields are written, so that handlers read the new size and safe area. A
        // call with an unchanged width and height tells nobody.
        if (changed) NotifyScreenSizeChanged();
    }

    readonly List<IScreenSizeChangedHandler> resizeScratch = new();

    /// <summary>Tells every enabled <see cref="IScreenSizeChangedHandler"/> on an active node, in tree order, at once:
    /// a window resized between frames is fitted again before the next frame's input is hit-tested.</summary>
    void NotifyScreenSizeChanged()
    {
        // The handlers are gathered first and called afterwards, so one that adds or removes nodes
        // doesn't disturb the walk over the tree.
        resizeScratch.Clear();
        foreach (var s in AllScenes())
            foreach (var r in s.roots) CollectResizeHandlers(r);
        try
        {
            // Not run through Call: an exception from a handler skips the rest and reaches the
            // caller of SetScreenSize, while the finally block still empties the list.
            foreach (var handler in resizeScratch) handler.OnScreenSizeChanged();
        }
        finally { resizeScratch.Clear(); }
    }

    void CollectResizeHandlers(Node n)
    {
        // An inactive node cuts off its whole branch.
        if (!n.activeInHierarchy || n.destroyed) return;
        foreach (var c in n.components)
            if (c is IScreenSizeChangedHandler handler && c.isActiveAndEnabled) resizeScratch.Add(handler);
        foreach (var child in n.children) CollectResizeHandlers(child);
    }

    // ---- scenes ------------------------------------------------------------------------------

    public IReadOnlyList<Scene> LoadedScenes => scenes;
    public Scene PersistentScene => persistent;
    /// <summary>
    /// The newest entry of the list, or null when it is empty; the persistent scene doesn't count
    /// as active.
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
        public Scene Current => index < world.scenes.Count ? world.scenes[index] : world.persistent;
        /// <summary>
        /// Allows one step more than there are scenes: with one loaded, index 0 is that scene, 1
        /// the persistent one, and 2 ends the loop. With none loaded, the persistent scene is still
        /// given.
        /// </summary>
        public bool MoveNext() => ++index <= world.scenes.Count;
    }

    /// <summary>Creates an empty scene and makes it the active one (used for boot and tests).</summary>
    public Scene CreateScene(string name)
    {
        // Loops over a copy because each unload takes its scene out of the list.
        foreach (var old in scenes.ToArray()) UnloadScene(old);
        var s = new Scene(name, this);
        scenes.Add(s);
        return s;
    }

    public void RequestSceneLoad(string sceneName)
    {
        pendingScene = sceneName;
    }

    void LoadPendingScene()
    {
        var name = pendingScene;
        // Taken off before loading, so that a callback run by the load can ask for another scene
        // without its request being wiped.
        pendingScene = null;
        if (name == null) return;
        double since = StartupTrace.Now;
        long traced = FrameTrace.Now;
        var layout = resources.LoadScene(name);
        // The old scenes are still loaded at this point, so a wrong name costs an error in the log
        // and leaves the game where it was.
        if (layout == null)
        {
            Debug.LogError($"Scene '{name}' couldn't be loaded: it is not in the content.");
            return;
        }
        if (StartupTrace.Enabled) StartupTrace.Span($"scene '{name}' read", since);
        foreach (var old in scenes.ToArray()) UnloadScene(old);
        var s = new Scene(name, this);
        // The scene joins the list before its nodes are built, so callbacks run while building can
        // find it and its nodes through the searches.
        scenes.Add(s);
        LayoutInstantiator.InstantiateScene(this, layout, s);
        if (StartupTrace.Enabled) StartupTrace.Span($"scene '{name}' loaded", since);
        if (FrameTrace.Enabled) FrameTrace.Span($"scene '{name}' loaded", traced);
    }

    void UnloadScene(Scene s)
    {
        // Nodes are destroyed right here instead of being queued, so their OnDisable and OnDestroy
        // run before the next scene is built.
        foreach (var r in s.roots.ToArray()) DestroyNow(r);
        s.roots.Clear();
        scenes.Remove(s);
    }

    public void MakePersistent(Node node)
    {
        // A second call for the same node does nothing, which keeps it from being listed twice
        // among the roots.
        if (node.scene == persistent) return;
        if (node.parent != null)
        {
            bool was = node.activeInHierarchy;
            // A child has to leave its parent first, since it becomes a root of the persistent
            // scene. Its active state may change with that: a child switched on under an inactive
            // parent comes alive after the move.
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
            // For "Hud/Bar/Fill" the root name is "Hud" and the rest "Bar/Fill".
            var slash = nameOrPath.IndexOf('/');
            var rootName = nameOrPath[..slash];
            var rest = nameOrPath[(slash + 1)..];
            foreach (var s in AllScenes())
                foreach (var r in s.roots)
                {
                    if (r.destroyed) continue;
                    Node? hit = r.name == rootName ? r.Find(rest) : null;
                    // Tried only when the lookup from the root gave nothing; it lets the path
                    // start at a node of any depth.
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
        // With activeOnly, an inactive node hides its branch; otherwise inactive nodes are listed
        // too, but destroyed ones are not.
        if (n.destroyed || (activeOnly && !n.activeInHierarchy)) return;
        if (n.name == name) into.Add(n);
        foreach (var c in n.children) CollectByName(c, name, activeOnly, into);
    }

    static Node? FindPathBelow(Node n, string path, bool activeOnly)
    {
        foreach (var c in n.children)
        {
            // Splits the path at its first slash, so the path passed in must contain one; FindNode
            // calls this only for such paths.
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
        // Tested before the children, so a parent wins over a descendant of the same name.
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
        // T may be an interface as well as a component class, because the match is a type test on
        // each component.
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
        var list = new List<T>();
        void Walk(Node n)
        {
            // Uses the same conditions as FindComponent, but goes on after a hit to gather the
            // others.
            if (n.destroyed || !n.activeInHierarchy) return;
            foreach (var c in n.components) if (c is T t && c.enabledState && !c.destroyed) list.Add(t);
            foreach (var ch in n.children) Walk(ch);
        }
        foreach (var s in AllScenes()) foreach (var r in s.roots) Walk(r);
        return list;
    }

    // ---- activation and lifecycle -------------------------------------------------------------

    internal void RefreshActive(Node node, bool wasActive)
    {
        // A node is live only if its own switch is on, its parent is active and it isn't
        // destroyed. Switched on under an inactive parent it stays off, until the parent's
        // activation reaches it.
        bool now = node.activeSelf && node.ParentActive && !node.destroyed;
        if (now == wasActive && now == node.activeInHierarchy) return;
        if (now) Activate(node); else Deactivate(node);
    }

    void Activate(Node n)
    {
        // Makes a repeated call harmless and stops at a node switched off by itself, so its
        // children stay inactive with it.
        if (n.activeInHierarchy || !n.activeSelf || n.destroyed) return;
        n.activeInHierarchy = true;
        for (int i = 0; i < n.components.Count; i++)
        {
            var c = n.components[i];
            if (c.destroyed) continue;
            // Each component gets Awake and then OnEnable before the next one's turn, so a
            // component can't count on later ones on its node being awake.
            if (!c.awoken) { c.awoken = true; Call(c, static x => x.RunAwake()); if (!n.activeInHierarchy) return; }
            if (c.enabledState && !c.isRunningEnabled) EnableComponent(c);
            if (!n.activeInHierarchy) return;
        }
        for (int i = 0; i < n.children.Count; i++) Activate(n.children[i]);
    }

    void Deactivate(Node n)
    {
        if (!n.activeInHierarchy) return;
        // Goes first, which also makes a nested Deactivate of this node from a callback return at
        // once.
        n.activeInHierarchy = false;
        for (int i = 0; i < n.components.Count; i++)
        {
            var c = n.components[i];
            if (c.isRunningEnabled) DisableComponent(c);
        }
        for (int i = 0; i < n.children.Count; i++) Deactivate(n.children[i]);
    }

    void EnableComponent(Component c)
    {
        c.isRunningEnabled = true;
        // The version changes whenever a camera goes on or off, here and in DisableComponent, so
        // that anything derived from the set of cameras can be seen to be out of date.
        if (c is Camera) cameraVersion++;
        // Start is only queued here and runs later in RunStarts, after OnEnable. A component that
        // has already started is not queued again when it is re-enabled.
        if (!c.started && !c.startQueued) { c.startQueued = true; startQueue.Add(c); }
        Call(c, static x => x.RunOnEnable());
    }

    void DisableComponent(Component c)
    {
        c.isRunningEnabled = false;
        if (c is Camera) cameraVersion++;
        // Switching a component off ends its routines, and does so before OnDisable; enabling it
        // again starts none of them here.
        routines.StopAll(c);
        Call(c, static x => x.RunOnDisable());
    }

    internal void ComponentAdded(Component c)
    {
        // On an inactive node nothing runs yet; Activate gives the component its Awake when the
        // node comes alive.
        if (!c.node.activeInHierarchy) return;
        c.awoken = true;
        Call(c, static x => x.RunAwake());
        // Awake may have switched the component or its node off or destroyed it, so the state is
        // read again before enabling.
        if (c.enabledState && c.node.activeInHierarchy && !c.destroyed) EnableComponent(c);
    }

    /// <summary>Runs Awake and OnEnable of freshly built nodes (a layout instantiation) in tree order.</summary>
    internal void AwakenTree(Node root)
    {
        bool parentActive = root.ParentActive;
        if (!parentActive || !root.activeSelf) return;
        // Activate skips nodes already marked as active, and this lets it pass through the root.
        root.activeInHierarchy = false;
        Activate(root);
    }

    internal void RefreshComponent(Component c)
    {
        if (c.destroyed || c.node == null) return;
        bool should = c.enabledState && c.node.activeInHierarchy;
        if (should && !c.isRunningEnabled)
        {
            // A component on a node that is already active may reach this point without its Awake,
            // which must come before OnEnable.
            if (!c.awoken) { c.awoken = true; Call(c, static x => x.RunAwake()); }
            EnableComponent(c);
        }
        else if (!should && c.isRunningEnabled) DisableComponent(c);
    }

    static void Call(Component c, Action<Component> a)
    {
        // An exception is logged under the component's name and goes no further, so one failing
        // callback doesn't stop the others or the frame.
        try { a(c); }
        catch (Exception e) { Debug.LogException(e, $"{c}"); }
    }

    // ---- destruction -------------------------------------------------------------------------

    internal void QueueDestroy(Node n)
    {
        // Destroying the same node twice in a frame leaves one entry in the queue.
        if (n.destroyQueued || n.destroyed) return;
        n.destroyQueued = true;
        destroyQueue.Add(n);
    }

    internal void QueueDestroy(Component c)
    {
        if (c.destroyQueued || c.destroyed) return;
        c.destroyQueued = true;
        componentDestroyQueue.Add(c);
    }

    void FlushDestroys()
    {
        // Components go before nodes. The loop reads the count each time, so entries added by
        // callbacks while it runs are handled in the same pass.
        for (int i = 0; i < componentDestroyQueue.Count; i++)
        {
            var c = componentDestroyQueue[i];
            if (c.destroyed) continue;
            DestroyComponentNow(c);
            c.node?.components.Remove(c);
        }
        componentDestroyQueue.Clear();
        for (int i = 0; i < destroyQueue.Count; i++)
        {
            var n = destroyQueue[i];
            // A node may already be gone because its parent stood earlier in the queue and took
            // the whole branch with it.
            if (!n.destroyed) DestroyNow(n);
        }
        destroyQueue.Clear();
    }

    void DestroyComponentNow(Component c)
    {
        // OnDisable comes before OnDestroy, and the destroyed flag goes up between them, so
        // OnDestroy sees the component as destroyed while OnDisable doesn't.
        if (c.isRunningEnabled) DisableComponent(c);
        // Also reached by components that weren't enabled, and it ends routines that OnDisable
        // itself may have started.
        routines.StopAll(c);
        c.destroyed = true;
        invoker.Cancel(c, null);
        if (c.awoken) Call(c, static x => x.RunOnDestroy());
    }

    void DestroyNow(Node n)
    {
        if (n.destroyed) return;
        // The whole branch is disabled while the node still hangs in its tree; only then is it
        // detached and its OnDestroy calls made.
        if (n.activeInHierarchy) Deactivate(n);
        n.Detach();
        MarkDestroyed(n);
    }

    void MarkDestroyed(Node n)
    {
        n.destroyed = true;
        // Marks the node first, then handles its components, then goes down into the children;
        // both loops use copies, because callbacks may change the lists.
        foreach (var c in n.components.ToArray())
            if (!c.destroyed) DestroyComponentNow(c);
        foreach (var ch in n.children.ToArray()) MarkDestroyed(ch);
    }

    // ---- instantiation ------------------------------------------------------------------------

    public Node Instantiate(Layout template, Node? parent)
    {
        long since = FrameTrace.Now;
        var node = LayoutInstantiator.Instantiate(this, template, parent);
        if (FrameTrace.Enabled) FrameTrace.Span($"layout '{template.path}' instantiated", since);
        return node;
    }

    public Node Clone(Node original, Node? parent) => NodeCloner.Clone(this, original, parent);

    // ---- messages and main-thread work ---------------------------------------------------------

    /// <summary>Queues a call of <paramref name="method"/>(text) on the components of the node named
    /// <paramref name="nodeName"/>; delivered in the next input phase. Safe from any thread.</summary>
    public void SendMessage(string nodeName, string method, string arg)
    {
        lock (messages) messages.Enqueue((nodeName, method, arg));
    }

    /// <summary>Runs <paramref name="action"/> on the main thread in the next input phase. Safe from any thread.</summary>
    public void Post(Action action) => mainThread.Enqueue(action);

    public bool HasPendingMessages
    {
        get { lock (messages) if (messages.Count > 0) return true; return !mainThread.IsEmpty; }
    }

    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = NativeBuild.OwnTypesKept)]
    void DeliverMessages()
    {
        // Runs until the queue is empty, so work that an action posts is done in this same phase.
        // Posted actions go before messages.
        while (mainThread.TryDequeue(out var a))
        {
            try { a(); } catch (Exception e) { Debug.LogException(e, "Main-thread call"); }
        }
        while (true)
        {
            (string node, string method, string arg) m;
            // Held only while taking one message out, so other threads can go on sending while the
            // receivers run.
            lock (messages)
            {
                if (messages.Count == 0) break;
                m = messages.Dequeue();
            }
            // Looked up on delivery, not when the message was sent, so the node may be made in
            // between; inactive nodes receive messages too.
            var target = FindNode(m.node, activeOnly: false);
            if (target == null)
            {
                Debug.LogWarning($"SendMessage: no node named '{m.node}' for {m.method}.");
                continue;
            }
            bool delivered = false;
            foreach (var c in target.components.ToArray())
            {
                // Finds public and non-public instance methods with exactly one string parameter.
                // Reflection doesn't return a private method declared in a base class, so such a
                // receiver must be at least protected there.
                var mi = c.GetType().GetMethod(m.method, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic, new[] { typeof(string) });
                if (mi == null) continue;
                delivered = true;
                // Invoke wraps what the method throws in another exception, so the inner one is
                // logged, and the next component still gets the message.
                try { mi.Invoke(c, new object[] { m.arg }); }
                catch (Exception e) { Debug.LogException(e.InnerException ?? e, $"SendMessage {m.method} to {c}"); }
            }
            if (!delivered) Debug.LogWarning($"SendMessage {m.method} has no receiver on '{m.node}'.");
        }
    }

    // ---- application notifications --------------------------------------------------------------

    public void NotifyFocus(bool focus) => pendingFocus = focus;
    public void NotifyPause(bool paused) => pendingPause = paused;

    /// <summary>
    /// Delivers the notifications in a device's order: going away, the pause comes before the loss of
    /// focus; coming back, focus returns while the app still counts as paused, then the pause ends.
    /// </summary>
    void DeliverAppNotifications()
    {
        if (pendingPause is null && pendingFocus is null) return;
        // One sign of coming back is enough. Pause true with focus false delivers the pause first;
        // pause false with focus true delivers focus first.
        bool resuming = pendingPause == false || pendingFocus == true;
        if (resuming) { DeliverPendingFocus(); DeliverPendingPause(); }
        else { DeliverPendingPause(); DeliverPendingFocus(); }
    }

    // The broadcasts live in their own methods so that a frame without notifications allocates nothing.
    void DeliverPendingPause()
    {
        if (pendingPause is not bool p) return;
        // Emptied before the broadcast, so a pause notified from within a callback isn't lost.
        pendingPause = null;
        // Only a real change is told: a pause and a resume that both arrive between two frames
        // leave false, which equals the old state, and no component hears of it.
        if (p != isPaused) DeliverPause(p);
    }

    void DeliverPendingFocus()
    {
        if (pendingFocus is not bool f) return;
        pendingFocus = null;
        if (f != hasFocus) DeliverFocus(f);
    }

    void DeliverPause(bool p)
    {
        // Set before the broadcast, so components that read the flag in their callback see the new
        // state.
        isPaused = p;
        Broadcast(c => c.RunPause(p));
    }

    void DeliverFocus(bool f)
    {
        hasFocus = f;
        Broadcast(c => c.RunFocus(f));
    }

    public void Broadcast(Action<Component> call)
    {
        updateBuffer.Clear();
        CollectEnabled(updateBuffer, lateOnly: false, all: true);
        // Works on a copy, since a callback may itself broadcast and refill the shared buffer.
        // Each component is checked again because an earlier one may have disabled it.
        foreach (var c in updateBuffer.ToArray())
            if (c.isActiveAndEnabled) Call(c, call);
        updateBuffer.Clear();
    }

    /// <summary>
    /// Only raises the flag; the frame under way runs to its end.
    /// </summary>
    public void RequestQuit() => QuitRequested = true;

    /// <summary>Tells every component that the application quits, then the host's listeners.</summary>
    public void RunQuit()
    {
        Broadcast(static c => c.RunQuit());
        // Runs outside Call, so an exception from a listener reaches the caller of RunQuit.
        Quitting?.Invoke();
    }

    // ---- the frame --------------------------------------------------------------------------------

    /// <summary>Runs one frame of <paramref name="realDelta"/> seconds; <paramref name="render"/> draws it.</summary>
    public void Step(float realDelta, Action? render = null)
    {
        // With several worlds stepped in turn in one flow, this makes the callbacks of each frame
        // see their own world.
        current.Value = this;
        clock.Advance(realDelta);
        audio.Update(realDelta);

        DeliverAppNotifications();
        DeliverMessages();
        input.Dispatch();

        // Comes before the update pass, so a component enabled by a message or by input gets its
        // Start and its first update in this same frame.
        RunStarts();

        updateBuffer.Clear();
        CollectEnabled(updateBuffer, lateOnly: false, all: false);
        for (int i = 0; i < updateBuffer.Count; i++)
        {
            var c = updateBuffer[i];
            // The list was made before the first update ran, so each entry is tested again. One
            // enabled during this pass isn't in the list and waits for the next frame.
            if (c.isRunningEnabled && !c.destroyed && c.started) Call(c, static x => x.RunUpdate());
        }

        routines.Resume();
        tweens.Advance();
        invoker.Advance();

        updateBuffer.Clear();
        // Collected afresh, as updates, routines and tweens may have changed the tree. A component
        // created since RunStarts may be in the list, but is passed over because it hasn't
        // started.
        CollectEnabled(updateBuffer, lateOnly: true, all: false);
        for (int i = 0; i < updateBuffer.Count; i++)
        {
            var c = updateBuffer[i];
            if (c.isRunningEnabled && !c.destroyed && c.started) Call(c, static x => x.RunLateUpdate());
        }
        updateBuffer.Clear();

        // Placed after all updates, so no update pass is cut short by the unload, and before
        // drawing, so this frame already shows the new scene. Its components have their Start in
        // the next frame.
        if (pendingScene != null) LoadPendingScene();

        render?.Invoke();

        routines.ResumeEndOfFrame();
        // Last in the frame, so a node queued for destruction during update still takes part in
        // late update and is there while drawing.
        FlushDestroys();
    }

    void RunStarts()
    {
        if (startQueue.Count == 0) return;
        // The batch is moved out before any Start runs; components enabled by a Start go into the
        // emptied queue and have theirs in the next frame.
        startSwap.AddRange(startQueue);
        startQueue.Clear();
        foreach (var c in startSwap)
        {
            // Cleared even for components skipped below, or EnableComponent would take a disabled
            // one for queued and never add it again.
            c.startQueued = false;
            if (c.started || c.destroyed) continue;
            // A component disabled before its first frame starts when it is enabled again.
            if (!c.isRunningEnabled) continue;
            // Set before the call, so a Start that throws is logged once and not repeated.
            c.started = true;
            Call(c, static x => x.RunStart());
        }
        startSwap.Clear();
    }

    void CollectEnabled(List<Component> into, bool lateOnly, bool all)
    {
        // Components of the loaded scenes come before those of the persistent scene, and so run
        // first in each pass.
        foreach (var s in scenes) foreach (var r in s.roots) Collect(r, into, lateOnly, all);
        foreach (var r in persistent.roots) Collect(r, into, lateOnly, all);
    }

    static void Collect(Node n, List<Component> into, bool lateOnly, bool all)
    {
        // Nothing below an inactive node can be running, so the branch is left out.
        if (!n.activeInHierarchy || n.destroyed) return;
        var cs = n.components;
        for (int i = 0; i < cs.Count; i++)
        {
            var c = cs[i];
            if (!c.isRunningEnabled) continue;
            // With all set, lateOnly has no effect and each running component is taken, as
            // Broadcast needs; otherwise only those that have the wanted kind of update are
            // listed.
            if (all || (lateOnly ? c.HasLateUpdate : c.HasUpdate)) into.Add(c);
        }
        var ch = n.children;
        for (int i = 0; i < ch.Count; i++) Collect(ch[i], into, lateOnly, all);
    }
}
