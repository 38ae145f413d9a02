using System.Text.Json;

namespace Springbell.Game.Tests.EndToEnd;

/// <summary>
/// The whole game as a player plays it, through driver commands only: taps, and the driver's time commands.
/// The game is a list of steps in an order a player can follow; each starts and ends in a room view with no
/// close-up or popup open, and counts as done once the saved key it leads to is there. A game continued
/// after a restart therefore goes on from the first step not yet done, whatever was under way when the
/// process went away. The script knows nothing of the game's code: it drives any process or in-process
/// session through <c>send</c>, and throws <see cref="ScriptException"/> on the first answer a player would
/// not have seen.
/// </summary>
public sealed partial class WholeGameScript
{
    /// <summary>One thing a player does. <paramref name="Done"/> is "Key" (saved as 1) or "Key=N";
    /// <paramref name="Gain"/> and <paramref name="Lose"/> are the items it puts into and takes out of the
    /// bag; <paramref name="Stage"/> is the hint stage it reaches when it is a milestone, else 0.</summary>
    public sealed record Step(string Name, int Room, string Done, Action Play, int[] Gain, int[] Lose, int Stage = 0);

    readonly Func<string, string> send;
    readonly Func<int, bool> roomExists;

    /// <summary>Called with each command that is a tap, before it is sent (the kill test stops here).</summary>
    public Action<string>? BeforeTap;
    /// <summary>Called after each step, with the bag that the script expects now.</summary>
    public Action<Step, int[]>? AfterStep;

    /// <summary>How a tap on a node is made, returning the answer after "ok" (the node that took it); by default the
    /// driver's "tap". A player without a mouse moves the focus ring onto the node and presses (<see cref="FocusPress"/>).</summary>
    public Func<string, string>? Press;

    public int TapCount { get; private set; }
    public IReadOnlyList<Step> Steps { get; }
    /// <summary>Where the last <see cref="PlayToEnd"/> stopped because a room is not in the game yet (0: it did not).</summary>
    public int StoppedAtMissingRoom { get; private set; }
    public string? StoppedBefore { get; private set; }

    int[] bag = new int[5];

    /// <param name="send">One driver command in, its answer line out.</param>
    /// <param name="roomExists">Whether a room is in the content; the script stops before the first step in a missing one.</param>
    public WholeGameScript(Func<string, string> send, Func<int, bool> roomExists)
    {
        this.send = send;
        this.roomExists = roomExists;
        Steps = BuildSteps();
    }

    // ---- the driver ------------------------------------------------------------------------------------

    public string Do(string command) => send(command);

    /// <summary>A command that must succeed; the answer after "ok".</summary>
    public string Ok(string command)
    {
        var answer = send(command);
        if (answer != "ok" && !answer.StartsWith("ok ", StringComparison.Ordinal))
            throw new ScriptException($"'{command}' answered '{answer}' ({Where()})");
        return answer.Length > 3 ? answer[3..] : "";
    }

    /// <summary>Taps and lets everything it set off come to rest; the two frames let a layout built by the
    /// tap run its set-up first. Returns the node that took the tap.</summary>
    public string Tap(string node)
    {
        BeforeTap?.Invoke("tap " + node);
        TapCount++;
        var receiver = Press != null ? Press(node) : Ok("tap " + node);
        Ok("frames 2");
        Ok("idle 30");
        return receiver;
    }

    /// <summary>A tap that the named node itself must take (not a popup or close-up over it).</summary>
    public void TapOn(string node)
    {
        var receiver = Tap(node);
        var name = node[(node.LastIndexOf('/') + 1)..];
        if (receiver != name) throw new ScriptException($"the tap on '{node}' went to '{receiver}' ({Where()})");
    }

    /// <summary>The same node again: its own guard refuses a second tap within a second.</summary>
    void TapAgain(string node)
    {
        Ok("seconds 1.05");
        TapOn(node);
    }

    public int Pref(string key) => Ok("pref " + key) is var v && v != "none" ? int.Parse(v) : 0;
    /// <summary>Whether the node is active in the hierarchy; false when there is none of that name.</summary>
    public bool Shown(string node) => Do("active " + node) is var a && a != "err not found" && Ok("active " + node) == "true";
    public string Scene => Ok("scene");

