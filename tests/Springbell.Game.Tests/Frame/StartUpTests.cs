/*
 * Runs the game's start-up, scene changes, layout set-up, node maps, popups and sprite lookup in a
 * small engine world that the test moves on by hand. Each test first builds a CoreHarness with the
 * scenes and prefabs it needs, then acts, then steps with h.Frames or h.Seconds and checks the
 * result. The harness has to come first, because the statics checked here, such as UserData, are
 * views onto the current engine world. Frame counts are part of what is tested, so a changed count
 * means changed timing, not a loose wait.
 */
using System.Collections;
using Springbell.Engine;

namespace Springbell.Game.Tests.Frame;

/// <summary>Counts the set-ups of its layout and the frames they ran in.</summary>
public sealed class CoreProbeController : LayoutController
{
    /// <summary>
    /// Holds one frame number per run of OnActiveLayout, in order, so a single comparison checks
    /// both how often and when the layout was set up.
    /// </summary>
    public readonly List<int> setUps = new();

    protected override IEnumerator OnActiveLayout()
    {
        // Recorded before the first yield, so the number is the frame in which the set-up starts,
        // not the one in which it ends.
        setUps.Add(Time.frameCount);
        yield return null;
    }
}

public class StartUpTests
{
    /// <summary>
    /// The title is a stub with one marker node, so these tests see the hand-over alone and no
    /// set-up of a title.
    /// </summary>
    static CoreHarness Boot() => CoreHarness.With(c => c
        .Link("Scenes/Boot.json")
        .Link("Prefabs/BlackOut.json")
        .Write("Scenes/TitleScene.json", """{ "roots": [ { "name": "TitleMarker" } ] }"""));

    [Fact]
    public void The_boot_is_busy_for_the_driver_until_it_has_handed_over_to_the_title()
    {
        using var h = Boot();
        SceneManager.LoadScene("Boot");
        // Sampled after one frame, while the boot still runs; by the fourth frame the title is
        // active and BusyWith must give null again.
        h.Frames(1);
        Assert.Equal("boot", DriverState.BusyWith());
        h.Frames(3);
        Assert.Equal("TitleScene", SceneManager.GetActiveScene()!.name);
        Assert.Null(DriverState.BusyWith());
    }

    [Fact]
    public void The_boot_hands_over_in_the_frame_it_initialises()
    {
        using var h = Boot();
        SceneManager.LoadScene("Boot");
        // Steps singly and stops in the very frame that sets isInitialized. A fixed count of
        // frames could run past it and hide a hand-over that comes one frame late.
        for (int i = 0; i < 3 && !Initializer.isInitialized; i++) h.Frames(1);
        Assert.True(Initializer.isInitialized);
        // The boot manager starts after the initialiser and finds it done: the title's load is asked for in that
        // same frame, not a frame later.
        Assert.Equal("TitleScene", SceneManager.GetActiveScene()!.name);
    }

    [Fact]
    public void Boot_initialises_once_and_hands_over_to_the_title()
    {
        using var h = Boot();
        // Has to be set before the boot scene runs, since the initialiser picks the language
        // there, once, and logs it.
        h.World.app.languageOverride = SystemLanguage.ChineseSimplified;
        SceneManager.LoadScene("Boot");
        h.Frames(3);

        Assert.Equal("TitleScene", SceneManager.GetActiveScene()!.name);
        Assert.Equal(1, h.Count("言語:ChineseSimplified"));
        Assert.Equal("ChineseSimplified", Initializer.language);
        // The roots that outlive the change of scene. The comparison is by sequence, so their
        // order counts too.
        var persistent = h.World.PersistentScene.Roots.Select(r => r.name).ToList();
        Assert.Equal(new[] { "VideoScript", "BlackOut", "Sound" }, persistent);
        Assert.NotNull(h.Node("VideoScript").GetComponent<VideoScript>());
        Assert.False(BlackOutController.GO!.ActiveSelf);
        Assert.True(Sound.isInitialized);

        // The boot scene again in the same process: start-up does nothing, the title follows in the first frame.
        SceneManager.LoadScene("Boot");
        h.Frames(1);
        h.Frames(1);
        Assert.Equal("TitleScene", SceneManager.GetActiveScene()!.name);
        // Still one log line and three live roots: a second initialisation would have logged the
        // language again.
        Assert.Equal(1, h.Count("言語:ChineseSimplified"));
        Assert.Equal(3, h.World.PersistentScene.Roots.Count(r => !r.IsDestroyed));
    }

