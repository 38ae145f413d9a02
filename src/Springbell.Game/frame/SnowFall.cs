using System.Numerics;
using Springbell.Engine;

namespace Springbell.Game;

/// <summary>
/// Falling snow over the design screen: every child of the node drifts down at its own speed with a
/// slight sway and comes back in at the top. The layout places the flakes; this moves them.
/// </summary>
public class SnowFall : Behaviour
{
    /// <summary>Units per second of the slowest flake; each child falls up to twice as fast.</summary>
    public float speed = 60;
    public float sway = 12;
    public float top = 600;
    public float bottom = -600;

    float[] phase = Array.Empty<float>();
    float[] baseX = Array.Empty<float>();
    float[] rate = Array.Empty<float>();

    protected override void Start()
    {
        int n = transform.ChildCount;
        phase = new float[n];
        baseX = new float[n];
        rate = new float[n];
        for (int i = 0; i < n; i++)
        {
            var c = transform.GetChild(i);
            baseX[i] = c.localPosition.X;
            // Spread deterministically from the child's index so that runs look the same.
            phase[i] = i * 1.618f;
            rate[i] = 1f + (i * 37 % 100) / 100f;
        }
    }

    protected override void Update()
    {
        float t = Time.time;
        float dt = Time.deltaTime;
        int n = Math.Min(transform.ChildCount, rate.Length);
        for (int i = 0; i < n; i++)
        {
            var c = transform.GetChild(i);
            var p = c.localPosition;
            p.Y -= speed * rate[i] * dt;
            if (p.Y < bottom) p.Y += top - bottom;
            p.X = baseX[i] + MathF.Sin(t * 0.8f + phase[i]) * sway;
            c.localPosition = p;
        }
    }
}
