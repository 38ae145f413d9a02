using System.Numerics;
using Springbell.Engine;

namespace Springbell.Game;

/// <summary>Fits a panel into the device's safe area by its anchors, and optionally scales it down to the
/// safe area's height.</summary>
public class SafeAreaAdjuster : Behaviour
{
    public Node? panelRectTrans;
    public bool isAutoScale;
    /// <summary>Pixels, origin bottom-left.</summary>
    public Rect safeArea;
    /// <summary>Pixels of the main display.</summary>
    public (int x, int y) screenSize;

    protected override void Awake()
    {
        panelRectTrans ??= gameObject;
        safeArea = Screen.safeArea;
        screenSize = (Screen.width, Screen.height);

        var panel = panelRectTrans;
        panel.anchorMin = new Vector2(safeArea.x / screenSize.x, safeArea.y / screenSize.y);
        panel.anchorMax = new Vector2((safeArea.x + safeArea.width) / screenSize.x, (safeArea.y + safeArea.height) / screenSize.y);
        if (!isAutoScale) return;

        float rate = Math.Clamp(safeArea.height / screenSize.y, 0f, 1f);
        panel.localScale = new Vector3(rate, rate, 1);
        var size = panel.size;
        panel.sizeDelta = new Vector2(size.X - rate * size.X, size.Y - rate * size.Y);
    }
}
