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
public class Detail10FlowerController : DetailController<Detail10FlowerController>
{
    const int PanelCount = 4;
    const int TapCount = 5;

    /// <summary>Index 0 stays 0; entries 1 to 5 are the panels of the five taps.</summary>
    public int[] answer = new int[TapCount + 1];
    /// <summary>Down, left, down, up, right.</summary>
    public int[] correctAnswer = { 0, 3, 4, 3, 1, 2 };
    public int count;
    public bool isEpual = true;

    readonly WrongShow wrongShow = new();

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

    void Reset()
    {
        answer = new int[TapCount + 1];
        for (int k = 1; k <= TapCount; k++) UserData.SetFlowerQuestAnswer(k, 0);
        count = 0;
        UserData.SetInt("FlowerQuestCount", 0);
        isEpual = true;
    }

    void OnClickPanel(int panelNumber)
    {
        if (Flag("FlowerQuestClear")) return;
        wrongShow.Finish();
        Sound.PlaySE("tap", 1f);
        count = UserData.GetInt("FlowerQuestCount") + 1;
        UserData.SetInt("FlowerQuestCount", count);
        answer[count] = panelNumber;
        UserData.SetFlowerQuestAnswer(count, panelNumber);
        PuzzleFeedback.Light(roomGO["Panel" + panelNumber + "Lit"]);
        ShowDots();
        if (count == TapCount) AnswerCheck();
    }

    /// <summary>One filled dot per press counted so far.</summary>
    void ShowDots()
    {
        for (int k = 1; k <= TapCount; k++) roomGO["Dot" + k].SetActive(k <= count);
    }

    void AnswerCheck()
    {
        if (Flag("FlowerQuestClear")) return;
        if (!AnswerCompare.Matches(answer, correctAnswer)) isEpual = false;
        AnswerJudge();
    }

    void AnswerJudge()
    {
        if (isEpual)
        {
            UserData.SetFlag("FlowerQuestClear", true);
            Sound.PlaySE("answer", 1f);
            TakeLetter();
            InvokeGuarded(ChangeImagesByFlag, 0.7f);
            return;
        }
        Sound.PlaySE("hazure", 1f);
        Reset();
        var dots = Enumerable.Range(1, TapCount).Select(k => roomGO["Dot" + k]).ToArray();
        wrongShow.Show(dots, dots.Select(d => d.GetComponent<Image>()!).ToArray(), Array.Empty<Text>(), ShowDots);
    }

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
