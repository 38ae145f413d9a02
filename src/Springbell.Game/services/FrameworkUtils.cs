using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using System.Text.Unicode;
using Springbell.Engine;
using Springbell.Platform;

namespace Springbell.Game;

/// <summary>The framework's JSON reader and writer, and the player's random id.</summary>
public static class FrameworkUtils
{
    const string PlayerUuidKey = "player-uuid";

    static readonly JsonSerializerOptions Compact = Options(indented: false);
    static readonly JsonSerializerOptions Indented = Options(indented: true);

    static JsonSerializerOptions Options(bool indented) => new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = true,
        WriteIndented = indented,
        AllowTrailingCommas = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowNamedFloatingPointLiterals,
        Encoder = JavaScriptEncoder.Create(UnicodeRanges.All),
        // Only the contracts the source generator made for the game's documents: none is built by reflection,
        // which a native build does not have.
        TypeInfoResolver = GameJson.Default,
    };

    /// <summary>Builds the reader's contracts of the documents read when the publisher's services come up (building
    /// one costs more than the read itself), so that the first reads on the main thread find them made.</summary>
    internal static void PrepareContracts()
    {
        foreach (var type in new[] { typeof(QConfigFile), typeof(Dictionary<string, string>), typeof(WebAdInfo), typeof(CorvidGameAdConf) })
            JsonSerializer.Deserialize("{}", Compact.GetTypeInfo(type));
    }

    /// <summary>The JSON text of the object's public fields and properties. Throws NotSupportedException for a type
    /// without a contract in <see cref="GameJson"/>.</summary>
    public static string JsonSerialize(object inputClass, bool isIntend)
    {
        if (inputClass == null) return "null";
        return JsonSerializer.Serialize(inputClass, (isIntend ? Indented : Compact).GetTypeInfo(inputClass.GetType()));
    }

    /// <summary>The text read as a T (member names in any case; missing members keep the constructor's values),
    /// or default when it isn't one or T has no contract in <see cref="GameJson"/>. Byte-order marks around
    /// the text are ignored. A text that can't be read logs an error, or with <paramref name="ignoreErrors"/> only a
    /// debug line (a file whose parse errors are to be ignored).</summary>
    public static T? JsonDeserialize<T>(string json, bool ignoreErrors = false)
    {
        if (json == null) return default;
        var text = json.Trim('\uFEFF');
        try
        {
            return JsonSerializer.Deserialize(text, (JsonTypeInfo<T>)Compact.GetTypeInfo(typeof(T))) is T t ? t : default;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException)
        {
            var why = $"JSON couldn't be read as {typeof(T).Name}: {e.Message}";
            if (ignoreErrors) Debug.Log(LogLevel.Debug, why);
            else Debug.LogError(why);
            return default;
        }
    }

    /// <summary>The player's id, made once and kept in the preference store: a platform prefix and a random UUID.</summary>
    public static string GetRandomUserId()
    {
        var id = PlayerPrefs.GetString(PlayerUuidKey, "");
        if (!string.IsNullOrEmpty(id))
        {
            Debug.Log(id);
            return id;
        }
        id = PlatformPrefix() + Guid.NewGuid().ToString("N").ToLowerInvariant();
        PlayerPrefs.SetString(PlayerUuidKey, id);
        PlayerPrefs.Save();
        return id;
    }

    static string PlatformPrefix() =>
        PlatformConfig.IsAndroidDevice ? "android" : Application.platform == RuntimePlatform.IPhonePlayer ? "ios" : "player";
}
