namespace Springbell.Game;

/// <summary>
/// Base of the puzzles that record a sequence of taps and judge the whole sequence at its end (the corners
/// of a picture, the arrows of a lock): <c>answer[k]</c> is the panel of the k-th counted tap, compared with
/// <c>correctAnswer</c> from index 0 up to the first difference. Index 0 belongs to no tap and stays 0.
/// </summary>
public abstract class SequenceQuestController<TSelf> : DetailController<TSelf> where TSelf : SequenceQuestController<TSelf>
{
    protected int[] answer;
    protected readonly int[] correctAnswer;
    /// <summary>Taps counted so far.</summary>
    protected int count;
    protected bool isEpual = true;

    /// <param name="correctAnswer">Index 0 = 0, then the panels of the right sequence.</param>
    protected SequenceQuestController(int[] correctAnswer)
    {
        this.correctAnswer = correctAnswer;
        answer = new int[correctAnswer.Length];
    }

    /// <summary>How many taps the sequence records.</summary>
    protected int SequenceLength => correctAnswer.Length - 1;

    /// <summary>The saved flag of a solved puzzle.</summary>
    protected abstract string ClearFlag { get; }

    protected bool IsSolved => UserData.GetFlag(ClearFlag);

    /// <summary>Ignored once solved; otherwise compares and judges.</summary>
    protected void AnswerCheck()
    {
        if (IsSolved) return;
        if (!AnswerCompare.Matches(answer, correctAnswer)) isEpual = false;
        AnswerJudge();
    }

    protected abstract void AnswerJudge();

    /// <summary>A new, empty sequence.</summary>
    protected virtual void Reset()
    {
        answer = new int[correctAnswer.Length];
        count = 0;
        isEpual = true;
    }
}
