namespace Springbell.Game;

/// <summary>How every puzzle compares its answer: entry by entry from index 0, stopping at the first difference.</summary>
public static class AnswerCompare
{
    public static bool Matches(int[] answer, int[] correctAnswer)
    {
        for (int k = 0; k < correctAnswer.Length; k++)
            if (answer[k] != correctAnswer[k]) return false;
        return true;
    }
}
