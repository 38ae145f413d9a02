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
        HidePopup();
        // A template that is missing must not leave the popup guard raised with nothing to close it.
        var layout = Resources.Load("Prefabs/Popup/" + name);
        if (layout == null)
        {
            Debug.LogError($"Template 'Prefabs/Popup/{name}' is not in the content.");
            return;
        }
        UserData.showPopup = true;
        Node.Instantiate(layout, gameObject);
        GO = ObjectController.Collect(gameObject);
    }

    /// <summary>Destroys every child of the container (at the end of the frame) and clears the popup guard.</summary>
    public void HidePopup()
    {
        Prefab.DestroyChildren(gameObject);
        UserData.showPopup = false;
    }

    public void SetFlag() => UserData.showPopup = false;

    /// <summary>Clears the popup guard after 0.5 s of unscaled time.</summary>
    public void DelayFlag() => Tweens.DelayedCall(0.5f, SetFlag);
}
