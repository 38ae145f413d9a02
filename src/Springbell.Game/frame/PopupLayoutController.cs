using Springbell.Engine;

namespace Springbell.Game;

/// <summary>
/// What every popup controller shares, as the room and detail bases do for theirs. <typeparamref name="TSelf"/>
/// is the controller's own class, so that <see cref="popupGO"/> is one map per popup class. The entry routine
/// starts with <see cref="EnterPopup"/>, then wires its buttons:
/// <code>
/// protected override IEnumerator OnActiveLayout()
/// {
///     EnterPopup();
///     WireCloseButton(OnClickButtonBatsu);
///     yield break;
/// }
/// </code>
/// </summary>
public abstract class PopupLayoutController<TSelf> : LayoutController where TSelf : PopupLayoutController<TSelf>
{
    /// <summary>This class's run-time state in the running engine world; every world starts from these values.</summary>
    sealed class WorldStatics
    {
        public Dictionary<string, Node> popupGO = new();
    }

    static WorldStatics PerWorld => WorldState<WorldStatics>.Current;

    /// <summary>Every descendant of the popup's top node by name, replaced at each showing.</summary>
    public static ref Dictionary<string, Node> popupGO => ref PerWorld.popupGO;

    /// <summary>The container "Popup" that opened the popup, when the screen has one.</summary>
    public PopupController? popupController;

    /// <summary>Collects the popup's nodes and finds the container.</summary>
    protected void EnterPopup()
    {
        popupGO = ObjectController.Collect(gameObject);
        popupController = Node.FindByName("Popup")?.GetComponent<PopupController>();
    }

    /// <summary>Wires a tap on the popup's node of that name (no chain taps).</summary>
    protected static void Tap(string nodeName, Action action) =>
        ClickEvent.SetOnClickEvent(popupGO[nodeName], action, false, 0);

    /// <summary>Wires the close button "ButtonBatsu".</summary>
    protected static void WireCloseButton(Action close) => Tap("ButtonBatsu", close);

    /// <summary>Closes through the container; a popup tapped before its set-up found one closes alone.</summary>
    protected void ClosePopup()
    {
        if (popupController != null) popupController.HidePopup();
        else CloseSelf();
    }

    /// <summary>Clears the popup guard and removes this popup alone.</summary>
    protected void CloseSelf()
    {
        UserData.showPopup = false;
        Node.Destroy(gameObject);
    }
}
