using System.Collections;
using Springbell.Engine;

namespace Springbell.Game;

/// <summary>The clear screen: counts the clear once per visit and offers the way back to the title and the
/// publisher's pages.</summary>
public class ClearManager : LayoutController
{
    /// <summary>The nodes under "CanvasFront", collected on set-up.</summary>
    public Dictionary<string, Node> GO = new();

    protected override IEnumerator OnActiveLayout()
    {
        Analytics.CustomEvent("Clear");
        var front = Node.FindByName("CanvasFront");
        GO = front != null ? ObjectController.Collect(front) : new Dictionary<string, Node>();
        NearContent.FromClear();
        yield break;
    }

    // ---- taps (bound with the scene; refused while a fade runs, as on the title) ---------------------

    public void OnClickButtonTop()
    {
        if (BlackOutController.isBlackOuting) return;
        Sound.PlaySE("tap", 1);
        ChangeScene("TitleScene", "black");
    }

    public void OnClickButtonReview()
    {
        if (BlackOutController.isBlackOuting) return;
        Sound.PlaySE("tap", 1);
        Analytics.CustomEvent("OnClickButtonReview");
    }

    public void OnClickButtonOtherApp()
    {
        if (BlackOutController.isBlackOuting) return;
        Sound.PlaySE("tap", 1);
        Application.OpenURL(URL.OtherAppURL());
    }

    public void OnClickButtonTwitter()
    {
        if (BlackOutController.isBlackOuting) return;
        Sound.PlaySE("tap", 1);
        Application.OpenURL(URL.GetTwitterURL());
    }
}
