using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Springbell.Engine;
using Springbell.Game.Tests.Frame;
using Springbell.Platform;

namespace Springbell.Game.Tests.Ads;

/// <summary>
/// A headless world for the advertising tests: a new engine world (the game's, framework's and ads' run-time
/// state fresh), the committed ad configuration and analytics configuration in a temporary content folder, an in-memory preference store,
/// events kept in memory, the harness's data directory, and the device side configured with the profile, the
/// ad-service address and the test-ad mode asked for.
/// </summary>
public sealed class AdTestWorld : IDisposable
{
    public CoreHarness H { get; }
    public string DataDir => H.DataDir;
    public EngineWorld World => H.World;

    AdTestWorld(CoreHarness h, string platform, string? adService, string adsTest)
    {
        H = h;
        var settings = new Dictionary<string, string> { ["platform"] = platform, ["ads.test"] = adsTest };
        if (adService != null) settings[CorvidAdAdc.AdServiceSetting] = adService;
        PlatformConfig.Reset();
        PlatformConfig.Configure(DataDir, World.resources.Root, settings);
    }

    /// <summary>A world on a small content folder: the ad and analytics configuration (the ad configuration
    /// left out when <paramref name="adConfig"/> is false) and whatever <paramref name="more"/> adds.</summary>
    public static AdTestWorld Create(string platform = "device", string? adService = null, string adsTest = "show",
        bool adConfig = true, Action<CoreContent>? more = null) =>
        new(CoreHarness.With(c =>
        {
            c.Link("TDConf.json");
            if (adConfig) c.Link("KXAdConfigData.json").Link("AndroidConfig");
            more?.Invoke(c);
        }), platform, adService, adsTest);

    /// <summary>A world on content made by <paramref name="harness"/> (the game screen's test world, say).</summary>
    public static AdTestWorld On(Func<Action<CoreContent>, CoreHarness> harness, string platform = "device", string adsTest = "show") =>
        new(harness(c => c.Link("TDConf.json").Link("KXAdConfigData.json").Link("AndroidConfig")), platform, null, adsTest);

    public GameAdManager Ads => GameAdManager.Instance;

    public void Frames(int n) => H.Frames(n);

    /// <summary>Steps frames until the condition holds or <paramref name="seconds"/> of wall time pass: answers from
    /// the network arrive in real time, however fast the frames run.</summary>
    public bool PumpUntil(Func<bool> condition, double seconds = 5)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            if (condition()) return true;
            H.Frames(1);
            Thread.Sleep(2);
        }
        return condition();
    }

    public List<LogEntry> Logs => World.log.PeekRecent();

    public int Count(string text, LogLevel? level = null) => H.Count(text, level);

    public bool Logged(Func<string, bool> match, LogLevel level) => Logs.Any(e => e.Level == level && match(e.Text));

    /// <summary>The analytics SDK's "adevent" lines as (label, parameter, value).</summary>
    public List<string> AdEvents() => World.analytics.Lines
        .Where(l => l.Contains("\"adevent\""))
        .Select(l =>
        {
            using var doc = System.Text.Json.JsonDocument.Parse(l);
            var p = doc.RootElement.GetProperty("payload");
            var param = p.GetProperty("parameters").EnumerateObject().Single();
            return $"{p.GetProperty("label").GetString()}:{param.Name}={param.Value.GetRawText()}";
        })
        .ToList();

    public void Dispose()
    {
        PlatformConfig.Reset();
        H.Dispose();
    }
}

/// <summary>
/// The publisher's ad service on loopback: an HTTP listener on 127.0.0.1 and a free port that records the
/// requests and answers each with one status and body, or never answers at all.
/// </summary>
public sealed class LoopbackAdService : IDisposable
{
    readonly HttpListener listener = new();
    readonly ConcurrentQueue<HttpListenerContext> held = new();
    readonly int status;
    readonly string body;
    readonly bool answer;

    public ConcurrentQueue<(string url, string? cacheControl, string? pragma)> Requests { get; } = new();
    public string BaseAddress { get; }

    LoopbackAdService(int status, string body, bool answer)
    {
        this.status = status;
        this.body = body;
        this.answer = answer;
        int port = FreePort();
        BaseAddress = $"http://127.0.0.1:{port}";
        listener.Prefixes.Add(BaseAddress + "/");
        listener.Start();
        _ = Task.Run(Serve);
    }

    public static LoopbackAdService Answering(int status, string body) => new(status, body, answer: true);

    public static LoopbackAdService NeverAnswering() => new(200, "", answer: false);

    async Task Serve()
    {
        while (listener.IsListening)
        {
            HttpListenerContext ctx;
            try { ctx = await listener.GetContextAsync(); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            Requests.Enqueue((ctx.Request.RawUrl ?? "", ctx.Request.Headers["Cache-Control"], ctx.Request.Headers["Pragma"]));
            if (!answer)
            {
                held.Enqueue(ctx);
                continue;
            }
            var bytes = Encoding.UTF8.GetBytes(body);
            ctx.Response.StatusCode = status;
            ctx.Response.ContentType = "application/json; charset=utf-8";
            ctx.Response.ContentLength64 = bytes.Length;
            try
            {
                await ctx.Response.OutputStream.WriteAsync(bytes);
                ctx.Response.Close();
            }
            catch (Exception e) when (e is HttpListenerException or IOException or ObjectDisposedException) { }
        }
    }

    public static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    public void Dispose()
    {
        foreach (var ctx in held) ctx.Response.Abort();
        listener.Close();
    }
}

/// <summary>A loopback port whose connection queue is full, so a new connection is never made (a service
/// that can't be reached in time).</summary>
public sealed class UnreachableService : IDisposable
{
    readonly Socket server = new(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
    readonly Socket filler = new(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);

    public string BaseAddress { get; }

    public UnreachableService()
    {
        server.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        server.Listen(0);
        filler.Connect(server.LocalEndPoint!);
        BaseAddress = $"http://127.0.0.1:{((IPEndPoint)server.LocalEndPoint!).Port}";
    }

    public void Dispose()
    {
        filler.Dispose();
        server.Dispose();
    }
}
