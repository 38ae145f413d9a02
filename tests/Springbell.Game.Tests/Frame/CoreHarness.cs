using Springbell.Engine;

namespace Springbell.Game.Tests.Frame;

/// <summary>
/// A headless world for the game's frame, state and game-screen tests: fresh process statics, the game's
/// components registered, an in-memory preference store and an empty scene to start from.
/// </summary>
public sealed class CoreHarness : IDisposable
{
    public HeadlessHost Host { get; }
    public EngineWorld World => Host.World;
    readonly CoreContent? ownedContent;

    public CoreHarness(string contentRoot, CoreContent? owned = null)
    {
        ownedContent = owned;
        DriverState.RegisterComponents();
        ComponentRegistry.Register(typeof(CoreHarness).Assembly);
        Host = new HeadlessHost(contentRoot: contentRoot);
        World.CreateScene("Test");
    }

    /// <summary>A world on the committed content folder.</summary>
    public static CoreHarness Real() => new(CoreContent.RealRoot);

    /// <summary>A world on a temporary content folder made by <paramref name="build"/>; removed on dispose.</summary>
    public static CoreHarness With(Action<CoreContent> build)
    {
        var content = new CoreContent();
        try
        {
            build(content);
            return new CoreHarness(content.Root, content);
        }
        catch
        {
            content.Dispose();
            throw;
        }
    }

    public int Frame => World.FrameCount;
    public void Frames(int n) => Host.RunFrames(n);
    public void Seconds(float s) => Host.RunSeconds(s);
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

    public int Count(string text, LogLevel? level = null) =>
        World.log.PeekRecent().Count(e => e.Text == text && (level == null || e.Level == level));

    public void Dispose()
    {
        Host.Dispose();
        ownedContent?.Dispose();
    }
}

/// <summary>A temporary content folder: files written by the test, and files or folders of the
/// committed content linked in.</summary>
public sealed class CoreContent : IDisposable
{
    public string Root { get; } = Path.Combine(Path.GetTempPath(), "sb-core-" + Guid.NewGuid().ToString("N"));

    /// <summary>A content folder with the committed texts and nothing else yet.</summary>
    public CoreContent()
    {
        Directory.CreateDirectory(Root);
        Link(Texts.Folder);
    }

    /// <summary>The committed content folder.</summary>
    public static string RealRoot { get; } = LocateReal();

    static string LocateReal() =>
        ResourceStore.LocateContent() ?? throw new InvalidOperationException("The content folder was not found.");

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

    public void Dispose()
    {
        try { Directory.Delete(Root, true); } catch (IOException) { }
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
