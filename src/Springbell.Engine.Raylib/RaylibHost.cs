using System.Diagnostics;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using RL = Raylib_cs.Raylib;

namespace Springbell.Engine.Raylib;

/// <summary>
/// The native window. Each <see cref="Frame"/> turns the window's state into the engine's (size, focus and
/// minimise as focus and pause notifications, mouse and touch as pointer events (every press and release, from the
/// window's own events), keys (every press), F11 / Alt+Enter as full
/// screen, F12 as a screenshot), steps the world by the real frame time and draws and presents it in the
/// world's render phase. 60 frames a second with vsync. Main thread only.
/// </summary>
public sealed partial class RaylibHost : IDisposable
{
    /// <summary>The longest step one frame may take (a window dragged or a breakpoint must not fast-forward the game).</summary>
    public const float MaxFrameTime = 0.25f;
    const int MinWidth = 180, MinHeight = 320;

    readonly PointerSource pointer = new();
    readonly HostKeys keys = new();
    readonly HostPad pads = new();
    readonly List<ButtonEvent> buttonEvents = new();
    readonly List<KeyPress> keyPresses = new();
    readonly Stopwatch clock = Stopwatch.StartNew();
    readonly Action renderFrame;
    WindowOptions options;
    Logger log;
    Func<FontLibrary>? fontSource;
    RaylibRenderer? renderer;
    EngineWorld? world;
    double lastTime = double.NaN;
    int width, height;
    bool shown, focusSeen, lastFocus, lastMinimised, fullscreen;
    bool screenshotPending;
    WindowPlacement? windowed;
    /// <summary>Where raylib saves its own F12 pictures, once pointed away from the working directory.</summary>
    string? nativeShotsDirectory;
    bool screenshotsRefused;
    bool disposed;

    /// <summary>The renderer (made on first use, with the fonts given to <see cref="Show"/>).</summary>
    public RaylibRenderer Renderer => renderer ??= new RaylibRenderer(fontSource?.Invoke() ?? FontLibrary.FromContent(options.ContentRoot, log), log);
    public long FramesPresented { get; private set; }
    /// <summary>The drawable size in pixels.</summary>
    public int Width => width;
    public int Height => height;
    public bool HasAudioDevice { get; private set; }
    /// <summary>The game's keys pressed since the last frame (none with Alt or Ctrl held).</summary>
    public IReadOnlyList<HostKey> KeysPressed => keys.Pressed;
    public bool IsKeyDown(HostKey key) => keys.IsDown(key);
    /// <summary>The gamepad buttons pressed since the last frame, on any connected pad (the D-pad and stick repeat while held).</summary>
    public IReadOnlyList<PadButton> PadsPressed => pads.Pressed;
    /// <summary>The mouse moved or was pressed (or the screen touched) since the last frame.</summary>
    public bool PointerUsed => pointer.Used;
    /// <summary>Runs each frame after the window's input is read and before the world steps: keys become taps here,
    /// dispatched in the same frame as a click would be.</summary>
    public Action? BeforeStep { get; set; }

    RaylibHost(WindowOptions options, Logger log)
    {
        this.options = options;
        this.log = log;
        renderFrame = RenderFrame;
    }

    /// <summary>Opens and shows the window; throws <see cref="WindowUnavailableException"/> where there is no display.
    /// <paramref name="fonts"/> supplies the fonts when first needed (the content's, by default).</summary>
    public static RaylibHost Open(WindowOptions options, Logger log, Func<FontLibrary>? fonts = null)
    {
        var host = OpenHidden(options.Title, log);
        host.Show(options, log, fonts);
        return host;
    }

