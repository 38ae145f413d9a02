using Springbell.App;
using Springbell.Engine;
using Springbell.Game.Tests.EndToEnd;

namespace Springbell.Game.Tests.Desktop;

/// <summary>The game headless on a data directory of its own, offline, driven through its driver.</summary>
public sealed class DesktopSession : IDisposable
{
    readonly PlayData data = new();
    readonly DriverSession s;

    public DesktopSession() =>
        s = DriverSession.Headless(CommandLine.Parse(new[] { "--headless", "--drive", "--data-dir", data.Dir, "--set", "network=offline" }), PlaySession.ContentRoot);

    public EngineWorld World => s.App.World;
    public GameApp App => s.App;

    public string Send(string command) => s.Send(command);

    /// <summary>A command that must succeed; returns the answer after "ok".</summary>
    public string Ok(string command)
    {
        var answer = s.Send(command);
        Assert.True(answer == "ok" || answer.StartsWith("ok ", StringComparison.Ordinal), $"'{command}' answered '{answer}'");
        return answer.Length > 3 ? answer[3..] : "";
    }

    public void Dispose()
    {
        s.Dispose();
        data.Dispose();
    }
}
