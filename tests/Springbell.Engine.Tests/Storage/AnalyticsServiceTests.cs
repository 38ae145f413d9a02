/*
 * Checks the analytics log: one JSON object per line, held in memory as Lines and appended to a
 * file. CustomEvent writes under the source "engine" with its values in "params", while Append
 * takes the source from the caller and uses "payload". The tests cover value formatting, appending
 * by a later service, a file that can't be written, and the static Analytics entry point.
 */
using System.Globalization;
using System.Text.Json;

namespace Springbell.Engine.Tests.Storage;

public sealed class AnalyticsServiceTests : IDisposable
{
    readonly TempFolder temp = new();
    readonly Logger log = new();

    public void Dispose() => temp.Dispose();

    [Fact]
    public void Every_event_is_one_flushed_json_line_with_time_source_event_and_data()
    {
        var path = temp.File("data/analytics.jsonl");
        var a = new AnalyticsService(path, log);
        // Timestamps are cut to milliseconds, so one could read slightly earlier than the moment
        // it was taken; the second of slack on both sides absorbs that.
        var before = DateTime.UtcNow.AddSeconds(-1);
        // The line break and quotes inside the item must be escaped, or this one event would
        // spread over two lines and spoil the count of six.
        a.CustomEvent("room_clear", new Dictionary<string, object?> { ["room"] = 3, ["item"] = "钥匙\n\"key\"", ["none"] = null, ["t"] = 1.5f });
        a.CustomEvent("title_start");
        a.Append("sdk", "ad_shown", new Dictionary<string, object?> { ["placement"] = "hint", ["rewarded"] = true, ["at"] = new Dictionary<string, object?> { ["x"] = 2L } });
        a.Append("sdk", "nan", double.NaN);
        a.Append("sdk", "bare", null);
        a.Append("sdk", "unlisted", new { placement = "hint" });

        var lines = File.ReadAllLines(path);
        Assert.Equal(a.Lines, lines);
        Assert.Equal(6, lines.Length);

        var docs = lines.Select(l => JsonDocument.Parse(l).RootElement).ToList();
        foreach (var d in docs)
        {
            var time = DateTime.ParseExact(d.GetProperty("time").GetString()!, "yyyy-MM-dd'T'HH:mm:ss.fff'Z'",
                CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal);
            Assert.InRange(time, before, DateTime.UtcNow.AddSeconds(1));
        }
        Assert.Equal(new[] { "engine", "engine", "sdk", "sdk", "sdk", "sdk" }, docs.Select(d => d.GetProperty("source").GetString()));
        Assert.Equal(new[] { "room_clear", "title_start", "ad_shown", "nan", "bare", "unlisted" }, docs.Select(d => d.GetProperty("event").GetString()));

        var p = docs[0].GetProperty("params");
        Assert.Equal(3, p.GetProperty("room").GetInt32());
        Assert.Equal("钥匙\n\"key\"", p.GetProperty("item").GetString());
        Assert.Equal(JsonValueKind.Null, p.GetProperty("none").ValueKind);
        Assert.Equal(1.5, p.GetProperty("t").GetDouble());
        // Without parameters an event still carries an object, so readers need no null check. A
        // null payload given to Append is instead written as JSON null.
        Assert.Equal(JsonValueKind.Object, docs[1].GetProperty("params").ValueKind);
        Assert.False(docs[2].TryGetProperty("params", out _));
        Assert.True(docs[2].GetProperty("payload").GetProperty("rewarded").GetBoolean());
        Assert.Equal(2, docs[2].GetProperty("payload").GetProperty("at").GetProperty("x").GetInt32());
        // JSON has no number for NaN, so it is stored as the string "NaN" and the line stays
        // parseable.
        Assert.Equal("NaN", docs[3].GetProperty("payload").GetString());
        Assert.Equal(JsonValueKind.Null, docs[4].GetProperty("payload").ValueKind);
        // A kind of value without a source-generated contract is written as its text, not by reflection.
        Assert.Equal("{ placement = hint }", docs[5].GetProperty("payload").GetString());

        // A second service on the same file (the next run) appends.
        new AnalyticsService(path, log).CustomEvent("again");
        Assert.Equal(7, File.ReadAllLines(path).Length);
        // None of the unusual values above may count as a problem: the log must stay empty.
        Assert.Empty(log.PeekRecent());
    }

    [Fact]
    public void A_file_that_cannot_be_written_logs_one_warning_and_keeps_the_events_in_memory()
    {
        File.WriteAllText(temp.File("blocker"), "a file where a folder should be");
        // The path uses an existing file as a folder, so opening it fails.
        var a = new AnalyticsService(Path.Combine(temp.File("blocker"), "analytics.jsonl"), log);
        a.CustomEvent("one");
        a.Append("sdk", "two", 2);
        Assert.Equal(2, a.Lines.Count);
        // Two events fail to reach the file, yet one warning is logged, so a lasting fault does
        // not flood the log with a line per event.
        var warning = Assert.Single(log.PeekRecent());
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains("analytics.jsonl", warning.Text);
    }

    [Fact]
    public void The_static_facade_writes_to_the_current_world()
    {
        // Constructing the world is enough to make it the current one that the static class writes
        // to. That state is shared by the whole process, so tests using it can't run side by side.
        using var world = new EngineWorld();
        Analytics.CustomEvent("boot", new Dictionary<string, object?> { ["n"] = 1 });
        var line = Assert.Single(world.analytics.Lines);
        var d = JsonDocument.Parse(line).RootElement;
        Assert.Equal("boot", d.GetProperty("event").GetString());
        Assert.Equal("engine", d.GetProperty("source").GetString());
    }
}
