using Springbell.Engine;
using Springbell.Platform;
using Springbell.Tests.Support;

namespace Springbell.Game.Tests.Panel;

/// <summary>
/// A headless world for the publisher services on the real content: a new engine world (every class's run-time state fresh), the game's components,
/// an in-memory preference store, the device profile with the given network setting and publisher address, and
/// a folder of packaged files of its own (the analytics configuration, and the panel's switch when asked for).
/// HTTP runs in real time, so waits on answers step frames until a real-time limit.
/// </summary>
public sealed class PanelHarness : IDisposable
{
    public HeadlessHost Host { get; }
    public EngineWorld World => Host.World;
    public RecordingOpener Links { get; } = new();
    public string Root { get; } = Path.Combine(Path.GetTempPath(), "sb-panel-" + Guid.NewGuid().ToString("N"));
    public string DataDir => Path.Combine(Root, "data");
    public string PackagedDir => Path.Combine(Root, "packaged");

    public PanelHarness(string? adService = null, string network = "online", bool? showable = null,
        PlatformProfile profile = PlatformProfile.Device, SystemLanguage language = SystemLanguage.English)
    {
        Directory.CreateDirectory(DataDir);
        Directory.CreateDirectory(PackagedDir);
        File.Copy(Path.Combine(ContentRoot, "TDConf.json"), Path.Combine(PackagedDir, "TDConf.json"));
        if (showable is bool s) File.WriteAllText(Path.Combine(PackagedDir, CorvidGameAdConf.FileName), $"{{ \"IsShowable\": {(s ? "true" : "false")} }}");

        DriverState.RegisterComponents();
        PlatformConfig.Reset();
        Host = new HeadlessHost(contentRoot: ContentRoot);
        World.app.persistentDataPath = DataDir;
        World.app.networkMode = network;
        World.app.languageOverride = language;
        World.app.urlOpener = Links;
        bool editor = profile == PlatformProfile.Editor;
        World.app.platform = editor ? RuntimePlatform.Editor : RuntimePlatform.Android;
        World.app.isEditor = editor;
        World.CreateScene("Test");
        var settings = new Dictionary<string, string> { ["platform"] = editor ? "editor" : "device", ["ads.test"] = "none" };
        if (adService != null) settings[CorvidAdAdc.AdServiceSetting] = adService;
        PlatformConfig.Configure(DataDir, PackagedDir, settings);
    }

    public static string ContentRoot { get; } = LocateContent();

    static string LocateContent()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Springbell.slnx"))) return Path.Combine(d.FullName, "content");
        return ResourceStore.LocateContent() ?? throw new InvalidOperationException("The content folder was not found.");
    }

    public void Frames(int n) => Host.RunFrames(n);

    public void Seconds(float s) => Host.RunSeconds(s);

    /// <summary>Steps frames until the condition holds, for at most <paramref name="realSeconds"/> of real time.</summary>
    public bool Until(Func<bool> condition, double realSeconds = 5)
    {
        var deadline = DateTime.UtcNow.AddSeconds(realSeconds);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) return false;
            Host.Step();
            Thread.Sleep(1);
        }
        return true;
    }

    public Node? Find(string name) => World.FindNode(name, activeOnly: false);

    /// <summary>The open panel, or null.</summary>
    public SimpleWebview? Panel => Node.FindObjectOfType<SimpleWebview>() is { IsDestroyed: false } p && !p.Node.IsDestroyQueued ? p : null;

    public int Holders => World.PersistentScene.Roots.Count(r => r.name == SimpleWebview.HolderName && !r.IsDestroyed);

    public int Logged(string text, LogLevel? level = null) => World.log.PeekRecent().Count(e => e.Text == text && (level == null || e.Level == level));

    public void Dispose()
    {
        Host.Dispose();
        PlatformConfig.Reset();
        try { Directory.Delete(Root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
