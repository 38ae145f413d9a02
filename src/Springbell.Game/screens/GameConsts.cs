using Springbell.Engine;

namespace Springbell.Game;

/// <summary>Constants of the application that the advertising and rating services read.</summary>
public static class GameConsts
{
    /// <summary>The application's package identifier as the platform reports it, read once when the class is
    /// first used. Without a running engine (tools) it is empty.</summary>
    public static readonly string BUNDLE_ID = EngineWorld.CurrentOrNull?.app.identifier ?? "";
}
