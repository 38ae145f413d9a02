using System.Diagnostics;
using Springbell.App;
using Springbell.Engine;
using Springbell.Game.Tests.EndToEnd;

namespace Springbell.Game.Tests.Panel;

/// <summary>
/// The driver's "idle" from the first command waits for the cross-promotion panel's requests, headless and
/// against a real server on loopback, with no "seconds" in the script: the game sees the network at real speed.
/// </summary>
[Collection(RealNetwork.Name)]
public sealed class DriverIdleNetworkTests : IDisposable
{
    readonly PlayData data = new();

    public void Dispose() => data.Dispose();

    DriverSession Start(PromoServer server)
    {
        var options = CommandLine.Parse(new[] { "--headless", "--drive", "--data-dir", data.Dir,
            "--set", "network=online", "--set", "publisher.adService=" + server.Origin });
        return DriverSession.Headless(options, PlaySession.ContentRoot);
    }

    /// <summary>Remembers the most panel pictures that were on screen at the end of any frame.</summary>
    sealed class PictureWatch : Behaviour
    {
        public int mostShown;

        protected override void LateUpdate()
        {
            int shown = EngineWorld.Current.FindObjectsOfType<GViewButton>().Count(b => b.Node.ActiveInHierarchy && b.webTexture?.texture != null);
            mostShown = Math.Max(mostShown, shown);
        }
    }

    static PictureWatch Watch()
    {
        var node = new Node("PictureWatch");
        Node.DontDestroyOnLoad(node);
        node.SetActive(false);
        node.SetActive(true);
        return node.AddComponent<PictureWatch>();
    }

    [Fact]
    public void Idle_waits_for_the_document_and_its_slow_pictures_to_arrive_and_be_shown()
    {
        using var server = new PromoServer();
        var picture = PromoServer.Delayed(TimeSpan.FromMilliseconds(600), PromoServer.Bytes(PromoServer.Png(400, 200)));
        server.On("/a.png", picture).On("/b.png", picture)
            .On("/ads/", PromoServer.Text($$"""{"Items":[{"Link":"https://example.com/a","Image":"{{server.Url("/a.png")}}"},{"Link":"https://example.com/b","Image":"{{server.Url("/b.png")}}"}]}"""));
        using var s = Start(server);
        var watch = Watch();

        Assert.Equal("ok", s.Send("idle"));

        Assert.Equal(2, server.Requests.Count(r => r.EndsWith(".png")));
        Assert.Equal(2, watch.mostShown);
        Assert.Equal("ok TitleScene", s.Send("scene"));
        // The panel's countdown is in flight too: idle came back after the panel closed by itself.
        Assert.Null(s.App.World.FindObjectOfType<SimpleWebview>());
    }

    [Fact]
    public void A_service_that_never_answers_ends_idle_after_the_requests_own_time_out()
    {
        using var server = new PromoServer();
        server.On("/ads/", server.Hang());
        using var s = Start(server);

        // The requests are named while they are out.
        var answer = s.Send("idle 1");
        Assert.StartsWith("err timeout: ", answer);
        Assert.Contains("HTTP GET " + server.Origin + "/ads/", answer);

        var clock = Stopwatch.StartNew();
        Assert.Equal("ok", s.Send("idle"));
        // The panel's document is asked for 2 s after start and times out 2 s of real time later.
        Assert.InRange(clock.Elapsed.TotalSeconds, 2.5, 9);
        var logs = s.Send("logs");
        Assert.Contains(CorvidAdAdc.RequestTimedOut, logs);
        Assert.Contains("Url is not reachable " + server.Origin + "/ads/", logs);
    }
}
