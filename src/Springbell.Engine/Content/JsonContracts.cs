using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Springbell.Engine;

/// <summary>
/// Source-generated JSON contracts that other assemblies add to one reader or writer, and its options over
/// exactly those: none is built by reflection, which costs more than a read on the first screen and does not exist
/// in a native build. The options are made again after an addition. Process-wide, as component registration is.
/// </summary>
internal sealed class JsonContracts(Func<IJsonTypeInfoResolver, JsonSerializerOptions> makeOptions, params IJsonTypeInfoResolver[] initial)
{
    readonly List<IJsonTypeInfoResolver> contracts = new(initial);
    JsonSerializerOptions? options;

    public void Add(IJsonTypeInfoResolver more)
    {
        lock (contracts)
        {
            if (contracts.Contains(more)) return;
            contracts.Add(more);
            options = null;
        }
    }

    public JsonSerializerOptions Options
    {
        get { lock (contracts) return options ??= makeOptions(JsonTypeInfoResolver.Combine([.. contracts])); }
    }
}

/// <summary>JSON written with a <see cref="Utf8JsonWriter"/>, as text.</summary>
public static class JsonText
{
    public static string Write(Action<Utf8JsonWriter> write, JsonWriterOptions options = default)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, options)) write(w);
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }
}
