using Springbell.Engine;

namespace Springbell.Game;

/// <summary>A background that scrolls down endlessly in a loop of 19.53 units (from 10.22 to -9.31).</summary>
public class GradationScript : Behaviour
{
    public float speed = 5;

    protected override void Update()
    {
        var p = transform.localPosition;
        p.Y -= Time.deltaTime * speed;
        transform.localPosition = p.Y <= -9.31f ? new System.Numerics.Vector3(0, 10.22f, 0) : p;
    }
}
