namespace Springbell.App;

/// <summary>What runs the game's frames: a window at real time, or headless at a fixed step.</summary>
public interface IFrameHost : IDisposable
{
    bool HasWindow { get; }
    /// <summary>The user closed the window (never true headless).</summary>
    bool CloseRequested { get; }
    /// <summary>Runs one frame of the world.</summary>
    void RunFrame();
    /// <summary>Writes a PNG of the window as it is now to <paramref name="path"/>; only with a window.</summary>
    void Shot(string path);
}
