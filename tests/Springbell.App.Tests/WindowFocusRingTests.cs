namespace Springbell.App.Tests;

/// <summary>
/// The focus ring in a real window, with real keys from outside (xdotool): Tab and Shift+Tab move it, Enter taps
/// its node through the window's input path, a popup that opens takes it, and the mouse hides it.
/// </summary>
public class WindowFocusRingTests
{
    [SkippableFact]
    public void Real_keys_move_and_press_the_ring_and_the_mouse_hides_it()
    {
        Skip.IfNot(WindowSession.CanRun(out var why), why);
        using var dir = new TempDir();
        using var s = new WindowSession(new[] { "--data-dir", Path.Combine(dir.Path, "data"), "--set", "network=offline",
            "--set", "window.width=360", "--set", "window.height=640" });
        Assert.Equal("ok", s.Send("idle 30"));
        s.Xdo("search", "--name", "^Springbell$", "windowfocus");
        s.Send("frames 5");

        Assert.Contains("\"focus\":null", s.Send("state"));
        Press(s, "Tab");
        Assert.Contains("\"focus\":\"CanvasFront/ButtonStart\"", s.Send("state"));
        Press(s, "Tab");
        Assert.Contains("\"focus\":\"CanvasFront/ButtonContinue\"", s.Send("state"));
        Press(s, "shift+Tab");
        Assert.Contains("\"focus\":\"CanvasFront/ButtonStart\"", s.Send("state"));

        Press(s, "Return");
        Assert.Equal("ok", s.Send("idle 30"));
        var state = s.Send("state");
        Assert.Contains("\"scene\":\"GameScene\"", state);
        Assert.Contains("\"focus\":\"CanvasUI/Popup/Popup_Tutorial1/Panel/ButtonBatsu\"", state);

        s.Xdo("search", "--name", "^Springbell$", "mousemove", "--window", "%1", "180", "300");
        s.Send("frames 5");
        Assert.Contains("\"focus\":null", s.Send("state"));
        // Hidden, Enter is the popup's default button as before.
        Press(s, "Return");
        Assert.Equal("ok", s.Send("idle 30"));
        Assert.Equal("ok true", s.Send("active Popup_Tutorial2"));
        var (code, errors) = s.Quit();
        Assert.True(code == 0, $"exit code {code}; standard error:\n{errors}");
    }

    /// <summary>A key held for a few frames, as a player's press is: the window reads keys once a frame.</summary>
    static void Press(WindowSession s, string key)
    {
        s.Xdo("keydown", key);
        s.Send("frames 3");
        s.Xdo("keyup", key);
        s.Send("frames 3");
    }
}
