using Springbell.App;
using Springbell.Engine;
using Xunit.Abstractions;

namespace Springbell.Game.Tests.EndToEnd;

/// <summary>
/// The whole game played in each language by the whole-game script, with every label on screen read before each tap
/// and after each step: labels that name a text show that language's text, and in English no label holds a Chinese
/// character. At every stage of progress the hint screen is opened and its three levels read; the video offer, the
/// test video and the interstitial after the third visit are seen on the way.
/// </summary>
public class LanguagePlaythroughTests(ITestOutputHelper output)
{
    /// <summary>Han ideographs, CJK punctuation and full-width forms.</summary>
    public static bool IsChinese(char c) =>
        c is >= '\u3000' and <= '\u303F' or >= '\u3400' and <= '\u9FFF' or >= '\uF900' and <= '\uFAFF' or >= '\uFF00' and <= '\uFFEF';

    /// <summary>Every label that can be drawn now: a text on a node active in the hierarchy.</summary>
    public static IEnumerable<(string node, Text label)> Labels(EngineWorld world)
    {
        var found = new List<(string, Text)>();
        void Walk(Node n, string path)
        {
            if (!n.ActiveInHierarchy) return;
            foreach (var c in n.Components)
                if (c is Text { enabled: true } t && !string.IsNullOrEmpty(t.text)) found.Add((path, t));
            foreach (var child in n.Children) Walk(child, path + "/" + child.name);
        }
        foreach (var scene in world.AllScenes())
            foreach (var root in scene.Roots) Walk(root, root.name);
        return found;
    }

    sealed class Reader(EngineWorld world, string language)
    {
        readonly IReadOnlyDictionary<string, string> table = Texts.Table(language, PlaySession.ContentRoot)!;
        public readonly HashSet<string> seen = new();
        public readonly List<string> faults = new();

        public void Read(string where)
        {
            foreach (var (node, label) in Labels(world))
            {
                seen.Add(label.text);
                if (label.key.Length > 0 && table[label.key] != label.text)
                    faults.Add($"{where}: {node} shows '{label.text}', not its text '{label.key}'");
                if (language != Texts.SourceLanguage && label.text.Any(IsChinese))
                    faults.Add($"{where}: {node} shows Chinese: '{label.text}'");
            }
        }
    }

