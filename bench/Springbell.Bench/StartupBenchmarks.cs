using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;

namespace Springbell.Bench;

/// <summary>
/// Start-up as the player sees it: from process start to the first presented frame that shows the title fully
/// drawn (the game in its window, asked by the driver's "ready", which answers once the boot has handed over
/// and the title has set itself up), against the floor of this stack, a bare Raylib-cs program that opens a
/// window of the same size and presents the same number of frames at the same pacing. Both are Release builds
/// started through their own executables as whole processes; each iteration is one pair, run in alternating
/// order so a change in the machine's load falls on both. Read off each process at its answer: wall time,
/// CPU time (user and system) and peak resident memory. The columns give the medians of the measured pairs and
/// the medians of the per-pair ratios (game / floor); the method's own time is a pair's and means little.
/// Needs a display (run under xvfb-run on a machine without one).
/// </summary>
[Config(typeof(StartupColumns))]
public class StartupBenchmarks
{
    public const int Pairs = 10;

    internal static readonly List<(Sample game, Sample floor)> Samples = new();
    internal static int TitleFrames;

    string app = null!, floor = null!, dataDir = null!;
    int round;

    [GlobalSetup]
    public void Setup()
    {
        var repo = Repository.Root();
        // The game as the play command starts it: its play copy (native where a C toolchain is installed).
        app = Build(repo, "src/Springbell/Springbell.csproj", "Build;PlayCopy", "src/Springbell/bin/Release/net10.0/play/Springbell");
        floor = Build(repo, "bench/Springbell.Bench.Floor/Springbell.Bench.Floor.csproj", "Build", "bench/Springbell.Bench.Floor/bin/Release/net10.0/Springbell.Bench.Floor");
        dataDir = Path.Combine(Path.GetTempPath(), "sb-startup-" + Guid.NewGuid().ToString("N"));
        Samples.Clear();
        // The first run makes the data folder and tells how many frames the title takes to be shown.
        TitleFrames = RunGame().frames;
        Console.WriteLine($"// The game's play copy is {PlayCopyKind(repo)}; title fully drawn in frame {TitleFrames}; load average {LoadAverage()}");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// Load average at the end {LoadAverage()}");
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    internal static string LoadAverage()
    {
        try { return string.Join(" ", File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) + $" on {Environment.ProcessorCount} cores"; }
        catch (IOException) { return "unknown"; }
    }

    /// <summary>"native" or "readytorun", as the play command builds it on this machine.</summary>
    static string PlayCopyKind(string repo)
    {
        var psi = new ProcessStartInfo("dotnet") { WorkingDirectory = repo, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "msbuild", "src/Springbell/Springbell.csproj", "-p:Configuration=Release", "-getProperty:PlayCopyKind", "-nologo" }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var kind = p.StandardOutput.ReadToEnd().Trim();
        p.WaitForExit();
        return kind.Length > 0 ? kind : "unknown";
    }

    internal static string Build(string repo, string project, string targets, string output)
    {
        var psi = new ProcessStartInfo("dotnet") { WorkingDirectory = repo, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "msbuild", project, "-restore", "-p:Configuration=Release", "-t:" + targets, "-nologo", "-v:q" }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"Building {project} failed.");
        var exe = Path.Combine(repo, output) + (OperatingSystem.IsWindows() ? ".exe" : "");
        if (!File.Exists(exe)) throw new FileNotFoundException("Built program not found.", exe);
        return exe;
    }

    [Benchmark(Description = "title shown: game and floor, paired")]
    public void Pair()
    {
        Sample g, f;
        if (round++ % 2 == 0)
        {
            g = RunGame().sample;
            f = RunFloor();
        }
        else
        {
            f = RunFloor();
            g = RunGame().sample;
        }
        Samples.Add((g, f));
    }

    (Sample sample, int frames) RunGame()
    {
        var (s, answer) = Run(app, new[] { "--drive", "--data-dir", dataDir }, "ready\n", "quit\n");
        int frames = int.Parse(answer[3..], CultureInfo.InvariantCulture);
        if (TitleFrames > 0 && frames != TitleFrames)
            throw new InvalidOperationException($"The title took {frames} frames this time, {TitleFrames} before.");
        return (s, frames);
    }

    Sample RunFloor() => Run(floor, new[] { TitleFrames.ToString(CultureInfo.InvariantCulture) }, "", "\n").sample;

