using Springbell.Engine;

namespace Springbell.Game;

/// <summary>
/// Handlers for the events of an outside rewarded-video SDK, on the persistent node "VideoScript".
/// No SDK is connected to them in this game, so they never run; the game's rewarded videos go through
/// the ad facade.
/// </summary>
public class VideoScript : Behaviour
{
    public void OnRewardedVideoLoaded() { }
    public void OnRewardedVideoFailedToLoad(string message) { }
    public void OnRewardedVideoOpened() { }
    public void OnRewardedVideoClosed() { }
    public void OnRewardedVideoRewarded(string reward) { }
}
