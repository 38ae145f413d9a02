/*
 * Drives whole game sessions through PlaySession to show how the display language is picked,
 * switched and remembered, then checks the text tables and layouts on disk directly. Each scripted
 * test owns one PlayData directory; sessions opened in turn on the same directory act as restarts,
 * so one has to be disposed before the next begins. Start fixes the system language ahead of the
 * title screen, and the tests then tap buttons and compare label texts and stored preferences. The
 * Chinese pattern is shared by the scripted notice test and the table test to find text left
 * untranslated.
 */
using System.Text.RegularExpressions;
using Springbell.Engine;
using Springbell.Game.Tests.EndToEnd;

namespace Springbell.Game.Tests.Screens;

public class LanguageTests
{
    /// <summary>
    /// The override is set between opening the session and ToTitle, so the title is already reached
    /// under the given system language. The caller owns the returned session and must dispose it.
    /// </summary>
    static PlaySession Start(PlayData data, SystemLanguage system, params string[] settings)
    {
        var s = new PlaySession(data.Dir, settings);
        s.World.app.languageOverride = system;
        s.ToTitle();
        return s;
    }

    /// <summary>
    /// Read the rows as system language, optional setting, expected start label. The three Chinese
    /// system values give Chinese and Japanese falls to English; "language=auto" gives the same
    /// result as no setting, and an explicit language beats the system in both directions.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.ChineseSimplified, null, "开始游戏")]
    [InlineData(SystemLanguage.ChineseTraditional, null, "开始游戏")]
    [InlineData(SystemLanguage.Chinese, null, "开始游戏")]
    [InlineData(SystemLanguage.English, null, "New Game")]
    [InlineData(SystemLanguage.Japanese, null, "New Game")]
    [InlineData(SystemLanguage.English, "language=auto", "New Game")]
    [InlineData(SystemLanguage.English, "language=zh-Hans", "开始游戏")]
    [InlineData(SystemLanguage.ChineseSimplified, "language=en", "New Game")]
    public void Auto_follows_the_stored_system_language_and_a_set_language_wins(SystemLanguage system, string? setting, string start)
    {
        using var data = new PlayData();
        // A null setting becomes an empty array, so the session gets no setting at all rather than
        // a null one.
        using var s = Start(data, system, setting == null ? Array.Empty<string>() : new[] { setting });
        Assert.Equal(start, s.Ok("text ButtonStart"));
        // The stored system language and its log line are the system's, whatever the texts read in.
        Assert.Contains("言語:" + system, s.Ok("logs"));
    }

    [Fact]
    public void The_language_button_switches_every_label_and_is_remembered_across_a_restart_and_a_new_game()
    {
        // One directory serves all three sessions below, and each session's using ends before the
        // next opens it.
        using var data = new PlayData();
        using (var s = Start(data, SystemLanguage.ChineseSimplified))
        {
            s.Ok("seconds 8.5");   // the banner, which stays on screen through the switch
            s.Ok("idle 10");
            Assert.Equal(("开始游戏", "中文", "去看看"), (s.Ok("text ButtonStart"), s.Ok("text ButtonLanguage"), s.Ok("text HouseAdBannerPlayLabel")));
            Assert.Equal("ButtonLanguage", s.Tap("ButtonLanguage"));
            // Nothing reloads between the tap and these reads, so the labels already on screen
            // have to change in place.
            Assert.Equal(("New Game", "English", "More Games"), (s.Ok("text ButtonStart"), s.Ok("text ButtonLanguage"), s.Ok("text ButtonOtherApp")));
            Assert.Equal(("Play", "Snow Cabin Escape"), (s.Ok("text HouseAdBannerPlayLabel"), s.Ok("text HouseAdBannerName")));
            Assert.Equal("en", s.Pref(GameLanguage.PrefKey));
            s.Ok("seconds 1.05");
            s.Tap("ButtonLanguage");
            Assert.Equal(("开始游戏", "zh-Hans"), (s.Ok("text ButtonStart"), s.Pref(GameLanguage.PrefKey)));
            s.Ok("seconds 1.05");
            // The third press: Chinese, English, Chinese, English. It leaves "en" stored, which
            // the next session relies on.
            s.Tap("ButtonLanguage");
            s.Tap("ButtonStart");
            Assert.Equal("Tap × at the top right for the next page", s.Ok("text Popup_Tutorial1/Panel/Footer"));
        }
        using (var s = Start(data, SystemLanguage.ChineseSimplified))
        {
            // The system language is Chinese here, so "New Game" can only come from the stored
            // choice.
            Assert.Equal("New Game", s.Ok("text ButtonStart"));
            // The start-anew question wipes the game but keeps the language.
            s.Tap("ButtonStart");
            // The session answers with line breaks escaped, so the expected text holds a backslash
            // and an n, not a real break.
            Assert.Equal("Start a new game?\\nAll your progress will be erased.", s.Ok("text Popup_Continue/Frame/Question"));
            s.Tap("ButtonYes");
            Assert.Equal(("GameScene", "en"), (s.Scene, s.Pref(GameLanguage.PrefKey)));
            Assert.Equal("How to Play (1)", s.Ok("text Popup_Tutorial1/Panel/Title"));
        }
        // A set language wins over the player's choice, which stays stored.
        using (var s = Start(data, SystemLanguage.English, "language=zh-Hans"))
            Assert.Equal(("开始游戏", "en"), (s.Ok("text ButtonStart"), s.Pref(GameLanguage.PrefKey)));
    }

