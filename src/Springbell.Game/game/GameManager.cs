using System.Collections;
using Springbell.Engine;

namespace Springbell.Game;

/// <summary>
/// The game screen ("GameScene", on the node "GameManager"): the current room, the arrow buttons, details
/// opened and closed behind fades, the item bag with its popups, the hint button, and the two points at
/// which an interstitial is shown. Rooms and details are templates instantiated under the containers;
/// a room is rebuilt after every room change and every closed detail.
/// </summary>
public partial class GameManager : LayoutController
{
    // ---- set with the scene ------------------------------------------------------------------------
    public Node room = null!;
    public Node detail = null!;
    public Node detail2 = null!;
    public Node popup = null!;
    public PopupController popupController = null!;
    public Node snowPT = null!;
    /// <summary>The bag buttons; entries 1 to 5 are used, entry 0 is not.</summary>
    public Button[] itemButton = Array.Empty<Button>();
    public ItemSetting itemSetting = null!;

    // ---- run-time -------------------------------------------------------------------------------------
    /// <summary>All nodes under "CanvasUI", collected on entry.</summary>
    public Dictionary<string, Node> GO = new();
    public ItemSettingBase? itemData;
    /// <summary>Countdown of the navigation guard.</summary>
    public float pastTime = 0.7f;
    public int maxItemCount = 5;
    public int itemCount;
    public int popItemNumber;
    public bool notShowPopup;

    /// <summary>This class's run-time state in the running engine world; every world starts from these values.</summary>
    sealed class WorldStatics
    {
        public bool isPushReload;
        public AtlasSprite atlasSprite0 = Empty;
        public AtlasSprite atlasSprite1 = Empty;
        public AtlasSprite atlasSprite2 = Empty;
        public AtlasSprite atlasSprite3 = Empty;
        public AtlasSprite atlasSprite4 = Empty;
        public AtlasSprite atlasSprite5 = Empty;
        public AtlasSprite atlasSprite6 = Empty;
        public AtlasSprite itemAtlasSprite = Empty;
    }

    static WorldStatics PerWorld => WorldState<WorldStatics>.Current;

    /// <summary>Navigation guard (nothing is reloaded, whatever the name says): set by the arrow and hint
    /// buttons, cleared 0.7 s later.</summary>
    public static ref bool isPushReload => ref PerWorld.isPushReload;
    public static ref AtlasSprite atlasSprite0 => ref PerWorld.atlasSprite0;
    public static ref AtlasSprite atlasSprite1 => ref PerWorld.atlasSprite1;
    public static ref AtlasSprite atlasSprite2 => ref PerWorld.atlasSprite2;
    public static ref AtlasSprite atlasSprite3 => ref PerWorld.atlasSprite3;
    public static ref AtlasSprite atlasSprite4 => ref PerWorld.atlasSprite4;
    public static ref AtlasSprite atlasSprite5 => ref PerWorld.atlasSprite5;
    public static ref AtlasSprite atlasSprite6 => ref PerWorld.atlasSprite6;
    public static ref AtlasSprite itemAtlasSprite => ref PerWorld.itemAtlasSprite;

    static AtlasSprite Empty => AtlasSprite.None;

    const float NavigationGuardSeconds = 0.7f;

    protected override IEnumerator OnActiveLayout()
    {
        UserData.SetFlag("GameStart", true);
        GO = ObjectController.Collect(Node.FindByName("CanvasUI")!);
        LoadAtlases();
        for (int i = 1; i <= maxItemCount; i++) AddButtonEvent(itemButton[i], i);
        if (!UserData.GetFlag("TutorialFinish")) popupController.OpenPopup("Popup_Tutorial1");
        FirstRoom();
        SetRoom();
        SetItemBagImage();
        if (UserData.GetInt("showHintCount") > 2)
        {
            GameAdManager.Instance.ShowInterstitial();
            UserData.SetInt("showHintCount", 0);
        }
        yield return null;
    }

    static void LoadAtlases()
    {
        atlasSprite0 = new AtlasSprite("Images/CommonTexture");
        atlasSprite1 = new AtlasSprite("Images/RoomTexture1");
        atlasSprite2 = new AtlasSprite("Images/RoomTexture2");
        atlasSprite3 = new AtlasSprite("Images/RoomTexture3");
        atlasSprite4 = new AtlasSprite("Images/RoomTexture4");
        atlasSprite5 = new AtlasSprite("Images/RoomTexture5");
        atlasSprite6 = new AtlasSprite("Images/RoomTexture6");
        itemAtlasSprite = new AtlasSprite("Images/ItemTexture");
    }

    protected override void Update()
    {
        if (isPushReload)
        {
            pastTime -= Time.deltaTime;
            if (pastTime < 0)
            {
                pastTime = NavigationGuardSeconds;
                isPushReload = false;
            }
        }
        if (UserData.GetFlag("pause"))
        {
            if (UserData.GetInt("PausedCount") > 2)
            {
                GameAdManager.Instance.ShowInterstitial();
                UserData.SetInt("PausedCount", 0);
            }
            UserData.SetFlag("pause", false);
        }
    }

    /// <summary>Coming back from the hint screen keeps the room; every other entry starts in room 1.</summary>
    void FirstRoom()
    {
        if (UserData.GetFlag("IsHint")) UserData.SetFlag("IsHint", false);
        else UserData.nowRoomNumber = 1;
    }

    // ---- rooms ----------------------------------------------------------------------------------------

    /// <summary>Builds the current room under the room container; the falling snow shows where the room table
    /// says (everywhere but room 9).</summary>
    public void SetRoom()
    {
        Prefab.Instantiate(RoomTable.Template(UserData.nowRoomNumber), room);
        snowPT.SetActive(RoomTable.Of(UserData.nowRoomNumber)?.Snow ?? true);
        NearContent.FromRoom(UserData.nowRoomNumber, itemSetting.itemSetting.Values.Select(i => i.itemName));
    }

