using Springbell.Engine;

namespace Springbell.Game;

/// <summary>
/// Wires a parameterless callback to a pointer event of a node. The node gets a box hit area of its own
/// size if it has none, and the handler component of that event kind if it has none; the callback is
/// stored under <c>uniqueId</c>, replacing one stored there before, and the last registration decides
/// <c>enableChainClick</c>. The game registers everything under id 0, so a new callback replaces the old.
/// (The node is its own transform here, so the transform forms of these calls are the same calls.)
/// </summary>
public static class ClickEvent
{
    public static void SetOnClickEvent(Node obj, Action action, bool enableChainClick = false, int uniqueId = 0) =>
        Register<OnPointerClickEvent>(obj, action, enableChainClick, uniqueId);

    public static void SetOnEnterEvent(Node obj, Action action, bool enableChainClick = false, int uniqueId = 0) =>
        Register<OnPointerEnterEvent>(obj, action, enableChainClick, uniqueId);

    public static void SetOnExitEvent(Node obj, Action action, bool enableChainClick = false, int uniqueId = 0) =>
        Register<OnPointerExitEvent>(obj, action, enableChainClick, uniqueId);

    public static void SetOnPressEvent(Node obj, Action action, bool enableChainClick = false, int uniqueId = 0) =>
        Register<OnPointerPressEvent>(obj, action, enableChainClick, uniqueId);

    public static void SetOnReleaseEvent(Node obj, Action action, bool enableChainClick = false, int uniqueId = 0) =>
        Register<OnPointerUpEvent>(obj, action, enableChainClick, uniqueId);

    static void Register<T>(Node obj, Action action, bool enableChainClick, int uniqueId) where T : ClickEventBase, new()
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (obj.GetComponent<BoxHitArea>() == null) obj.AddComponent<BoxHitArea>();
        var handler = obj.GetOrAddComponent<T>();
        handler.action[uniqueId] = action;
        handler.enableChainClick = enableChainClick;
    }
}
