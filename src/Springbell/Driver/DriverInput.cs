using System.Collections.Concurrent;
using System.Text;

namespace Springbell.App;

/// <summary>One line of the driver's input: its text, or a line that was too long to be a command; null text with
/// <see cref="TooLong"/> false marks the end of the input.</summary>
public readonly record struct DriverLine(string? Text, bool TooLong)
{
    public bool End => Text == null && !TooLong;
}

/// <summary>
/// The driver's commands, read from its input on a thread of their own so that the main thread can run frames
/// (in the window) or hear a signal (headless) while it waits. A line is at most <see cref="MaxLineLength"/>
/// characters: a longer one is skipped to its end, without being held in memory, and answered as an error. At
/// most a few hundred lines wait; the reader waits for the game beyond that.
/// </summary>
public sealed class DriverInput
{
    /// <summary>The longest command line read (the longest command, "shot PATH", needs far less).</summary>
    public const int MaxLineLength = 64 * 1024;
    const int MaxWaiting = 256;

    readonly BlockingCollection<DriverLine> lines = new(MaxWaiting);

    DriverInput() { }

    public static DriverInput Start(TextReader input)
    {
        var r = new DriverInput();
        var thread = new Thread(() =>
        {
            try
            {
                var reader = new BoundedLineReader(input, MaxLineLength);
                while (reader.Next() is { End: false } line) r.lines.Add(line);
            }
            catch (IOException) { }
            catch (ObjectDisposedException) { }
            // Waits for room like every line: the end must not be lost behind a full queue. Should the game have
            // ended already, this background thread just waits with it.
            r.lines.Add(default);
        }) { IsBackground = true, Name = "driver input" };
        thread.Start();
        return r;
    }

    /// <summary>The next line if one is waiting.</summary>
    public bool TryTake(out DriverLine line) => lines.TryTake(out line);

    /// <summary>Waits for the next line; false when <paramref name="stop"/> ended the wait first.</summary>
    public bool Take(CancellationToken stop, out DriverLine line)
    {
        try
        {
            line = lines.Take(stop);
            return true;
        }
        catch (OperationCanceledException)
        {
            line = default;
            return false;
        }
    }
}

/// <summary>Lines of a reader split at "\n" (a "\r" before it dropped), none held longer than a bound.</summary>
public sealed class BoundedLineReader(TextReader input, int maxLength)
{
    readonly char[] buffer = new char[8192];
    readonly StringBuilder line = new();
    int pos, length;

    /// <summary>The next line; <see cref="DriverLine.End"/> at the end of the input.</summary>
    public DriverLine Next()
    {
        line.Clear();
        bool tooLong = false, any = false;
        while (true)
        {
            if (pos == length)
            {
                length = input.Read(buffer, 0, buffer.Length);
                pos = 0;
                if (length <= 0)
                {
                    length = 0;
                    return any ? Done(tooLong) : default;
                }
            }
            any = true;
            int nl = Array.IndexOf(buffer, '\n', pos, length - pos);
            int end = nl < 0 ? length : nl;
            if (!tooLong)
            {
                line.Append(buffer, pos, Math.Min(end - pos, maxLength + 1 - line.Length));
                if (line.Length > maxLength)
                {
                    tooLong = true;
                    line.Clear();
                }
            }
            pos = nl < 0 ? length : nl + 1;
            if (nl >= 0) return Done(tooLong);
        }
    }

    DriverLine Done(bool tooLong)
    {
        if (tooLong) return new DriverLine(null, true);
        if (line.Length > 0 && line[^1] == '\r') line.Length--;
        return new DriverLine(line.ToString(), false);
    }
}
