using Springbell.Engine;

namespace Springbell.Game;

/// <summary>A wider camera view on screens narrower than 9:16, so that the full design width stays visible; again
/// whenever the window changes size.</summary>
public class CameraAspectComponents2 : Behaviour, IScreenSizeChangedHandler
{
    public int MaxDesignHeight = 1136;
    public int MaxDesignWidth = 640;
    public float DesignRatioW = 9;
    public float DesignRatioH = 16;
    public float DefaultOrthographicSize = 5;

    Color? sceneBackground;

    protected override void Awake() => Fit();

    public void OnScreenSizeChanged() => Fit();

    void Fit()
    {
        var cam = GetComponent<Camera>();
        if (cam == null) return;
        // A window widened again gets the scene's own background back.
        sceneBackground ??= cam.backgroundColor;
        cam.backgroundColor = sceneBackground.Value;
        cam.orthographicSize = DefaultOrthographicSize;
        if ((float)Screen.width / Screen.height < DesignRatioW / DesignRatioH)
        {
            cam.backgroundColor = new Color(0, 0, 0, 0.1f);
            cam.orthographicSize = (float)Screen.height / Screen.width * MaxDesignWidth * 0.5f;
        }
    }
}
