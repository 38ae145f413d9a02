using Springbell.Engine;

namespace Springbell.Platform;

/// <summary>
/// The registry of device-side classes and the way back from the library to the game. On the "device"
/// profile a class name resolves to the library's definition (the desktop companion library is installed on
/// first use, and others, such as the ad bridge, register next to it); on the "editor" profile there is no
/// device, and every handle fails to open.
/// </summary>
public static class DeviceBridge
{
    /// <summary>The engine's player class; its static field "currentActivity" is the running activity.</summary>
    public const string PlayerClassName = "com.springbell.engine.EnginePlayer";

    static readonly object gate = new();

    /// <summary>The registry of the running engine world; every world starts with an empty one.</summary>
    sealed class WorldStatics
    {
        public readonly Dictionary<string, DeviceClassDefinition> classes = new(StringComparer.Ordinal);
        public bool libraryInstalled;
    }

    static WorldStatics PerWorld => WorldState<WorldStatics>.Current;
    static Dictionary<string, DeviceClassDefinition> classes => PerWorld.classes;
    static ref bool libraryInstalled => ref PerWorld.libraryInstalled;

    /// <summary>Whether this profile has a device to talk to.</summary>
    public static bool IsAvailable => PlatformConfig.IsAndroidDevice;

    /// <summary>Adds (or replaces) a device-side class.</summary>
    public static void Register(DeviceClassDefinition definition)
    {
        ArgumentNullException.ThrowIfNull(definition);
        lock (gate) classes[definition.Name] = definition;
    }

    /// <summary>Adds a class unless one of that name is registered already.</summary>
    public static bool TryRegister(DeviceClassDefinition definition)
    {
        ArgumentNullException.ThrowIfNull(definition);
        lock (gate) return classes.TryAdd(definition.Name, definition);
    }

    public static bool IsRegistered(string className)
    {
        EnsureLibrary();
        lock (gate) return classes.ContainsKey(className);
    }

    internal static DeviceClassDefinition Resolve(string className)
    {
        ArgumentNullException.ThrowIfNull(className);
        if (!IsAvailable)
            throw new DeviceBridgeException($"No device bridge on the \"{PlatformConfig.profile.ToString().ToLowerInvariant()}\" profile (class {className}).");
        EnsureLibrary();
        lock (gate)
        {
            if (classes.TryGetValue(className, out var def)) return def;
        }
        throw new DeviceBridgeException($"Class not found: {className}.");
    }

    static void EnsureLibrary()
    {
        lock (gate)
        {
            if (libraryInstalled) return;
            libraryInstalled = true;
        }
        DesktopCompanionLibrary.Install();
    }

    /// <summary>
    /// A message from the library to the game: <paramref name="method"/>(<paramref name="text"/>) on the
    /// components of the node named <paramref name="nodeName"/>, delivered in the next frame. Safe from any thread.
    /// </summary>
    public static void SendMessage(string nodeName, string method, string text)
    {
        ArgumentNullException.ThrowIfNull(nodeName);
        ArgumentNullException.ThrowIfNull(method);
        var world = EngineWorld.CurrentOrNull;
        if (world == null) return;
        world.SendMessage(nodeName, method, text ?? "");
    }

    /// <summary>Runs library code so that anything it throws reaches the caller as a <see cref="DeviceBridgeException"/>.</summary>
    internal static T RunLibraryCode<T>(string what, Func<T> body)
    {
        try { return body(); }
        catch (DeviceBridgeException) { throw; }
        catch (Exception e) { throw new DeviceBridgeException($"{what} failed: {e.GetType().Name}: {e.Message}", e); }
    }

    /// <summary>Forgets every registered class; the desktop library is installed again on the next lookup.</summary>
    public static void Reset()
    {
        lock (gate)
        {
            classes.Clear();
            libraryInstalled = false;
        }
        DesktopCompanionLibrary.Forget();
    }

    // ---- marshalling ------------------------------------------------------------------------------

    internal static object?[] ToDevice(string member, object?[]? args)
    {
        if (args == null) return new object?[] { null };
        var r = new object?[args.Length];
        for (int i = 0; i < args.Length; i++)
        {
            r[i] = args[i] switch
            {
                null => null,
                DeviceObject o => o.Instance,
                string or bool or int or long or float or double or byte or short or char => args[i],
                _ => throw new DeviceBridgeException($"{member}: argument {i} of type {args[i]!.GetType().Name} cannot cross the bridge."),
            };
        }
        return r;
    }

    internal static T FromDevice<T>(string member, object? value)
    {
        if (value is DeviceInstance inst)
        {
            if (typeof(T) == typeof(DeviceObject) || typeof(T) == typeof(object)) return (T)(object)new DeviceObject(inst);
            throw new DeviceBridgeException($"{member} returned an object, not {typeof(T).Name}.");
        }
        if (value is T t) return t;
        if (value == null && default(T) == null) return default!;
        throw new DeviceBridgeException($"{member} returned {DeviceCall.Describe(value)}, not {typeof(T).Name}.");
    }
}
