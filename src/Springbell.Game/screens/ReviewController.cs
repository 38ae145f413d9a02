using Springbell.Engine;

namespace Springbell.Game;

/// <summary>The review popup ("Popup_Review"): rate now, never again, or later. Each choice closes it.</summary>
public class ReviewController : PopupLayoutController<ReviewController>
{
    // ---- taps (bound with the template) ----------------------------------------------------------------

    /// <summary>Takes the player to the game's store page.</summary>
    public void OnClickButtonReview()
    {
        var store = URL.GetStoreURL();
        Debug.Log("レビューURL: " + store);
        Application.OpenURL(store);
        ClosePopup();
    }

    public void OnClickButtonNotShow()
    {
        UserData.SetGetNoReviewPopup(true);
        ClosePopup();
    }

    public void OnClickButtonLater() => ClosePopup();
}
