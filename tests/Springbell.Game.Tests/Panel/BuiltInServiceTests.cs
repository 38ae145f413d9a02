using System.Net.NetworkInformation;
using Springbell.App;
using Springbell.Engine;
using Springbell.Game.Tests.EndToEnd;

namespace Springbell.Game.Tests.Panel;

/// <summary>
/// A fresh start as a new player has it: an empty data directory and the default settings, so the ad service is
/// the one built into the game. The panel comes up over the title with the sample pictures, fetched through the
/// game's real HTTP layer from loopback, and nothing is logged as an error or a warning.
/// </summary>
public sealed class BuiltInServiceTests : IDisposable
{
    readonly PlayData data = new();

    public void Dispose() => data.Dispose();

    /// <summary>The sizes of the panel pictures that were on screen together at the fullest frame.</summary>
    sealed class PanelWatch : Behaviour
    {
        public readonly List<(int, int)> fullest = new();

        protected override void LateUpdate()
        {
            var shown = EngineWorld.Current.FindObjectsOfType<GViewButton>()
                .Where(b => b.Node.ActiveInHierarchy && b.webTexture?.texture != null)
                .Select(b => (b.webTexture!.texture!.width, b.webTexture.texture.height)).ToList();
            if (shown.Count > fullest.Count) { fullest.Clear(); fullest.AddRange(shown); }
        }
    }

    [Fact]
    public void A_fresh_start_with_default_settings_shows_the_sample_games_from_the_built_in_service_and_logs_no_error()
    {
        var args = new List<string> { "--headless", "--drive", "--data-dir", data.Dir };
        // "auto" reads the machine's interfaces; a machine with none up still tries the path (loopback needs none).
        if (!NetworkInterface.GetAllNetworkInterfaces().Any(n => n.OperationalStatus == OperationalStatus.Up && n.NetworkInterfaceType != NetworkInterfaceType.Loopback))
            args.AddRange(new[] { "--set", "network=online" });
        using var s = DriverSession.Headless(CommandLine.Parse(args.ToArray()), PlaySession.ContentRoot);
        Assert.Equal("builtin", s.App.Settings["publisher.adService"]);
        Assert.NotNull(s.App.Publisher);
        var node = new Node("PanelWatch");
        Node.DontDestroyOnLoad(node);
        var watch = node.AddComponent<PanelWatch>();

        // The panel opens 2 s after start and closes by itself after its countdown; idle waits for all of it.
        Assert.Equal("ok", s.Send("idle 20"));

        Assert.Equal(new[] { (800, 360), (800, 400), (800, 440) }, watch.fullest.Order());
        Assert.Equal("ok TitleScene", s.Send("scene"));
        var logs = s.Send("logs");
        Assert.DoesNotContain("\"level\":\"error\"", logs);
        Assert.DoesNotContain("\"level\":\"warning\"", logs);
        Assert.Contains("fetch adc info, inst count :3, inst interval :120", logs);
    }
}