    public GameView State() => GameView.Parse(Ok("state"));

    string Where()
    {
        try
        {
            var s = send("state");
            return "state " + (s.Length > 3 ? s[3..] : s);
        }
        catch (Exception e) { return "no state: " + e.Message; }
    }

    // ---- the title -------------------------------------------------------------------------------------

    /// <summary>From start-up to the title, past its logo; the review offer is put off.</summary>
    public void ToTitle()
    {
        for (int i = 0; i < 600 && Scene != "TitleScene"; i++) Ok("frames 1");
        if (Scene != "TitleScene") throw new ScriptException("no title screen after 10 s");
        Ok("seconds 2.5");
        Ok("idle 10");
        if (Do("active Popup_Review") == "ok true") TapOn("ButtonLater");
    }

    /// <summary>A new game from the title through both pages of the tutorial.</summary>
    public void NewGame()
    {
        TapOn("ButtonStart");
        if (Shown("Popup_Continue")) TapOn("ButtonYes");
        Expect(Scene == "GameScene", "the new game did not start");
        Expect(Shown("Popup_Tutorial1"), "no tutorial in a new game");
        TapOn("ButtonBatsu");
        Expect(Shown("Popup_Tutorial2"), "no second page of the tutorial");
        TapOn("ButtonBatsu");
        Expect(Pref("TutorialFinish") == 1 && !State().ShowPopup, "the tutorial did not finish");
    }

    /// <summary>The saved game continued from the title; it starts in room 1.</summary>
    public void Continue()
    {
        TapOn("ButtonContinue");
        Expect(Scene == "GameScene" && State().Room == 1, "the continued game is not in room 1");
    }

    // ---- back to the game from anywhere -------------------------------------------------------------------

    /// <summary>The device's overlays, which take every tap while they show: a test ad, an alert.</summary>
    bool OverlayShown() => Shown("TestAdClose") || Shown("AlertOk");

    /// <summary>Whether the game screen shows a room with nothing over it.</summary>
    public bool InRoomView()
    {
        var s = State();
        return s.Scene == "GameScene" && !s.IsDetail && !s.ShowPopup && !OverlayShown();
    }

    /// <summary>From wherever play left the game (any screen, a close-up, puzzle or popup open, an ad over it)
    /// back to a room view of the game screen, the way a player gets there: the keys' close and default
    /// buttons for what is open, back from the hint screen, continue (or a new game) from the title. Returns
    /// at once at the clear screen. Returns the number of presses it took.</summary>
    public int ToRoomView()
    {
        for (int presses = 0; presses < 40; presses++)
        {
            Ok("idle 30");
            var scene = Scene;
            if (scene == "ClearScene" || InRoomView()) return presses;
            // Every button refuses a second tap within a second, a fresh one for 0.3 s.
            Ok("seconds 1.05");
            if (scene == "TitleScene" && !State().ShowPopup && !OverlayShown())
            {
                if (Pref("GameStart") == 1) Continue(); else NewGame();
                continue;
            }
            // A popup's default button (OK, its close cross) on the game screen; else the close of what is open.
            bool popup = scene == "GameScene" && State().ShowPopup && !OverlayShown();
            var key = popup ? "enter" : "escape";
            if (Ok("key " + key) == "none" && popup) Ok("key escape");
        }
        throw new ScriptException($"no room view after 40 presses ({Where()})");
    }

    /// <summary>The game finished from where it is: back to a room view, every step not done yet, and the clear
    /// screen. Returns the number of steps played.</summary>
    public int Finish()
    {
        ToRoomView();
        if (Scene == "ClearScene") return 0;
        int played = PlayToEnd();
        if (StoppedAtMissingRoom == 0) Expect(Scene == "ClearScene", "the game did not end at the clear screen");
        return played;
    }

    // ---- playing -----------------------------------------------------------------------------------------

