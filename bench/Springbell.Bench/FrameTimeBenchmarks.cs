using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Springbell.Game.Tests.EndToEnd;

namespace Springbell.Bench;

/// <summary>
/// Smooth play: the whole game (the whole-game script, a new game to the clear screen and back to the title) played
/// by the play copy in a real window of 640 x 1136 at 60 frames a second, every frame written down by the game itself
/// (SPRINGBELL_FRAME_TRACE): the wall time between consecutive presents, the game's own work in the frame (its step and
/// its drawing; the present, where the software rasteriser under Xvfb does the GPU's work, is its own column),
/// collections, allocations and what took time in it. The table gives the longest frame after the process's first,
/// p99 and p99.9 of the intervals, p99 and max of the own work, p99 of the present, and resident memory at the title,
/// its peak and at the clear screen; the worst frames with their causes are printed before it.
/// One playthrough is one iteration (a few minutes). Needs a display (run under xvfb-run on a machine without one).
/// </summary>
[Config(typeof(FrameColumns))]
public class FrameTimeBenchmarks
{
    internal static readonly List<FrameRecord> Frames = new();
    internal static double TitleMiB, PeakMiB, ClearMiB;

    string app = null!, dataDir = null!, trace = null!;

    [GlobalSetup]
    public void Setup()
    {
        app = StartupBenchmarks.Build(Repository.Root(), "src/Springbell/Springbell.csproj", "Build;PlayCopy", "src/Springbell/bin/Release/net10.0/play/Springbell");
        dataDir = Path.Combine(Path.GetTempPath(), "sb-frames-" + Guid.NewGuid().ToString("N"));
        // Kept beside the benchmark's own results, for a closer look than the summary gives.
        var folder = Path.Combine(Directory.GetCurrentDirectory(), "BenchmarkDotNet.Artifacts");
        Directory.CreateDirectory(folder);
        trace = Path.Combine(folder, $"frames-{DateTime.Now:yyyyMMdd-HHmmss}.tsv");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    [Benchmark(Description = "whole game in a window, frame by frame")]
    public void Playthrough()
    {
        var psi = new ProcessStartInfo(app) { RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "--drive", "--data-dir", dataDir, "--set", "network=offline", "--set", "window.width=640", "--set", "window.height=1136" })
            psi.ArgumentList.Add(a);
        psi.Environment["SPRINGBELL_FRAME_TRACE"] = trace;
        using var p = Process.Start(psi)!;
        // The game's log beside its trace, for what a failed playthrough met.
        using var log = new StreamWriter(Path.ChangeExtension(trace, ".log"));
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (log) log.WriteLine(e.Data); };
        p.BeginErrorReadLine();
        string Send(string command)
        {
            p.StandardInput.WriteLine(command);
            p.StandardInput.Flush();
            return p.StandardOutput.ReadLine() ?? throw new InvalidOperationException($"the game ended during '{command}'");
        }
        var content = Path.Combine(Repository.Root(), "content");
        var game = new WholeGameScript(Send, room => File.Exists(Path.Combine(content, "Prefabs", "Room", "Room" + room, "Room" + room + ".json")));
        try
        {
            game.ToTitle();
            game.Ok("idle 30");
            TitleMiB = ResidentMiB(p.Id, "VmRSS");
            game.NewGame();
            game.PlayToEnd();
            if (game.Scene != "ClearScene") throw new InvalidOperationException($"the game stops before '{game.StoppedBefore}'");
            game.Ok("seconds 6.5");
            ClearMiB = ResidentMiB(p.Id, "VmRSS");
            if (game.Do("active Popup_Review") == "ok true") game.TapOn("ButtonLater");
            game.TapOn("ButtonTop");
            game.ToTitle();
            PeakMiB = ResidentMiB(p.Id, "VmHWM");
            game.Ok("quit");
        }
        finally
        {
            p.StandardInput.Close();
            if (!p.WaitForExit(30_000)) p.Kill(entireProcessTree: true);
        }
        Frames.Clear();
        Frames.AddRange(FrameRecord.Read(trace));
        Report();
        Console.WriteLine($"// every frame: {trace}");
    }

    static double ResidentMiB(int pid, string field)
    {
        foreach (var line in File.ReadLines($"/proc/{pid}/status"))
            if (line.StartsWith(field + ":", StringComparison.Ordinal))
                return long.Parse(line[(field.Length + 1)..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) / 1024.0;
        return double.NaN;
    }

    static void Report()
    {
        Console.WriteLine($"// load average {StartupBenchmarks.LoadAverage()}");
        var after = Frames.Skip(1).ToList();
        Console.WriteLine($"// {Frames.Count} frames; the worst after the first (interval, work, collections, causes):");
        foreach (var f in after.OrderByDescending(f => f.IntervalMs).Take(12))
            Console.WriteLine($"//   frame {f.Frame,6} at {f.AtMs / 1000,7:0.00} s: {f.IntervalMs,6:0.0} ms (step {f.StepMs:0.0}, draw {f.DrawMs:0.0}, present {f.PresentMs:0.0}), gc {f.Gc0}/{f.Gc1}/{f.Gc2}, {f.AllocKiB} KiB: {f.Causes}");
        Console.WriteLine("// the worst frames in which the game did more than draw (interval, parts, causes):");
        foreach (var f in after.Where(f => f.Causes.Length > 0).OrderByDescending(f => f.IntervalMs).Take(8))
            Console.WriteLine($"//   frame {f.Frame,6} at {f.AtMs / 1000,7:0.00} s: {f.IntervalMs,6:0.0} ms (step {f.StepMs:0.0}, draw {f.DrawMs:0.0}, present {f.PresentMs:0.0}): {f.Causes}");
        int over = after.Count(f => f.IntervalMs > 25);
        Console.WriteLine($"// over 25 ms: {over}, of them {after.Count(f => f.IntervalMs > 25 && f.PresentMs > f.OwnMs)} longest in the present, " +
            $"{after.Count(f => f.IntervalMs > 25 && f.Causes.Length > 0)} with work of the game's noted; the first frame {Frames.FirstOrDefault()?.WorkMs:0.0} ms of work");
        Console.WriteLine($"// resident memory: title {TitleMiB:0.0} MiB, peak {PeakMiB:0.0} MiB, clear screen {ClearMiB:0.0} MiB");
        if (Frames.Where(f => !double.IsNaN(f.ResidentMiB)).MaxBy(f => f.ResidentMiB) is { } top)
            Console.WriteLine($"// the most resident in the trace: {top.ResidentMiB:0.0} MiB at frame {top.Frame} ({top.AtMs / 1000:0.00} s)");
    }

    internal static double Percentile(IEnumerable<double> values, double p)
    {
        var v = values.Order().ToArray();
        if (v.Length == 0) return double.NaN;
        return v[Math.Clamp((int)Math.Ceiling(p * v.Length) - 1, 0, v.Length - 1)];
    }
}

