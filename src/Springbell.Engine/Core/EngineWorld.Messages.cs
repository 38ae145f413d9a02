using System.Diagnostics.CodeAnalysis;

namespace Springbell.Engine;

// Messages to named nodes, work posted to the main thread, the application's focus and pause notifications and quit.
public sealed partial class EngineWorld
{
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
        while (mainThread.TryDequeue(out var a))
        {
            try { a(); } catch (Exception e) { Debug.LogException(e, "Main-thread call"); }
        }
        while (true)
        {
            (string node, string method, string arg) m;
            lock (messages)
            {
                if (messages.Count == 0) break;
                m = messages.Dequeue();
            }
            var target = FindNode(m.node, activeOnly: false);
            if (target == null)
            {
                Debug.LogWarning($"SendMessage: no node named '{m.node}' for {m.method}.");
                continue;
            }
            bool delivered = false;
            foreach (var c in target.components.ToArray())
            {
                var mi = c.GetType().GetMethod(m.method, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic, new[] { typeof(string) });
                if (mi == null) continue;
                delivered = true;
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
        bool resuming = pendingPause == false || pendingFocus == true;
        if (resuming) { DeliverPendingFocus(); DeliverPendingPause(); }
        else { DeliverPendingPause(); DeliverPendingFocus(); }
    }

    // The broadcasts live in their own methods so that a frame without notifications allocates nothing.
    void DeliverPendingPause()
    {
        if (pendingPause is not bool p) return;
        pendingPause = null;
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
        foreach (var c in updateBuffer.ToArray())
            if (c.isActiveAndEnabled) Call(c, call);
        updateBuffer.Clear();
    }

    public void RequestQuit() => QuitRequested = true;

    /// <summary>Tells every component that the application quits, then the host's listeners.</summary>
    public void RunQuit()
    {
        Broadcast(static c => c.RunQuit());
        Quitting?.Invoke();
    }
}
