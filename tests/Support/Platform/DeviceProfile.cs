using Springbell.Platform;

namespace Springbell.Tests.Support;

/// <summary>The device side of a test world: configured for a profile on the world's folders at set-up, and
/// reset when the world ends, so no test sees another's.</summary>
public static class DeviceProfile
{
    public static WorldHarness.Options For(PlatformProfile profile, WorldHarness.Options options) => options with
    {
        Configure = w =>
        {
            PlatformConfig.Reset();
            PlatformConfig.Configure(w.DataDir, w.ContentRoot,
                new Dictionary<string, string> { ["platform"] = profile == PlatformProfile.Editor ? "editor" : "device" });
            options.Configure?.Invoke(w);
        },
        TearDown = w =>
        {
            options.TearDown?.Invoke(w);
            PlatformConfig.Reset();
        },
    };
}
