using Springbell.Engine;
using Springbell.Platform;

namespace Springbell.Game;

public static partial class CorvidAdAdc
{
    /// <summary>Connect and request time-outs of picture requests.</summary>
    public static readonly TimeSpan TextureTimeout = TimeSpan.FromSeconds(10);

    /// <summary>How many pictures are fetched at once; the others wait their turn, in the order they were asked for.
    /// An ad document may list any number of games, and each request holds a connection.</summary>
    public const int MaxPictureFetches = 4;

    /// <summary>Pictures wider or taller than this are not shown (their pixels would take more memory than the panel is worth).</summary>
    public const int MaxPictureSide = 4096;

    public const string NotAPicture = "Not a PNG or JPEG picture: ";

    /// <summary>The picture requests of the running world: how many are out, and those waiting.</summary>
    sealed class PictureQueue
    {
        public int running;
        public readonly Queue<Action> waiting = new();
    }

    static PictureQueue Pictures => WorldState<PictureQueue>.Current;

    /// <summary>
    /// GETs a picture (PNG or JPEG) for <paramref name="parent"/>: <paramref name="onSuccess"/> with the node and the
    /// new texture, or <paramref name="onFail"/> with why, after the same log lines as the document requests. Bytes
    /// that are not a picture that can be decoded fail too (decoded off the main thread). No caching; 10 seconds to
    /// connect and 10 more for the request. At most <see cref="MaxPictureFetches"/> are out at once; a waiting request
    /// whose node is gone by its turn is dropped without a word.
    /// </summary>
    public static void HTTPFetchTexture(Node parent, string url, Action<Node, Texture> onSuccess, Action<string> onFail) =>
        HTTPFetchTexture(parent, url, onSuccess, onFail, TextureTimeout, TextureTimeout);

    internal static HttpRequestHandle HTTPFetchTexture(Node parent, string url, Action<Node, Texture> onSuccess, Action<string> onFail,
        TimeSpan connectTimeout, TimeSpan requestTimeout)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(onSuccess);
        ArgumentNullException.ThrowIfNull(onFail);
        url ??= "";
        var queue = Pictures;
        var handle = HttpRequestHandle.NotStarted();
        void Start()
        {
            queue.running++;
            handle.Start(url, connectTimeout, requestTimeout, outcome =>
            {
                try { Finish(parent, url, outcome, onSuccess, onFail); }
                finally { Next(queue); }
            }, CheckPicture);
        }
        if (queue.running < MaxPictureFetches) Start();
        else queue.waiting.Enqueue(() =>
        {
            if (parent.IsDestroyed || parent.IsDestroyQueued) return;
            Start();
        });
        return handle;
    }

    static void Next(PictureQueue queue)
    {
        queue.running--;
        while (queue.running < MaxPictureFetches && queue.waiting.TryDequeue(out var start)) start();
    }

    static void Finish(Node parent, string url, HttpOutcome outcome, Action<Node, Texture> onSuccess, Action<string> onFail)
    {
        if (outcome.State == HttpOutcomeState.Finished && outcome.IsSuccessStatus)
        {
            var texture = outcome.NotPicture == null ? Texture.FromEncoded(url, outcome.Body) : null;
            if (texture != null)
            {
                onSuccess(parent, texture);
                return;
            }
            var notPicture = NotAPicture + url + (outcome.NotPicture is { Length: > 0 } why ? " (" + why + ")" : "");
            Debug.LogError(notPicture);
            onFail(notPicture);
            return;
        }
        onFail(ReportFailure(outcome));
    }

    /// <summary>Off the main thread: a successful answer's body is decoded once, so that a picture whose header reads
    /// but whose pixels don't (or that is far too large) fails here and its button stays hidden, rather than being
    /// shown as a picture the window can't draw.</summary>
    static HttpOutcome CheckPicture(HttpOutcome outcome)
    {
        if (outcome.State != HttpOutcomeState.Finished || !outcome.IsSuccessStatus) return outcome;
        var probe = Texture.FromEncoded("", outcome.Body);
        string? why = null;
        if (probe == null) why = "";
        else if (probe.width > MaxPictureSide || probe.height > MaxPictureSide) why = $"{probe.width} x {probe.height} pixels; at most {MaxPictureSide} a side";
        else if (ImageDecoder.Decode(outcome.Body) == null) why = "its pixels can't be decoded";
        return why == null ? outcome : new HttpOutcome
        {
            State = outcome.State, Status = outcome.Status, Body = outcome.Body, CharSet = outcome.CharSet, NotPicture = why,
        };
    }
}
