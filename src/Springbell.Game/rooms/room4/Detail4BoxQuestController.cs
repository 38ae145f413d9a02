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
public class Detail4BoxQuestController : SequenceQuestController<Detail4BoxQuestController>
{
    public const int PanelCount = 8;
    /// <summary>The presses that decide.</summary>
    public const int CountedPresses = 4;
    public const float OpenDelaySeconds = 0.7f;
    const string PanelOff = "Detail4BoxQuest_PanelOff";
    const string PanelOn = "Detail4BoxQuest_PanelOn";

    /// <summary>Lit panels; index 0 is no panel.</summary>
    protected bool[] button = new bool[PanelCount + 1];

    public Detail4BoxQuestController() : base(new[] { 0, 8, 4, 2, 5 }) { }

    protected override string ClearFlag => "R4BoxQuestClear";
    protected override float SolvedDelaySeconds => OpenDelaySeconds;
    protected override string CountKey => "R4BoxQuestCount";
    protected override void SaveTap(int tap, int panel) => UserData.SetR4BoxQuestAnswer(tap, panel);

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
        RecordTap(panelNumber);
        button[panelNumber] = true;
        UserData.SetR4BoxQuestButton(panelNumber, true);
        SetPanelSprite(panelNumber, PanelOn);
        PuzzleFeedback.Pop(roomGO["Panel" + panelNumber]);
    }

    /// <summary>The lit buttons and the OK button shake in red; the buttons go out once the wrong answer has
    /// been seen. (A right answer opens the box 0.7 s later, dropped with the layout if the box is closed first;
    /// its next entry shows it open.)</summary>
    protected override Wrong WrongEntry()
    {
        var lit = Enumerable.Range(1, PanelCount).Where(i => button[i]).ToArray();
        var panels = lit.Select(i => roomGO["Panel" + i]).Prepend(roomGO["Button"]).ToArray();
        return Wrong.OfNodes(panels,
            restore: () => { foreach (var i in lit) SetPanelSprite(i, button[i] ? PanelOn : PanelOff); },
            redraw: () => { foreach (var i in lit) SetPanelSprite(i, PanelOn); });
    }

    /// <summary>Every panel off and the presses forgotten, in the saved data too.</summary>
    protected override void Reset()
    {
        base.Reset();
        for (int i = 1; i <= PanelCount; i++)
        {
            button[i] = false;
            UserData.SetR4BoxQuestButton(i, false);
            SetPanelSprite(i, PanelOff);
        }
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
