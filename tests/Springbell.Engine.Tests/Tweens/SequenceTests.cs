/*
 * Pins down when tweens and sequences start, end and call back, by stepping a headless world and
 * reading the animated values. The expected numbers rest on a step of 1/60 s: 30 frames are 0.5 s.
 * Several tests check a start twice, once on the frame where the value must still be untouched and
 * once a frame later. Each test that steps frames builds its own TestWorld.
 */
using System.Numerics;
using Springbell.Engine;

namespace Springbell.Engine.Tests.TweenTiming;

public class SequenceTests
{
    /// <summary>Frame index (after the creation frame) at which a condition first held.</summary>
    static int FirstFrame(TestWorld t, Func<bool> cond, int max = 1200)
    {
        // The condition is checked before each step, so one that already holds gives 0. The
        // default limit of 1200 frames is 20 s, after which the search throws.
        int start = t.Frame;
        for (int i = 0; i <= max; i++)
        {
            if (cond()) return t.Frame - start;
            t.Frames(1);
        }
        throw new Xunit.Sdk.XunitException("condition never held");
    }

    static Image Img(TestWorld t, string name, float alpha = 0)
    {
        var img = t.Root(name).AddComponent<Image>();
        img.alpha = alpha;
        return img;
    }

    [Fact]
    public void Appended_step_starts_after_everything_before_it_plus_its_delay()
    {
        using var t = new TestWorld();
        var a = Img(t, "A");
        var b = Img(t, "B");
        var s = Tweens.Sequence();
        s.Append(a.DoFade(1, 1f).SetDelay(0.5f));     // 0.5 .. 1.5
        s.Append(b.DoFade(1, 1f).SetDelay(1f));       // 2.5 .. 3.5
        Assert.Equal(3.5f, s.Duration, 3);
        // The value first leaves 0 on frame 31: on frame 30, at 0.5 s, the fade has only just
        // begun. Hence the minus one.
        Assert.Equal(30, FirstFrame(t, () => a.alpha > 0) - 1); // first nonzero one frame after 0.5 s
        Assert.Equal(0f, b.alpha);
        // Goes to frame 150 of the world, not 150 frames further. That is 2.5 s, the moment b
        // starts.
        t.Frames(150 - t.Frame);
        Assert.Equal(0f, b.alpha);
        t.Frames(1);
        Assert.True(b.alpha > 0);
        t.Frames(60);
        Assert.Equal(1f, b.alpha);
        Assert.False(s.IsActive);
    }

    [Fact]
    public void Joined_step_starts_with_the_step_it_joins_plus_its_own_delay()
    {
        using var t = new TestWorld();
        var a = Img(t, "A");
        var b = Img(t, "B");
        var s = Tweens.Sequence();
        s.Append(a.DoFade(1, 1f));
        s.Append(a.DoFade(0, 1f).SetDelay(0.3f));     // 1.3 .. 2.3
        // The delay counts from the actual start of the joined step at 1.3 s, not from its end or
        // from the end of the first step: 1.3 + 0.3 = 1.6.
        s.Join(b.DoFade(1, 1f).SetDelay(0.3f));       // 1.6 .. 2.6
        Assert.Equal(2.6f, s.Duration, 3);
        t.Frames(96);                                   // t = 1.6 s
        Assert.Equal(0f, b.alpha);
        t.Frames(1);
        Assert.True(b.alpha > 0);
    }

    [Fact]
    public void Delay_on_the_sequence_postpones_on_start_and_callbacks_fire_at_their_time()
    {
        using var t = new TestWorld();
        var a = Img(t, "A");
        int started = -1, called = -1, completed = -1;
        int origin = t.Frame;
        var s = Tweens.Sequence();
        s.Append(a.DoFade(1, 1f));
        // The time is on the sequence's own timeline, so the 2 s delay set below shifts it: 2 +
        // 0.5 = 2.5 s, frame 150.
        s.InsertCallback(0.5f, () => called = Time.frameCount - origin);
        s.OnStart(() => started = Time.frameCount - origin);
        s.OnComplete(() => completed = Time.frameCount - origin);
        s.SetDelay(2f);
        t.Frames(200);
        Assert.Equal(120, started);
        Assert.Equal(150, called);
        Assert.Equal(180, completed);
    }

