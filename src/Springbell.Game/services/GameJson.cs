using System.Text.Json.Serialization;

namespace Springbell.Game;

/// <summary>
/// The JSON contracts of the documents the game reads at start-up and from the publisher's service, made by
/// the source generator: the first read of a type by reflection costs tens of milliseconds, which fell on the
/// first title frame. Options beyond the contracts (letter case, commas, comments) are the reader's own.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(ScriptableKXADConfig))]
[JsonSerializable(typeof(QConfigFile))]
[JsonSerializable(typeof(CorvidGameAdConf))]
[JsonSerializable(typeof(WebAdInfo))]
[JsonSerializable(typeof(Dictionary<string, string>))]
internal sealed partial class GameJson : JsonSerializerContext;
