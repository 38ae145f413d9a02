/*
 * Steps the iterator routines and runs the delayed calls of components, both timed by the world's
 * clock. RoutineScheduler.Start runs a routine at once up to its first wait; Step records that
 * wait on the Routine, which is then filed in one of two lists, and Resume or ResumeEndOfFrame
 * later carries it on from there. Ending a routine only marks it done, and the next pass over its
 * list drops it. Invoker holds its calls in a list of its own, from which Advance runs those that
 * are due. Each pass sets its list aside first, so work added while it runs waits for a later
 * pass.
 */
using System.Diagnostics.CodeAnalysis;
using System.Collections;

namespace Springbell.Engine;

/// <summary>Base of the objects a routine may yield. Yielding null waits one frame.</summary>
public abstract class YieldInstruction { }

/// <summary>Waits a number of seconds of scaled time. Immutable: one instance may be shared by many routines.</summary>
public sealed class WaitForSeconds : YieldInstruction
{
    public readonly float seconds;
    public WaitForSeconds(float seconds) => this.seconds = seconds;
}

/// <summary>Waits a number of seconds of unscaled time.</summary>
public sealed class WaitForSecondsRealtime : YieldInstruction
{
    public readonly float seconds;
    public WaitForSecondsRealtime(float seconds) => this.seconds = seconds;
}

/// <summary>Waits until the end of the current frame (after drawing).</summary>
public sealed class WaitForEndOfFrame : YieldInstruction
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Waits until a condition holds, tested once per frame.</summary>
public sealed class WaitUntil : YieldInstruction
{
    public readonly Func<bool> condition;
    public WaitUntil(Func<bool> condition) => this.condition = condition;
}

/// <summary>A running frame-stepped routine, owned by a component.</summary>
public sealed class Routine : YieldInstruction
{
    internal enum WaitKind { None, Frame, Scaled, Unscaled, EndOfFrame, Until, Routine, Tween }

    internal readonly Component owner;
    /// <summary>
    /// The body lies at the bottom with nested iterators above it; only the top one is advanced.
    /// </summary>
    internal readonly Stack<IEnumerator> stack = new(2);
    /// <summary>
    /// Decides which of the fields below Ready reads; the others may still hold values from earlier
    /// waits.
    /// </summary>
    internal WaitKind wait;
    internal int resumeFrame;
    internal double resumeAt;
    internal Func<bool>? until;
    internal Routine? waitRoutine;
    internal Tween? waitTween;
    internal bool done;

    internal Routine(Component owner, IEnumerator body)
    {
        this.owner = owner;
        stack.Push(body);
    }

    public bool IsDone => done;
    public Component Owner => owner;
}

internal sealed class RoutineScheduler
{
    readonly EngineWorld world;
    List<Routine> active = new();
    List<Routine> swap = new();
    readonly List<Routine> endOfFrame = new();
    readonly List<Routine> endSwap = new();

    public RoutineScheduler(EngineWorld world) => this.world = world;

    /// <summary>
    /// A stopped routine stays in its list until the next pass over it, so this count and All may
    /// still include it.
    /// </summary>
    public int Count => active.Count + endOfFrame.Count;
    public IEnumerable<Routine> All => active.Concat(endOfFrame);

    /// <summary>
    /// The first step runs inside this call, so the routine returned may already be done; it then
    /// enters neither list.
    /// </summary>
    public Routine Start(Component owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (owner.IsDestroyed) throw new InvalidOperationException($"Cannot start a routine on destroyed {owner}.");
        if (!owner.node.activeInHierarchy)
            throw new InvalidOperationException($"Cannot start a routine on {owner}: its node '{owner.node.name}' is inactive.");
        var r = new Routine(owner, body);
        // Raised before the first step, because that step may end the routine and Finish lowers
        // the count again.
        owner.routineCount++;
        Step(r);
        if (!r.done)
        {
            if (r.wait == Routine.WaitKind.EndOfFrame) endOfFrame.Add(r); else active.Add(r);
        }
        return r;
    }

    public void Stop(Routine r)
    {
        // Finish must run once per routine, or the owner's count would drop twice.
        if (r.done) return;
        Finish(r);
    }

    public void StopAll(Component owner)
    {
        // The count spares both searches for a component without running routines. Finish does not
        // change the lists, so they can be walked here.
        if (owner.routineCount == 0) return;
        foreach (var r in active) if (r.owner == owner && !r.done) Finish(r);
        foreach (var r in endOfFrame) if (r.owner == owner && !r.done) Finish(r);
    }

