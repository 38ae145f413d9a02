/*
 * Builds the item table in the constructor and hands out one record per number. The get-item popup
 * takes its name text from that record, and the partner and result numbers when two items are
 * combined.
 */
using Springbell.Engine;

namespace Springbell.Game;

/// <summary>The item catalogue, on the node "ItemSetting" of the game scene.</summary>
public class ItemSetting : Behaviour
{
    /// <summary>
    /// Keyed by the item number that bag slots also save, so renumbering an item changes what an
    /// existing save means.
    /// </summary>
    public Dictionary<int, ItemSettingBase> itemSetting = new();

    public ItemSetting()
    {
        // A pair is entered from both sides, here 1 with 2 and 2 with 1, both making 3, because
        // the popup checks only the shown item's partner.
        Add(1, "漂亮的石头", 2, 3);
        Add(2, "指环", 1, 3);
        Add(3, "戒指");
        Add(4, "蓝色框架");
        Add(5, "钥匙");
        Add(6, "油炸豆腐");
        Add(7, "铲子");
        Add(8, "三角积木");
        Add(9, "气球", 11, 12);
        Add(10, "红色果实");
        Add(11, "叶子", 9, 12);
        Add(12, "气球");
        Add(13, "按钮");
        Add(14, "伤药");
        Add(15, "冰镐");
        Add(16, "冰球");
        Add(17, "冰刃");
        Add(18, "绳子");
        Add(19, "漂亮的玻璃");
        Add(20, "钓竿");
        Add(21, "拉手");
        Add(22, "手套");
        Add(23, "冻结的盒子");
        Add(24, "冰球");
        Add(25, "核桃");
        Add(26, "木碎片");
        Add(27, "信件");
        Add(28, "结晶胸针");
        Add(29, "花");
        Add(30, "冰球");
        Add(31, "迎春钟");
    }

    /// <summary>
    /// A partner above 0 makes the item combinable, so 9 with 11 is and the default -1 is not. A
    /// repeated number replaces the earlier record.
    /// </summary>
    void Add(int number, string name, int synthesisNumber = -1, int completionNumber = -1) =>
        itemSetting[number] = new ItemSettingBase
        {
            itemNumber = number,
            itemName = name,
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
