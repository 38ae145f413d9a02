using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Springbell.Engine;

namespace Springbell.Game;

/// <summary>Makes the instances of <see cref="Singleton{T}"/> and <see cref="SingletonMono{T}"/>.</summary>
public static class SingletonCreator
{
    /// <summary>A new T from its parameterless non-public constructor (a public one doesn't count, so no other code
    /// can make a second instance), after its <see cref="ISingleton.OnSingletonInit"/>.</summary>
    public static T CreateSingleton<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.NonPublicConstructors)] T>() where T : class, ISingleton
    {
        var ctors = typeof(T).GetConstructors(BindingFlags.Instance | BindingFlags.NonPublic);
        var ctor = Array.Find(ctors, c => c.GetParameters().Length == 0)
            ?? throw new InvalidOperationException("Non-public ctor() not found! in " + typeof(T).FullName);
        var instance = (T)ctor.Invoke(BindingFlags.DoNotWrapExceptions, null, null, null);
        instance.OnSingletonInit();
        return instance;
    }

    /// <summary>An active T of the loaded scenes as it is, or a new T on a new persistent node
    /// "[Singleton]" + the type's name, after its <see cref="ISingleton.OnSingletonInit"/>.</summary>
    public static T CreateSingletonMono<T>() where T : Behaviour, ISingleton, new()
    {
        var found = Node.FindObjectOfType<T>();
        if (found != null) return found;
        var node = Node.Create("[Singleton]" + typeof(T).Name);
        Node.DontDestroyOnLoad(node);
        var instance = node.AddComponent<T>();
        instance.OnSingletonInit();
        return instance;
    }
}
