using Springbell.Engine;

namespace Springbell.Game;

/// <summary>
/// A component with one live instance: the one found in the loaded scenes, or one made on its own persistent
/// node "[Singleton]" + the type's name. After the instance is destroyed the next access finds or makes another.
/// Main thread only.
/// </summary>
public abstract class SingletonMono<T> : Behaviour, ISingleton where T : SingletonMono<T>, new()
{
    /// <summary>This class's run-time state in the running engine world; every world starts from these values.</summary>
    sealed class WorldStatics
    {
        public T? mInstance;
    }

    static WorldStatics PerWorld => WorldState<WorldStatics>.Current;

    protected static ref T? mInstance => ref PerWorld.mInstance;

    public static T Instance
    {
        get
        {
            if (!IsLive(mInstance)) mInstance = SingletonCreator.CreateSingletonMono<T>();
            return mInstance!;
        }
    }

    public virtual void OnSingletonInit() { }

    protected override void OnDestroy()
    {
        if (mInstance == this) mInstance = null;
    }

    /// <summary>A component counts while it is not destroyed and its node belongs to the running world.</summary>
    static bool IsLive(T? instance)
    {
        if (instance == null || instance.IsDestroyed) return false;
        var scene = instance.Node.Scene;
        var world = EngineWorld.Current;
        if (scene == world.PersistentScene) return true;
        // An indexed walk: Instance is read every frame by some callers and must not allocate.
        var loaded = world.LoadedScenes;
        for (int i = 0; i < loaded.Count; i++)
            if (loaded[i] == scene) return true;
        return false;
    }
}
