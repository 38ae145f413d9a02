using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace Springbell.Bench;

/// <summary>
/// Start-up to the first frame presented, in one run: the game (its window, content, settings, preference
/// store and boot scene, asked by the driver for one frame) against the floor of this stack, a bare
/// Raylib-cs program that opens the same window and presents one frame. Each is timed from process start
/// to its "ok" on standard output, which both write once the frame is on screen; Release builds, started
/// through their own executables. Needs a display (run under xvfb-run on a machine without one).
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 15)]
public class StartupBenchmarks
{
    string app = null!, floor = null!, dataDir = null!;

    [GlobalSetup]
    public void Setup()
    {
        var repo = Repository.Root();
        app = Build(repo, "src/Springbell/Springbell.csproj", "src/Springbell/bin/Release/net10.0/Springbell");
        floor = Build(repo, "bench/Springbell.Bench.Floor/Springbell.Bench.Floor.csproj", "bench/Springbell.Bench.Floor/bin/Release/net10.0/Springbell.Bench.Floor");
        dataDir = Path.Combine(Path.GetTempPath(), "sb-startup-" + Guid.NewGuid().ToString("N"));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    static string Build(string repo, string project, string output)
    {
        var psi = new ProcessStartInfo("dotnet") { WorkingDirectory = repo, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "build", "-c", "Release", "--nologo", "-v", "q", project }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"Building {project} failed.");
        var exe = Path.Combine(repo, output) + (OperatingSystem.IsWindows() ? ".exe" : "");
        if (!File.Exists(exe)) throw new FileNotFoundException("Built program not found.", exe);
        return exe;
    }

    [Benchmark(Baseline = true, Description = "bare Raylib-cs window, one frame")]
    public TimeSpan Floor() => TimeToFirstAnswer(floor, Array.Empty<string>(), "\n");

    [Benchmark(Description = "Springbell to its first frame")]
    public TimeSpan Game() => TimeToFirstAnswer(app, new[] { "--drive", "--data-dir", dataDir }, "frames 1\nquit\n");

    static TimeSpan TimeToFirstAnswer(string exe, string[] args, string input)
    {
        var psi = new ProcessStartInfo(exe) { RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        p.StandardInput.Write(input);
        p.StandardInput.Flush();
        var first = p.StandardOutput.ReadLine();
        var elapsed = clock.Elapsed;
        if (first != "ok") throw new InvalidOperationException($"{Path.GetFileName(exe)} answered '{first}' instead of 'ok'.");
        p.StandardInput.Close();
        p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(30_000)) p.Kill(entireProcessTree: true);
        return elapsed;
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
