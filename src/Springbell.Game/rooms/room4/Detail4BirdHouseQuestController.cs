using System.Collections;
using static Springbell.Game.ItemNumbers;

namespace Springbell.Game;

/// <summary>
/// The bird house's lock: three strings, each tap lengthens one by a step (1 to 4, then short again) and
/// turns its picture to that step's colour (green, red, yellow, blue). It is judged after every tap;
/// yellow, blue, red (3, 4, 2), the order of the buckets by the well of room 5, opens the door.
/// </summary>
public class Detail4BirdHouseQuestController : PanelQuestController<Detail4BirdHouseQuestController>
{
    public Detail4BirdHouseQuestController() : base(new[] { 0, 3, 4, 2 }) { }

    protected override int ValueCount => 4;
    protected override string ClearFlag => "BirdHouseQuestClear";
    protected override bool IsEnabled => true;
    protected override bool LiveCheck => true;
    protected override string PanelNodePrefix => "String";
    protected override string PanelSpritePrefix => "Detail4BirdHouseQuest_String";
    protected override AtlasSprite PanelAtlas => GameManager.atlasSprite2;
    protected override int GetSavedPanel(int panelNumber) => UserData.GetBirdHouseQuestAnswer(panelNumber);
    protected override void SetSavedPanel(int panelNumber, int value) => UserData.SetBirdHouseQuestAnswer(panelNumber, value);

    protected override IEnumerator OnActiveLayout()
    {
        EnterDetail();
        WireCloseButton();
        Tap("WoodPlate", GetItemWoodPlate);
        WirePanels();
        SetImage();
        ChangeImagesByFlag();
        yield return null;
    }

    protected override void ChangeImagesByFlag()
    {
        if (Flag("BirdHouseQuestClear"))
        {
            Activate("WoodPlate");
            Deactivate("Door");
        }
        if (Flag("GetItemWoodPlate")) Deactivate("WoodPlate");
    }

    /// <summary>The string and the picture above it change together.</summary>
    protected override void ShowPanel(int panelNumber)
    {
        base.ShowPanel(panelNumber);
        ImageOf("Panel" + panelNumber).sprite = PanelAtlas.GetSprite("Detail4BirdHouseQuest_Panel" + answer[panelNumber]);
    }

    /// <summary>The door opens at the tap that completes the answer.</summary>
    protected override void OnSolved() => ChangeImagesByFlag();

    void GetItemWoodPlate() => StandardGet(ItemWoodPlate, "GetItemWoodPlate");
}
