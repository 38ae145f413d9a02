using System.Collections;
using Springbell.Engine;

namespace Springbell.Game;

/// <summary>
/// The lock of the thawed box: three digits 0 to 9 and an OK button. Every opening starts from 0, 0, 0 whatever
/// was stored; a wrong code resets the digits, which first show it in red and shake. The code 2, 6, 5 is
/// written on the shelf's closed door.
/// </summary>
public class Detail9BoxQuestController : QuestController<Detail9BoxQuestController>
{
    /// <summary>The answer is the three digits shown, each opening starting from 0, 0, 0.</summary>
    public Detail9BoxQuestController() : base(new[] { 0, 2, 6, 5 }, new int[4]) { }

    protected override string ClearFlag => "StoveBoxQuestClear";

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

    /// <summary>The panels shake with their digits in red; the reset digits wait until the wrong code has been seen.</summary>
    protected override Wrong WrongEntry()
    {
        var panels = Enumerable.Range(1, 3).Select(i => roomGO["Panel" + i]).ToArray();
        var digits = Enumerable.Range(1, 3).Select(DigitOf).ToArray();
        var entered = digits.Select(d => d.text).ToArray();
        return new Wrong(panels, panels.Select(p => p.GetComponent<Image>()!).ToArray(), digits, ShowDigits,
            () => { for (int k = 0; k < 3; k++) digits[k].text = entered[k]; });
    }

    /// <summary>Back to the stove, where the box now stands open.</summary>
    protected override void AnswerAfterAction() => gameManager.ShowDetail("Stove");

    protected override void Reset()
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
