namespace Springbell.Game;

/// <summary>The kind of ad an analytics event is about.</summary>
public enum ADAnalyticsType
{
    BANNER = 0,
    INST = 1,
    VIDEO = 2,
}
