namespace Springbell.Game;

/// <summary>
/// Base of the puzzles that record a sequence of taps and judge the whole sequence (the corners of a picture,
/// the arrows of a lock, the box's ring of buttons, the flower's petals): <c>answer[k]</c> is the panel of the
/// k-th counted tap; taps beyond the sequence's length are counted but not recorded. A puzzle with a
/// <see cref="CountKey"/> saves its count and taps at once, so a half-entered sequence can survive closing it.
/// Checking and judging are <see cref="QuestController{TSelf}"/>'s.
/// </summary>
public abstract class SequenceQuestController<TSelf> : QuestController<TSelf> where TSelf : SequenceQuestController<TSelf>
{
    /// <summary>Taps counted so far.</summary>
    protected int count;

    /// <param name="correctAnswer">Index 0 = 0, then the panels of the right sequence.</param>
    protected SequenceQuestController(int[] correctAnswer) : base(correctAnswer, new int[correctAnswer.Length]) { }

    /// <summary>How many taps the sequence records.</summary>
    protected int SequenceLength => correctAnswer.Length - 1;

    /// <summary>The saved count of taps ("LampQuestCount"); null: counted in memory only, nothing saved.</summary>
    protected virtual string? CountKey => null;

    /// <summary>Saves the panel of the <paramref name="tap"/>-th tap (0: none); puzzles with a <see cref="CountKey"/> save there.</summary>
    protected virtual void SaveTap(int tap, int panel) { }

    /// <summary>Counts a tap on <paramref name="panel"/> and records it while the sequence is not full.</summary>
    protected void RecordTap(int panel)
    {
        if (CountKey == null) count++;
        else
        {
            count = UserData.GetInt(CountKey) + 1;
            UserData.SetInt(CountKey, count);
        }
        if (count > SequenceLength) return;
        answer[count] = panel;
        if (CountKey != null) SaveTap(count, panel);
    }

    /// <summary>A new, empty sequence, in the saved data too.</summary>
    protected override void Reset()
    {
        answer = new int[correctAnswer.Length];
        if (CountKey != null)
        {
            for (int k = 1; k <= SequenceLength; k++) SaveTap(k, 0);
            UserData.SetInt(CountKey, 0);
        }
        count = 0;
        isEpual = true;
    }
}
