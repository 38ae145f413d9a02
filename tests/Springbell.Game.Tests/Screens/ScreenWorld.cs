using System.Text.Json;
using Springbell.Engine;
using Springbell.Platform;
using Springbell.Tests.Support;

namespace Springbell.Game.Tests.Screens;

/// <summary>
/// A headless run of the real content from the boot scene: a new engine world (every class's run-time state fresh), the game's components,
/// a preference store (in memory, or a database file that survives a restart), known link settings and a
/// link opener that only records.
/// </summary>
public sealed class ScreenWorld : WorldHarness
{
    public static readonly IReadOnlyDictionary<string, string> Links = new Dictionary<string, string>
    {
        [URL.OtherAppKey] = "https://publisher.example/games",
        [URL.OtherAppIosKey] = "https://apps.example/developer/1",
        [URL.StoreKey] = "https://play.example/store/apps/details?id=test.springbell",
        [URL.StoreIosKey] = "itms-apps://apps.example/app/2",
        [URL.SocialKey] = "https://social.example/publisher",
        [URL.PrivacyKey] = "https://publisher.example/privacy",
    };

    public RecordingOpener Opener { get; }

    /// <param name="prefsFile">A database file that survives this world (a restart opens it again); null: in memory.</param>
    public ScreenWorld(string? prefsFile = null) : this(new RecordingOpener(), prefsFile) { }

    ScreenWorld(RecordingOpener opener, string? prefsFile) : base(SetUp(opener, prefsFile)) => Opener = opener;

    static Options SetUp(RecordingOpener opener, string? prefsFile)
    {
        DriverState.RegisterComponents();
        return new Options
        {
            Prefix = "sb-screens",
            ContentRoot = RealContent.Root,
            StartScene = null,
            Prefs = prefsFile,
            Configure = w =>
            {
                PlatformConfig.SetSettings(Links);
                w.World.app.urlOpener = opener;
            },
            TearDown = static _ => PlatformConfig.Reset(),
        };
    }

    public PreferenceStore Prefs => World.prefs!;

    /// <summary>Starts from the boot scene and runs until the title has set itself up.</summary>
    public void BootToTitle()
    {
        World.RequestSceneLoad("Boot");
        Assert.True(Host.RunUntil(() => Scene == "TitleScene", 30), "the title was not loaded");
        Frames(3);
    }

    /// <summary>Changes to a scene as the game does (through a fade) and lets it set itself up.</summary>
    public void ChangeTo(string scene, string color)
    {
        LayoutController.ChangeScene(scene, color);
        WaitForScene(scene);
    }

    public void WaitForScene(string scene)
    {
        Assert.True(Host.RunUntil(() => Scene == scene && !BlackOutController.isBlackOuting, 120), $"{scene} was not reached");
    }

    /// <summary>The active scene's name.</summary>
    public new string Scene => SceneManager.GetActiveScene()?.name ?? "";

    /// <summary>The first active node of that name, or null.</summary>
    public Node? Active(string name) => World.FindNode(name, activeOnly: true);

    public Node Get(string name) => Active(name) ?? throw new InvalidOperationException($"no active node '{name}'");

    /// <summary>A real press and release at the node's hit centre, dispatched in the next frame.</summary>
    public void Tap(string name)
    {
        Host.Tap(Get(name));
        Frames(1);
    }

    /// <summary>The engine's custom events sent in this run, by name, in order.</summary>
    public List<string> Events() => World.analytics.Lines
        .Select(l => JsonDocument.Parse(l).RootElement)
        .Where(e => e.GetProperty("source").GetString() == "engine")
        .Select(e => e.GetProperty("event").GetString()!)
        .ToList();

    public bool Logged(string text) => World.log.Contains(text);
}
