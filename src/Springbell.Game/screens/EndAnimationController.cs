using Springbell.Engine;

namespace Springbell.Game;

/// <summary>Receives the events of the ending animation (an <see cref="Animator"/> on the same node).</summary>
public class EndAnimationController : Behaviour
{
    public PopupController? popupController;

    protected override void Start() => popupController = Node.FindByName("Popup")?.GetComponent<PopupController>();

    public void SetSoundFinish() => Sound.PlaySE("Owari", 1);

    /// <summary>End of the ending: offers the review unless the player declined it for good.</summary>
    public void ShowReview()
    {
        if (!UserData.IsGetNoReviewPopup()) popupController?.OpenPopup("Popup_Review");
    }
}
