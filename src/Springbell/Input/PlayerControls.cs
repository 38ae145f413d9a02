using System.Numerics;
using Springbell.Engine;
using Springbell.Engine.Raylib;
using Springbell.Game;

namespace Springbell.App;

/// <summary>What a key or a gamepad button did: a tap at a point of a node, a move of the focus ring onto a node,
/// or nothing (<see cref="Node"/> null).</summary>
public readonly record struct ControlOutcome(Node? Node, Vector2 At, bool IsTap)
{
    public static readonly ControlOutcome None = default;
    public static ControlOutcome Tap(Node node, Vector2 at) => new(node, at, true);
    public static ControlOutcome Moved(Node? node) => new(node, default, false);
}

/// <summary>
/// The game without a pointer: the keyboard's bound keys (<see cref="KeyboardControls"/>), the focus ring and the
/// gamepad. Any key or button shows the ring; the pointer hides it (<see cref="PointerUsed"/>). Tab and Shift+Tab
/// move it in reading order, the D-pad and the left stick to the nearest node that way; Enter, Space and the south
/// button tap the node it is on. While the ring is hidden Enter and Space keep their meaning of pressing an open
/// popup's default button, which is where the ring lands when a popup opens, so both ways they press the same button.
/// The first move of a hidden ring only shows it where it is. Every tap is a press and release at a point where the
/// hit test gives back the node (its hit centre unless that is covered), through the normal input path, as a click
/// there would be: nothing here reaches what the pointer could not.
/// </summary>
public sealed class PlayerControls
{
    /// <summary>The gamepad's buttons that stand for keys, by the platform's conventions.</summary>
    public static readonly IReadOnlyDictionary<PadButton, HostKey> PadKeys = new Dictionary<PadButton, HostKey>
    {
        [PadButton.South] = HostKey.Enter,
        [PadButton.East] = HostKey.Escape,
        [PadButton.West] = HostKey.Down,
        [PadButton.North] = HostKey.H,
        [PadButton.LeftShoulder] = HostKey.Left,
        [PadButton.RightShoulder] = HostKey.Right,
    };

    static readonly IReadOnlyDictionary<PadButton, FocusDirection> PadDirections = new Dictionary<PadButton, FocusDirection>
    {
        [PadButton.Up] = FocusDirection.Up,
        [PadButton.Down] = FocusDirection.Down,
        [PadButton.DLeft] = FocusDirection.Left,
        [PadButton.DRight] = FocusDirection.Right,
    };

    const string BagButton = "ItemButton_";

    readonly EngineWorld world;
    readonly TapTargets targets;
    string? beforeBag;

    public PlayerControls(EngineWorld world)
    {
        this.world = world;
        targets = new TapTargets(world);
        Keyboard = new KeyboardControls(world);
        Ring = new FocusRing(world, new FocusViews(Keyboard));
    }

    public KeyboardControls Keyboard { get; }
    public FocusRing Ring { get; }

    /// <summary>The node the ring is on now, or null while it is hidden (or the view has nothing to tap).</summary>
    public Node? Focus()
    {
        if (!Ring.Shown) return null;
        Ring.Refresh();
        return Ring.Focused;
    }

    /// <summary>The mouse moved or was pressed: the ring hides.</summary>
    public void PointerUsed() => Ring.Hide();

    /// <summary>What a key does now; a tap is left to the caller to inject (<see cref="Apply"/>) or to the driver.</summary>
    public ControlOutcome Key(HostKey key)
    {
        bool wasShown = Reveal();
        return key switch
        {
            HostKey.Tab => ControlOutcome.Moved(wasShown ? Ring.Next() : Ring.Focused),
            HostKey.ShiftTab => ControlOutcome.Moved(wasShown ? Ring.Previous() : Ring.Focused),
            HostKey.Enter or HostKey.Space => Confirm(wasShown, key),
            _ => TapOf(Keyboard.Target(key)),
        };
    }

    /// <summary>What a gamepad button does now.</summary>
    public ControlOutcome Pad(PadButton button)
    {
        bool wasShown = Reveal();
        if (PadDirections.TryGetValue(button, out var direction)) return ControlOutcome.Moved(wasShown ? Ring.Move(direction) : Ring.Focused);
        if (button is PadButton.Select or PadButton.LeftTrigger) return ControlOutcome.Moved(Bag());
        if (!PadKeys.TryGetValue(button, out var key)) return ControlOutcome.None;
        return key == HostKey.Enter ? Confirm(wasShown, key) : TapOf(Keyboard.Target(key));
    }

    /// <summary>Injects a tap (press and release, dispatched in the next input phase).</summary>
    public static void Apply(in ControlOutcome outcome)
    {
        if (!outcome.IsTap) return;
        PointerInjector.Press(outcome.At);
        PointerInjector.Release(outcome.At);
    }

    /// <summary>Shows the ring and reads the view; whether the ring was shown before.</summary>
    bool Reveal()
    {
        bool was = Ring.Shown;
        Ring.Show();
        Ring.Refresh();
        return was;
    }

    ControlOutcome Confirm(bool wasShown, HostKey key)
    {
        if (wasShown && Ring.TryGetFocused(out var spot)) return ControlOutcome.Tap(spot.Node, spot.TapPoint);
        return TapOf(Keyboard.Target(key));
    }

    ControlOutcome TapOf(Node? node) => node == null ? ControlOutcome.None : ControlOutcome.Tap(node, world.HitCentreOnScreen(node));

    /// <summary>
    /// The ring into the bag: onto the selected item's slot, else the first slot that holds an item, else the first
    /// slot; from the bag, back onto the node it came from when that can still be tapped.
    /// </summary>
    Node? Bag()
    {
        var now = Ring.Focused;
        if (now != null && now.name.StartsWith(BagButton, StringComparison.Ordinal))
        {
            if (beforeBag != null && Ring.Spots.FirstOrDefault(s => s.Node.Path == beforeBag).Node is { } back) Ring.FocusOn(back);
            return Ring.Focused;
        }
        int slot = 0;
        for (int s = 1; s <= 5 && slot == 0; s++)
            if (UserData.selectedItem != 0 && UserData.GetItemNumber(s) == UserData.selectedItem) slot = s;
        for (int s = 1; s <= 5 && slot == 0; s++)
            if (UserData.GetItemNumber(s) != 0) slot = s;
        foreach (var candidate in new[] { Math.Max(slot, 1), 1, 2, 3, 4, 5 })
            if (targets.Find(BagButton + candidate, orFirst: false) is { } n && Ring.FocusOn(n))
            {
                beforeBag = now?.Path;
                break;
            }
        return Ring.Focused;
    }
}
