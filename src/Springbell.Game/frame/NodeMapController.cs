using Springbell.Engine;

namespace Springbell.Game;

/// <summary>
/// A layout controller with a map of its layout's nodes by name. <typeparamref name="TSelf"/> is the controller's
/// own class, so that the map is one per controller class (and per engine world): a tween callback that runs
/// after the layout is gone still reaches the last map of its class. The room and popup bases name it as the
/// game does (<c>roomGO</c>, <c>popupGO</c>).
/// </summary>
public abstract class NodeMapController<TSelf> : LayoutController where TSelf : NodeMapController<TSelf>
{
    sealed class WorldStatics
    {
        public Dictionary<string, Node> nodes = new();
    }

    /// <summary>Every descendant of the layout's top node by name, replaced at each entry.</summary>
    protected static ref Dictionary<string, Node> NodeMap => ref WorldState<WorldStatics>.Current.nodes;

    /// <summary>Wires a tap on the node of that name (chain taps off unless asked).</summary>
    protected static void Tap(string nodeName, Action action, bool enableChainClick = false) =>
        ClickEvent.SetOnClickEvent(NodeMap[nodeName], action, enableChainClick, 0);
}
