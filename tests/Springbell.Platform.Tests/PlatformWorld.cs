/*
 * Gives a test a headless engine host on a temporary folder whose name is unique to the instance.
 * The constructor creates the content and data directories first, then the host over them, then a
 * scene and the platform configuration. That configuration is static and so shared across the
 * process, which is why it is reset on the way in and again in Dispose.
 */
using Springbell.Engine;

namespace Springbell.Platform.Tests;

/// <summary>A headless world with a scene, a temporary content folder and data directory, and the device
/// side configured for the "device" profile.</summary>
public sealed class PlatformWorld : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly string Root = Path.Combine(Path.GetTempPath(), "sb-platform-" + Guid.NewGuid().ToString("N"));
    public string ContentRoot => Path.Combine(Root, "content");
    public string DataDir => Path.Combine(Root, "data");
    public EngineWorld World => Host.World;

    public PlatformWorld(PlatformProfile profile = PlatformProfile.Device)
    {
        Directory.CreateDirectory(ContentRoot);
        Directory.CreateDirectory(DataDir);
        var log = new Logger();
        Host = new HeadlessHost(new EngineServices
        {
            Log = log,
            Resources = new ResourceStore(ContentRoot),
            Analytics = new AnalyticsService(Path.Combine(DataDir, "analytics.jsonl"), log),
        });
        World.app.persistentDataPath = DataDir;
        World.CreateScene("Test");
        PlatformConfig.Reset();
        // A profile other than Editor is written as "device".
        PlatformConfig.Configure(DataDir, ContentRoot, new Dictionary<string, string> { ["platform"] = profile == PlatformProfile.Editor ? "editor" : "device" });
    }

    public void WriteContent(string relative, string text)
    {
        var p = Path.Combine(ContentRoot, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(p)!);
        File.WriteAllText(p, text);
    }

    public void Frames(int n) => Host.RunFrames(n);

    public List<LogEntry> Logs => World.log.PeekRecent();

    public void Dispose()
    {
        PlatformConfig.Reset();
        Host.Dispose();
        // Deletion is best effort: a file still held open or protected leaves the folder behind
        // instead of failing a finished test.
        try { Directory.Delete(Root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
