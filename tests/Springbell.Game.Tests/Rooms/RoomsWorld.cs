using Springbell.Engine;

namespace Springbell.Game.Tests.Rooms;

/// <summary>
/// The real game played headless on the committed content: boot, title, then the game screen in the room
/// asked for, on an in-memory store prepared by the test. Taps go through the normal input path.
/// </summary>
public sealed class RoomsWorld : IDisposable
{
    public HeadlessHost Host { get; }
    public EngineWorld World => Host.World;

    RoomsWorld()
    {
        DriverState.RegisterComponents();
        Host = new HeadlessHost(contentRoot: ContentRoot);
    }

    /// <summary>The game screen showing <paramref name="room"/> (1 or 2), the tutorial already seen, with
    /// <paramref name="saved"/> in the store.</summary>
    public static RoomsWorld InRoom(int room, params (string key, int value)[] saved)
    {
        var w = new RoomsWorld();
        SceneManager.LoadScene("Boot");
        Assert.True(w.Host.RunUntil(() => SceneManager.GetActiveScene()?.name == "TitleScene", 600), "no title screen");
        w.Host.RunFrames(3);
        PlayerPrefs.SetInt("TutorialFinish", 1);
        foreach (var (key, value) in saved) PlayerPrefs.SetInt(key, value);
        if (room != 1)
        {
            // The game screen keeps the current room when it is entered from the hint screen.
            PlayerPrefs.SetInt("IsHint", 1);
            UserData.nowRoomNumber = room;
        }
        LayoutController.ChangeScene("GameScene", "black");
        w.Settle();
        Assert.Equal(room, UserData.nowRoomNumber);
        return w;
    }

    /// <summary>The room with the saved flags set (names separated by spaces), and the detail opened when one
    /// is named; <paramref name="top"/> is the path of the layout shown ("Room1", "Detail1_Box").</summary>
    public static RoomsWorld InState(int room, string detail, string flags, out string top)
    {
        var saved = flags.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(f => (f, 1)).ToArray();
        var w = InRoom(room, saved);
        top = "Room" + room;
        if (detail != "")
        {
            w.World.FindObjectOfType<GameManager>()!.ShowDetail(detail);
            w.Settle();
            top = "Detail" + room + "_" + detail;
        }
        Assert.True(w.IsShown(top));
        return w;
    }

    /// <summary>Runs until no fade, scene load, animation or navigation guard is under way, then past the
    /// 0.3 s first-tap wait of freshly built nodes.</summary>
    public void Settle()
    {
        Assert.True(Host.RunUntil(() => !BlackOutController.isBlackOuting && !SceneManager.IsLoadPending
            && !UserData.isAnimation && !GameManager.isPushReload, 60 * 30), "the game did not come to rest");
        Host.RunSeconds(0.35f);
    }

    /// <summary>The active node of that name or "/"-path (depth first over the loaded scenes).</summary>
    public Node Active(string nameOrPath) =>
        World.FindNode(nameOrPath, activeOnly: true) ?? throw new InvalidOperationException($"no active node '{nameOrPath}'");

    /// <summary>The node of that name, active or not.</summary>
    public Node Any(string nameOrPath) =>
        World.FindNode(nameOrPath, activeOnly: false) ?? throw new InvalidOperationException($"no node '{nameOrPath}'");

    public bool IsShown(string nameOrPath) => World.FindNode(nameOrPath, activeOnly: false)?.ActiveInHierarchy == true;

    /// <summary>A press and release at the centre of the node's hit area, dispatched in the next frame,
    /// which this runs; then three more frames so the node's high-speed guard is over.</summary>
    public void Tap(string nameOrPath)
    {
        Host.Tap(Active(nameOrPath));
        Host.RunFrames(4);
    }

    /// <summary>Taps the nodes given (close-ups, close crosses), every room arrow shown, the bag slots and the
    /// hint button, as a player would while an animation is on its way, and finds that none of them acted: the
    /// same room, close-up, selection and scene, no fade and no popup.</summary>
    public void AssertNothingActs(params string[] nodes)
    {
        var before = (UserData.nowRoomNumber, UserData.isDetail, UserData.selectedItem, SceneManager.GetActiveScene()?.name);
        var arrows = new[] { "LeftButton", "RightButton", "DownButton" }.Where(IsShown);
        var slots = Enumerable.Range(1, 5).Select(i => "ItemButton_" + i).Where(IsShown).Take(2);
        foreach (var n in nodes.Concat(arrows).Concat(slots).Append("HintButton"))
        {
            // Two frames: the tap is dispatched, and what it would open has begun (a fade, a popup's guard).
            Host.Tap(Active(n));
            Host.RunFrames(2);
            Assert.False(BlackOutController.isBlackOuting, $"the tap on '{n}' started a fade");
            Assert.False(UserData.showPopup, $"the tap on '{n}' opened a popup");
            Assert.Equal(before, (UserData.nowRoomNumber, UserData.isDetail, UserData.selectedItem, SceneManager.GetActiveScene()?.name));
        }
    }

    /// <summary>The node that a tap at the centre of <paramref name="node"/>'s hit area would reach.</summary>
    public Node? HitAt(Node node) => World.HitTest(World.HitCentreOnScreen(node), out _);

    /// <summary>The game's saved keys and values now; the framework's own preference file keeps a backup in
    /// the store on a schedule of its own, which is left out.</summary>
    public Dictionary<string, object> SavedGame() =>
        World.prefs.Snapshot().Where(p => !p.Key.StartsWith("xplayerprefs", StringComparison.Ordinal)).ToDictionary();

    public int[] Bag() => Enumerable.Range(1, 5).Select(UserData.GetItemNumber).ToArray();

    public int Logged(string text) => World.log.PeekRecent().Count(e => e.Text == text);

    public void Dispose() => Host.Dispose();

    public static string ContentRoot { get; } = LocateContent();

    static string LocateContent() =>
        ResourceStore.LocateContent() ?? throw new InvalidOperationException("The content folder was not found.");
}
