using System.Globalization;
using System.Numerics;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Unicode;
using Springbell.Engine;
using Springbell.Engine.Raylib;
using Springbell.Game;

namespace Springbell.App;

/// <summary>
/// The test driver: one command in, one line out ("ok ..." or "err ..."). Commands run on the main
/// thread between frames; those that need time run frames of the host (real frames in the window, fixed
/// steps headless). Taps are real presses and releases through the engine's input path. Texts in answers
/// are one line: a backslash is written "\\", a line break "\n".
/// </summary>
public sealed class Driver
{
    public const double DefaultIdleSeconds = 10;
    const int MaxDispatchFrames = 10;

    static readonly JsonWriterOptions JsonOptions = new() { Encoder = JavaScriptEncoder.Create(UnicodeRanges.All) };

    readonly GameApp app;
    readonly IFrameHost host;

    public Driver(GameApp app, IFrameHost host)
    {
        this.app = app;
        this.host = host;
        targets = new TapTargets(app.World);
    }

    readonly TapTargets targets;
    PlayerControls Controls => app.Controls;

    /// <summary>The "quit" command was given, or the game, the window or a signal ended the run.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Whether the run is to end (a signal came): a command that runs frames stops at the next one with "err quit".</summary>
    public Func<bool>? StopRequested { get; init; }

    EngineWorld World => app.World;

    /// <summary>Runs one command and returns its answer line.</summary>
    public string Execute(string line)
    {
        World.MakeCurrent();
        line = line.Trim();
        int sp = line.IndexOf(' ');
        var verb = sp < 0 ? line : line[..sp];
        var rest = sp < 0 ? "" : line[(sp + 1)..].Trim();
        try
        {
            return verb switch
            {
                "tap" => rest.Length == 0 ? "err usage: tap NAME" : Tap(rest),
                "tapat" => TapAt(rest),
                "key" => Key(rest),
                "pad" => Pad(rest),
                "hotspots" => "ok " + Hotspots(),
                "frames" => Frames(rest),
                "seconds" => Seconds(rest),
                "idle" => Idle(rest),
                "ready" => Ready(rest),
                "scene" => "ok " + Escape(SceneManager.GetActiveScene()?.name ?? "none"),
                "active" => WithNode(rest, "active", n => "ok " + (n.ActiveInHierarchy ? "true" : "false")),
                "text" => WithNode(rest, "text", TextOf),
                "sprite" => WithNode(rest, "sprite", SpriteOf),
                "pref" => Pref(rest),
                "setpref" => SetPref(rest),
                "state" => "ok " + DriverState.Json(FocusField),
                "focus" => Notify(rest, "focus", World.NotifyFocus),
                "pause" => Notify(rest, "pause", World.NotifyPause),
                "logs" => "ok " + Logs(),
                "shot" => Shot(rest),
                "quit" => Quit(),
                "" => "err empty command",
                _ => $"err unknown command '{LogText.Shown(verb, 60, backslashes: true)}'",
            };
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            World.log.Write(LogLevel.Error, $"Driver command '{LogText.Shown(line)}' failed: {e.GetType().Name}: {e.Message}");
            Debug.LogStackTrace(e);
            return "err " + Escape(e.Message);
        }
    }

    // ---- frames ----------------------------------------------------------------------------------

    /// <summary>Runs one frame; false when the run is ending (the game quit or the window was closed).</summary>
    bool Step()
    {
        if (Ending()) return false;
        host.RunFrame();
        return !Ending();
    }

    bool Ending()
    {
        if (World.QuitRequested || host.CloseRequested || StopRequested?.Invoke() == true) QuitRequested = true;
        return QuitRequested;
    }

    string Frames(string arg)
    {
        if (!int.TryParse(arg, NumberStyles.None, CultureInfo.InvariantCulture, out var n)) return "err usage: frames N";
        for (int i = 0; i < n; i++) if (!Step()) return "err quit";
        return "ok";
    }

    string Seconds(string arg)
    {
        if (!TryNonNegative(arg, out var s)) return "err usage: seconds S";
        double end = World.UnscaledTime + s - 1e-7;
        while (World.UnscaledTime < end) if (!Step()) return "err quit";
        return "ok";
    }

    string Idle(string arg)
    {
        double limit = DefaultIdleSeconds;
        if (arg.Length > 0 && !TryNonNegative(arg, out limit)) return "err usage: idle [S]";
        double start = World.UnscaledTime;
        // One frame first: whatever the last command started gets its chance to say that it is in flight.
        if (!Step()) return "err quit";
        while (InFlight(limit).Count > 0)
        {
            if (World.UnscaledTime - start >= limit - 1e-7) return "err timeout: " + Escape(string.Join(", ", inFlight));
            if (!Step()) return "err quit";
        }
        return "ok";
    }

