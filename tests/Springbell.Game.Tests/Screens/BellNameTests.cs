namespace Springbell.Game.Tests.Screens;

public class BellNameTests
{
    /// <summary>The bell is lettered as the item is named wherever a label draws it (the title, the clear screen).</summary>
    [Fact]
    public void Every_label_that_names_the_bell_names_it_as_the_item()
    {
        string bell = new ItemSetting().GetItemData(ItemNumbers.ItemBell).itemName;
        var labels = Directory.EnumerateFiles(Path.Combine(ScreenWorld.ContentRoot, "Scenes"), "*.json")
            .Concat(Directory.EnumerateFiles(Path.Combine(ScreenWorld.ContentRoot, "Prefabs"), "*.json", SearchOption.AllDirectories))
            .SelectMany(f => System.Text.RegularExpressions.Regex.Matches(File.ReadAllText(f), "迎春.").Select(m => (file: Path.GetFileName(f), m.Value)))
            .ToList();
        Assert.Contains(labels, l => l.file == "TitleScene.json");
        Assert.Contains(labels, l => l.file == "ClearScene.json");
        Assert.All(labels, l => Assert.Equal(bell, l.Value));
    }
}
