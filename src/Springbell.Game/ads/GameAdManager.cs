using Springbell.Engine;

namespace Springbell.Game;

// NOTE: a stand-in until the advertising work replaces this file with the real facade; it offers only
// what the screens call, and each call only says that advertising is not there yet.
public sealed class GameAdManager
{
    public static GameAdManager Instance { get; } = new();

    public void ShowInterstitial() => Debug.Log("広告は未実装: ShowInterstitial");

    public void ShowBanner() => Debug.Log("広告は未実装: ShowBanner");
}