    /// <summary>The popups the whole game does not meet on its way: the bag full, and the no-video notice when no
    /// video can be shown.</summary>
    [Fact]
    public void The_bag_full_and_no_video_notices_read_in_English()
    {
        using var data = new PlayData();
        using var s = new PlaySession(data.Dir, "language=en", "ads.test=fail");
        // Fills the five item slots with items 4 to 8 and sets the count and full mark to match,
        // before the title is reached. With no slot left, tapping the shine brings the notice
        // instead of a sixth item.
        foreach (var (key, value) in new[] { ("GameStart", 1), ("TutorialFinish", 1), ("Item1", 4), ("Item2", 5), ("Item3", 6), ("Item4", 7), ("Item5", 8), ("ItemCount", 5), ("ItemMax", 1) })
            s.SetPref(key, value);
        s.ToTitle();
        s.Tap("ButtonContinue");
        s.Tap("Room1/Shine");
        Assert.Equal("Your bag is full!\\nUse up an item first.", s.Ok("text Popup_ItemMax/Message"));
        s.Tap("Popup_ItemMax/ButtonBatsu");
        s.Ok("seconds 1.1");
        s.Tap("HintButton");
        // Labels from both rounds go into one list, so the notice may appear in either, and the
        // final check for Chinese covers all that was gathered.
        var seen = new List<string>();
        for (int attempt = 0; attempt < 2; attempt++)
        {
            s.Ok("seconds 1.1");
            s.Tap("ButtonHintSecond");
            s.Ok("seconds 1.1");
            s.Tap("ButtonYes");
            seen.AddRange(EndToEnd.LanguagePlaythroughTests.Labels(s.World).Select(l => l.label.text));
        }
        // These texts are read from the label objects, not through a session answer, so the line
        // break is a real one.
        Assert.Contains("No video is available right now.\nPlease try again later.", seen);
        Assert.DoesNotContain(seen, t => Chinese.IsMatch(t));
    }

    /// <summary>
    /// Covers ideographs as well as CJK punctuation and full-width forms. A full-width comma
    /// (U+FF0C) left in an English text is therefore caught, while the × (U+00D7) of the tutorial
    /// footer passes.
    /// </summary>
    static readonly Regex Chinese = new(@"[\u3000-\u303F\u3400-\u9FFF\uF900-\uFAFF\uFF00-\uFFEF]");

    [Fact]
    public void Every_text_key_is_in_every_language_and_every_key_a_layout_names_is_there()
    {
        var root = PlaySession.ContentRoot;
        var languages = Texts.Languages(root);
        // An exact list in this order: adding a language means extending it here.
        Assert.Equal(new[] { "en", "zh-Hans" }, languages);
        var zh = Texts.Table("zh-Hans", root)!;
        foreach (var language in languages)
        {
            var table = Texts.Table(language, root)!;
            // Sorting makes the order within a file irrelevant; a missing key and a surplus key
            // both fail.
            Assert.Equal(zh.Keys.Order(), table.Keys.Order());
            Assert.All(table, t => Assert.False(string.IsNullOrWhiteSpace(t.Value), $"{language}: '{t.Key}' is empty"));
            if (language != Texts.SourceLanguage)
                Assert.All(table, t => Assert.False(Chinese.IsMatch(t.Value), $"{language}: '{t.Key}' holds Chinese"));
        }
        // Scans the raw text of each JSON file outside the texts folder for "key" properties, at
        // any depth, and keeps the file name for the failure message.
        var named = Directory.EnumerateFiles(root, "*.json", SearchOption.AllDirectories)
            .Where(f => !f.StartsWith(Path.Combine(root, Texts.Folder), StringComparison.Ordinal))
            .SelectMany(f => Regex.Matches(File.ReadAllText(f), "\"key\":\\s*\"([^\"]+)\"").Select(m => (file: Path.GetFileName(f), key: m.Groups[1].Value)))
            .ToList();
        // Assert.All passes on an empty list, so this guards against a wrong folder or pattern
        // finding nothing. It counts mentions, not distinct keys.
        Assert.True(named.Count > 40, "no layout names a key");
        // Looking in the Chinese table is enough, because the loop above has shown that the
        // languages share the same keys.
        Assert.All(named, n => Assert.True(zh.ContainsKey(n.key), $"{n.file} names '{n.key}', which no text file has"));
        // The hint table's texts: three for each of the 16 stages.
        for (int stage = 1; stage <= 16; stage++)
            foreach (var level in new[] { "first", "second", "answer" })
                Assert.True(zh.ContainsKey($"hint.{stage}.{level}"), $"hint.{stage}.{level}");
    }
}
