using Springbell.Engine;

namespace Springbell.Game;

/// <summary>Fits its camera again, as <see cref="CameraAspectComponents"/> did at the scene's start, each time the
/// screen changes size. A screen of the design's own shape gets the whole screen.</summary>
public class CameraAspectRefit : Behaviour, IScreenSizeChangedHandler
{
    public float sizeH = 1136;
    public float sizeW = 640;

    public void OnScreenSizeChanged()
    {
        var cam = GetComponent<Camera>();
        if (cam == null) return;
        cam.rect = new Rect(0, 0, 1, 1);
        CameraAspectComponents.Fit(cam, sizeW, sizeH);
    }
}
