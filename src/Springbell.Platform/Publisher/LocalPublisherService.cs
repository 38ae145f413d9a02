using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Springbell.Platform;

/// <summary>How the local publisher service answers: its port (0: any free one) and the failures it can be asked to
/// show: no games, one status for every document request, or one more game whose picture does not exist.</summary>
public sealed record PublisherServiceOptions(int Port = 0, bool Empty = false, int? Status = null, bool MissingPicture = false);

/// <summary>
/// The publisher's ad service as a stand-in on 127.0.0.1 only, served from packaged content ("Publisher/"): the ad
/// document "ads.json" under "/ads/" (the panel's and the facade's requests alike) and the pictures of "images/"
/// under "/images/". A picture named in the document by a plain file name is given this service's address. The
/// game starts one inside its process by default; the publisher tool runs the same one alone.
/// Requests are answered on the thread pool; nothing of the engine is touched.
/// </summary>
public sealed class LocalPublisherService : IDisposable
{
    /// <summary>The value of the ad-service setting that asks for this service inside the game.</summary>
    public const string BuiltIn = "builtin";
    public const string ContentFolder = "Publisher";
    public const string DocumentFile = "ads.json";
    const int PortAttempts = 20;
    /// <summary>The game whose picture is never there (<see cref="PublisherServiceOptions.MissingPicture"/>).</summary>
    public const string MissingLink = "https://www.brindle-games.example/games/aurora";
    public const string MissingImage = "aurora-missing.png";

    readonly HttpListener listener;
    readonly PublisherServiceOptions options;
    readonly byte[] document;
    readonly Dictionary<string, string> pictures;
    readonly Task loop;

    /// <summary>"http://127.0.0.1:PORT", without a trailing slash.</summary>
    public string Origin { get; }

    /// <summary>One line per answered request ("GET /ads/?... -> 200"), on the thread that answered it.</summary>
    public event Action<string>? Served;

    LocalPublisherService(HttpListener listener, string origin, PublisherServiceOptions options, byte[] document, Dictionary<string, string> pictures)
    {
        this.listener = listener;
        this.options = options;
        this.document = document;
        this.pictures = pictures;
        Origin = origin;
        loop = Task.Run(Listen);
    }

    /// <summary>
    /// Reads the document and the picture list from <paramref name="contentRoot"/>/Publisher and starts listening.
    /// Throws <see cref="IOException"/> when the content is missing or unreadable, and when no port could be
    /// listened on (the message says which).
    /// </summary>
    public static LocalPublisherService Start(string contentRoot, PublisherServiceOptions? options = null)
    {
        options ??= new PublisherServiceOptions();
        var folder = Path.Combine(contentRoot, ContentFolder);
        JsonNode template;
        try
        {
            template = JsonNode.Parse(File.ReadAllBytes(Path.Combine(folder, DocumentFile)))
                ?? throw new InvalidDataException("the document is empty");
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or UnauthorizedAccessException)
        {
            throw new IOException($"the ad document '{Path.Combine(folder, DocumentFile)}' can't be read: {e.Message}", e);
        }
        var pictures = new Dictionary<string, string>(StringComparer.Ordinal);
        var images = Path.Combine(folder, "images");
        if (Directory.Exists(images))
            foreach (var file in Directory.EnumerateFiles(images, "*.png")) pictures[Path.GetFileName(file)] = file;

        var (listener, origin) = Listen(options.Port);
        try
        {
            return new LocalPublisherService(listener, origin, options, Document(template, origin, options), pictures);
        }
        catch
        {
            listener.Close();
            throw;
        }
    }

    static (HttpListener, string) Listen(int port)
    {
        HttpListenerException? last = null;
        for (int attempt = 0; attempt < (port == 0 ? PortAttempts : 1); attempt++)
        {
            // HttpListener needs a port of its own choosing; a free one is asked of the system first. Another
            // program may take it in between, hence the few attempts.
            int p = port != 0 ? port : FreePort();
            var origin = $"http://127.0.0.1:{p}";
            var listener = new HttpListener();
            listener.Prefixes.Add(origin + "/");
            try
            {
                listener.Start();
                return (listener, origin);
            }
            catch (HttpListenerException e)
            {
                last = e;
                listener.Close();
            }
        }
        throw new IOException($"the publisher service can't listen on 127.0.0.1{(port != 0 ? ":" + port : "")}: {last?.Message}", last);
    }

    static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        try { return ((IPEndPoint)probe.LocalEndpoint).Port; }
        finally { probe.Stop(); }
    }

    /// <summary>The packaged document with every picture given by file name served from <paramref name="origin"/>,
    /// changed as the options ask.</summary>
    static byte[] Document(JsonNode template, string origin, PublisherServiceOptions options)
    {
        var doc = template.DeepClone();
        if (doc is not JsonObject root) throw new IOException("the ad document must be one JSON object");
        if (options.Empty) root["Items"] = new JsonArray();
        else if (root["Items"] is JsonArray items)
        {
            if (options.MissingPicture) items.Add((JsonNode)new JsonObject { ["Link"] = MissingLink, ["Image"] = MissingImage });
            foreach (var item in items.OfType<JsonObject>())
            {
                if (item["Image"]?.GetValue<string>() is { } image && !Uri.TryCreate(image, UriKind.Absolute, out _))
                    item["Image"] = $"{origin}/images/{image}";
            }
        }
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true })) doc.WriteTo(w);
        return buffer.ToArray();
    }

    async Task Listen()
    {
        while (listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await listener.GetContextAsync().ConfigureAwait(false);
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
            _ = Task.Run(() =>
            {
                int status = Answer(context);
                Served?.Invoke($"{context.Request.HttpMethod} {context.Request.Url?.PathAndQuery} -> {status}");
            });
        }
    }

    int Answer(HttpListenerContext context)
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
                return Send(response, 200, "application/json; charset=utf-8", document);
            }
            // Only the pictures found at start are served: a name never becomes a path of its own.
            if (path.StartsWith("/images/", StringComparison.Ordinal) && pictures.TryGetValue(path["/images/".Length..], out var file))
                return Send(response, 200, "image/png", File.ReadAllBytes(file));
            if (path == "/") return Send(response, 200, "text/plain; charset=utf-8", Encoding.UTF8.GetBytes(Help()));
            return Send(response, 404, "text/plain", "not found\n"u8.ToArray());
        }
        catch (Exception e) when (e is HttpListenerException or IOException or ObjectDisposedException or UnauthorizedAccessException)
        {
            // The client went away mid-answer, or a picture vanished: this request is lost, the next is served as usual.
            try { response.Abort(); } catch (ObjectDisposedException) { }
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

    string Help() =>
        "Springbell's stand-in for the publisher ad service.\n" +
        $"  {Origin}/ads/?p=android&b=BUNDLE&f=json&v=2&c=CHANNEL   the panel's document\n" +
        $"  {Origin}/ads/?p=android&b=BUNDLE&f=json&c=CHANNEL       the facade's document\n" +
        string.Concat(pictures.Keys.Order(StringComparer.Ordinal).Select(name => $"  {Origin}/images/{name}\n"));

    public void Dispose()
    {
        if (!listener.IsListening) return;
        listener.Close();
        try { loop.Wait(TimeSpan.FromSeconds(2)); }
        catch (AggregateException) { }
    }
}
