using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Springbell.Engine.Raylib;

/// <summary>A gamepad's buttons by their place, whatever the pad prints on them (south: A or cross; east: B or
/// circle; west: X or square; north: Y or triangle). Up, Down, DLeft and DRight are the D-pad; the left stick
/// reports as the D-pad.</summary>
public enum PadButton { South, East, West, North, LeftShoulder, RightShoulder, LeftTrigger, RightTrigger, Up, Down, DLeft, DRight, Select, Start }

/// <summary>
/// The gamepads as the host reads them once a frame: the buttons pressed since the last frame on any pad that is
/// connected. The D-pad and the left stick repeat while held (after <see cref="RepeatDelay"/>, every
/// <see cref="RepeatInterval"/>), as held arrow keys do. Pads may come and go while the game runs; with none
/// connected nothing is pressed.
/// </summary>
internal sealed class HostPad
{
    public const int MaxPads = 4;
    public const double RepeatDelay = 0.4, RepeatInterval = 0.12;
    /// <summary>How far the stick must lean (0 to 1) to count as a D-pad press, and how far back it must come to let go.</summary>
    const float StickPress = 0.5f, StickRelease = 0.3f;

    static readonly (PadButton button, GamepadButton raylib)[] Map =
    {
        (PadButton.South, GamepadButton.RightFaceDown),
        (PadButton.East, GamepadButton.RightFaceRight),
        (PadButton.West, GamepadButton.RightFaceLeft),
        (PadButton.North, GamepadButton.RightFaceUp),
        (PadButton.LeftShoulder, GamepadButton.LeftTrigger1),
        (PadButton.RightShoulder, GamepadButton.RightTrigger1),
        (PadButton.LeftTrigger, GamepadButton.LeftTrigger2),
        (PadButton.RightTrigger, GamepadButton.RightTrigger2),
        (PadButton.Select, GamepadButton.MiddleLeft),
        (PadButton.Start, GamepadButton.MiddleRight),
    };

    static readonly (PadButton button, GamepadButton raylib)[] DPad =
    {
        (PadButton.Up, GamepadButton.LeftFaceUp),
        (PadButton.Down, GamepadButton.LeftFaceDown),
        (PadButton.DLeft, GamepadButton.LeftFaceLeft),
        (PadButton.DRight, GamepadButton.LeftFaceRight),
    };

    readonly List<PadButton> pressed = new();
    readonly bool[] connected = new bool[MaxPads];
    readonly PadButton?[] stickHeld = new PadButton?[MaxPads];
    readonly HeldRepeat[] repeats = new HeldRepeat[MaxPads * 5];

    public IReadOnlyList<PadButton> Pressed => pressed;

    /// <summary>Reads every pad; <paramref name="now"/> is the host's clock in seconds (for the repeats).</summary>
    public void Poll(double now, Logger log)
    {
        pressed.Clear();
        for (int pad = 0; pad < MaxPads; pad++)
        {
            bool available = RL.IsGamepadAvailable(pad);
            if (available != connected[pad])
            {
                connected[pad] = available;
                // The pad's name is the device's own text: shown escaped and cut, as every text from outside.
                log.Write(LogLevel.Log, available ? $"Gamepad {pad} connected: {LogText.Shown(RL.GetGamepadName_(pad), 60)}" : $"Gamepad {pad} removed");
                stickHeld[pad] = null;
                for (int r = 0; r < 5; r++) repeats[pad * 5 + r] = default;
            }
            if (!available) continue;
            foreach (var (button, raylib) in Map)
                if (RL.IsGamepadButtonPressed(pad, raylib)) pressed.Add(button);
            for (int d = 0; d < DPad.Length; d++)
                if (repeats[pad * 5 + d].Due(RL.IsGamepadButtonDown(pad, DPad[d].raylib), now)) pressed.Add(DPad[d].button);
            var stick = Stick(pad);
            if (repeats[pad * 5 + 4].Due(stick != null, now, stick != stickHeld[pad])) pressed.Add(stick!.Value);
            stickHeld[pad] = stick;
        }
    }

    /// <summary>The way the left stick leans, with some give so that a stick at the threshold does not flutter.</summary>
    PadButton? Stick(int pad)
    {
        float x = RL.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), y = RL.GetGamepadAxisMovement(pad, GamepadAxis.LeftY);
        float threshold = stickHeld[pad] != null ? StickRelease : StickPress;
        if (MathF.Max(MathF.Abs(x), MathF.Abs(y)) < threshold) return null;
        // The axis leaned on most; raylib's y grows downwards.
        if (MathF.Abs(x) >= MathF.Abs(y)) return x < 0 ? PadButton.DLeft : PadButton.DRight;
        return y < 0 ? PadButton.Up : PadButton.Down;
    }
}

/// <summary>A held control that fires when pressed, then after <see cref="HostPad.RepeatDelay"/> every
/// <see cref="HostPad.RepeatInterval"/> while held.</summary>
internal struct HeldRepeat
{
    bool held;
    double next;

    /// <summary>Whether the control fires now; <paramref name="restart"/> counts as a fresh press (the stick turned).</summary>
    public bool Due(bool down, double now, bool restart = false)
    {
        if (!down)
        {
            held = false;
            return false;
        }
        if (!held || restart)
        {
            held = true;
            next = now + HostPad.RepeatDelay;
            return true;
        }
        if (now < next) return false;
        // From now, not from when it was due: a long frame does not fire a burst.
        next = now + HostPad.RepeatInterval;
        return true;
    }
}
