using System.Numerics;
using Springbell.Engine;
using Springbell.Engine.Raylib;
using Springbell.Tests.Support;

namespace Springbell.App.Tests;

/// <summary>What an opaque plain rectangle covers over the whole drawn area (the fade overlay while the screen is
/// covered) is not drawn; anything less than that (see-through, turned, short of an edge) covers nothing.</summary>
public class CoveredLayerTests
{
    [Theory]
    [InlineData(1f, 0f, 4000, true)]
    [InlineData(0.99f, 0f, 4000, false)]
    [InlineData(1f, 10f, 4000, false)]
    [InlineData(1f, 0f, 600, false)]
    public void Layers_under_an_opaque_full_screen_rectangle_are_skipped(float alpha, float turn, int size, bool covers)
    {
        using var w = new WorldHarness();
        var room = Node.Create("Room");
        room.AddComponent<Canvas>();
        room.size = new Vector2(Screen.DesignWidth, Screen.DesignHeight);
        room.AddComponent<Image>().color = Color.white;
        Node.Create("Thing", room).AddComponent<Image>().color = Color.white;
        var fade = Node.Create("Fade");
        fade.AddComponent<Canvas>().sortingOrder = 100;
        fade.size = new Vector2(size, size);
        fade.localRotation = turn;
        fade.AddComponent<Image>().color = new Color(0, 0, 0, alpha);
        var above = Node.Create("Above");
        above.AddComponent<Canvas>().sortingOrder = 200;
        above.AddComponent<Image>().color = Color.white;
        w.Frames(1);

        var renderer = new RaylibRenderer(FontLibrary.FromContent(null, null), null);
        renderer.Prepare(w.World, 640, 1136);
        Assert.Equal(covers ? 2 : 0, renderer.FirstUncovered(renderer.DrawnArea));
    }
}
