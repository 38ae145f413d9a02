using System.Collections;

namespace Springbell.Game;

/// <summary>
/// Room 9, inside the snow hut: the fish picture the penguins glare at, the shelf, the stove, the lamp in its
/// glass case and the penguin ornaments on the windowsill. Every visit tells room 4 that the birds have moved.
/// </summary>
public class Room9Controller : RoomController<Room9Controller>
{
    protected override IEnumerator OnActiveLayout()
    {
        EnterRoom();
        UserData.SetFlag("MoveBird", true);
        Tap("LampCollider", () => OpenDetail("Lamp"));
        Tap("Picture", () => OpenDetail("Picture"));
        Tap("Penguins", () => OpenDetail("Penguins"));
        Tap("Shelf", () => OpenDetail("Shelf"));
        Tap("Doll", () => OpenDetail("Stove"));
        ChangeImagesByFlag();
        yield return null;
    }

    protected override void ChangeImagesByFlag()
    {
        if (Flag("PictureQuestClear"))
        {
            Deactivate("AngerSign", "Sweat");
            // Display only: the picture stands open on its hinge as in the close-up, with the handle until it is taken.
            ImageOf("Picture").sprite = GameManager.atlasSprite5.GetSprite(Flag("GetItemHandle") ? "Room9_Picture3" : "Room9_Picture2");
        }
        // The one rule with an else branch: exactly one of the two shelf doors is shown.
        bool shelfClosed = Flag("OnClickShelfDoor");
        roomGO["ShelfDoorClose"].SetActive(shelfClosed);
        roomGO["ShelfDoorOpen"].SetActive(!shelfClosed);
        if (Flag("GetItemGlove")) Deactivate("ShelfGlove");
        if (Flag("UseItemIceBox")) Activate("Box2");
        // Display only: the box on the stove stands open once solved (with the walnut until it is taken), as in the close-up.
        if (Flag("StoveBoxQuestClear"))
        {
            Activate("StoveBox");
            Deactivate("Box2");
            if (Flag("GetItemWalnut")) ImageOf("StoveBox").sprite = GameManager.atlasSprite5.GetSprite("Room9_Box4");
        }
        // Display only: the brooch sits in the case's centre, as in the close-up, until the lamp opens.
        if (Flag("UseItemBrooch")) ImageOf("Lamp1").sprite = GameManager.atlasSprite5.GetSprite("Room9_Lamp1Brooch");
        if (Flag("LampQuestClear"))
        {
            Activate("Lamp2");
            Deactivate("Lamp1");
        }
        if (Flag("GetItemFlower"))
        {
            Activate("Lamp3");
            Deactivate("Lamp2");
        }
    }
}
