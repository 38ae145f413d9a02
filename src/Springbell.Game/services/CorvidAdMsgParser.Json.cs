namespace Springbell.Game;

/// <summary>Turns the publisher ad service's answers into a <see cref="WebAdInfo"/>.</summary>
public static partial class CorvidAdMsgParser
{
    /// <summary>The document of a JSON answer. An answer that is not an object, or not a readable one (the JSON
    /// reader logs why), gives the defaults: no items.</summary>
    public static WebAdInfo ParseJson(string msg)
    {
        if (msg == null || !msg.StartsWith('{')) return new WebAdInfo();
        return (FrameworkUtils.JsonDeserialize<WebAdInfo>(msg) ?? new WebAdInfo()).Normalised();
    }
}
