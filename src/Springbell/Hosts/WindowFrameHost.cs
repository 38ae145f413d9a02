using System.Diagnostics;
using Springbell.Engine;
using Springbell.Engine.Raylib;
using Springbell.Game;
using Springbell.Platform;

namespace Springbell.App;

/// <summary>Frames in the native window, at real time with vsync; also the device side's screen grabs and clipboard.</summary>
public sealed class WindowFrameHost : IFrameHost
{
    readonly RaylibHost window;
    readonly DeviceConfiguration device;
    readonly GameApp app;

    WindowFrameHost(RaylibHost window, DeviceConfiguration device, GameApp app)
    {
        this.app = app;
        this.window = window;
        this.device = device;
    }

    public RaylibHost Window => window;

    /// <summary>
    /// Makes the app and opens its window. Opening a window takes a while and needs nothing of the game, so
    /// meanwhile other threads make and start the app (<see cref="GameApp.Start"/>, which also reads the title ahead),
    /// open the audio device, read the fonts, build what the publisher services need first and decode the title's
    /// atlases and the window's icon; then the window is sized from the app's settings, shown, and bound to its world.
    /// Throws what <see cref="GameApp.Create"/> and <see cref="GameApp.Start"/> throw, and
    /// <see cref="WindowUnavailableException"/>; either way nothing is left open.
    /// </summary>
    public static (GameApp app, WindowFrameHost host) Open(AppOptions options, string? contentRoot, TextWriter errors)
    {
        NativeHeap.ReturnLargeBlocks();
        var fontLog = new Logger();
        StartupTrace.Mark("window host opening");
        var early = new Logger();
        // Several threads use raylib from here on; none may print to standard output, which is the driver's.
        RaylibHost.CaptureNativeLog(early);
        // The audio device needs no window either; opening it tries every sound system the machine has.
        var audio = Task.Run(() =>
        {
            double t = StartupTrace.Now;
            var a = RaylibAudioBackend.TryOpen(early);
            StartupTrace.Span("audio device opened", t);
            return a;
        });
        // What the publisher services build first and that needs no world, on a thread of its own.
        var preparing = Task.Run(() =>
        {
            double t = StartupTrace.Now;
            // Only a head start: whatever fails here happens again, and is reported, where the services need it.
            try { CorvidRec.PrepareAhead(); }
            catch (Exception e) { early.Write(LogLevel.Warning, $"Preparing the publisher services ahead failed: {e.Message}"); }
            StartupTrace.Span("publisher services' contracts prepared", t);
        });
        var gathering = Task.Run(() =>
        {
            double t = StartupTrace.Now;
            var f = FontLibrary.FromContent(contentRoot, fontLog);
            StartupTrace.Span("fonts read", t);
            return f;
        });
        RaylibHost.DecodeIconAhead(contentRoot);
        var building = Task.Run(() =>
        {
            double t = StartupTrace.Now;
            var app = GameApp.Create(options, contentRoot, errors);
            StartupTrace.Span("app created (data folder, log, settings)", t);
            try
            {
                t = StartupTrace.Now;
                // The title's atlases, read with its layout, are decoded while the window opens.
                app.Start(_ => RaylibHost.DecodeAhead(app.World.resources.LoadedAtlasTextures()));
                StartupTrace.Span("app started", t);
                return app;
            }
            catch
            {
                app.Dispose();
                throw;
            }
        });

        RaylibHost window;
        double opening = StartupTrace.Now;
        try { window = RaylibHost.OpenHidden("Springbell", early); }
        catch
        {
            // The app being made and the audio device must not outlive the failure.
            try { building.GetAwaiter().GetResult().Dispose(); } catch (Exception) { }
            audio.GetAwaiter().GetResult()?.Dispose();
            throw;
        }

        StartupTrace.Span("window and graphics context made", opening);
        GameApp made;
        FontLibrary fonts;
        RaylibAudioBackend? sound = audio.GetAwaiter().GetResult();
        try
        {
            made = building.GetAwaiter().GetResult();
            fonts = gathering.GetAwaiter().GetResult();
            preparing.GetAwaiter().GetResult();
        }
        catch
        {
            try { building.GetAwaiter().GetResult().Dispose(); } catch (Exception) { }
            sound?.Dispose();
            window.Dispose();
            throw;
        }

        StartupTrace.Mark("app and fonts joined");
        made.World.MakeCurrent();
        foreach (var e in early.TakeRecent().Concat(fontLog.TakeRecent())) made.World.log.Write(e.Level, e.Text);
        var s = made.Settings;
        var placement = WindowPlacement.Load(made.Data.Window, out var problem);
        if (problem != null) made.World.log.Write(LogLevel.Warning, $"The window's place from last time ('{made.Data.Window}') can't be read ({problem}); the window opens fitted to the screen.");
        window.Show(new WindowOptions
        {
            Title = "Springbell",
            Width = s.GetInt("window.width", 0),
            Height = s.GetInt("window.height", 0),
            Fullscreen = s.GetBool("window.fullscreen", false),
            Placement = placement,
            ScreenshotDirectory = made.Data.Screenshots,
            ContentRoot = made.ContentRoot,
        }, made.World.log, () => fonts);
        StartupTrace.Mark("window shown");
        window.Renderer.OverlayText = made.BootError;
        window.Attach(made.World, sound);
        // The boot's frames have time to spare: the title's fonts are rasterised and its atlases uploaded in them.
        if (made.FirstScreen is { } title) window.PrepareAhead(title.Labels());
        WireControls(window, made, s.GetBool("reveal.hotspots", true));
        made.Device.screenCapture = new WindowCapture(window);
        made.Device.clipboard = new WindowClipboard(window);
        return (made, new WindowFrameHost(window, made.Device, made));
    }