    /// <summary>
    /// May be reached from the routine's own code while Step is inside MoveNext, which is why Step
    /// tests done before it touches the stack emptied here.
    /// </summary>
    void Finish(Routine r)
    {
        r.done = true;
        r.owner.routineCount--;
        r.stack.Clear();
        r.until = null;
        r.waitRoutine = null;
        r.waitTween = null;
    }

    bool Ready(Routine r)
    {
        var c = world.clock;
        switch (r.wait)
        {
            case Routine.WaitKind.None: return true;
            case Routine.WaitKind.Frame: return c.frameCount >= r.resumeFrame;
            // The small tolerance lets a clock that falls short of the due time only by rounding
            // count as having reached it.
            case Routine.WaitKind.Scaled: return c.scaledTime + 1e-7 >= r.resumeAt;
            case Routine.WaitKind.Unscaled: return c.unscaledTime + 1e-7 >= r.resumeAt;
            // The frame is compared first, so the condition is not called again in the frame in
            // which Step already found it false.
            case Routine.WaitKind.Until: return c.frameCount >= r.resumeFrame && r.until!();
            // If the awaited routine sits earlier in the list and ends in this pass, the waiter
            // goes on in the same pass; if it sits later, in the next.
            case Routine.WaitKind.Routine: return r.waitRoutine!.done;
            case Routine.WaitKind.Tween: return !r.waitTween!.IsActive;
            default: return false;
        }
    }

    /// <summary>Resumes every routine whose wait is over (phase 5 of the frame).</summary>
    public void Resume()
    {
        (active, swap) = (swap, active);
        // Routines started while the loop runs are added to this list, not to the one being
        // walked, so they are not resumed twice in one frame.
        active.Clear();
        for (int i = 0; i < swap.Count; i++)
        {
            var r = swap[i];
            if (r.done) continue;
            if (Ready(r)) Step(r);
            if (r.done) continue;
            if (r.wait == Routine.WaitKind.EndOfFrame) endOfFrame.Add(r); else active.Add(r);
        }
        swap.Clear();
    }

    /// <summary>Resumes the routines waiting for the end of the frame (phase 9).</summary>
    public void ResumeEndOfFrame()
    {
        if (endOfFrame.Count == 0) return;
        // Being in this list is the whole wait, so Ready is not asked. Working on a copy lets a
        // routine that yields the end of the frame again wait for the next such pass.
        endSwap.AddRange(endOfFrame);
        endOfFrame.Clear();
        foreach (var r in endSwap)
        {
            if (r.done) continue;
            Step(r);
            if (r.done) continue;
            if (r.wait == Routine.WaitKind.EndOfFrame) endOfFrame.Add(r); else active.Add(r);
        }
        endSwap.Clear();
    }

    /// <summary>Runs the routine until its next wait or its end.</summary>
    void Step(Routine r)
    {
        var c = world.clock;
        while (!r.done)
        {
            // Tested before each advance, since the code just run may have destroyed the owner or
            // deactivated its node. An inactive node ends the routine here; it does not pause it.
            if (r.owner.IsDestroyed || !r.owner.node.activeInHierarchy) { Finish(r); return; }
            var top = r.stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                // An exception in a nested iterator ends the whole routine, outer iterators
                // included; routines waiting for it see it as done and go on.
                Debug.LogException(e, $"Routine of {r.owner} failed");
                Finish(r);
                return;
            }
            if (r.done) return; // stopped from within
            if (!moved)
            {
                // The outer iterator continues in the same loop, so the end of a nested one costs
                // no frame.
                r.stack.Pop();
                if (r.stack.Count == 0) { Finish(r); return; }
                continue;
            }
            switch (top.Current)
            {
                case null:
                    // Yielded in frame 10, this gives 11, so a further pass within frame 10 would
                    // not resume it.
                    r.wait = Routine.WaitKind.Frame; r.resumeFrame = c.frameCount + 1; return;
                case WaitForSeconds w:
                    // Counted from the clock at the yield: 0.5 seconds yielded at 2.0 fall due at
                    // 2.5, and the first pass from then on resumes the routine.
                    r.wait = Routine.WaitKind.Scaled; r.resumeAt = c.scaledTime + w.seconds; return;
                case WaitForSecondsRealtime w:
                    r.wait = Routine.WaitKind.Unscaled; r.resumeAt = c.unscaledTime + w.seconds; return;
                case WaitForEndOfFrame:
                    r.wait = Routine.WaitKind.EndOfFrame; return;
                case WaitUntil u:
                    // A condition that already holds costs no frame; the same goes for a finished
                    // routine or an inactive tween below.
                    if (u.condition()) continue;
                    r.wait = Routine.WaitKind.Until; r.until = u.condition; r.resumeFrame = c.frameCount + 1; return;
                case Routine other:
                    if (other.done) continue;
                    r.wait = Routine.WaitKind.Routine; r.waitRoutine = other; return;
                case Tween t:
                    if (!t.IsActive) continue;
                    r.wait = Routine.WaitKind.Tween; r.waitTween = t; return;
                case IEnumerator nested:
                    // The nested iterator starts at once, in the same frame.
                    r.stack.Push(nested); continue;
                default:
                    // An object of an unknown kind waits one frame, just as null does.
                    r.wait = Routine.WaitKind.Frame; r.resumeFrame = c.frameCount + 1; return;
            }
        }
    }

    /// <summary>A routine waiting for seconds (scaled or unscaled) that end within <paramref name="seconds"/>
    /// (for idle detection), or null. Waits for frames, conditions, tweens, other routines or the end of the
    /// frame do not count: what they wait for reports itself.</summary>
    public Routine? FirstWaitingShorterThan(double seconds)
    {
        var c = world.clock;
        foreach (var r in active)
        {
            if (r.done) continue;
            // Untimed waits count as infinitely long, so they never pass the comparison below; an
            // overdue wait gives a negative rest and does.
            double left = r.wait switch
            {
                Routine.WaitKind.Scaled => r.resumeAt - c.scaledTime,
                Routine.WaitKind.Unscaled => r.resumeAt - c.unscaledTime,
                _ => double.PositiveInfinity,
            };
            if (left < seconds) return r;
        }
        return null;
    }
}

