using System.Collections.Concurrent;

namespace Springbell.Engine;

/// <summary>
/// One running game: its scenes, clock, routines, tweens, input, resources, services and per-world state
/// (<see cref="WorldState{T}"/>). The static facades (<see cref="Time"/>, <see cref="SceneManager"/>,
/// <see cref="Resources"/>, ...) read the current world: the one made, made current or stepped last in this
/// flow of execution, so that worlds on different threads or tasks never see each other. Frame phases, in order: time, input, start, update, routines then tweens and
/// delayed calls, late update, scene load, render, end of frame (end-of-frame routines, removals).
/// <para>This file holds the world's parts, its per-world state, the screen and the frame itself; the rest is
/// by concern: EngineWorld.Scenes (scenes and finding), EngineWorld.Lifecycle (activation, destruction,
/// instantiation), EngineWorld.Messages (messages, main-thread work, focus, pause, quit) and
/// EngineWorld.InFlight (what the driver's "idle" waits for).</para>
/// </summary>
public sealed partial class EngineWorld : IDisposable
{
    static readonly AsyncLocal<EngineWorld?> current = new();

    public static EngineWorld Current => current.Value ?? throw new InvalidOperationException("No engine world is running.");
    public static EngineWorld? CurrentOrNull => current.Value;

    internal readonly Clock clock = new();
    internal readonly RoutineScheduler routines;
    internal readonly Invoker invoker;
    internal readonly TweenManager tweens;
    internal readonly PointerInput input;
    public readonly Logger log;
    public readonly ResourceStore resources;
    public readonly AudioSystem audio;
    public readonly PreferenceStore prefs;
    public readonly ApplicationServices app;
    public readonly AnalyticsService analytics;

    readonly List<Scene> scenes = new();
    readonly Scene persistent;
    internal string? pendingScene;
    readonly List<Node> destroyQueue = new();
    readonly List<Component> componentDestroyQueue = new();
    readonly List<Component> startQueue = new();
    readonly List<Component> startSwap = new();
    readonly List<Component> updateBuffer = new();
    readonly ConcurrentQueue<Action> mainThread = new();
    readonly Queue<(string node, string method, string arg)> messages = new();
    bool? pendingFocus, pendingPause;
    public bool hasFocus = true;
    public bool isPaused;

    internal int screenWidth = Screen.DesignWidth;
    internal int screenHeight = Screen.DesignHeight;
    internal Rect? safeArea;
    internal bool fullScreen;

    /// <summary>Full screen as the game asks for it (<see cref="Screen.fullScreen"/>); the window host keeps it
    /// in step with the window.</summary>
    public bool FullScreen
    {
        get => fullScreen;
        set => fullScreen = value;
    }

    /// <summary>Raised by <see cref="Application.Quit"/>; the host ends its loop.</summary>
    public bool QuitRequested { get; private set; }
    public event Action? Quitting;

    /// <summary>A world with its services (see <see cref="EngineServices"/> for what stands in for those left out).</summary>
    public EngineWorld(EngineServices services)
    {
        ArgumentNullException.ThrowIfNull(services);
        routines = new RoutineScheduler(this);
        invoker = new Invoker(this);
        tweens = new TweenManager(this);
        input = new PointerInput(this);
        persistent = new Scene("DontDestroyOnLoad", this, persistent: true);
        log = services.Log ?? new Logger();
        resources = services.Resources ?? new ResourceStore(null);
        audio = services.Audio ?? new AudioSystem(new HeadlessAudioBackend());
        prefs = services.Prefs ?? PreferenceStore.InMemory();
        app = services.App ?? new ApplicationServices();
        analytics = services.Analytics ?? new AnalyticsService(null, log);
        current.Value = this;
    }

    /// <summary>A world on a content folder's resources (or none), the other services stand-ins.</summary>
    public EngineWorld(ResourceStore? resources = null) : this(new EngineServices { Resources = resources }) { }

    /// <summary>Makes this world the one the static facades read (in this flow of execution).</summary>
    public void MakeCurrent() => current.Value = this;

    public void Dispose()
    {
        prefs.Dispose();
        audio.Dispose();
        if (current.Value == this) current.Value = null;
    }

    // ---- per-world state ---------------------------------------------------------------------

    object?[] states = new object?[32];
    readonly object statesGate = new();

