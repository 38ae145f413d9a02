/*
 * Checks how AppSettings.Load layers its three sources (the content file, then the data
 * directory's file, then --set pairs) and how each source fails. A bad content file throws
 * ContentException, a bad --set throws UsageException, and a bad data directory file is only
 * logged while loading goes on. Most tests write small files through ContentFile and the temporary
 * folder, then look at the resulting values and at the Logger's recent entries. The language test
 * and the last test read the real content instead.
 */
using Springbell.App;
using Springbell.Engine;

namespace Springbell.App.Tests;

public sealed class SettingsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every case gets its own
    /// folder, removed by Dispose.
    /// </summary>
    readonly TempDir dir = new();

    public void Dispose() => dir.Dispose();

    /// <summary>
    /// The defaults matter to the tests: a network of "auto" in a result means that the data
    /// directory's value was not taken. The nested links object is read back under the dotted key
    /// "links.store". The path is the same on each call, so a test has one content file at a time.
    /// </summary>
    string ContentFile(string json = """{"platform": "device", "network": "auto", "links": {"store": "https://a.example/s"}, "window.width": 0}""") =>
        dir.File("content/settings.json", json);

    [Fact]
    public void Data_directory_file_overrides_content_and_set_overrides_both()
    {
        var user = dir.File("data/settings.json", """{"network": "offline", "platform": "editor"}""");
        var log = new Logger();
        var s = AppSettings.Load(ContentFile(), user, new[] { KeyValuePair.Create("platform", "device") }, log);
        // One key for each route: network comes from the data directory, platform goes from device
        // to editor and back to device through --set, and the last two are found only in the
        // content file. The -1 would show up if window.width were missing.
        Assert.Equal(("offline", "device", "https://a.example/s", 0), (s["network"], s["platform"], s["links.store"], s.GetInt("window.width", -1)));
        Assert.Empty(log.PeekRecent());
    }

    [Fact]
    public void A_bad_data_directory_file_is_logged_and_the_rest_is_used()
    {
        var log = new Logger();
        // Three entries with three outcomes: a known key with a bad value is an error and keeps
        // the content's value, a good one is applied, and an unknown key is a warning. The flat
        // "links.store" works as well as the nested form.
        var user = dir.File("data/settings.json", """{"network": "sometimes", "links.store": "https://b.example/", "unknown": 1}""");
        var s = AppSettings.Load(ContentFile(), user, Array.Empty<KeyValuePair<string, string>>(), log);
        Assert.Equal(("auto", "https://b.example/"), (s["network"], s["links.store"]));
        Assert.Equal(1, log.PeekRecent().Count(e => e.Level == LogLevel.Error));
        Assert.Single(log.PeekRecent(), e => e.Level == LogLevel.Warning && e.Text.Contains("'unknown'"));

        // The log still holds the entries of the first load, so the check below searches for its
        // message instead of counting.
        File.WriteAllText(user, "{ not json");
        s = AppSettings.Load(ContentFile(), user, Array.Empty<KeyValuePair<string, string>>(), log);
        Assert.Equal("auto", s["network"]);
        Assert.Contains(log.PeekRecent(), e => e.Text.Contains("can't be read"));
    }

    [Fact]
    public void A_byte_order_mark_at_the_start_of_a_settings_file_is_accepted()
    {
        // The first call creates the file and gives its path; the bytes are then written directly,
        // so that the three bytes of the mark (EF BB BF) stand before the JSON exactly once.
        var user = dir.File("data/settings.json", "");
        File.WriteAllBytes(user, [.. "\uFEFF"u8, .. """{"network": "offline"}"""u8]);
        var log = new Logger();
        Assert.Equal("offline", AppSettings.Load(ContentFile(), user, Array.Empty<KeyValuePair<string, string>>(), log)["network"]);
        Assert.Empty(log.PeekRecent());
    }

    [Fact]
    public void Floods_in_the_data_directory_file_are_bounded_lines()
    {
        var log = new Logger();
        var none = Array.Empty<KeyValuePair<string, string>>();
        // Thousands of keys that are no setting: one warning naming a few.
        var keys = string.Join(", ", Enumerable.Range(0, 5000).Select(i => $"\"junk{i}\": {i}"));
        // The one real setting comes after the 5000 junk keys, so its value also shows that the
        // flood doesn't stop the rest from being used. The warning names 5 keys and counts the
        // other 4995.
        var user = dir.File("data/settings.json", "{" + keys + """, "network": "offline"}""");
        Assert.Equal("offline", AppSettings.Load(ContentFile(), user, none, log)["network"]);
        // TakeRecent also empties the log, so each later step counts only the lines of its own
        // load.
        var warning = Assert.Single(log.TakeRecent());
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains("5000 keys", warning.Text);
        Assert.Contains("'junk0'", warning.Text);
        Assert.Contains("4995 more", warning.Text);

        // Many bad values: the first ten by name, the rest counted in one line.
        var content = ContentFile("{" + string.Join(", ", Enumerable.Range(0, 30).Select(i => $"\"ads.{i}\": \"x\"")) + """, "network": "auto"}""");
        // The content file holds the same thirty ads keys, and the log gets bad-value lines for
        // them rather than the unknown-key warning.
        user = dir.File("data/settings.json", "{" + string.Join(", ", Enumerable.Range(0, 30).Select(i => $"\"ads.{i}\": \"{new string('y', 5000)}\"")) + "}");
        AppSettings.Load(content, user, none, log);
        var lines = log.TakeRecent();
        // Ten values get a line each and the eleventh line, at index 10, counts the remaining 30 -
        // 10 = 20.
        Assert.Equal(11, lines.Count);
        Assert.Contains("is too long (5000 characters", lines[0].Text);
        Assert.Contains("20 more bad values", lines[10].Text);

        // A file past the size bound is not read at all: one line.
        File.WriteAllText(user, "{\"network\": \"offline\", \"pad\": \"" + new string(' ', AppSettings.MaxFileBytes) + "\"}");
        // The padding alone is MaxFileBytes long, so the JSON around it takes the file past the
        // bound. The file is well-formed and says "offline"; getting "auto" shows that none of it
        // was used.
        Assert.Equal("auto", AppSettings.Load(ContentFile(), user, none, log)["network"]);
        Assert.Contains("too large", Assert.Single(log.TakeRecent()).Text);
    }

    [Fact]
    public void A_bad_set_is_one_bounded_line_whatever_its_value_holds()
    {
        // Holds a line break, an escape character and 100,000 further characters, so one string
        // tests both the cleaning and the shortening of messages.
        var huge = "https://a.example/\n[error] forged\u001b[2J" + new string('x', 100_000);
        // The text goes once into the value and once into the key, since an error message may
        // quote either.
        foreach (var set in new[] { KeyValuePair.Create("links.store", "javascript:" + huge), KeyValuePair.Create("links.\nstore" + huge, "x") })
        {
            var e = Assert.Throws<UsageException>(() => AppSettings.Load(ContentFile(), null, new[] { set }, new Logger()));
            Assert.DoesNotContain('\n', e.Message);
            Assert.DoesNotContain('\u001b', e.Message);
            Assert.InRange(e.Message.Length, 1, 400);
        }
        // An argument without an equals sign is refused by the command line parser, before any
        // settings are loaded, so that message has to keep its own bound.
        var usage = Assert.Throws<UsageException>(() => CommandLine.Parse(new[] { "--set", "no-equals\n" + huge }));
        Assert.DoesNotContain('\n', usage.Message);
        Assert.InRange(usage.Message.Length, 1, 300);
    }

    /// <summary>
    /// Covers broken JSON, a value outside the allowed set, a link with a refused scheme, and valid
    /// JSON that is not an object. The first two kinds are merely logged when they come from the
    /// data directory.
    /// </summary>
    [Theory]
    [InlineData("{ broken")]
    [InlineData("""{"network": "fast"}""")]
    [InlineData("""{"links": {"store": "file:///etc/passwd"}}""")]
    [InlineData("[1, 2]")]
    public void Unusable_content_settings_are_a_content_error(string json)
    {
        Assert.Throws<ContentException>(() => AppSettings.Load(ContentFile(json), null, Array.Empty<KeyValuePair<string, string>>(), new Logger()));
    }

    /// <summary>
    /// Check returns null for an accepted value. Values are case-sensitive ("Device" fails), and
    /// the rules belong to the key: "builtin" suits publisher.adService but not publisher.site, and
    /// a market: address suits links.store but not publisher.adService.
    /// </summary>
    [Theory]
    [InlineData("platform", "editor", true)]
    [InlineData("platform", "Device", false)]
    [InlineData("ads.test", "fail", true)]
    [InlineData("ads.test", "sometimes", false)]
    [InlineData("network", "online", true)]
    [InlineData("publisher.adService", "http://127.0.0.1:8080", true)]
    [InlineData("publisher.adService", "market://details?id=x", false)]
    [InlineData("publisher.adService", "builtin", true)]
    [InlineData("publisher.site", "builtin", false)]
    [InlineData("links.store", "market://details?id=com.brindle.springbell", true)]
    [InlineData("links.social", "javascript:alert(1)", false)]
    [InlineData("bootScene", "../Secrets", false)]
    [InlineData("window.width", "480", true)]
    [InlineData("window.width", "12", false)]
    [InlineData("window.fullscreen", "yes", false)]
    [InlineData("reveal.hotspots", "false", true)]
    [InlineData("reveal.hotspots", "off", false)]
    public void Known_keys_have_their_values_checked(string key, string value, bool ok) =>
        Assert.Equal(ok, AppSettings.Check(key, value) == null);

    [Theory]
    [InlineData("auto", true)]
    [InlineData("en", true)]
    [InlineData("zh-Hans", true)]
    [InlineData("fr", false)]
    [InlineData("../settings", false)]
    [InlineData("", false)]
    public void A_language_must_be_auto_or_have_a_text_file(string value, bool ok)
    {
        // Uses the real content because the accepted languages depend on its text files; the
        // refusal has to list "en" and "zh-Hans".
        var content = Path.Combine(FixtureContent.RealContent(), "settings.json");
        var set = new[] { KeyValuePair.Create("language", value) };
        // The setting keeps the word it was given, so "auto" comes back as "auto" and not as a
        // chosen language.
        if (ok) Assert.Equal(value, AppSettings.Load(content, null, set, new Logger())["language"]);
        else Assert.Contains("\"en\", \"zh-Hans\"", Assert.Throws<UsageException>(() => AppSettings.Load(content, null, set, new Logger())).Message);
    }

    [Fact]
    public void The_committed_settings_have_every_key_the_game_and_tools_rely_on()
    {
        // With no data directory file and no --set pairs, the values checked below are those the
        // game starts from by default.
        var s = AppSettings.Load(Path.Combine(FixtureContent.RealContent(), "settings.json"), null, Array.Empty<KeyValuePair<string, string>>(), new Logger());
        foreach (var key in new[] { "platform", "network", "bundleId", "publisher.adService", "publisher.site", "ads.test",
                     "links.otherApp", "links.otherAppIos", "links.store", "links.storeIos", "links.social", "links.privacy", "bootScene" })
            Assert.True(s.All.ContainsKey(key), key);
        Assert.Equal("auto", s["language"]);
        // These values are pinned, so changing one in the committed file means changing it here
        // too; the keys in the loop above only have to exist.
        Assert.Equal(("device", "auto", "com.brindle.springbell", "house", "Boot"), (s["platform"], s["network"], s["bundleId"], s["ads.test"], s["bootScene"]));
    }
}
