/*
 * Pins the item table: its numbers, the pairs that combine and some names, and checks that
 * GetItemData protects the table from its callers.
 */
namespace Springbell.Game.Tests.State;

public class ItemSettingTests
{
    [Fact]
    public void The_catalogue_has_31_items_and_two_pairs_that_combine_either_way()
    {
        var items = new ItemSetting();
        Assert.Equal(Enumerable.Range(1, 31), items.itemSetting.Keys.Order());
        // Each row is item, partner, result. Both directions are listed because each item stores
        // its own partner.
        var pairs = new[] { (1, 2, 3), (2, 1, 3), (9, 11, 12), (11, 9, 12) };
        foreach (var (item, partner, result) in pairs)
        {
            var d = items.GetItemData(item);
            Assert.True(d.isSynthesis);
            Assert.Equal((partner, result), (d.synthesisNumber, d.completionNumber));
        }
        // Items outside the pairs hold -1 for partner and result.
        Assert.All(items.itemSetting.Values.Where(d => d.itemNumber is not (1 or 2 or 9 or 11)),
            d => Assert.Equal((false, -1, -1), (d.isSynthesis, d.synthesisNumber, d.completionNumber)));

        var ring = items.GetItemData(3);
        Assert.Equal(("戒指", "", "Item_3", "ItemGet_3"), (ring.itemName, ring.itemText, ring.itemImage, ring.itemGetImage));
        Assert.Equal("迎春钟", items.GetItemData(31).itemName);
        // Three numbers share this name, so a name does not identify an item.
        Assert.Equal(new[] { 16, 24, 30 }, items.itemSetting.Values.Where(d => d.itemName == "冰球").Select(d => d.itemNumber));
    }

    [Fact]
    public void GetItemData_hands_out_a_copy()
    {
        var items = new ItemSetting();
        items.GetItemData(5).itemName = "changed";
        Assert.Equal("钥匙", items.GetItemData(5).itemName);
        // 32 is the first number past the end.
        Assert.Throws<ArgumentOutOfRangeException>(() => items.GetItemData(32));
    }
}
