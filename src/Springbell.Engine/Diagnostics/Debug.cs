using System.Text;

namespace Springbell.Engine;

public enum LogLevel { Log, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Text);

/// <summary>Where log lines go: standard error, a file, memory for tests and the driver.</summary>
public interface ILogSink
{
    void Write(in LogEntry entry);
}

/// <summary>The engine's log with the levels log, warning and error.</summary>
public sealed class Logger
{
    readonly List<ILogSink> sinks = new();
    readonly object gate = new();
    readonly List<LogEntry> recent = new();

    /// <summary>Every line since start or the last <see cref="TakeRecent"/>; read by tests and the driver.</summary>
    public int RecentLimit { get; set; } = 10000;

    public void AddSink(ILogSink sink) { lock (gate) sinks.Add(sink); }
    public void RemoveSink(ILogSink sink) { lock (gate) sinks.Remove(sink); }

    public void Write(LogLevel level, string text)
    {
        var e = new LogEntry(level, text);
        lock (gate)
        {
            if (recent.Count >= RecentLimit) recent.RemoveAt(0);
            recent.Add(e);
            foreach (var s in sinks)
            {
                try { s.Write(e); } catch { /* a broken sink must not take the game down */ }
            }
        }
    }

    public List<LogEntry> TakeRecent()
    {
        lock (gate)
        {
            var r = new List<LogEntry>(recent);
            recent.Clear();
            return r;
        }
    }

    public List<LogEntry> PeekRecent()
    {
        lock (gate) return new List<LogEntry>(recent);
    }

    public bool Contains(string text, LogLevel? level = null)
    {
        lock (gate) return recent.Any(e => e.Text == text && (level == null || e.Level == level));
    }
}

public sealed class StderrLogSink : ILogSink
{
    public void Write(in LogEntry e) => Console.Error.WriteLine(Format(e));

    internal static string Format(in LogEntry e) => e.Level switch
    {
        LogLevel.Warning => "[warning] " + e.Text,
        LogLevel.Error => "[error] " + e.Text,
        _ => "[log] " + e.Text,
    };
}

/// <summary>Appends log lines with a timestamp to a file, flushed per line so a crash keeps them.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    readonly StreamWriter writer;

    public FileLogSink(string path)
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
        writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false)) { AutoFlush = true };
    }

    public void Write(in LogEntry e) => writer.WriteLine($"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ} {StderrLogSink.Format(e)}");
    public void Dispose() => writer.Dispose();
}

/// <summary>Static access to the current world's log, in the manner of a commercial engine.</summary>
public static class Debug
{
    static Logger L => EngineWorld.CurrentOrNull?.log ?? Fallback;
    static readonly Logger Fallback = new();

    public static void Log(object? message) => L.Write(LogLevel.Log, message?.ToString() ?? "Null");
    public static void LogWarning(object? message) => L.Write(LogLevel.Warning, message?.ToString() ?? "Null");
    public static void LogError(object? message) => L.Write(LogLevel.Error, message?.ToString() ?? "Null");
    public static void LogException(Exception e, string? context = null) =>
        L.Write(LogLevel.Error, (context != null ? context + ": " : "") + e.GetType().Name + ": " + e.Message);
}
