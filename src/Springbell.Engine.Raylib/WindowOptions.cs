namespace Springbell.Engine.Raylib;

/// <summary>How the window opens.</summary>
public sealed class WindowOptions
{
    public string Title { get; init; } = "Springbell";
    /// <summary>Window size in pixels; 0 fits the monitor (about 85 % of its height, the design's aspect).</summary>
    public int Width { get; init; }
    public int Height { get; init; }
    public bool Fullscreen { get; init; }
    /// <summary>Where the window was last time; used when no size is given, moved onto a monitor if need be.</summary>
    public WindowPlacement? Placement { get; init; }
    /// <summary>Where F12 writes its pictures; null turns F12 off.</summary>
    public string? ScreenshotDirectory { get; init; }
    /// <summary>The content folder: its font, and the texts whose characters are loaded at start.</summary>
    public string? ContentRoot { get; init; }
    /// <summary>A window that is never shown (benchmarks).</summary>
    public bool Hidden { get; init; }
    public int TargetFps { get; init; } = 60;
}

/// <summary>There is no display to open a window on, or the graphics context couldn't be made.</summary>
public sealed class WindowUnavailableException(string message) : Exception(message);
