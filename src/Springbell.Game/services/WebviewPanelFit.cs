using System.Numerics;
using Springbell.Engine;

namespace Springbell.Game;

/// <summary>Scales its node down (never up) so that a panel of <see cref="panelSize"/> plus <see cref="margin"/>
/// fits in the parent's rectangle, whatever the shape of the screen.</summary>
public class WebviewPanelFit : Behaviour
{
    public Vector2 panelSize = new(560, 1000);
    public float margin = 24;

    Vector2 fittedFor = new(-1, -1);

    protected override void Awake() => Fit();

    protected override void LateUpdate() => Fit();

    void Fit()
    {
        var parent = gameObject.Parent;
        if (parent == null) return;
        var room = parent.size;
        if (room == fittedFor) return;
        fittedFor = room;
        float s = 1;
        if (panelSize.X > 0 && panelSize.Y > 0 && room.X > 0 && room.Y > 0)
            s = Math.Min(1, Math.Min((room.X - 2 * margin) / panelSize.X, (room.Y - 2 * margin) / panelSize.Y));
        s = Math.Max(s, 0.05f);
        gameObject.localScale = new Vector3(s, s, 1);
    }
}
