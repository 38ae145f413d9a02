using System.Numerics;
using Springbell.Engine;
using Springbell.Tests.Support;

namespace Springbell.Platform.Tests;

/// <summary>The shared world harness with an analytics file in its data directory and the device side
/// configured for the "device" profile (or the one given).</summary>
public sealed class PlatformWorld(PlatformProfile profile = PlatformProfile.Device)
    : WorldHarness(DeviceProfile.For(profile, new Options { Prefix = "sb-platform", AnalyticsOnDisk = true }))
{
    /// <summary>A full-screen game button under the device's overlays (ads, dialogs), counting its taps.</summary>
    public static Func<int> GameButton()
    {
        var canvas = Node.Create("GameCanvas");
        canvas.AddComponent<Canvas>().sortingOrder = 100;
        var button = new Node("Under");
        button.SetParent(canvas);
        button.size = new Vector2(640, 1136);
        button.AddComponent<BoxHitArea>();
        int taps = 0;
        button.AddComponent<Button>().AddListener(() => taps++);
        return () => taps;
    }
}
