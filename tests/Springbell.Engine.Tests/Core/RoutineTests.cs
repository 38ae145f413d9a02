/*
 * Checks when routines and delayed calls resume, by letting enumerators record frame numbers or
 * counts while a TestWorld steps frame by frame. A routine runs synchronously up to its first
 * yield inside StartRoutine and then continues as frames pass. The figures rely on a fixed step of
 * 1/60 s, so 0.5 s is 30 frames. Waits, stopping, deactivation and destruction are each pinned to
 * exact frames.
 */
using System.Collections;
using Springbell.Engine;

namespace Springbell.Engine.Tests.Core;

public class RoutineTests
{
    /// <summary>
    /// Routines are started on a component, so this empty one serves as their owner.
    /// </summary>
    sealed class Runner : Behaviour { }

    /// <summary>
    /// Records the frame at its start and after n waits: started in frame 1 with n = 3, it leaves 1
    /// and 4.
    /// </summary>
    static IEnumerator Frames(int n, List<int> marks)
    {
        marks.Add(Time.frameCount);
        for (int i = 0; i < n; i++) yield return null;
        marks.Add(Time.frameCount);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void Resumes_in_the_frame_after_each_one_frame_wait(int waits)
    {
        using var t = new TestWorld();
        t.Frames(1);
        var r = t.Root().AddComponent<Runner>();
        var marks = new List<int>();
        int startFrame = t.Frame;
        r.StartRoutine(Frames(waits, marks));
        Assert.Equal(new[] { startFrame }, marks); // ran synchronously to the first wait
        t.Frames(waits);
        Assert.Equal(new[] { startFrame, startFrame + waits }, marks);
    }

    static IEnumerator Wait(YieldInstruction w, Action done)
    {
        yield return w;
        done();
    }

    [Fact]
    public void Scaled_waits_stop_under_time_scale_zero_and_unscaled_waits_do_not()
    {
        using var t = new TestWorld();
        var r = t.Root().AddComponent<Runner>();
        bool scaled = false, unscaled = false;
        r.StartRoutine(Wait(new WaitForSeconds(0.5f), () => scaled = true));
        r.StartRoutine(Wait(new WaitForSecondsRealtime(0.5f), () => unscaled = true));
        // Sixty frames are twice what 0.5 s needs, so the unscaled wait finishes while the scaled
        // one makes no progress. Once time runs again the scaled wait still needs its full 30
        // frames: not done after 29, done after one more.
        Time.timeScale = 0;
        t.Frames(60);
        Assert.False(scaled);
        Assert.True(unscaled);
        Time.timeScale = 1;
        t.Frames(29);
        Assert.False(scaled);
        t.Frames(1);
        Assert.True(scaled);
    }

    [Fact]
    public void Seconds_wait_resumes_exactly_that_many_frames_later()
    {
        using var t = new TestWorld();
        var r = t.Root().AddComponent<Runner>();
        int at = -1;
        int start = t.Frame;
        r.StartRoutine(Wait(new WaitForSeconds(0.3f), () => at = Time.frameCount));
        t.Frames(30);
        // 0.3 s at 60 frames per second is 18 frames. Running 30 lets a late resume show up as a
        // wrong number, and rounding in the float sum must not push it to 19.
        Assert.Equal(start + 18, at);
    }

    [Fact]
    public void End_of_frame_wait_resumes_after_render_in_the_same_frame()
    {
        using var t = new TestWorld();
        var r = t.Root().AddComponent<Runner>();
        var order = new List<string>();
        t.Host.Render = () => order.Add("render@" + Time.frameCount);
        IEnumerator Body()
        {
            // Moves the body out of the synchronous start and into frame 1, so the three marks
            // share one frame.
            yield return null;
            order.Add("before@" + Time.frameCount);
            yield return WaitForEndOfFrame.Instance;
            order.Add("end@" + Time.frameCount);
        }
        r.StartRoutine(Body());
        t.Frames(1);
        Assert.Equal(new[] { "before@1", "render@1", "end@1" }, order);
    }

    [Fact]
    public void Routines_stop_with_their_owner_and_on_request()
    {
        using var t = new TestWorld();
        var node = t.Root();
        var r = node.AddComponent<Runner>();
        int ticks = 0;
        IEnumerator Tick() { while (true) { ticks++; yield return null; } }
        r.StartRoutine(Tick());
        var second = r.StartRoutine(Tick());
        t.Frames(2);
        // Two starts give 2 ticks and two frames with two routines give 4 more. After one is
        // stopped a frame adds a single tick, making 7.
        Assert.Equal(6, ticks);
        r.StopRoutine(second);
        t.Frames(1);
        Assert.Equal(7, ticks);
        node.SetActive(false);
        t.Frames(2);
        Assert.Equal(7, ticks);
        // Reactivating the node does not revive the routine that deactivation ended; otherwise the
        // final count would be above 9.
        node.SetActive(true);
        r.StartRoutine(Tick());
        Node.Destroy(node);
        t.Frames(3);
        Assert.Equal(9, ticks); // started (8), resumed in the destroy frame (9), gone afterwards
    }

    [Fact]
    public void Delayed_calls_by_name_and_delegate_do_not_run_after_destroy()
    {
        using var t = new TestWorld();
        var a = t.Root("A").AddComponent<Counter>();
        var b = t.Root("B").AddComponent<Counter>();
        a.Invoke(nameof(Counter.Bump), 0.5f);
        b.Invoke(() => b.Bump(), 0.5f);
        // Destroyed before any delay has run out, so b's pending delegate must be dropped with its
        // owner while a's call still fires on frame 30.
        Node.Destroy(b.gameObject);
        t.Frames(29);
        Assert.Equal(0, a.count);
        t.Frames(1);
        Assert.Equal(1, a.count);
        Assert.Equal(0, b.count);
    }

    public sealed class Counter : Behaviour
    {
        public int count;
        /// <summary>
        /// Invoke finds this method by its name as a string.
        /// </summary>
        public void Bump() => count++;
    }
}
