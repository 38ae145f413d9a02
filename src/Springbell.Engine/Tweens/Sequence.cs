/*
 * Plays tweens and callbacks on one shared clock. Building calls give each step an absolute start
 * time: duration is the end so far, where Append continues, and lastStart is where Join attaches.
 * An adopted tween leaves the world's tween list and is advanced by the sequence instead. Capture
 * sorts the entries, Run passes the clock to ApplyLocal, which runs the steps that are due, and
 * OnLoop resets them for another pass.
 */
namespace Springbell.Engine;

/// <summary>
/// A timeline of tweens and callbacks. An appended step starts when everything before it has ended
/// (an inserted callback ends at its time), plus its own delay; a joined step starts when the step it
/// joins starts, plus its own delay. A delay on the sequence postpones everything, its on-start too.
/// </summary>
public sealed class Sequence : Tween
{
    /// <summary>
    /// A value type: code that changes an entry must store the copy back in the list, or the change
    /// is lost.
    /// </summary>
    struct Entry
    {
        public float start;
        public Tween? tween;
        public Action? callback;
        public bool done;
    }

    readonly List<Entry> entries = new();
    float duration;
    float lastStart;
    bool sorted;

    public override float Duration => duration;

    Tween Adopt(Tween t)
    {
        if (t.inSequence) throw new InvalidOperationException("A tween can belong to one sequence only.");
        if (t.begun) throw new InvalidOperationException("A tween that has started cannot join a sequence.");
        t.inSequence = true;
        EngineWorld.Current.tweens.Unregister(t);
        return t;
    }

    void Add(float start, Tween? tween, Action? callback)
    {
        entries.Add(new Entry { start = start, tween = tween, callback = callback });
        // Length and loops are read once, here, so set them before adding the tween. A 0.5 second
        // tween starting at 2 with 3 loops ends at 3.5; loops below 1 count as one pass.
        float end = start + (tween == null ? 0 : tween.Duration * Math.Max(1, tween.loops));
        if (end > duration) duration = end;
        sorted = false;
    }

    public Sequence Append(Tween t)
    {
        Adopt(t);
        float start = duration + t.delay;
        lastStart = start;
        Add(start, t, null);
        return this;
    }

    public Sequence Join(Tween t)
    {
        Adopt(t);
        // Joins chain: after a step at 1, a join delayed by 0.5 starts at 1.5, and the next join
        // counts from 1.5.
        float start = lastStart + t.delay;
        lastStart = start;
        Add(start, t, null);
        return this;
    }

    public Sequence Insert(float atTime, Tween t)
    {
        Adopt(t);
        float start = atTime + t.delay;
        lastStart = start;
        Add(start, t, null);
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        // A Join after the interval starts with the gap, while an Append waits for its end.
        lastStart = duration;
        duration += Math.Max(0, seconds);
        return this;
    }

    public Sequence PrependInterval(float seconds)
    {
        var s = Math.Max(0, seconds);
        for (int i = 0; i < entries.Count; i++) { var e = entries[i]; e.start += s; entries[i] = e; }
        duration += s;
        lastStart += s;
        return this;
    }

    public Sequence AppendCallback(Action callback)
    {
        lastStart = duration;
        Add(duration, null, callback);
        return this;
    }

    public Sequence InsertCallback(float atTime, Action callback)
    {
        Add(Math.Max(0, atTime), null, callback);
        return this;
    }

    internal override void Capture()
    {
        if (!sorted)
        {
            // Stable order by start time; equal starts keep insertion order.
            var ordered = entries.Select((e, i) => (e, i)).OrderBy(p => p.e.start).ThenBy(p => p.i).Select(p => p.e).ToList();
            entries.Clear();
            entries.AddRange(ordered);
            sorted = true;
        }
    }

    internal override void OnLoop()
    {
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            e.done = false;
            // Clearing begun makes ApplyLocal call Begin again on the new pass; killed stays set,
            // so a killed tween is skipped again.
            if (e.tween != null) { e.tween.begun = false; e.tween.completed = false; e.tween.completedLoops = 0; }
            entries[i] = e;
        }
    }

    internal override void ApplyLocal(float t, bool final)
    {
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (e.done) continue;
            if (t + 1e-6f < e.start) continue;
            if (e.callback != null)
            {
                // Marked and stored before the call, so a callback that re-enters this method
                // can't run twice in one pass.
                e.done = true;
                entries[i] = e;
                Safe(e.callback);
                if (!IsActive) return;
                continue;
            }
            var tw = e.tween!;
            if (tw.killed) { e.done = true; entries[i] = e; continue; }
            if (tw.TargetGone) { tw.killed = true; e.done = true; entries[i] = e; continue; }
            if (!tw.begun) tw.Begin();
            // Rounding drops float noise: 1.3 - 1 gives about 0.29999995, which would leave a 0.3
            // second tween just short of its end.
            float local = MathF.Round(t - e.start, 5);
            bool alive = tw.Run(Math.Max(0, local));
            if (!alive) { e.done = true; entries[i] = e; }
            if (!IsActive) return;
        }
    }

    internal override bool Run(double local)
    {
        if (loops == 1)
        {
            ApplyLocal((float)Math.Min(local, duration), local + 1e-7 >= duration);
            // The tolerance lets a clock a hair short of duration finish. IsActive is checked
            // again because a callback may have ended the sequence during ApplyLocal, and then
            // onComplete must not run.
            if (local + 1e-7 >= duration && IsActive)
            {
                completed = true;
                Safe(onComplete);
                return false;
            }
            return IsActive;
        }
        return base.Run(local);
    }
}
