using Springbell.Engine;

namespace Springbell.Tests.Support;

/// <summary>
/// The one headless world of the tests: a new engine world (every class's run-time state fresh) stepped at the
/// fixed time step, with a scene "Test" to start from (or none), on a throwaway folder that holds its content
/// (<see cref="ContentRoot"/>) and its data directory (<see cref="DataDir"/>). The preference store is in memory
/// unless asked to be the real database in the data directory, so that a <see cref="Restart"/> keeps what was
/// written. Test projects give it their own set-up (the device side, the game's components) through
/// <see cref="Options.Configure"/>.
/// </summary>
public class WorldHarness : IDisposable
{
    public sealed record Options
    {
        /// <summary>The prefix of the throwaway folder.</summary>
        public string Prefix { get; init; } = "sb-test";
        /// <summary>A content folder of its own; null: "content" inside the throwaway folder.</summary>
        public string? ContentRoot { get; init; }
        /// <summary>True: the preference store is "prefs.db" in the data directory.</summary>
        public bool PrefsOnDisk { get; init; }
        /// <summary>A preference database elsewhere (one that outlives the world); overrides <see cref="PrefsOnDisk"/>.</summary>
        public string? Prefs { get; init; }
        /// <summary>True: the analytics file is "analytics.jsonl" in the data directory.</summary>
        public bool AnalyticsOnDisk { get; init; }
        /// <summary>The scene made empty to start from; null: none (a test that loads the boot scene).</summary>
        public string? StartScene { get; init; } = "Test";
        /// <summary>Writes the content (given the content folder) before the world is made.</summary>
        public Action<string>? WriteContent { get; init; }
        /// <summary>Set-up run once the world exists and its scene "Test" is made.</summary>
        public Action<WorldHarness>? Configure { get; init; }
        /// <summary>Run at <see cref="Dispose"/> before the world ends.</summary>
        public Action<WorldHarness>? TearDown { get; init; }
    }

    readonly Options options;
    readonly TempFolder folder;
    bool disposed;

    public HeadlessHost Host { get; }
    public EngineWorld World => Host.World;
    readonly Scene? scene;
    /// <summary>The scene made to start from (<see cref="Options.StartScene"/>).</summary>
    public Scene Scene => scene ?? throw new InvalidOperationException("This world was made without a start scene.");
    public string Root => folder.Path;
    public string ContentRoot { get; }
    public string DataDir => Path.Combine(Root, "data");

    public WorldHarness(Options? options = null) : this(options ?? new Options(), existingRoot: null) { }

    protected WorldHarness(Options options, string? existingRoot)
    {
        this.options = options;
        folder = new TempFolder(options.Prefix, existingRoot);
        ContentRoot = options.ContentRoot ?? Path.Combine(Root, "content");
        Directory.CreateDirectory(ContentRoot);
        Directory.CreateDirectory(DataDir);
        options.WriteContent?.Invoke(ContentRoot);
        var log = new Logger();
        Host = new HeadlessHost(new EngineServices
        {
            Log = log,
            Resources = new ResourceStore(ContentRoot),
            Prefs = options.Prefs != null ? PreferenceStore.Open(options.Prefs, log)
                : options.PrefsOnDisk ? PreferenceStore.Open(Path.Combine(DataDir, "prefs.db"), log) : null,
            Analytics = options.AnalyticsOnDisk ? new AnalyticsService(Path.Combine(DataDir, "analytics.jsonl"), log) : null,
        });
        World.app.persistentDataPath = DataDir;
        if (options.StartScene != null) scene = World.CreateScene(options.StartScene);
        options.Configure?.Invoke(this);
    }

    /// <summary>Ends this run, keeping its files, and starts the next one on them with the same options.</summary>
    public WorldHarness Restart() => new(options, EndKeepingFiles());

    /// <summary>Ends this run and leaves its files for the next; returns their folder.</summary>
    protected string EndKeepingFiles()
    {
        folder.DeleteOnDispose = false;
        Dispose();
        return Root;
    }

    /// <summary>Writes a file of the content folder.</summary>
    public void WriteContent(string relative, string text)
    {
        var p = Path.Combine(ContentRoot, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(p)!);
        File.WriteAllText(p, text);
    }

    public void Frames(int n) => Host.RunFrames(n);

    public void Seconds(float s) => Host.RunSeconds(s);

    public int Frame => World.FrameCount;

    public List<LogEntry> Logs => World.log.PeekRecent();

    /// <summary>How many lines of that text (and level, if given) were logged.</summary>
    public int Count(string text, LogLevel? level = null) => Logs.Count(e => e.Text == text && (level == null || e.Level == level));

    /// <summary>Ends the run once (a world ended by <see cref="Restart"/> stays ended) and removes its files
    /// unless a restart took them over.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        options.TearDown?.Invoke(this);
        Host.Dispose();
        folder.Dispose();
        GC.SuppressFinalize(this);
    }
}
