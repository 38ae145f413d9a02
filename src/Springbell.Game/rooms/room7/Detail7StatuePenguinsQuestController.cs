using System.Collections;
using Springbell.Engine;

namespace Springbell.Game;

/// <summary>
/// The penguin statues' plate: three colour rows (red, yellow, blue from the top, as the polar bear wears
/// them) of four strings of length 1 to 4. A tap makes a panel its row's choice, marked by the panel's
/// second child; OK judges all three. The answer is the length of each colour's string in room 4's bird
/// house. Unlike the stepping panel puzzles a row holds a choice, so this stands beside that base. A tapped
/// panel pops; a wrong answer shows the chosen panels' marks in red, shaking, before the rows go back to 1.
/// </summary>
public class Detail7StatuePenguinsQuestController : DetailController<Detail7StatuePenguinsQuestController>
{
    const int Rows = 3;
    const int PanelsPerRow = 4;
    const string ClearFlag = "StatuePenguinsQuestClear";

    /// <summary>Index 0 stays 0; then the chosen panel of colour rows 1 to 3.</summary>
    int[] answer = { 0, 1, 1, 1 };
    readonly int[] correctAnswer = { 0, 2, 3, 4 };
    bool isEpual = true;
    readonly WrongShow wrongShow = new();

    protected override IEnumerator OnActiveLayout()
    {
        EnterDetail();
        WireCloseButton(() => gameManager.ShowDetail("StatuePenguins"));
        for (int c = 1; c <= Rows; c++)
        {
            for (int j = 1; j <= PanelsPerRow; j++)
            {
                int row = c, panel = j;
                Tap(PanelName(row, panel), () => OnClickPanel(row, panel), true);
            }
        }
        Tap("ButtonOk", AnswerCheck);
        SetImage();
        yield return null;
    }

    static string PanelName(int colorNumber, int panelNumber) => "Panel" + colorNumber + "_" + panelNumber;

    static void SetMarker(int colorNumber, int panelNumber, bool shown) =>
        roomGO[PanelName(colorNumber, panelNumber)].GetChild(1).SetActive(shown);

    /// <summary>Marks each row's stored choice; a row never chosen is saved as panel 1.</summary>
    void SetImage()
    {
        for (int c = 1; c <= Rows; c++)
        {
            int v = UserData.GetStatuePenguinsQuestAnswer(c);
            if (v == 0)
            {
                v = 1;
                UserData.SetStatuePenguinsQuestAnswer(c, v);
            }
            answer[c] = v;
            SetMarker(c, v, true);
        }
    }

    /// <summary>Unmarks every panel of the row.</summary>
    static void HidePanel(int colorNumber)
    {
        for (int k = 1; k <= PanelsPerRow; k++) SetMarker(colorNumber, k, false);
    }

    void OnClickPanel(int colorNumber, int panelNumber)
    {
        if (Flag(ClearFlag)) return;
        wrongShow.Finish();
        Sound.PlaySE("tap", 1f);
        answer[colorNumber] = panelNumber;
        UserData.SetStatuePenguinsQuestAnswer(colorNumber, panelNumber);
        HidePanel(colorNumber);
        SetMarker(colorNumber, panelNumber, true);
        // A row's choice tapped again changes nothing else on screen.
        PuzzleFeedback.Pop(roomGO[PanelName(colorNumber, panelNumber)]);
    }

    void AnswerCheck()
    {
        if (Flag(ClearFlag)) return;
        if (!AnswerCompare.Matches(answer, correctAnswer)) isEpual = false;
        AnswerJudge();
    }

    void AnswerJudge()
    {
        if (isEpual)
        {
            UserData.SetFlag(ClearFlag, true);
            Sound.PlaySE("answer", 1f);
            InvokeGuarded(AnswerAfterAction, 0.7f);
            return;
        }
        isEpual = true;
        Sound.PlaySE("hazure", 1f);
        wrongShow.Finish();
        var entered = (int[])answer.Clone();
        Reset();
        // The rows go back to their first panel once the wrong choice has been seen.
        ShowMarkers(entered);
        var chosen = Enumerable.Range(1, Rows).Select(c => roomGO[PanelName(c, entered[c])]).ToArray();
        var markers = chosen.Select(p => p.GetChild(1).GetComponent<Image>()!).ToArray();
        wrongShow.Show(chosen, markers, Array.Empty<Text>(), () => ShowMarkers(answer));
    }

    static void ShowMarkers(int[] choice)
    {
        for (int c = 1; c <= Rows; c++)
        {
            HidePanel(c);
            SetMarker(c, choice[c], true);
        }
    }

    /// <summary>Back to the statues, where the egg now shows.</summary>
    void AnswerAfterAction() => gameManager.ShowDetail("StatuePenguins");

    /// <summary>Every row back to panel 1, in the saved data too.</summary>
    void Reset()
    {
        answer = new[] { 0, 1, 1, 1 };
        for (int c = 1; c <= Rows; c++)
        {
            UserData.SetStatuePenguinsQuestAnswer(c, 1);
            HidePanel(c);
            SetMarker(c, 1, true);
        }
        isEpual = true;
    }
}
