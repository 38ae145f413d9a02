using System.Collections;
using Springbell.Engine;
using static Springbell.Game.ItemNumbers;

namespace Springbell.Game;

/// <summary>
/// The lock of the lamp's glass case: the crystal brooch goes into the red circle at its centre, then two
/// arrows turn it, and "ButtonOk" judges the first four turns (left, left, right, left opens it). Taps beyond
/// the fourth are counted but not recorded; every opening, and every wrong answer, starts a new sequence.
/// A pressed arrow lights up; a wrong answer shakes the brooch in red.
/// </summary>
public class Detail9LampQuestController : SequenceQuestController<Detail9LampQuestController>
{
    /// <summary>One full turn of the brooch.</summary>
    public const float TurnSeconds = 0.8f;

    Tween? turn;
    readonly WrongShow wrongShow = new();

    public Detail9LampQuestController() : base(new[] { 0, 1, 1, 2, 1 }) { }

    protected override string ClearFlag => "LampQuestClear";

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
        ChangeImagesByFlag();
        yield return null;
    }

    protected override void ChangeImagesByFlag()
    {
        if (Flag("UseItemBrooch"))
        {
            Activate("ButtonOk", "Arrow1", "Arrow2", "Brooch");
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
        count = UserData.GetInt("LampQuestCount") + 1;
        UserData.SetInt("LampQuestCount", count);
        if (count <= SequenceLength)
        {
            answer[count] = arrow;
            UserData.SetLampQuestAnswer(count, arrow);
        }
        TurnBrooch(arrow);
        PuzzleFeedback.Light(roomGO["Arrow" + arrow + "Lit"]);
    }

    protected override void AnswerJudge()
    {
        if (isEpual)
        {
            UserData.SetFlag(ClearFlag, true);
            Sound.PlaySE("answer", 1f);
            InvokeGuarded(AnswerAfterAction, 0.7f);
            return;
        }
        Sound.PlaySE("hazure", 1f);
        Reset();
        var brooch = roomGO["Brooch"];
        wrongShow.Show(new[] { brooch }, new[] { brooch.GetComponent<Image>()! }, Array.Empty<Text>(), static () => { });
    }

    /// <summary>Back to the lamp, whose case now stands open.</summary>
    void AnswerAfterAction() => gameManager.ShowDetail("Lamp");

    protected override void Reset()
    {
        base.Reset();
        for (int k = 1; k <= SequenceLength; k++) UserData.SetLampQuestAnswer(k, 0);
        UserData.SetInt("LampQuestCount", 0);
    }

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
