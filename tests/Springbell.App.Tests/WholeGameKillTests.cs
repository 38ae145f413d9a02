using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Springbell.Game.Tests.EndToEnd;

namespace Springbell.App.Tests;

/// <summary>
/// The app as a child process, played through the whole game (as far as it is built) and killed with SIGKILL
/// right after a few seeded taps, in the middle of whatever the tap set off; each time it is started again on
/// the same data directory. Every key saved before the kill must still be there, and "continue" must resume;
/// killed in the middle of random play, the game restarted on its data is still finished to the clear screen.
/// </summary>
public class WholeGameKillTests(Xunit.Abstractions.ITestOutputHelper output)
{
    /// <summary>One run of the program with --headless --drive: a line in, a line out.</summary>
    sealed class Child : IDisposable
    {
        readonly Process process;

        /// <summary>The error and warning lines the program wrote to standard error.</summary>
        public readonly List<string> Problems = new();

        public Child(string dataDir)
        {
            var psi = AppCommand.Start();
            foreach (var a in new[] { "--headless", "--drive",
                         "--data-dir", dataDir, "--set", "network=offline" })
                psi.ArgumentList.Add(a);
            psi.Environment["SPRINGBELL_CONTENT"] = FixtureContent.RealContent();
            process = Process.Start(psi)!;
            process.ErrorDataReceived += (_, e) =>
            {
                if (e.Data is { } line && (line.StartsWith("[error]", StringComparison.Ordinal) || line.StartsWith("[warning]", StringComparison.Ordinal)))
                    lock (Problems) Problems.Add(line);
            };
            process.BeginErrorReadLine();
        }

        public string Send(string command)
        {
            process.StandardInput.WriteLine(command);
            process.StandardInput.Flush();
            var line = process.StandardOutput.ReadLineAsync();
            if (!line.Wait(TimeSpan.FromSeconds(60))) throw new TimeoutException($"no answer to '{command}' in 60 s");
            return line.Result ?? throw new InvalidOperationException($"the app ended at '{command}'");
        }

        /// <summary>SIGKILL: nothing of the game runs after it.</summary>
        public void Kill()
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }

        bool disposed;

