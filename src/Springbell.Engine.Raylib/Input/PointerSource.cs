using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Springbell.Engine.Raylib;

/// <summary>
/// The mouse (or the first touch, where the platform reports touches) as engine pointer events: press,
/// release and move at engine pixels (origin bottom-left), through <see cref="PointerInjector"/>, so they
/// take the same path as every injected tap. A press on the black bars outside the drawn game is
/// ignored, and so is the release that ends it.
/// <para>With the window's own button events (<see cref="WindowEvents"/>) every press and release counts, each
/// at the position it came at, however many arrive between two frames: a click that is over within a frame is
/// still one tap where it was pressed. Without them the button is sampled once a frame.</para>
/// </summary>
internal sealed class PointerSource
{
    bool wasDown;
    bool pressTaken;
    Vector2 last = new(float.NaN, float.NaN);
    Vector2 lastRaw = new(float.NaN, float.NaN);

    /// <summary>The player moved the mouse or pressed it (or touched) in the last poll; a first position is not a move,
    /// nor a new window size that puts the same position at other pixels.</summary>
    public bool Used { get; private set; }

    /// <param name="events">The button events since the last frame, or null to sample the button's state.</param>
    public void Poll(int renderWidth, int renderHeight, Rect drawnArea, IReadOnlyList<ButtonEvent>? events)
    {
        // Window coordinates to framebuffer pixels (they differ where the platform scales the window).
        int sw = Math.Max(1, RL.GetScreenWidth()), sh = Math.Max(1, RL.GetScreenHeight());
        Vector2 ToPixels(Vector2 raw) => new(raw.X * renderWidth / sw, renderHeight - raw.Y * renderHeight / sh);
        Used = false;
        var rawNow = RL.GetTouchPointCount() > 0 ? RL.GetTouchPosition(0) : RL.GetMousePosition();
        if (!float.IsNaN(lastRaw.X) && rawNow != lastRaw) Used = true;
        lastRaw = rawNow;

        if (events == null)
        {
            int touches = RL.GetTouchPointCount();
            Vector2 raw = touches > 0 ? RL.GetTouchPosition(0) : RL.GetMousePosition();
            bool down = touches > 0 || RL.IsMouseButtonDown(MouseButton.Left);
            var p = ToPixels(raw);
            MoveTo(p);
            if (down != wasDown) Button(down, p, drawnArea);
            return;
        }
        foreach (var e in events)
        {
            var p = ToPixels(e.Window);
            MoveTo(p);
            Button(e.Down, p, drawnArea);
        }
        MoveTo(ToPixels(RL.GetMousePosition()));
    }

    void MoveTo(Vector2 p)
    {
        if (p == last) return;
        last = p;
        PointerInjector.Move(p);
    }

    void Button(bool down, Vector2 p, Rect drawnArea)
    {
        if (down && !wasDown)
        {
            Used = true;
            pressTaken = drawnArea.Contains(p);
            if (pressTaken) PointerInjector.Press(p);
        }
        else if (!down && wasDown && pressTaken)
        {
            PointerInjector.Release(p);
            pressTaken = false;
        }
        wasDown = down;
    }
}
