using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Springbell.Engine;

/// <summary>
/// A line per presented frame in the file named by the environment variable SPRINGBELL_FRAME_TRACE: the frame's
/// number, its present's time since the first one, the wall time since the previous present, the game's own work in
/// it (from the frame's start to its present, the pacing's wait left out) and its parts (the world's step up to drawing,
/// the drawing, the present), the garbage collections and the managed
/// bytes allocated in it, and what the game did in it that takes time (scene loads, layouts instantiated, pictures
/// decoded or uploaded, font sizes rasterised), each with its milliseconds, and the process's resident memory (read
/// every tenth frame). The frame-time benchmark reads it. Off, a
/// note costs a field read. Main thread only, but for <see cref="Now"/>.
/// </summary>
public static class FrameTrace
{
    static readonly string? FilePath = Environment.GetEnvironmentVariable("SPRINGBELL_FRAME_TRACE") is { Length: > 0 } p ? p : null;
    public static readonly bool Enabled = FilePath != null;

    static StreamWriter? writer;
    static readonly StringBuilder causes = new();
    static long frame, firstPresent, lastPresent, allocated;
    static int gc0, gc1, gc2;
    static double residentMiB;

    /// <summary>A time stamp for <see cref="Span"/> (0 when tracing is off).</summary>
    public static long Now => Enabled ? Stopwatch.GetTimestamp() : 0;

    public static double Milliseconds(long from, long to) => (to - from) * 1000.0 / Stopwatch.Frequency;

    /// <summary>Notes work of this frame that began at <paramref name="since"/> (a <see cref="Now"/>).</summary>
    public static void Span(string what, long since)
    {
        if (!Enabled) return;
        double ms = Milliseconds(since, Stopwatch.GetTimestamp());
        if (causes.Length > 0) causes.Append("; ");
        causes.Append(what).Append(' ').Append(ms.ToString("0.0", CultureInfo.InvariantCulture)).Append(" ms");
    }

    /// <summary>Ends the frame whose work began at <paramref name="workStart"/> and whose present returned at
    /// <paramref name="presented"/>; the world's step reached its drawing at <paramref name="drawStart"/>, and the
    /// drawing was handed to the present at <paramref name="presentStart"/>.</summary>
    public static void Presented(long workStart, long drawStart, long presentStart, long presented)
    {
        if (!Enabled) return;
        if (writer == null)
        {
            writer = new StreamWriter(FilePath!, append: false, new UTF8Encoding(false), 1 << 16);
            writer.WriteLine("frame\tat_ms\tinterval_ms\twork_ms\tgc0\tgc1\tgc2\talloc_kb\tcauses\tstep_ms\tdraw_ms\tpresent_ms\trss_mib");
            firstPresent = lastPresent = presented;
            allocated = GC.GetTotalAllocatedBytes();
            (gc0, gc1, gc2) = (GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2));
        }
        long bytes = GC.GetTotalAllocatedBytes();
        int c0 = GC.CollectionCount(0), c1 = GC.CollectionCount(1), c2 = GC.CollectionCount(2);
        var w = writer;
        w.Write(frame.ToString(CultureInfo.InvariantCulture));
        Column(w, firstPresent, presented);
        Column(w, lastPresent, presented);
        Column(w, workStart, presented);
        w.Write($"\t{c0 - gc0}\t{c1 - gc1}\t{c2 - gc2}\t{(bytes - allocated) / 1024}\t");
        w.Write(causes);
        Column(w, workStart, drawStart);
        Column(w, drawStart, presentStart);
        Column(w, presentStart, presented);
        if (frame % 10 == 0) residentMiB = ResidentMiB();
        w.Write('\t');
        w.Write(residentMiB.ToString("0.0", CultureInfo.InvariantCulture));
        w.WriteLine();
        causes.Clear();
        (gc0, gc1, gc2, allocated, lastPresent) = (c0, c1, c2, bytes, presented);
        if (++frame % 60 == 0) writer.Flush();
    }

    static void Column(StreamWriter w, long from, long to)
    {
        w.Write('\t');
        w.Write(Milliseconds(from, to).ToString("0.00", CultureInfo.InvariantCulture));
    }

    /// <summary>The process's resident memory: the kernel's count of its pages where there is one to read.</summary>
    static double ResidentMiB()
    {
        try
        {
            if (File.Exists("/proc/self/statm"))
                return long.Parse(File.ReadAllText("/proc/self/statm").Split(' ')[1], CultureInfo.InvariantCulture) * Environment.SystemPageSize / (1024.0 * 1024.0);
        }
        catch (Exception e) when (e is IOException or FormatException or IndexOutOfRangeException) { }
        return Environment.WorkingSet / (1024.0 * 1024.0);
    }

    /// <summary>Writes out what is buffered (at the end of the run).</summary>
    public static void Flush() => writer?.Flush();
}
