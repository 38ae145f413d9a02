using System.Numerics;

namespace Springbell.Engine;

/// <summary>
/// A tween or a sequence. Its clock starts in the frame it is created (that frame adds no time);
/// each later frame adds scaled or unscaled delta time. A tween whose target is destroyed is dropped.
/// </summary>
public abstract class Tween
{
    internal float delay;
    internal Ease ease = Ease.OutQuad;
    internal bool unscaled;
    internal int loops = 1;
    internal LoopType loopType = LoopType.Restart;
    internal Action? onStart, onComplete, onKill;
    internal object? target;
    internal double elapsed;
    internal int createdFrame;
    internal bool begun, completed, killed, inSequence, registered;
    internal int completedLoops;

    public object? Target => target;
    public bool IsActive => !killed && !completed;
    public bool IsComplete => completed;
    public bool IsPlaying => IsActive && begun;
    public float Delay => delay;
    public bool IsUnscaled => unscaled;
    public bool LoopsForever => loops < 0;
    /// <summary>Length of one loop, without the delay.</summary>
    public abstract float Duration { get; }

    public Tween SetDelay(float seconds) { delay = Math.Max(0, seconds); return this; }
    public Tween SetEase(Ease e) { ease = e; return this; }
    /// <summary>True: runs on unscaled time, independent of the time scale.</summary>
    public Tween SetUpdate(bool ignoreTimeScale) { unscaled = ignoreTimeScale; return this; }
    public Tween SetLoops(int count, LoopType type = LoopType.Restart) { loops = count == 0 ? 1 : count; loopType = type; return this; }
    public Tween SetTarget(object t) { target = t; return this; }
    public Tween OnStart(Action a) { onStart += a; return this; }
    public Tween OnComplete(Action a) { onComplete += a; return this; }
    public Tween OnKill(Action a) { onKill += a; return this; }

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to its end and runs its on-complete.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete)
        {
            if (!begun) Begin();
            ApplyLocal(Duration, true);
            completed = true;
            Safe(onComplete);
        }
        killed = true;
        Safe(onKill);
    }

    /// <summary>Jumps to the end of the tween now.</summary>
    public void Complete() => Kill(true);

    internal bool TargetGone => target switch
    {
        Node n => n.IsDestroyed,
        Component c => c.IsDestroyed,
        _ => false,
    };

    internal void Begin()
    {
        begun = true;
        Capture();
        Safe(onStart);
    }

    /// <summary>Reads the start values from the target when the tween begins.</summary>
    internal abstract void Capture();

    /// <summary>Puts the target into its state at <paramref name="t"/> seconds into the current loop.</summary>
    internal abstract void ApplyLocal(float t, bool final);

    /// <summary>Advances by <paramref name="dt"/>; returns false when the tween has finished or was dropped.</summary>
    internal bool Advance(double dt)
    {
        if (!IsActive) return false;
        if (TargetGone) { killed = true; return false; }
        elapsed += dt;
        // Rounded to the microsecond so that sums of frame times land exactly on step boundaries.
        double local = Math.Round(elapsed - delay, 6);
        if (local < -1e-7) return true;
        if (!begun) { Begin(); if (!IsActive) return false; }
        return Run(Math.Max(0, local));
    }

    internal virtual bool Run(double local)
    {
        float d = Duration;
        if (loops < 0 || loops > 1)
        {
            if (d <= 0) { ApplyLocal(0, true); return Finish(); }
            while (local + 1e-7 >= d * (completedLoops + 1))
            {
                ApplyLocal(d, true);
                completedLoops++;
                if (loops > 0 && completedLoops >= loops) return Finish();
                OnLoop();
                if (!IsActive) return false;
            }
            ApplyLocal((float)(local - d * completedLoops), false);
            return true;
        }
        if (local + 1e-7 >= d) { ApplyLocal(d, true); return Finish(); }
        ApplyLocal((float)local, false);
        return true;
    }

    internal virtual void OnLoop() => Capture();

    bool Finish()
    {
        completed = true;
        Safe(onComplete);
        return false;
    }

    internal static void Safe(Action? a)
    {
        if (a == null) return;
        try { a(); }
        catch (Exception e) { Debug.LogException(e, "Tween callback"); }
    }

    internal float Eased(float t, float d) => d <= 0 ? 1f : Easing.Evaluate(ease, t / d);
}

/// <summary>A tween of one value from its value at the start to an end value.</summary>
public sealed class Tweener<T> : Tween where T : struct
{
    readonly Func<T> getter;
    readonly Action<T> setter;
    readonly Func<T, T, float, T> lerp;
    readonly float duration;
    readonly Func<T, T, T>? resolveEnd;
    readonly T requested;
    T from;
    T to;
    bool fromSet;
    bool yoyoBack;

    internal Tweener(Func<T> getter, Action<T> setter, T to, float duration, Func<T, T, float, T> lerp, Func<T, T, T>? resolveEnd = null)
    {
        this.resolveEnd = resolveEnd;
        requested = to;
        this.getter = getter;
        this.setter = setter;
        this.to = to;
        this.duration = Math.Max(0, duration);
        this.lerp = lerp;
    }

    public override float Duration => duration;

    /// <summary>Starts from this value instead of the target's value at the start.</summary>
    public Tweener<T> From(T value) { from = value; fromSet = true; return this; }

    internal override void Capture()
    {
        if (!fromSet) from = getter();
        if (resolveEnd != null) to = resolveEnd(from, requested);
    }

    internal override void OnLoop()
    {
        if (loopType == LoopType.Yoyo) yoyoBack = !yoyoBack;
        else if (loopType == LoopType.Incremental) { var d = to; to = lerp(from, to, 2f); from = d; }
    }

    internal override void ApplyLocal(float t, bool final)
    {
        if (TargetGone) return;
        float k = Eased(t, duration);
        if (yoyoBack) k = 1 - k;
        setter(final && !yoyoBack ? to : lerp(from, to, k));
    }

    internal static Vector3 LerpV3(Vector3 a, Vector3 b, float k) => a + (b - a) * k;
    internal static float LerpF(float a, float b, float k) => a + (b - a) * k;
}
