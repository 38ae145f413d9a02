using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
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

    /// <summary>Game seconds covered by one playthrough, measured once in the set-up of the benchmark's own
    /// process and handed to the host process, which draws the columns, through this file.</summary>
    static readonly string GameSecondsFile = Path.Combine(Path.GetTempPath(), "springbell-bench-wholegame-seconds.txt");

    static double GameSeconds =>
        File.Exists(GameSecondsFile) && double.TryParse(File.ReadAllText(GameSecondsFile), System.Globalization.CultureInfo.InvariantCulture, out var s) ? s : 0;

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
        double seconds = session.App.World.UnscaledTime - start;
        File.WriteAllText(GameSecondsFile, seconds.ToString("R", System.Globalization.CultureInfo.InvariantCulture));
        Console.WriteLine($"// one playthrough covers {seconds:F1} s of game time in {game.TapCount} taps");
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
            AddColumn(new GameTimeColumn("Game time", ms => $"{GameSeconds / 60:F1} min"));
            AddColumn(new GameTimeColumn("Faster", ms => $"{GameSeconds * 1000 / ms:F0}x"));
        }
    }

    sealed class GameTimeColumn(string name, Func<double, string> value) : IColumn
    {
        public string Id => "WholeGame." + name;
        public string ColumnName => name;
        public bool AlwaysShow => true;
        public ColumnCategory Category => ColumnCategory.Custom;
        public int PriorityInCategory => 0;
        public bool IsNumeric => true;
        public UnitType UnitType => UnitType.Dimensionless;
        public string Legend => name == "Faster" ? "game time covered over the time per playthrough" : "unscaled game time one playthrough covers";
        public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
        public bool IsAvailable(Summary summary) => true;
        public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
        {
            var mean = summary[benchmarkCase]?.ResultStatistics?.Mean;
            return mean is double ns && GameSeconds > 0 ? value(ns / 1e6) : "-";
        }
    }
}
