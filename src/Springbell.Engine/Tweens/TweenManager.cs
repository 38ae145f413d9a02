/*
 * Keeps the tweens of the current engine world moving and offers the calls that create them.
 * Factories and shortcuts wrap a value in getter and setter lambdas, build a tween and hand it to
 * Register on the manager of EngineWorld.Current. Registering runs nothing of the tween, so
 * settings chained afterwards, such as a delay or an ease, still apply. Each Advance then passes
 * the frame's time to the registered tweens and drops those that return false.
 */
using System.Numerics;

namespace Springbell.Engine;

internal sealed class TweenManager
{
    readonly EngineWorld world;
    /// <summary>
    /// Outside Advance, swap is empty; during it, swap holds the tweens being visited while running
    /// collects survivors and newcomers.
    /// </summary>
    List<Tween> running = new();
    List<Tween> swap = new();

    public TweenManager(EngineWorld world) => this.world = world;

    /// <summary>
    /// Counts list entries, so a tween killed since the last Advance is included until the next one
    /// drops it.
    /// </summary>
    public int Count => running.Count;
    public IReadOnlyList<Tween> Running => running;

    public T Register<T>(T t) where T : Tween
    {
        t.createdFrame = world.clock.frameCount;
        t.registered = true;
        running.Add(t);
        return t;
    }

    /// <summary>
    /// Removes the tween without killing it, so no callback runs. Clearing the flag matters during
    /// a pass: the tween may then sit in swap, where Remove on running can't find it, and the loop
    /// in Advance skips it by the flag.
    /// </summary>
    public void Unregister(Tween t)
    {
        if (!t.registered) return;
        t.registered = false;
        running.Remove(t);
    }

    /// <summary>
    /// A callback may register tweens while the loop runs. They land in running, not in the list
    /// being walked, and are first advanced in the next call.
    /// </summary>
    public void Advance()
    {
        if (running.Count == 0) return;
        (running, swap) = (swap, running);
        running.Clear();
        var c = world.clock;
        for (int i = 0; i < swap.Count; i++)
        {
            var t = swap[i];
            if (!t.registered) continue;
            // Zero time still advances the tween: without a delay it begins in its creation frame,
            // and with zero duration it also finishes there.
            double dt = t.createdFrame == c.frameCount ? 0 : (t.unscaled ? c.unscaledDeltaTime : c.deltaTime);
            if (t.Advance(dt)) running.Add(t);
            else t.registered = false;
        }
        swap.Clear();
    }

    public int KillTarget(object target, bool complete)
    {
        int n = 0;
        // Iterates over a copy because Kill runs callbacks that may register or unregister tweens,
        // and changing a list during foreach throws.
        foreach (var t in running.ToArray())
            if (t.IsActive && Equals(t.target, target)) { t.Kill(complete); n++; }
        return n;
    }

    public bool AnyFiniteInFlight()
    {
        // Negative loops means endless. A tween still waiting out its delay counts as in flight.
        foreach (var t in running) if (t.IsActive && t.loops >= 0) return true;
        return false;
    }
}

/// <summary>A delayed call made by the tween library; independent of the time scale unless asked.</summary>
internal sealed class DelayedCallTween : Tween
{
    readonly float duration;
    readonly Action callback;

    public DelayedCallTween(float delay, Action callback)
    {
        // The wait is stored as the duration, not the base delay, so a later SetDelay adds to it:
        // 2 seconds plus SetDelay(1) fires after 3.
        duration = Math.Max(0, delay);
        this.callback = callback;
    }

    public override float Duration => duration;
    internal override void Capture() { }
    internal override void ApplyLocal(float t, bool final)
    {
        // Only the final step fires the call, once per loop. Complete() also gets here and fires
        // it early; a plain Kill discards it.
        if (final) Safe(callback);
    }
}

/// <summary>The tween library's entry points: sequences, delayed calls, kills.</summary>
public static class Tweens
{
    static TweenManager M => EngineWorld.Current.tweens;

    public static Sequence Sequence() => M.Register(new Sequence());

    /// <summary>Calls <paramref name="callback"/> after <paramref name="delay"/> seconds, by default on unscaled time.</summary>
    public static Tween DelayedCall(float delay, Action callback, bool ignoreTimeScale = true)
    {
        var t = new DelayedCallTween(delay, callback);
        t.ease = Ease.Linear;
        t.unscaled = ignoreTimeScale;
        return M.Register(t);
    }

    /// <summary>A tween of any float value through a getter and a setter.</summary>
    public static Tweener<float> To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        M.Register(new Tweener<float>(getter, setter, endValue, duration, Tweener<float>.LerpF));

    /// <summary>
    /// No target is set, so Kill can't find this tween by object, nor does destroying one stop it,
    /// until the caller adds SetTarget.
    /// </summary>
    public static Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        M.Register(new Tweener<Vector3>(getter, setter, endValue, duration, Tweener<Vector3>.LerpV3));

    public static int Kill(object target, bool complete = false) => M.KillTarget(target, complete);

