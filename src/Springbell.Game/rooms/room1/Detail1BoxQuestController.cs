using System.Collections;
using static Springbell.Game.ItemNumbers;

namespace Springbell.Game;

/// <summary>
/// The box's lock: three panels of 1 to 5 marks and an OK button, usable once the blue frame is in place.
/// The answer 5, 3, 2 is the count of blue marks on the sections of the snowman's scarf in room 2.
/// </summary>
public class Detail1BoxQuestController : PanelQuestController<Detail1BoxQuestController>
{
    public Detail1BoxQuestController() : base(new[] { 0, 5, 3, 2 }) { }

    protected override int ValueCount => 5;
    protected override string ClearFlag => "R1BoxQuestClear";
    protected override bool IsEnabled => Flag("UseItemFrame");
    protected override string PanelSpritePrefix => "Detail1BoxQuest_Panel";
    protected override AtlasSprite PanelAtlas => GameManager.atlasSprite1;
    protected override int GetSavedPanel(int panelNumber) => UserData.GetR1BoxQuestAnswer(panelNumber);
    protected override void SetSavedPanel(int panelNumber, int value) => UserData.SetR1BoxQuestAnswer(panelNumber, value);

    protected override IEnumerator OnActiveLayout()
    {
        EnterDetail();
        WireCloseButton(() => gameManager.ShowDetail("Box"));
        Tap("FrameCollider", UseItemFrame);
        WirePanels();
        Tap("ButtonOk", AnswerCheck);
        SetImage();
        ChangeImagesByFlag();
        yield return null;
    }

    protected override void ChangeImagesByFlag()
    {
        if (Flag("UseItemFrame"))
        {
            Activate("ButtonOk", "FrameBlue");
            Deactivate("FrameCollider");
        }
    }

    void UseItemFrame()
    {
        if (!StandardUse(ItemFrameBlue, "UseItemFrame", "mono_in")) return;
        ChangeImagesByFlag();
    }

    /// <summary>Back to the box, which now stands open with the key.</summary>
    protected override void AnswerAfterAction() => gameManager.ShowDetail("Box");
}
