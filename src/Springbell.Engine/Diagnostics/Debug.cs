using System.Text;

namespace Springbell.Engine;

/// <summary>The levels of a log line. <see cref="Debug"/> lines (stack traces, what is ignored on purpose) are kept
/// only when the log's <see cref="Logger.DebugEnabled"/> is on.</summary>
public enum LogLevel { Debug = -1, Log, Warning, Error }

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
    // A queue: once full, each line drops the oldest in constant time, so a flood of lines costs no more per line.
    readonly Queue<LogEntry> recent = new();

    /// <summary>Every line since start or the last <see cref="TakeRecent"/>; read by tests and the driver.</summary>
    public int RecentLimit { get; set; } = 10000;

    /// <summary>Whether debug lines are written; on when the environment variable "SPRINGBELL_DEBUG" is "1".</summary>
    public bool DebugEnabled { get; set; } = Environment.GetEnvironmentVariable("SPRINGBELL_DEBUG") == "1";

    public void AddSink(ILogSink sink) { lock (gate) sinks.Add(sink); }
    public void RemoveSink(ILogSink sink) { lock (gate) sinks.Remove(sink); }

    public void Write(LogLevel level, string text)
    {
        if (level == LogLevel.Debug && !DebugEnabled) return;
        var e = new LogEntry(level, text);
        lock (gate)
        {
            while (recent.Count >= RecentLimit && recent.Count > 0) recent.Dequeue();
            recent.Enqueue(e);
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

    /// <summary>The line a sink writes: the level's tag and the text, whose control characters are written out
    /// (<see cref="LogText.Escape"/>), so a text from outside can't start a line of its own or drive a terminal.</summary>
    public static string Format(in LogEntry e) => Tag(e.Level) + LogText.Escape(e.Text);

    public static string Tag(LogLevel level) => level switch
    {
        LogLevel.Warning => "[warning] ",
        LogLevel.Error => "[error] ",
        LogLevel.Debug => "[debug] ",
        _ => "[log] ",
    };
}

/// <summary>
/// Appends log lines with a timestamp to a file, flushed per line so a crash keeps them. With a size to rotate at, a
/// file that passes it is moved to "<c>path</c>.1" (replacing the one there) and a new one is begun, also in the
/// middle of a run, so a flood of lines can't fill the disk. A symbolic link in the file's place is refused
/// (<see cref="DataFile"/>).
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    readonly string path;
    readonly long rotateBytes;
    StreamWriter writer;
    long size;

    /// <param name="rotateBytes">the size past which the file is moved aside and begun afresh; 0 never</param>
    public FileLogSink(string path, long rotateBytes = 0)
    {
        this.path = System.IO.Path.GetFullPath(path);
        this.rotateBytes = rotateBytes;
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(this.path)!);
        writer = Open();
    }

    StreamWriter Open()
    {
        var stream = DataFile.OpenAppend(path);
        size = stream.Length;
        return new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
    }

    public void Write(in LogEntry e)
    {
        var line = $"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ} {StderrLogSink.Format(e)}";
        writer.WriteLine(line);
        size += Encoding.UTF8.GetByteCount(line) + 1;
        if (rotateBytes > 0 && size > rotateBytes) Rotate();
    }

    void Rotate()
    {
        writer.Dispose();
        // A rename: a link at the ".1" path is replaced, not written through. Should it fail, the file goes on growing.
        try { File.Move(path, path + ".1", overwrite: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        writer = Open();
    }

    public void Dispose() => writer.Dispose();
}

/// <summary>Static access to the current world's log, in the manner of a commercial engine.</summary>
public static class Debug
{
    static Logger L => EngineWorld.CurrentOrNull?.log ?? Fallback;
    static readonly Logger Fallback = new();

    public static void Log(object? message) => L.Write(LogLevel.Log, message?.ToString() ?? "Null");
    public static void Log(LogLevel level, string message) => L.Write(level, message);
    public static void LogWarning(object? message) => L.Write(LogLevel.Warning, message?.ToString() ?? "Null");
    public static void LogError(object? message) => L.Write(LogLevel.Error, message?.ToString() ?? "Null");
    public static void LogException(Exception e, string? context = null)
    {
        L.Write(LogLevel.Error, (context != null ? context + ": " : "") + e.GetType().Name + ": " + e.Message);
        LogStackTrace(e);
    }

    /// <summary>The exception's stack trace as one debug line (written only with debug lines on).</summary>
    public static void LogStackTrace(Exception e)
    {
        if (L.DebugEnabled && e.StackTrace != null) L.Write(LogLevel.Debug, e.GetType().Name + " at " + e.StackTrace.Trim());
    }
}
