using System.Collections;
using Springbell.Engine;

namespace Springbell.Game;

/// <summary>
/// Base of every controller of a screen, room, detail or popup. One frame after its node is activated
/// (every time, not only the first) it starts <see cref="OnActiveLayout"/>, the derived controller's
/// set-up routine. Also offers scene changes behind a fade and lookups of child nodes.
/// </summary>
public class LayoutController : Behaviour
{
    /// <summary>The set-up routine; the base version waits one frame and ends.</summary>
    protected virtual IEnumerator OnActiveLayout()
    {
        yield return null;
    }

    /// <summary>The controllers of the running world that were activated and have not started their set-up.</summary>
    sealed class WorldStatics
    {
        public readonly HashSet<LayoutController> settingUp = new();
    }

    static HashSet<LayoutController> settingUp => WorldState<WorldStatics>.Current.settingUp;

    /// <summary>True while a controller that was activated has not yet started its set-up (the test
    /// driver waits for screens to show what they should before it reads them).</summary>
    public static bool AnySettingUp
    {
        get
        {
            settingUp.RemoveWhere(static c => c.IsDestroyed || !c.isActiveAndEnabled);
            return settingUp.Count > 0;
        }
    }

    /// <summary>Derived controllers that need OnEnable must call this base version.</summary>
    protected override void OnEnable()
    {
        settingUp.Add(this);
        StartRoutine(OneFrameWaiter());
    }

    IEnumerator OneFrameWaiter()
    {
        yield return null;
        settingUp.Remove(this);
        StartRoutine(OnActiveLayout());
        yield return null;
    }

    /// <summary>Fades to "black" or "white", loads <paramref name="sceneName"/> and fades back.
    /// Any other colour does nothing.</summary>
    public static void ChangeScene(string sceneName, string color)
    {
        switch (color)
        {
            case "black":
                BlackOutController.ToBlack(() =>
                {
                    LoadScene(sceneName);
                    BlackOutController.FromBlack();
                });
                break;
            case "white":
                BlackOutController.ToWhite(() =>
                {
                    LoadScene(sceneName);
                    BlackOutController.FromWhite();
                });
                break;
        }
    }

    /// <summary>A popup still open on the screen that goes (one opened while it faded out) goes with it, so
    /// its guard must not stay up to block the arrows and close buttons of the next screen.</summary>
    static void LoadScene(string sceneName)
    {
        SceneManager.LoadScene(sceneName);
        UserData.showPopup = false;
    }

    /// <summary>The node at the path <paramref name="target"/> below this controller's node, or null.</summary>
    public Node? Find(string target) => gameObject.Find(target);

    /// <summary>The same lookup; placement lives on the node, so the node is its own transform.</summary>
    public Node? FindTransform(string target) => gameObject.Find(target);

    public void Show(string target) => Find(target)!.SetActive(true);

    public void Hide(string target) => Find(target)!.SetActive(false);
}
