/*
 * Checks both sides of the store's path length limit. A folder built to hit
 * PreferenceStore.MaxPathBytes exactly must take a value in one headless session and give it back
 * in a second. A 600-byte path, tried in a separate process, must be refused before its folder is
 * created.
 */
using Springbell.App;
using Springbell.Engine;

namespace Springbell.App.Tests;

/// <summary>Data directories of every length the operating system takes: saved in full, or refused in one line.</summary>
public class DataDirectoryTests
{
    /// <summary>A folder below <paramref name="under"/> whose "prefs.db" path is <paramref name="bytes"/> long.</summary>
    static string FolderFor(string under, int bytes)
    {
        var dir = under;
        // Each pass adds a separator and up to 120 letters, which keeps single folder names short.
        // From a 20-character start with bytes at 300, dir grows to 141, 262 and 291, and 291 plus
        // the 9 of "/prefs.db" is 300.
        while (dir.Length + "/prefs.db".Length < bytes)
            dir = Path.Combine(dir, new string('d', Math.Min(120, bytes - dir.Length - "/prefs.db".Length - 1)));
        return dir;
    }

    [Fact]
    public void The_longest_path_the_store_takes_saves_and_a_longer_one_is_one_clear_line_with_nothing_made()
    {
        using var dir = new TempDir();
        var longest = FolderFor(dir.Path, PreferenceStore.MaxPathBytes);
        Assert.Equal(PreferenceStore.MaxPathBytes, Path.Combine(longest, "prefs.db").Length);
        var options = new AppOptions { DataDir = longest };
        options.Sets.Add(new("network", "offline"));
        using (var s = DriverSession.Headless(options, FixtureContent.RealContent())) Assert.Equal("ok", s.Send("setpref GetItemRing 1"));
        // The first session is disposed by now, so this one has to get the value from the data
        // folder.
        using (var s = DriverSession.Headless(options, FixtureContent.RealContent()))
        {
            Assert.Equal("ok 1", s.Send("pref GetItemRing"));
            Assert.DoesNotContain(s.App.World.log.PeekRecent(), l => l.Level != LogLevel.Log);
        }

        var tooLong = FolderFor(dir.Path, 600);
        var (code, lines, errors) = DriverProcess.Run("quit\n", new[] { "--data-dir", tooLong }, window: false);
        Assert.NotEqual(0, code);
        Assert.Empty(lines);
        var line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains($"is {tooLong.Length} bytes long", line);
        Assert.DoesNotContain("moved", line);
        Assert.False(Directory.Exists(tooLong));
    }
}
