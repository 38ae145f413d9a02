using System.Collections;
using Springbell.Engine;

namespace Springbell.Game;

/// <summary>The notice that no video could be shown ("Prefabs/Popup/Popup_NoMovie"). Closing it lets the next
/// offer ask for a video again.</summary>
public class NoMovieController : PopupLayoutController<NoMovieController>
{
    protected override IEnumerator OnActiveLayout()
    {
        EnterPopup();
        WireCloseButton(OnClickButtonBatsu);
        yield break;
    }

    public void OnClickButtonBatsu()
    {
        Sound.PlaySE("tap", 1f);
        ClosePopup();
        UserData.readFailure = false;
    }
}
