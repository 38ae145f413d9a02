using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using System.Text.Unicode;

namespace Springbell.Engine;

/// <summary>
/// Analytics events as JSON lines: {"time","source","event","params"} for the engine's custom events and
/// {"time","source","event","payload"} for other producers (the SDK layer writes with source "sdk").
/// Each line is appended to the file and flushed at once; without a file the lines stay in memory.
/// Safe from any thread. A failed write logs one warning (until writing works again) and is otherwise dropped.
/// </summary>
public sealed class AnalyticsService
{
    static readonly JsonWriterOptions WriterOptions = new()
    {
        // Readable Chinese in the file; the text is still escaped wherever JSON needs it.
        Encoder = JavaScriptEncoder.Create(UnicodeRanges.All),
    };

    readonly object gate = new();
    readonly List<string> lines = new();
    readonly Logger? log;
    bool writeFailing;

    /// <summary>The JSON-lines file, or null when events are kept in memory only.</summary>
    public string? Path { get; }

    /// <param name="jsonlPath">the file to append to; null keeps the events in memory only</param>
    /// <param name="log">where a failed write is reported; the current world's log when null</param>
    public AnalyticsService(string? jsonlPath, Logger? log = null)
    {
        Path = jsonlPath == null ? null : System.IO.Path.GetFullPath(jsonlPath);
        this.log = log;
    }

    /// <summary>The lines written in this process, oldest first.</summary>
    public IReadOnlyList<string> Lines
    {
        get { lock (gate) return lines.ToArray(); }
    }

    /// <summary>One of the engine's custom events, with its parameters (an empty object when none).</summary>
    public void CustomEvent(string eventName, IDictionary<string, object?>? parameters = null)
    {
        ArgumentNullException.ThrowIfNull(eventName);
        Write("engine", eventName, "params", parameters ?? new Dictionary<string, object?>());
    }

    /// <summary>An event from another producer, with whatever payload it carries.</summary>
    public void Append(string source, string eventName, object? payload)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(eventName);
        Write(source, eventName, "payload", payload);
    }

    void Write(string source, string eventName, string dataName, object? data)
    {
        string line = Format(DateTime.UtcNow, source, eventName, dataName, data);
        lock (gate)
        {
            lines.Add(line);
            if (Path == null) return;
            try
            {
                var dir = System.IO.Path.GetDirectoryName(Path);
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                var bytes = Encoding.UTF8.GetBytes(line + "\n");
                using var fs = DataFile.OpenAppend(Path);
                fs.Write(bytes);
                fs.Flush();
                writeFailing = false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                if (!writeFailing)
                {
                    var text = $"Analytics event '{eventName}' couldn't be written to '{Path}' ({e.Message}); events are kept in memory until writing works again.";
                    if (log != null) log.Write(LogLevel.Warning, text); else Debug.LogWarning(text);
                }
                writeFailing = true;
            }
        }
    }

    /// <summary>Builds the writer's JSON contracts for the payload events carry (a map of texts, numbers and flags)
    /// without writing anything, so that the first event of a run doesn't pay for them. Any thread.</summary>
    public static void PrepareWriter() =>
        Format(DateTime.UnixEpoch, "", "", "payload", new Dictionary<string, object?> { ["text"] = "", ["count"] = 0, ["flag"] = false, ["value"] = 0.5 });

    internal static string Format(DateTime utc, string source, string eventName, string dataName, object? data) =>
        JsonText.Write(w =>
        {
            w.WriteStartObject();
            w.WriteString("time", utc.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            w.WriteString("source", source);
            w.WriteString("event", eventName);
            w.WritePropertyName(dataName);
            w.WriteRawValue(SerializeValue(data), skipInputValidation: true);
            w.WriteEndObject();
        }, WriterOptions);

    static readonly JsonContracts PayloadContracts = new(contracts => new JsonSerializerOptions
    {
        Encoder = JavaScriptEncoder.Create(UnicodeRanges.All),
        NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowNamedFloatingPointLiterals,
        TypeInfoResolver = contracts,
    }, EngineJson.Default);

    /// <summary>
    /// Adds source-generated contracts for kinds of payload values beyond texts, numbers, flags and maps of them
    /// (which the engine's own contracts cover). A value of a kind without a contract is written as its text.
    /// </summary>
    public static void AddPayloadContracts(IJsonTypeInfoResolver contracts) => PayloadContracts.Add(contracts);

    static string SerializeValue(object? data)
    {
        if (data == null) return "null";
        try
        {
            if (PayloadContracts.Options.TryGetTypeInfo(data.GetType(), out var contract)) return JsonSerializer.Serialize(data, contract);
        }
        catch (Exception e) when (e is NotSupportedException or JsonException or InvalidOperationException or ArgumentException)
        {
            // Written as its text below.
        }
        // A payload that can't be written as JSON (a kind of value without a contract, a NaN, ...) is kept as its text.
        return JsonSerializer.Serialize(data.ToString() ?? "", EngineJson.Default.String);
    }
}

/// <summary>Static access to the current world's analytics, in the manner of a commercial engine.</summary>
public static class Analytics
{
    public static void CustomEvent(string eventName, IDictionary<string, object?>? parameters = null) =>
        EngineWorld.Current.analytics.CustomEvent(eventName, parameters);
}
