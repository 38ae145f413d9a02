using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Springbell.Engine.Raylib;

/// <summary>A left-button press or release as the window system reported it, at the pointer's window position then.</summary>
internal readonly record struct ButtonEvent(bool Down, Vector2 Window);

/// <summary>A key press as the window system reported it (not its auto-repeat), with the modifiers held then.</summary>
internal readonly record struct KeyPress(KeyboardKey Key, bool Alt, bool Ctrl, bool Shift = false);

/// <summary>
/// The window system's mouse-button and key events, one by one and in order. raylib turns them into states that
/// the game reads once a frame (a button is down or up, a key was pressed since the last frame), so a press and
/// a release that arrive between two frames, as a touchpad's tap-to-click, a touch screen or a test click send
/// them, leave the button up and nothing to see. raylib's windowing library calls one callback per event; this
/// puts its own callbacks for mouse buttons and keys in front of raylib's (which still run first, so raylib's
/// states stay right), and queues each event with the pointer position it came at.
/// <para>raylib does not export the library's functions that set callbacks, so the callbacks are swapped in the
/// window's own callback table, which holds them in a fixed order (<see cref="CallbackTable"/>). The table is
/// recognised by what raylib installs in it; where it is not found, nothing is touched and the host falls back
/// to raylib's per-frame states and its key queue.</para>
/// </summary>
internal static unsafe class WindowEvents
{
    static readonly List<ButtonEvent> buttons = new();
    static readonly List<KeyPress> keys = new();
    static nint* table;
    static nint raylibMouseButton, raylibKey;

    public static bool Installed => table != null;

    /// <summary>Puts the callbacks in front of raylib's for the window that is open; false (and why) where the
    /// window's callback table can't be found on this platform.</summary>
    public static bool Install(out string problem)
    {
        Uninstall();
        problem = "";
        nint window = GlfwWindow();
        if (window == 0)
        {
            problem = "the window's record is not reachable on this platform";
            return false;
        }
        if (!NativeLibrary.TryLoad("raylib", typeof(RL).Assembly, null, out var library) ||
            !NativeLibrary.TryGetExport(library, "GetWindowHandle", out var anchor))
        {
            problem = "raylib's library can't be looked at";
            return false;
        }
        var words = new ReadOnlySpan<nint>((void*)window, CallbackTable.ScanWords);
        int at = CallbackTable.Find(words, anchor, CallbackTable.LibraryReach);
        if (at < 0)
        {
            problem = "the window's callback table is not laid out as expected";
            return false;
        }
        table = (nint*)window + at;
        raylibMouseButton = table[CallbackTable.MouseButtonSlot];
        raylibKey = table[CallbackTable.KeySlot];
        buttons.Clear();
        keys.Clear();
        table[CallbackTable.MouseButtonSlot] = (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, void>)&OnMouseButton;
        table[CallbackTable.KeySlot] = (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>)&OnKey;
        return true;
    }

    /// <summary>Gives raylib its callbacks back (before the window closes).</summary>
    public static void Uninstall()
    {
        if (table == null) return;
        table[CallbackTable.MouseButtonSlot] = raylibMouseButton;
        table[CallbackTable.KeySlot] = raylibKey;
        table = null;
        buttons.Clear();
        keys.Clear();
    }

    /// <summary>The button events since the last call, oldest first.</summary>
    public static void TakeButtons(List<ButtonEvent> into)
    {
        into.Clear();
        into.AddRange(buttons);
        buttons.Clear();
    }

    /// <summary>The key presses since the last call, oldest first.</summary>
    public static void TakeKeys(List<KeyPress> into)
    {
        into.Clear();
        into.AddRange(keys);
        keys.Clear();
    }

    const int Press = 1, Release = 0, LeftButton = 0;
    const int ModShift = 0x1, ModControl = 0x2, ModAlt = 0x4;
    /// <summary>Enough for any burst between two frames; a flood beyond it is dropped rather than grown without end.</summary>
    const int MaxQueued = 256;

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnMouseButton(nint window, int button, int action, int mods)
    {
        ((delegate* unmanaged[Cdecl]<nint, int, int, int, void>)raylibMouseButton)(window, button, action, mods);
        if (button != LeftButton || (action != Press && action != Release) || buttons.Count >= MaxQueued) return;
        // raylib's position is the one its cursor callback took from the last motion event before this one.
        buttons.Add(new ButtonEvent(action == Press, RL.GetMousePosition()));
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnKey(nint window, int key, int scancode, int action, int mods)
    {
        ((delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>)raylibKey)(window, key, scancode, action, mods);
        if (action != Press || key <= 0 || keys.Count >= MaxQueued) return;
        keys.Add(new KeyPress((KeyboardKey)key, (mods & ModAlt) != 0, (mods & ModControl) != 0, (mods & ModShift) != 0));
    }

    /// <summary>The windowing library's record of raylib's window: what raylib hands out as the window handle on
    /// Linux; on Windows the library keeps it in a property of the native window.</summary>
    static nint GlfwWindow()
    {
        nint handle = (nint)RL.GetWindowHandle();
        if (handle == 0) return 0;
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()) return handle;
        if (OperatingSystem.IsWindows()) return GetPropW(handle, "GLFW");
        return 0;
    }

    [DllImport("user32", CharSet = CharSet.Unicode, ExactSpelling = true)]
    static extern nint GetPropW(nint hwnd, string name);
}

/// <summary>
/// Finds the callback table in the windowing library's window record: seventeen function slots in a fixed order
/// (position, size, close, refresh, focus, iconify, maximize, framebuffer size, content scale, mouse button,
/// cursor position, cursor enter, scroll, key, character, character with modifiers, drop). raylib fills twelve of
/// them with its own functions and leaves the other five empty; no other stretch of the record looks like that.
/// </summary>
internal static class CallbackTable
{
    public const int Slots = 17;
    public const int MouseButtonSlot = 9;
    public const int KeySlot = 13;
    /// <summary>How far into the record the table is looked for, in pointers (the table sits well inside it).</summary>
    public const int ScanWords = 160;
    /// <summary>How far from one of raylib's exported functions its own callbacks may lie.</summary>
    public const long LibraryReach = 16 << 20;

    /// <summary>Which slots raylib fills (true) and which it leaves empty, without high-DPI scaling.</summary>
    static readonly bool[] Filled =
    {
        true, true, false, false, true, true, true, false, false,
        true, true, true, true, true, true, false, true,
    };

    /// <summary>The index of the first slot of the table among <paramref name="words"/>, or -1. A filled slot
    /// must hold a function of raylib's library (within <paramref name="reach"/> bytes of
    /// <paramref name="anchor"/>, one of its exports), each a different one.</summary>
    public static int Find(ReadOnlySpan<nint> words, nint anchor, long reach)
    {
        for (int at = 0; at + Slots <= words.Length; at++)
            if (Matches(words.Slice(at, Slots), anchor, reach)) return at;
        return -1;
    }

    static bool Matches(ReadOnlySpan<nint> slots, nint anchor, long reach)
    {
        for (int i = 0; i < Slots; i++)
        {
            nint v = slots[i];
            if (!Filled[i])
            {
                if (v != 0) return false;
                continue;
            }
            if (v == 0 || Math.Abs((long)v - (long)anchor) > reach) return false;
            for (int j = 0; j < i; j++)
                if (Filled[j] && slots[j] == v) return false;
        }
        return true;
    }
}
