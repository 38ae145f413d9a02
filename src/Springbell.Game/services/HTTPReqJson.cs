using System.Net.Http.Headers;
using System.Net.Sockets;
using System.Text;
using Springbell.Engine;

namespace Springbell.Game;

public static partial class CorvidAdAdc
{
    public const string NotValidJson = "not a valid json";
    public const string ErrorPrefix = "Request Finished with Error! ";
    public const string NoException = "No Exception";
    public const string StatusPrefix = "Request Finished with status ";
    public const string Aborted = "Request Aborted!";
    public const string ConnectionTimedOut = "Connection Timed Out!";
    public const string RequestTimedOut = "Processing the request Timed Out!";

    /// <summary>Connect and request time-outs of the document requests.</summary>
    public static readonly TimeSpan JsonTimeout = TimeSpan.FromSeconds(2);

    const string TrailingJunk = "\r\n ;,";

    /// <summary>
    /// GETs a JSON object: <paramref name="onSuccess"/> with the body (trailing line breaks, blanks, semicolons
    /// and commas cut off) when it is one, else <paramref name="onFail"/> with why, after an error or warning line.
    /// No caching; 2 seconds to connect and 2 more for the request (its body included).
    /// </summary>
    public static void HTTPReqJson(string uri, Action<string> onSuccess, Action<string> onFail) =>
        HTTPReqJson(uri, onSuccess, onFail, JsonTimeout, JsonTimeout);

    internal static HttpRequestHandle HTTPReqJson(string uri, Action<string> onSuccess, Action<string> onFail, TimeSpan connectTimeout, TimeSpan requestTimeout)
    {
        ArgumentNullException.ThrowIfNull(onSuccess);
        ArgumentNullException.ThrowIfNull(onFail);
        return HttpRequestHandle.Send(uri, connectTimeout, requestTimeout, outcome =>
        {
            if (outcome.State == HttpOutcomeState.Finished && outcome.IsSuccessStatus)
            {
                var text = outcome.Text().TrimEnd(TrailingJunk.ToCharArray());
                if (text.StartsWith('{') && text.EndsWith('}')) onSuccess(text);
                else onFail(NotValidJson);
                return;
            }
            onFail(ReportFailure(outcome));
        });
    }

    /// <summary>Logs a failed request once (a warning when it was aborted, else an error; the error's stack trace only
    /// as a debug line) and returns the text its caller is told.</summary>
    internal static string ReportFailure(HttpOutcome outcome)
    {
        var why = FailureText(outcome);
        if (outcome.State == HttpOutcomeState.Aborted) Debug.LogWarning(why);
        else Debug.LogError(why);
        if (outcome.State == HttpOutcomeState.Error && outcome.Error != null) Debug.LogStackTrace(outcome.Error);
        return why;
    }

    /// <summary>The text a failed request is reported with: one line, without a stack trace (that goes to the debug
    /// lines). A finished request with an error status ("not found") is a failure too: without an answer its caller
    /// would wait for ever.</summary>
    internal static string FailureText(HttpOutcome outcome) => outcome.State switch
    {
        HttpOutcomeState.Finished => StatusPrefix + outcome.Status,
        HttpOutcomeState.Aborted => Aborted,
        HttpOutcomeState.ConnectionTimedOut => ConnectionTimedOut,
        HttpOutcomeState.TimedOut => RequestTimedOut,
        _ => ErrorPrefix + (outcome.Error == null ? NoException : Messages(outcome.Error)),
    };

    /// <summary>The error's message with those of the errors inside it that say more ("Connection refused" under
    /// "An error occurred while sending the request").</summary>
    static string Messages(Exception e)
    {
        var text = e.Message;
        for (var inner = e.InnerException; inner != null; inner = inner.InnerException)
            if (!text.Contains(inner.Message, StringComparison.Ordinal)) text += " (" + inner.Message + ")";
        return text;
    }
}

/// <summary>How a request ended.</summary>
internal enum HttpOutcomeState
{
    Finished,
    Error,
    Aborted,
    ConnectionTimedOut,
    TimedOut,
}

/// <summary>The end of one request: its state, and for a finished one the status and the body.</summary>
internal sealed class HttpOutcome
{
    public HttpOutcomeState State { get; init; }
    public int Status { get; init; }
    public byte[] Body { get; init; } = Array.Empty<byte>();
    public string? CharSet { get; init; }
    public Exception? Error { get; init; }
    /// <summary>A finished picture request whose body is no picture that can be shown (set off the main thread).</summary>
    public string? NotPicture { get; init; }

    public bool IsSuccessStatus => Status is >= 200 and <= 299;

    /// <summary>The body as text: a byte-order mark decides, else the declared character set, else UTF-8.</summary>
    public string Text()
    {
        var encoding = Encoding.UTF8;
        if (!string.IsNullOrWhiteSpace(CharSet))
        {
            try { encoding = Encoding.GetEncoding(CharSet.Trim().Trim('"')); }
            catch (ArgumentException) { }
        }
        using var reader = new StreamReader(new MemoryStream(Body), encoding, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }
}

/// <summary>
/// One GET request run off the main thread, its end handed to the main thread of the world that asked. Each
/// request has its own connection, so its connect time-out and its request time-out (counted from the moment
/// it is connected, and covering the body) are its own.
/// </summary>
internal sealed class HttpRequestHandle
{
    /// <summary>Bodies larger than this end the request with an error.</summary>
    const int MaxBodyBytes = 8 * 1024 * 1024;