    /// <summary>
    /// Runs frames until the start-up has handed over to a screen that has set itself up (the boot is gone,
    /// no scene load, component start, fade or layout set-up is pending), so the frame just presented is that
    /// screen fully drawn; answers the number of frames run since the start. The screen's own animations go on.
    /// </summary>
    string Ready(string arg)
    {
        double limit = DefaultIdleSeconds;
        if (arg.Length > 0 && !TryNonNegative(arg, out limit)) return "err usage: ready [S]";
        double start = World.UnscaledTime;
        while (World.FrameCount == 0 || World.PendingSceneLoad || World.FirstPendingStart != null || DriverState.BusyWith() != null)
        {
            if (World.UnscaledTime - start >= limit - 1e-7) return "err timeout: " + Escape(DriverState.BusyWith() ?? "a scene load or start");
            if (!Step()) return "err quit";
        }
        if (StartupTrace.Enabled) StartupTrace.Mark($"ready after frame {World.FrameCount}");
        return "ok " + World.FrameCount.ToString(CultureInfo.InvariantCulture);
    }

    readonly List<string> inFlight = new();

    /// <summary>
    /// What is in flight that ends by itself within <paramref name="seconds"/>: the engine's own (scene loads,
    /// input, posted completions, requests, first frames, tweens, routine waits, delayed calls), authored
    /// animations that do not loop, and the game's busy flags. Empty when the game is settled.
    /// </summary>
    List<string> InFlight(double seconds)
    {
        inFlight.Clear();
        World.CollectInFlight(seconds, inFlight);
        foreach (var a in World.FindObjectsOfType<Animator>())
            if (a.isPlaying && !a.clip.loop)
            {
                inFlight.Add("animation of " + a);
                break;
            }
        if (DriverState.BusyWith() is { } game) inFlight.Add(game);
        return inFlight;
    }

    static bool TryNonNegative(string s, out double value) =>
        double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && value >= 0 && double.IsFinite(value);

    // ---- taps ------------------------------------------------------------------------------------

    string Tap(string name)
    {
        // A tap is the pointer's: the focus ring hides, as it does when the mouse moves.
        Controls.PointerUsed();
        var node = Reachable(name);
        if (node == null) return World.FindNode(name, activeOnly: false) != null ? "err not visible" : "err not found";
        var p = World.HitCentreOnScreen(node);
        return OnScreen(p) ? TapAtScreen(p) : "err not visible";
    }

    /// <summary>The active node a bare name means: the first a player can reach, else the first one (<see cref="TapTargets.Find"/>).</summary>
    Node? Reachable(string name) => targets.Find(name, orFirst: true);

    /// <summary>A key of the keyboard controls, through the same path as a tap: "ok NODE" (the node whose handler
    /// took it, as for "tap"), "ok PATH" of the node the focus ring is on after Tab or Shift+Tab, or "ok none" when
    /// the key does nothing now.</summary>
    string Key(string arg)
    {
        if (!KeyNames.TryGetValue(arg.ToLowerInvariant(), out var key))
            return "err usage: key " + string.Join("|", KeyNames.Keys);
        return Answer(Controls.Key(key));
    }

    /// <summary>A gamepad button, as <see cref="Key"/>: a tap's receiver, the focused node's path after a move.</summary>
    string Pad(string arg)
    {
        if (!PadNames.TryGetValue(arg.ToLowerInvariant(), out var button))
            return "err usage: pad " + string.Join("|", PadNames.Keys);
        return Answer(Controls.Pad(button));
    }

    string Answer(in ControlOutcome outcome)
    {
        if (outcome.IsTap) return TapAtScreen(outcome.At);
        return "ok " + (outcome.Node != null ? Escape(outcome.Node.Path) : "none");
    }

    static readonly Dictionary<string, HostKey> KeyNames = new()
    {
        ["left"] = HostKey.Left, ["right"] = HostKey.Right, ["down"] = HostKey.Down, ["escape"] = HostKey.Escape,
        ["enter"] = HostKey.Enter, ["space"] = HostKey.Space, ["h"] = HostKey.H,
        ["1"] = HostKey.Digit1, ["2"] = HostKey.Digit2, ["3"] = HostKey.Digit3, ["4"] = HostKey.Digit4, ["5"] = HostKey.Digit5,
        ["tab"] = HostKey.Tab, ["shift+tab"] = HostKey.ShiftTab,
    };

    static readonly Dictionary<string, PadButton> PadNames = new()
    {
        ["south"] = PadButton.South, ["east"] = PadButton.East, ["west"] = PadButton.West, ["north"] = PadButton.North,
        ["left"] = PadButton.LeftShoulder, ["right"] = PadButton.RightShoulder,
        ["ltrigger"] = PadButton.LeftTrigger, ["rtrigger"] = PadButton.RightTrigger,
        ["up"] = PadButton.Up, ["down"] = PadButton.Down, ["dleft"] = PadButton.DLeft, ["dright"] = PadButton.DRight,
        ["select"] = PadButton.Select, ["start"] = PadButton.Start,
    };

