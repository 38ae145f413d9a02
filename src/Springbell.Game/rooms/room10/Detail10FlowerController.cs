using System.Collections;
using Springbell.Engine;
using static Springbell.Game.ItemNumbers;

namespace Springbell.Game;

/// <summary>
/// The flower in close-up: four petals pointing up, right, down and left (panels 1 to 4). Five taps are
/// judged together at the fifth; the right five open the flower onto the crystal brooch and take the letter
/// that gave the code. Every opening of the close-up starts a new sequence. A pressed petal lights up and
/// one of the five dots fills per press; a wrong five shows its dots in red before they empty.
/// </summary>
public class Detail10FlowerController : SequenceQuestController<Detail10FlowerController>
{
    const int PanelCount = 4;

    /// <summary>Down, left, down, up, right.</summary>
    public Detail10FlowerController() : base(new[] { 0, 3, 4, 3, 1, 2 }) { }

    protected override string ClearFlag => "FlowerQuestClear";
    protected override string CountKey => "FlowerQuestCount";
    protected override void SaveTap(int tap, int panel) => UserData.SetFlowerQuestAnswer(tap, panel);

    protected override IEnumerator OnActiveLayout()
    {
        EnterDetail();
        WireCloseButton();
        Tap("Brooch", GetItemBrooch);
        for (int i = 1; i <= PanelCount; i++)
        {
            int panel = i;
            Tap("Panel" + panel, () => OnClickPanel(panel), true);
        }
        Reset();
        ChangeImagesByFlag();
        yield return null;
    }

    protected override void ChangeImagesByFlag()
    {
        if (Flag("FlowerQuestClear"))
        {
            Activate("Open");
            Deactivate("Close");
        }
        if (Flag("GetItemBrooch")) Deactivate("Brooch");
    }

    void GetItemBrooch() => StandardGet(ItemBrooch, "GetItemBrooch");

    // ---- the puzzle ---------------------------------------------------------------------------------------

    void OnClickPanel(int panelNumber)
    {
        if (Flag("FlowerQuestClear")) return;
        wrongShow.Finish();
        Sound.PlaySE("tap", 1f);
        RecordTap(panelNumber);
        PuzzleFeedback.Light(roomGO["Panel" + panelNumber + "Lit"]);
        ShowDots();
        if (count == SequenceLength) AnswerCheck();
    }

    /// <summary>One filled dot per press counted so far.</summary>
    void ShowDots()
    {
        for (int k = 1; k <= SequenceLength; k++) roomGO["Dot" + k].SetActive(k <= count);
    }

    /// <summary>The flower opens 0.7 s later; the letter leaves the bag at once.</summary>
    protected override void OnSolved()
    {
        TakeLetter();
        base.OnSolved();
    }

    /// <summary>The five dots, filled, turn red before they empty.</summary>
    protected override Wrong WrongEntry() =>
        Wrong.OfNodes(Enumerable.Range(1, SequenceLength).Select(k => roomGO["Dot" + k]).ToArray(), ShowDots);

    /// <summary>The letter that gave the code leaves the bag, whatever is selected. A flower solved without
    /// the letter in the bag leaves the bag as it is: clearing its full flag over five items would let the
    /// brooch be taken into no slot and lost, and the lamp could never be lit.</summary>
    void TakeLetter()
    {
        for (int s = 1; s <= gameManager.maxItemCount; s++)
        {
            if (UserData.GetItemNumber(s) != ItemLetter) continue;
            gameManager.LostItem(ItemLetter);
            return;
        }
        UserData.selectedItem = 0;
        gameManager.SetItemBagImage();
    }
}
