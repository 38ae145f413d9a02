namespace Springbell.Game;

/// <summary>One record of the item catalogue.</summary>
public class ItemSettingBase
{
    public int itemNumber;
    /// <summary>Shown in the get-item popup.</summary>
    public string itemName = "";
    public string itemText = "";
    /// <summary>Bag picture in "Images/ItemTexture": "Item_" + number.</summary>
    public string itemImage = "";
    /// <summary>Popup picture in "Images/ItemTexture": "ItemGet_" + number.</summary>
    public string itemGetImage = "";
    public bool isSynthesis;
    /// <summary>The partner item it combines with; -1 if none.</summary>
    public int synthesisNumber = -1;
    /// <summary>The item the combination makes; -1 if none.</summary>
    public int completionNumber = -1;

    public ItemSettingBase Copy() => (ItemSettingBase)MemberwiseClone();
}
