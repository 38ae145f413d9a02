using Springbell.Engine;

namespace Springbell.Game;

/// <summary>The notice that no video could be shown ("Prefabs/Popup/Popup_NoMovie"). Closing it lets the next
/// offer ask for a video again.</summary>
public class NoMovieController : PopupLayoutController<NoMovieController>
{
    protected override void SetUpPopup() => WireCloseButton(OnClickButtonBatsu);

    public void OnClickButtonBatsu()
    {
        Sound.PlaySE("tap", 1f);
        ClosePopup();
        UserData.readFailure = false;
    }
}
