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
/// window of the same size and presents the same number of frames at the same pacing, twice: run by `dotnet`, and
/// published as a native executable (the floor of this stack). All are Release builds started as whole processes;
/// each iteration is one round of the three, run in a rotating order so a change in the machine's load falls on all.
/// Read off each process at its answer: wall time, CPU time (user and system) and peak resident memory. The
/// columns give the medians of the measured rounds and the medians of the per-round ratios (game / floor); the
/// method's own time is a round's and means little. At each answer of the game and of the native floor the resident
/// pages are sorted by what holds them (/proc/PID/smaps), and the medians of the measured rounds are printed after the
/// table side by side.
/// Needs a display (run under xvfb-run on a machine without one).
/// </summary>
[Config(typeof(StartupColumns))]
public class StartupBenchmarks
{
    public const int Pairs = 10;

    internal static readonly List<(Sample game, Sample floor, Sample native)> Samples = new();
    static readonly List<Dictionary<string, double>> Breakdowns = new();
    static readonly List<Dictionary<string, double>> NativeBreakdowns = new();
    internal static int TitleFrames;

    string app = null!, floor = null!, native = null!, dataDir = null!;
    int round;

    [GlobalSetup]
    public void Setup()
    {
        var repo = Repository.Root();
        // The game as the play command starts it: its play copy (native where a C toolchain is installed).
        app = Build(repo, "src/Springbell/Springbell.csproj", "Build;PlayCopy", "src/Springbell/bin/Release/net10.0/play/Springbell");
        floor = Build(repo, "bench/Springbell.Bench.Floor/Springbell.Bench.Floor.csproj", "Build", "bench/Springbell.Bench.Floor/bin/Release/net10.0/Springbell.Bench.Floor");
        native = PublishNative(repo, "bench/Springbell.Bench.Floor/Springbell.Bench.Floor.csproj", "bench/Springbell.Bench.Floor/bin/Release/native", "Springbell.Bench.Floor");
        dataDir = Path.Combine(Path.GetTempPath(), "sb-startup-" + Guid.NewGuid().ToString("N"));
        Samples.Clear();
        Breakdowns.Clear();
        NativeBreakdowns.Clear();
        // The first run makes the data folder and tells how many frames the title takes to be shown.
        TitleFrames = RunGame().frames;
        Console.WriteLine($"// The game's play copy is {PlayCopyKind(repo)}; title fully drawn in frame {TitleFrames}; load average {LoadAverage()}");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (Breakdowns.Count > 0)
        {
            // Beside the native floor's at its answer, so what the game adds over a bare window reads off each line.
            Console.WriteLine("// Resident memory at the answer (medians over the rounds), MiB: the game at the title, the native floor, the difference");
            var games = Breakdowns.TakeLast(Pairs).ToList();
            var bares = NativeBreakdowns.TakeLast(Pairs).ToList();
            foreach (var key in games.SelectMany(b => b.Keys).Distinct().OrderByDescending(k => Median(games.Select(b => b.GetValueOrDefault(k)))))
            {
                double game = Median(games.Select(b => b.GetValueOrDefault(key))), bare = Median(bares.Select(b => b.GetValueOrDefault(key)));
                Console.WriteLine($"//   {game,7:0.0} {bare,7:0.0} {game - bare,+7:+0.0;-0.0}  {key}");
            }
        }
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

    static double Median(IEnumerable<double> values)
    {
        var v = values.Order().ToArray();
        return v.Length == 0 ? double.NaN : v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
    }

    /// <summary>The project published as a self-contained native executable into <paramref name="output"/>.</summary>
    static string PublishNative(string repo, string project, string output, string name)
    {
        var psi = new ProcessStartInfo("dotnet") { WorkingDirectory = repo, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "publish", project, "-c", "Release", "-r", System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier,
            "--self-contained", "true", "-p:PublishAot=true", "-o", output, "-nologo", "-v:q" }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var said = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"Publishing {project} natively failed (a C toolchain is needed):\n{said}");
        var exe = Path.Combine(repo, output, name) + (OperatingSystem.IsWindows() ? ".exe" : "");
        if (!File.Exists(exe)) throw new FileNotFoundException("Published program not found.", exe);
        return exe;
    }

    [Benchmark(Description = "title shown: game, floor and native floor")]
    public void Pair()
    {
        Sample g = default, f = default, n = default;
        var runs = new Action[] { () => g = RunGame().sample, () => f = RunFloor(floor), () => n = RunFloor(native, NativeBreakdowns) };
        int first = round++ % 3;
        for (int i = 0; i < 3; i++) runs[(first + i) % 3]();
        Samples.Add((g, f, n));
    }

    (Sample sample, int frames) RunGame()
    {
        var (s, answer) = Run(app, new[] { "--drive", "--data-dir", dataDir }, "ready\n", "quit\n", pid => Breakdowns.Add(ResidentPages.Of(pid)));
        int frames = int.Parse(answer[3..], CultureInfo.InvariantCulture);
        if (TitleFrames > 0 && frames != TitleFrames)
            throw new InvalidOperationException($"The title took {frames} frames this time, {TitleFrames} before.");
        return (s, frames);
    }

    Sample RunFloor(string exe, List<Dictionary<string, double>>? breakdowns = null) =>
        Run(exe, new[] { TitleFrames.ToString(CultureInfo.InvariantCulture) }, "", "\n", breakdowns == null ? null : pid => breakdowns.Add(ResidentPages.Of(pid))).sample;

