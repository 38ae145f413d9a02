using Springbell.Engine;

namespace Springbell.Game.Tests.Screens;

public class BellNameTests
{
    /// <summary>The bell is lettered as the item is named wherever a label draws it (the title, the clear screen).</summary>
    [Fact]
    public void Every_label_that_names_the_bell_names_it_as_the_item()
    {
        var zh = Texts.Table(Texts.SourceLanguage, ScreenWorld.ContentRoot)!;
        var bells = zh.Where(t => t.Key != "item.31").SelectMany(t => System.Text.RegularExpressions.Regex.Matches(t.Value, "迎春.").Select(m => (t.Key, m.Value))).ToList();
        Assert.Contains(bells, b => b.Key == "game.name");
        Assert.Contains(bells, b => b.Key == "clear.subtitle");
        Assert.All(bells, b => Assert.Equal(zh["item.31"], b.Value));
        var en = Texts.Table("en", ScreenWorld.ContentRoot)!;
        Assert.Contains(en["item.31"], en["clear.subtitle"]);
        Assert.Contains(en["item.31"], en["hint.16.answer"]);
    }
}
