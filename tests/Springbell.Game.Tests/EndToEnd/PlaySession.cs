using Springbell.App;
using Springbell.Engine;

namespace Springbell.Game.Tests.EndToEnd;

/// <summary>
/// One run of the app, headless, driven in-process through its real driver on a data directory. A new
/// session on the same directory stands for a restart of the process: a new engine world, so the game's
/// run-time state starts fresh and only what the store saved survives.
/// </summary>
public sealed class PlaySession : IDisposable
{
    readonly GameApp app;
    readonly HeadlessFrameHost host;
    readonly Driver driver;
    bool quit;

    /// <param name="settings">more "KEY=VALUE" settings ("ads.test=fail")</param>
    public PlaySession(string dataDir, params string[] settings)
    {
        // Offline, so that no request to the publisher's services can change what the screens show.
        var args = new List<string> { "--headless", "--drive", "--data-dir", dataDir, "--set", "network=offline" };
        foreach (var setting in settings) args.AddRange(new[] { "--set", setting });
        var options = CommandLine.Parse(args.ToArray());
        app = GameApp.Create(options, ContentRoot, TextWriter.Null);
        app.Start();
        host = new HeadlessFrameHost(app.World);
        driver = new Driver(app, host);
    }

    /// <summary>The engine world, for what the driver does not report (an image's alpha).</summary>
    public EngineWorld World => app.World;

    /// <summary>A driver command and its answer line.</summary>
    public string Do(string command) => driver.Execute(command);

    /// <summary>A command that must succeed; returns the answer after "ok".</summary>
    public string Ok(string command)
    {
        var answer = Do(command);
        Assert.True(answer == "ok" || answer.StartsWith("ok ", StringComparison.Ordinal), $"'{command}' answered '{answer}'");
        return answer.Length > 3 ? answer[3..] : "";
    }

    /// <summary>Taps and lets everything it set off come to rest (a layout it builds included); returns the node that took the tap.</summary>
    public string Tap(string node)
    {
        var receiver = Ok("tap " + node);
        Ok("idle 30");
        return receiver;
    }

    /// <summary>From the boot scene to the title screen, past its logo animation; the review offer that
    /// every third visit of the title makes is put off.</summary>
    public void ToTitle()
    {
        Ok("idle");
        Assert.Equal("TitleScene", Scene);
        AfterTitleLogo();
    }

    public void AfterTitleLogo()
    {
        Ok("seconds 2.5");
        Ok("idle 5");
        if (Do("active Popup_Review") == "ok true") Tap("ButtonLater");
    }

    public string Pref(string key) => Ok("pref " + key);
    public int PrefInt(string key) => Pref(key) is var v && v != "none" ? int.Parse(v) : 0;
    public void SetPref(string key, int value) => Ok($"setpref {key} {value}");
    public bool Active(string node) => Ok("active " + node) == "true";
    public string Scene => Ok("scene");

    public GameView State() => GameView.Parse(Ok("state"));

    /// <summary>Asserts the bag, the selection and, where given, the popup guard.</summary>
    public void ExpectBag(int[] bag, int selected = 0, bool? popup = null)
    {
        var s = State();
        Assert.Equal(bag, s.Bag);
        Assert.Equal(selected, s.SelectedItem);
        for (int slot = 1; slot <= 5; slot++) Assert.Equal(bag[slot - 1], PrefInt("Item" + slot));
        Assert.Equal(bag.Count(i => i != 0), PrefInt("ItemCount"));
        if (popup is bool p) Assert.Equal(p, s.ShowPopup);
    }

    /// <summary>Closes the get-item popup and checks what it showed.</summary>
    public void CloseGetItem(string itemName)
    {
        Assert.Equal(itemName, Ok("text Popup_GetItem/Name"));
        Tap("Popup_GetItem/ButtonOk");
        Assert.False(State().ShowPopup);
    }

    public void Dispose()
    {
        if (!quit)
        {
            quit = true;
            Do("quit");
        }
        host.Dispose();
        app.Dispose();
    }

    public static string ContentRoot { get; } = Locate();

    static string Locate()
    {
        var found = ResourceStore.LocateContent();
        if (found != null) return found;
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            var c = Path.Combine(d.FullName, "content");
            if (File.Exists(Path.Combine(c, "settings.json"))) return c;
        }
        throw new InvalidOperationException("The content folder was not found.");
    }
}

/// <summary>A data directory of its own for one test, removed afterwards.</summary>
public sealed class PlayData : IDisposable
{
    public string Dir { get; } = Path.Combine(Path.GetTempPath(), "sb-play-" + Guid.NewGuid().ToString("N"));

    public PlayData() => Directory.CreateDirectory(Dir);

    public void Dispose()
    {
        try { Directory.Delete(Dir, true); } catch (IOException) { }
    }
}
