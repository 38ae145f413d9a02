namespace Springbell.Engine;

// What the world still has in flight: what a test driver waits for before it reads the game.
public sealed partial class EngineWorld
{
    /// <summary>Work outside the frames that ends by itself (requests); its completion counts until it has run.</summary>
    public readonly OutsideWork outside = new();

    public bool AnyTweenInFlight => tweens.AnyFiniteInFlight();
    public bool AnyRoutineWaitShorterThan(double seconds) => routines.FirstWaitingShorterThan(seconds) != null;
    public bool AnyDelayedCallShorterThan(double seconds) => invoker.FirstShorterThan(seconds) != null;
    public bool PendingSceneLoad => pendingScene != null;
    public bool PendingInput => input.HasPending;
    public int RoutineCount => routines.Count;
    public int TweenCount => tweens.Count;

    /// <summary>A component that is enabled but has not had its first frame (its Start) yet, or null.</summary>
    public Component? FirstPendingStart
    {
        get
        {
            foreach (var c in startQueue)
                if (!c.started && !c.destroyed && c.isRunningEnabled) return c;
            return null;
        }
    }

    /// <summary>
    /// Adds a short description of each kind of thing in flight that ends by itself within
    /// <paramref name="seconds"/>: a scene load, input not yet dispatched, completions posted to the main thread,
    /// outside work, a component before its first frame, a tween or sequence (endless loops aside), a routine
    /// wait or a delayed call. Nothing is added when the world is settled.
    /// </summary>
    public void CollectInFlight(double seconds, List<string> into)
    {
        if (pendingScene != null) into.Add($"scene load '{pendingScene}'");
        if (input.HasPending) into.Add("input");
        if (HasPendingMessages) into.Add("posted completions");
        into.AddRange(outside.Describe());
        if (FirstPendingStart is { } c) into.Add("first frame of " + c);
        if (tweens.AnyFiniteInFlight()) into.Add("a tween");
        if (routines.FirstWaitingShorterThan(seconds) is { } r) into.Add("routine wait of " + r.owner);
        if (invoker.FirstShorterThan(seconds) is { } call) into.Add("delayed call " + call);
    }
}
