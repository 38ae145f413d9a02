using System.Collections;
using Springbell.Engine;

namespace Springbell.Game;

/// <summary>
/// What every popup controller shares, as the room and detail bases do for theirs; <see cref="popupGO"/> is the
/// map of its class (<see cref="NodeMapController{TSelf}"/>). One frame after the popup is shown its nodes are
/// collected and the container found, then the popup sets itself up:
/// <code>
/// protected override void SetUpPopup() => WireCloseButton(OnClickButtonBatsu);
/// </code>
/// </summary>
public abstract class PopupLayoutController<TSelf> : NodeMapController<TSelf> where TSelf : PopupLayoutController<TSelf>
{
    /// <summary>Every descendant of the popup's top node by name, replaced at each showing.</summary>
    public static ref Dictionary<string, Node> popupGO => ref NodeMap;

    /// <summary>The container "Popup" that opened the popup, when the screen has one.</summary>
    public PopupController? popupController;

    protected override IEnumerator OnActiveLayout()
    {
        EnterPopup();
        SetUpPopup();
        yield break;
    }

    /// <summary>The popup's own set-up once its nodes are collected: its buttons, what it shows.</summary>
    protected virtual void SetUpPopup() { }

    /// <summary>Collects the popup's nodes and finds the container.</summary>
    protected void EnterPopup()
    {
        popupGO = ObjectController.Collect(gameObject);
        popupController = Node.FindByName("Popup")?.GetComponent<PopupController>();
    }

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
