using System.Collections;
using Springbell.Engine;
using static Springbell.Game.ItemNumbers;

namespace Springbell.Game;

/// <summary>
/// The fish picture in close-up: three corner taps, judged after the third, open it onto the handle. Corner 1
/// is the upper left, 2 the upper right, 3 the lower left, 4 the lower right; the right order 2, 3, 4 is where
/// the red parts of the penguins' anger marks point, read left to right. Nothing is saved but the solution.
/// A wrong third tap shakes the picture in red; no sound, as before.
/// </summary>
public class Detail9PictureController : SequenceQuestController<Detail9PictureController>
{
    /// <summary>How far the picture tips on a corner tap, and for how long each way.</summary>
    public const float TiltAngle = 5f;
    public const float TiltSeconds = 0.2f;
    /// <summary>From the right third tap to the opened picture.</summary>
    public const float OpenDelay = 0.5f;

    Sequence? tilt;
    readonly WrongShow wrongShow = new();

    public Detail9PictureController() : base(new[] { 0, 2, 3, 4 }) { }

    protected override string ClearFlag => "PictureQuestClear";

    protected override IEnumerator OnActiveLayout()
    {
        EnterDetail();
        WireCloseButton();
        Tap("Handle", GetItemHandle);
        for (int i = 1; i <= 4; i++)
        {
            int corner = i;
            Tap("Corner" + corner, () => OnClickPanel(corner), true);
        }
        Reset();
        ChangeImagesByFlag();
        yield return null;
    }

    protected override void ChangeImagesByFlag()
    {
        if (Flag("PictureQuestClear"))
        {
            Activate("Picture2");
            Deactivate("Picture1");
        }
        if (Flag("GetItemHandle")) Deactivate("Handle");
    }

    void GetItemHandle() => StandardGet(ItemHandle, "GetItemHandle");

    void OnClickPanel(int corner)
    {
        if (IsSolved) return;
        wrongShow.Finish();
        Sound.PlaySE("tap", 1f);
        count++;
        answer[count] = corner;
        Tilt(corner);
        if (count == SequenceLength) AnswerCheck();
    }

    protected override void AnswerJudge()
    {
        if (isEpual)
        {
            UserData.SetFlag(ClearFlag, true);
            Sound.PlaySE("answer", 1f);
            InvokeGuarded(ChangeImagesByFlag, OpenDelay);
            return;
        }
        Reset();
        var picture = roomGO["Picture1"];
        wrongShow.Show(new[] { picture }, new[] { picture.GetComponent<Image>()! }, Array.Empty<Text>(), static () => { });
    }

    /// <summary>The picture tips towards the corner's side and back. A new tap takes over from a tilt still
    /// under way, so that two tilts never pull at the picture at once.</summary>
    void Tilt(int corner)
    {
        var picture = roomGO["Picture1"];
        tilt?.Kill();
        var s = Tweens.Sequence();
        s.Append(picture.DoLocalRotate(corner is 2 or 3 ? TiltAngle : -TiltAngle, TiltSeconds));
        s.Append(picture.DoLocalRotate(0f, TiltSeconds));
        tilt = s;
    }
}
