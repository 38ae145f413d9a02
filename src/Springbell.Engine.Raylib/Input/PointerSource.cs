using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Springbell.Engine.Raylib;

/// <summary>
/// The mouse (or the first touch, where the platform reports touches) as engine pointer events: press,
/// release and move at engine pixels (origin bottom-left), through <see cref="PointerInjector"/>, so they
/// take the same path as every injected tap. A press on the black bars outside the drawn game is
/// ignored, and so is the release that ends it.
/// </summary>
internal sealed class PointerSource
{
    bool wasDown;
    bool pressTaken;
    Vector2 last = new(float.NaN, float.NaN);
    Vector2 lastRaw = new(float.NaN, float.NaN);

    /// <summary>The player moved the mouse or pressed it (or touched) in the last poll; a first position is not a move.</summary>
    public bool Used { get; private set; }

    public void Poll(int renderWidth, int renderHeight, Rect drawnArea)
    {
        int touches = RL.GetTouchPointCount();
        Vector2 raw = touches > 0 ? RL.GetTouchPosition(0) : RL.GetMousePosition();
        bool down = touches > 0 || RL.IsMouseButtonDown(MouseButton.Left);
        Used = (raw != lastRaw && !float.IsNaN(lastRaw.X)) || (down && !wasDown);
        lastRaw = raw;

        // Window coordinates to framebuffer pixels (they differ where the platform scales the window).
        int sw = Math.Max(1, RL.GetScreenWidth()), sh = Math.Max(1, RL.GetScreenHeight());
        var p = new Vector2(raw.X * renderWidth / sw, renderHeight - raw.Y * renderHeight / sh);

        if (p != last)
        {
            last = p;
            PointerInjector.Move(p);
        }
        if (down && !wasDown)
        {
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
