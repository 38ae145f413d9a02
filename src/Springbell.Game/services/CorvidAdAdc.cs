using Springbell.Engine;
using Springbell.Platform;

namespace Springbell.Game;

/// <summary>
/// The small HTTP layer in front of the publisher's ad service: the ad document for the facade (this file)
/// and the plain requests it is built on (<see cref="HTTPReqJson"/>). Callbacks come on the main thread.
/// </summary>
public static partial class CorvidAdAdc
{
    /// <summary>The setting that holds the service's base address (scheme and host).</summary>
    public const string AdServiceSetting = "publisher.adService";
    /// <summary>The facade's document: platform, bundle id, format, channel id.</summary>
    public const string AdcInfoQuery = "/ads/?p={0}&b={1}&f=json&c={2}";
    /// <summary>Why nothing was asked for: the setting holds no usable address.</summary>
    public const string NoServiceAddress = "No address of the publisher ad service (the setting \"" + AdServiceSetting + "\" must be an http or https address).";

    /// <summary>
    /// Fetches the ad document for this app and channel: <paramref name="onSuccess"/> with what the JSON reader
    /// made of it (null for an object it could not read), or <paramref name="onFail"/> with the reason.
    /// </summary>
    public static void FetchCorvidAdcInfo(string packageName, string channelName, Action<WebAdInfo?> onSuccess, Action<string> onFail)
    {
        ArgumentNullException.ThrowIfNull(onSuccess);
        ArgumentNullException.ThrowIfNull(onFail);
        var uri = AdcInfoUrl(packageName, channelName);
        if (uri == null)
        {
            onFail(NoServiceAddress);
            return;
        }
        HTTPReqJson(uri, text => onSuccess(ParseAdcInfo(text)), onFail);
    }

    /// <summary>The document in an answer's text, or null when the JSON reader could not read it (it logs why).</summary>
    internal static WebAdInfo? ParseAdcInfo(string text) => FrameworkUtils.JsonDeserialize<WebAdInfo>(text)?.Normalised();

    /// <summary>The facade's document address, or null without a usable service address. The values are escaped
    /// for the query, so an identifier can't add keys of its own.</summary>
    public static string? AdcInfoUrl(string packageName, string channelName)
    {
        var service = ServiceBase();
        if (service == null) return null;
        return service + string.Format(AdcInfoQuery,
            Uri.EscapeDataString(PlatformName()), Uri.EscapeDataString(packageName ?? ""), Uri.EscapeDataString(channelName ?? ""));
    }

    /// <summary>"ios" on iOS, "android" everywhere else.</summary>
    static string PlatformName() => Application.platform == RuntimePlatform.IPhonePlayer ? "ios" : "android";

    /// <summary>The configured base address without a trailing slash, or null unless it is an absolute web address.</summary>
    internal static string? ServiceBase()
    {
        var value = PlatformConfig.Setting(AdServiceSetting);
        if (string.IsNullOrWhiteSpace(value)) return null;
        if (!Uri.TryCreate(value.Trim(), UriKind.Absolute, out var u) || (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps)) return null;
        return value.Trim().TrimEnd('/');
    }
}
