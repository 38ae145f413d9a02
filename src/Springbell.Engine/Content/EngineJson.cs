using System.Text.Json.Serialization;

namespace Springbell.Engine;

/// <summary>
/// The JSON contracts of the engine's own documents, made by the source generator: layout field values read whole
/// (animation clips) and the payloads analytics events carry (a map of texts, numbers and flags). Nothing the
/// engine reads or writes goes through contracts built by reflection, so the game runs the same as a native
/// executable, where there is no reflection-built serialiser.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(AnimationClip))]
[JsonSerializable(typeof(Dictionary<string, object?>))]
[JsonSerializable(typeof(Dictionary<string, string>))]
[JsonSerializable(typeof(string))]
[JsonSerializable(typeof(int))]
[JsonSerializable(typeof(long))]
[JsonSerializable(typeof(float))]
[JsonSerializable(typeof(double))]
[JsonSerializable(typeof(bool))]
[JsonSerializable(typeof(string[]))]
[JsonSerializable(typeof(int[]))]
[JsonSerializable(typeof(List<string>))]
internal sealed partial class EngineJson : JsonSerializerContext
{
    /// <summary>The message of a read or write that found no contract for its type.</summary>
    internal static string NoContract(Type t) => $"{t.Name} has no JSON contract (add it to the assembly's source-generated contracts)";
}