    /// <summary>How long Tab must be held before every hotspot is outlined; a shorter press only moves the focus ring.</summary>
    public static readonly TimeSpan RevealHold = TimeSpan.FromSeconds(0.25);

    /// <summary>Keys and gamepad buttons become taps and moves of the focus ring in the frame they are read; the mouse
    /// hides the ring; Tab held reveals the hotspots; a second start on the data folder raises the window.</summary>
    static void WireControls(RaylibHost window, GameApp made, bool reveal)
    {
        var controls = made.Controls;
        long tabDownAt = 0;
        window.BeforeStep = () =>
        {
            if (made.Instance.TakeRaiseRequest()) window.Raise(); // a second start on this data folder asked for it
            if (window.PointerUsed) controls.PointerUsed();
            foreach (var key in window.KeysPressed) PlayerControls.Apply(controls.Key(key));
            foreach (var button in window.PadsPressed) PlayerControls.Apply(controls.Pad(button));
            bool tab = window.IsKeyDown(HostKey.Tab);
            if (!tab) tabDownAt = 0;
            else if (tabDownAt == 0) tabDownAt = Stopwatch.GetTimestamp();
            window.Renderer.RevealHotspots = reveal && tab && Stopwatch.GetElapsedTime(tabDownAt) >= RevealHold;
        };
        window.Renderer.Focus = controls.Focus;
    }

    public bool HasWindow => true;
    public bool CloseRequested => window.CloseRequested;
    public void RunFrame() => window.Frame();
    public void Shot(string path) => window.Shot(path);

    public void Dispose()
    {
        RememberPlacement();
        device.screenCapture = null;
        device.clipboard = new MemoryClipboard();
        window.Dispose();
    }

    /// <summary>Where the window is, for the next run to open there.</summary>
    void RememberPlacement()
    {
        var placement = window.Placement;
        if (placement == null) return;
        try { placement.Save(app.Data.Window); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            app.World.log.Write(LogLevel.Warning, $"The window's place can't be saved to '{app.Data.Window}': {e.Message}");
        }
    }

    sealed class WindowCapture(RaylibHost window) : IScreenCapture
    {
        public PixelImage? Capture()
        {
            var p = window.RenderOffscreen();
            return new PixelImage(p.Width, p.Height, p.Rgba);
        }
    }

    sealed class WindowClipboard(RaylibHost window) : IClipboard
    {
        public void SetText(string text) => window.ClipboardText = text;
        public string? GetText() => window.ClipboardText;
    }
}
