using Springbell.Engine.Raylib;

namespace Springbell.App.Tests;

/// <summary>A held D-pad or stick moves the focus ring as a held arrow key repeats: once at the press, then after
/// the delay at the interval, never in a burst after a long frame, and afresh after a release or a turn.</summary>
public class HeldRepeatTests
{
    [Fact]
    public void A_held_control_fires_at_the_press_then_after_the_delay_at_the_interval()
    {
        double d = HostPad.RepeatDelay, i = HostPad.RepeatInterval;
        var cases = new (bool down, double at, bool restart, bool fires)[]
        {
            (false, 0, false, false),
            (true, 0, false, true),               // the press
            (true, d - 0.01, false, false),       // held, not yet
            (true, d, false, true),               // the first repeat
            (true, d + i / 2, false, false),
            (true, d + i, false, true),
            (true, d + 10, false, true),          // after a long frame: one, not a burst
            (true, d + 10 + i / 2, false, false),
            (true, d + 10 + i / 2, true, true),   // the stick turned: a fresh press
            (false, d + 11, false, false),
            (true, d + 11, false, true),          // pressed again
        };
        var held = new HeldRepeat();
        foreach (var (down, at, restart, fires) in cases)
            Assert.True(held.Due(down, at, restart) == fires, $"down {down} at {at:0.00} s (restart {restart}): expected {(fires ? "a move" : "none")}");
    }
}
