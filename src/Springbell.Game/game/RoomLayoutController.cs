using Springbell.Engine;

namespace Springbell.Game;

/// <summary>
/// What every room and detail controller shares; <see cref="roomGO"/> is the map of its class
/// (<see cref="NodeMapController{TSelf}"/>).
/// <para>An entry routine reads like the room's tables:</para>
/// <code>
/// protected override IEnumerator OnActiveLayout()
/// {
///     EnterRoom("R");                                     // or EnterDetail()
///     Tap("BoxQuestCollider", () => OpenDetail("Box"));    // table (b), in table order
///     Tap("Shine", GetItemStone);
///     ...entry extras...
///     ChangeImagesByFlag();
///     yield return null;
/// }
/// </code>
/// </summary>
public abstract class RoomLayoutController<TSelf> : NodeMapController<TSelf> where TSelf : RoomLayoutController<TSelf>
{
    /// <summary>Every descendant of the layout's top node by name, replaced at each entry.</summary>
    public static ref Dictionary<string, Node> roomGO => ref NodeMap;

    protected GameManager gameManager = null!;

    /// <summary>The sequences started by <see cref="AnimationSequence"/>, killed with the layout.</summary>
    readonly List<Sequence> animations = new();

    /// <summary>Steps 1 to 5 of an entry routine: the detail flag, the node map, the game screen and the arrows.</summary>
    protected void Enter(bool isDetail, string arrowCode)
    {
        UserData.isDetail = isDetail;
        ObjectController.GetAllGameObject(gameObject);
        roomGO = ObjectController.ObjectGO;
        ObjectController.HideDictionary();
        gameManager = Node.FindByName("GameManager")!.GetComponent<GameManager>()!;
        gameManager.SetArrow(arrowCode);
    }

    /// <summary>The controller's flag rules, applied in order; the layout as authored is a new game.</summary>
    protected virtual void ChangeImagesByFlag() { }

    // ---- taps ------------------------------------------------------------------------------------------


    /// <summary>An open tap: a detail of the current room, unless an animation runs.</summary>
    protected void OpenDetail(string detailName)
    {
        if (UserData.isAnimation) return;
        gameManager.ShowDetail(detailName);
    }

    /// <summary>An exit tap: another room, unless an animation runs.</summary>
    protected void GoToRoom(int roomNumber)
    {
        if (UserData.isAnimation) return;
        UserData.nowRoomNumber = roomNumber;
        gameManager.ChangeRoom(roomNumber);
    }

    // ---- items -----------------------------------------------------------------------------------------

    /// <summary>The standard get: with a full bag only the bag-full popup opens and false is returned;
    /// otherwise the item goes into the bag with its popup, <paramref name="flag"/> is set, "item_get"
    /// plays and the flag rules hide the picked-up node.</summary>
    protected bool StandardGet(int itemNumber, string flag)
    {
        if (UserData.GetFlag("ItemMax"))
        {
            gameManager.IsItemMax();
            return false;
        }
        gameManager.GetItem(itemNumber, true);
        UserData.SetFlag(flag, true);
        Sound.PlaySE("item_get", 1f);
        ChangeImagesByFlag();
        return true;
    }

    /// <summary>The standard use, steps 1 to 4: unless item <paramref name="itemNumber"/> is selected
    /// nothing happens and false is returned (another item selected only wiggles in its slot); otherwise it
    /// leaves the bag, <paramref name="flag"/> is set and <paramref name="se"/> plays (none when null). The
    /// caller then applies its flag rules or starts its animation.</summary>
    protected bool StandardUse(int itemNumber, string flag, string? se)
    {
        if (!TakesSelected(itemNumber == UserData.selectedItem)) return false;
        gameManager.UseItem(false);
        UserData.SetFlag(flag, true);
        if (se != null) Sound.PlaySE(se, 1f);
        return true;
    }

    /// <summary>Whether the selected item is one this place takes; when it is not, a selected item wiggles in
    /// its slot, so the player sees it was tried and does nothing here.</summary>
    protected bool TakesSelected(bool takes)
    {
        if (!takes && UserData.selectedItem != 0) gameManager.RefuseItem();
        return takes;
    }

