/*
 * Checks how text keys are resolved, both through labels in a layout and through Texts.Get
 * directly. The current language is static state in Texts, so these tests depend on not running
 * side by side and on each new world starting in the source language, which the first test
 * asserts. Warnings and errors are read back from the world's log.
 */
namespace Springbell.Engine.Tests;

public class TextsTests
{
    /// <summary>Three languages, the third one short of a key; a layout whose labels name keys.</summary>
    static TestWorld World() => new(root =>
    {
        TestWorld.Write(root, "Text/zh-Hans.json", """{"greeting": "你好", "bye": "再见", "only.source": "源"}""");
        TestWorld.Write(root, "Text/en.json", """{"greeting": "Hello", "bye": "Goodbye", "only.source": "Source"}""");
        TestWorld.Write(root, "Text/fr.json", """{"greeting": "Bonjour"}""");
        // Valid JSON of the wrong shape: it must be missing from Languages() and be refused by
        // SetLanguage.
        TestWorld.Write(root, "Text/broken.json", """["not", "an", "object"]""");
        TestWorld.Write(root, "Prefabs/Sign.json", """
            {"name": "Sign", "children": [
              {"name": "Greeting", "text": {"key": "greeting", "size": 20}},
              {"name": "Own", "text": {"text": "plain", "size": 20}}]}
            """);
    });

    static string Label(Node root, string name) => root.FindDescendant(name)!.GetComponent<Text>()!.text;

    [Fact]
    public void Labels_read_their_key_in_the_language_and_follow_a_change_of_it()
    {
        using var w = World();
        Assert.Equal(Texts.SourceLanguage, Texts.Language);
        var sign = Node.Instantiate(Resources.Load("Prefabs/Sign")!);
        Assert.Equal(("你好", "plain"), (Label(sign, "Greeting"), Label(sign, "Own")));

        // The sign is not built again: the label with a key must change in place, while the one
        // with plain text stays.
        Assert.True(Texts.SetLanguage("en"));
        Assert.Equal(("Hello", "plain"), (Label(sign, "Greeting"), Label(sign, "Own")));
        Assert.Equal("Goodbye", Texts.Get("bye"));
        Assert.Equal(new[] { "en", "fr", "zh-Hans" }, Texts.Languages());
    }

    [Fact]
    public void A_key_the_language_lacks_is_read_in_the_source_language_with_one_warning()
    {
        using var w = World();
        Assert.True(Texts.SetLanguage("fr"));
        // "bye" is read twice so that a warning repeated for each read would fail the Single check
        // below.
        Assert.Equal(("Bonjour", "再见", "再见"), (Texts.Get("greeting"), Texts.Get("bye"), Texts.Get("bye")));
        var warning = Assert.Single(w.Logs, e => e.Level == LogLevel.Warning);
        // French has only "greeting", so the count is 2: the warning also covers "only.source",
        // which is not read here.
        Assert.Contains("'fr' lack 2 key(s)", warning.Text);
        Assert.Contains("bye, only.source", warning.Text);
    }

    [Fact]
    public void A_key_missing_everywhere_reads_as_itself_and_an_unusable_language_is_refused()
    {
        using var w = World();
        Assert.Equal(("no.such", "no.such"), (Texts.Get("no.such"), Texts.Get("no.such")));
        Assert.Single(w.Logs, e => e.Level == LogLevel.Warning && e.Text.Contains("'no.such'"));

        // "de" has no file, and "../Text/en" would reach an existing one by a path, yet must not
        // count as a language name.
        foreach (var bad in new[] { "de", "../Text/en", "broken", "" })
            Assert.False(Texts.SetLanguage(bad), bad);
        // A refused language must leave the current one in place.
        Assert.Equal(Texts.SourceLanguage, Texts.Language);
        Assert.Single(w.Logs, e => e.Level == LogLevel.Error && e.Text.Contains("broken.json"));
    }
}
