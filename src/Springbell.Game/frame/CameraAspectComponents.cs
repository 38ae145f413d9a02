using Springbell.Engine;

namespace Springbell.Game;

/// <summary>Black bars around the camera's picture when the screen's shape differs from the design's;
/// acts once, when created, then removes itself.</summary>
public class CameraAspectComponents : Behaviour
{
    public float sizeH = 1136;
    public float sizeW = 640;

    protected override void Awake()
    {
        var cam = GetComponent<Camera>();
        float design = sizeH / sizeW;
        float screen = (float)Screen.height / Screen.width;
        if (cam != null && design != screen)
        {
            // Two decimals, halves to the even neighbour.
            if (design > screen)
            {
                float width = MathF.Round(screen / design, 2);
                float x = MathF.Round((1 - screen / design) * 0.5f, 2);
                cam.rect = new Rect(x, 0, width, 1);
            }
            else
            {
                float height = MathF.Round(design / screen, 2);
                float y = MathF.Round((1 - design / screen) * 0.5f, 2);
                cam.rect = new Rect(0, y, 1, height);
            }
        }
        Node.Destroy(this);
    }
}
