using System.Text.Json;
using Springbell.Engine;
using Springbell.Platform;

namespace Springbell.Game;

/// <summary>
/// The outside pages the title and clear screens open. Every address is a setting ("links.otherApp",
/// "links.otherAppIos", "links.store", "links.storeIos", "links.social", "links.privacy"); where the app
/// has not configured its settings (tests, tools) the packaged defaults in content/settings.json answer.
/// </summary>
public static class URL
{
    public const string OtherAppKey = "links.otherApp";
    public const string OtherAppIosKey = "links.otherAppIos";
    public const string StoreKey = "links.store";
    public const string StoreIosKey = "links.storeIos";
    public const string SocialKey = "links.social";
    public const string PrivacyKey = "links.privacy";

    static bool IsIos => Initializer.platformMode == PlatformMode.iOS;

    /// <summary>The publisher's developer page in the iOS store, or its web site elsewhere.</summary>
    public static string OtherAppURL() => Link(IsIos ? OtherAppIosKey : OtherAppKey);

    /// <summary>This game's page in the iOS store, or in the Android store elsewhere.</summary>
    public static string GetStoreURL() => Link(IsIos ? StoreIosKey : StoreKey);

    /// <summary>The publisher's page on its social network.</summary>
    public static string GetTwitterURL() => Link(SocialKey);

    public static string PrivacyPolicyURL() => Link(PrivacyKey);

    /// <summary>The setting's value; empty when neither the app's settings nor the packaged ones have it
    /// (opening an empty address is refused with a warning, nothing else happens).</summary>
    static string Link(string key) => PlatformConfig.Setting(key) ?? PackagedSetting(key) ?? "";

    static string? PackagedSetting(string key)
    {
        var asset = Resources.Load<TextAsset>("settings.json");
        if (asset == null) return null;
        try
        {
            using var doc = JsonDocument.Parse(asset.text);
            return Lookup(doc.RootElement, key);
        }
        catch (JsonException e)
        {
            Debug.LogWarning($"content/settings.json could not be read for '{key}': {e.Message}");
            return null;
        }
    }

    /// <summary>A text under the key written flat ("links.store") or nested ({"links": {"store": ...}}).</summary>
    static string? Lookup(JsonElement obj, string key)
    {
        if (obj.ValueKind != JsonValueKind.Object) return null;
        if (obj.TryGetProperty(key, out var flat)) return flat.ValueKind == JsonValueKind.String ? flat.GetString() : null;
        int dot = key.IndexOf('.');
        return dot > 0 && obj.TryGetProperty(key[..dot], out var inner) ? Lookup(inner, key[(dot + 1)..]) : null;
    }
}
