using Springbell.Engine;

namespace Springbell.Game;

/// <summary>Constants of the application that the advertising and rating services read.</summary>
public static class GameConsts
{
    /// <summary>The application's package identifier as the running world's platform reports it. Without a
    /// running engine (tools) it is empty.</summary>
    public static string BUNDLE_ID => EngineWorld.CurrentOrNull?.app.identifier ?? "";
}
