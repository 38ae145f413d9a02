using Springbell.Engine;
using Springbell.Engine.Raylib;

namespace Springbell.App;

/// <summary>
/// The keyboard as a desktop player expects it. A key names the nodes it stands for, in order; the first one a
/// player can reach now is tapped at the centre of its hit area through the normal input path, exactly as a
/// click there would be (every guard applies, whatever covers it is not pressed through). A key whose nodes are
/// all hidden or covered does nothing, so no key does what the mouse could not.
/// </summary>
public sealed class KeyboardControls(EngineWorld world)
{
    /// <summary>A key's nodes; <c>PopupOnly</c> keeps to buttons inside an open popup ("Popup_" + name).</summary>
    public sealed record Binding(bool PopupOnly, params string[] Nodes);

    public static readonly IReadOnlyDictionary<HostKey, Binding> Bindings = new Dictionary<HostKey, Binding>
    {
        [HostKey.Left] = new(false, "LeftButton"),
        [HostKey.Right] = new(false, "RightButton"),
        [HostKey.Down] = new(false, "DownButton"),
        // Close what is open: a test ad, the device's alert, the publisher's panel, the close cross of a popup or
        // close-up, a popup's cancel button, then back on the hint screen (from a hint page to the list first).
        [HostKey.Escape] = new(false, "TestAdClose", "AlertOk", "CloseButton", "ButtonBatsu", "ButtonNo", "ButtonLater", "ButtonMenu", "ButtonBack"),
        [HostKey.Enter] = new(true, "AlertOk", "ButtonOk", "ButtonYes", "ButtonReview", "ButtonBatsu"),
        [HostKey.Space] = new(true, "AlertOk", "ButtonOk", "ButtonYes", "ButtonReview", "ButtonBatsu"),
        [HostKey.H] = new(false, "HintButton"),
        [HostKey.Digit1] = new(false, "ItemButton_1"),
        [HostKey.Digit2] = new(false, "ItemButton_2"),
        [HostKey.Digit3] = new(false, "ItemButton_3"),
        [HostKey.Digit4] = new(false, "ItemButton_4"),
        [HostKey.Digit5] = new(false, "ItemButton_5"),
    };

    /// <summary>The device overlays' dialog button counts as a popup's.</summary>
    const string DeviceDialogButton = "AlertOk";

    readonly TapTargets targets = new(world);

    /// <summary>The node a press of <paramref name="key"/> would tap now, or null.</summary>
    public Node? Target(HostKey key)
    {
        if (!Bindings.TryGetValue(key, out var binding)) return null;
        foreach (var name in binding.Nodes)
        {
            var n = targets.Find(name, orFirst: false);
            if (n != null && (!binding.PopupOnly || name == DeviceDialogButton || InPopup(n))) return n;
        }
        return null;
    }

    /// <summary>Taps the key's node (dispatched in the next input phase); returns it, or null when the key does nothing now.</summary>
    public Node? Press(HostKey key)
    {
        var n = Target(key);
        if (n == null) return null;
        var p = world.HitCentreOnScreen(n);
        PointerInjector.Press(p);
        PointerInjector.Release(p);
        return n;
    }

    static bool InPopup(Node n)
    {
        for (var a = n.Parent; a != null; a = a.Parent)
            if (a.name.StartsWith("Popup_", StringComparison.Ordinal)) return true;
        return false;
    }
}
