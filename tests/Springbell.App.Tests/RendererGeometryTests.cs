/*
 * Compares the renderer's static geometry functions with the engine's results, without opening a
 * window. The first test builds a chain of four nodes and walks it top-down as a renderer would,
 * checking size and matrix at each; the second checks the default window size for given monitors.
 */
using System.Numerics;
using Springbell.Engine;
using Springbell.Engine.Raylib;

namespace Springbell.App.Tests;

/// <summary>The renderer computes placements top-down itself (no allocation, no walking up the tree);
/// they must be the engine's, or what is drawn would not be what is tapped.</summary>
public class RendererGeometryTests
{
    [Fact]
    public void Placements_match_the_engines_world_matrices_and_sizes()
    {
        using var host = new HeadlessHost();
        var world = host.World;
        world.CreateScene("Geometry");
        var root = Node.Create("Root");
        root.anchorMin = Vector2.Zero;
        root.anchorMax = Vector2.One;
        // Mixes stretched anchors, rotation and a mirrored x scale, so that a wrong order of the
        // steps shows up in the matrix.
        var a = Node.Create("A", root);
        a.anchorMin = new Vector2(0, 0.2f);
        a.anchorMax = new Vector2(0.5f, 0.9f);
        a.sizeDelta = new Vector2(-10, 4);
        a.localPosition = new Vector3(12, -7, 3);
        a.localRotation = 33;
        a.localScale = new Vector3(-1.5f, 0.8f, 1);
        var b = Node.Create("B", a);
        b.size = new Vector2(50, 20);
        b.localPosition = new Vector3(5, 9, 0);
        b.localRotation = -120;
        // Anchored to a corner of B, so its place depends on the parent size handed down.
        var c = Node.Create("C", b);
        c.anchorMin = c.anchorMax = new Vector2(1, 0);
        c.localPosition = new Vector3(-3, 2, 0);

        var rootParent = world.CanvasSizeFor(null);
        void Check(Node n, Matrix3x2 parentWorld, Vector2 parentSize)
        {
            var size = RaylibRenderer.SizeOf(n, parentSize);
            // Row-vector order: the node's own matrix comes first, then the parent's.
            var m = RaylibRenderer.LocalMatrix(n, parentSize) * parentWorld;
            Assert.Equal(n.size, size);
            var expected = n.WorldMatrix();
            foreach (var (x, y) in new[] { (expected.M11, m.M11), (expected.M12, m.M12), (expected.M21, m.M21), (expected.M22, m.M22), (expected.M31, m.M31), (expected.M32, m.M32) })
                Assert.Equal(x, y, 3);
            // Hands down the computed values, not the engine's, so a parent's error also shows in
            // its children.
            foreach (var child in n.Children) Check(child, m, size);
        }
        Check(root, Matrix3x2.Identity, rootParent);
    }

    /// <summary>
    /// Sizes keep 640 to 1136. 85 % of 1440 is 1224, and 1224 × 640 / 1136 = 689.6, so 690. For 600
    /// by 2000, a height of 1700 would need a width of about 958, more than the 540 allowed, so the
    /// width decides the height.
    /// </summary>
    [Theory]
    [InlineData(2560, 1440, 690, 1224)]   // 85 % of the height
    [InlineData(1280, 1400, 670, 1190)]
    [InlineData(600, 2000, 540, 958)]     // a narrow screen: 90 % of the width
    public void The_default_window_fits_the_monitor(int monitorWidth, int monitorHeight, int width, int height) =>
        Assert.Equal((width, height), RaylibHost.FitMonitor(monitorWidth, monitorHeight));
}
