namespace Springbell.Engine;

/// <summary>A loaded scene: a named list of root nodes. Persistent nodes live in a scene of their own.</summary>
public sealed class Scene
{
    internal readonly List<Node> roots = new();
    internal EngineWorld? world;
    internal bool isPersistent;

    public string name { get; }
    public IReadOnlyList<Node> Roots => roots;
    public bool IsPersistent => isPersistent;

    internal Scene(string name, EngineWorld world, bool persistent = false)
    {
        this.name = name;
        this.world = world;
        isPersistent = persistent;
    }

    public override string ToString() => $"Scene({name})";
}

/// <summary>Scene loading by name: the load happens in the scene phase of the frame in which it is asked for.</summary>
public static class SceneManager
{
    public static void LoadScene(string sceneName) => EngineWorld.Current.RequestSceneLoad(sceneName);
    public static Scene? GetActiveScene() => EngineWorld.Current.ActiveSceneOrNull;
    public static bool IsLoadPending => EngineWorld.Current.pendingScene != null;
}