    /// <summary>Moves to another room behind a black fade; a room change always ends any animation.</summary>
    public void ChangeRoom(int roomNumber)
    {
        BlackOutController.ToBlack(() =>
        {
            Prefab.DestroyChildren(room);
            UserData.nowRoomNumber = roomNumber;
            UserData.isAnimation = false;
            SetRoom();
            BlackOutController.FromBlack();
        });
    }

    /// <summary>Shows the arrow buttons of a room's code; in a detail all three are hidden.</summary>
    public void SetArrow(string arrow)
    {
        if (UserData.isDetail) SetArrows(false, false, false);
        else
        {
            switch (arrow)
            {
                case "A": SetArrows(true, true, true); break;
                case "B": SetArrows(false, false, true); break;
                case "BL": SetArrows(true, false, true); break;
                case "BR": SetArrows(false, true, true); break;
                case "LR": SetArrows(true, true, false); break;
                case "L": SetArrows(true, false, false); break;
                case "R": SetArrows(false, true, false); break;
                case "N": SetArrows(false, false, false); break;
            }
        }
        GO["ArrowButton"].SetActive(true);
    }

    void SetArrows(bool left, bool right, bool down)
    {
        GO["LeftButton"].SetActive(left);
        GO["RightButton"].SetActive(right);
        GO["DownButton"].SetActive(down);
    }

    // ---- details --------------------------------------------------------------------------------------

    /// <summary>Opens a detail of the current room behind a black fade, replacing any detail shown.</summary>
    public void ShowDetail(string detailName)
    {
        BlackOutController.ToBlack(() =>
        {
            Prefab.DestroyChildren(detail);
            Prefab.Instantiate(RoomTable.DetailTemplate(UserData.nowRoomNumber, detailName), detail);
            BlackOutController.FromBlack();
        });
    }

    /// <summary>Opens a detail as a second level over the current one.</summary>
    public void ShowDetailPop(string detailName)
    {
        BlackOutController.ToBlack(() =>
        {
            Prefab.Instantiate(RoomTable.DetailTemplate(UserData.nowRoomNumber, detailName), detail2);
            BlackOutController.FromBlack();
        });
    }

    /// <summary>Closes the detail and rebuilds the room, fading through "black" or "white"; any other colour does nothing.</summary>
    public void HideDetail(string color)
    {
        bool white;
        switch (color)
        {
            case "black": white = false; break;
            case "white": white = true; break;
            default: return;
        }
        Action rebuild = () =>
        {
            Prefab.DestroyChildren(detail);
            Prefab.DestroyChildren(room);
            SetRoom();
            UserData.isDetail = false;
            if (white) BlackOutController.FromWhite(); else BlackOutController.FromBlack();
        };
        if (white) BlackOutController.ToWhite(rebuild); else BlackOutController.ToBlack(rebuild);
    }

    /// <summary>Closes a second-level detail and rebuilds the first-level detail from its template.</summary>
    public void HideDetail2()
    {
        BlackOutController.ToBlack(() =>
        {
            Prefab.DestroyChildren(detail2);
            string? baseName = null;
            if (detail.ChildCount > 0)
            {
                baseName = detail.GetChild(0).name;
                int paren = baseName.IndexOf('(');
                if (paren >= 0) baseName = baseName[..paren];
            }
            Prefab.DestroyChildren(detail);
            // Detail templates live where ShowDetail finds them.
            if (!string.IsNullOrEmpty(baseName))
                Prefab.Instantiate("Prefabs/Room/Room" + UserData.nowRoomNumber + "/" + baseName, detail);
            UserData.isDetail2 = false;
            BlackOutController.FromBlack();
        });
    }

    // ---- buttons bound with the scene --------------------------------------------------------------

    /// <summary>The one guard of the arrow and hint buttons; true when the tap may go on.</summary>
    bool NavigationAllowed()
    {
        if (UserData.showPopup || isPushReload || UserData.isAnimation || BlackOutController.isBlackOuting) return false;
        isPushReload = true;
        Sound.PlaySE("tap", 1f);
        return true;
    }

    public void OnClickLeftButton()
    {
        if (!NavigationAllowed()) return;
        MoveTo(RoomTable.Of(UserData.nowRoomNumber)?.Left ?? 0);
    }

    public void OnClickRightButton()
    {
        if (!NavigationAllowed()) return;
        MoveTo(RoomTable.Of(UserData.nowRoomNumber)?.Right ?? 0);
    }

    /// <summary>An arrow's move; 0, an arrow the room has no exit for (its code hides it), changes nothing.</summary>
    void MoveTo(int target)
    {
        if (target == 0) return;
        UserData.nowRoomNumber = target;
        ChangeRoom(target);
    }

    public void OnClickDownButton()
    {
        if (!NavigationAllowed()) return;
        if (UserData.isDetail && !UserData.isDetail2)
        {
            HideDetail("black");
            HidePopup();
            return;
        }
        if (UserData.isDetail2)
        {
            HideDetail2();
            return;
        }
        MoveTo(RoomTable.Of(UserData.nowRoomNumber)?.Down ?? 0);
    }

    public void OnClickHintButton()
    {
        if (!NavigationAllowed()) return;
        UserData.hintPage = "List";
        ChangeScene("HintScene", "black");
    }

    // ---- popups -------------------------------------------------------------------------------------

    public void OpenPopupTutorial()
    {
        Popups.Open(popup, "Popup_Tutorial1", PopupGuard.Raise);
    }

    /// <summary>Destroys every child of the popup container and clears the popup guard.</summary>
    public void HidePopup()
    {
        Popups.Close(popup);
    }
}