    // ---- flag rules ------------------------------------------------------------------------------------

    protected static bool Flag(string key) => UserData.GetFlag(key);

    /// <summary>Activates the nodes of these names.</summary>
    protected static void Activate(params string[] nodeNames)
    {
        foreach (var n in nodeNames) roomGO[n].SetActive(true);
    }

    /// <summary>Deactivates the nodes of these names.</summary>
    protected static void Deactivate(params string[] nodeNames)
    {
        foreach (var n in nodeNames) roomGO[n].SetActive(false);
    }

    /// <summary>The image of the node of that name.</summary>
    protected static Image ImageOf(string nodeName) => roomGO[nodeName].GetComponent<Image>()!;

    // ---- animations ------------------------------------------------------------------------------------

    /// <summary>A new sequence for one of this controller's animations, living no longer than the layout: its
    /// late callbacks would otherwise reach the next layout of this class through <see cref="roomGO"/>. If the
    /// layout is torn down while any of them runs or waits, they are killed and the guard cleared, so the guard
    /// never outlives the layout; the saved flag lets the next entry show the end state.</summary>
    protected Sequence AnimationSequence()
    {
        animations.RemoveAll(static s => !s.IsActive);
        var s = Tweens.Sequence();
        animations.Add(s);
        return s;
    }

    /// <summary>The first sequence of an animation, with the animation guard up from now, the tap that starts
    /// it, not from its start: a start delay (or the rest of the frame) would leave a gap in which a close-up,
    /// an arrow, a bag slot or the hint button could still act under it. The animation's last sequence clears
    /// the guard.</summary>
    protected Sequence GuardedAnimation()
    {
        UserData.isAnimation = true;
        return AnimationSequence();
    }

    /// <summary>Whether <see cref="InvokeGuarded"/> holds the guard for a delayed call not run yet.</summary>
    bool guardedCallPending;

    /// <summary>A delayed call that holds the animation guard from now until it runs, so that nothing acts
    /// between the tap and what the call shows; dropped with the layout, the guard cleared.</summary>
    protected void InvokeGuarded(Action action, float seconds)
    {
        UserData.isAnimation = true;
        guardedCallPending = true;
        Invoke(() =>
        {
            guardedCallPending = false;
            UserData.isAnimation = false;
            action();
        }, seconds);
    }

    protected override void OnDestroy()
    {
        bool running = false;
        foreach (var s in animations)
        {
            if (!s.IsActive) continue;
            running = true;
            s.Kill();
        }
        animations.Clear();
        if (running || guardedCallPending) UserData.isAnimation = false;
        guardedCallPending = false;
    }
}

/// <summary>Base of the room controllers (Room1Controller ...).</summary>
public abstract class RoomController<TSelf> : RoomLayoutController<TSelf> where TSelf : RoomController<TSelf>
{
    /// <summary>Steps 1 to 5 of a room's entry: not a detail, nodes collected, arrows of <paramref name="arrowCode"/>.</summary>
    protected void EnterRoom(string arrowCode) => Enter(false, arrowCode);
}

/// <summary>Base of the detail controllers (Detail1BoxController ...).</summary>
public abstract class DetailController<TSelf> : RoomLayoutController<TSelf> where TSelf : DetailController<TSelf>
{
    /// <summary>Steps 1 to 5 of a detail's entry: a detail, nodes collected, all arrows hidden.</summary>
    protected void EnterDetail() => Enter(true, "");

    /// <summary>Wires "ButtonBatsu": ignored during an animation or while a popup is open; otherwise
    /// <paramref name="close"/>, or closing the detail through black when none is given.</summary>
    protected void WireCloseButton(Action? close = null)
    {
        Tap("ButtonBatsu", () =>
        {
            if (UserData.isAnimation || UserData.showPopup) return;
            if (close != null) close();
            else gameManager.HideDetail("black");
        });
    }
}
