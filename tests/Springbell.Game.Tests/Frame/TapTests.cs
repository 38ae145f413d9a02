/*
 * Checks the guards that decide whether a tap reaches a node's callback: a wait after the node
 * appears, a short block after an accepted tap, a longer one when chain tapping is off, and a
 * block during fades. Callbacks are registered through ClickEvent, and taps are sent through the
 * host's input path, which handles them in the next frame. The guards run on game time at 60
 * frames a second, so a test moves time by running frames and has to outlast one guard to reach
 * another.
 */
using System.Numerics;
using Springbell.Engine;

namespace Springbell.Game.Tests.Frame;

public class TapTests
{
    static Node Tappable(string name, float x = 0)
    {
        var n = Node.Create(name);
        n.localPosition = new Vector3(x, 0, 0);
        n.size = new Vector2(100, 100);
        return n;
    }

    /// <summary>Taps at frames counted from the registration (in frame 1); returns which taps got through.</summary>
    static bool[] TapAt(bool chain, params int[] frames)
    {
        using var h = CoreHarness.With(_ => { });
        var node = Tappable("Target");
        int calls = 0;
        ClickEvent.SetOnClickEvent(node, () => calls++, chain, 0);
        var got = new List<bool>();
        int frame = 1;
        foreach (var f in frames)
        {
            // Runs up to the frame before f, so the tap queued below is handled in the f-th frame.
            // The frame numbers must therefore rise: 13 then 25 runs 12 frames, the tap's own,
            // then 11 more.
            h.Frames(f - frame);
            int before = calls;
            h.Host.Tap(node);
            h.Frames(1);
            frame = f + 1;
            got.Add(calls > before);
        }
        return got.ToArray();
    }

    [Fact]
    public void A_fresh_node_waits_0_3_seconds_before_its_first_tap()
    {
        // Registered in frame 1: 0.2 s is frame 13, 0.4 s is frame 25.
        Assert.Equal(new[] { false, true }, TapAt(false, 13, 25));
    }

    [Theory]
    [InlineData(false, 30, false)] // 0.5 s later, chain tapping off: the repeat guard drops it
    [InlineData(false, 61, true)]  // just over 1 s later
    [InlineData(true, 30, true)]   // chain tapping on
    [InlineData(true, 3, false)]   // the three frames after an accepted tap
    [InlineData(true, 4, true)]
    public void A_second_tap_passes_the_repeat_and_high_speed_guards_only_when_due(bool chain, int framesLater, bool accepted)
    {
        // The first tap comes at frame 30, past the 0.3 s wait of 18 frames, so only the guards
        // set off by that tap can reject the second.
        Assert.Equal(new[] { true, accepted }, TapAt(chain, 30, 30 + framesLater));
    }

    [Fact]
    public void Rejected_taps_name_their_guard_in_a_warning()
    {
        using var h = CoreHarness.With(c => c.Link("Prefabs/BlackOut.json"));
        var node = Tappable("Target");
        ClickEvent.SetOnClickEvent(node, () => { }, true, 0);
        h.Tap(node);
        Assert.Equal(1, h.Count("初期タップウェイト", LogLevel.Warning));
        h.Seconds(0.35f);
        h.Tap(node);
        h.Tap(node);
        Assert.Equal(1, h.Count("高速タップ防止", LogLevel.Warning));

        // Registering again on the same node switches chain tapping off but does not restart the
        // 0.3 s wait; otherwise the tap 5 frames later would be dropped by that guard.
        ClickEvent.SetOnClickEvent(node, () => { }, false, 0);
        h.Frames(5);
        h.Tap(node);
        h.Frames(5);
        h.Tap(node);
        Assert.Equal(1, h.Count("連続タップ防止", LogLevel.Warning));

        // Outlasts the one-second repeat guard, so that the fade is the reason left to reject the
        // tap. The fade needs the linked overlay, as without its template it would be skipped.
        h.Seconds(1.1f);
        BlackOutController.ToBlack(() => { });
        h.Tap(node);
        Assert.Equal(1, h.Count("ブラックアウト中のタップ防止", LogLevel.Warning));
    }

