using Springbell.Engine;

namespace Springbell.Game;

/// <summary>The five-slot bag: getting, selecting, using, losing and drawing items, and their popups.</summary>
public partial class GameManager
{
    /// <summary>Puts an item into the first empty slot, opening its get-item popup if asked. With no slot
    /// free the item is dropped silently, so callers test "ItemMax" first and call <see cref="IsItemMax"/>.</summary>
    public void GetItem(int itemNumber, bool showPopup)
    {
        popItemNumber = itemNumber;
        for (int s = 1; s <= maxItemCount; s++)
        {
            if (UserData.GetItemNumber(s) != 0) continue;
            UserData.SetItemNumber(s, itemNumber);
            itemCount = UserData.GetInt("ItemCount") + 1;
            UserData.SetInt("ItemCount", itemCount);
            if (showPopup) OpenPopup();
            SetItemBagImage();
            break;
        }
        notShowPopup = false;
        if (UserData.GetInt("ItemCount") == maxItemCount) UserData.SetFlag("ItemMax", true);
    }

    /// <summary>Shows the bag-full popup (it does not raise the popup guard).</summary>
    public void IsItemMax() => Prefab.Instantiate("Prefabs/Popup/Popup_ItemMax", popup);

    /// <summary>Ends the use of the selected item: it leaves the bag (<paramref name="lostItem"/> false)
    /// or stays and is only deselected. Nothing happens when nothing is selected.</summary>
    public void UseItem(bool lostItem)
    {
        if (UserData.selectedItem == 0) return;
        if (!lostItem)
        {
            LostItem(UserData.selectedItem);
            return;
        }
        UserData.selectedItem = 0;
        SetItemBagImage();
    }

    /// <summary>The selected item does nothing where it was used: the picture in its slot wiggles. Nothing else
    /// changes: it stays selected, and no sound plays.</summary>
    public void RefuseItem()
    {
        for (int s = 1; s <= maxItemCount; s++)
        {
            if (UserData.GetItemNumber(s) != UserData.selectedItem) continue;
            PuzzleFeedback.Wiggle(GO["Item_" + s]);
            return;
        }
    }

    /// <summary>Empties the first slot that holds the item; the bag is no longer full and nothing is selected.</summary>
    public void LostItem(int itemNumber)
    {
        for (int s = 1; s <= maxItemCount; s++)
        {
            if (UserData.GetItemNumber(s) != itemNumber) continue;
            UserData.SetItemNumber(s, 0);
            itemCount = UserData.GetInt("ItemCount") - 1;
            UserData.SetInt("ItemCount", itemCount);
            break;
        }
        UserData.SetFlag("ItemMax", false);
        UserData.selectedItem = 0;
        SetItemBagImage();
    }

    /// <summary>Draws each slot's item picture at its own size and the marker of the selected one.</summary>
    public void SetItemBagImage()
    {
        for (int s = 1; s <= maxItemCount; s++)
        {
            var itemNode = GO["Item_" + s];
            var selectNode = GO["ItemSelect_" + s];
            int n = UserData.GetItemNumber(s);
            if (n == 0)
            {
                itemNode.SetActive(false);
                selectNode.SetActive(false);
                continue;
            }
            itemData = itemSetting.GetItemData(n);
            var image = itemNode.GetComponent<Image>();
            if (image != null)
            {
                image.sprite = itemAtlasSprite.GetSprite(itemData.itemImage);
                image.SetNativeSize();
            }
            itemNode.SetActive(true);
            selectNode.SetActive(n == UserData.selectedItem);
        }
    }

    public void AddButtonEvent(Button button, int buttonNumber) => button.AddListener(() => OnClickItemBag(buttonNumber));

    /// <summary>A tap on a bag slot: selects its item, or opens the popup of the item already selected;
    /// an empty slot clears the selection. Not blocked by popups and not behind the tap guards.</summary>
    public void OnClickItemBag(int buttonNumber)
    {
        if (UserData.isAnimation) return;
        int n = UserData.GetItemNumber(buttonNumber);
        if (n != 0)
        {
            if (n == UserData.selectedItem)
            {
                popItemNumber = n;
                OpenPopup();
            }
            else UserData.selectedItem = n;
        }
        else UserData.selectedItem = 0;
        SetItemBagImage();
    }

    /// <summary>Opens the get-item popup of <see cref="popItemNumber"/>, closing any other popup.</summary>
    public void OpenPopup()
    {
        if (notShowPopup) return;
        HidePopup();
        if (Prefab.Instantiate("Prefabs/Popup/Popup_GetItem", popup) != null) UserData.showPopup = true;
    }
}
