using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Springbell.Engine.Raylib;

/// <summary>The keys the game is played with, besides the window's own (full screen, screenshots).</summary>
/// <remarks><see cref="ShiftTab"/> is Tab pressed with Shift held (Tab itself is then not reported as pressed).</remarks>
public enum HostKey { Left, Right, Up, Down, Escape, Enter, Space, Tab, H, Digit1, Digit2, Digit3, Digit4, Digit5, ShiftTab }

/// <summary>The keyboard as the host reads it once a frame: the keys pressed since the last frame, and held keys.</summary>
internal sealed class HostKeys
{
    static readonly (HostKey key, KeyboardKey[] raylib)[] Map =
    {
        (HostKey.Left, new[] { KeyboardKey.Left }),
        (HostKey.Right, new[] { KeyboardKey.Right }),
        (HostKey.Up, new[] { KeyboardKey.Up }),
        (HostKey.Down, new[] { KeyboardKey.Down }),
        (HostKey.Escape, new[] { KeyboardKey.Escape }),
        (HostKey.Enter, new[] { KeyboardKey.Enter, KeyboardKey.KpEnter }),
        (HostKey.Space, new[] { KeyboardKey.Space }),
        (HostKey.Tab, new[] { KeyboardKey.Tab }),
        (HostKey.H, new[] { KeyboardKey.H }),
        (HostKey.Digit1, new[] { KeyboardKey.One, KeyboardKey.Kp1 }),
        (HostKey.Digit2, new[] { KeyboardKey.Two, KeyboardKey.Kp2 }),
        (HostKey.Digit3, new[] { KeyboardKey.Three, KeyboardKey.Kp3 }),
        (HostKey.Digit4, new[] { KeyboardKey.Four, KeyboardKey.Kp4 }),
        (HostKey.Digit5, new[] { KeyboardKey.Five, KeyboardKey.Kp5 }),
    };

    readonly List<HostKey> pressed = new();
    readonly bool[] down = new bool[Enum.GetValues<HostKey>().Length];

    public IReadOnlyList<HostKey> Pressed => pressed;

    public bool IsDown(HostKey key) => down[(int)key];

    public void Poll()
    {
        pressed.Clear();
        // With Alt or Ctrl held a key is the window's (Alt+Enter: full screen), not the game's.
        bool modified = RL.IsKeyDown(KeyboardKey.LeftAlt) || RL.IsKeyDown(KeyboardKey.RightAlt) ||
                        RL.IsKeyDown(KeyboardKey.LeftControl) || RL.IsKeyDown(KeyboardKey.RightControl);
        bool shift = RL.IsKeyDown(KeyboardKey.LeftShift) || RL.IsKeyDown(KeyboardKey.RightShift);
        for (int i = 0; i < Map.Length; i++)
        {
            var (key, keys) = Map[i];
            bool isDown = false, wasPressed = false;
            foreach (var k in keys)
            {
                isDown |= RL.IsKeyDown(k);
                wasPressed |= RL.IsKeyPressed(k);
            }
            down[(int)key] = isDown;
            if (wasPressed && !modified) pressed.Add(key == HostKey.Tab && shift ? HostKey.ShiftTab : key);
        }
    }
}
