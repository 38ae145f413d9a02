using System.Diagnostics;

namespace Springbell.Engine;

/// <summary>
/// Work of a world that runs outside its frames and ends by itself (a request on another thread). It is
/// counted from its start until its completion has run on the main thread, so that whoever waits for the
/// game to settle waits for it too, and a host without a clock of its own can let real time pass while it
/// runs. Safe from any thread.
/// </summary>
public sealed class OutsideWork
{
    readonly object gate = new();
    readonly Dictionary<long, string> running = new();
    long next;

    /// <summary>Counts one piece of work, described by <paramref name="what"/>, until the token is disposed.</summary>
    public Token Begin(string what)
    {
        ArgumentNullException.ThrowIfNull(what);
        lock (gate)
        {
            long id = ++next;
            running.Add(id, what);
            return new Token(this, id);
        }
    }

    public int Count { get { lock (gate) return running.Count; } }

    public bool Any => Count > 0;

    /// <summary>The descriptions of the work still running, oldest first.</summary>
    public List<string> Describe()
    {
        lock (gate) return running.OrderBy(static p => p.Key).Select(static p => p.Value).ToList();
    }

    /// <summary>Blocks until no work is running or <paramref name="timeout"/> has passed; true when none runs.</summary>
    public bool WaitForNone(TimeSpan timeout)
    {
        long start = Stopwatch.GetTimestamp();
        lock (gate)
        {
            while (running.Count > 0)
            {
                var left = timeout - Stopwatch.GetElapsedTime(start);
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(gate, left);
            }
            return true;
        }
    }

    void End(long id)
    {
        lock (gate)
        {
            if (running.Remove(id)) Monitor.PulseAll(gate);
        }
    }

    /// <summary>Ends the count of its piece of work; disposing it again does nothing.</summary>
    public sealed class Token : IDisposable
    {
        readonly OutsideWork owner;
        readonly long id;

        internal Token(OutsideWork owner, long id)
        {
            this.owner = owner;
            this.id = id;
        }

        public void Dispose() => owner.End(id);
    }
}