    public bool IsDone(Step step)
    {
        var parts = step.Done.Split('=');
        return Pref(parts[0]) == (parts.Length == 2 ? int.Parse(parts[1]) : 1);
    }

    /// <summary>Every step not yet done, in order, from the room view of the game screen; stops before the
    /// first step whose room is not in the game yet, or before the step <paramref name="stopBefore"/> names.
    /// Returns the number of steps played.</summary>
    public int PlayToEnd(string? stopBefore = null)
    {
        bag = State().Bag;
        int played = 0;
        StoppedAtMissingRoom = 0;
        StoppedBefore = null;
        foreach (var step in Steps)
        {
            if (IsDone(step)) continue;
            if (step.Name == stopBefore) break;
            if (!roomExists(step.Room))
            {
                StoppedAtMissingRoom = step.Room;
                StoppedBefore = step.Name;
                return played;
            }
            current = step;
            GoTo(step.Room);
            // A step cut short by a restart may have used or taken some of its items already.
            var lose = step.Lose.Where(bag.Contains).ToArray();
            var gain = step.Gain.Where(i => !bag.Contains(i)).ToArray();
            step.Play();
            Expect(IsDone(step), "the step did not save " + step.Done);
            foreach (var item in lose) bag[Array.IndexOf(bag, item)] = 0;
            foreach (var item in gain) bag[Array.IndexOf(bag, 0) is var i and >= 0 ? i : throw new ScriptException("the bag is full")] = item;
            var s = State();
            Expect(s.Bag.SequenceEqual(bag), $"the bag is [{string.Join(", ", s.Bag)}], expected [{string.Join(", ", bag)}]");
            Expect(!s.IsDetail && !s.ShowPopup && s.Scene == "GameScene" || step.Name == Ending, "the step did not end in a room view");
            AfterStep?.Invoke(step, (int[])bag.Clone());
            played++;
        }
        current = null;
        return played;
    }

    Step? current;

    void Expect(bool condition, string what)
    {
        if (!condition) throw new ScriptException($"{what} (step {current?.Name ?? "-"}; {Where()})");
    }

    // ---- moving about ------------------------------------------------------------------------------------

    /// <summary>The ways between rooms: the arrows, and the passages opened by a tap once their flag is saved.</summary>
    static readonly (int from, int to, string tap, string? needs)[] Ways =
    {
        (1, 2, "RightButton", null), (2, 1, "LeftButton", null), (2, 3, "RightButton", null), (3, 2, "LeftButton", null),
        (3, 5, "Room3/Arrow", "UseItemScoop"),
        (4, 6, "LeftButton", null), (4, 5, "RightButton", null),
        (5, 4, "LeftButton", null), (5, 6, "RightButton", null), (5, 3, "DownButton", null),
        (6, 5, "LeftButton", null), (6, 4, "RightButton", null),
        (6, 7, "Room6/CaveRight", "UseItemMedicine"), (6, 10, "Room6/CaveCenter", null),
        (7, 8, "RightButton", null), (7, 6, "DownButton", null), (7, 9, "Room7/DoorOpen", "OnClickFishingBear"),
        (8, 7, "LeftButton", null), (9, 7, "DownButton", null), (10, 6, "DownButton", null),
    };

    /// <summary>To a room by the fewest moves open now.</summary>
    public void GoTo(int room)
    {
        int from = State().Room;
        if (from == room) return;
        var previous = new Dictionary<int, (int from, string tap)>();
        var queue = new Queue<int>();
        queue.Enqueue(from);
        while (queue.Count > 0 && !previous.ContainsKey(room))
        {
            int r = queue.Dequeue();
            foreach (var w in Ways)
            {
                if (w.from != r || w.to == from || previous.ContainsKey(w.to)) continue;
                if (w.needs != null && Pref(w.needs) != 1) continue;
                previous[w.to] = (r, w.tap);
                queue.Enqueue(w.to);
            }
        }
        if (!previous.ContainsKey(room)) throw new ScriptException($"no way from room {from} to room {room}");
        var taps = new Stack<string>();
        for (int r = room; r != from; r = previous[r].from) taps.Push(previous[r].tap);
        foreach (var tap in taps)
        {
            // The arrows refuse a tap within 0.7 s of the last one.
            Ok("seconds 0.75");
            Tap(tap);
        }
        Expect(State().Room == room, $"not in room {room}");
    }

