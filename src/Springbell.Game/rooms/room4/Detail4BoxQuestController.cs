using System.Collections;
using Springbell.Engine;
using static Springbell.Game.ItemNumbers;

namespace Springbell.Game;

/// <summary>
/// The box found under the hammock's snow: eight buttons in a ring, one per direction, numbered clockwise
/// from the top, and a hole in the middle for the button item, which becomes the OK button. The order of
/// presses counts: the first four decide (8, 4, 2, 5: up-left, down-right, up-right, down, as the three
/// snowmen's crystal marks and the signboard's odd crystal tell); later presses light up but do not count.
/// Every press is saved at once, so a half-entered sequence survives closing the box. A pressed button pops,
/// a lit one too; a wrong answer shows the lit buttons in red, shaking, before they go out.
/// </summary>
public class Detail4BoxQuestController : DetailController<Detail4BoxQuestController>
{
    public const int PanelCount = 8;
    /// <summary>The presses that decide.</summary>
    public const int CountedPresses = 4;
    public const float OpenDelaySeconds = 0.7f;
    const string PanelOff = "Detail4BoxQuest_PanelOff";
    const string PanelOn = "Detail4BoxQuest_PanelOn";

    protected int[] answer = new int[CountedPresses + 1];
    protected readonly int[] correctAnswer = { 0, 8, 4, 2, 5 };
    /// <summary>Lit panels; index 0 is no panel.</summary>
    protected bool[] button = new bool[PanelCount + 1];
    protected int count;
    protected bool isEpual = true;

    readonly WrongShow wrongShow = new();

    bool IsEnabled => Flag("UseItemButton") && !Flag("R4BoxQuestClear");

    protected override IEnumerator OnActiveLayout()
    {
        EnterDetail();
        WireCloseButton(() => gameManager.ShowDetail("Hammock"));
        Tap("ButtonHoleCollider", UseItemButton);
        Tap("Medicine", GetItemMedicine);
        for (int i = 1; i <= PanelCount; i++)
        {
            int panel = i;
            Tap("Panel" + panel, () => OnClickPanel(panel), true);
        }
        Tap("ButtonOk", AnswerCheck);
        SetImage();
        ChangeImagesByFlag();
        yield return null;
    }

    protected override void ChangeImagesByFlag()
    {
        if (Flag("UseItemButton"))
        {
            Activate("Button", "ButtonOk");
            Deactivate("ButtonHoleCollider");
        }
        if (Flag("R4BoxQuestClear"))
        {
            Activate("BoxOpen");
            Deactivate("BoxClose", "ButtonOk");
        }
        if (Flag("GetItemMedicine")) Deactivate("Medicine");
    }

    // ---- puzzle -----------------------------------------------------------------------------------------

    /// <summary>The presses so far and the lit panels, as saved; unlit panels keep the layout's sprite.</summary>
    void SetImage()
    {
        for (int n = 1; n <= CountedPresses; n++) answer[n] = UserData.GetR4BoxQuestAnswer(n);
        for (int i = 1; i <= PanelCount; i++)
        {
            button[i] = UserData.GetR4BoxQuestButton(i);
            if (button[i]) SetPanelSprite(i, PanelOn);
        }
    }

    /// <summary>Pressing the same panel again counts as another press.</summary>
    void OnClickPanel(int panelNumber)
    {
        if (!IsEnabled) return;
        wrongShow.Finish();
        Sound.PlaySE("tap", 1f);
        count = UserData.GetInt("R4BoxQuestCount") + 1;
        UserData.SetInt("R4BoxQuestCount", count);
        button[panelNumber] = true;
        UserData.SetR4BoxQuestButton(panelNumber, true);
        if (count <= CountedPresses)
        {
            answer[count] = panelNumber;
            UserData.SetR4BoxQuestAnswer(count, panelNumber);
        }
        SetPanelSprite(panelNumber, PanelOn);
        PuzzleFeedback.Pop(roomGO["Panel" + panelNumber]);
    }

    void AnswerCheck()
    {
        if (Flag("R4BoxQuestClear")) return;
        if (!AnswerCompare.Matches(answer, correctAnswer)) isEpual = false;
        AnswerJudge();
    }

    void AnswerJudge()
    {
        if (isEpual)
        {
            UserData.SetFlag("R4BoxQuestClear", true);
            Sound.PlaySE("answer", 1f);
            // Dropped with the layout if the box is closed first; its next entry shows it open.
            InvokeGuarded(ChangeImagesByFlag, OpenDelaySeconds);
            return;
        }
        isEpual = true;
        Sound.PlaySE("hazure", 1f);
        wrongShow.Finish();
        var lit = Enumerable.Range(1, PanelCount).Where(i => button[i]).ToArray();
        Reset();
        // The buttons go out once the wrong answer has been seen.
        foreach (var i in lit) SetPanelSprite(i, PanelOn);
        var panels = lit.Select(i => roomGO["Panel" + i]).Prepend(roomGO["Button"]).ToArray();
        wrongShow.Show(panels, panels.Select(p => p.GetComponent<Image>()!).ToArray(), Array.Empty<Text>(), () =>
        {
            foreach (var i in lit) SetPanelSprite(i, button[i] ? PanelOn : PanelOff);
        });
    }

    /// <summary>Every panel off and the presses forgotten, in the saved data too.</summary>
    void Reset()
    {
        answer = new int[CountedPresses + 1];
        for (int n = 1; n <= CountedPresses; n++) UserData.SetR4BoxQuestAnswer(n, 0);
        for (int i = 1; i <= PanelCount; i++)
        {
            button[i] = false;
            UserData.SetR4BoxQuestButton(i, false);
            SetPanelSprite(i, PanelOff);
        }
        count = 0;
        UserData.SetInt("R4BoxQuestCount", 0);
    }

    static void SetPanelSprite(int panelNumber, string sprite) =>
        ImageOf("Panel" + panelNumber).sprite = GameManager.atlasSprite2.GetSprite(sprite);

    // ---- items ------------------------------------------------------------------------------------------

    void UseItemButton()
    {
        if (!StandardUse(ItemButton, "UseItemButton", "mono_in")) return;
        ChangeImagesByFlag();
    }

    void GetItemMedicine() => StandardGet(ItemMedicine, "GetItemMedicine");
}
