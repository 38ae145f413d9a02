using System.Collections;
using Springbell.Engine;

namespace Springbell.Game;

/// <summary>
/// Receives one kind of pointer event on its node and calls the registered callbacks, behind four guards:
/// the first-tap wait (0.3 s after each activation), the repeat guard (1 s after an accepted event unless
/// chain tapping is enabled), the high-speed guard (three frames after an accepted event) and the fade
/// guard (no event while a screen fade runs). Rejected events are logged as warnings and dropped.
/// The guards belong to this component alone.
/// </summary>
public abstract class ClickEventBase : Behaviour
{
    static readonly WaitForSeconds antiChainClickWait = new(1f);
    static readonly WaitForSeconds firstClickWaitWait = new(0.3f);

    /// <summary>Registered callbacks by id, called in the order they were first registered.</summary>
    public Dictionary<int, Action> action = new();
    public bool enableChainClick;
    public bool antiChainClick;
    public bool antiHighSpeedClick;
    public bool firstClickWait;

    Routine? antiChainClickRoutine;
    Routine? antiHighSpeedClickRoutine;
    Routine? firstClickWaitRoutine;

    protected override void OnEnable()
    {
        firstClickWaitRoutine = StartRoutine(FirstClickWait());
    }

    protected override void OnDisable()
    {
        StopRoutine(antiChainClickRoutine);
        StopRoutine(antiHighSpeedClickRoutine);
        StopRoutine(firstClickWaitRoutine);
        antiChainClickRoutine = antiHighSpeedClickRoutine = firstClickWaitRoutine = null;
        firstClickWait = false;
        antiChainClick = false;
        antiHighSpeedClick = false;
    }

    /// <summary>The common handling of every pointer event that reaches this component.</summary>
    protected void MainAction(PointerEventData eventData)
    {
        if (firstClickWait) { Debug.LogWarning("初期タップウェイト"); return; }
        if (antiChainClick) { Debug.LogWarning("連続タップ防止"); return; }
        if (antiHighSpeedClick) { Debug.LogWarning("高速タップ防止"); return; }
        if (BlackOutController.isBlackOuting) { Debug.LogWarning("ブラックアウト中のタップ防止"); return; }

        if (!enableChainClick)
        {
            StopRoutine(antiChainClickRoutine);
            antiChainClickRoutine = StartRoutine(AntiChainClick());
        }
        StopRoutine(antiHighSpeedClickRoutine);
        antiHighSpeedClickRoutine = StartRoutine(AntiHighSpeedClick());

        // A callback may register or replace callbacks on this node; that takes effect from the next event.
        var callbacks = action.Values.ToArray();
        foreach (var callback in callbacks)
        {
            try { callback(); }
            catch (Exception e) { Debug.LogException(e, $"Tap callback on '{name}'"); }
        }
    }

    IEnumerator FirstClickWait()
    {
        firstClickWait = true;
        yield return firstClickWaitWait;
        firstClickWait = false;
    }

    IEnumerator AntiChainClick()
    {
        antiChainClick = true;
        yield return antiChainClickWait;
        antiChainClick = false;
    }

    IEnumerator AntiHighSpeedClick()
    {
        antiHighSpeedClick = true;
        yield return null;
        yield return null;
        yield return null;
        antiHighSpeedClick = false;
    }
}

/// <summary>Taps (press and release on the node); registered by <see cref="ClickEvent.SetOnClickEvent"/>.</summary>
public sealed class OnPointerClickEvent : ClickEventBase, IPointerClickHandler
{
    public void OnPointerClick(PointerEventData e) => MainAction(e);
}

/// <summary>The pointer entering the node; registered by <see cref="ClickEvent.SetOnEnterEvent"/>.</summary>
public sealed class OnPointerEnterEvent : ClickEventBase, IPointerEnterHandler
{
    public void OnPointerEnter(PointerEventData e) => MainAction(e);
}

/// <summary>The pointer leaving the node; registered by <see cref="ClickEvent.SetOnExitEvent"/>.</summary>
public sealed class OnPointerExitEvent : ClickEventBase, IPointerExitHandler
{
    public void OnPointerExit(PointerEventData e) => MainAction(e);
}

/// <summary>Presses; registered by <see cref="ClickEvent.SetOnPressEvent"/>.</summary>
public sealed class OnPointerPressEvent : ClickEventBase, IPointerDownHandler
{
    public void OnPointerDown(PointerEventData e) => MainAction(e);
}

/// <summary>Releases; registered by <see cref="ClickEvent.SetOnReleaseEvent"/>.</summary>
public sealed class OnPointerUpEvent : ClickEventBase, IPointerUpHandler
{
    public void OnPointerUp(PointerEventData e) => MainAction(e);
}
