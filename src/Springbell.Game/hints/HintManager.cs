using System.Collections;
using System.Collections.Immutable;
using System.Numerics;
using Springbell.Engine;

namespace Springbell.Game;

/// <summary>
/// The hint screen ("HintScene"): works out the player's stage of progress from the saved flags and offers
/// three levels of help for it. The first hint is always readable; the second hint and then the answer are
/// unlocked for that stage by one rewarded video each, and stay unlocked. A video's reward only raises
/// <see cref="GameAdManager.watchMovie"/>; this screen applies it in its next frame, whatever covered it.
/// </summary>
public class HintManager : LayoutController
{
    // ---- set with the scene ------------------------------------------------------------------------
    /// <summary>The container the video offer is placed under (the screen's popup container).</summary>
    public Node popup = null!;
    public PopupController popupController = null!;

    // ---- run-time -------------------------------------------------------------------------------------
    /// <summary>All nodes under "Canvas", collected on entry.</summary>
    public Dictionary<string, Node> GO = new();
    public AtlasSprite atlasSprite = AtlasSprite.None;
    /// <summary>The current stage's record, a copy refreshed before every use.</summary>
    public HintSettingBase hintData = new();
    public HintSetting hintSetting = null!;
    public int hintCount;
    /// <summary>What the pending video unlocks: "Hint" (the second hint) or "Answer"; empty before the first offer.</summary>
    public string buttonName = "";
    /// <summary>Countdown that releases <see cref="isPushReload"/>.</summary>
    public float pastTime = BackGuardSeconds;
    /// <summary>The screen has set itself up; the per-frame work waits for it.</summary>
    public bool isRead;

    /// <summary>This class's run-time state in the running engine world; every world starts from these values.</summary>
    sealed class WorldStatics
    {
        public bool isPushReload;
        public HintManager? shown;
    }

    static WorldStatics PerWorld => WorldState<WorldStatics>.Current;

    /// <summary>Guard against a second back tap (nothing is reloaded, whatever the name says). Static on purpose: the back tap leaves it set, and the next
    /// visit of the screen clears it 0.7 s after its set-up, so an early back tap there is ignored too.</summary>
    public static ref bool isPushReload => ref PerWorld.isPushReload;

    /// <summary>The hint screen that is set up now, if any.</summary>
    static ref HintManager? shown => ref PerWorld.shown;

    const float BackGuardSeconds = 0.7f;
    const string Menu = "HintMenu";
    const string First = "HintFirst";
    const string Second = "HintSecond";
    const string AnswerPanel = "Answer";
    static readonly ImmutableArray<string> Panels = ImmutableArray.Create(Menu, First, Second, AnswerPanel);

    public HintManager() => hintCount = 16;

    /// <summary>The stage of progress, 1 to 16: the first milestone of the game's order not yet reached
    /// decides it, whatever later flags say. Computed afresh at every call.</summary>
    public static int showHintNumber()
    {
        for (int stage = 0; stage < Milestones.Length; stage++)
            if (!UserData.GetFlag(Milestones[stage])) return stage + 1;
        return Milestones.Length + 1;
    }

    /// <summary>Stage n + 1 begins when milestone n is reached; past the last one is stage 16 (giving the
    /// bell to the cat changes nothing).</summary>
    static readonly ImmutableArray<string> Milestones = ImmutableArray.Create(
        "GetItemRing", "R1BoxQuestClear", "UseItemScoop", "BirdHouseQuestClear", "StatueMonkeyQuestClear",
        "GetItemButton", "VisitRoom7", "GetItemSharpIce", "UseItemGlass", "DoorQuestClear", "VisitRoom9",
        "PictureQuestClear", "StoveBoxQuestClear", "FlowerQuestClear", "LampQuestClear");

    /// <summary>True while the back guard of a shown hint screen is counting down (the driver waits for it).</summary>
    public static bool IsBackGuardCounting => isPushReload && shown != null && !shown.IsDestroyed && shown.isActiveAndEnabled;

    protected override IEnumerator OnActiveLayout()
    {
        GO = ObjectController.Collect(Node.FindByName("Canvas")!);
        UserData.SetFlag("IsHint", true);
        atlasSprite = new AtlasSprite("Images/UITexture");
        NearContent.FromHint();
        UserData.SetInt("showHintCount", UserData.GetInt("showHintCount") + 1);
        hintSetting = Node.FindByName("HintSetting")!.GetComponent<HintSetting>()!;
        SetHintMenu();
        isRead = true;
        shown = this;
        yield return null;
    }

    protected override void OnDestroy()
    {
        if (shown == this) shown = null;
    }

    protected override void Update()
    {
        if (!isRead) return;
        if (isPushReload)
        {
            pastTime -= Time.deltaTime;
            if (pastTime < 0)
            {
                pastTime = BackGuardSeconds;
                isPushReload = false;
            }
        }
        if (GameAdManager.Instance.watchMovie) MovieFinishAction();
    }

