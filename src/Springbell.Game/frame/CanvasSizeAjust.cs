using Springbell.Engine;

namespace Springbell.Game;

/// <summary>Matches the canvas to the screen's width on tall screens (ratio 0.55 or less), else to its height; again
/// whenever the window changes size.</summary>
public class CanvasSizeAjust : Behaviour, IScreenSizeChangedHandler
{
    public CanvasScaler? canvas;

    protected override void OnEnable() => Fit();

    public void OnScreenSizeChanged() => Fit();

    void Fit()
    {
        canvas = GetComponent<CanvasScaler>();
        if (canvas == null) return;
        canvas.matchWidthOrHeight = (float)Screen.width / Screen.height <= 0.55f ? 0 : 1;
    }
}