    [Fact]
    public void A_controller_sets_itself_up_one_frame_after_each_activation()
    {
        using var h = CoreHarness.With(_ => { });
        var node = Node.Create("Screen");
        // The callback runs in the next frame, so that is when the component is added. If h.Frame
        // is 10 here, the component arrives in frame 11 and sets itself up in frame 12; the third
        // frame, 13, shows that no second set-up follows.
        int created = h.Frame + 1;
        CoreFrameHook.RunNextFrame(() => node.AddComponent<CoreProbeController>());
        h.Frames(3);
        var probe = node.GetComponent<CoreProbeController>()!;
        Assert.Equal(new[] { created + 1 }, probe.setUps);

        Assert.False(DriverState.Busy());

        // Switching off and on between two frames still counts as a new activation.
        node.SetActive(false);
        node.SetActive(true);
        // The node is shown between frames, so its set-up falls in the next one: shown in 13, set
        // up in 14.
        int shown = h.Frame;
        Assert.True(DriverState.Busy());     // the driver waits for the set-up
        h.Frames(1);
        Assert.False(DriverState.Busy());
        h.Frames(2);
        Assert.Equal(new[] { created + 1, shown + 1 }, probe.setUps);

        node.SetActive(false);
        node.SetActive(true);
        node.SetActive(false);               // hidden again before its set-up: no longer waited for
        Assert.False(DriverState.Busy());
        h.Frames(2);
        Assert.Equal(2, probe.setUps.Count);
    }

    [Fact]
    public void ChangeScene_fades_through_its_colour_and_ignores_other_colours()
    {
        using var h = CoreHarness.With(c => c
            .Link("Prefabs/BlackOut.json")
            .Write("Scenes/Next.json", """{ "roots": [ { "name": "NextMarker" } ] }"""));
        // An unknown colour drops the whole request: no scene is loaded, and the black-out node is
        // not even created.
        LayoutController.ChangeScene("Next", "red");
        h.Frames(2);
        Assert.Equal("Test", SceneManager.GetActiveScene()!.name);
        Assert.Null(BlackOutController.GO);

        // Asked for from inside a frame, so that the counts below start at a known point. The
        // scene changes in exactly the 15th frame, under full white, and the fade is over by the
        // 32nd.
        CoreFrameHook.RunNextFrame(() => LayoutController.ChangeScene("Next", "white"));
        h.Frames(14);
        Assert.Equal("Test", SceneManager.GetActiveScene()!.name);
        h.Frames(1);
        Assert.Equal("Next", SceneManager.GetActiveScene()!.name);
        Assert.Equal(Color.white, BlackOutController.SR!.color);
        h.Frames(17);
        Assert.False(BlackOutController.isBlackOuting);
    }

    [Fact]
    public void Collected_maps_keep_the_last_node_of_a_name_and_are_shared_until_handed_over()
    {
        using var h = CoreHarness.With(_ => { });
        var a = Node.Create("A");
        var first = Node.Create("Button", a);
        var box = Node.Create("Box", a);
        var nested = Node.Create("Button", box);
        var hidden = Node.Create("Hidden", a);
        hidden.SetActive(false);
        var b = Node.Create("B");
        Node.Create("Other", b);

        // Collects the nodes below the given one, inactive ones included, but not the node itself.
        // "Button" occurs twice, and the one inside "Box" is met later and overwrites the direct
        // child.
        ObjectController.GetAllGameObject(a);
        var mapA = ObjectController.ObjectGO;
        Assert.Same(nested, mapA["Button"]);
        Assert.True(mapA.ContainsKey("Hidden"));
        Assert.False(mapA.ContainsKey("A"));

        // A second collection adds to the same map, so the reference taken earlier sees the new
        // names as well.
        ObjectController.GetAllGameObject(b);
        Assert.Same(mapA, ObjectController.ObjectGO);
        Assert.True(mapA.ContainsKey("Other"));

        // From here the next collection starts a new map. Whoever holds the old one keeps it
        // unchanged, with its four names.
        ObjectController.HideDictionary();
        ObjectController.GetAllGameObject(b);
        Assert.NotSame(mapA, ObjectController.ObjectGO);
        Assert.Equal(new[] { "Box", "Button", "Hidden", "Other" }, mapA.Keys.Order());
        Assert.NotSame(first, mapA["Button"]);
    }

