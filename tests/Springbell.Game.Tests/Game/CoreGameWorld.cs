using System.Collections;
using Springbell.Engine;
using Springbell.Game.Tests.Frame;

namespace Springbell.Game.Tests.GameScreen;

/// <summary>A room of the test content: its arrow code, a node "Thing" that opens the detail "Thing",
/// and a node "Pick" that gives item 7 by the standard get. Not a room of the room table, so it enters with the
/// code its layout gives.</summary>
public sealed class CoreTestRoom : RoomLayoutController<CoreTestRoom>
{
    public string arrow = "";

    protected override IEnumerator OnActiveLayout()
    {
        Enter(false, arrow);
        Tap("Thing", () => OpenDetail("Thing"));
        Tap("Pick", () => StandardGet(7, "GetItemCoreTest"));
        ChangeImagesByFlag();
        yield return null;
    }

    protected override void ChangeImagesByFlag()
    {
        if (Flag("GetItemCoreTest")) Deactivate("Pick");
    }
}

/// <summary>A detail of the test content: the standard close button and a node "Use" that takes item 7.</summary>
public sealed class CoreTestDetail : DetailController<CoreTestDetail>
{
    protected override IEnumerator OnActiveLayout()
    {
        EnterDetail();
        WireCloseButton();
        Tap("Use", () =>
        {
            if (StandardUse(7, "UseItemCoreTest", "mono_in")) ChangeImagesByFlag();
        });
        ChangeImagesByFlag();
        yield return null;
    }

    protected override void ChangeImagesByFlag()
    {
        if (Flag("UseItemCoreTest")) Activate("Placed");
    }
}

/// <summary>A three-panel puzzle of the test content (solution 5, 3, 2, values 1 to 5), enabled by the
/// flag "CoreQuestOn"; <see cref="live"/> makes it a live-check puzzle.</summary>
public sealed class CoreTestQuest : PanelQuestController<CoreTestQuest>
{
    public bool live;
    public static int afterActions;

    public CoreTestQuest() : base(new[] { 0, 5, 3, 2 }) { }

    protected override int ValueCount => 5;
    protected override string ClearFlag => "CoreQuestClear";
    protected override bool IsEnabled => Flag("CoreQuestOn");
    protected override string PanelSpritePrefix => "Detail1BoxQuest_Panel";
    protected override AtlasSprite PanelAtlas => GameManager.atlasSprite1;
    protected override bool LiveCheck => live;
    protected override int GetSavedPanel(int panelNumber) => UserData.GetR1BoxQuestAnswer(panelNumber);
    protected override void SetSavedPanel(int panelNumber, int value) => UserData.SetR1BoxQuestAnswer(panelNumber, value);

    protected override IEnumerator OnActiveLayout()
    {
        EnterDetail();
        WireCloseButton();
        WirePanels();
        if (!live) Tap("ButtonOk", AnswerCheck);
        SetImage();
        ChangeImagesByFlag();
        yield return null;
    }

    protected override void AnswerAfterAction() => afterActions++;
}

/// <summary>The committed game screen with ten small test rooms, each with the detail "Thing", and a
/// puzzle detail "Quest" in room 1.</summary>
public static class CoreGameWorld
{
    static readonly string[] Codes = { "", "R", "LR", "L", "LR", "A", "LR", "BR", "L", "B", "B" };

    public static CoreHarness Create(Action<CoreContent>? more = null) => CoreHarness.With(c =>
    {
        c.Link("Images").Link("Sounds").Link("Scenes/GameScene.json").Link("Prefabs/BlackOut.json")
         .Link("Prefabs/Popup/Popup_GetItem.json").Link("Prefabs/Popup/Popup_ItemMax.json")
         .Write("Prefabs/Popup/Popup_Tutorial1.json", """{ "name": "Popup_Tutorial1", "size": [640, 1136], "hit": true }""");
        for (int n = 1; n <= 10; n++)
        {
            c.Write($"Prefabs/Room/Room{n}/Room{n}.json", $$"""
                { "name": "Room{{n}}", "size": [640, 1136],
                  "components": [ { "type": "CoreTestRoom", "fields": { "arrow": "{{Codes[n]}}" } } ],
                  "children": [ { "name": "Thing", "pos": [0, 200], "size": [100, 100] },
                                { "name": "Pick", "pos": [0, 0], "size": [100, 100] } ] }
                """);
            c.Write($"Prefabs/Room/Room{n}/Detail{n}_Thing.json", $$"""
                { "name": "Detail{{n}}_Thing", "size": [640, 1136], "hit": true,
                  "components": [ { "type": "CoreTestDetail" } ],
                  "children": [ { "name": "ButtonBatsu", "pos": [-252, 500], "size": [80, 80] },
                                { "name": "Use", "pos": [0, 0], "size": [100, 100] },
                                { "name": "Placed", "active": false } ] }
                """);
        }
        c.Write("Prefabs/Room/Room1/Detail1_Quest.json", """
            { "name": "Detail1_Quest", "size": [640, 1136], "hit": true,
              "components": [ { "type": "CoreTestQuest" } ],
              "children": [ { "name": "ButtonBatsu", "pos": [-252, 500], "size": [80, 80] },
                            { "name": "Panel1", "pos": [-150, 0], "image": { "sprite": "RoomTexture1/Detail1BoxQuest_Panel1", "nativeSize": true } },
                            { "name": "Panel2", "pos": [0, 0], "image": { "sprite": "RoomTexture1/Detail1BoxQuest_Panel1", "nativeSize": true } },
                            { "name": "Panel3", "pos": [150, 0], "image": { "sprite": "RoomTexture1/Detail1BoxQuest_Panel1", "nativeSize": true } },
                            { "name": "ButtonOk", "pos": [0, -200], "size": [120, 120] } ] }
            """);
        more?.Invoke(c);
    });

    /// <summary>Enters the game screen (the tutorial already seen unless <paramref name="tutorialSeen"/> is false)
    /// and waits until it and its room have set themselves up.</summary>
    public static GameManager Enter(CoreHarness h, bool tutorialSeen = true)
    {
        if (tutorialSeen) UserData.SetFlag("TutorialFinish", true);
        SceneManager.LoadScene("GameScene");
        h.Settle();
        return h.Node("GameManager").GetComponent<GameManager>()!;
    }

    /// <summary>The name of the only live child of a container, or "" when it is empty.</summary>
    public static string Content(Node container) =>
        string.Join(",", container.Children.Where(c => !c.IsDestroyQueued).Select(c => c.name));

    public static bool Shown(CoreHarness h, string name) => h.Node(name).ActiveInHierarchy;
}
