using System.Diagnostics.CodeAnalysis;
using Springbell.Engine;

namespace Springbell.Game;

/// <summary>
/// A plain object with one instance per engine world, made on first use by its parameterless non-public constructor. Safe to
/// reach from several threads: the instance is made at most once, under <see cref="mLock"/>.
/// </summary>
public abstract class Singleton<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.NonPublicConstructors)] T> : ISingleton, IDisposable where T : Singleton<T>
{
    /// <summary>This class's run-time state in the running engine world; every world starts from these values.</summary>
    sealed class WorldStatics
    {
        public T? mInstance;
    }

    static WorldStatics PerWorld => WorldState<WorldStatics>.Current;

    protected static ref T? mInstance => ref PerWorld.mInstance;
    static readonly object mLock = new();

    protected Singleton() { }

    public static T Instance
    {
        get
        {
            lock (mLock)
            {
                mInstance ??= SingletonCreator.CreateSingleton<T>();
                return mInstance;
            }
        }
    }

    public virtual void OnSingletonInit() { }

    /// <summary>Forgets the instance; the next access makes a new one.</summary>
    public virtual void Dispose()
    {
        mInstance = null;
        GC.SuppressFinalize(this);
    }
}
