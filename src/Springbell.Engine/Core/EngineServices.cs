namespace Springbell.Engine;

/// <summary>
/// The services an engine world is made with. Whatever is left out gets a stand-in that needs nothing from the
/// machine: no content folder, silent audio, a preference store in memory, default application services, an
/// analytics service that writes nowhere, a log of its own. The world owns what it is given and disposes it.
/// </summary>
public sealed class EngineServices
{
    public Logger? Log { get; init; }
    public ResourceStore? Resources { get; init; }
    public AudioSystem? Audio { get; init; }
    public PreferenceStore? Prefs { get; init; }
    public ApplicationServices? App { get; init; }
    public AnalyticsService? Analytics { get; init; }
}