    /// <summary>The state's "focus": the path of the node the focus ring is on, null while it is hidden.</summary>
    void FocusField(Utf8JsonWriter w)
    {
        if (Controls.Focus() is { } n) w.WriteString("focus", n.Path);
        else w.WriteNull("focus");
    }

    readonly List<Node> hotspots = new();

    /// <summary>The names of the nodes the hotspot reveal outlines now, in drawing order, as a JSON array.</summary>
    string Hotspots()
    {
        Springbell.Engine.Hotspots.Collect(World, hotspots);
        var names = JsonText.Write(w =>
        {
            w.WriteStartArray();
            foreach (var n in hotspots) w.WriteStringValue(n.name);
            w.WriteEndArray();
        }, JsonOptions);
        hotspots.Clear();
        return names;
    }

    string TapAt(string arg)
    {
        var parts = arg.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length != 2 ||
            !float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var x) ||
            !float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var y))
            return "err usage: tapat X Y";
        Controls.PointerUsed();
        var p = World.CanvasToScreen(null, new Vector2(x, y));
        return OnScreen(p) ? TapAtScreen(p) : "err not visible";
    }

    bool OnScreen(Vector2 p) => targets.OnScreen(p);

    /// <summary>Presses and releases at a screen point and runs frames until the engine has dispatched them.</summary>
    string TapAtScreen(Vector2 p)
    {
        // Who gets it is decided now, against the scene the input phase will see; the handler may change it.
        var hit = World.HitTest(p, out _);
        var receiver = ClickReceiver(hit) ?? hit;
        PointerInjector.Press(p);
        PointerInjector.Release(p);
        for (int i = 0; i < MaxDispatchFrames && World.PendingInput; i++)
            if (!Step()) return "err quit";
        return "ok " + (receiver != null ? Escape(receiver.name) : "none");
    }

    /// <summary>The node whose tap handler takes a tap on <paramref name="hit"/>: the nearest with one, as the engine bubbles it.</summary>
    static Node? ClickReceiver(Node? hit)
    {
        for (var n = hit; n != null; n = n.Parent)
            foreach (var c in n.Components)
                if (c is IPointerClickHandler && c.isActiveAndEnabled) return n;
        return null;
    }

    // ---- reading the scene -----------------------------------------------------------------------

    string WithNode(string name, string verb, Func<Node, string> answer)
    {
        if (name.Length == 0) return $"err usage: {verb} NAME";
        var node = Reachable(name) ?? World.FindNode(name, activeOnly: false);
        return node == null ? "err not found" : answer(node);
    }

    static string TextOf(Node n)
    {
        var t = n.GetComponent<Text>() ?? n.GetComponentInChildren<Text>(includeInactive: true);
        return t == null ? "err no text" : "ok " + Escape(t.text ?? "");
    }

    static string SpriteOf(Node n)
    {
        var img = n.GetComponent<Image>();
        if (img == null) return "err no image";
        return "ok " + (img.sprite != null ? Escape(img.sprite.name) : "none");
    }

    string Pref(string key)
    {
        if (key.Length == 0) return "err usage: pref KEY";
        if (!World.prefs.Snapshot().TryGetValue(key, out var v)) return "ok none";
        return "ok " + Escape(v switch
        {
            IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
            _ => v?.ToString() ?? "",
        });
    }

    string SetPref(string arg)
    {
        int sp = arg.IndexOf(' ');
        if (sp <= 0) return "err usage: setpref KEY VALUE";
        var key = arg[..sp];
        if (!int.TryParse(arg[(sp + 1)..].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var value))
            return "err not an integer";
        World.prefs.SetInt(key, value);
        return "ok";
    }

    string Logs() => JsonText.Write(w =>
    {
        w.WriteStartArray();
        foreach (var e in World.log.TakeRecent())
        {
            w.WriteStartObject();
            w.WriteString("level", e.Level switch { LogLevel.Warning => "warning", LogLevel.Error => "error", LogLevel.Debug => "debug", _ => "log" });
            w.WriteString("text", e.Text);
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }, JsonOptions);

    // ---- application -----------------------------------------------------------------------------

    string Notify(string arg, string verb, Action<bool> notify)
    {
        if (!bool.TryParse(arg, out var value)) return $"err usage: {verb} true|false";
        notify(value);
        // Delivered in the next frame's notification phase; run it so the answer comes after the game heard it.
        return Step() ? "ok" : "err quit";
    }

    string Shot(string path)
    {
        if (path.Length == 0) return "err usage: shot PATH";
        if (!host.HasWindow) return "err headless";
        var full = Path.GetFullPath(path);
        host.Shot(full);
        return "ok " + Escape(full);
    }

    /// <summary>Saves (every component hears that the application quits) before answering, so "ok" means saved.</summary>
    string Quit()
    {
        QuitRequested = true;
        app.Quit();
        return "ok";
    }

    /// <summary>A text as one line of an answer: a backslash doubled, line breaks and every other control
    /// character (a terminal's escape among them) written out.</summary>
    public static string Escape(string s) => LogText.Escape(s, backslashes: true);
}
