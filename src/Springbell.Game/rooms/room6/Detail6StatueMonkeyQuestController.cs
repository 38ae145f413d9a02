using System.Collections;

namespace Springbell.Game;

/// <summary>
/// The monkey statue's plate: three pictures, top to bottom, each stepping through nose, hand, foot, eye,
/// mouth and ear, and an OK button. The guide board's "猴树" leads to the tree whose monkeys, top to bottom,
/// do not speak, hear or see: mouth, ear, eye.
/// </summary>
public class Detail6StatueMonkeyQuestController : PanelQuestController<Detail6StatueMonkeyQuestController>
{
    public Detail6StatueMonkeyQuestController() : base(new[] { 0, 5, 6, 4 }) { }

    protected override int ValueCount => 6;
    protected override string ClearFlag => "StatueMonkeyQuestClear";
    protected override bool IsEnabled => true;
    protected override string PanelSpritePrefix => "Detail6StatueMonkeyQuest_Panel";
    protected override AtlasSprite PanelAtlas => GameManager.atlasSprite3;
    protected override int GetSavedPanel(int panelNumber) => UserData.GetStatueMonkeyQuestAnswer(panelNumber);
    protected override void SetSavedPanel(int panelNumber, int value) => UserData.SetStatueMonkeyQuestAnswer(panelNumber, value);

    protected override IEnumerator OnActiveLayout()
    {
        EnterDetail();
        WireCloseButton(() => gameManager.ShowDetail("StatueMonkey"));
        WirePanels();
        Tap("ButtonOk", AnswerCheck);
        SetImage();
        yield return null;
    }

    /// <summary>Back to the statue, where the hole now shows.</summary>
    protected override void AnswerAfterAction() => gameManager.ShowDetail("StatueMonkey");
}