    /// <summary>
    /// Makes the window and its graphics context without showing it: the slow part of opening a window, which
    /// needs nothing of the game, so the game can load meanwhile. <see cref="Show"/> sizes and shows it.
    /// </summary>
    public static RaylibHost OpenHidden(string title, Logger log)
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) &&
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            throw new WindowUnavailableException("There is no display to open the window on (DISPLAY is not set); run with --headless.");

        RaylibLog.Install(log);
        TextureCache.NewContext();
        RL.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.HiddenWindow);
        RL.InitWindow(Screen.DesignWidth / 2, Screen.DesignHeight / 2, title);
        if (!RL.IsWindowReady())
            throw new WindowUnavailableException("The window couldn't be opened (no usable display or OpenGL driver); run with --headless.");
        if (!WindowEvents.Install(out var problem))
            log.Write(LogLevel.Log, $"Clicks and keys are read once a frame ({problem}): one pressed and released within a frame may be missed.");
        return new RaylibHost(new WindowOptions { Title = title, Hidden = true }, log);
    }

    IReadOnlyCollection<(float size, string text)>? labelsAhead;
    (int, int) askedSize;
    bool uploadsAhead = true;

    /// <summary>
    /// The next screen's labels (size in canvas units, text): the first frames, which have time to spare before the
    /// frame pacing's wait, rasterise the fonts for them at the current canvas scale, so the screen's first frame does
    /// not. A label the screen ends up drawing at another scale gets its size then, as without this.
    /// </summary>
    public void PrepareAhead(IReadOnlyCollection<(float size, string text)> labels) => labelsAhead = labels;

    /// <summary>In a frame before drawing: what was prepared ahead goes to the GPU while the frame has time.</summary>
    void UploadAhead(EngineWorld w)
    {
        if (uploadsAhead) uploadsAhead = TextureCache.UploadDecodedAhead(log);
        if (labelsAhead == null) return;
        // The window may take the size it asked for only a frame later; the fonts are for the size to come.
        if ((width, height) != askedSize && FramesPresented < 1) return;
        float scale = w.CanvasScale(null);
        Renderer.PrepareFonts(labelsAhead.Select(l => (l.size * scale, l.text)));
        labelsAhead = null;
    }

    /// <summary>Routes raylib's own messages into <paramref name="log"/> (never to standard output); call before
    /// any thread uses raylib.</summary>
    public static void CaptureNativeLog(Logger log) => RaylibLog.Install(log);

    /// <summary>Starts decoding these pictures on worker threads (no window needed) so that their first draw only
    /// uploads them; for pictures that are about to be drawn, such as the first screen's atlases.</summary>
    public static void DecodeAhead(IEnumerable<Texture> textures) => TextureCache.DecodeAhead(textures);

    /// <summary>Starts decoding the window icon's pictures from <paramref name="contentRoot"/> on a worker thread, so
    /// that <see cref="Show"/> only hands them to the window system.</summary>
    public static void DecodeIconAhead(string? contentRoot) => WindowIcon.DecodeAhead(contentRoot);

    /// <summary>Sizes the window (or fits it to the monitor), shows it unless <see cref="WindowOptions.Hidden"/>, and
    /// from now on logs to <paramref name="log"/>.</summary>
    public void Show(WindowOptions options, Logger log, Func<FontLibrary>? fonts = null)
    {
        if (shown) throw new InvalidOperationException("The window is already shown.");
        shown = true;
        this.options = options;
        this.log = log;
        fontSource = fonts;
        RaylibLog.Install(log);
        if (options.Title.Length > 0) RL.SetWindowTitle(options.Title);
        WindowIcon.Set(options.ContentRoot, log);
        RL.SetExitKey(KeyboardKey.Null);   // Escape belongs to the game
        RL.SetWindowMinSize(MinWidth, MinHeight);
        // The host paces the frames itself (Pace), so it knows the time each frame leaves and can use it.
        RL.SetTargetFPS(0);
        int m = RL.GetCurrentMonitor();
        int mw = RL.GetMonitorWidth(m), mh = RL.GetMonitorHeight(m);
        bool remembered = options.Placement != null && !(options.Width > 0 && options.Height > 0);
        if (remembered && mw > 0 && mh > 0)
        {
            var place = options.Placement!.FitTo(Monitors(), Monitor(m), MinWidth, MinHeight);
            RL.SetWindowSize(place.Width, place.Height);
            askedSize = (place.Width, place.Height);
            RL.SetWindowPosition(place.X, place.Y);
        }
        else
        {
            var (w, h) = options.Width > 0 && options.Height > 0 ? (options.Width, options.Height)
                : mw > 0 && mh > 0 ? FitMonitor(mw, mh) : (Screen.DesignWidth / 2, Screen.DesignHeight / 2);
            RL.SetWindowSize(w, h);
            askedSize = (w, h);
            if (mw > 0 && mh > 0)
            {
                var pos = RL.GetMonitorPosition(m);
                RL.SetWindowPosition((int)pos.X + Math.Max(0, (mw - w) / 2), (int)pos.Y + Math.Max(0, (mh - h) / 2));
            }
        }
        if (!options.Hidden) RL.ClearWindowState(ConfigFlags.HiddenWindow);
        if (options.Fullscreen || (remembered && options.Placement!.Fullscreen)) ToggleFullscreen();
        RedirectNativeScreenshots();
        width = Math.Max(1, RL.GetRenderWidth());
        height = Math.Max(1, RL.GetRenderHeight());
    }

    /// <summary>
    /// raylib itself saves "screenshotNNN.png" on F12, into the folder it calls its storage base path,
    /// which is the working directory when the window opens and is held in the buffer that
    /// GetWorkingDirectory refreshes. Pointing it at the screenshot folder keeps those files out of the
    /// working directory; F12's own timestamped picture replaces them there.
    /// </summary>
    void RedirectNativeScreenshots()
    {
        if (options.ScreenshotDirectory == null) return;
        var keep = Environment.CurrentDirectory;
        var folder = options.ScreenshotDirectory;
        try
        {
            if (DataFile.IsLink(folder))
            {
                // Not followed: F12 saves nothing, and raylib's own pictures land beside the folder, where they are removed.
                log.Write(LogLevel.Warning, $"Screenshot folder '{folder}' is a symbolic link; the game does not write through links in its data folder, so F12 saves no screenshot.");
                screenshotsRefused = true;
                folder = Path.GetDirectoryName(Path.GetFullPath(folder))!;
            }
            else Directory.CreateDirectory(folder);
            Environment.CurrentDirectory = folder;
            unsafe { RL.GetWorkingDirectory(); }
            nativeShotsDirectory = folder;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write(LogLevel.Warning, $"Screenshot folder '{options.ScreenshotDirectory}' can't be used: {e.Message}");
        }
        finally { Environment.CurrentDirectory = keep; }
    }

    /// <summary>Binds the world: it is drawn here and plays its sound on the audio device when there is one.</summary>
    public void Attach(EngineWorld world, bool audio = true)
    {
        if (!shown) throw new InvalidOperationException("Show the window before attaching a world.");
        this.world = world;
        world.SetScreenSize(width, height);
        world.FullScreen = fullscreen;
        if (audio) UseAudio(RaylibAudioBackend.TryOpen(log));
    }

    /// <summary>Binds the world with an audio device opened beforehand (<see cref="RaylibAudioBackend.TryOpen"/>
    /// needs no window, so it may run while the window opens); null plays silently.</summary>
    public void Attach(EngineWorld world, RaylibAudioBackend? audio)
    {
        Attach(world, audio: false);
        UseAudio(audio);
    }

    void UseAudio(RaylibAudioBackend? backend)
    {
        if (backend == null || world == null) return;
        world.audio.SetBackend(backend);
        HasAudioDevice = true;
    }

    /// <summary>Brings the window forward: restored when minimised, then given the focus (as far as the window
    /// manager lets a program take it).</summary>
    public void Raise()
    {
        if (RL.IsWindowMinimized()) RL.RestoreWindow();
        RL.SetWindowFocused();
    }

    /// <summary>The window's close button was pressed.</summary>
    public bool CloseRequested => RL.WindowShouldClose();

    /// <summary>One frame: window state into the engine, a world step of the real frame time, draw and present.</summary>
    public void Frame()
    {
        frameStart = Stopwatch.GetTimestamp();
        var w = world ?? throw new InvalidOperationException("Attach a world before running frames.");
        bool events = WindowEvents.Installed;
        if (events)
        {
            WindowEvents.TakeKeys(keyPresses);
            WindowEvents.TakeButtons(buttonEvents);
        }
        else HostKeys.TakeRaylibQueue(keyPresses);
        HandleKeys(w);
        NotifyWindowState(w);
        width = Math.Max(1, RL.GetRenderWidth());
        height = Math.Max(1, RL.GetRenderHeight());
        // A changed size re-fits the cameras and canvases at once, so this frame's presses meet the new bars.
        w.SetScreenSize(width, height);
        pointer.Poll(width, height, RaylibRenderer.DrawnAreaOf(w, width, height), events ? buttonEvents : null);
        keys.Poll(keyPresses);
        pads.Poll(clock.Elapsed.TotalSeconds, log);
        BeforeStep?.Invoke();

        double now = clock.Elapsed.TotalSeconds;
        float dt = double.IsNaN(lastTime) ? 1f / 60f : (float)Math.Clamp(now - lastTime, 0, MaxFrameTime);
        lastTime = now;
        double t = StartupTrace.Now;
        w.Step(dt, renderFrame);
        if (StartupTrace.Enabled && FramesPresented <= 12) StartupTrace.Span($"frame {FramesPresented} presented", t);
        FrameTrace.Presented(frameStart, drawStart, presentStart, presentedAt);
        Pace();
    }

    long nextFrame;
    int nearSeen = -1;
    int firstNearWait = 30;

    /// <summary>In the time the frame leaves (until <paramref name="until"/>, leaving a margin): the pictures one move
    /// away start decoding when the near set changed, bands of those decoded go to the GPU, and now and then the
    /// atlases nothing near uses are let go.</summary>
    void KeepNearReady(long until)
    {
        if (world == null) return;
        var resources = world.resources;
        // The start-up's own work comes first: what the first screen leads to is made ready once it is up.
        if (resources.NearVersion != nearSeen && (nearSeen >= 0 || --firstNearWait <= 0))
        {
            nearSeen = resources.NearVersion;
            // From here on pictures go up a strip at a time in spare time, not whole inside a frame as the boot's do.
            uploadsAhead = false;
            // What the move left behind goes before what it brings comes: both at once would be the peak.
            TextureCache.ReleaseFar(resources.NearTextures);
            TextureCache.Prefetch(resources.NearTextures);
            float scale = world.CanvasScale(null);
            Renderer.Fonts.RasteriseAhead(resources.NearLabels.Select(l => (l.size * scale, l.text)));
        }
        if ((FramesPresented & 31) == 0) TextureCache.ReleaseFar(resources.NearTextures);
        Renderer.Fonts.InstallAhead(until);
        TextureCache.WorkAhead(until, log);
    }

    /// <summary>
    /// Waits out the rest of the frame's time at the target rate. A frame that ran late does not make the next ones
    /// hurry: the schedule starts again from now. With vsync the present itself may already have waited. The schedule
    /// begins with the first frame's start, so that frame, like every other, takes one period and not its own time
    /// and a period more.
    /// </summary>
    void Pace()
    {
        if (options.TargetFps <= 0) return;
        long period = Stopwatch.Frequency / options.TargetFps;
        long now = Stopwatch.GetTimestamp();
        nextFrame = (nextFrame == 0 ? frameStart : nextFrame) + period;
        if (nextFrame < now - period) nextFrame = now;
        else if (nextFrame > now + period) nextFrame = now + period;
        KeepNearReady(nextFrame - Stopwatch.Frequency * 3 / 1000);
        long spin = Stopwatch.Frequency / 800;   // the last 1.25 ms are waited out without sleeping, which overshoots
        while (nextFrame - Stopwatch.GetTimestamp() > spin) Thread.Sleep(1);
        while (Stopwatch.GetTimestamp() < nextFrame) Thread.Yield();
    }

    /// <summary>The window's own keys among this frame's presses: F11 and Alt+Enter full screen, F12 a screenshot
    /// (Ctrl+F12 is raylib's GIF recording).</summary>
    void HandleKeys(EngineWorld w)
    {
        bool toggle = false;
        foreach (var p in keyPresses)
        {
            if (p.Key == KeyboardKey.F11 || (p.Alt && p.Key is KeyboardKey.Enter or KeyboardKey.KpEnter)) toggle = !toggle;
            if (p.Key == KeyboardKey.F12 && !p.Ctrl && options.ScreenshotDirectory != null) screenshotPending = true;
        }
        bool want = toggle ? !fullscreen : w.FullScreen;
        if (want != fullscreen) ToggleFullscreen();
        w.FullScreen = fullscreen;
    }

    void ToggleFullscreen()
    {
        if (!fullscreen) RememberWindowed();
        // Borderless full screen on the window's monitor: no mode change, quick to enter and leave.
        RL.ToggleBorderlessWindowed();
        fullscreen = RL.IsWindowState(ConfigFlags.BorderlessWindowMode);
    }

    void NotifyWindowState(EngineWorld w)
    {
        bool focused = RL.IsWindowFocused();
        bool minimised = RL.IsWindowMinimized();
        if (!focusSeen)
        {
            // The world starts focused; a window that opens without focus (no window manager) is not news.
            focusSeen = true;
            lastFocus = focused;
        }
        else if (focused != lastFocus)
        {
            lastFocus = focused;
            w.NotifyFocus(focused);
        }
        if (minimised != lastMinimised)
        {
            lastMinimised = minimised;
            w.NotifyPause(minimised);
        }
    }

    void RenderFrame()
    {
        drawStart = Stopwatch.GetTimestamp();
        RL.BeginDrawing();
        double t = StartupTrace.Now;
        Draw();
        UploadAhead(world!);
        if (StartupTrace.Enabled && FramesPresented < 12) StartupTrace.Span($"frame {FramesPresented + 1} drawn", t);
        if (screenshotPending)
        {
            screenshotPending = false;
            SaveScreenshot();
        }
        presentStart = Stopwatch.GetTimestamp();
        RL.EndDrawing();
        presentedAt = Stopwatch.GetTimestamp();
        FramesPresented++;
    }

    long frameStart, drawStart, presentStart, presentedAt;

    void Draw()
    {
        // Drop raylib's screen-scale matrix: the renderer works in framebuffer pixels.
        Rlgl.LoadIdentity();
        RL.ClearBackground(new RColor(0, 0, 0, 255));
        Renderer.Draw(world!, width, height);
    }

    public string? ClipboardText
    {
        get => RL.GetClipboardText_();
        set => RL.SetClipboardText(value ?? "");
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        FrameTrace.Flush();
        renderer?.Dispose();
        TextureCache.NewContext();
        WindowEvents.Uninstall();
        RL.CloseWindow();
    }
}
