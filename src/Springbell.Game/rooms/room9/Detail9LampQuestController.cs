using System.Collections;
using Springbell.Engine;
using static Springbell.Game.ItemNumbers;

namespace Springbell.Game;

/// <summary>
/// The lock of the lamp's glass case: the crystal brooch goes into the red circle at its centre, then two
/// arrows turn it, and "ButtonOk" judges the first four turns (left, left, right, left opens it). Taps beyond
/// the fourth are counted but not recorded; every opening, and every wrong answer, starts a new sequence.
/// A pressed arrow lights up and a small copy of it fills the next of four slots under the buttons, so the
/// turns entered so far stay in view; a wrong answer shakes the brooch and the filled slots in red.
/// </summary>
public class Detail9LampQuestController : SequenceQuestController<Detail9LampQuestController>
{
    /// <summary>One full turn of the brooch.</summary>
    public const float TurnSeconds = 0.8f;

    Tween? turn;

    public Detail9LampQuestController() : base(new[] { 0, 1, 1, 2, 1 }) { }

    protected override string ClearFlag => "LampQuestClear";
    protected override string CountKey => "LampQuestCount";
    protected override void SaveTap(int tap, int panel) => UserData.SetLampQuestAnswer(tap, panel);

    protected override IEnumerator OnActiveLayout()
    {
        EnterDetail();
        WireCloseButton(() => gameManager.ShowDetail("Lamp"));
        Tap("Center", UseItemBrooch);
        for (int i = 1; i <= 2; i++)
        {
            int arrow = i;
            Tap("Arrow" + arrow, () => OnClickPanel(arrow));
        }
        Tap("ButtonOk", AnswerCheck);
        Reset();
        ShowMarks();
        ChangeImagesByFlag();
        yield return null;
    }

    protected override void ChangeImagesByFlag()
    {
        if (Flag("UseItemBrooch"))
        {
            Activate("ButtonOk", "Arrow1", "Arrow2", "Brooch", "MarkSlots");
            Deactivate("Center");
        }
    }

    void UseItemBrooch()
    {
        if (!StandardUse(ItemBrooch, "UseItemBrooch", "mono_in")) return;
        ChangeImagesByFlag();
    }

    void OnClickPanel(int arrow)
    {
        if (IsSolved) return;
        wrongShow.Finish();
        Sound.PlaySE("tap", 1f);
        RecordTap(arrow);
        TurnBrooch(arrow);
        PuzzleFeedback.Light(roomGO["Arrow" + arrow + "Lit"]);
        ShowMarks();
    }

    /// <summary>One slot per recorded turn, showing the arrow button that made it.</summary>
    void ShowMarks()
    {
        for (int k = 1; k <= SequenceLength; k++)
        {
            bool entered = k <= count;
            roomGO["Mark" + k].SetActive(entered);
            if (entered) ImageOf("Mark" + k).sprite = ImageOf("Arrow" + answer[k]).sprite;
        }
    }

    /// <summary>The brooch and the filled slots shake in red; then the slots empty.</summary>
    protected override Wrong WrongEntry() =>
        Wrong.OfNodes(new[] { roomGO["Brooch"] }.Concat(Enumerable.Range(1, SequenceLength).Select(k => roomGO["Mark" + k])).ToArray(), ShowMarks);

    /// <summary>Back to the lamp, whose case now stands open.</summary>
    protected override void AnswerAfterAction() => gameManager.ShowDetail("Lamp");

    /// <summary>One full turn, anticlockwise for arrow 1 and clockwise for arrow 2, on every tap. A tween "to
    /// 360" would turn only the first time, the brooch already standing at 360 after it; so each turn starts
    /// from upright, finishing at once a turn still under way (whole turns look alike).</summary>
    void TurnBrooch(int arrow)
    {
        var brooch = roomGO["Brooch"];
        turn?.Kill();
        brooch.localRotation = 0f;
        turn = brooch.DoLocalRotate(arrow == 1 ? 360f : -360f, TurnSeconds, RotateMode.FastBeyond360);
    }
}
