using System.Collections;
using Springbell.Engine;

namespace Springbell.Game;

/// <summary>
/// The title screen: start a new game or continue, the sound switch, the publisher's pages, the banner
/// 8 s after set-up and (through the logo animation) the review offer on every third visit.
/// </summary>
public class TitleManager : LayoutController
{
    public const float BannerDelay = 8f;

    /// <summary>The two faces of the sound switch.</summary>
    public Node? soundON;
    public Node? soundOFF;
    /// <summary>Container the review popup is placed under.</summary>
    public Node? popup;
    /// <summary>The popup container's controller (the continue question).</summary>
    public PopupController? popupController;

    /// <summary>The nodes under "CanvasFront" and "CanvasBack", collected on set-up.</summary>
    public Dictionary<string, Node> GO = new();

    protected override IEnumerator OnActiveLayout()
    {
        Sound.StopAllSound();
        Sound.PlayBGM("game", 1);
        LocalPushNotificationController.AllClear();
        CollectCanvases();
        UserData.SetPlayCount();
        SoundSwitchImageChange();
        UserData.SetFlag("IsHint", false);
        NearContent.FromTitle();
        // A delayed call of this component: leaving the title destroys it and drops the request.
        Invoke(nameof(showbanner), BannerDelay);
        yield break;
    }

    void CollectCanvases()
    {
        foreach (var canvas in new[] { "CanvasFront", "CanvasBack" })
        {
            var root = Node.FindByName(canvas);
            if (root != null) ObjectController.GetAllGameObject(root);
        }
        GO = ObjectController.ObjectGO;
        ObjectController.HideDictionary();
    }

    // ---- taps (bound with the scene) ----------------------------------------------------------------
    // Scene buttons have no tap guards of their own; the fade overlay lets taps through, so each handler
    // refuses them while a fade runs (a second tap on start would otherwise start a second scene change).

    public void OnClickStart()
    {
        if (BlackOutController.isBlackOuting) return;
        Sound.PlaySE("tap", 1);
        if (UserData.GetFlag("GameStart")) popupController!.OpenPopup("Popup_Continue");
        else ChangeScene("GameScene", "black");
    }

    public void OnClickContinue()
    {
        if (BlackOutController.isBlackOuting) return;
        Sound.PlaySE("tap", 1);
        ChangeScene("GameScene", "black");
    }

    public void OnClickOtherApp()
    {
        if (BlackOutController.isBlackOuting) return;
        Sound.PlaySE("tap", 1);
        Analytics.CustomEvent("OnClickOtherApp");
        Application.OpenURL(URL.OtherAppURL());
    }

    public void OnClickPrivacyPolicy()
    {
        if (BlackOutController.isBlackOuting) return;
        Sound.PlaySE("tap", 1);
        Application.OpenURL(URL.PrivacyPolicyURL());
    }

    /// <summary>The language button: the texts in the next language, remembered for the next start.</summary>
    public void OnClickLanguage()
    {
        if (BlackOutController.isBlackOuting) return;
        Sound.PlaySE("tap", 1);
        GameLanguage.Switch();
    }

    public void SoundSwitchChange()
    {
        if (BlackOutController.isBlackOuting) return;
        if (Sound.isEnable) Sound.SetSoundDisable();
        else Sound.SetSoundEnable();
        SoundSwitchImageChange();
    }

    public void SoundSwitchImageChange()
    {
        bool on = Sound.isEnable;
        soundON?.SetActive(on);
        soundOFF?.SetActive(!on);
    }

    // ---- called by the logo animation and the delay -------------------------------------------------

    /// <summary>Places the review popup under <see cref="popup"/>; the popup guard is left as it is.</summary>
    public void OpenPopupReview() => Popups.Open(popup!, "Popup_Review", PopupGuard.Leave);

    public void showbanner() => GameAdManager.Instance.ShowBanner();
}
