/*
 * Gives engine tests a headless world to step frame by frame, and a behaviour that records its own
 * lifecycle. The TestWorld constructor makes a uniquely named content folder, lets the caller fill
 * it, registers this assembly's components and only then builds the host, so content needed at
 * start-up must be written in the callback. Dispose ends the host before it deletes the folder.
 */
using Springbell.Engine;

namespace Springbell.Engine.Tests;

/// <summary>A headless world with a scene and an optional temporary content folder.</summary>
public sealed class TestWorld : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly string ContentRoot;
    public EngineWorld World => Host.World;
    public Scene Scene { get; }

    public TestWorld(Action<string>? writeContent = null)
    {
        ContentRoot = Path.Combine(Path.GetTempPath(), "sb-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(ContentRoot);
        writeContent?.Invoke(ContentRoot);
        ComponentRegistry.Register(typeof(TestWorld).Assembly);
        Host = new HeadlessHost(contentRoot: ContentRoot);
        Scene = World.CreateScene("Test");
    }

    public static void Write(string root, string relative, string text)
    {
        var p = Path.Combine(root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(p)!);
        File.WriteAllText(p, text);
    }

    public Node Root(string name = "Root") => Node.Create(name);

    public void Frames(int n) => Host.RunFrames(n);
    public int Frame => World.FrameCount;

    public List<LogEntry> Logs => World.log.PeekRecent();

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(ContentRoot, true); } catch (IOException) { }
    }
}

/// <summary>Records what happens to it, with the frame of each event.</summary>
public sealed class Probe : Behaviour
{
    public readonly List<string> events = new();
    public Action? onUpdate;
    /// <summary>
    /// An update in frame 3 is recorded as "Update@3".
    /// </summary>
    string F => "@" + Time.frameCount;
    protected override void Awake() => events.Add("Awake" + F);
    protected override void OnEnable() => events.Add("OnEnable" + F);
    protected override void Start() => events.Add("Start" + F);
    /// <summary>
    /// The event is added before the hook runs, so it is listed even if onUpdate throws.
    /// </summary>
    protected override void Update() { events.Add("Update" + F); onUpdate?.Invoke(); }
    protected override void LateUpdate() => events.Add("LateUpdate" + F);
    protected override void OnDisable() => events.Add("OnDisable" + F);
    protected override void OnDestroy() => events.Add("OnDestroy" + F);
}
