/*
 * Holds the option enums for tweens and the curves that turn linear progress from 0 to 1 into
 * eased progress, as a pure function without state.
 */
namespace Springbell.Engine;

public enum Ease
{
    Linear,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InBack, OutBack, InOutBack,
}

public enum RotateMode
{
    /// <summary>The shortest way to the target angle (never more than 180 degrees).</summary>
    Fast,
    /// <summary>Turns through the full difference, so a target beyond 360 degrees makes whole turns.</summary>
    FastBeyond360,
}

public enum LoopType { Restart, Yoyo, Incremental }

public static class Easing
{
    /// <summary>
    /// Sets how far the Back curves leave the 0 to 1 range: InBack at 0.5 gives about -0.088.
    /// </summary>
    const float Overshoot = 1.70158f;

    public static float Evaluate(Ease ease, float t)
    {
        // Progress outside the range is clamped, and both ends return exactly 0 and 1, free of
        // rounding from the formulas.
        if (t <= 0) return 0;
        if (t >= 1) return 1;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return -t * (t - 2);
            case Ease.InOutQuad: return t < 0.5f ? 2 * t * t : -1 + (4 - 2 * t) * t;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: { var u = t - 1; return u * u * u + 1; }
            case Ease.InOutCubic: return t < 0.5f ? 4 * t * t * t : (t - 1) * (2 * t - 2) * (2 * t - 2) + 1;
            case Ease.InBack: return t * t * ((Overshoot + 1) * t - Overshoot);
            case Ease.OutBack: { var u = t - 1; return u * u * ((Overshoot + 1) * u + Overshoot) + 1; }
            case Ease.InOutBack:
            {
                const float s = Overshoot * 1.525f;
                // Each half works on its own unit of u; both give 0.5 at u = 1, so the curve has
                // no jump.
                var u = t * 2;
                if (u < 1) return 0.5f * (u * u * ((s + 1) * u - s));
                u -= 2;
                return 0.5f * (u * u * ((s + 1) * u + s) + 2);
            }
            default: return t;
        }
    }
}
