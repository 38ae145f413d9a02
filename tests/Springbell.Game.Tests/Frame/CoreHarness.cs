using Springbell.Engine;
using Springbell.Tests.Support;

namespace Springbell.Game.Tests.Frame;

/// <summary>
/// The shared world harness for the game's frame, state and game-screen tests: the game's components
/// registered, an in-memory preference store and an empty scene to start from, on the committed content or on
/// a content folder of its own.
/// </summary>
public sealed class CoreHarness : WorldHarness
{
    CoreHarness(Options options) : base(options) { }

    static Options SetUp(string? contentRoot, Action<CoreContent>? build)
    {
        DriverState.RegisterComponents();
        ComponentRegistry.Register(typeof(CoreHarness).Assembly);
        return new Options
        {
            Prefix = "sb-core",
            ContentRoot = contentRoot,
            WriteContent = build == null ? null : root => build(new CoreContent(root).Link(Texts.Folder)),
        };
    }

    /// <summary>A world on the committed content folder.</summary>
    public static CoreHarness Real() => new(SetUp(CoreContent.RealRoot, null));

    /// <summary>A world on a content folder of its own made by <paramref name="build"/>; removed on dispose.</summary>
    public static CoreHarness With(Action<CoreContent> build) => new(SetUp(null, build));

    public bool RunUntil(Func<bool> condition, int maxFrames = 600) => Host.RunUntil(condition, maxFrames);

    /// <summary>Lets every fade end and the fresh tap handlers' first-tap waits run out.</summary>
    public void Settle()
    {
        Assert.True(RunUntil(() => !BlackOutController.isBlackOuting && !SceneManager.IsLoadPending), "a fade did not end");
        Seconds(0.35f);
    }

    /// <summary>Taps the centre of a node's hit area through the normal input path (dispatched next frame).</summary>
    public void Tap(Node node)
    {
        Host.Tap(node);
        Frames(1);
    }

    public Node Node(string name) => World.FindNode(name, activeOnly: false) ?? throw new InvalidOperationException($"no node '{name}'");

}

/// <summary>A content folder being made: files written by the test, and files or folders of the
/// committed content linked in (the harness links the committed texts first).</summary>
public sealed class CoreContent(string root)
{
    public string Root { get; } = root;

    /// <summary>The committed content folder.</summary>
    public static string RealRoot => RealContent.Root;

    public CoreContent Write(string relative, string text)
    {
        var p = Path.Combine(Root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(p)!);
        File.WriteAllText(p, text);
        return this;
    }

    /// <summary>Links a committed file or folder (path relative to content/) into this folder.</summary>
    public CoreContent Link(string relative)
    {
        var source = Path.Combine(RealRoot, relative);
        var target = Path.Combine(Root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        if (Directory.Exists(source)) Directory.CreateSymbolicLink(target, source);
        else if (File.Exists(source)) File.CreateSymbolicLink(target, source);
        else throw new FileNotFoundException("not in the committed content", source);
        return this;
    }

}

/// <summary>Runs an action once in the update phase of the next frame, so that code under test starts
/// inside a frame as it does in play.</summary>
public sealed class CoreFrameHook : Behaviour
{
    Action? pending;

    public static void RunNextFrame(Action action)
    {
        var hook = Springbell.Engine.Node.Create("CoreFrameHook").AddComponent<CoreFrameHook>();
        hook.pending = action;
    }

    protected override void Update()
    {
        var a = pending;
        pending = null;
        a?.Invoke();
    }
}
