using Springbell.Tests.Support;

namespace Springbell.Platform.Tests;

/// <summary>The shared world harness with an analytics file in its data directory and the device side
/// configured for the "device" profile (or the one given).</summary>
public sealed class PlatformWorld(PlatformProfile profile = PlatformProfile.Device)
    : WorldHarness(DeviceProfile.For(profile, new Options { Prefix = "sb-platform", AnalyticsOnDisk = true }));
