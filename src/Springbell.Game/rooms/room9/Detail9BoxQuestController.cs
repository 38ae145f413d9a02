using System.Collections;
using Springbell.Engine;

namespace Springbell.Game;

/// <summary>
/// The lock of the thawed box: three digits 0 to 9 and an OK button. Every opening starts from 0, 0, 0 whatever
/// was stored; a wrong code resets the digits, which first show it in red and shake. The code 2, 6, 5 is
/// written on the shelf's closed door.
/// </summary>
public class Detail9BoxQuestController : DetailController<Detail9BoxQuestController>
{
    /// <summary>Index 0 stays 0; entries 1 to 3 the digits shown.</summary>
    public int[] answer = new int[4];
    public int[] correctAnswer = { 0, 2, 6, 5 };
    public bool isEpual = true;

    readonly WrongShow wrongShow = new();

    protected override IEnumerator OnActiveLayout()
    {
        EnterDetail();
        WireCloseButton(() => gameManager.ShowDetail("Stove"));
        for (int i = 1; i <= 3; i++)
        {
            int panel = i;
            Tap("Panel" + panel, () => OnClickPanel(panel), true);
        }
        Tap("ButtonOk", AnswerCheck);
        yield return null;
    }

    void OnClickPanel(int panelNumber)
    {
        if (Flag("StoveBoxQuestClear")) return;
        wrongShow.Finish();
        Sound.PlaySE("tap", 1f);
        answer[panelNumber] = answer[panelNumber] == 9 ? 0 : answer[panelNumber] + 1;
        UserData.SetStoveBoxQuestAnswer(panelNumber, answer[panelNumber]);
        ShowDigit(panelNumber);
    }

    void ShowDigit(int panelNumber) => DigitOf(panelNumber).text = answer[panelNumber].ToString();

    static Text DigitOf(int panelNumber) => roomGO["Panel" + panelNumber].GetComponentInChildren<Text>()!;

    void ShowDigits()
    {
        for (int i = 1; i <= 3; i++) ShowDigit(i);
    }

    void AnswerCheck()
    {
        if (Flag("StoveBoxQuestClear")) return;
        if (!AnswerCompare.Matches(answer, correctAnswer)) isEpual = false;
        AnswerJudge();
    }

    void AnswerJudge()
    {
        if (isEpual)
        {
            UserData.SetFlag("StoveBoxQuestClear", true);
            Sound.PlaySE("answer", 1f);
            InvokeGuarded(AnswerAfterAction, 0.7f);
            return;
        }
        isEpual = true;
        Sound.PlaySE("hazure", 1f);
        wrongShow.Finish();
        var entered = Enumerable.Range(1, 3).Select(i => DigitOf(i).text).ToArray();
        Reset();
        // The reset digits wait until the wrong code has been seen.
        var panels = Enumerable.Range(1, 3).Select(i => roomGO["Panel" + i]).ToArray();
        var digits = Enumerable.Range(1, 3).Select(DigitOf).ToArray();
        for (int k = 0; k < 3; k++) digits[k].text = entered[k];
        wrongShow.Show(panels, panels.Select(p => p.GetComponent<Image>()!).ToArray(), digits, ShowDigits);
    }

    /// <summary>Back to the stove, where the box now stands open.</summary>
    void AnswerAfterAction() => gameManager.ShowDetail("Stove");

    void Reset()
    {
        answer = new int[4];
        for (int i = 1; i <= 3; i++)
        {
            UserData.SetStoveBoxQuestAnswer(i, 0);
            ShowDigit(i);
        }
        isEpual = true;
    }
}