    /// <summary>Starts the program, sends <paramref name="input"/>, waits for its "ok" line and reads the
    /// process at that moment; then sends <paramref name="end"/> and waits for it to exit.</summary>
    static (Sample sample, string answer) Run(string exe, string[] args, string input, string end, Action<int>? atAnswer = null)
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
        atAnswer?.Invoke(p.Id);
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
            StartupColumn("Native wall", s => Ms(Median(s, p => p.native.Wall))),
            StartupColumn("Wall ratio", s => Ratio(Median(s, p => p.game.Wall / p.floor.Wall))),
            StartupColumn("Wall / native", s => Ratio(Median(s, p => p.game.Wall / p.native.Wall))),
            StartupColumn("Game CPU", s => Ms(Median(s, p => p.game.Cpu))),
            StartupColumn("Floor CPU", s => Ms(Median(s, p => p.floor.Cpu))),
            StartupColumn("Native CPU", s => Ms(Median(s, p => p.native.Cpu))),
            StartupColumn("CPU ratio", s => Ratio(Median(s, p => p.game.Cpu / p.floor.Cpu))),
            StartupColumn("CPU / native", s => Ratio(Median(s, p => p.game.Cpu / p.native.Cpu))),
            StartupColumn("Game peak", s => MiB(Median(s, p => p.game.PeakMiB))),
            StartupColumn("Floor peak", s => MiB(Median(s, p => p.floor.PeakMiB))),
            StartupColumn("Native peak", s => MiB(Median(s, p => p.native.PeakMiB))),
            StartupColumn("Memory ratio", s => Ratio(Median(s, p => p.game.PeakMiB / p.floor.PeakMiB))),
            StartupColumn("Memory / native", s => Ratio(Median(s, p => p.game.PeakMiB / p.native.PeakMiB))));
    }

    static string Ms(double seconds) => (seconds * 1000).ToString("0", CultureInfo.InvariantCulture) + " ms";
    static string MiB(double mib) => mib.ToString("0.0", CultureInfo.InvariantCulture) + " MiB";
    static string Ratio(double r) => r.ToString("0.00", CultureInfo.InvariantCulture);

    static double Median(IReadOnlyList<(Sample game, Sample floor, Sample native)> rounds, Func<(Sample game, Sample floor, Sample native), double> of)
    {
        var v = rounds.Select(of).Order().ToArray();
        if (v.Length == 0) return double.NaN;
        return v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
    }

    static CustomColumn StartupColumn(string name, Func<IReadOnlyList<(Sample game, Sample floor, Sample native)>, string> value) =>
        new("Startup" + name, name, name + " (median of the measured rounds)",
            (_, _) => value(StartupBenchmarks.Samples.TakeLast(StartupBenchmarks.Pairs).ToList()));
}

/// <summary>A process's resident pages by what holds them, in MiB, read from /proc/PID/smaps: the graphics driver and
/// the X libraries (code and data), the program's own code, other libraries, mapped fonts, the C heap (the software
/// rasteriser's textures and the decoders' pixels among its large blocks), and anonymous mappings (the managed heap
/// and large C blocks).</summary>
static class ResidentPages
{
    static readonly string[] Driver = { "gallium", "dri", "LLVM", "libGL", "glapi", "libdrm", "libEGL", "libgbm", "libxcb", "libX", "libvulkan", "libelf", "libz", "libzstd", "libexpat", "libffi", "libtinfo", "libsensors", "libedit", "libbsd", "libxshmfence", "libwayland" };

    public static Dictionary<string, double> Of(int pid)
    {
        var kib = new Dictionary<string, long>();
        string? what = null;
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/smaps"))
            {
                if (Mapping.IsMatch(line))
                {
                    var parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
                    what = Kind(parts.Length >= 6 ? parts[5].Trim() : "");
                }
                else if (what != null && line.StartsWith("Rss:", StringComparison.Ordinal))
                    kib[what] = kib.GetValueOrDefault(what) + long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture);
            }
        }
        catch (IOException) { }
        return kib.ToDictionary(p => p.Key, p => p.Value / 1024.0);
    }

    static readonly System.Text.RegularExpressions.Regex Mapping = new("^[0-9a-f]+-[0-9a-f]+ ");

    static string Kind(string name)
    {
        if (name.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || name.EndsWith(".otf", StringComparison.OrdinalIgnoreCase)) return "fonts (mapped files)";
        if (name.StartsWith('/') && Driver.Any(d => name.Contains(d, StringComparison.Ordinal))) return "graphics driver and X libraries";
        if (name.Contains("/play/Springbell", StringComparison.Ordinal) || name.EndsWith("/Springbell", StringComparison.Ordinal) ||
            name.EndsWith("/Springbell.Bench.Floor", StringComparison.Ordinal)) return "the program's executable";
        if (name.StartsWith('/') && name.Contains(".so", StringComparison.Ordinal)) return "other libraries (.NET runtime among them)";
        if (name.StartsWith('/')) return "other mapped files";
        if (name == "[heap]") return "C heap (main arena)";
        if (name.StartsWith('[')) return "stacks and kernel pages";
        return "anonymous (managed heap, large C blocks: textures, pixels)";
    }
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
