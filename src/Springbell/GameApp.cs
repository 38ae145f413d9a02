using System.Reflection;
using Springbell.Engine;
using Springbell.Game;
using Springbell.Platform;

namespace Springbell.App;

/// <summary>
/// The game as the app runs it, with or without a window: the engine world with its content, settings,
/// data directory, preference store, analytics file, log (standard error and springbell.log) and the
/// device side's configuration, booted into the content's boot scene. Hosts step it; tests drive it in
/// process. One at a time per process (the engine's facades read the current world).
/// </summary>
public sealed class GameApp : IDisposable
{
    const long LogRotateBytes = 4 * 1024 * 1024;

    readonly FileLogSink? fileLog;
    LocalPublisherService? publisher;
    bool quit, disposed;

    public EngineWorld World { get; }
    public AppSettings Settings { get; }
    public DataDirectory Data { get; }
    /// <summary>This run's hold on the data directory (released at <see cref="Dispose"/>).</summary>
    public InstanceLock Instance { get; }
    public string ContentRoot { get; }
    public string BootScene { get; }
    /// <summary>The device side's configuration, given to the world at <see cref="Start"/>.</summary>
    public DeviceConfiguration Device { get; }
    /// <summary>The line shown over the empty screen when the content has no boot scene; null otherwise.</summary>
    public string? BootError { get; private set; }
    /// <summary>The layout of the screen the boot hands over to, read at <see cref="Start"/>; null when it can't be read.</summary>
    public Layout? FirstScreen { get; private set; }
    /// <summary>The keyboard, the gamepad and the focus ring, shared by the window and the driver.</summary>
    public PlayerControls Controls { get; }
    /// <summary>The publisher service running inside the game (the default ad service), or null.</summary>
    public LocalPublisherService? Publisher => publisher;

