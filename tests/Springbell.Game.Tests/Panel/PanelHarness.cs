using Springbell.Engine;
using Springbell.Platform;
using Springbell.Tests.Support;

namespace Springbell.Game.Tests.Panel;

/// <summary>
/// The shared world harness for the publisher services on the real content: the game's components,
/// an in-memory preference store, the device profile with the given network setting and publisher address, and
/// a folder of packaged files of its own (the analytics configuration, and the panel's switch when asked for).
/// HTTP runs in real time, so waits on answers step frames until a real-time limit.
/// </summary>
public sealed class PanelHarness : WorldHarness
{
    public RecordingOpener Links => links;
    public string PackagedDir => Path.Combine(Root, "packaged");

    readonly RecordingOpener links;

    public PanelHarness(string? adService = null, string network = "online", bool? showable = null,
        PlatformProfile profile = PlatformProfile.Device, SystemLanguage language = SystemLanguage.English)
        : this(new RecordingOpener(), adService, network, showable, profile, language) { }

    PanelHarness(RecordingOpener links, string? adService, string network, bool? showable, PlatformProfile profile, SystemLanguage language)
        : base(SetUp(links, adService, network, showable, profile, language)) => this.links = links;

    static Options SetUp(RecordingOpener links, string? adService, string network, bool? showable, PlatformProfile profile, SystemLanguage language)
    {
        DriverState.RegisterComponents();
        return new Options
        {
            Prefix = "sb-panel",
            ContentRoot = RealContent.Root,
            Configure = w =>
            {
                var packaged = Path.Combine(w.Root, "packaged");
                Directory.CreateDirectory(packaged);
                File.Copy(Path.Combine(w.ContentRoot, "TDConf.json"), Path.Combine(packaged, "TDConf.json"));
                if (showable is bool s) File.WriteAllText(Path.Combine(packaged, CorvidGameAdConf.FileName), $"{{ \"IsShowable\": {(s ? "true" : "false")} }}");
                PlatformConfig.Reset();
                var app = w.World.app;
                app.networkMode = network;
                app.languageOverride = language;
                app.urlOpener = links;
                bool editor = profile == PlatformProfile.Editor;
                app.platform = editor ? RuntimePlatform.Editor : RuntimePlatform.Android;
                app.isEditor = editor;
                var settings = new Dictionary<string, string> { ["platform"] = editor ? "editor" : "device", ["ads.test"] = "none" };
                if (adService != null) settings[CorvidAdAdc.AdServiceSetting] = adService;
                PlatformConfig.Configure(w.DataDir, packaged, settings);
            },
            TearDown = static _ => PlatformConfig.Reset(),
        };
    }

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

    public int Logged(string text, LogLevel? level = null) => Count(text, level);

}
