using System.Text.Json;
using Microsoft.Data.Sqlite;
using Springbell.App;
using Springbell.Engine;

namespace Springbell.Game.Tests.EndToEnd;

/// <summary>
/// The game played on while the disk refuses writes (a fault injected below the preference store): the player is
/// told once, every achievement is kept, written as soon as writes succeed again, and a quit while the disk still
/// refuses names what was not saved; what was saved before stays whole.
/// </summary>
public class SaveTroubleTests
{
    const int DiskFull = 13;

    /// <summary>The store's file checked apart from the game: its integrity and its keys.</summary>
    static Dictionary<string, object> OnDisk(string dataDir)
    {
        using var c = new SqliteConnection($"Data Source={Path.Combine(dataDir, "prefs.db")};Mode=ReadOnly;Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "PRAGMA integrity_check";
        Assert.Equal("ok", cmd.ExecuteScalar());
        cmd.CommandText = "SELECT key, value FROM prefs";
        var d = new Dictionary<string, object>();
        using var r = cmd.ExecuteReader();
        while (r.Read()) d[r.GetString(0)] = r.GetValue(1);
        return d;
    }

    static string Key(WholeGameScript.Step step) => step.Done.Split('=')[0];

    static List<(string level, string text)> Logs(DriverSession s) =>
        JsonDocument.Parse(s.Send("logs")[3..]).RootElement.EnumerateArray()
            .Select(e => (e.GetProperty("level").GetString()!, e.GetProperty("text").GetString()!)).ToList();

    [Fact]
    public void Achievements_made_on_a_full_disk_are_saved_when_space_comes_back_and_a_quit_while_full_names_the_rest()
    {
        using var data = new PlayData();
        List<(string level, string text)> logs;
        WholeGameScript.Step[] steps;
        using (var s = WholeGameTests.Session(data.Dir))
        {
            var game = new WholeGameScript(s.Send, WholeGameTests.RoomExists);
            steps = game.Steps.Take(6).ToArray();
            game.ToTitle();
            game.NewGame();
            game.PlayToEnd(stopBefore: steps[2].Name);
            Assert.NotEqual("ok true", s.Send("active SaveNoticeBanner"));

            var prefs = s.App.World.prefs;
            prefs.FailWritesWith = DiskFull;
            game.PlayToEnd(stopBefore: steps[4].Name);
            Assert.True(game.IsDone(steps[3]), "the game shows what was achieved on the full disk");
            Assert.Contains(Key(steps[3]), prefs.PendingKeys);
            Assert.Equal("ok true", s.Send("active SaveNoticeBanner"));
            Assert.Equal("ok 暂时无法保存进度", s.Send("text SaveNoticeTitle"));
            Assert.DoesNotContain(Key(steps[2]), OnDisk(data.Dir).Keys);

            prefs.FailWritesWith = 0; // space comes back: the next achievement's write takes everything with it
            game.PlayToEnd(stopBefore: steps[5].Name);
            Assert.Empty(prefs.PendingKeys);
            var saved = OnDisk(data.Dir);
            foreach (var step in steps[..5]) Assert.True(saved.ContainsKey(Key(step)), $"'{step.Done}' is not on disk");
            Assert.Equal("ok", s.Send("seconds 1"));
            Assert.NotEqual("ok true", s.Send("active SaveNoticeBanner"));

            prefs.FailWritesWith = DiskFull; // full again, and the player quits
            game.PlayToEnd(stopBefore: game.Steps[6].Name);
            Assert.NotEqual("ok true", s.Send("active SaveNoticeBanner")); // told once per run, not per outage
            Assert.Equal("ok", s.Send("quit"));
            logs = Logs(s);
        }

        var errors = logs.Where(l => l.level == "error").Select(l => l.text).ToList();
        Assert.Equal(2, errors.Count(e => e.Contains("can't be written (simulated: database or disk is full)")));
        var atQuit = Assert.Single(errors, e => e.Contains("could not be saved"));
        Assert.Contains($"'{Key(steps[5])}'", atQuit);
        Assert.DoesNotContain($"'{Key(steps[4])}'", atQuit);

        // The next start: what was saved is whole, the preference file and its backup read without a repair.
        using (var s = WholeGameTests.Session(data.Dir))
        {
            var game = new WholeGameScript(s.Send, WholeGameTests.RoomExists);
            game.ToTitle();
            foreach (var step in steps[..5]) Assert.True(game.IsDone(step), $"'{step.Done}' is lost");
            Assert.False(game.IsDone(steps[5]));
            Assert.DoesNotContain(Logs(s), l => l.text.Contains("XPlayerPrefs") || l.level != "log");
        }
        Assert.True(OnDisk(data.Dir).ContainsKey("xplayerprefs.sav_bkdata"));
    }
}
