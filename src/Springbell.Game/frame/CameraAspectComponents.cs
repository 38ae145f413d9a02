using Springbell.Engine;

namespace Springbell.Game;

/// <summary>Black bars around the camera's picture when the screen's shape differs from the design's;
/// acts once, when created, then removes itself, leaving <see cref="CameraAspectRefit"/> to fit the camera again
/// whenever the window changes size.</summary>
public class CameraAspectComponents : Behaviour
{
    public float sizeH = 1136;
    public float sizeW = 640;

    protected override void Awake()
    {
        var cam = GetComponent<Camera>();
        if (cam != null)
        {
            Fit(cam, sizeW, sizeH);
            var refit = gameObject.GetComponent<CameraAspectRefit>() ?? gameObject.AddComponent<CameraAspectRefit>();
            refit.sizeW = sizeW;
            refit.sizeH = sizeH;
        }
        Node.Destroy(this);
    }

    /// <summary>The camera's viewport for the screen as it is now; unchanged when the two shapes are equal.</summary>
    public static void Fit(Camera cam, float sizeW, float sizeH)
    {
        float design = sizeH / sizeW;
        float screen = (float)Screen.height / Screen.width;
        if (design == screen) return;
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
}
