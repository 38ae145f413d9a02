using System.Collections;
using Springbell.Engine;

namespace Springbell.Game;

/// <summary>
/// The offer to watch a rewarded video ("Prefabs/Popup/Popup_ShowMovie"). "ButtonYes" asks the ad facade for
/// a video, unless the last one failed: then it opens the no-video notice instead. The reward only raises
/// <see cref="GameAdManager.watchMovie"/>; the hint screen applies it in its next frame.
/// </summary>
public class ShowMovieController : PopupLayoutController<ShowMovieController>
{
    protected override IEnumerator OnActiveLayout()
    {
        EnterPopup();
        WireCloseButton(Close);
        Tap("ButtonNo", Close);
        Tap("ButtonYes", OnClickShow);
        yield break;
    }

    void Close() => ClosePopup();

    public void OnClickShow()
    {
        bool failure = UserData.readFailure;
        Close();
        if (failure)
        {
            popupController?.OpenPopup("Popup_NoMovie");
            return;
        }
        Sound.StopAllSE();
        Sound.StopBGM(0.5f);
        var ads = GameAdManager.Instance;
        if (!ads.getRewardOK())
        {
            ResumeMusic();
            return;
        }
        ads.ShowVideo(
            () =>
            {
                GameAdManager.Instance.watchMovie = true;
                UserData.isRewardedAd = false;
                UserData.SetFlag("pause", false);
            },
            () =>
            {
                UserData.readFailure = true;
                ResumeMusic();
            });
    }

    /// <summary>The music was stopped for a video that is not shown; nothing else would start it again
    /// before the next visit of the title.</summary>
    static void ResumeMusic() => Sound.PlayBGM("game", 1f);
}
