/*
 * Checks how cameras, canvases and panels adapt to screens whose shape differs from the 640 by
 * 1136 design, and how a background strip scrolls. Most tests set the screen size first and add
 * the component afterwards, since the component reads the size when it starts. The last test loads
 * the real game scene instead and resizes the screen under it, where the fit has to follow without
 * a frame being run.
 */
using System.Numerics;
using Springbell.Engine;

namespace Springbell.Game.Tests.Frame;

public class FittingTests
{
    /// <summary>
    /// The design's ratio is 1136 / 640 = 1.775, and the expected values have two decimals. For
    /// 1080 x 2400 the ratio is 2.222, so the height is 1.775 / 2.222 = 0.799, or 0.8, with 0.1
    /// left on each side. For 1536 x 2048 the width is 1.333 / 1.775 = 0.751, or 0.75.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 0, 0, 1, 1)]          // 1.7778 against 1.775: rounds to no bars
    [InlineData(1080, 2400, 0, 0.1, 1, 0.8)]      // taller: bars top and bottom
    [InlineData(1536, 2048, 0.12, 0, 0.75, 1)]    // wider: bars left and right
    [InlineData(640, 1136, 0, 0, 1, 1)]
    public void The_camera_gets_bars_where_the_screen_differs_and_the_component_leaves(int w, int h, float x, float y, float width, float height)
    {
        using var t = CoreHarness.With(_ => { });
        t.World.SetScreenSize(w, h);
        var node = Node.Create("Main Camera");
        var cam = node.AddComponent<Camera>();
        node.AddComponent<CameraAspectComponents>();
        t.Frames(1);
        Assert.Equal(new Rect(x, y, width, height), cam.rect);
        Assert.Null(node.GetComponent<CameraAspectComponents>());
    }

    [Theory]
    [InlineData(1080, 2400, 0f)]
    [InlineData(1536, 2048, 1f)]
    [InlineData(640, 1136, 1f)]
    public void The_canvas_matches_width_only_on_tall_screens(int w, int h, float match)
    {
        using var t = CoreHarness.With(_ => { });
        t.World.SetScreenSize(w, h);
        var node = Node.Create("Canvas");
        var scaler = node.AddComponent<CanvasScaler>();
        // Starts halfway so that either result, 0 for width or 1 for height, proves the component
        // wrote it.
        scaler.matchWidthOrHeight = 0.5f;
        node.AddComponent<CanvasSizeAjust>();
        Assert.Equal(match, scaler.matchWidthOrHeight);
    }

    [Fact]
    public void A_narrow_screen_widens_the_camera_to_keep_the_design_width()
    {
        using var t = CoreHarness.With(_ => { });
        t.World.SetScreenSize(1080, 2400);
        var node = Node.Create("Main Camera");
        var cam = node.AddComponent<Camera>();
        node.AddComponent<CameraAspectComponents2>();
        // The size is half the visible height: 2400 / 1080 * 640 / 2 = 711.1, which leaves exactly
        // 640 units across.
        Assert.Equal(2400f / 1080 * 640 * 0.5f, cam.orthographicSize, 3);
        Assert.Equal(new Color(0, 0, 0, 0.1f), cam.backgroundColor);
    }

