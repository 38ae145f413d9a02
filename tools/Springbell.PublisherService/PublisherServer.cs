using System.Net;
using System.Text;
using System.Text.Json;

namespace Springbell.PublisherService;

/// <summary>
/// Serves, on 127.0.0.1 only, the ad document under "/ads/" (the panel's and the facade's requests alike) and the
/// pictures it lists under "/images/". One sample game's picture is missing on purpose, so the panel's rule for a
/// picture that cannot be fetched can be seen.
/// </summary>
public static class PublisherServer
{
    public static int Run(ServiceOptions options, TextWriter output)
    {
        var pictures = SampleGames.All.ToDictionary(g => g.PictureName, g => Banners.Draw(g));
        string origin = $"http://127.0.0.1:{options.Port}";
        using var listener = new HttpListener();
        listener.Prefixes.Add(origin + "/");
        try
        {
            listener.Start();
        }
        catch (HttpListenerException e)
        {
            Console.Error.WriteLine($"cannot listen on {origin}/: {e.Message}");
            return 1;
        }
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            listener.Stop();
        };
        output.WriteLine($"Publisher service on {origin}/ (Ctrl+C to stop)");
        output.WriteLine($"  game: --set network=online --set publisher.adService={origin}");
        output.Flush();
        while (listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = listener.GetContext();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                break;
            }
            int status = Answer(context, options, origin, pictures);
            output.WriteLine($"{context.Request.HttpMethod} {context.Request.Url?.PathAndQuery} -> {status}");
            output.Flush();
        }
        return 0;
    }

    static int Answer(HttpListenerContext context, ServiceOptions options, string origin, IReadOnlyDictionary<string, byte[]> pictures)
    {
        var request = context.Request;
        var response = context.Response;
        try
        {
            var path = request.Url?.AbsolutePath ?? "/";
            if (request.HttpMethod != "GET") return Send(response, 405, "text/plain", "GET only\n"u8.ToArray());
            if (path is "/ads/" or "/ads")
            {
                if (options.Status is int code) return Send(response, code, "text/plain", Encoding.UTF8.GetBytes($"status {code}\n"));
                if (request.QueryString["f"] != "json") return Send(response, 400, "text/plain", "f=json is the only format\n"u8.ToArray());
                return Send(response, 200, "application/json; charset=utf-8", Document(origin, options.Empty));
            }
            if (path.StartsWith("/images/", StringComparison.Ordinal) && pictures.TryGetValue(path["/images/".Length..], out var png))
                return Send(response, 200, "image/png", png);
            if (path == "/") return Send(response, 200, "text/plain; charset=utf-8", Encoding.UTF8.GetBytes(Help(origin)));
            return Send(response, 404, "text/plain", "not found\n"u8.ToArray());
        }
        catch (Exception e) when (e is HttpListenerException or IOException or ObjectDisposedException)
        {
            // The game went away mid-answer; the next request is served as usual.
            return 0;
        }
    }

    static int Send(HttpListenerResponse response, int status, string type, byte[] body)
    {
        response.StatusCode = status;
        response.ContentType = type;
        response.Headers["Cache-Control"] = "no-store";
        response.ContentLength64 = body.Length;
        response.OutputStream.Write(body);
        response.Close();
        return status;
    }

    /// <summary>The ad document: the sample games (pictures on this service, links to the publisher's site and
    /// store) and the interstitial settings the facade reads.</summary>
    public static byte[] Document(string origin, bool empty)
    {
        var items = empty ? new List<object>() : SampleGames.All
            .Select(g => (object)new { Link = g.Link, Image = $"{origin}/images/{g.PictureName}" })
            .Append(new { Link = "https://www.brindle-games.example/games/aurora", Image = $"{origin}/images/aurora-missing.png" })
            .ToList();
        var doc = new Dictionary<string, object>
        {
            ["Items"] = items,
            ["Layout"] = "layout_normal",
            ["cfg_show_rate"] = "3",
            ["inst_interval"] = "120",
        };
        return JsonSerializer.SerializeToUtf8Bytes(doc, new JsonSerializerOptions { WriteIndented = true });
    }

    static string Help(string origin) =>
        $"Springbell's stand-in for the publisher ad service.\n" +
        $"  {origin}/ads/?p=android&b=BUNDLE&f=json&v=2&c=CHANNEL   the panel's document\n" +
        $"  {origin}/ads/?p=android&b=BUNDLE&f=json&c=CHANNEL       the facade's document\n" +
        string.Concat(SampleGames.All.Select(g => $"  {origin}/images/{g.PictureName}\n"));
}
