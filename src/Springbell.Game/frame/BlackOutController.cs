using System.Collections;
using Springbell.Engine;

namespace Springbell.Game;

/// <summary>
/// The one full-screen fade overlay ("Prefabs/BlackOut", persistent). A fade to colour takes 14 frames and
/// calls its action in the 15th; a fade from colour holds the overlay opaque for 3 frames, clears it over
/// 14 and hides it in the 18th. <see cref="isBlackOuting"/> is set from the start of a fade to colour until
/// the end of the fade from colour. Fades count rendered frames, not seconds. No operation checks
/// <see cref="isBlackOuting"/>: callers decide whether a new fade may start. An action that throws is logged once
/// and the screen fades back from its colour as the action would have had it do, so a failed swap never leaves the
/// game covered with every tap refused.
/// </summary>
public class BlackOutController : Behaviour
{
    public const float fadeFrameCount = 14;

    /// <summary>This class's run-time state in the running engine world; every world starts from these values.</summary>
    sealed class WorldStatics
    {
        public Node? GO;
        public Image? SR;
        public BlackOutController? blackOutController;
        public Routine? blackOutRoutine;
        public Routine? blackInRoutine;
        public bool isBlackOuting;
    }

    static WorldStatics PerWorld => WorldState<WorldStatics>.Current;

    public static ref Node? GO => ref PerWorld.GO;
    public static ref Image? SR => ref PerWorld.SR;
    public static ref BlackOutController? blackOutController => ref PerWorld.blackOutController;
    public static ref Routine? blackOutRoutine => ref PerWorld.blackOutRoutine;
    public static ref Routine? blackInRoutine => ref PerWorld.blackInRoutine;
    public static ref bool isBlackOuting => ref PerWorld.isBlackOuting;

    static readonly Color Black = new(0, 0, 0, 1);
    static readonly Color White = new(1, 1, 1, 1);

    protected override void Awake()
    {
        GO = gameObject;
        SR = GetComponent<Image>() ?? AddComponent<Image>();
        blackOutController = this;
        gameObject.SetActive(false);
    }

    public static void ToBlack(Action finishAction) => StartOut(Black, finishAction);
    public static void ToWhite(Action finishAction) => StartOut(White, finishAction);
    public static void FromBlack() => StartIn(Black);
    public static void FromWhite() => StartIn(White);

    /// <summary>Covers the screen in opaque black at once; a later <see cref="FromBlack"/> uncovers it.</summary>
    public static void DirectBlack()
    {
        if (!EnsureOverlay()) return;
        SR!.color = Black;
        GO!.SetActive(true);
        isBlackOuting = true;
    }

    /// <summary>Stops both fades, clears the flag and hides the overlay; a pending fade action never runs.</summary>
    public static void ForceDisable()
    {
        if (blackOutController != null && !blackOutController.IsDestroyed)
        {
            blackOutController.StopRoutine(blackOutRoutine);
            blackOutController.StopRoutine(blackInRoutine);
        }
        isBlackOuting = false;
        if (GO != null && !GO.IsDestroyed) GO.SetActive(false);
    }

    static void StartOut(Color color, Action finishAction)
    {
        if (!EnsureOverlay()) { finishAction(); return; }
        SR!.color = color with { a = 0 };
        GO!.SetActive(true);
        blackOutRoutine = blackOutController!.StartRoutine(blackOutController.BlackOut(color, finishAction));
    }

    static void StartIn(Color color)
    {
        if (!EnsureOverlay()) { isBlackOuting = false; return; }
        SR!.color = color;
        GO!.SetActive(true);
        blackInRoutine = blackOutController!.StartRoutine(blackOutController.BlackIn(color));
    }

    IEnumerator BlackOut(Color color, Action finishAction)
    {
        isBlackOuting = true;
        int i = 1;
        SR!.color = color with { a = i / fadeFrameCount };
        yield return null;
        while (++i <= fadeFrameCount)
        {
            SR.color = color with { a = i / fadeFrameCount };
            yield return null;
        }
        var fadingBack = blackInRoutine;
        try { finishAction(); }
        catch (Exception e)
        {
            Debug.LogException(e, "The action behind a fade failed; the screen is uncovered as it is");
            // Unless the action got as far as starting the fade back, nothing else would ever clear the flag.
            if (ReferenceEquals(blackInRoutine, fadingBack)) StartIn(color);
        }
    }

    IEnumerator BlackIn(Color color)
    {
        yield return null;
        yield return null;
        yield return null;
        int i = 1;
        SR!.color = color with { a = 1 - i / fadeFrameCount };
        yield return null;
        while (++i < fadeFrameCount + 1)
        {
            SR.color = color with { a = 1 - i / fadeFrameCount };
            yield return null;
        }
        isBlackOuting = false;
        GO!.SetActive(false);
    }

    /// <summary>The overlay is made by start-up; a screen opened without start-up (a scene loaded directly)
    /// makes it here. Without the template the fades are skipped and their actions run at once.</summary>
    static bool EnsureOverlay()
    {
        if (GO != null && !GO.IsDestroyed && blackOutController != null && !blackOutController.IsDestroyed) return true;
        var layout = Resources.Load("Prefabs/BlackOut");
        if (layout == null)
        {
            Debug.LogError("Template 'Prefabs/BlackOut' is not in the content.");
            return false;
        }
        var overlay = Node.Instantiate(layout, null);
        Node.DontDestroyOnLoad(overlay);
        return blackOutController != null;
    }
}
