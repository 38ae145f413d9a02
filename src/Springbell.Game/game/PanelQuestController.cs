using Springbell.Engine;

namespace Springbell.Game;

/// <summary>
/// Base of the panel puzzles: panels "Panel" + i (i = 1 to P) whose values step 1 to V and wrap, saved at
/// every tap. A confirm-button puzzle judges on "ButtonOk" and resets every panel to 1 on a wrong answer;
/// a live-check puzzle (<see cref="LiveCheck"/>) judges after every tap and is silent when wrong. A wrong
/// answer on "ButtonOk" stays on screen in red and shakes for a moment before the panels show their reset.
/// <c>answer[0]</c> and <c>correctAnswer[0]</c> belong to no panel and stay 0.
/// </summary>
public abstract class PanelQuestController<TSelf> : DetailController<TSelf> where TSelf : PanelQuestController<TSelf>
{
    protected int[] answer;
    protected int[] correctAnswer;
    protected bool isEpual = true;

    readonly WrongShow wrongShow = new();

    /// <param name="correctAnswer">Index 0 = 0, then the solution of panels 1 to P.</param>
    protected PanelQuestController(int[] correctAnswer)
    {
        this.correctAnswer = correctAnswer;
        answer = StartAnswer();
    }

    protected int PanelCount => correctAnswer.Length - 1;

    /// <summary>V: the highest value of a panel.</summary>
    protected abstract int ValueCount { get; }
    /// <summary>The saved flag of a solved puzzle ("R1BoxQuestClear").</summary>
    protected abstract string ClearFlag { get; }
    /// <summary>Panel taps count only while this holds (and the puzzle is not solved).</summary>
    protected abstract bool IsEnabled { get; }
    /// <summary>The panel sprites: this prefix and the value ("Detail1BoxQuest_Panel" + 3).</summary>
    protected abstract string PanelSpritePrefix { get; }
    /// <summary>The room atlas that holds the panel sprites.</summary>
    protected abstract AtlasSprite PanelAtlas { get; }
    protected abstract int GetSavedPanel(int panelNumber);
    protected abstract void SetSavedPanel(int panelNumber, int value);

    /// <summary>True: judged after every tap, silent when wrong, no OK node.</summary>
    protected virtual bool LiveCheck => false;

    /// <summary>The tapped nodes are this prefix and the panel number ("Panel" + i, or "String" + i).</summary>
    protected virtual string PanelNodePrefix => "Panel";

    int[] StartAnswer()
    {
        var a = new int[correctAnswer.Length];
        for (int k = 1; k < a.Length; k++) a[k] = 1;
        return a;
    }

    /// <summary>Wires every panel to <see cref="OnClickPanel"/> with chain taps allowed.</summary>
    protected void WirePanels()
    {
        for (int i = 1; i <= PanelCount; i++)
        {
            int panel = i;
            Tap(PanelNodePrefix + panel, () => OnClickPanel(panel), true);
        }
    }

    /// <summary>Reads every panel's saved value (a never-set 0 is saved back as 1) and shows its sprite.</summary>
    protected virtual void SetImage()
    {
        for (int i = 1; i <= PanelCount; i++)
        {
            int v = GetSavedPanel(i);
            if (v == 0)
            {
                v = 1;
                SetSavedPanel(i, v);
            }
            answer[i] = v;
            ShowPanel(i);
        }
    }

    /// <summary>Shows a panel's current value; puzzles whose value shows in more than one picture add theirs.</summary>
    protected virtual void ShowPanel(int panelNumber) =>
        ImageOf(PanelNodePrefix + panelNumber).sprite = PanelAtlas.GetSprite(PanelSpritePrefix + answer[panelNumber]);

    protected virtual void OnClickPanel(int panelNumber)
    {
        if (!IsEnabled || Flag(ClearFlag)) return;
        wrongShow.Finish();
        Sound.PlaySE("tap", 1f);
        answer[panelNumber] = answer[panelNumber] == ValueCount ? 1 : answer[panelNumber] + 1;
        SetSavedPanel(panelNumber, answer[panelNumber]);
        ShowPanel(panelNumber);
        if (LiveCheck) AnswerCheck();
    }

    protected virtual void AnswerCheck()
    {
        if (Flag(ClearFlag)) return;
        if (!AnswerCompare.Matches(answer, correctAnswer)) isEpual = false;
        AnswerJudge();
    }

    protected virtual void AnswerJudge()
    {
        if (isEpual)
        {
            UserData.SetFlag(ClearFlag, true);
            Sound.PlaySE("answer", 1f);
            OnSolved();
            return;
        }
        isEpual = true;
        if (LiveCheck) return;
        Sound.PlaySE("hazure", 1f);
        wrongShow.Finish();
        var panels = Enumerable.Range(1, PanelCount).Select(i => roomGO[PanelNodePrefix + i]).ToArray();
        var images = panels.Select(p => p.GetComponent<Image>()!).ToArray();
        var entered = images.Select(i => i.sprite).ToArray();
        Reset();
        // The reset panels wait until the wrong answer has been seen.
        for (int k = 0; k < images.Length; k++) images[k].sprite = entered[k];
        wrongShow.Show(panels, images, Array.Empty<Text>(), ShowPanels);
    }

    void ShowPanels()
    {
        for (int i = 1; i <= PanelCount; i++) ShowPanel(i);
    }

    /// <summary>What follows a right answer; by default <see cref="AnswerAfterAction"/> 0.7 s later
    /// (a delayed call of this controller, dropped if its layout is gone by then).</summary>
    protected virtual void OnSolved() => InvokeGuarded(AnswerAfterAction, 0.7f);

    /// <summary>Shows the solved state: by default the flag rules; puzzles opened from another detail open it again.</summary>
    protected virtual void AnswerAfterAction() => ChangeImagesByFlag();

    /// <summary>Every panel back to 1, in the saved data too.</summary>
    protected virtual void Reset()
    {
        answer = StartAnswer();
        for (int i = 1; i <= PanelCount; i++)
        {
            SetSavedPanel(i, 1);
            ShowPanel(i);
        }
        isEpual = true;
    }
}
