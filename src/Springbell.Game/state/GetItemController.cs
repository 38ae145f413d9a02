using System.Collections;
using Springbell.Engine;

namespace Springbell.Game;

/// <summary>
/// The get-item popup ("Prefabs/Popup/Popup_GetItem"): the picture and name of <c>GameManager.popItemNumber</c>.
/// From the second showing of a combinable item on, a tap on its picture combines it with the selected
/// partner item. A card opened from the bag (not at the moment the item is found) says so in one line under
/// the name, whatever the item: it tells how combining works, not which items combine.
/// </summary>
public class GetItemController : PopupLayoutController<GetItemController>
{
    public GameManager gameManager = null!;
    public ItemSetting itemSetting = null!;
    public ItemSettingBase itemData = new();
    public Image itemImageSR = null!;
    public Text itemNameTM = null!;

    protected override IEnumerator OnActiveLayout()
    {
        EnterPopup();
        gameManager = Node.FindByName("GameManager")!.GetComponent<GameManager>()!;
        itemSetting = Node.FindByName("ItemSetting")!.GetComponent<ItemSetting>()!;
        itemImageSR = popupGO["Item"].GetComponent<Image>()!;
        itemNameTM = popupGO["Name"].GetComponent<Text>()!;

        ChangeImage(gameManager.popItemNumber);
        popupGO["CombineTip"].SetActive(UserData.GetSynthesisFlag(gameManager.popItemNumber));
        UserData.SetSynthesisFlag(gameManager.popItemNumber, true);
        Tap("ButtonOk", Hide);
        WireCloseButton(Hide);
        yield return null;
    }

    public void ChangeImage(int itemNumber)
    {
        itemData = itemSetting.GetItemData(itemNumber);
        itemImageSR.sprite = GameManager.itemAtlasSprite.GetSprite("ItemGet_" + itemNumber);
        itemNameTM.text = itemData.itemName;
        if (itemData.isSynthesis && UserData.GetSynthesisFlag(gameManager.popItemNumber))
            Tap("Item", ItemSynthesis);
    }

    /// <summary>A tap on the picture with the partner item selected: both leave the bag and the result
    /// goes in, with its own popup.</summary>
    void ItemSynthesis()
    {
        if (UserData.selectedItem != itemData.synthesisNumber) return;
        Sound.PlaySE("item_get", 1f);
        Hide();
        int shown = itemData.itemNumber;
        int partner = itemData.synthesisNumber;
        int result = itemData.completionNumber;
        gameManager.LostItem(shown);
        gameManager.LostItem(partner);
        gameManager.GetItem(result, true);
        UserData.SetFlag("ItemSynthesis" + result + "Get", true);
        gameManager.popItemNumber = result;
        ChangeImage(result);
        popupGO["CombineTip"].SetActive(false);
    }

    public void Hide()
    {
        Sound.PlaySE("tap", 1f);
        CloseSelf();
    }
}
