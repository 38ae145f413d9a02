using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Springbell.Engine.Raylib;

/// <summary>The keys the game is played with, besides the window's own (full screen, screenshots).</summary>
/// <remarks><see cref="ShiftTab"/> is Tab pressed with Shift held (Tab itself is then not reported as pressed).</remarks>
public enum HostKey { Left, Right, Up, Down, Escape, Enter, Space, Tab, H, Digit1, Digit2, Digit3, Digit4, Digit5, ShiftTab }

/// <summary>The keyboard as the host reads it once a frame: the game's keys pressed since the last frame, each
/// press once however short (a key pressed and released between two frames too), and held keys.</summary>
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

    /// <summary>The game's key of a raylib key, if it is one.</summary>
    public static HostKey? Of(KeyboardKey k)
    {
        foreach (var (key, keys) in Map)
            if (Array.IndexOf(keys, k) >= 0) return key;
        return null;
    }

    /// <summary>Takes this frame's <paramref name="presses"/> (in order) and samples the held keys.</summary>
    public void Poll(IReadOnlyList<KeyPress> presses)
    {
        pressed.Clear();
        foreach (var p in presses)
        {
            // With Alt or Ctrl held a key is the window's (Alt+Enter: full screen), not the game's.
            if (p.Alt || p.Ctrl) continue;
            if (Of(p.Key) is { } key) pressed.Add(key == HostKey.Tab && p.Shift ? HostKey.ShiftTab : key);
        }
        for (int i = 0; i < Map.Length; i++)
        {
            bool isDown = false;
            foreach (var k in Map[i].raylib) isDown |= RL.IsKeyDown(k);
            down[(int)Map[i].key] = isDown;
        }
    }

    /// <summary>raylib's own queue of the key presses of its last event poll, where the window's events are not
    /// to be had; the modifiers are those held now.</summary>
    public static void TakeRaylibQueue(List<KeyPress> into)
    {
        into.Clear();
        bool alt = RL.IsKeyDown(KeyboardKey.LeftAlt) || RL.IsKeyDown(KeyboardKey.RightAlt);
        bool ctrl = RL.IsKeyDown(KeyboardKey.LeftControl) || RL.IsKeyDown(KeyboardKey.RightControl);
        bool shift = RL.IsKeyDown(KeyboardKey.LeftShift) || RL.IsKeyDown(KeyboardKey.RightShift);
        for (int k = RL.GetKeyPressed(); k != 0; k = RL.GetKeyPressed()) into.Add(new KeyPress((KeyboardKey)k, alt, ctrl, shift));
    }
}
