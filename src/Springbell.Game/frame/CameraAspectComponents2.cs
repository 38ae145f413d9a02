using Springbell.Engine;

namespace Springbell.Game;

/// <summary>A wider camera view on screens narrower than 9:16, so that the full design width stays visible.</summary>
public class CameraAspectComponents2 : Behaviour
{
    public int MaxDesignHeight = 1136;
    public int MaxDesignWidth = 640;
    public float DesignRatioW = 9;
    public float DesignRatioH = 16;
    public float DefaultOrthographicSize = 5;

    protected override void Awake()
    {
        var cam = GetComponent<Camera>();
        if (cam == null) return;
        cam.orthographicSize = DefaultOrthographicSize;
        if ((float)Screen.width / Screen.height < DesignRatioW / DesignRatioH)
        {
            cam.backgroundColor = new Color(0, 0, 0, 0.1f);
            cam.orthographicSize = (float)Screen.height / Screen.width * MaxDesignWidth * 0.5f;
        }
    }
}
