using System.Collections;
using Springbell.Engine;

namespace Springbell.Game;

/// <summary>The review popup ("Popup_Review"): rate now, never again, or later. Each choice closes it.</summary>
public class ReviewController : LayoutController
{
    public static Dictionary<string, Node> popupGO = new();
    public PopupController? popupController;

    protected override IEnumerator OnActiveLayout()
    {
        popupGO = ObjectController.Collect(gameObject);
        popupController = Node.FindByName("Popup")?.GetComponent<PopupController>();
        yield break;
    }

    // ---- taps (bound with the template) ----------------------------------------------------------------

    /// <summary>Takes the player to the game's store page.</summary>
    public void OnClickButtonReview()
    {
        var store = URL.GetStoreURL();
        Debug.Log("レビューURL: " + store);
        Application.OpenURL(store);
        Close();
    }

    public void OnClickButtonNotShow()
    {
        UserData.SetGetNoReviewPopup(true);
        Close();
    }

    public void OnClickButtonLater() => Close();

    void Close()
    {
        if (popupController != null) popupController.HidePopup();
        else
        {
            // Tapped before set-up found the container: close this popup alone.
            UserData.showPopup = false;
            Node.Destroy(gameObject);
        }
    }
}
