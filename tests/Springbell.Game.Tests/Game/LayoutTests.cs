/*
 * Checks the committed layouts themselves, through CoreHarness.Real, instead of the small test
 * rooms. One test looks up the nodes that the game code finds by name and checks how GameManager
 * is wired to them. The other measures rectangles in canvas coordinates to keep the controls above
 * the banner. Renaming, reordering or moving nodes in the layout files can break either.
 */
using System.Numerics;
using Springbell.Engine;
using Springbell.Game.Tests.Frame;
using Springbell.Platform;

namespace Springbell.Game.Tests.GameScreen;

public class LayoutTests
{
    [Fact]
    public void The_committed_frame_layouts_load_and_hold_the_nodes_the_code_finds_by_name()
    {
        using var h = CoreHarness.Real();
        foreach (var path in new[] { "Prefabs/BlackOut", "Prefabs/Popup/Popup_GetItem", "Prefabs/Popup/Popup_ItemMax" })
            Assert.NotNull(h.World.resources.LoadLayout(path));
        Assert.NotNull(h.World.resources.LoadScene("Boot"));

        h.World.resources.LoadScene("GameScene");
        SceneManager.LoadScene("GameScene");
        // The scene's nodes are looked up after a frame has run, once the load has taken effect.
        h.Frames(1);
        var names = new List<string> { "CanvasUI", "HintButton", "Popup", "GameManager", "ItemSetting", "SnowPT",
            "ArrowButton", "LeftButton", "RightButton", "DownButton", "Room", "Detail", "Detail2" };
        for (int s = 1; s <= 5; s++) names.AddRange(new[] { "ItemButton_" + s, "Item_" + s, "ItemSelect_" + s });
        // The search includes inactive nodes, since arrows and containers may be hidden at this
        // point.
        Assert.All(names, n => Assert.NotNull(h.World.FindNode(n, false)));

        var gm = h.Node("GameManager").GetComponent<GameManager>()!;
        Assert.Same(h.Node("Popup"), gm.popup);
        Assert.Same(gm.popup.GetComponent<PopupController>(), gm.popupController);
        // Slots count from 1, so index 0 of itemButton stays null and is skipped to line the array
        // up with ItemButton_1 to ItemButton_5.
        Assert.Equal(Enumerable.Range(1, 5).Select(s => h.Node("ItemButton_" + s)), gm.itemButton.Skip(1).Select(b => b.gameObject));
        Assert.Null(gm.itemButton[0]);
        // The bag lies over the popups, so a partner item can be selected under an open get-item popup.
        var canvas = h.Node("CanvasUI");
        Assert.True(h.Node("ItemBag").GetSiblingIndex() > gm.popup.GetSiblingIndex());
        Assert.Same(canvas, gm.popup.Parent);

        var overlay = Node.Instantiate(h.World.resources.LoadLayout("Prefabs/BlackOut")!, null);
        Assert.Equal(30000, overlay.GetComponent<Canvas>()!.sortingOrder);
        // Without a hit area the overlay does not catch taps, so handlers have to refuse them
        // during a fade.
        Assert.Null(overlay.GetComponent<BoxHitArea>());
        Assert.True(overlay.size.X >= 4000 && overlay.size.Y >= 4000);
    }

    [Fact]
    public void The_bag_arrows_and_hint_button_stay_clear_of_the_banner_strip_and_the_strip_takes_taps()
    {
        using var h = CoreHarness.Real();
        h.World.resources.LoadScene("GameScene");
        SceneManager.LoadScene("GameScene");
        h.Frames(1);
        // The canvas origin is in the middle with y pointing up. A design height of 1136 and a
        // banner of 100, for example, would give -568 + 100 = -468.
        float stripTop = -Screen.DesignHeight / 2f + TestAdOverlay.BannerHeight;
        var controls = new List<string> { "ItemBar", "LeftButton", "RightButton", "DownButton", "HintButton" };
        for (int s = 1; s <= 5; s++) controls.Add("ItemButton_" + s);
        // Hidden arrows are measured too, and 0.01 allows for rounding in the matrix arithmetic.
        foreach (var name in controls)
            Assert.True(Bottom(h.World.FindNode(name, false)!) >= stripTop - 0.01f, $"{name} reaches into the banner strip");
        // What the banner leaves free of the strip belongs to the bar, not to the room behind it.
        var strip = h.Node("BannerSpace");
        Assert.Equal(-Screen.DesignHeight / 2f, Bottom(strip), 2);
        Assert.NotNull(strip.GetComponent<BoxHitArea>());
    }

    /// <summary>The lowest y of a node's rectangle in its canvas.</summary>
    static float Bottom(Node n)
    {
        // Transforming all four corners keeps the result right when a parent scales or turns the
        // node. An unscaled node 80 high with its centre at y -400 gives -440.
        var m = n.WorldMatrix();
        var half = n.size / 2;
        return new[] { new Vector2(-half.X, -half.Y), new Vector2(half.X, -half.Y), new Vector2(-half.X, half.Y), new Vector2(half.X, half.Y) }
            .Min(c => Vector2.Transform(c, m).Y);
    }
}
