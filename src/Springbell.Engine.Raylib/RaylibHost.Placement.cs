using RL = Raylib_cs.Raylib;

namespace Springbell.Engine.Raylib;

// The monitors, the window's place on them for the next run, and the default size for a monitor.
public sealed partial class RaylibHost
{
    static MonitorArea Monitor(int m)
    {
        var pos = RL.GetMonitorPosition(m);
        return new MonitorArea((int)pos.X, (int)pos.Y, RL.GetMonitorWidth(m), RL.GetMonitorHeight(m));
    }

    static List<MonitorArea> Monitors()
    {
        var all = new List<MonitorArea>();
        for (int i = 0; i < RL.GetMonitorCount(); i++) all.Add(Monitor(i));
        return all;
    }

    /// <summary>Where the window is now (its windowed position and size while it is full screen), for the next run;
    /// null while it is minimised and was never seen otherwise.</summary>
    public WindowPlacement? Placement
    {
        get
        {
            if (!fullscreen && !RL.IsWindowMinimized()) RememberWindowed();
            return windowed == null ? null : windowed with { Fullscreen = fullscreen };
        }
    }

    void RememberWindowed()
    {
        var pos = RL.GetWindowPosition();
        windowed = new WindowPlacement((int)pos.X, (int)pos.Y, RL.GetScreenWidth(), RL.GetScreenHeight(), false);
    }

    /// <summary>The default window for a monitor: 85 % of its height at the design's aspect, within 90 % of its width.</summary>
    public static (int width, int height) FitMonitor(int monitorWidth, int monitorHeight)
    {
        float h = monitorHeight * 0.85f;
        float w = h * Screen.DesignWidth / Screen.DesignHeight;
        if (w > monitorWidth * 0.9f)
        {
            w = monitorWidth * 0.9f;
            h = w * Screen.DesignHeight / Screen.DesignWidth;
        }
        return (Math.Max(MinWidth, (int)MathF.Round(w)), Math.Max(MinHeight, (int)MathF.Round(h)));
    }
}
