using Springbell.Engine;
using Springbell.Tests.Support;

namespace Springbell.Engine.Tests;

/// <summary>The shared world harness with this project's components and an optional content folder written
/// before the world is made.</summary>
public sealed class TestWorld : WorldHarness
{
    public TestWorld(Action<string>? writeContent = null) : base(SetUp(writeContent)) { }

    static Options SetUp(Action<string>? writeContent)
    {
        ComponentRegistry.Register(typeof(TestWorld).Assembly);
        return new Options { WriteContent = writeContent };
    }

    public static void Write(string root, string relative, string text)
    {
        var p = Path.Combine(root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(p)!);
        File.WriteAllText(p, text);
    }

    /// <summary>A new node at the root of the scene "Test".</summary>
    public new Node Root(string name = "Root") => Node.Create(name);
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