    public static int RunningCount => M.Count;
}

/// <summary>Tween shortcuts on nodes, images and audio sources.</summary>
public static class TweenExtensions
{
    static TweenManager M => EngineWorld.Current.tweens;

    /// <summary>
    /// SetTarget returns the same instance typed as Tween, hence the cast. The start position is
    /// read when the tween begins, after any delay.
    /// </summary>
    public static Tweener<Vector3> DoLocalMove(this Node n, Vector3 to, float duration) =>
        (Tweener<Vector3>)M.Register(new Tweener<Vector3>(() => n.localPosition, v => n.localPosition = v, to, duration, Tweener<Vector3>.LerpV3)).SetTarget(n);

    /// <summary>
    /// Writes X alone, so a simultaneous DoLocalMoveY on the node is not overwritten.
    /// </summary>
    public static Tweener<float> DoLocalMoveX(this Node n, float to, float duration) =>
        (Tweener<float>)M.Register(new Tweener<float>(() => n.localPosition.X, v => n.localPosition.X = v, to, duration, Tweener<float>.LerpF)).SetTarget(n);

    public static Tweener<float> DoLocalMoveY(this Node n, float to, float duration) =>
        (Tweener<float>)M.Register(new Tweener<float>(() => n.localPosition.Y, v => n.localPosition.Y = v, to, duration, Tweener<float>.LerpF)).SetTarget(n);

    public static Tweener<Vector3> DoScale(this Node n, Vector3 to, float duration) =>
        (Tweener<Vector3>)M.Register(new Tweener<Vector3>(() => n.localScale, v => n.localScale = v, to, duration, Tweener<Vector3>.LerpV3)).SetTarget(n);

    public static Tweener<Vector3> DoScale(this Node n, float to, float duration) => n.DoScale(new Vector3(to, to, to), duration);

    /// <summary>Rotates about z to <paramref name="degrees"/> (local rotation).</summary>
    public static Tweener<float> DoLocalRotate(this Node n, float degrees, float duration, RotateMode mode = RotateMode.Fast) =>
        (Tweener<float>)M.Register(new Tweener<float>(() => n.localRotation, v => n.localRotation = v, degrees, duration, Tweener<float>.LerpF,
            mode == RotateMode.Fast ? ShortestEnd : null)).SetTarget(n);

    /// <summary>Rotates about z to a world rotation of <paramref name="degrees"/>.</summary>
    public static Tweener<float> DoRotate(this Node n, float degrees, float duration, RotateMode mode = RotateMode.Fast) =>
        (Tweener<float>)M.Register(new Tweener<float>(() => n.rotation, v => n.rotation = v, degrees, duration, Tweener<float>.LerpF,
            mode == RotateMode.Fast ? ShortestEnd : null)).SetTarget(n);

    /// <summary>
    /// Runs at capture, once the start angle is known. From 350 to 10 the difference is -340, which
    /// becomes 20, so the tween ends at 370, not 10. The remainder lies between -360 and 360, so
    /// one correction is enough.
    /// </summary>
    static float ShortestEnd(float from, float to)
    {
        float d = (to - from) % 360f;
        if (d > 180f) d -= 360f;
        else if (d < -180f) d += 360f;
        return from + d;
    }

    /// <summary>
    /// Re-reads the colour at each step and replaces only alpha, keeping changes made to the other
    /// channels meanwhile.
    /// </summary>
    public static Tweener<float> DoFade(this Image img, float alpha, float duration) =>
        (Tweener<float>)M.Register(new Tweener<float>(() => img.color.a, v => img.color = img.color with { a = v }, alpha, duration, Tweener<float>.LerpF)).SetTarget(img);

    public static Tweener<float> DoFade(this Text txt, float alpha, float duration) =>
        (Tweener<float>)M.Register(new Tweener<float>(() => txt.color.a, v => txt.color = txt.color with { a = v }, alpha, duration, Tweener<float>.LerpF)).SetTarget(txt);

    public static Tweener<float> DoFade(this AudioSource src, float volume, float duration) =>
        (Tweener<float>)M.Register(new Tweener<float>(() => src.volume, v => src.volume = v, volume, duration, Tweener<float>.LerpF)).SetTarget(src);

    /// <summary>
    /// Writes alpha too; if a DoFade runs on the same image, whichever is advanced later in the
    /// frame decides the alpha.
    /// </summary>
    public static Tweener<Color> DoColor(this Image img, Color to, float duration) =>
        (Tweener<Color>)M.Register(new Tweener<Color>(() => img.color, v => img.color = v, to, duration, Color.Lerp)).SetTarget(img);

    /// <summary>
    /// Matches tweens targeting the node itself; a fade targets its image, text or audio source and
    /// must be killed through that.
    /// </summary>
    public static int DoKill(this Node n, bool complete = false) => M.KillTarget(n, complete);
    public static int DoKill(this Component c, bool complete = false) => M.KillTarget(c, complete);
}