    public static string Version =>
        typeof(GameApp).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0]
        ?? typeof(GameApp).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";

    GameApp(EngineWorld world, AppSettings settings, DataDirectory data, string contentRoot, FileLogSink? fileLog, InstanceLock instance)
    {
        Instance = instance;
        World = world;
        Settings = settings;
        Data = data;
        ContentRoot = contentRoot;
        this.fileLog = fileLog;
        BootScene = settings.Get("bootScene", "Boot");
        Device = new DeviceConfiguration(data.Root, contentRoot, settings.All);
        Controls = new PlayerControls(world);
    }

    /// <summary>
    /// Builds the world with its services: the log, the settings, the preference store, the analytics file and the
    /// application services (<see cref="Start"/> does the rest). Throws <see cref="ContentException"/> for a missing or unusable content folder,
    /// <see cref="UsageException"/> for a bad "--set", <see cref="IOException"/> when the data directory can't be made,
    /// <see cref="DataDirectoryInUseException"/> when another running game holds it.
    /// </summary>
    public static GameApp Create(AppOptions options, string? contentRoot, TextWriter errors)
    {
        if (contentRoot == null || !File.Exists(Path.Combine(contentRoot, "settings.json")))
        {
            var named = Environment.GetEnvironmentVariable(ResourceStore.ContentVariable);
            throw new ContentException(!string.IsNullOrEmpty(named) && contentRoot == Path.GetFullPath(named)
                ? $"the content folder '{contentRoot}' named by {ResourceStore.ContentVariable} {(Directory.Exists(contentRoot) ? "holds no settings.json" : "does not exist")}"
                : "the content folder (content/ with settings.json) was not found next to the program or above the working directory");
        }
        contentRoot = Path.GetFullPath(contentRoot);
        var data = DataDirectory.Open(options.DataDir);

        var log = new Logger();
        log.AddSink(new TextWriterLogSink(errors));
        // Before anything in the folder is touched: a second start on it changes nothing.
        var instance = InstanceLock.Acquire(data.Root, log);
        FileLogSink? fileLog = null;
        try
        {
            RotateLog(data.Log);
            fileLog = new FileLogSink(data.Log, LogRotateBytes);
            log.AddSink(fileLog);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write(LogLevel.Warning, $"Log file '{data.Log}' can't be written: {e.Message}");
        }

        // Opening the store (the database engine's first use) needs no settings, so it runs while they are read.
        var prefs = Task.Run(() => OpenPrefs(data.PrefsDb, log));
        AppSettings settings;
        try { settings = AppSettings.Load(Path.Combine(contentRoot, "settings.json"), data.Settings, options.Sets, log); }
        catch
        {
            try { prefs.GetAwaiter().GetResult().Dispose(); } catch (Exception) { }
            fileLog?.Dispose();
            instance.Dispose();
            throw;
        }
        var world = new EngineWorld(new EngineServices
        {
            Log = log,
            Resources = new ResourceStore(contentRoot),
            Prefs = prefs.GetAwaiter().GetResult(),
            Analytics = new AnalyticsService(data.Analytics, log),
            App = ApplicationServicesOf(settings, data),
        });
        return new GameApp(world, settings, data, contentRoot, fileLog, instance);
    }

    static PreferenceStore OpenPrefs(string file, Logger log)
    {
        double t = StartupTrace.Now;
        var prefs = PreferenceStore.Open(file, log);
        StartupTrace.Span("preference store opened", t);
        return prefs;
    }

    static ApplicationServices ApplicationServicesOf(AppSettings settings, DataDirectory data)
    {
        var app = new ApplicationServices
        {
            persistentDataPath = data.Files,
            networkMode = settings.Get("network", "auto"),
            version = Version,
        };
        app.identifier = settings.Get("bundleId", app.identifier);
        bool editor = settings.Get("platform", "device") == "editor";
        // The device profile behaves as the game's Android build; the editor profile as its editor.
        app.platform = editor ? RuntimePlatform.Editor : RuntimePlatform.Android;
        app.isEditor = editor;
        return app;
    }

    static void RotateLog(string path)
    {
        var info = new FileInfo(path);
        if (info.Exists && info.Length > LogRotateBytes) File.Move(path, path + ".1", overwrite: true);
    }

    /// <summary>With the built-in ad service, starts it on a thread of its own (opening its port takes a while and
    /// needs nothing of the game); null without it.</summary>
    Task<LocalPublisherService>? StartPublisher()
    {
        if (Settings.Get("publisher.adService", "") != LocalPublisherService.BuiltIn) return null;
        var root = ContentRoot;
        return Task.Run(() =>
        {
            double t = StartupTrace.Now;
            var service = LocalPublisherService.Start(root);
            StartupTrace.Span("publisher service started", t);
            return service;
        });
    }

    /// <summary>Waits for the built-in ad service to listen and gives the device side its real address.</summary>
    void JoinPublisher(Task<LocalPublisherService>? starting)
    {
        if (starting == null) return;
        try
        {
            publisher = starting.GetAwaiter().GetResult();
        }
        catch (IOException e)
        {
            // The game plays on without the publisher's panel; the facade keeps its packaged defaults.
            World.log.Write(LogLevel.Error, $"The built-in publisher service can't start: {e.Message}");
            return;
        }
        Device.SetSettings(new Dictionary<string, string>(Settings.All) { ["publisher.adService"] = publisher.Origin });
    }

    /// <summary>
    /// Starts the built-in ad service, registers the game's components, reads the title ahead, gives the world the device
    /// side and asks for the boot scene (it loads in the first frame). Touches no
    /// window, so it may run while one opens. A boot scene that fails validation throws <see cref="ContentException"/>;
    /// a missing one leaves an empty screen with <see cref="BootError"/>.
    /// </summary>
    /// <param name="titleRead">Called, on this thread, as soon as the title's layout has been read (the window host
    /// starts decoding its atlases then).</param>
    public void Start(Action<Layout>? titleRead = null)
    {
        World.MakeCurrent();
        var publishing = StartPublisher();
        double t = StartupTrace.Now;
        DriverState.RegisterComponents();
        StartupTrace.Span("components registered", t);
        ReadFirstScreen();
        if (FirstScreen != null) titleRead?.Invoke(FirstScreen);
        t = StartupTrace.Now;
        CorvidRec.ReadAhead();
        StartupTrace.Span("publisher services' assets read ahead", t);
        JoinPublisher(publishing);
        PlatformConfig.Attach(World, Device);
        // Nodes are made on the main thread, in the first frame (this may run on another thread while the window opens).
        World.Post(() => SaveNotice.Watch());
        Layout? scene;
        t = StartupTrace.Now;
        try { scene = World.resources.LoadScene(BootScene); }
        catch (LayoutException e) { throw new ContentException(e.Message); }
        if (scene == null)
        {
            BootError = $"The boot scene '{BootScene}' is not in the content (content/Scenes/{BootScene}.json is missing); there is nothing to show.";
            World.log.Write(LogLevel.Error, BootError);
            return;
        }
        World.RequestSceneLoad(BootScene);
        StartupTrace.Span("boot scene read", t);
    }

    /// <summary>
    /// Reads the title's layout (and so its atlases' descriptions) now, off the frames: the boot hands over to it
    /// within its first frames, and reading it there would hold the first title frame back. A layout error is left
    /// for that load to report.
    /// </summary>
    void ReadFirstScreen()
    {
        double t = StartupTrace.Now;
        try { FirstScreen = World.resources.LoadScene(BootManager.NextScene); }
        catch (LayoutException) { }
        StartupTrace.Span("title scene read ahead", t);
    }

    /// <summary>The orderly end: every component hears that the application quits (the game saves), then the
    /// preference store tries once more to write what it still holds and names what it could not. Once.</summary>
    public void Quit()
    {
        if (quit) return;
        quit = true;
        World.MakeCurrent();
        World.RunQuit();
        World.prefs.SaveBeforeQuit();
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        World.Dispose();
        publisher?.Dispose();
        if (fileLog != null)
        {
            World.log.RemoveSink(fileLog);
            fileLog.Dispose();
        }
        Instance.Dispose();
    }
}

/// <summary>Log lines to a writer (standard error), one per line, in the engine's format (control characters written out).</summary>
public sealed class TextWriterLogSink(TextWriter writer) : ILogSink
{
    public void Write(in LogEntry e) => writer.WriteLine(StderrLogSink.Format(e));
}
