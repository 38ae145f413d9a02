using Springbell.Engine;
using Springbell.Engine.Raylib;

namespace Springbell.App;

/// <summary>
/// The game's views for the focus ring. From the top: the device's and publisher's overlays (an alert, a test ad,
/// the cross-promotion panel), a popup ("Popup_" + name), a close-up (a node of the detail container, "Detail" +
/// room + "_" + name), a room ("Room" + number in the room container), else the screen itself. When a view opens the
/// ring lands on its default button (what Enter presses there: OK, Yes, Review, the alert's OK, a lone close cross),
/// else on its first node in reading order that does not close or leave it, else on its first node.
/// </summary>
public sealed class FocusViews(KeyboardControls keyboard) : IFocusViews
{
    const int Overlay = 4, Popup = 3, CloseUp = 2, Room = 1, Screen = 0;

    static readonly string[] OverlayRoots = { "DeviceOverlay", "TestAds", "WebviewPanel_" };
    /// <summary>The bottom banners, the test ad's and the house ad's (the device side's names).</summary>
    static readonly string[] Banners = { "TestAdBanner", "HouseAdBanner" };

    /// <summary>Where the ring lands on a screen that has them, before reading order decides (the title's language
    /// button comes first in reading order, but starting is what the title is for).</summary>
    static readonly string[] Preferred = { "ButtonHintFirst", "ButtonStart" };

    public (Node view, int rank) ViewOf(Node node)
    {
        var root = EngineWorld.RootOf(node);
        for (var a = node; a != null; a = a.Parent)
        {
            // The banner is there on every screen; it is never the view the player is in.
            if (Array.IndexOf(Banners, a.name) >= 0) return (root, -1);
            if (a.name.StartsWith("Popup_", StringComparison.Ordinal)) return (a, Popup);
            if (a.Parent?.name == "Detail" && a.name.StartsWith("Detail", StringComparison.Ordinal)) return (a, CloseUp);
            if (a.Parent?.name == "Room" && IsRoomName(a.name)) return (a, Room);
        }
        foreach (var name in OverlayRoots)
            if (root.name.StartsWith(name, StringComparison.Ordinal)) return (root, Overlay);
        return (root, Screen);
    }

    static bool IsRoomName(string name) =>
        name.Length > 4 && name.StartsWith("Room", StringComparison.Ordinal) && name.AsSpan(4).IndexOfAnyExceptInRange('0', '9') < 0;

    public int Landing(IReadOnlyList<Hotspot> spots, Node view)
    {
        var defaultButton = keyboard.Target(HostKey.Enter);
        int first = -1, firstStaying = -1, preferred = -1;
        for (int i = 0; i < spots.Count; i++)
        {
            var n = spots[i].Node;
            if (n == defaultButton) return i;
            if (ViewOf(n).view != view) continue;
            if (first < 0) first = i;
            if (firstStaying < 0 && !Leaves(n.name)) firstStaying = i;
            if (preferred < 0 && Array.IndexOf(Preferred, n.name) >= 0) preferred = i;
        }
        return preferred >= 0 ? preferred : firstStaying >= 0 ? firstStaying : Math.Max(first, 0);
    }

    /// <summary>A close cross, a cancel or back button: what Escape presses.</summary>
    static bool Leaves(string name) => Array.IndexOf(KeyboardControls.Bindings[HostKey.Escape].Nodes, name) >= 0;
}
