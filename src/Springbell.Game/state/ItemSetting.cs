using Springbell.Engine;

namespace Springbell.Game;

/// <summary>The item catalogue, on the node "ItemSetting" of the game scene; the names are the texts "item.N" in the
/// player's language.</summary>
public class ItemSetting : Behaviour
{
    /// <summary>
    /// Keyed by the item number that bag slots also save, so renumbering an item changes what an
    /// existing save means.
    /// </summary>
    public Dictionary<int, ItemSettingBase> itemSetting = new();

    public const int ItemCount = 31;

    public ItemSetting()
    {
        for (int n = 1; n <= ItemCount; n++)
        {
            // The items that combine: each, the item it combines with, and the item they make.
            var (with, makes) = n switch { 1 => (2, 3), 2 => (1, 3), 9 => (11, 12), 11 => (9, 12), _ => (-1, -1) };
            Add(n, with, makes);
        }
    }

    void Add(int number, int synthesisNumber = -1, int completionNumber = -1) =>
        itemSetting[number] = new ItemSettingBase
        {
            itemNumber = number,
            itemName = Texts.Get("item." + number.ToString(System.Globalization.CultureInfo.InvariantCulture)),
            itemText = "",
            itemImage = "Item_" + number,
            itemGetImage = "ItemGet_" + number,
            isSynthesis = synthesisNumber > 0,
            synthesisNumber = synthesisNumber,
            completionNumber = completionNumber,
        };

    /// <summary>A new record with the fields of item <paramref name="itemID"/>; a number outside the
    /// catalogue is an error of the caller.</summary>
    public ItemSettingBase GetItemData(int itemID)
    {
        if (!itemSetting.TryGetValue(itemID, out var row))
            throw new ArgumentOutOfRangeException(nameof(itemID), itemID, "There is no such item in the catalogue.");
        // The copy keeps a caller's changes out of the catalogue.
        return row.Copy();
    }
}