/// <summary>Delayed calls of components by method name or delegate.</summary>
internal sealed class Invoker
{
    sealed class Call
    {
        public Component owner = null!;
        /// <summary>
        /// Null for a call made with a delegate, which sets action instead.
        /// </summary>
        public string? method;
        public Action? action;
        public double at;
        public bool cancelled;
    }

    readonly EngineWorld world;
    List<Call> calls = new();
    List<Call> swap = new();

    public Invoker(EngineWorld world) => this.world = world;
    public int Count => calls.Count;

    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = NativeBuild.OwnTypesKept)]
    public void Invoke(Component owner, string method, float delay)
    {
        // Looked up now only so that a wrong name is reported at the call; Advance looks it up
        // again. Only instance methods without parameters match.
        var mi = owner.GetType().GetMethod(method, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic, Type.EmptyTypes);
        if (mi == null)
        {
            Debug.LogError($"Invoke: {owner.GetType().Name} has no method '{method}'.");
            return;
        }
        calls.Add(new Call { owner = owner, method = method, at = world.clock.scaledTime + delay });
    }

    public void Invoke(Component owner, Action action, float delay) =>
        calls.Add(new Call { owner = owner, action = action, at = world.clock.scaledTime + delay });

    /// <summary>
    /// A null method cancels every call pending for the owner. A name reaches only calls made by
    /// name, as those with a delegate have none. Marked calls stay in the list, and in Count, until
    /// Advance drops them.
    /// </summary>
    public void Cancel(Component owner, string? method)
    {
        foreach (var c in calls) if (c.owner == owner && (method == null || c.method == method)) c.cancelled = true;
    }

    public bool IsInvoking(Component owner) => calls.Any(c => c.owner == owner && !c.cancelled);

    /// <summary>"Type.Method on node" of a pending call due within <paramref name="seconds"/>, or null.</summary>
    public string? FirstShorterThan(double seconds)
    {
        foreach (var c in calls)
            if (!c.cancelled && !c.owner.IsDestroyed && c.at - world.clock.scaledTime < seconds)
                return $"{c.owner.GetType().Name}.{c.method ?? c.action?.Method.Name ?? "?"} on {c.owner.node?.name ?? "<none>"}";
        return null;
    }

    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = NativeBuild.OwnTypesKept)]
    public void Advance()
    {
        if (calls.Count == 0) return;
        (calls, swap) = (swap, calls);
        // Calls that the invoked code adds go into this list, so even one with no delay waits for
        // the next Advance and cannot keep this loop running forever.
        calls.Clear();
        double now = world.clock.scaledTime + 1e-7;
        foreach (var c in swap)
        {
            if (c.cancelled || c.owner.IsDestroyed) continue;
            // Not yet due: carried over in its old order, with its due time unchanged.
            if (c.at > now) { calls.Add(c); continue; }
            try
            {
                if (c.action != null) c.action();
                else c.owner.GetType().GetMethod(c.method!, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic, Type.EmptyTypes)!.Invoke(c.owner, null);
            }
            catch (Exception e)
            {
                // Reflection wraps what the method throws, so the inner exception is logged;
                // either way the remaining calls still run.
                Debug.LogException(e is System.Reflection.TargetInvocationException { InnerException: { } inner } ? inner : e, $"Delayed call of {c.owner}");
            }
        }
        swap.Clear();
    }
}
