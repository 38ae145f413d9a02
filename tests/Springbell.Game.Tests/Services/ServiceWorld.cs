using Springbell.Engine;
using Springbell.Platform;

namespace Springbell.Game.Tests.Services;

/// <summary>
/// A headless world for the framework and service tests: fresh framework statics, a scene, a temporary
/// content folder and data directory (with a real preference database, so a restart keeps what was
/// written), and the device side configured for the chosen profile.
/// </summary>
public sealed class ServiceWorld : IDisposable
{
    public HeadlessHost Host { get; }
    public string Root { get; }
    public string ContentRoot => Path.Combine(Root, "content");
    public string DataDir => Path.Combine(Root, "data");
    public EngineWorld World => Host.World;
    bool keepFiles;
    bool disposed;

    public ServiceWorld(PlatformProfile profile = PlatformProfile.Device, string? root = null)
    {
        Root = root ?? Path.Combine(Path.GetTempPath(), "sb-services-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(ContentRoot);
        Directory.CreateDirectory(DataDir);
        ComponentRegistry.Register(typeof(KXAppState).Assembly);
        var log = new Logger();
        Host = new HeadlessHost(new EngineServices
        {
            Log = log,
            Resources = new ResourceStore(ContentRoot),
            Prefs = PreferenceStore.Open(Path.Combine(DataDir, "prefs.db"), log),
            Analytics = new AnalyticsService(Path.Combine(DataDir, "analytics.jsonl"), log),
        });
        World.app.persistentDataPath = DataDir;
        World.CreateScene("Test");
        PlatformConfig.Reset();
        PlatformConfig.Configure(DataDir, ContentRoot, new Dictionary<string, string> { ["platform"] = profile == PlatformProfile.Editor ? "editor" : "device" });
    }

    /// <summary>Ends this run, keeping its files, and starts the next one on them.</summary>
    public ServiceWorld Restart(PlatformProfile profile = PlatformProfile.Device)
    {
        keepFiles = true;
        Dispose();
        return new ServiceWorld(profile, Root);
    }

    public void WriteContent(string relative, string text)
    {
        var p = Path.Combine(ContentRoot, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(p)!);
        File.WriteAllText(p, text);
    }

    public void Frames(int n) => Host.RunFrames(n);

    public List<LogEntry> Logs => World.log.PeekRecent();

    public int Count(string text, LogLevel? level = null) => Logs.Count(e => e.Text == text && (level == null || e.Level == level));

    /// <summary>The analytics lines written by the SDK layer, parsed.</summary>
    public List<System.Text.Json.JsonElement> SdkLines()
    {
        var file = Path.Combine(DataDir, "analytics.jsonl");
        if (!File.Exists(file)) return new();
        return File.ReadAllLines(file)
            .Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement)
            .Where(e => e.GetProperty("source").GetString() == "sdk")
            .ToList();
    }

    /// <summary>Ends the run (once; a world ended by <see cref="Restart"/> stays ended) and removes its files
    /// unless a restart took them over.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        PlatformConfig.Reset();
        Host.Dispose();
        if (keepFiles) return;
        try { Directory.Delete(Root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
