using System.Collections;
using System.Numerics;
using Springbell.Engine;
using static Springbell.Game.ItemNumbers;

namespace Springbell.Game;

/// <summary>
/// The tree-trunk door's plates: four plates at four positions, the second one missing until the pretty
/// glass is set in. A first tap lifts a plate, a second swaps it with the plate tapped (itself included);
/// the order is judged silently after every swap and never reset. Plates 1 to 4 carry green square, yellow
/// circle, red star and blue heart; the decorated tree of this room reads blue heart, green square, yellow
/// circle, red star, so the door opens at 4, 1, 2, 3.
/// </summary>
public class Detail8DoorQuestController : DetailController<Detail8DoorQuestController>
{
    /// <summary>How far a lifted plate rises.</summary>
    public const float LiftHeight = 30f;

    /// <summary>Index 0 stays 0; entry n is the plate shown at position n.</summary>
    public int[] answer = { 0, 1, 2, 3, 4 };
    public int[] correctAnswer = { 0, 4, 1, 2, 3 };
    /// <summary>Entry n: the home local position of position n.</summary>
    public Vector3[] panelPosition =
    {
        Vector3.Zero,
        new(-166f, 0f, -4f),
        new(-52f, 0f, -4f),
        new(62f, 0f, -4f),
        new(177f, 0f, -4f),
    };
    /// <summary>A plate is lifted and waits for its partner.</summary>
    public bool selectPlate;
    public int selectPlateNumber;
    public int selectPlateAnswer;
    public int changePlateNumber;
    public int changePlateAnswer;
    public Node? selectPlateTF;
    public bool isEpual = true;

    bool IsEnabled => Flag("UseItemGlass") && !Flag("DoorQuestClear");

    protected override IEnumerator OnActiveLayout()
    {
        EnterDetail();
        WireCloseButton();
        Tap("PanelCollider", UseItemGlass);
        for (int i = 1; i <= 4; i++)
        {
            int n = i;
            Tap("Panel" + n, () =>
            {
                if (selectPlate) OnClickChangePlate(n);
                else OnClickSelectPlate(n);
            }, true);
        }
        SetImage();
        ChangeImagesByFlag();
        yield return null;
    }

    protected override void ChangeImagesByFlag()
    {
        if (Flag("UseItemGlass"))
        {
            Activate("Panel2");
            Deactivate("PanelCollider");
        }
    }

    void UseItemGlass()
    {
        if (!StandardUse(ItemGlass, "UseItemGlass", "mono_in")) return;
        ChangeImagesByFlag();
    }

    // ---- the puzzle ---------------------------------------------------------------------------------

    /// <summary>A new game's door holds the plates in their own order.</summary>
    void FirstSave()
    {
        if (UserData.GetDoorQuestAnswer(1) != 0) return;
        for (int n = 1; n <= 4; n++) UserData.SetDoorQuestAnswer(n, n);
    }

    void SetImage()
    {
        FirstSave();
        selectPlate = false;
        for (int n = 1; n <= 4; n++)
        {
            answer[n] = UserData.GetDoorQuestAnswer(n);
            ShowPlate(n);
        }
    }

    void ShowPlate(int position) =>
        ImageOf("Panel" + position).sprite = GameManager.atlasSprite4.GetSprite("Detail8DoorQuest_Panel" + answer[position]);

    void OnClickSelectPlate(int panelNumber)
    {
        if (!IsEnabled) return;
        Sound.PlaySE("tap", 1f);
        selectPlateNumber = panelNumber;
        selectPlate = true;
        selectPlateAnswer = answer[panelNumber];
        selectPlateTF = roomGO["Panel" + panelNumber];
        var p = selectPlateTF.localPosition;
        selectPlateTF.localPosition = new Vector3(p.X, p.Y + LiftHeight, p.Z);
    }

    void OnClickChangePlate(int panelNumber)
    {
        if (!IsEnabled) return;
        Sound.PlaySE("tap", 1f);
        changePlateNumber = panelNumber;
        selectPlate = false;
        changePlateAnswer = answer[panelNumber];
        ChangePlateImage();
    }

    /// <summary>The plates never move sideways: the two positions exchange their plates' numbers and sprites.</summary>
    void ChangePlateImage()
    {
        answer[selectPlateNumber] = changePlateAnswer;
        answer[changePlateNumber] = selectPlateAnswer;
        UserData.SetDoorQuestAnswer(selectPlateNumber, answer[selectPlateNumber]);
        UserData.SetDoorQuestAnswer(changePlateNumber, answer[changePlateNumber]);
        if (selectPlateTF != null) selectPlateTF.localPosition = panelPosition[selectPlateNumber];
        ShowPlate(selectPlateNumber);
        ShowPlate(changePlateNumber);
        AnswerCheck();
    }

    void AnswerCheck()
    {
        if (Flag("DoorQuestClear")) return;
        if (!AnswerCompare.Matches(answer, correctAnswer)) isEpual = false;
        AnswerJudge();
    }

    void AnswerJudge()
    {
        if (!isEpual)
        {
            isEpual = true;
            return;
        }
        UserData.SetFlag("DoorQuestClear", true);
        Sound.PlaySE("answer", 1f);
        InvokeGuarded(AnswerAfterAction, 0.7f);
    }

    /// <summary>Back to the room, where the door now stands open.</summary>
    void AnswerAfterAction() => gameManager.HideDetail("black");
}