    [Fact]
    public void Guards_belong_to_one_node_and_a_new_callback_replaces_the_old()
    {
        using var h = CoreHarness.With(_ => { });
        var a = Tappable("A", -150);
        var b = Tappable("B", 150);
        var log = new List<string>();
        ClickEvent.SetOnClickEvent(a, () => log.Add("a1"), false, 0);
        ClickEvent.SetOnClickEvent(a, () => log.Add("a2"), false, 0);
        ClickEvent.SetOnClickEvent(b, () => log.Add("b"), false, 0);
        Assert.NotNull(a.GetComponent<BoxHitArea>());
        h.Seconds(0.35f);
        h.Tap(a);
        // Only 4 frames pass, well within the repeat guard of node a, so b's tap would be lost if
        // the two nodes shared their guards.
        h.Frames(4);
        h.Tap(b);
        Assert.Equal(new[] { "a2", "b" }, log);
    }

    [Fact]
    public void A_node_shown_again_waits_0_3_seconds_even_if_it_was_just_tapped()
    {
        using var h = CoreHarness.With(_ => { });
        var node = Tappable("Target");
        int calls = 0;
        ClickEvent.SetOnClickEvent(node, () => calls++, true, 0);
        h.Seconds(0.35f);
        h.Tap(node);
        node.SetActive(false);
        var handler = node.GetComponent<OnPointerClickEvent>()!;
        // Hiding the node clears the guards still running from the tap just before.
        Assert.False(handler.antiHighSpeedClick || handler.antiChainClick || handler.firstClickWait);
        node.SetActive(true);
        // 10 frames are past the three-frame block but short of 0.3 s, so this tap is dropped; the
        // one after another 0.3 s gets through, making two calls with the first.
        h.Frames(10);
        h.Tap(node);
        h.Seconds(0.3f);
        h.Tap(node);
        Assert.Equal(2, calls);
    }

    [Fact]
    public void Press_and_release_callbacks_guard_independently()
    {
        using var h = CoreHarness.With(_ => { });
        var node = Tappable("Target");
        var log = new List<string>();
        ClickEvent.SetOnPressEvent(node, () => log.Add("press"), false, 0);
        ClickEvent.SetOnReleaseEvent(node, () => log.Add("release"), false, 0);
        ClickEvent.SetOnClickEvent(node, () => log.Add("tap"), false, 0);
        h.Seconds(0.35f);
        h.Tap(node);
        // One tap raises all three events almost together, so a guard shared between them would
        // let only the first callback run.
        Assert.Equal(new[] { "press", "release", "tap" }, log);
    }

    [Fact]
    public void ButtonAction_darkens_while_pressed_unless_made_during_an_animation()
    {
        using var h = CoreHarness.With(_ => { });
        var button = Tappable("Button");
        var image = button.AddComponent<Image>();
        button.AddComponent<ButtonAction>().actionType = 1;
        h.Frames(1);
        // Stands 200 to the side, clear of the first button, and starts while the animation flag
        // is up.
        var during = Tappable("During", 200);
        during.AddComponent<Image>();
        UserData.isAnimation = true;
        during.AddComponent<ButtonAction>().actionType = 1;
        h.Frames(1);
        UserData.isAnimation = false;
        // The press goes through the same first-tap wait as a click, so it has to run out first.
        h.Seconds(0.35f);

        h.Host.Press(Vector2.Zero);
        h.Frames(1);
        Assert.Equal(new Color(0.7f, 0.7f, 0.7f, 1), image.color);
        h.Frames(4);
        h.Host.Release(Vector2.Zero);
        h.Frames(1);
        Assert.Equal(Color.white, image.color);
        // The button made during the animation got no press handler at all, and lowering the flag
        // later did not add one.
        Assert.Null(during.GetComponent<OnPointerPressEvent>());
    }
}
