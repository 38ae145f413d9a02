using Springbell.Engine;
using Springbell.Platform;
using Springbell.Tests.Support;

namespace Springbell.Game.Tests.Services;

/// <summary>
/// The shared world harness for the framework and service tests: a real preference database and analytics file
/// in the data directory (so a restart keeps what was written), the framework's components, and the device side
/// configured for the chosen profile.
/// </summary>
public sealed class ServiceWorld : WorldHarness
{
    public ServiceWorld(PlatformProfile profile = PlatformProfile.Device, string? root = null) : base(SetUp(profile), root) { }

    static Options SetUp(PlatformProfile profile)
    {
        ComponentRegistry.Register(typeof(KXAppState).Assembly);
        return DeviceProfile.For(profile, new Options { Prefix = "sb-services", PrefsOnDisk = true, AnalyticsOnDisk = true });
    }

    /// <summary>Ends this run, keeping its files, and starts the next one on them.</summary>
    public ServiceWorld Restart(PlatformProfile profile = PlatformProfile.Device) => new(profile, EndKeepingFiles());

    /// <summary>The analytics lines written by the SDK layer, parsed.</summary>
    public List<System.Text.Json.JsonElement> SdkLines()
    {
        var file = Path.Combine(DataDir, "analytics.jsonl");
        if (!File.Exists(file)) return new();
        return File.ReadAllLines(file)
            .Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement)
            .Where(e => e.GetProperty("source").GetString() == "sdk")
            .ToList();
    }
}
