using System.Numerics;

namespace Springbell.Engine;

public sealed class PointerEventData
{
    /// <summary>Pointer position in screen pixels, origin bottom-left.</summary>
    public Vector2 position;
    /// <summary>Pointer position in the hit canvas's units, origin at its centre, y up.</summary>
    public Vector2 canvasPosition;
    public Node? pointerPress;
    public Node? pointerEnter;
    public Node? hitNode;
}

public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler { void OnPointerExit(PointerEventData e); }

/// <summary>A box-shaped hit area in the node's rectangle (or a size of its own), centred on the node plus an offset.</summary>
public sealed class BoxHitArea : Behaviour
{
    /// <summary>Zero: the node's rectangle size.</summary>
    public Vector2 size;
    public Vector2 offset;

    public Vector2 EffectiveSize => size == Vector2.Zero ? node.size : size;
}

/// <summary>A button: a tap calls the bound method (a controller method bound by name in the layout) and its listeners.</summary>
public sealed class Button : Behaviour, IPointerClickHandler
{
    public bool interactable = true;
    internal readonly List<Action> listeners = new();

    public void AddListener(Action a) => listeners.Add(a);
    public void RemoveAllListeners() => listeners.Clear();

    public void OnPointerClick(PointerEventData e)
    {
        if (!interactable) return;
        foreach (var l in listeners.ToArray())
        {
            try { l(); }
            catch (Exception ex) { Debug.LogException(ex is System.Reflection.TargetInvocationException { InnerException: { } i } ? i : ex, $"Button '{node.name}'"); }
        }
    }
}

internal enum PointerAction { Down, Up, Move }

internal readonly record struct PointerCommand(PointerAction action, Vector2 screen);

/// <summary>Dispatches queued pointer commands in the input phase: hit test, bubbling, taps, enter and exit.</summary>
internal sealed class PointerInput
{
    readonly EngineWorld world;
    readonly Queue<PointerCommand> queue = new();
    readonly PointerEventData data = new();
    Node? pressed;
    Node? hovered;
    public bool isDown;
    public Vector2 lastScreen;

    public PointerInput(EngineWorld world) => this.world = world;

    public void Enqueue(PointerCommand c) { lock (queue) queue.Enqueue(c); }
    public bool HasPending { get { lock (queue) return queue.Count > 0; } }

    /// <summary>When set, no pointer event reaches the game (a full-screen overlay of the platform owns input).</summary>
    public Func<Node, bool>? filter;

    public void Dispatch()
    {
        while (true)
        {
            PointerCommand c;
            lock (queue)
            {
                if (queue.Count == 0) return;
                c = queue.Dequeue();
            }
            Handle(c);
        }
    }

    void Handle(PointerCommand c)
    {
        lastScreen = c.screen;
        var hit = world.HitTest(c.screen, out var canvasPos);
        data.position = c.screen;
        data.canvasPosition = canvasPos;
        data.hitNode = hit;
        UpdateHover(hit);
        switch (c.action)
        {
            case PointerAction.Down:
                isDown = true;
                pressed = hit;
                data.pointerPress = hit;
                if (hit != null) Bubble<IPointerDownHandler>(hit, h => h.OnPointerDown(data));
                break;
            case PointerAction.Up:
                isDown = false;
                var wasPressed = pressed;
                pressed = null;
                if (wasPressed != null && !wasPressed.IsDestroyed)
                    Bubble<IPointerUpHandler>(wasPressed, h => h.OnPointerUp(data));
                if (hit != null && hit == wasPressed)
                    Bubble<IPointerClickHandler>(hit, h => h.OnPointerClick(data));
                break;
            case PointerAction.Move:
                break;
        }
    }

    void UpdateHover(Node? hit)
    {
        if (hit == hovered) return;
        var old = hovered;
        hovered = hit;
        data.pointerEnter = hit;
        if (old != null && !old.IsDestroyed) Bubble<IPointerExitHandler>(old, h => h.OnPointerExit(data));
        if (hit != null) Bubble<IPointerEnterHandler>(hit, h => h.OnPointerEnter(data));
    }

    readonly List<Component> scratch = new();

    /// <summary>Calls the handlers of the nearest node (the hit node or an ancestor) that has any.</summary>
    void Bubble<T>(Node start, Action<T> call) where T : class
    {
        for (var n = start; n != null; n = n.parent)
        {
            scratch.Clear();
            foreach (var comp in n.components)
                if (comp is T && comp.isActiveAndEnabled) scratch.Add(comp);
            if (scratch.Count == 0) continue;
            var found = scratch.ToArray();
            foreach (var comp in found)
            {
                if (!comp.isActiveAndEnabled) continue;
                try { call((T)(object)comp); }
                catch (Exception e) { Debug.LogException(e, $"Pointer handler {comp}"); }
            }
            return;
        }
    }
}

/// <summary>Pointer injection at screen pixels or design positions (the canvas units of the design screen).</summary>
public static class PointerInjector
{
    public static void Press(Vector2 screen) => EngineWorld.Current.input.Enqueue(new PointerCommand(PointerAction.Down, screen));
    public static void Release(Vector2 screen) => EngineWorld.Current.input.Enqueue(new PointerCommand(PointerAction.Up, screen));
    public static void Move(Vector2 screen) => EngineWorld.Current.input.Enqueue(new PointerCommand(PointerAction.Move, screen));
    public static void Tap(Vector2 screen) { Press(screen); Release(screen); }
}
