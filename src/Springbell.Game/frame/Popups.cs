using Springbell.Engine;

namespace Springbell.Game;

/// <summary>What opening a popup does to the popup guard <see cref="UserData.showPopup"/>.</summary>
public enum PopupGuard
{
    /// <summary>The popup blocks the arrows, close buttons and other "popup"-guarded taps until it closes.</summary>
    Raise,
    /// <summary>The guard stays as it was (the bag-full notice, the video offer, the title's review popup).</summary>
    Leave,
}

/// <summary>
/// The one way a popup is opened: the template "Prefabs/Popup/" + name placed under a container, keeping its
/// local placement, and the popup guard managed as the caller says. A template that is not in the content is
/// one error line and a null result, and the guard is never raised for it (nothing would be there to close it).
/// </summary>
public static class Popups
{
    public const string Folder = "Prefabs/Popup/";

    /// <summary>Opens the popup <paramref name="name"/> under <paramref name="container"/>. With
    /// <paramref name="replace"/> whatever the container holds is closed first (which clears the guard).</summary>
    public static Node? Open(Node container, string name, PopupGuard guard, bool replace = false)
    {
        if (replace) Close(container);
        var layout = Resources.Load(Folder + name);
        if (layout == null)
        {
            Debug.LogError($"Template '{Folder}{name}' is not in the content.");
            return null;
        }
        if (guard == PopupGuard.Raise) UserData.showPopup = true;
        return Node.Instantiate(layout, container);
    }

    /// <summary>Destroys every child of the container (at the end of the frame) and clears the popup guard.</summary>
    public static void Close(Node container)
    {
        Prefab.DestroyChildren(container);
        UserData.showPopup = false;
    }
}