    [Theory]
    [InlineData(0, 0, 1080, 1920, 0, 0, 1, 1, 1)]
    [InlineData(0, 96, 1080, 1728, 0, 0.05, 1, 0.95, 0.9)]
    public void A_panel_fits_the_safe_area(float sx, float sy, float sw, float sh, float minX, float minY, float maxX, float maxY, float rate)
    {
        using var t = CoreHarness.With(_ => { });
        t.World.SetScreenSize(1080, 1920, new Rect(sx, sy, sw, sh));
        var parent = Node.Create("Canvas");
        parent.size = new Vector2(640, 1136);
        var panel = new Node("Panel") { anchorMin = Vector2.Zero, anchorMax = Vector2.One };
        // The panel stays inactive until it has its parent and isAutoScale is set, because the
        // fitting happens on activation.
        panel.SetActive(false);
        panel.SetParent(parent);
        panel.AddComponent<SafeAreaAdjuster>().isAutoScale = true;
        panel.SetActive(true);

        Assert.Equal(new Vector2(minX, minY), panel.anchorMin);
        Assert.Equal(new Vector2(maxX, maxY), panel.anchorMax);
        Assert.Equal(new Vector3(rate, rate, 1), panel.localScale);
        // For the second case the anchors span 640 x 1022.4, so the size delta is a tenth of that,
        // 64 x 102.24.
        var spanned = new Vector2(640 * (maxX - minX), 1136 * (maxY - minY));
        Assert.True(Vector2.Distance(spanned * (1 - rate), panel.sizeDelta) < 0.01f, $"size delta {panel.sizeDelta}");
    }

    [Fact]
    public void The_gradation_scrolls_down_and_loops()
    {
        using var t = CoreHarness.With(_ => { });
        var node = Node.Create("Gradation");
        node.localPosition = new Vector3(0, -9.2f, 0);
        node.AddComponent<GradationScript>().speed = 6;
        t.Frames(1);
        // Speed 6 over one frame of 1/60 s moves the node 0.1 down; the next frame puts it at
        // 10.22 instead of -9.4.
        Assert.Equal(-9.3f, node.localPosition.Y, 4);
        t.Frames(1);
        Assert.Equal(new Vector3(0, 10.22f, 0), node.localPosition);
    }

    [Fact]
    public void A_resized_screen_fits_the_cameras_and_canvases_again_at_once_and_its_bars_take_no_tap()
    {
        using var h = CoreHarness.Real();
        SceneManager.LoadScene("GameScene");
        Assert.True(h.RunUntil(() => UserData.showPopup), "the tutorial popup did not open");
        var cam = h.World.MainCamera!;
        var sceneBackground = cam.backgroundColor;
        var scaler = h.Node("CanvasUI").GetComponent<CanvasScaler>()!;
        Assert.Equal(new Rect(0, 0, 1, 1), cam.rect);
        var backdropAtLeft = h.World.HitTest(new Vector2(4, 568), out _);
        Assert.NotNull(backdropAtLeft);   // the popup's backdrop covers the whole design

        // Wider: bars left and right, the popup's backdrop stops at them. Then taller, then back.
        h.World.SetScreenSize(1280, 1136);
        // Half of the 1280 pixels fit the design, so the bars cover x below 320 and above 960. The
        // point 324 is then the same design point as 4 was before.
        Assert.Equal(new Rect(0.25f, 0, 0.5f, 1), cam.rect);
        Assert.Equal(1f, scaler.matchWidthOrHeight);
        Assert.Null(h.World.HitTest(new Vector2(4, 568), out _));
        Assert.Null(h.World.HitTest(new Vector2(1275, 568), out _));
        Assert.Same(backdropAtLeft, h.World.HitTest(new Vector2(324, 568), out _));

        h.World.SetScreenSize(640, 1600);
        // The height is 1.775 / 2.5 = 0.71, so a point 4 pixels from the edge lies within a bar.
        Assert.Equal(new Rect(0, 0.15f, 1, 0.71f), cam.rect);
        Assert.Equal(0f, scaler.matchWidthOrHeight);
        Assert.Null(h.World.HitTest(new Vector2(320, 4), out _));
        Assert.Equal(new Color(0, 0, 0, 0.1f), cam.backgroundColor);

        h.World.SetScreenSize(640, 1136);
        Assert.Equal(new Rect(0, 0, 1, 1), cam.rect);
        Assert.Equal(sceneBackground, cam.backgroundColor);
        Assert.Same(backdropAtLeft, h.World.HitTest(new Vector2(4, 568), out _));
    }
}
