using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Springbell.Game.Tests.Panel;

/// <summary>
/// A real HTTP server on a free loopback port for the publisher-service tests. Each path answers as its route
/// says; every request's path and query is recorded. A route may hold its request unanswered until the server
/// is disposed (a service that never answers).
/// </summary>
public sealed class PromoServer : IDisposable
{
    public delegate void Route(HttpListenerContext context);

    readonly HttpListener listener = new();
    readonly ConcurrentDictionary<string, Route> routes = new();
    readonly ConcurrentQueue<string> requests = new();
    readonly ConcurrentBag<HttpListenerContext> held = new();
    readonly Task loop;

    public int Port { get; }
    public string Origin => $"http://127.0.0.1:{Port}";

    public PromoServer()
    {
        for (int attempt = 0; ; attempt++)
        {
            Port = FreePort();
            listener.Prefixes.Clear();
            listener.Prefixes.Add(Origin + "/");
            try
            {
                listener.Start();
                break;
            }
            catch (HttpListenerException) when (attempt < 5)
            {
                // Someone took the port between the probe and the start; try another.
            }
        }
        loop = Task.Run(Serve);
        WarmUp();
    }

    const string WarmUpPath = "/warm-up";
    static bool warmedUp;

    /// <summary>Runs one request through the HTTP stack before the first test does: the game's requests have
    /// 2-second time-outs, which a first request of the process may need for compiling the stack on a busy machine.</summary>
    void WarmUp()
    {
        if (warmedUp) return;
        warmedUp = true;
        using var client = new HttpClient();
        try { client.GetAsync(Origin + WarmUpPath).GetAwaiter().GetResult().Dispose(); }
        catch (HttpRequestException) { }
    }

    static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    /// <summary>Path and query of every request so far, in order of arrival.</summary>
    public IReadOnlyList<string> Requests => requests.ToArray();

    public PromoServer On(string path, Route route)
    {
        routes[path] = route;
        return this;
    }

    public string Url(string path) => Origin + path;

    async Task Serve()
    {
        while (listener.IsListening)
        {
            HttpListenerContext context;
            try { context = await listener.GetContextAsync().ConfigureAwait(false); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            if (context.Request.Url!.AbsolutePath != WarmUpPath) requests.Enqueue(context.Request.Url.PathAndQuery);
            try
            {
                if (routes.TryGetValue(context.Request.Url.AbsolutePath, out var route)) route(context);
                else Reply(context, 404, "text/plain", "not found");
            }
            catch (Exception e) when (e is HttpListenerException or IOException or ObjectDisposedException) { }
        }
    }

    // ---- answers -----------------------------------------------------------------------------------

    public static Route Text(string body, string type = "application/json", int status = 200) =>
        c => Reply(c, status, type, body);

    public static Route Bytes(byte[] body, string type = "image/png") => c => Reply(c, 200, type, body);

    public static Route Status(int status) => c => Reply(c, status, "text/plain", "status " + status);

    /// <summary>Answers as <paramref name="route"/> does, <paramref name="delay"/> later (other requests are served meanwhile).</summary>
    public static Route Delayed(TimeSpan delay, Route route) => c => _ = Task.Run(async () =>
    {
        await Task.Delay(delay).ConfigureAwait(false);
        try { route(c); }
        catch (Exception e) when (e is HttpListenerException or IOException or ObjectDisposedException) { }
    });

    /// <summary>Takes the request and never answers it.</summary>
    public Route Hang() => c => held.Add(c);

    static void Reply(HttpListenerContext c, int status, string type, string body) => Reply(c, status, type, Encoding.UTF8.GetBytes(body));

    static void Reply(HttpListenerContext c, int status, string type, byte[] body)
    {
        c.Response.StatusCode = status;
        c.Response.ContentType = type;
        c.Response.ContentLength64 = body.Length;
        c.Response.OutputStream.Write(body);
        c.Response.Close();
    }

    /// <summary>A PNG of that size (a flat colour).</summary>
    public static byte[] Png(int width, int height)
    {
        var rgba = new byte[width * height * 4];
        for (int i = 0; i < rgba.Length; i += 4) { rgba[i] = 0x4E; rgba[i + 1] = 0x7F; rgba[i + 2] = 0xC1; rgba[i + 3] = 0xFF; }
        return Springbell.Platform.PngEncoder.Encode(new Springbell.Platform.PixelImage(width, height, rgba));
    }

    public void Dispose()
    {
        foreach (var c in held) { try { c.Response.Abort(); } catch (ObjectDisposedException) { } }
        try { listener.Stop(); } catch (ObjectDisposedException) { }
        listener.Close();
        try { loop.Wait(TimeSpan.FromSeconds(2)); } catch (AggregateException) { }
    }
}
