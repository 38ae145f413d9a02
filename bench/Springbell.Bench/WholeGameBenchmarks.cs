using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Springbell.App;
using Springbell.Engine;
using Springbell.Game.Tests.EndToEnd;

namespace Springbell.Bench;

/// <summary>
/// The whole game played headless in this process, in one engine world: from the title a new game (the
/// saved game wiped through "start anew"), the tutorial, every step to the clear screen, and back to the
/// title. The game time it covers is the unscaled clock of the world; the "Faster" column is that time
/// over the measured time per playthrough.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(GameTimeConfig))]
public class WholeGameBenchmarks
{
    DriverSession session = null!;
    WholeGameScript game = null!;
    string dataDir = null!;
    static string contentRoot = null!;

    /// <summary>Game seconds covered by one playthrough, measured once in the set-up (the benchmark runs in
    /// this process, so the columns read it here).</summary>
    static double GameSeconds;

    [GlobalSetup]
    public void Setup()
    {
        contentRoot = ResourceStore.LocateContent() ?? throw new InvalidOperationException("The content folder was not found.");
        dataDir = Path.Combine(Path.GetTempPath(), "sb-bench-game-" + Guid.NewGuid().ToString("N"));
        session = DriverSession.Headless(Springbell.App.CommandLine.Parse(new[] { "--headless", "--drive", "--data-dir", dataDir, "--set", "network=offline" }), contentRoot);
        game = new WholeGameScript(session.Send, room => File.Exists(Path.Combine(contentRoot, "Prefabs", "Room", "Room" + room, "Room" + room + ".json")));
        game.ToTitle();
        double start = session.App.World.UnscaledTime;
        Playthrough();
        GameSeconds = session.App.World.UnscaledTime - start;
        Console.WriteLine($"// one playthrough covers {GameSeconds:F1} s of game time in {game.TapCount} taps");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        session.Dispose();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    [Benchmark(Description = "whole game, new game to clear screen")]
    public void Playthrough()
    {
        game.NewGame();
        game.PlayToEnd();
        if (game.Scene != "ClearScene") throw new InvalidOperationException($"the game stops before '{game.StoppedBefore}'");
        // The clear screen's button back to the title shows after its ending; the review offer is put off.
        game.Ok("seconds 6.5");
        if (game.Do("active Popup_Review") == "ok true") game.TapOn("ButtonLater");
        game.TapOn("ButtonTop");
        game.ToTitle();
    }

    sealed class GameTimeConfig : ManualConfig
    {
        public GameTimeConfig()
        {
            // In this process, as the game's own tests play it: no process of the benchmark's own, and the
            // columns read the game time the set-up measured.
            AddJob(Job.Default.WithToolchain(InProcessEmitToolchain.Instance));
            AddColumn(Column("Game time", "unscaled game time one playthrough covers", ms => $"{GameSeconds / 60:F1} min"));
            AddColumn(Column("Faster", "game time covered over the time per playthrough", ms => $"{GameSeconds * 1000 / ms:F0}x"));
        }

        static CustomColumn Column(string name, string legend, Func<double, string> fromMeanMs) =>
            new("WholeGame." + name, name, legend, (summary, benchmarkCase) =>
                summary[benchmarkCase]?.ResultStatistics?.Mean is double ns && GameSeconds > 0 ? fromMeanMs(ns / 1e6) : "-");
    }
}