    // ---- filling the menu and the pages -----------------------------------------------------------

    int Stage => showHintNumber();

    void RefreshHintData() => hintData = hintSetting.GetHintData(Stage);

    public void SetHintMenu()
    {
        RefreshHintData();
        int n = Stage;
        SetEntrySprite("ButtonHintSecond", UserData.GetFlag("HintSecondOpen_" + n));
        SetEntrySprite("ButtonAnswer", UserData.GetFlag("AnswerOpen_" + n));
    }

    void SetEntrySprite(string entry, bool open) =>
        GO[entry].GetComponent<Image>()!.sprite = atlasSprite.GetSprite(open ? "ButtonHintListAfter" : "ButtonHintListBefore");

    public void SetHintFirst()
    {
        RefreshHintData();
        SetLabel("TextFirst", hintData.hintFirst);
        Send("HintFirst");
    }

    public void SetHintSecond()
    {
        RefreshHintData();
        SetLabel("TextSecond", hintData.hintSecond);
        Send("HintSecond");
    }

    public void SetAnswer()
    {
        RefreshHintData();
        SetLabel("TextAnswer", hintData.answer);
        if (hintData.image)
        {
            GO["Image"].GetComponent<Image>()!.sprite = atlasSprite.GetSprite("Hint_" + Stage);
            GO["Image"].SetActive(true);
        }
        Send("Answer");
    }

    void SetLabel(string node, string text) => GO[node].GetComponent<Text>()!.text = text;

    /// <summary>One analytics event per filled page, named after the page, with the stage as its one parameter.</summary>
    void Send(string eventName) =>
        Analytics.CustomEvent(eventName, new Dictionary<string, object?> { [eventName] = Stage });

    /// <summary>Shows one panel and hides the other three, then fills it.</summary>
    void OpenPage(string panel, string page, Action fill)
    {
        Sound.PlaySE("tap", 1f);
        foreach (var p in Panels) GO[p].SetActive(p == panel);
        UserData.hintPage = page;
        fill();
    }

    // ---- taps (bound with the scene) --------------------------------------------------------------

    // The buttons take taps from the scene's first frame, while the screen fades in; the pages exist for
    // this controller only once its set-up has collected them, so until then a tap is dropped.

    public void ShowHintMenu()
    {
        if (isRead) OpenPage(Menu, "List", SetHintMenu);
    }

    public void ShowHintFirst()
    {
        if (isRead) OpenPage(First, "First", SetHintFirst);
    }

    public void ShowHintSecond()
    {
        if (!isRead) return;
        if (UserData.GetFlag("HintSecondOpen_" + Stage))
        {
            OpenPage(Second, "Second", SetHintSecond);
            return;
        }
        buttonName = "Hint";
        OpenPopupShowMovie();
    }

    /// <summary>The answer is offered only once the second hint of the stage is unlocked.</summary>
    public void ShowAnswer()
    {
        if (!isRead) return;
        int n = Stage;
        if (UserData.GetFlag("AnswerOpen_" + n))
        {
            OpenPage(AnswerPanel, "Answer", SetAnswer);
            return;
        }
        if (!UserData.GetFlag("HintSecondOpen_" + n)) return;
        buttonName = "Answer";
        OpenPopupShowMovie();
    }

    public void OnClickButtonHowTO() => popupController.OpenPopup("Popup_Tutorial1");

    public void OnClickButtonBack()
    {
        if (isPushReload) return;
        isPushReload = true;
        Sound.PlaySE("tap", 1f);
        UserData.hintPage = "";
        ChangeScene("GameScene", "black");
    }

    // ---- popups -----------------------------------------------------------------------------------

    /// <summary>The offer to watch a video. The container is moved to (0, 170); the scene compensates, so
    /// every popup under it stays centred.</summary>
    public void OpenPopupShowMovie()
    {
        Popups.Open(popup, "Popup_ShowMovie", PopupGuard.Leave);
        popup.localPosition = new Vector3(0, 170, 0);
    }

    /// <summary>Nothing calls it: the offer opens the notice itself.</summary>
    public void OpenPopupNoMovie()
    {
        Popups.Open(popup, "Popup_NoMovie", PopupGuard.Leave);
        popup.localPosition = new Vector3(0, 170, 0);
    }

    /// <summary>Applies a watched video: unlocks what <see cref="buttonName"/> names for the current stage and
    /// marks it on the menu; the visible page stays. A reward that arrived while no hint screen was shown
    /// is consumed here without unlocking anything.</summary>
    public void MovieFinishAction()
    {
        Sound.StopAllSound();
        Sound.PlayBGM("game", 1f);
        int n = Stage;
        if (buttonName == "Hint")
        {
            UserData.SetFlag("HintSecondOpen_" + n, true);
            SetHintSecond();
        }
        else if (buttonName == "Answer")
        {
            UserData.SetFlag("AnswerOpen_" + n, true);
            SetAnswer();
        }
        SetHintMenu();
        GameAdManager.Instance.watchMovie = false;
    }
}
