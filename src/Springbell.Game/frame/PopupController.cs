using Springbell.Engine;

namespace Springbell.Game;

/// <summary>Opens a popup from a node template under its own node (a container such as "Popup") and closes it.</summary>
public class PopupController : Behaviour
{
    /// <summary>Everything under the container after the last <see cref="OpenPopup"/>.</summary>
    public Dictionary<string, Node> GO = new();

    /// <summary>Closes what is open and opens "Prefabs/Popup/" + <paramref name="name"/>; its controller
    /// sets itself up one frame later.</summary>
    public void OpenPopup(string name)
    {
        if (Popups.Open(gameObject, name, PopupGuard.Raise, replace: true) == null) return;
        GO = ObjectController.Collect(gameObject);
    }

    /// <summary>Destroys every child of the container (at the end of the frame) and clears the popup guard.</summary>
    public void HidePopup()
    {
        Popups.Close(gameObject);
    }

    public void SetFlag() => UserData.showPopup = false;

    /// <summary>Clears the popup guard after 0.5 s of unscaled time.</summary>
    public void DelayFlag() => Tweens.DelayedCall(0.5f, SetFlag);
}