        public void Dispose()
        {
            if (disposed) return;
            disposed = true;
            if (!process.HasExited)
            {
                try
                {
                    process.StandardInput.Close();
                    if (!process.WaitForExit(30_000)) Kill();
                    else process.WaitForExit();   // and the last lines of standard error are read
                }
                catch (IOException) { Kill(); }
            }
            process.Dispose();
        }
    }

    /// <summary>Every key and value of the preference store, read beside the running game.</summary>
    static Dictionary<string, string> Saved(string dataDir)
    {
        using var conn = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = Path.Combine(dataDir, "prefs.db"), Mode = SqliteOpenMode.ReadOnly, Pooling = false,
        }.ToString());
        conn.Open();
        using var read = conn.CreateCommand();
        read.CommandText = "SELECT key, value FROM prefs";
        using var r = read.ExecuteReader();
        var all = new Dictionary<string, string>();
        while (r.Read()) all[r.GetString(0)] = Convert.ToString(r.GetValue(1), System.Globalization.CultureInfo.InvariantCulture) ?? "";
        return all;
    }

    static bool RoomExists(int room) =>
        File.Exists(Path.Combine(FixtureContent.RealContent(), "Prefabs", "Room", "Room" + room, "Room" + room + ".json"));

    sealed class Killed : Exception;

    [Theory]
    [InlineData(1016, 6)]
    [InlineData(77, 6)]
    public void Killed_at_random_taps_the_game_keeps_everything_saved_and_continues(int seed, int kills)
    {
        using var dir = new TempDir();
        var data = Path.Combine(dir.Path, "data");
        var rnd = new Random(seed);

        // A first run to the end of the built game counts its taps, so the kills spread over the whole play.
        int totalTaps;
        using (var first = new Child(Path.Combine(dir.Path, "count")))
        {
            var counting = new WholeGameScript(first.Send, RoomExists);
            counting.ToTitle();
            counting.NewGame();
            counting.PlayToEnd();
            totalTaps = counting.TapCount;
            Assert.Equal("ok", first.Send("quit"));
            first.Dispose();
            // Played through without a kill, the program logs nothing wrong on the way (offline, silent: those two notices only).
            List<string> unexpected;
            lock (first.Problems) unexpected = first.Problems.Where(l => !l.Contains("audio device") && !l.Contains("offline")).ToList();
            Assert.True(unexpected.Count == 0, "logged while playing:\n" + string.Join("\n", unexpected));
        }
        var killAt = Enumerable.Range(0, kills).Select(_ => rnd.Next(1, totalTaps)).Distinct().Order().ToArray();

        int taps = 0;
        foreach (var k in killAt.Append(int.MaxValue))
        {
            Dictionary<string, string>? before = null;
            var child = new Child(data);
            try
            {
                var game = new WholeGameScript(child.Send, RoomExists);
                game.BeforeTap = command =>
                {
                    if (++taps < k) return;
                    // The tap is taken and saved; then the process dies with its animations and fades in flight.
                    Assert.StartsWith("ok", child.Send(command));
                    before = Saved(data);
                    child.Kill();
                    throw new Killed();
                };
                game.ToTitle();
                // A kill before the end of the tutorial leaves no game to continue.
                if (game.Pref("TutorialFinish") == 1) game.Continue(); else game.NewGame();
                game.PlayToEnd();
                Assert.Equal(int.MaxValue, k);
                Assert.True(game.StoppedAtMissingRoom != 0 || game.Scene == "ClearScene");
            }
            catch (Killed)
            {
                var after = Saved(data);
                output.WriteLine($"killed after tap {k} of {totalTaps}: {before!.Count} keys saved");
                foreach (var (key, value) in before!)
                    Assert.True(after.TryGetValue(key, out var v) && v == value, $"after the kill at tap {k}, '{key}' is '{v}', was '{value}'");
                ResumesAfterTheKill(data, before!);
            }
            finally
            {
                child.Dispose();
            }
        }
    }

    [Theory]
    [InlineData(501, 0, 600)]
    [InlineData(502, 30, 400)]
    [InlineData(503, 55, 400)]
    public void Killed_in_the_middle_of_random_play_the_game_is_continued_and_finished(int seed, int fromStep, int taps)
    {
        using var dir = new TempDir();
        var data = Path.Combine(dir.Path, "data");
        Dictionary<string, string> before;
        int rooms;
        using (var child = new Child(data))
        {
            var game = new WholeGameScript(child.Send, RoomExists);
            game.ToTitle();
            game.NewGame();
            if (fromStep > 0) game.PlayToEnd(game.Steps[fromStep].Name);
            var player = new RandomTaps(child.Send, new Random(seed), () => RandomTaps.Hotspots(child.Send));
            var seen = new HashSet<int>();
            for (int i = 0; i < taps; i++)
            {
                player.Tap();
                player.Wait();
                if (i % 10 == 0) seen.Add(game.State().Room);
            }
            rooms = seen.Count;
            // One more tap, and the process dies in the middle of whatever it set off.
            player.Tap();
            before = Saved(data);
            child.Kill();
        }
        var after = Saved(data);
        foreach (var (key, value) in before)
            Assert.True(after.TryGetValue(key, out var v) && v == value, $"after the kill, '{key}' is '{v}', was '{value}'");

        using var again = new Child(data);
        var resumed = new WholeGameScript(again.Send, RoomExists);
        resumed.ToTitle();
        int left = resumed.Finish();
        output.WriteLine($"seed {seed}: {taps + 1} random taps over {rooms} rooms from step {fromStep}, killed, then {left} steps of {resumed.Steps.Count} still to play in {resumed.TapCount} taps");
        Assert.Equal(0, resumed.StoppedAtMissingRoom);
        Assert.Equal("ClearScene", resumed.Scene);
        Assert.Equal("ok", again.Send("quit"));
    }

    /// <summary>A restarted game continues from the title into room 1 with the saved bag (and the bell back
    /// if the kill came during the ending).</summary>
    void ResumesAfterTheKill(string data, Dictionary<string, string> before)
    {
        using var child = new Child(data);
        var game = new WholeGameScript(child.Send, RoomExists);
        game.ToTitle();
        if (!before.ContainsKey("TutorialFinish")) return;
        game.Continue();
        var bag = Enumerable.Range(1, 5).Select(s => before.TryGetValue("Item" + s, out var v) ? int.Parse(v) : 0).ToArray();
        if (before.TryGetValue("UseItemBell", out var bell) && bell == "1") bag[Array.IndexOf(bag, 0)] = 31;
        Assert.Equal(bag, game.State().Bag);
        Assert.False(game.State().ShowPopup);
    }
}