    /// <summary>Starts the program, sends <paramref name="input"/>, waits for its "ok" line and reads the
    /// process at that moment; then sends <paramref name="end"/> and waits for it to exit.</summary>
    static (Sample sample, string answer) Run(string exe, string[] args, string input, string end)
    {
        var psi = new ProcessStartInfo(exe) { RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        p.StandardInput.Write(input);
        p.StandardInput.Flush();
        var answer = p.StandardOutput.ReadLine();
        var wall = clock.Elapsed;
        p.Refresh();
        var sample = new Sample(wall.TotalSeconds, p.TotalProcessorTime.TotalSeconds, p.PeakWorkingSet64 / (1024.0 * 1024.0));
        if (answer == null || !answer.StartsWith("ok ", StringComparison.Ordinal))
            throw new InvalidOperationException($"{Path.GetFileName(exe)} answered '{answer}' instead of 'ok N'.");
        p.StandardInput.Write(end);
        p.StandardInput.Close();
        p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(30_000)) p.Kill(entireProcessTree: true);
        return (sample, answer);
    }
}

/// <summary>One process at its answer: seconds of wall and CPU time, peak resident memory in MiB.</summary>
readonly record struct Sample(double Wall, double Cpu, double PeakMiB);

/// <summary>The start-up table: medians over the measured pairs (the warm-up pairs before them left out).</summary>
sealed class StartupColumns : ManualConfig
{
    public StartupColumns()
    {
        // In process: the columns read the pairs the benchmark recorded (the programs measured are child processes anyway).
        AddJob(Job.Default.WithStrategy(RunStrategy.Monitoring).WithLaunchCount(1).WithWarmupCount(2)
            .WithIterationCount(StartupBenchmarks.Pairs).WithInvocationCount(1).WithUnrollFactor(1)
            .WithToolchain(InProcessEmitToolchain.Instance));
        HideColumns(Column.Mean, Column.Error, Column.StdDev, Column.Median);
        AddColumn(
            StartupColumn("Frames", _ => StartupBenchmarks.TitleFrames.ToString(CultureInfo.InvariantCulture)),
            StartupColumn("Game wall", s => Ms(Median(s, p => p.game.Wall))),
            StartupColumn("Floor wall", s => Ms(Median(s, p => p.floor.Wall))),
            StartupColumn("Wall ratio", s => Ratio(Median(s, p => p.game.Wall / p.floor.Wall))),
            StartupColumn("Game CPU", s => Ms(Median(s, p => p.game.Cpu))),
            StartupColumn("Floor CPU", s => Ms(Median(s, p => p.floor.Cpu))),
            StartupColumn("CPU ratio", s => Ratio(Median(s, p => p.game.Cpu / p.floor.Cpu))),
            StartupColumn("Game peak", s => MiB(Median(s, p => p.game.PeakMiB))),
            StartupColumn("Floor peak", s => MiB(Median(s, p => p.floor.PeakMiB))),
            StartupColumn("Memory ratio", s => Ratio(Median(s, p => p.game.PeakMiB / p.floor.PeakMiB))));
    }

    static string Ms(double seconds) => (seconds * 1000).ToString("0", CultureInfo.InvariantCulture) + " ms";
    static string MiB(double mib) => mib.ToString("0.0", CultureInfo.InvariantCulture) + " MiB";
    static string Ratio(double r) => r.ToString("0.00", CultureInfo.InvariantCulture);

    static double Median(IReadOnlyList<(Sample game, Sample floor)> pairs, Func<(Sample game, Sample floor), double> of)
    {
        var v = pairs.Select(of).Order().ToArray();
        if (v.Length == 0) return double.NaN;
        return v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
    }

    static CustomColumn StartupColumn(string name, Func<IReadOnlyList<(Sample game, Sample floor)>, string> value) =>
        new("Startup" + name, name, name + " (median of the measured pairs)",
            (_, _) => value(StartupBenchmarks.Samples.TakeLast(StartupBenchmarks.Pairs).ToList()));
}

/// <summary>The repository's root folder (the one with Springbell.slnx).</summary>
static class Repository
{
    public static string Root()
    {
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
            for (var d = new DirectoryInfo(start); d != null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "Springbell.slnx"))) return d.FullName;
        throw new InvalidOperationException("Run the benchmarks from inside the repository.");
    }
}
