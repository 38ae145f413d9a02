namespace Springbell.Game.Tests.Rooms;

/// <summary>Plays an animation from the frame its tap is dispatched and checks it at given times, so that
/// a table of (seconds after the tap, what must hold) reads like the animation's steps.</summary>
public sealed class Timeline
{
    readonly RoomsWorld w;
    readonly double start;

    Timeline(RoomsWorld w)
    {
        this.w = w;
        start = w.World.UnscaledTime;
    }

    /// <summary>Taps the node; time 0 is the frame in which the tap reaches its handler.</summary>
    public static Timeline TapAndStart(RoomsWorld w, string nameOrPath)
    {
        w.Host.Tap(w.Active(nameOrPath));
        w.Host.Step();
        return new Timeline(w);
    }

    public double Now => w.World.UnscaledTime - start;

    /// <summary>Runs to each time in turn (they must rise) and checks what holds there.</summary>
    public void Check(params (double at, Action<RoomsWorld> expect)[] table)
    {
        foreach (var (at, expect) in table)
        {
            Assert.True(at >= Now, $"the table's times must rise ({at} s)");
            w.Host.RunSeconds((float)(at - Now));
            expect(w);
        }
    }
}

/// <summary>What the timing tables look at.</summary>
public static class Looks
{
    public static float Alpha(this RoomsWorld w, string path) => w.Any(path).GetComponent<Springbell.Engine.Image>()!.alpha;

    /// <summary>Strictly inside a fade: neither its start nor its end value.</summary>
    public static bool Fading(this RoomsWorld w, string path) => w.Alpha(path) is > 0.02f and < 0.98f;

    public static bool Opaque(this RoomsWorld w, string path) => w.Alpha(path) >= 0.98f;

    public static bool Clear(this RoomsWorld w, string path) => w.Alpha(path) <= 0.02f;
}
