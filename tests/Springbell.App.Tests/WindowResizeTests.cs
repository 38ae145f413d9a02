namespace Springbell.App.Tests;

/// <summary>
/// A new player's first start in a real window, default settings: quiet on standard error (the publisher service is
/// built in), then the window is resized from outside with a popup open. The black bars hold at once in both
/// directions and a tap in them reaches nothing; the next start opens the window as it was left.
/// </summary>
public class WindowResizeTests
{
    [SkippableFact]
    public void A_resized_window_keeps_its_bars_black_and_tapless_and_the_next_start_opens_it_as_it_was()
    {
        Skip.IfNot(WindowSession.CanRun(out var why), why);
        using var dir = new TempDir();
        var data = Path.Combine(dir.Path, "data");
        var env = new Dictionary<string, string>();
        bool alsa = OperatingSystem.IsLinux() && new[] { "/usr/lib/x86_64-linux-gnu/libasound.so.2", "/lib/x86_64-linux-gnu/libasound.so.2", "/usr/lib64/libasound.so.2" }.Any(File.Exists);
        if (alsa) env["ALSA_CONFIG_PATH"] = dir.File("asound.conf", "pcm.!default { type null }\n");
        using var display = DriverProcess.HasDisplay ? null : WindowSession.XServer.Start();

        string errors;
        using (var s = new WindowSession(new[] { "--data-dir", data, "--set", "window.width=360", "--set", "window.height=640" }, env, display))
        {
            // The title with the publisher's panel over it; it closes by itself.
            Assert.Equal("ok", s.Send("idle 30", 60));
            Assert.Equal("ok ButtonStart", s.Send("tap ButtonStart"));
            Assert.Equal("ok", s.Send("idle"));
            Assert.Contains("\"showPopup\":true", s.Send("state"));   // the tutorial

            // Wider than the design: bars left and right.
            s.Xdo("search", "--name", "^Springbell$", "windowsize", "720", "640");
            Assert.Equal("ok", s.Send("frames 10"));
            var wide = Shot(s, dir, "wide.png");
            Assert.Equal((720, 640), (wide.width, wide.height));
            AssertBlack(wide, 0, 0, 176, 640, "left bar");
            AssertBlack(wide, 545, 0, 175, 640, "right bar");
            AssertNotBlack(wide, 200, 0, 320, 640, "the game");
            Assert.Equal("err not visible", s.Send("tapat -400 0"));   // the driver sees the bars as off screen
            Assert.Equal("err not visible", s.Send("tapat 400 300"));
            s.Xdo("search", "--name", "^Springbell$", "mousemove", "--window", "%1", "20", "320", "click", "1");

            // Taller than the design: bars top and bottom.
            s.Xdo("search", "--name", "^Springbell$", "windowsize", "360", "900");
            Assert.Equal("ok", s.Send("frames 10"));
            var tall = Shot(s, dir, "tall.png");
            Assert.Equal((360, 900), (tall.width, tall.height));
            AssertBlack(tall, 0, 0, 360, 120, "top bar");
            AssertBlack(tall, 0, 770, 360, 130, "bottom bar");
            AssertNotBlack(tall, 0, 150, 360, 600, "the game");
            Assert.Equal("err not visible", s.Send("tapat 0 -620"));
            // The popup is still open: nothing in the bars reached its backdrop or anything behind it.
            Assert.Contains("\"showPopup\":true", s.Send("state"));
            Assert.Equal("ok ButtonBatsu", s.Send("tap ButtonBatsu"));
            int code;
            (code, errors) = s.Quit();
            Assert.True(code == 0, $"exit code {code}; standard error:\n{errors}");
        }
        var loud = errors.Split('\n').Where(l => l.StartsWith("[error]") || l.StartsWith("[warning]")).ToList();
        if (!alsa) loud.RemoveAll(l => l.Contains("No audio device"));
        Assert.True(loud.Count == 0, "a fresh start logged:\n" + string.Join("\n", loud));
        Assert.True(File.Exists(Path.Combine(data, "window.json")), "the window's place was not saved");

        // No size given this time: the window opens as it was left.
        using (var again = new WindowSession(new[] { "--data-dir", data, "--set", "network=offline" }, env, display))
        {
            Assert.Equal("ok", again.Send("idle"));
            var shot = Shot(again, dir, "again.png");
            Assert.Equal((360, 900), (shot.width, shot.height));
            again.Quit();
        }
    }

    static (int width, int height, int[] pixels) Shot(WindowSession s, TempDir dir, string name)
    {
        var path = Path.Combine(dir.Path, name);
        Assert.Equal("ok " + path, s.Send("shot " + path));
        return WindowTests.ReadPng(File.ReadAllBytes(path));
    }

    static void AssertBlack((int width, int height, int[] pixels) png, int x, int y, int w, int h, string what)
    {
        for (int j = y; j < y + h; j++)
            for (int i = x; i < x + w; i++)
                Assert.True(png.pixels[j * png.width + i] == 0, $"{what}: pixel ({i}, {j}) is #{png.pixels[j * png.width + i]:X6}, not black");
    }

    static void AssertNotBlack((int width, int height, int[] pixels) png, int x, int y, int w, int h, string what)
    {
        int lit = 0;
        for (int j = y; j < y + h; j++)
            for (int i = x; i < x + w; i++)
                if (png.pixels[j * png.width + i] != 0) lit++;
        Assert.True(lit > w * h / 2, $"{what} is mostly black");
    }
}
