/*
 * Checks the full-screen fade of BlackOutController frame by frame: its alpha, its fading flag and
 * when the action behind it runs. Each test builds its own headless world, starts a fade and steps
 * frames by hand, so the expected values are exact frame counts. The timing tests go through
 * Record, which starts the fade inside a frame and samples the controller's static members after
 * each one; the others call the controller directly and look only at the end state.
 */
using Springbell.Engine;

namespace Springbell.Game.Tests.Frame;

public class FadeTests
{
    /// <summary>
    /// Links the overlay template into an otherwise nearly empty content folder; without it a fade
    /// is skipped, as the last test shows.
    /// </summary>
    static CoreHarness Overlay() => CoreHarness.With(c => c.Link("Prefabs/BlackOut.json"));

    /// <summary>Runs <paramref name="start"/> inside frame 1 and records, after each of the next frames,
    /// the overlay's alpha (or -1 while it is hidden) and the fade flag.</summary>
    static List<(float alpha, bool fading)> Record(CoreHarness h, Action start, int frames)
    {
        // Queued before the loop, so the action runs during the first stepped frame and seen[0]
        // already holds the first fade step (1/14).
        CoreFrameHook.RunNextFrame(start);
        var seen = new List<(float, bool)>();
        for (int i = 0; i < frames; i++)
        {
            h.Frames(1);
            var shown = BlackOutController.GO!.ActiveInHierarchy;
            // The -1 tells a hidden overlay from one still active at alpha 0, which is the state
            // in frame 31 of a full fade.
            seen.Add((shown ? BlackOutController.SR!.color.a : -1, BlackOutController.isBlackOuting));
        }
        return seen;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_fade_out_and_back_takes_14_then_3_then_14_frames_with_the_swap_in_the_15th(bool white)
    {
        using var h = Overlay();
        int callbackFrame = 0;
        var seen = Record(h, () =>
        {
            // The swap itself starts the fade back; the assertions count on that happening within
            // the callback's own frame.
            Action swap = () =>
            {
                callbackFrame = Time.frameCount;
                if (white) BlackOutController.FromWhite(); else BlackOutController.FromBlack();
            };
            if (white) BlackOutController.ToWhite(swap); else BlackOutController.ToBlack(swap);
        }, 33);
        // 33 frames were run, so the first recorded one is 32 before the current; first + 14 is
        // then the 15th.
        int first = h.Frame - 32;

        Assert.Equal(first + 14, callbackFrame);
        for (int k = 1; k <= 14; k++) Assert.Equal(k / 14f, seen[k - 1].alpha, 5);
        for (int k = 15; k <= 17; k++) Assert.Equal(1f, seen[k - 1].alpha, 5);
        // k = 18 gives 13/14 and k = 31 gives 0, with the flag still set; hiding and clearing it
        // take one more frame, seen[31].
        for (int k = 18; k <= 31; k++) Assert.Equal(1 - (k - 17) / 14f, seen[k - 1].alpha, 5);
        Assert.All(seen.Take(31), s => Assert.True(s.fading));
        Assert.Equal((-1f, false), seen[31]);
        var c = BlackOutController.SR!.color;
        Assert.Equal(white ? (1f, 1f, 1f) : (0f, 0f, 0f), (c.r, c.g, c.b));
    }

    /// <summary>An action that throws, before or after it started the fade back: logged once, and the screen is
    /// uncovered on the usual frames (the fade back started once), the flag cleared, as if the swap had worked.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_fade_whose_action_throws_still_fades_back_and_clears_the_flag(bool afterFadingBack)
    {
        using var h = Overlay();
        var seen = Record(h, () => BlackOutController.ToBlack(() =>
        {
            // With true, the fade back is already running when the exception comes; a second start
            // would shift the frames checked below.
            if (afterFadingBack) BlackOutController.FromBlack();
            throw new InvalidOperationException("the swap broke");
        }), 33);

        for (int k = 15; k <= 17; k++) Assert.Equal((1f, true), seen[k - 1]);
        Assert.Equal(13 / 14f, seen[17].alpha, 5);
        Assert.True(seen[30].fading);
        Assert.Equal((-1f, false), seen[31]);
        Assert.Equal(1, h.Count("The action behind a fade failed; the screen is uncovered as it is: InvalidOperationException: the swap broke", LogLevel.Error));
        Assert.Single(h.Logs, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void A_fade_back_without_a_fade_out_holds_3_frames_and_ends_hidden_in_the_18th()
    {
        using var h = Overlay();
        var seen = Record(h, BlackOutController.FromBlack, 18);
        Assert.Equal(new[] { 1f, 1f, 1f, 13 / 14f }, seen.Take(4).Select(s => s.alpha).ToArray());
        Assert.Equal(0f, seen[16].alpha, 5);
        Assert.Equal((-1f, false), seen[17]);
    }

    [Fact]
    public void ForceDisable_ends_a_fade_at_once_and_its_action_never_runs()
    {
        using var h = Overlay();
        bool ran = false;
        CoreFrameHook.RunNextFrame(() => BlackOutController.ToBlack(() => ran = true));
        h.Frames(5);
        Assert.True(BlackOutController.isBlackOuting);
        BlackOutController.ForceDisable();
        Assert.False(BlackOutController.isBlackOuting);
        Assert.False(BlackOutController.GO!.ActiveSelf);
        // 5 + 20 frames go well past the 15th, where the action would have run had the fade gone
        // on.
        h.Frames(20);
        Assert.False(ran);
    }

    [Fact]
    public void DirectBlack_covers_at_once_until_a_fade_back()
    {
        using var h = Overlay();
        BlackOutController.DirectBlack();
        h.Frames(10);
        Assert.True(BlackOutController.isBlackOuting);
        Assert.Equal(1f, BlackOutController.SR!.color.a);
        BlackOutController.FromBlack();
        h.Frames(18);
        Assert.False(BlackOutController.isBlackOuting);
        Assert.False(BlackOutController.GO!.ActiveSelf);
    }

    [Fact]
    public void Without_the_overlay_template_a_fade_is_skipped_and_its_action_runs_at_once()
    {
        using var h = CoreHarness.With(_ => { });
        bool ran = false;
        BlackOutController.ToBlack(() => ran = true);
        // No frame has been stepped yet, so the action must have run inside the ToBlack call.
        Assert.True(ran);
        BlackOutController.FromBlack();
        Assert.False(BlackOutController.isBlackOuting);
        // The count of 2 covers both calls, ToBlack and FromBlack.
        Assert.Equal(2, h.Count("Template 'Prefabs/BlackOut' is not in the content.", LogLevel.Error));
    }
}