    /// <param name="ads">the desktop ads: our own games ("house", the default) or the test cards ("show")</param>
    [Theory]
    [InlineData("en", "house")]
    [InlineData("en", "show")]
    [InlineData("zh-Hans", "house")]
    public void Every_screen_popup_and_hint_stage_reads_in_the_chosen_language(string language, string ads)
    {
        using var data = new PlayData();
        using var session = DriverSession.Headless(CommandLine.Parse(new[]
            { "--headless", "--drive", "--data-dir", data.Dir, "--set", "network=offline", "--set", "language=" + language, "--set", "ads.test=" + ads }),
            PlaySession.ContentRoot);
        var game = new WholeGameScript(session.Send, WholeGameTests.RoomExists);
        var reader = new Reader(session.App.World, language);
        var hints = new HintVisitor(game, reader);
        game.BeforeTap = tap =>
        {
            reader.Read("before " + tap);
            // An interstitial (after the third hint visit, or the third return from a full-screen ad) is read and closed.
            for (int n = 0; n < 3 && tap != "tap TestAdClose" && (game.Shown("HouseAdInterstitial") || game.Shown("TestAdInterstitial")); n++)
            {
                game.Ok("tap TestAdClose");
                game.Ok("idle 30");
                reader.Read("after an interstitial");
                hints.Interstitials++;
            }
        };
        game.AfterStep = (step, _) =>
        {
            reader.Read("after " + step.Name);
            if (step.Stage != 0 && step.Name != "the bell for the cat, and the clear screen") hints.Visit(step.Stage);
        };

        game.ToTitle();
        reader.Read("the title");
        game.NewGame();
        hints.Visit(1);
        game.PlayToEnd();
        Assert.Equal("ClearScene", game.Scene);
        game.Ok("seconds 8");
        game.Ok("idle 20");
        reader.Read("the clear screen");
        if (game.Shown("Popup_Review"))
        {
            reader.Read("the rating prompt");
            game.TapOn("ButtonLater");
        }

        // Back on the title, a new game asks first.
        game.TapOn("ButtonTop");
        game.Ok("seconds 2.5");
        game.Ok("idle 10");
        game.TapOn("ButtonStart");
        Assert.True(game.Shown("Popup_Continue"));
        reader.Read("the start-anew question");
        game.TapOn("ButtonNo");

        output.WriteLine($"{reader.seen.Count} distinct labels read in {language}; stages visited: {string.Join(", ", hints.Stages)}; {hints.Interstitials} interstitials");
        Assert.Equal(Enumerable.Range(1, 16), hints.Stages);
        Assert.True(hints.Interstitials > 0, "no interstitial was seen");
        Assert.Empty(reader.faults);
        foreach (var key in new[] { "hints.first", "hints.second", "hints.answer", "clear.banner", "title.start", "continue.question", "showMovie.message", "getItem.ok", "review.title", ads == "show" ? "testAd.label" : "houseAd.takeReward" })
            Assert.Contains(Texts.Table(language, PlaySession.ContentRoot)![key], reader.seen);
        // The guide board's word is painted into the Chinese art, and a label in any other language.
        Assert.Equal(language != Texts.SourceLanguage, reader.seen.Contains(Texts.Table(language, PlaySession.ContentRoot)!["guide.board"]));
        for (int stage = 1; stage <= 16; stage++)
            foreach (var level in new[] { "first", "second", "answer" })
                Assert.Contains(Texts.Table(language, PlaySession.ContentRoot)![$"hint.{stage}.{level}"], reader.seen);
        Assert.DoesNotContain(session.App.World.log.PeekRecent(), e => e.Level != LogLevel.Log && e.Text.Contains("text", StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>The hint screen from a room view and back: the list, the first hint, the second hint and the answer.
    /// The first stage's second hint is unlocked through the video offer and the test video; the others by their saved
    /// keys, as a watched video leaves them.</summary>
    sealed class HintVisitor(WholeGameScript game, Reader reader)
    {
        public readonly List<int> Stages = new();
        public int Interstitials;

        public void Visit(int stage)
        {
            Stages.Add(stage);
            game.TapOn("HintButton");
            Assert.Equal(stage, game.State().HintStage);
            reader.Read($"the hint list at stage {stage}");
            Read("ButtonHintFirst", $"the first hint at stage {stage}");
            if (stage == 1)
            {
                WatchVideo("ButtonHintSecond", "HintSecondOpen_1");
                WatchVideo("ButtonAnswer", "AnswerOpen_1");
            }
            else
            {
                game.Ok($"setpref HintSecondOpen_{stage} 1");
                game.Ok($"setpref AnswerOpen_{stage} 1");
            }
            Read("ButtonHintSecond", $"the second hint at stage {stage}");
            Read("ButtonAnswer", $"the answer at stage {stage}");
            Tap("ButtonBack");
            game.Ok("seconds 1");
            Assert.Equal("GameScene", game.Scene);
        }

        void BeforeTapRead(string node) => reader.Read("before tap " + node);

        void Read(string entry, string where)
        {
            Tap(entry);
            reader.Read(where);
            Tap("ButtonMenu");
        }

        /// <summary>A tap a second after the last: the hint screen's buttons refuse taps in quick succession.</summary>
        void Tap(string node)
        {
            game.Ok("seconds 1.05");
            game.TapOn(node);
        }

        void WatchVideo(string entry, string unlocks)
        {
            Tap(entry);
            Assert.True(game.Shown("Popup_ShowMovie"));
            reader.Read("the video offer");
            game.Ok("seconds 1.05");
            BeforeTapRead("ButtonYes");
            game.Ok("tap ButtonYes");
            game.Ok("seconds 1");
            reader.Read("the test video");
            game.Ok("seconds 5");
            reader.Read("the test video at its end");
            game.TapOn("TestAdClose");
            Assert.Equal(1, game.Pref(unlocks));
        }
    }
}
