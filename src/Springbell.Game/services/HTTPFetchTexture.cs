using Springbell.Engine;

namespace Springbell.Game;

public static partial class CorvidAdAdc
{
    /// <summary>Connect and request time-outs of picture requests.</summary>
    public static readonly TimeSpan TextureTimeout = TimeSpan.FromSeconds(10);

    /// <summary>
    /// GETs a picture (PNG or JPEG) for <paramref name="parent"/>: <paramref name="onSuccess"/> with the node and the
    /// new texture, or <paramref name="onFail"/> with why, after the same log lines as the document requests. Bytes
    /// that are not a picture fail too. No caching; 10 seconds to connect and 10 more for the request.
    /// </summary>
    public static void HTTPFetchTexture(Node parent, string url, Action<Node, Texture> onSuccess, Action<string> onFail) =>
        HTTPFetchTexture(parent, url, onSuccess, onFail, TextureTimeout, TextureTimeout);

    internal static HttpRequestHandle HTTPFetchTexture(Node parent, string url, Action<Node, Texture> onSuccess, Action<string> onFail,
        TimeSpan connectTimeout, TimeSpan requestTimeout)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(onSuccess);
        ArgumentNullException.ThrowIfNull(onFail);
        return HttpRequestHandle.Send(url ?? "", connectTimeout, requestTimeout, outcome =>
        {
            if (outcome.State == HttpOutcomeState.Finished && outcome.IsSuccessStatus)
            {
                var texture = Texture.FromEncoded(url ?? "", outcome.Body);
                if (texture != null)
                {
                    onSuccess(parent, texture);
                    return;
                }
                var notPicture = NotAPicture + url;
                Debug.LogError(notPicture);
                onFail(notPicture);
                return;
            }
            var why = FailureText(outcome);
            if (outcome.State == HttpOutcomeState.Aborted) Debug.LogWarning(why);
            else Debug.LogError(why);
            onFail(why);
        });
    }

    public const string NotAPicture = "Not a PNG or JPEG picture: ";
}
