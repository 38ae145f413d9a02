using Springbell.App;
using Springbell.Engine;

namespace Springbell.App.Tests;

public sealed class SettingsTests : IDisposable
{
    readonly TempDir dir = new();

    public void Dispose() => dir.Dispose();

    string ContentFile(string json = """{"platform": "device", "network": "auto", "links": {"store": "https://a.example/s"}, "window.width": 0}""") =>
        dir.File("content/settings.json", json);

    [Fact]
    public void Data_directory_file_overrides_content_and_set_overrides_both()
    {
        var user = dir.File("data/settings.json", """{"network": "offline", "platform": "editor"}""");
        var log = new Logger();
        var s = AppSettings.Load(ContentFile(), user, new[] { KeyValuePair.Create("platform", "device") }, log);
        Assert.Equal(("offline", "device", "https://a.example/s", 0), (s["network"], s["platform"], s["links.store"], s.GetInt("window.width", -1)));
        Assert.Empty(log.PeekRecent());
    }

    [Fact]
    public void A_bad_data_directory_file_is_logged_and_the_rest_is_used()
    {
        var log = new Logger();
        var user = dir.File("data/settings.json", """{"network": "sometimes", "links.store": "https://b.example/", "unknown": 1}""");
        var s = AppSettings.Load(ContentFile(), user, Array.Empty<KeyValuePair<string, string>>(), log);
        Assert.Equal(("auto", "https://b.example/"), (s["network"], s["links.store"]));
        Assert.Equal(2, log.PeekRecent().Count(e => e.Level == LogLevel.Error));

        File.WriteAllText(user, "{ not json");
        s = AppSettings.Load(ContentFile(), user, Array.Empty<KeyValuePair<string, string>>(), log);
        Assert.Equal("auto", s["network"]);
        Assert.Contains(log.PeekRecent(), e => e.Text.Contains("can't be read"));
    }

    [Theory]
    [InlineData("{ broken")]
    [InlineData("""{"network": "fast"}""")]
    [InlineData("""{"links": {"store": "file:///etc/passwd"}}""")]
    [InlineData("[1, 2]")]
    public void Unusable_content_settings_are_a_content_error(string json)
    {
        Assert.Throws<ContentException>(() => AppSettings.Load(ContentFile(json), null, Array.Empty<KeyValuePair<string, string>>(), new Logger()));
    }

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
        var content = Path.Combine(FixtureContent.RealContent(), "settings.json");
        var set = new[] { KeyValuePair.Create("language", value) };
        if (ok) Assert.Equal(value, AppSettings.Load(content, null, set, new Logger())["language"]);
        else Assert.Contains("\"en\", \"zh-Hans\"", Assert.Throws<UsageException>(() => AppSettings.Load(content, null, set, new Logger())).Message);
    }

    [Fact]
    public void The_committed_settings_have_every_key_the_game_and_tools_rely_on()
    {
        var s = AppSettings.Load(Path.Combine(FixtureContent.RealContent(), "settings.json"), null, Array.Empty<KeyValuePair<string, string>>(), new Logger());
        foreach (var key in new[] { "platform", "network", "bundleId", "publisher.adService", "publisher.site", "ads.test",
                     "links.otherApp", "links.otherAppIos", "links.store", "links.storeIos", "links.social", "links.privacy", "bootScene" })
            Assert.True(s.All.ContainsKey(key), key);
        Assert.Equal("auto", s["language"]);
        Assert.Equal(("device", "auto", "com.brindle.springbell", "show", "Boot"), (s["platform"], s["network"], s["bundleId"], s["ads.test"], s["bootScene"]));
    }
}
