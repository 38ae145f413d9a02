using Springbell.Engine;

namespace Springbell.Game;

/// <summary>
/// What the player can reach from each screen in one move (an arrow, a passage, a close-up, a popup, a button to
/// another screen), told to the engine so that its pictures are ready before the move shows them, and what nothing
/// near uses can be let go. The atlases of what is on screen are kept anyway while they are drawn.
/// </summary>
public static class NearContent
{
    const string Common = "Images/CommonTexture";
    const string Items = "Images/ItemTexture";

    /// <summary>In a room or one of its close-ups: the room with its close-ups, the rooms its arrows and passages lead
    /// to (its row of the <see cref="RoomTable"/>), the popups of the bag, the tutorial while it is to come, the hint screen, and the clear screen once the bell
    /// has been found (with its review offer).</summary>
    public static void FromRoom(int room, IEnumerable<string> itemNames)
    {
        var layouts = new List<string>(Resources.LayoutsIn("Prefabs/Room/Room" + room));
        foreach (var next in RoomTable.Of(room)?.RoomsNextTo() ?? []) layouts.Add(RoomTable.Template(next));
        layouts.Add("Prefabs/Popup/Popup_GetItem");
        layouts.Add("Prefabs/Popup/Popup_ItemMax");
        if (!UserData.GetFlag("TutorialFinish")) layouts.AddRange(new[] { "Prefabs/Popup/Popup_Tutorial1", "Prefabs/Popup/Popup_Tutorial2" });
        layouts.Add("Scenes/HintScene");
        if (room == 1 && UserData.GetFlag("GetItemBell")) layouts.AddRange(new[] { "Scenes/ClearScene", "Prefabs/Popup/Popup_Review" });
        Resources.KeepNear(layouts, new[] { Common, Items }, new[] { ("Prefabs/Popup/Popup_GetItem", itemNames), ("Scenes/HintScene", HintTexts()) });
    }

    /// <summary>Every text of the hint table, which the hint screen shows in its labels.</summary>
    static IEnumerable<string> HintTexts() => Enumerable.Range(1, HintSetting.StageCount).Select(HintSetting.Record).SelectMany(h => new[] { h.hintFirst, h.hintSecond, h.answer });

    /// <summary>On the title: the title itself, the game screen, which always starts in room 1, with its first popups,
    /// and the review offer the logo animation opens on every third visit.</summary>
    public static void FromTitle() =>
        Resources.KeepNear(new[] { "Scenes/TitleScene", "Scenes/GameScene", RoomTable.Template(1), "Prefabs/Popup/Popup_Continue", "Prefabs/Popup/Popup_Tutorial1", "Prefabs/Popup/Popup_Tutorial2", "Prefabs/Popup/Popup_Review" }, new[] { Common, Items });

    /// <summary>On the hint screen: the screen itself, its popups, and the game screen with the room it goes back to.</summary>
    public static void FromHint() =>
        Resources.KeepNear(new[] { "Scenes/HintScene", "Scenes/GameScene", RoomTable.Template(UserData.nowRoomNumber), "Prefabs/Popup/Popup_ShowMovie", "Prefabs/Popup/Popup_NoMovie" }, new[] { Common, Items });

    /// <summary>On the clear screen: the screen itself, the title it returns to, and the review offer.</summary>
    public static void FromClear() =>
        Resources.KeepNear(new[] { "Scenes/ClearScene", "Scenes/TitleScene", "Prefabs/Popup/Popup_Review" }, new[] { Common });
}