    [Fact]
    public void OpenPopup_replaces_an_open_popup_and_keeps_the_guard_raised()
    {
        using var h = CoreHarness.With(c => c
            .Write("Prefabs/Popup/Popup_A.json", """{ "name": "Popup_A", "children": [ { "name": "TextA" } ] }""")
            .Write("Prefabs/Popup/Popup_B.json", """{ "name": "Popup_B", "children": [ { "name": "TextB" } ] }"""));
        var container = Node.Create("Popup").AddComponent<PopupController>();
        container.OpenPopup("Popup_A");
        h.Frames(1);
        container.OpenPopup("Popup_B");
        // Checked before a frame has run: the guard and the node map must already belong to the
        // new popup, while the old one is only expected to be gone a frame later.
        Assert.True(UserData.showPopup);
        Assert.True(container.GO.ContainsKey("TextB"));
        h.Frames(1);
        Assert.Equal(new[] { "Popup_B" }, container.gameObject.Children.Select(c => c.name));

        // A missing template does not throw. It logs one error and lowers the guard, which would
        // otherwise stay raised with no popup to close.
        container.OpenPopup("Popup_Missing");
        Assert.False(UserData.showPopup);
        Assert.Equal(1, h.Count("Template 'Prefabs/Popup/Popup_Missing' is not in the content.", LogLevel.Error));

        container.OpenPopup("Popup_A");
        // Lowers the guard after a delay: still raised at 0.45 s, down by 0.55 s.
        container.DelayFlag();
        h.Seconds(0.45f);
        Assert.True(UserData.showPopup);
        h.Seconds(0.1f);
        Assert.False(UserData.showPopup);
    }

    /// <summary>
    /// Raise ends with the guard up whatever the popup replaces. Leave keeps the earlier value when
    /// the popup is added beside another, but replacing one lowers a raised guard, as the last row
    /// shows.
    /// </summary>
    [Theory]
    [InlineData(PopupGuard.Raise, false, false, true)]
    [InlineData(PopupGuard.Raise, true, false, true)]
    [InlineData(PopupGuard.Leave, false, false, false)]
    [InlineData(PopupGuard.Leave, false, true, true)]
    [InlineData(PopupGuard.Leave, true, true, false)]
    public void A_popup_opens_with_the_guard_its_caller_names(PopupGuard guard, bool replace, bool raisedBefore, bool raisedAfter)
    {
        using var h = CoreHarness.With(c => c
            .Write("Prefabs/Popup/Popup_A.json", """{ "name": "Popup_A" }""")
            .Write("Prefabs/Popup/Popup_B.json", """{ "name": "Popup_B" }"""));
        var container = Node.Create("Popup");
        // Opened with Leave and followed by a direct write, so that the guard starts at exactly
        // the row's value.
        Popups.Open(container, "Popup_A", PopupGuard.Leave);
        UserData.showPopup = raisedBefore;
        Assert.NotNull(Popups.Open(container, "Popup_B", guard, replace));
        Assert.Equal(raisedAfter, UserData.showPopup);
        h.Frames(1);
        Assert.Equal(replace ? new[] { "Popup_B" } : new[] { "Popup_A", "Popup_B" }, container.Children.Select(c => c.name));

        UserData.showPopup = false;
        // Even Raise must not raise the guard when no popup could be made.
        Assert.Null(Popups.Open(container, "Popup_Missing", PopupGuard.Raise));
        Assert.False(UserData.showPopup);
    }

    [Fact]
    public void A_missing_sprite_is_one_log_line_and_no_sprite()
    {
        using var h = CoreHarness.Real();
        var atlas = new AtlasSprite("Images/ItemTexture");
        Assert.Equal("Item_3", atlas.GetSprite("Item_3")!.name);
        // A miss gives null and a plain log line, not an error; an unknown texture gives an empty
        // dictionary.
        Assert.Null(atlas.GetSprite("Item_99"));
        Assert.Equal(1, h.Count("以下のspriteが見つかりません: Item_99", LogLevel.Log));
        Assert.Empty(new AtlasSprite("Images/NoSuchTexture").spriteDic);
    }
}
