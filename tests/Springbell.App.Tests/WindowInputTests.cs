using System.Text.Json;
using Springbell.App;

namespace Springbell.App.Tests;

/// <summary>
/// Real clicks and key presses sent to the game's window by the X server's test extension (xdotool), as a
/// touchpad's tap, a touch screen or a quick finger sends them: a press and its release in one go, between two
/// frames. Each is still one tap where it was pressed, a press held over several frames taps once (at its
/// release), and a key pressed and let go at once presses its button.
/// </summary>
public class WindowInputTests
{
    const int Width = 360, Height = 640;

    /// <summary>Where in the window a node's hit centre is: the same game headless, on a screen of the window's
    /// size, in window pixels (origin top-left).</summary>
    sealed class Spots : IDisposable
    {
        readonly DriverSession game;

        public Spots(string dataDir)
        {
            game = DriverSession.Headless(CommandLine.Parse(new[] { "--headless", "--drive", "--data-dir", dataDir, "--set", "network=offline" }),
                FixtureContent.RealContent());
            game.App.World.SetScreenSize(Width, Height);
        }

        public string Send(string command) => game.Send(command);

        public (int x, int y) Of(string node)
        {
            var world = game.App.World;
            var n = world.FindNode(node, activeOnly: true) ?? throw new InvalidOperationException($"no active '{node}' in the headless game");
            var p = world.HitCentreOnScreen(n);
            return ((int)MathF.Round(p.X), (int)MathF.Round(Height - p.Y));
        }

        public void Dispose() => game.Dispose();
    }

    [SkippableFact]
    public void A_click_over_within_a_frame_taps_once_a_held_one_taps_once_at_its_release_and_a_quick_key_press_counts()
    {
        Skip.IfNot(WindowSession.CanRun(out var why), why);
        using var dir = new TempDir();
        using var spots = new Spots(Path.Combine(dir.Path, "headless"));
        Assert.Equal("ok", spots.Send("idle 20"));
        var start = spots.Of("ButtonStart");
        Assert.Equal("ok ButtonStart", spots.Send("tap ButtonStart"));
        Assert.Equal("ok", spots.Send("idle"));
        var close = spots.Of("ButtonBatsu");

        using var s = new WindowSession(new[] { "--data-dir", Path.Combine(dir.Path, "data"), "--set", "network=offline",
            "--set", $"window.width={Width}", "--set", $"window.height={Height}" });
        Assert.Equal("ok", s.Send("idle 20"));
        Assert.Equal("ok", s.Send("seconds 0.5"));   // past the buttons' first-tap wait
        s.Send("logs");

        // Press and release sent at once: between two frames, the game starts.
        Click(s, start, "click", "1");
        Assert.Equal("ok", s.Send("idle"));
        Assert.Equal("ok GameScene", s.Send("scene"));
        Assert.Equal("ok true", s.Send("active Popup_Tutorial1"));
        Assert.Equal("ok", s.Send("seconds 0.5"));

        // Held over several frames: nothing at the press, one tap at the release (the first page closes and the
        // second, whose close cross is in the same place, stays).
        Click(s, close, "mousedown", "1");
        Assert.Equal("ok", s.Send("frames 6"));
        Assert.Equal("ok true", s.Send("active Popup_Tutorial1"));
        s.Xdo("mouseup", "1");
        Assert.Equal("ok", s.Send("idle"));
        Assert.NotEqual("ok true", s.Send("active Popup_Tutorial1"));
        Assert.Equal("ok true", s.Send("active Popup_Tutorial2"));
        Assert.Equal("ok", s.Send("seconds 0.5"));
        Click(s, close, "click", "1");
        Assert.Equal("ok", s.Send("idle"));
        Assert.Contains("\"room\":1", s.Send("state"));
        Assert.Contains("\"showPopup\":false", s.Send("state"));

        // A key pressed and released at once: the right arrow into room 2.
        Assert.Equal("ok", s.Send("seconds 1"));
        s.Xdo("search", "--name", "^Springbell$", "windowfocus", "--sync", "key", "Right");
        Assert.Equal("ok", s.Send("idle"));
        Assert.Contains("\"room\":2", s.Send("state"));

        // No tap went to a guard: each reached its button once.
        using var logs = JsonDocument.Parse(s.Send("logs")[3..]);
        var refused = logs.RootElement.EnumerateArray().Select(l => l.GetProperty("text").GetString()!)
            .Where(t => t is "初期タップウェイト" or "連続タップ防止" or "高速タップ防止" or "ブラックアウト中のタップ防止").ToList();
        Assert.True(refused.Count == 0, "taps refused by a guard: " + string.Join(", ", refused));
        var (code, errors) = s.Quit();
        Assert.True(code == 0, $"exit code {code}; standard error:\n{errors}");
        Assert.DoesNotContain("read once a frame", errors);
    }

    /// <summary>Moves the pointer onto the spot in the game's window, then sends the xdotool action there.</summary>
    static void Click(WindowSession s, (int x, int y) at, params string[] action) =>
        s.Xdo(new[] { "search", "--name", "^Springbell$", "mousemove", "--window", "%1", at.x.ToString(), at.y.ToString() }.Concat(action).ToArray());
}