    readonly CancellationTokenSource abort = new();

    HttpRequestHandle() { }

    /// <summary>Ends the request as aborted unless it has ended already.</summary>
    public void Abort()
    {
        try { abort.Cancel(); }
        catch (ObjectDisposedException) { }
    }

    /// <param name="offThread">what is done with the outcome before it is handed over, off the main thread (decoding
    /// a picture to see that it is one)</param>
    public static HttpRequestHandle Send(string uri, TimeSpan connectTimeout, TimeSpan requestTimeout, Action<HttpOutcome> onDone,
        Func<HttpOutcome, HttpOutcome>? offThread = null)
    {
        var handle = new HttpRequestHandle();
        handle.Start(uri, connectTimeout, requestTimeout, onDone, offThread);
        return handle;
    }

    /// <summary>A request that starts later (<see cref="Start"/>); <see cref="Abort"/> before then ends it as aborted at its start.</summary>
    public static HttpRequestHandle NotStarted() => new();

    public void Start(string uri, TimeSpan connectTimeout, TimeSpan requestTimeout, Action<HttpOutcome> onDone,
        Func<HttpOutcome, HttpOutcome>? offThread = null)
    {
        var world = EngineWorld.Current;
        var handle = this;
        // Counted as the world's outside work until its completion has run, so that a wait for the game to
        // settle also waits for the answer (or the time-out) and for what the game does with it.
        var work = world.outside.Begin("HTTP GET " + uri);
        _ = Task.Run(async () =>
        {
            var outcome = await handle.Run(uri, connectTimeout, requestTimeout).ConfigureAwait(false);
            if (offThread != null) outcome = offThread(outcome);
            world.Post(() =>
            {
                try { onDone(outcome); }
                finally { work.Dispose(); }
            });
        });
    }

    async Task<HttpOutcome> Run(string uri, TimeSpan connectTimeout, TimeSpan requestTimeout)
    {
        using var request = new CancellationTokenSource();
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(abort.Token, request.Token);
        var handler = new SocketsHttpHandler
        {
            UseCookies = false,
            PooledConnectionLifetime = TimeSpan.Zero,
            ConnectCallback = (context, token) => Connect(context, connectTimeout, token, () => request.CancelAfter(requestTimeout)),
        };
        try
        {
            using var client = new HttpClient(handler, disposeHandler: true)
            {
                Timeout = Timeout.InfiniteTimeSpan,
                MaxResponseContentBufferSize = MaxBodyBytes,
            };
            using var message = new HttpRequestMessage(HttpMethod.Get, uri);
            message.Headers.CacheControl = new CacheControlHeaderValue { NoCache = true, NoStore = true };
            message.Headers.Pragma.Add(new NameValueHeaderValue("no-cache"));
            using var response = await client.SendAsync(message, HttpCompletionOption.ResponseContentRead, linked.Token).ConfigureAwait(false);
            var body = await response.Content.ReadAsByteArrayAsync(linked.Token).ConfigureAwait(false);
            return new HttpOutcome
            {
                State = HttpOutcomeState.Finished,
                Status = (int)response.StatusCode,
                Body = body,
                CharSet = response.Content.Headers.ContentType?.CharSet,
            };
        }
        catch (Exception e) when (Find<ConnectTimeoutException>(e))
        {
            return new HttpOutcome { State = HttpOutcomeState.ConnectionTimedOut, Error = e };
        }
        catch (Exception e) when (abort.IsCancellationRequested)
        {
            return new HttpOutcome { State = HttpOutcomeState.Aborted, Error = e };
        }
        catch (Exception e) when (request.IsCancellationRequested)
        {
            return new HttpOutcome { State = HttpOutcomeState.TimedOut, Error = e };
        }
        catch (Exception e)
        {
            return new HttpOutcome { State = HttpOutcomeState.Error, Error = e };
        }
        finally
        {
            abort.Dispose();
        }
    }

    /// <summary>Opens the connection within the connect time-out, then starts the request's clock.</summary>
    static async ValueTask<Stream> Connect(SocketsHttpConnectionContext context, TimeSpan timeout, CancellationToken token, Action connected)
    {
        var socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(token);
        limit.CancelAfter(timeout);
        try
        {
            await socket.ConnectAsync(context.DnsEndPoint, limit.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (!token.IsCancellationRequested)
        {
            socket.Dispose();
            throw new ConnectTimeoutException();
        }
        catch
        {
            socket.Dispose();
            throw;
        }
        connected();
        return new NetworkStream(socket, ownsSocket: true);
    }

    static bool Find<T>(Exception? e) where T : Exception
    {
        for (; e != null; e = e.InnerException)
            if (e is T) return true;
        return false;
    }

    sealed class ConnectTimeoutException() : TimeoutException("The connection was not made in time.");
}
