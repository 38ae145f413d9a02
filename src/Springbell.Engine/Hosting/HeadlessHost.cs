using System.Diagnostics;
using System.Numerics;

namespace Springbell.Engine;

/// <summary>
/// Runs a world without a window: fixed 1/60 s frames, as fast as the machine allows. The same inputs
/// always give the same frames. Pointer events are injected at design positions (canvas units of the
/// design screen, origin at its centre, y up) or at nodes.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const float FrameTime = 1f / 60f;

    public EngineWorld World { get; }
    /// <summary>Called in the render phase of every frame.</summary>
    public Action? Render { get; set; }

    /// <summary>
    /// When set, frames are never faster than real time while the world's outside work runs (a request on the
    /// network), so the game sees the network as it would on a device: a request's time-out, which is real
    /// time, is as long in game time as it is on the clock. Between requests frames run as fast as ever.
    /// </summary>
    public bool PaceOutsideWork { get; set; }

    long lastPacedFrame;

    public HeadlessHost(EngineWorld? world = null, string? contentRoot = null)
    {
        World = world ?? new EngineWorld(new ResourceStore(contentRoot));
        World.MakeCurrent();
    }

    /// <summary>A host of a new world made with <paramref name="services"/>.</summary>
    public HeadlessHost(EngineServices services) : this(new EngineWorld(services)) { }

    public void Step()
    {
        World.MakeCurrent();
        if (PaceOutsideWork) Pace();
        World.Step(FrameTime, Render);
    }

    /// <summary>Waits until a frame's time has passed since the last paced frame, or the outside work has ended.</summary>
    void Pace()
    {
        if (!World.outside.Any)
        {
            lastPacedFrame = 0;
            return;
        }
        if (lastPacedFrame != 0)
        {
            var left = TimeSpan.FromSeconds(FrameTime) - Stopwatch.GetElapsedTime(lastPacedFrame);
            if (left > TimeSpan.Zero) World.outside.WaitForNone(left);
        }
        lastPacedFrame = Stopwatch.GetTimestamp();
    }

    public void RunFrames(int n)
    {
        for (int i = 0; i < n; i++) Step();
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds (tested before each frame); false on reaching the limit.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 60 * 60)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    public void RunSeconds(float seconds)
    {
        double end = World.UnscaledTime + seconds - 1e-7;
        while (World.UnscaledTime < end) Step();
    }

    public Vector2 DesignToScreen(Vector2 design) => World.CanvasToScreen(null, design);

    public void Press(Vector2 design) => PointerInjector.Press(DesignToScreen(design));
    public void Release(Vector2 design) => PointerInjector.Release(DesignToScreen(design));
    public void Move(Vector2 design) => PointerInjector.Move(DesignToScreen(design));

    /// <summary>Queues a press and a release at a design position; they are dispatched in the next frame's input phase.</summary>
    public void Tap(Vector2 design) { Press(design); Release(design); }

    /// <summary>Queues a tap at the centre of a node's hit area.</summary>
    public void Tap(Node node)
    {
        var p = World.HitCentreOnScreen(node);
        PointerInjector.Press(p);
        PointerInjector.Release(p);
    }

    public void Dispose() => World.Dispose();
}
