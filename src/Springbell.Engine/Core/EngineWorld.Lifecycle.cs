/*
 * Carries changes of a node's active flag and a component's enabled flag through to the component
 * callbacks, and removes destroyed objects. RefreshActive and RefreshComponent compare the wanted
 * state with the current one, then go through Activate, Deactivate, EnableComponent or
 * DisableComponent, which keep the running flag, start queue and camera version in step.
 * QueueDestroy only records its target; FlushDestroys does the removal later, disabling before
 * destroying. Callbacks may change the same flags and lists, so the flags are set before each call
 * and Activate checks them again after it.
 */
namespace Springbell.Engine;

// Activation, enabling, awakening and destruction of nodes and components, in the order the frame contract gives; instantiation of layouts.
public sealed partial class EngineWorld
{
    // ---- activation and lifecycle -------------------------------------------------------------

    internal void RefreshActive(Node node, bool wasActive)
    {
        bool now = node.activeSelf && node.ParentActive && !node.destroyed;
        // The caller passes the state from before its change; the walk is skipped only if that
        // state and the stored flag both match the wanted one already.
        if (now == wasActive && now == node.activeInHierarchy) return;
        if (now) Activate(node); else Deactivate(node);
    }

    void Activate(Node n)
    {
        if (n.activeInHierarchy || !n.activeSelf || n.destroyed) return;
        n.activeInHierarchy = true;
        // Indexed, with the count read on each pass, because an Awake or OnEnable may add
        // components, which would make a foreach throw.
        for (int i = 0; i < n.components.Count; i++)
        {
            var c = n.components[i];
            if (c.destroyed) continue;
            // Awake runs once per component, so the flag goes up first. If Awake switches its own
            // node off, the remaining components and the children stay untouched.
            if (!c.awoken) { c.awoken = true; Call(c, static x => x.RunAwake()); if (!n.activeInHierarchy) return; }
            if (c.enabledState && !c.isRunningEnabled) EnableComponent(c);
            if (!n.activeInHierarchy) return;
        }
        for (int i = 0; i < n.children.Count; i++) Activate(n.children[i]);
    }

    void Deactivate(Node n)
    {
        if (!n.activeInHierarchy) return;
        // Cleared before the callbacks, so an OnDisable already sees its node as inactive.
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
        if (c is Camera) cameraVersion++;
        // A component switched off and on again before its first frame keeps its one place in the
        // queue.
        if (!c.started && !c.startQueued) { c.startQueued = true; startQueue.Add(c); }
        Call(c, static x => x.RunOnEnable());
    }

    void DisableComponent(Component c)
    {
        c.isRunningEnabled = false;
        if (c is Camera) cameraVersion++;
        routines.StopAll(c);
        Call(c, static x => x.RunOnDisable());
    }

    internal void ComponentAdded(Component c)
    {
        if (!c.node.activeInHierarchy) return;
        c.awoken = true;
        Call(c, static x => x.RunAwake());
        if (c.enabledState && c.node.activeInHierarchy && !c.destroyed) EnableComponent(c);
    }

    /// <summary>Runs Awake and OnEnable of freshly built nodes (a layout instantiation) in tree order.</summary>
    internal void AwakenTree(Node root)
    {
        bool parentActive = root.ParentActive;
        if (!parentActive || !root.activeSelf) return;
        // Activate returns at once for a node already marked active, so the mark is taken off to
        // make the walk happen.
        root.activeInHierarchy = false;
        Activate(root);
    }

    internal void RefreshComponent(Component c)
    {
        if (c.destroyed || c.node == null) return;
        bool should = c.enabledState && c.node.activeInHierarchy;
        if (should && !c.isRunningEnabled)
        {
            if (!c.awoken) { c.awoken = true; Call(c, static x => x.RunAwake()); }
            EnableComponent(c);
        }
        else if (!should && c.isRunningEnabled) DisableComponent(c);
    }

    static void Call(Component c, Action<Component> a)
    {
        try { a(c); }
        catch (Exception e) { Debug.LogException(e, $"{c}"); }
    }

    // ---- destruction -------------------------------------------------------------------------

    internal void QueueDestroy(Node n)
    {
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
        // The count is read on each pass, so a component queued by an OnDestroy during this loop
        // is still removed in it.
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
            if (!n.destroyed) DestroyNow(n);
        }
        destroyQueue.Clear();
    }

    void DestroyComponentNow(Component c)
    {
        if (c.isRunningEnabled) DisableComponent(c);
        routines.StopAll(c);
        c.destroyed = true;
        invoker.Cancel(c, null);
        // A component that never had its Awake gets no OnDestroy either.
        if (c.awoken) Call(c, static x => x.RunOnDestroy());
    }

    void DestroyNow(Node n)
    {
        if (n.destroyed) return;
        if (n.activeInHierarchy) Deactivate(n);
        n.Detach();
        MarkDestroyed(n);
    }

    void MarkDestroyed(Node n)
    {
        n.destroyed = true;
        // Iterates over a copy, since the callbacks may change the list; a node's own components
        // go before those of its children.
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
}