    /// <summary>This world's instance of a state class, made on first use (see <see cref="WorldState{T}"/>).</summary>
    internal T GetState<T>(int slot) where T : class, new()
    {
        var s = states;
        if (slot < s.Length && s[slot] is T made) return made;
        lock (statesGate)
        {
            if (slot >= states.Length) Array.Resize(ref states, Math.Max(slot + 1, states.Length * 2));
            return (T)(states[slot] ??= new T());
        }
    }

    // ---- clock -------------------------------------------------------------------------------

    public int FrameCount => clock.frameCount;
    public double UnscaledTime => clock.unscaledTime;

    public void SetScreenSize(int w, int h, Rect? safe = null)
    {
        w = Math.Max(1, w);
        h = Math.Max(1, h);
        bool changed = w != screenWidth || h != screenHeight;
        screenWidth = w;
        screenHeight = h;
        safeArea = safe;
        if (changed) NotifyScreenSizeChanged();
    }

    readonly List<IScreenSizeChangedHandler> resizeScratch = new();

    /// <summary>Tells every enabled <see cref="IScreenSizeChangedHandler"/> on an active node, in tree order, at once:
    /// a window resized between frames is fitted again before the next frame's input is hit-tested.</summary>
    void NotifyScreenSizeChanged()
    {
        resizeScratch.Clear();
        foreach (var s in AllScenes())
            foreach (var r in s.roots) CollectResizeHandlers(r);
        try
        {
            foreach (var handler in resizeScratch) handler.OnScreenSizeChanged();
        }
        finally { resizeScratch.Clear(); }
    }

    void CollectResizeHandlers(Node n)
    {
        if (!n.activeInHierarchy || n.destroyed) return;
        foreach (var c in n.components)
            if (c is IScreenSizeChangedHandler handler && c.isActiveAndEnabled) resizeScratch.Add(handler);
        foreach (var child in n.children) CollectResizeHandlers(child);
    }

    // ---- the frame --------------------------------------------------------------------------------

    /// <summary>Runs one frame of <paramref name="realDelta"/> seconds; <paramref name="render"/> draws it.</summary>
    public void Step(float realDelta, Action? render = null)
    {
        current.Value = this;
        clock.Advance(realDelta);
        audio.Update(realDelta);

        DeliverAppNotifications();
        DeliverMessages();
        input.Dispatch();

        RunStarts();

        updateBuffer.Clear();
        CollectEnabled(updateBuffer, lateOnly: false, all: false);
        for (int i = 0; i < updateBuffer.Count; i++)
        {
            var c = updateBuffer[i];
            if (c.isRunningEnabled && !c.destroyed && c.started) Call(c, static x => x.RunUpdate());
        }

        routines.Resume();
        tweens.Advance();
        invoker.Advance();

        updateBuffer.Clear();
        CollectEnabled(updateBuffer, lateOnly: true, all: false);
        for (int i = 0; i < updateBuffer.Count; i++)
        {
            var c = updateBuffer[i];
            if (c.isRunningEnabled && !c.destroyed && c.started) Call(c, static x => x.RunLateUpdate());
        }
        updateBuffer.Clear();

        if (pendingScene != null) LoadPendingScene();

        render?.Invoke();

        routines.ResumeEndOfFrame();
        FlushDestroys();
    }

    void RunStarts()
    {
        if (startQueue.Count == 0) return;
        startSwap.AddRange(startQueue);
        startQueue.Clear();
        foreach (var c in startSwap)
        {
            c.startQueued = false;
            if (c.started || c.destroyed) continue;
            // A component disabled before its first frame starts when it is enabled again.
            if (!c.isRunningEnabled) continue;
            c.started = true;
            Call(c, static x => x.RunStart());
        }
        startSwap.Clear();
    }

    void CollectEnabled(List<Component> into, bool lateOnly, bool all)
    {
        foreach (var s in scenes) foreach (var r in s.roots) Collect(r, into, lateOnly, all);
        foreach (var r in persistent.roots) Collect(r, into, lateOnly, all);
    }

    static void Collect(Node n, List<Component> into, bool lateOnly, bool all)
    {
        if (!n.activeInHierarchy || n.destroyed) return;
        var cs = n.components;
        for (int i = 0; i < cs.Count; i++)
        {
            var c = cs[i];
            if (!c.isRunningEnabled) continue;
            if (all || (lateOnly ? c.HasLateUpdate : c.HasUpdate)) into.Add(c);
        }
        var ch = n.children;
        for (int i = 0; i < ch.Count; i++) Collect(ch[i], into, lateOnly, all);
    }
}
