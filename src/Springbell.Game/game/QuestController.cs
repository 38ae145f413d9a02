using Springbell.Engine;

namespace Springbell.Game;

/// <summary>
/// The judge every puzzle shares. A puzzle declares its answer (<see cref="correctAnswer"/>, what its controls
/// write into <see cref="answer"/>), its clear flag, what a solution gives (<see cref="OnSolved"/>,
/// <see cref="AnswerAfterAction"/>) and how its wrong entry shows (<see cref="WrongEntry"/>); this base
/// checks, judges and resets in one order for all of them:
/// <list type="number">
/// <item><see cref="AnswerCheck"/>: ignored once solved; compares entry by entry from index 0 and, at the first
/// difference, clears <see cref="isEpual"/>; then <see cref="AnswerJudge"/>.</item>
/// <item>Right: the clear flag is saved, SE "answer", then <see cref="OnSolved"/> (by default
/// <see cref="AnswerAfterAction"/> 0.7 s later, holding the animation guard until then).</item>
/// <item>Wrong: <see cref="isEpual"/> back to true; a silent puzzle stops there. Otherwise SE "hazure" (unless
/// <see cref="WrongSound"/> is null), the puzzle's data is reset at once, and the wrong entry stays on screen
/// in red, shaking, until <see cref="WrongShow"/> draws the reset state.</item>
/// </list>
/// <c>answer[0]</c> and <c>correctAnswer[0]</c> belong to no control and stay 0.
/// </summary>
public abstract class QuestController<TSelf> : DetailController<TSelf> where TSelf : QuestController<TSelf>
{
    protected int[] answer;
    protected readonly int[] correctAnswer;
    /// <summary>Reads "is equal": true while no difference has been found; the judge sets it back to true.</summary>
    protected bool isEpual = true;

    /// <summary>The wrong entry on screen; a press of the puzzle's controls finishes it first.</summary>
    protected readonly WrongShow wrongShow = new();

    /// <param name="correctAnswer">Index 0 = 0, then the solution.</param>
    /// <param name="startAnswer">The answer before any press (copied).</param>
    protected QuestController(int[] correctAnswer, int[] startAnswer)
    {
        this.correctAnswer = correctAnswer;
        answer = (int[])startAnswer.Clone();
    }

    /// <summary>The saved flag of a solved puzzle ("R1BoxQuestClear").</summary>
    protected abstract string ClearFlag { get; }

    protected bool IsSolved => UserData.GetFlag(ClearFlag);

    /// <summary>True: a wrong answer is not told at all (no sound, no reset, nothing shown).</summary>
    protected virtual bool SilentWhenWrong => false;

    /// <summary>The effect of a wrong answer; null: none (the red showing alone).</summary>
    protected virtual string? WrongSound => "hazure";

    /// <summary>From a right answer to <see cref="AnswerAfterAction"/>.</summary>
    protected virtual float SolvedDelaySeconds => 0.7f;

    protected virtual void AnswerCheck()
    {
        if (IsSolved) return;
        if (!Matches(answer, correctAnswer)) isEpual = false;
        AnswerJudge();
    }

    static bool Matches(int[] answer, int[] correctAnswer)
    {
        for (int k = 0; k < correctAnswer.Length; k++)
            if (answer[k] != correctAnswer[k]) return false;
        return true;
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
        if (SilentWhenWrong) return;
        if (WrongSound != null) Sound.PlaySE(WrongSound, 1f);
        wrongShow.Finish();
        var wrong = WrongEntry();
        Reset();
        if (wrong == null) return;
        wrong.Redraw?.Invoke();
        wrongShow.Show(wrong.Shaken, wrong.Images, wrong.Texts, wrong.Restore);
    }

    /// <summary>What follows a right answer; by default <see cref="AnswerAfterAction"/> after
    /// <see cref="SolvedDelaySeconds"/> (a delayed call of this controller, dropped if its layout is gone by then).</summary>
    protected virtual void OnSolved() => InvokeGuarded(AnswerAfterAction, SolvedDelaySeconds);

    /// <summary>Shows the solved state: by default the flag rules; puzzles opened from another detail open it again.</summary>
    protected virtual void AnswerAfterAction() => ChangeImagesByFlag();

    /// <summary>The wrong entry as it stands, taken just before <see cref="Reset"/>; null shows nothing.</summary>
    protected virtual Wrong? WrongEntry() => null;

    /// <summary>The puzzle back to its start, in the saved data too.</summary>
    protected abstract void Reset();

    /// <summary>How a wrong entry shows: <see cref="Shaken"/> shake (the first carries the showing),
    /// <see cref="Images"/> and <see cref="Texts"/> turn red, <see cref="Redraw"/> (after the reset) puts the
    /// entry back on screen, and <see cref="Restore"/> draws the reset state at the end.</summary>
    protected sealed record Wrong(IReadOnlyList<Node> Shaken, IReadOnlyList<Image> Images, IReadOnlyList<Text> Texts, Action Restore, Action? Redraw = null)
    {
        /// <summary>The nodes shake, their own images turn red.</summary>
        public static Wrong OfNodes(IReadOnlyList<Node> nodes, Action restore, Action? redraw = null) =>
            new(nodes, nodes.Select(n => n.GetComponent<Image>()!).ToArray(), Array.Empty<Text>(), restore, redraw);
    }
}
