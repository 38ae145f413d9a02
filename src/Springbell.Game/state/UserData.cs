using Springbell.Engine;

namespace Springbell.Game;

/// <summary>
/// Saved progress in the preference store, and the run-time state the screens share.
/// A flag is an integer that counts as set only when it is exactly 1; counters and slots default to 0.
/// Every write goes to the store at once.
/// </summary>
public static class UserData
{
    // ---- run-time state (not saved; never reset by a new game) ---------------------------------

    /// <summary>This class's run-time state in the running engine world; every world starts from these values.</summary>
    sealed class WorldStatics
    {
        public int nowRoomNumber;
        public int selectedItem;
        public bool isDetail;
        public bool isDetail2;
        public bool showPopup;
        public bool isAnimation;
        public bool isRewardedAd;
        public bool readFailure;
        public string? hintPage;
    }

    static WorldStatics PerWorld => WorldState<WorldStatics>.Current;

    /// <summary>Current room, 1 to 10.</summary>
    public static ref int nowRoomNumber => ref PerWorld.nowRoomNumber;
    /// <summary>Item number selected in the bag; 0 = nothing selected.</summary>
    public static ref int selectedItem => ref PerWorld.selectedItem;
    /// <summary>A detail (close-up) is showing.</summary>
    public static ref bool isDetail => ref PerWorld.isDetail;
    /// <summary>A second-level detail is showing.</summary>
    public static ref bool isDetail2 => ref PerWorld.isDetail2;
    /// <summary>A popup is open: blocks room navigation, the hint button and closing details.</summary>
    public static ref bool showPopup => ref PerWorld.showPopup;
    /// <summary>A scripted animation is playing: blocks navigation, the hint button, bag taps and closing details.</summary>
    public static ref bool isAnimation => ref PerWorld.isAnimation;
    /// <summary>A rewarded video is being shown.</summary>
    public static ref bool isRewardedAd => ref PerWorld.isRewardedAd;
    /// <summary>The last rewarded-video load failed.</summary>
    public static ref bool readFailure => ref PerWorld.readFailure;
    /// <summary>Page of the hint screen: "List", "First", "Second", "Answer", or empty.</summary>
    public static ref string? hintPage => ref PerWorld.hintPage;

    // ---- generic values ---------------------------------------------------------------------------

    public static bool GetFlag(string progress) => PlayerPrefs.GetInt(progress, 0) == 1;
    public static void SetFlag(string progress, bool flag) => PlayerPrefs.SetInt(progress, flag ? 1 : 0);

    public static int GetInt(string name) => PlayerPrefs.GetInt(name, 0);
    public static void SetInt(string name, int number) => PlayerPrefs.SetInt(name, number);

    public static bool GetBool(string key, int defalutValue) => PlayerPrefs.GetInt(key, defalutValue) == 1;
    public static void SetBool(string key, bool value) => PlayerPrefs.SetInt(key, value ? 1 : 0);

    // ---- bag ------------------------------------------------------------------------------------

    /// <summary>The item number in bag slot 1 to 5; 0 when empty.</summary>
    public static int GetItemNumber(int itemBagNumber) => GetInt("Item" + itemBagNumber);
    public static void SetItemNumber(int itemBagNumber, int itemNumber) => SetInt("Item" + itemBagNumber, itemNumber);

    public static bool GetSynthesisFlag(int number) => GetFlag("SynthesisFlag" + number);
    public static void SetSynthesisFlag(int number, bool flag) => SetFlag("SynthesisFlag" + number, flag);

    // ---- application values ---------------------------------------------------------------------

    public static int GetPlayCount() => GetInt("PlayCount");
    public static void SetPlayCount() => SetInt("PlayCount", GetPlayCount() + 1);

    public static bool IsGetNoReviewPopup() => GetFlag("GetNoReviewPopup");
    public static void SetGetNoReviewPopup(bool flag) => SetFlag("GetNoReviewPopup", flag);

    // ---- puzzle slots: one integer per panel under a prefix and the panel number ------------------

    public static int GetR1BoxQuestAnswer(int number) => GetInt("R1BoxQuestNumber" + number);
    public static void SetR1BoxQuestAnswer(int number, int count) => SetInt("R1BoxQuestNumber" + number, count);

    public static int GetBirdHouseQuestAnswer(int number) => GetInt("BirdHouseQuestNumber" + number);
    public static void SetBirdHouseQuestAnswer(int number, int count) => SetInt("BirdHouseQuestNumber" + number, count);

    public static int GetR4BoxQuestAnswer(int number) => GetInt("R4BoxQuestNumber" + number);
    public static void SetR4BoxQuestAnswer(int number, int count) => SetInt("R4BoxQuestNumber" + number, count);

    /// <summary>The buttons of the room-4 box are flags, not counts.</summary>
    public static bool GetR4BoxQuestButton(int number) => GetFlag("R4BoxQuestButton" + number);
    public static void SetR4BoxQuestButton(int number, bool flag) => SetFlag("R4BoxQuestButton" + number, flag);

    public static int GetStatueMonkeyQuestAnswer(int number) => GetInt("StatueMonkeyQuestNumber" + number);
    public static void SetStatueMonkeyQuestAnswer(int number, int count) => SetInt("StatueMonkeyQuestNumber" + number, count);

    public static int GetStatuePenguinsQuestAnswer(int number) => GetInt("StatuePenguinsQuestNumber" + number);
    public static void SetStatuePenguinsQuestAnswer(int number, int count) => SetInt("StatuePenguinsQuestNumber" + number, count);

    public static int GetDoorQuestAnswer(int number) => GetInt("DoorQuestNumber" + number);
    public static void SetDoorQuestAnswer(int number, int count) => SetInt("DoorQuestNumber" + number, count);

    public static int GetPictureQuestAnswer(int number) => GetInt("PictureQuestNumber" + number);
    public static void SetPictureQuestAnswer(int number, int count) => SetInt("PictureQuestNumber" + number, count);

    public static int GetStoveBoxQuestAnswer(int number) => GetInt("StoveBoxQuestNumber" + number);
    public static void SetStoveBoxQuestAnswer(int number, int count) => SetInt("StoveBoxQuestNumber" + number, count);

    public static int GetLampQuestAnswer(int number) => GetInt("LampQuestNumber" + number);
    public static void SetLampQuestAnswer(int number, int count) => SetInt("LampQuestNumber" + number, count);

    public static int GetFlowerQuestAnswer(int number) => GetInt("FlowerQuestNumber" + number);
    public static void SetFlowerQuestAnswer(int number, int count) => SetInt("FlowerQuestNumber" + number, count);
}
