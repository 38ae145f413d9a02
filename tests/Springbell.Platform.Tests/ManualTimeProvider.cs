/*
 * Gives tests a clock whose time and timers they control. CreateTimer puts a ManualTimer on a
 * shared list, and Advance picks the due ones in time order and runs their callbacks on the
 * calling thread. The gate guards the time, the list and the due times, but is released while a
 * callback runs.
 */
namespace Springbell.Platform.Tests;

/// <summary>A wall clock that moves only when told; its timers fire inside <see cref="Advance"/>.</summary>
public sealed class ManualTimeProvider : TimeProvider
{
    readonly object gate = new();
    readonly List<ManualTimer> timers = new();
    DateTimeOffset now = new(2025, 1, 1, 0, 0, 0, TimeSpan.Zero);

    public override DateTimeOffset GetUtcNow() { lock (gate) return now; }

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        var t = new ManualTimer(this, callback, state);
        lock (gate) timers.Add(t);
        // The timer has no due time until this call, so Advance can't pick it up half set up.
        t.Change(dueTime, period);
        return t;
    }

    public void Advance(TimeSpan by)
    {
        DateTimeOffset end;
        lock (gate) end = now + by;
        // With timers due after 2 and 5 seconds, Advance(10 s) sets the clock to 2, calls back,
        // sets it to 5, calls back, and ends at 10. The list is searched afresh each round, so a
        // timer armed by a callback also fires if it falls due by the end.
        while (true)
        {
            ManualTimer? next;
            lock (gate)
            {
                next = timers.Where(t => t.due != null && t.due <= end).OrderBy(t => t.due).FirstOrDefault();
                if (next == null) { now = end; return; }
                now = next.due!.Value;
                // Cleared before the callback, so the timer can't be picked twice and the callback
                // may arm it again through Change.
                next.due = null;
            }
            next.callback(next.state);
        }
    }

    sealed class ManualTimer(ManualTimeProvider owner, TimerCallback callback, object? state) : ITimer
    {
        public readonly TimerCallback callback = callback;
        public readonly object? state = state;
        public DateTimeOffset? due;

        public bool Change(TimeSpan dueTime, TimeSpan period)
        {
            lock (owner.gate) due = dueTime == Timeout.InfiniteTimeSpan ? null : owner.now + dueTime;
            return true;
        }

        public void Dispose() { lock (owner.gate) { due = null; owner.timers.Remove(this); } }
        public ValueTask DisposeAsync() { Dispose(); return ValueTask.CompletedTask; }
    }
}