    [Fact]
    public void Callback_inserted_after_the_last_tween_extends_the_sequence()
    {
        using var t = new TestWorld();
        var a = Img(t, "A");
        var s = Tweens.Sequence();
        s.Append(a.DoFade(1, 1f));
        // The callback takes no time itself but moves the end of the sequence from 1 s to 1.5 s.
        s.InsertCallback(1.5f, () => { });
        s.Append(a.DoFade(0, 0.5f));  // after the callback: 1.5 .. 2.0
        Assert.Equal(2f, s.Duration, 3);
    }

    [Fact]
    public void Scaled_tweens_stop_at_time_scale_zero_unscaled_tweens_and_delayed_calls_go_on()
    {
        using var t = new TestWorld();
        var scaled = Img(t, "S");
        var unscaled = Img(t, "U");
        scaled.DoFade(1, 1f).SetEase(Ease.Linear);
        unscaled.DoFade(1, 1f).SetEase(Ease.Linear).SetUpdate(true);
        bool called = false;
        // Given no SetUpdate, yet it must run at time scale zero: delayed calls ignore the scale
        // by default.
        Tweens.DelayedCall(1f, () => called = true);
        Time.timeScale = 0;
        t.Frames(61);
        Assert.Equal(0f, scaled.alpha);
        Assert.Equal(1f, unscaled.alpha);
        Assert.True(called);
        Time.timeScale = 1;
        // The scaled fade has made no progress so far, so half a second of its linear second gives
        // 0.5.
        t.Frames(30);
        Assert.Equal(0.5f, scaled.alpha, 2);
    }

    /// <summary>
    /// Fast turns the short way, so 350 ends at -10, while FastBeyond360 keeps the full target. At
    /// exactly half a turn the sign of the target is kept.
    /// </summary>
    [Theory]
    [InlineData(350f, RotateMode.Fast, -10f)]
    [InlineData(350f, RotateMode.FastBeyond360, 350f)]
    [InlineData(720f, RotateMode.FastBeyond360, 720f)]
    [InlineData(-180f, RotateMode.Fast, -180f)]
    public void Rotation_modes(float target, RotateMode mode, float end)
    {
        using var t = new TestWorld();
        var n = t.Root();
        float maxSeen = 0;
        n.DoLocalRotate(target, 1f, mode).OnComplete(() => { });
        // Tracks the widest angle on the way, since the end value alone would not reveal a turn
        // that took the long way round.
        for (int i = 0; i < 61; i++) { t.Frames(1); maxSeen = Math.Max(maxSeen, Math.Abs(n.localRotation)); }
        Assert.Equal(end, n.localRotation, 3);
        Assert.True(maxSeen <= Math.Abs(end) + 0.01f);
    }

    [Fact]
    public void Tween_of_a_destroyed_target_is_dropped_silently()
    {
        using var t = new TestWorld();
        var n = t.Root();
        bool done = false;
        n.DoLocalMove(new Vector3(100, 0, 0), 1f).OnComplete(() => done = true);
        t.Frames(10);
        Node.Destroy(n);
        // Well past the 60 frames the move would have lasted, so a completion that was still to
        // come would have fired.
        t.Frames(100);
        Assert.False(done);
        Assert.Equal(0, t.World.TweenCount);
        Assert.DoesNotContain(t.Logs, e => e.Level == LogLevel.Error);
    }

    /// <summary>
    /// Halfway, OutQuad gives 1 - 0.5² = 0.75 and InCubic 0.5³ = 0.125. OutBack is checked only at
    /// its end, where it must have returned to 1.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.OutBack, 1f, 1f)]
    public void Ease_curves(Ease ease, float t, float expected) => Assert.Equal(expected, Easing.Evaluate(ease, t), 3);

    [Fact]
    public void Default_ease_is_out_quad()
    {
        using var t = new TestWorld();
        var a = Img(t, "A");
        a.DoFade(1, 1f);
        t.Frames(30);
        // Halfway through, a linear fade would be at 0.5, so 0.75 identifies the curve.
        Assert.Equal(0.75f, a.alpha, 3);
    }
}
