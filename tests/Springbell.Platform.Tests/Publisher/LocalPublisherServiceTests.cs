/*
 * Starts real publisher services on loopback and checks their answers through one shared HTTP
 * client. Each test starts its own service over the located content folder and builds its
 * addresses from that service's Origin, so tests do not depend on a fixed port. Items turns the
 * panel document into link and image pairs for the tests that look at the list. The cases cover
 * the normal document, refused requests, the simulated failures and errors at start-up.
 */
using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using Springbell.Engine;

namespace Springbell.Platform.Tests.Publisher;

/// <summary>The publisher service built into the game (and run alone by the publisher tool), over real HTTP on loopback.</summary>
public class LocalPublisherServiceTests
{
    /// <summary>
    /// The timeout turns a service that never answers into a failed test instead of a hung run.
    /// </summary>
    static readonly HttpClient Http = new() { Timeout = TimeSpan.FromSeconds(10) };
    const string PanelQuery = "/ads/?p=android&b=com.brindle.springbell&f=json&v=2&c=springbell-desktop";

    static string Content() => ResourceStore.LocateContent() ?? throw new InvalidOperationException("content/ not found");

    /// <summary>
    /// The strings are copied into a list before the JsonDocument is disposed, because its elements
    /// cannot be read afterwards.
    /// </summary>
    static async Task<List<(string Link, string Image)>> Items(LocalPublisherService s)
    {
        using var doc = JsonDocument.Parse(await Http.GetStringAsync(s.Origin + PanelQuery));
        return doc.RootElement.GetProperty("Items").EnumerateArray()
            .Select(i => (i.GetProperty("Link").GetString()!, i.GetProperty("Image").GetString()!)).ToList();
    }

    [Fact]
    public async Task The_packaged_document_lists_the_sample_games_whose_pictures_it_serves_from_loopback()
    {
        using var s = LocalPublisherService.Start(Content());
        Assert.Matches(@"^http://127\.0\.0\.1:\d+$", s.Origin);
        var items = await Items(s);
        Assert.Equal(3, items.Count);
        foreach (var (link, image) in items)
        {
            Assert.StartsWith(s.Origin + "/images/", image);
            Assert.True(Uri.IsWellFormedUriString(link, UriKind.Absolute), link);
            var png = await Http.GetByteArrayAsync(image);
            Assert.True(png.AsSpan(0, 4).SequenceEqual(new byte[] { 0x89, 0x50, 0x4E, 0x47 }), image + " is not a PNG");
        }
        // The facade's request (no version) gets the same document, with the interstitial settings.
        using var facade = JsonDocument.Parse(await Http.GetStringAsync(s.Origin + "/ads/?p=android&b=x&f=json&c=y"));
        // GetString throws on a JSON number, so this also checks that the interval is sent as
        // text.
        Assert.Equal("120", facade.RootElement.GetProperty("inst_interval").GetString());
    }

    /// <summary>
    /// The client's Uri collapses a plain "/../" before sending, so the rows with an encoded slash
    /// are the ones that bring such a path to the service.
    /// </summary>
    [Theory]
    [InlineData("GET", "/images/../Publisher/ads.json", 404)]
    [InlineData("GET", "/images/%2e%2e%2fads.json", 404)]
    [InlineData("GET", "/images/..%2F..%2Fsettings.json", 404)]
    [InlineData("GET", "/Publisher/ads.json", 404)]
    [InlineData("GET", "/images/nothing.png", 404)]
    [InlineData("GET", "/ads/?p=android&f=xml", 400)]
    [InlineData("POST", PanelQuery, 405)]
    [InlineData("GET", "/", 200)]
    public async Task Anything_but_the_document_and_its_pictures_is_refused(string method, string path, int status)
    {
        using var s = LocalPublisherService.Start(Content());
        using var answer = await Http.SendAsync(new HttpRequestMessage(new HttpMethod(method), s.Origin + path));
        Assert.Equal(status, (int)answer.StatusCode);
    }

    [Fact]
    public async Task The_failure_options_empty_the_list_answer_one_status_or_add_a_game_without_its_picture()
    {
        using (var empty = LocalPublisherService.Start(Content(), new PublisherServiceOptions(Empty: true)))
            Assert.Empty(await Items(empty));
        using (var status = LocalPublisherService.Start(Content(), new PublisherServiceOptions(Status: 503)))
            Assert.Equal(HttpStatusCode.ServiceUnavailable, (await Http.GetAsync(status.Origin + PanelQuery)).StatusCode);
        using var missing = LocalPublisherService.Start(Content(), new PublisherServiceOptions(MissingPicture: true));
        var items = await Items(missing);
        Assert.Equal(4, items.Count);
        // The extra game must come last, after the three packaged ones, and its picture address is
        // well formed but answers 404.
        Assert.Equal((LocalPublisherService.MissingLink, missing.Origin + "/images/" + LocalPublisherService.MissingImage), items[^1]);
        Assert.Equal(HttpStatusCode.NotFound, (await Http.GetAsync(items[^1].Image)).StatusCode);
    }

    [Fact]
    public void Services_side_by_side_get_ports_of_their_own_and_a_taken_port_or_missing_content_is_a_clear_error()
    {
        using var a = LocalPublisherService.Start(Content());
        using var b = LocalPublisherService.Start(Content());
        // Both services are still running here, so their origins can differ only if their ports
        // do.
        Assert.NotEqual(a.Origin, b.Origin);

        // Port 0 lets the system pick a free port, and the listener keeps it occupied while the
        // service tries to start on it.
        var taken = new TcpListener(IPAddress.Loopback, 0);
        taken.Start();
        try
        {
            int port = ((IPEndPoint)taken.LocalEndpoint).Port;
            var e = Assert.ThrowsAny<IOException>(() => LocalPublisherService.Start(Content(), new PublisherServiceOptions(Port: port)));
            Assert.Contains(port.ToString(), e.Message);
        }
        finally { taken.Stop(); }

        // This folder is never created, so the error has to come from the missing document, which
        // the message must name.
        var nowhere = Path.Combine(Path.GetTempPath(), "sb-no-content-" + Guid.NewGuid().ToString("N"));
        Assert.Contains("ads.json", Assert.ThrowsAny<IOException>(() => LocalPublisherService.Start(nowhere)).Message);
    }
}
