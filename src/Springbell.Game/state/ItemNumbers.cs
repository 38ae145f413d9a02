namespace Springbell.Game;

/// <summary>The item numbers the rooms give and use, by name (the catalogue is <see cref="ItemSetting"/>).</summary>
public static class ItemNumbers
{
    /// <summary>Item number of "漂亮的石头".</summary>
    public const int ItemStone = 1;
    /// <summary>Item number of "指环".</summary>
    public const int ItemRing = 2;
    /// <summary>Item number of "戒指".</summary>
    public const int ItemJewelry = 3;
    /// <summary>Item number of "蓝色框架".</summary>
    public const int ItemFrameBlue = 4;
    /// <summary>Item number of "钥匙".</summary>
    public const int ItemKey = 5;
    /// <summary>Item number of "油炸豆腐".</summary>
    public const int ItemFriedTofu = 6;
    /// <summary>Item number of "铲子".</summary>
    public const int ItemScoop = 7;
    /// <summary>Item number of "三角积木".</summary>
    public const int ItemWoodPlate = 8;
    /// <summary>Item number of "气球" (the limp balloon).</summary>
    public const int ItemBalloon = 9;
    /// <summary>Item number of "红色果实".</summary>
    public const int ItemBait = 10;
    /// <summary>Item number of "叶子".</summary>
    public const int ItemLeaf = 11;
    /// <summary>Item number of "气球" (the balloon with the leaf).</summary>
    public const int ItemBalloon2 = 12;
    /// <summary>Item number of "按钮".</summary>
    public const int ItemButton = 13;
    /// <summary>Item number of "伤药".</summary>
    public const int ItemMedicine = 14;
    /// <summary>Item number of "冰镐".</summary>
    public const int ItemIceAx = 15;
    /// <summary>Item number of "冰球".</summary>
    public const int ItemCrystal1 = 16;
    /// <summary>Item number of "冰刃".</summary>
    public const int ItemSharpIce = 17;
    /// <summary>Item number of "绳子".</summary>
    public const int ItemRope = 18;
    /// <summary>Item number of "漂亮的玻璃".</summary>
    public const int ItemGlass = 19;
    /// <summary>Item number of "钓竿".</summary>
    public const int ItemFishingRod = 20;
    /// <summary>Item number of "拉手".</summary>
    public const int ItemHandle = 21;
    /// <summary>Item number of "手套".</summary>
    public const int ItemGlove = 22;
    /// <summary>Item number of "冻结的盒子".</summary>
    public const int ItemIceBox = 23;
    /// <summary>Item number of "冰球".</summary>
    public const int ItemCrystal2 = 24;
    /// <summary>Item number of "核桃".</summary>
    public const int ItemWalnut = 25;
    /// <summary>Item number of "木碎片".</summary>
    public const int ItemWood = 26;
    /// <summary>Item number of "信件".</summary>
    public const int ItemLetter = 27;
    /// <summary>Item number of "结晶胸针".</summary>
    public const int ItemBrooch = 28;
    /// <summary>Item number of "花".</summary>
    public const int ItemFlower = 29;
    /// <summary>Item number of "冰球".</summary>
    public const int ItemCrystal3 = 30;
    /// <summary>Item number of "迎春钟".</summary>
    public const int ItemBell = 31;
}
