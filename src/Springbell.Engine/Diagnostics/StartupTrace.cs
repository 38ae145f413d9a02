using System.Diagnostics;

namespace Springbell.Engine;

/// <summary>
/// Timings of the start-up on standard error when the environment variable SPRINGBELL_STARTUP_TRACE is set:
/// one line per step, milliseconds since the process started and the step's own length. Off, a mark costs a
/// field read; it is how the start's costs are found without a profiler.
/// </summary>
public static class StartupTrace
{
    public static readonly bool Enabled = Environment.GetEnvironmentVariable("SPRINGBELL_STARTUP_TRACE") is { Length: > 0 };
    static readonly DateTime ProcessStart = Enabled ? Process.GetCurrentProcess().StartTime.ToUniversalTime() : default;
    static readonly object Gate = new();

    /// <summary>Milliseconds since the process started (0 when tracing is off).</summary>
    public static double Now => Enabled ? (DateTime.UtcNow - ProcessStart).TotalMilliseconds : 0;

    public static void Mark(string step)
    {
        if (!Enabled) return;
        Write($"{Now,8:0.0} ms  {step}");
    }

    /// <summary>Marks the end of a step that began at <paramref name="since"/> (a <see cref="Now"/>).</summary>
    public static void Span(string step, double since)
    {
        if (!Enabled) return;
        double now = Now;
        Write($"{now,8:0.0} ms  {step} ({now - since:0.0} ms, thread {Environment.CurrentManagedThreadId})");
    }

    static void Write(string line)
    {
        lock (Gate) Console.Error.WriteLine("[startup] " + line);
    }
}