/// <summary>One line of the game's frame trace.</summary>
sealed record FrameRecord(long Frame, double AtMs, double IntervalMs, double WorkMs, int Gc0, int Gc1, int Gc2, long AllocKiB, string Causes,
    double StepMs, double DrawMs, double PresentMs, double ResidentMiB)
{
    /// <summary>The game's own work: its step and its drawing, the present (the driver's rasterising, and the wait for
    /// vsync where there is one) left out.</summary>
    public double OwnMs => StepMs + DrawMs;

    public static IEnumerable<FrameRecord> Read(string path)
    {
        var inv = CultureInfo.InvariantCulture;
        foreach (var line in File.ReadLines(path).Skip(1))
        {
            var c = line.Split('\t');
            if (c.Length < 12) continue;
            yield return new FrameRecord(long.Parse(c[0], inv), double.Parse(c[1], inv), double.Parse(c[2], inv), double.Parse(c[3], inv),
                int.Parse(c[4], inv), int.Parse(c[5], inv), int.Parse(c[6], inv), long.Parse(c[7], inv), c[8],
                double.Parse(c[9], inv), double.Parse(c[10], inv), double.Parse(c[11], inv), c.Length > 12 ? double.Parse(c[12], inv) : double.NaN);
        }
    }
}

/// <summary>The frame table: one playthrough (the frames of the process's first frame left out of the intervals).</summary>
sealed class FrameColumns : ManualConfig
{
    public FrameColumns()
    {
        AddJob(Job.Default.WithStrategy(RunStrategy.Monitoring).WithLaunchCount(1).WithWarmupCount(0)
            .WithIterationCount(1).WithInvocationCount(1).WithUnrollFactor(1)
            .WithToolchain(new InProcessEmitToolchain(TimeSpan.FromMinutes(40), logOutput: true)));
        HideColumns(Column.Mean, Column.Error, Column.StdDev, Column.Median);
        AddColumn(
            Col("Frames", f => f.Count.ToString(CultureInfo.InvariantCulture)),
            Col("Max", f => Ms(f.Skip(1).Max(x => x.IntervalMs))),
            Col("p99", f => Ms(FrameTimeBenchmarks.Percentile(f.Skip(1).Select(x => x.IntervalMs), 0.99))),
            Col("p99.9", f => Ms(FrameTimeBenchmarks.Percentile(f.Skip(1).Select(x => x.IntervalMs), 0.999))),
            Col("Over 25 ms", f => f.Skip(1).Count(x => x.IntervalMs > 25).ToString(CultureInfo.InvariantCulture)),
            Col("Own p99", f => Ms(FrameTimeBenchmarks.Percentile(f.Skip(1).Select(x => x.OwnMs), 0.99))),
            Col("Own max", f => Ms(f.Skip(1).Max(x => x.OwnMs))),
            Col("Present p99", f => Ms(FrameTimeBenchmarks.Percentile(f.Skip(1).Select(x => x.PresentMs), 0.99))),
            Col("RSS title", _ => MiB(FrameTimeBenchmarks.TitleMiB)),
            Col("RSS peak", _ => MiB(FrameTimeBenchmarks.PeakMiB)),
            Col("RSS clear", _ => MiB(FrameTimeBenchmarks.ClearMiB)));
    }

    static string Ms(double ms) => ms.ToString("0.0", CultureInfo.InvariantCulture) + " ms";
    static string MiB(double mib) => mib.ToString("0", CultureInfo.InvariantCulture) + " MiB";

    static CustomColumn Col(string name, Func<IReadOnlyList<FrameRecord>, string> value) =>
        new("Frames" + name, name, name, (_, _) => FrameTimeBenchmarks.Frames.Count > 1 ? value(FrameTimeBenchmarks.Frames) : "-");
}