    // ---- what a player does in a room --------------------------------------------------------------------

    /// <summary>Opens a close-up by a tap on a node of the room (or of the close-up shown).</summary>
    void Open(string node, string detail)
    {
        TapOn(node);
        Expect(Shown(detail), detail + " did not open");
    }

    /// <summary>Closes the close-up shown through its own close button.</summary>
    void Close(string detail)
    {
        TapOn(detail + "/ButtonBatsu");
        Expect(!State().IsDetail, detail + " did not close");
    }

    /// <summary>Selects an item of the bag (a second tap on a selected item would open its popup).</summary>
    void Select(int item)
    {
        var s = State();
        int slot = Array.IndexOf(s.Bag, item) + 1;
        Expect(slot > 0, $"item {item} is not in the bag");
        if (s.SelectedItem != item) TapOn("ItemButton_" + slot);
        Expect(State().SelectedItem == item, $"item {item} was not selected");
    }

    /// <summary>A tap that takes an item: the get-item popup opens, and is closed.</summary>
    void Get(string node)
    {
        TapOn(node);
        CloseGetItem();
    }

    void CloseGetItem()
    {
        Expect(Shown("Popup_GetItem"), "no get-item popup");
        TapOn("Popup_GetItem/ButtonOk");
        Expect(!State().ShowPopup, "the get-item popup did not close");
    }

    /// <summary>The selected item used on a node.</summary>
    void Use(int item, string node)
    {
        Select(item);
        TapOn(node);
    }

    /// <summary>Two items combined in the bag: the first one's popup, the second one selected, the picture tapped.</summary>
    void Combine(int first, int second)
    {
        Select(first);
        TapOn("ItemButton_" + (Array.IndexOf(State().Bag, first) + 1));
        Expect(Shown("Popup_GetItem"), $"no popup for item {first}");
        TapOn("ItemButton_" + (Array.IndexOf(State().Bag, second) + 1));
        TapOn("Popup_GetItem/Item");
        CloseGetItem();
    }

    /// <summary>Steps a panel whose value is saved under <paramref name="savedKey"/> (1 to <paramref name="values"/>,
    /// 0 read as <paramref name="first"/>) round to <paramref name="target"/>.</summary>
    void StepPanel(string panel, string savedKey, int target, int values, int first = 1)
    {
        int now = Pref(savedKey);
        if (now == 0) now = first;
        int span = values - first + 1;
        for (int n = 0; n < ((target - now) % span + span) % span; n++) TapOn(panel);
    }

    /// <summary>Steps a panel whose value is its label's text.</summary>
    void StepTextPanel(string panel, int target, int values)
    {
        int now = int.Parse(Ok("text " + panel));
        for (int n = 0; n < ((target - now) % values + values) % values; n++) TapOn(panel);
    }

    const string Ending = "the bell for the cat, and the clear screen";
}

/// <summary>The game answered what a player would not have seen.</summary>
public sealed class ScriptException(string message) : Exception(message);

/// <summary>The driver's <c>state</c> answer.</summary>
public sealed record GameView(string Scene, int Room, int SelectedItem, int[] Bag, bool IsDetail, bool ShowPopup, bool IsAnimation, int? HintStage)
{
    public static GameView Parse(string json)
    {
        using var doc = JsonDocument.Parse(json);
        var r = doc.RootElement;
        return new GameView(
            r.GetProperty("scene").GetString()!,
            r.GetProperty("room").GetInt32(),
            r.GetProperty("selectedItem").GetInt32(),
            r.GetProperty("bag").EnumerateArray().Select(e => e.GetInt32()).ToArray(),
            r.GetProperty("isDetail").GetBoolean(),
            r.GetProperty("showPopup").GetBoolean(),
            r.GetProperty("isAnimation").GetBoolean(),
            r.TryGetProperty("hintStage", out var stage) ? stage.GetInt32() : null);
    }
}
