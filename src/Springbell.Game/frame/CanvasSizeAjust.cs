using Springbell.Engine;

namespace Springbell.Game;

/// <summary>Matches the canvas to the screen's width on tall screens (ratio 0.55 or less), else to its height.</summary>
public class CanvasSizeAjust : Behaviour
{
    public CanvasScaler? canvas;

    protected override void OnEnable()
    {
        canvas = GetComponent<CanvasScaler>();
        if (canvas == null) return;
        canvas.matchWidthOrHeight = (float)Screen.width / Screen.height <= 0.55f ? 0 : 1;
    }
}
