using Springbell.Engine;

namespace Springbell.Game;

/// <summary>Receives the events of the title's logo animation (an <see cref="Animator"/> on the same node).</summary>
public class LogoAnimationController : Behaviour
{
    public TitleManager? titleManager;

    protected override void Start() => titleManager = Node.FindByName("TitleManager")?.GetComponent<TitleManager>();

    /// <summary>End of the logo animation: every third title set-up offers the review.</summary>
    public void EndAnimation()
    {
        if (UserData.GetPlayCount() % 3 == 0) ShowReviewPopup();
    }

    public void ShowReviewPopup()
    {
        if (!UserData.IsGetNoReviewPopup()) titleManager?.OpenPopupReview();
    }

    public void ShowCompanyAd()
    {
    }
}
