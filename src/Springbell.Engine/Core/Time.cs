/*
 * Keeps a world's frame count and its scaled and unscaled time, and offers them through static
 * properties that read the clock of the current world on each access. Clock.Advance moves all
 * values on together, so they stay constant between two calls of it.
 */
namespace Springbell.Engine;

/// <summary>The frame clock. Scaled time stops when <see cref="timeScale"/> is 0; unscaled time never does.</summary>
public sealed class Clock
{
    internal double scaledTime;
    internal double unscaledTime;
    internal float deltaTime;
    internal float unscaledDeltaTime;
    internal int frameCount;
    internal float timeScale = 1f;

    internal void Advance(float realDelta)
    {
        frameCount++;
        unscaledDeltaTime = realDelta;
        // With a real delta of 0.02 and a scale of 0.5, scaled time grows by 0.01.
        deltaTime = realDelta * timeScale;
        unscaledTime += realDelta;
        scaledTime += deltaTime;
    }
}

public static class Time
{
    static Clock C => EngineWorld.Current.clock;
    public static float deltaTime => C.deltaTime;
    public static float unscaledDeltaTime => C.unscaledDeltaTime;
    public static float time => (float)C.scaledTime;
    public static float unscaledTime => (float)C.unscaledTime;
    public static double timeAsDouble => C.scaledTime;
    public static double unscaledTimeAsDouble => C.unscaledTime;
    public static float realtimeSinceStartup => (float)C.unscaledTime;
    public static int frameCount => C.frameCount;
    public static float timeScale
    {
        get => C.timeScale;
        set
        {
            // NaN needs its own test because it compares false with 0; let through, it would turn
            // scaled time into NaN for good. A new scale acts from the next Advance.
            if (value < 0 || float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale must be 0 or more.");
            C.timeScale = value;
        }
    }
}
