namespace Springbell.App;

/// <summary>
/// The game headless in this process with a driver attached: what end-to-end tests play through.
/// <code>using var s = DriverSession.Headless(new AppOptions { DataDir = dir }, contentRoot);
/// Assert.Equal("ok ButtonStart", s.Send("tap ButtonStart"));</code>
/// Disposing it ends the run in order (the game hears that the application quits).
/// </summary>
public sealed class DriverSession : IDisposable
{
    readonly IFrameHost host;
    bool disposed;

    public GameApp App { get; }
    public Driver Driver { get; }

    DriverSession(GameApp app, IFrameHost host)
    {
        App = app;
        this.host = host;
        Driver = new Driver(app, host);
    }

    /// <summary>Builds and boots the game without a window (the boot scene loads in the first frame).</summary>
    public static DriverSession Headless(AppOptions options, string contentRoot, TextWriter? errors = null)
    {
        var app = GameApp.Create(options, contentRoot, errors ?? TextWriter.Null);
        try { app.Start(); }
        catch
        {
            app.Dispose();
            throw;
        }
        return new DriverSession(app, new HeadlessFrameHost(app.World));
    }

    /// <summary>Runs one driver command and returns its answer line.</summary>
    public string Send(string command) => Driver.Execute(command);

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        App.Quit();
        host.Dispose();
        App.Dispose();
    }
}
