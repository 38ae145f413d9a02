using Springbell.Engine;

namespace Springbell.Game;

/// <summary>
/// The ad configuration, a data asset ("KXAdConfigData"): the ad source per platform and kind of ad, and the
/// ad-unit identifiers read from the text resource "AndroidConfig/KXADLocalData". Only the three Android
/// fields are consulted, on every device platform.
/// </summary>
public class ScriptableKXADConfig
{
    public const string BANNER_SUFFIX = ".banner";
    public const string APPID_SUFFIX = ".appid";
    public const string APPKEY_SUFFIX = ".appkey";
    public const string INST_SUFFIX = ".inst";
    public const string VIDEO_SUFFIX = ".video";
    public const string VERSION_SUFFIX = ".version";
    public const string CHANNEL_SUFFIX = ".channel";

    /// <summary>The device ad library's tag.</summary>
    public const string TAG_KXAD = "kxad";
    /// <summary>The tag of an outside iOS ad SDK.</summary>
    public const string TAG_IOSAD = "iosad";
    /// <summary>The tag of an outside analytics SDK.</summary>
    public const string TAG_ANALYTICS = "analytics";

    internal const string LocalDataResource = "AndroidConfig/KXADLocalData";

    public E_AndroidAdPlatform AndroidBannerPlatform = E_AndroidAdPlatform.KXADSDK;
    public E_IOSAdPlatform IOSBannerPlatform = E_IOSAdPlatform.IOSADSDK;
    public E_AndroidAdPlatform AndroidInstPlatform = E_AndroidAdPlatform.KXADSDK;
    public E_IOSAdPlatform IOSInstPlatform = E_IOSAdPlatform.IOSADSDK;
    public E_AndroidAdPlatform AndroidVideoPlatform = E_AndroidAdPlatform.KXADSDK;
    public E_IOSAdPlatform IOSVideoAdPlatform = E_IOSAdPlatform.IOSADSDK;
    public Dictionary<string, string> AdConfigureIDs = new();

    /// <summary>Reads the identifiers from the text resource. A missing resource keeps the current ones; text that
    /// is not a JSON object of texts is logged (by the JSON reader) and keeps them too.</summary>
    public void LoadConfigureJson()
    {
        var asset = Resources.Load<TextAsset>(LocalDataResource);
        if (asset == null) return;
        var ids = FrameworkUtils.JsonDeserialize<Dictionary<string, string>>(asset.text);
        if (ids != null) AdConfigureIDs = ids;
    }

    /// <summary>The value of the first key that equals <paramref name="key"/> without regard to letter case, or null.</summary>
    public string? GetAdConfigureID(string key)
    {
        if (AdConfigureIDs == null || key == null) return null;
        foreach (var (k, v) in AdConfigureIDs)
            if (string.Equals(k, key, StringComparison.OrdinalIgnoreCase)) return v;
        return null;
    }
}
