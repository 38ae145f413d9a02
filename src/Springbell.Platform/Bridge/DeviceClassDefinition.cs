/*
 * Keeps library delegates in three tables and runs them when a handle calls in. Declarations fill
 * the tables and return the same definition, so they chain; repeating a key replaces the earlier
 * delegate. Lookups then run the match through DeviceBridge.RunLibraryCode, so a missing entry and
 * a throwing body both surface as DeviceBridgeException.
 */
namespace Springbell.Platform;

/// <summary>
/// A device-side class as the library declares it: static methods by name and argument count, static
/// fields, and optionally a constructor. Registered with <see cref="DeviceBridge.Register"/>.
/// </summary>
public sealed class DeviceClassDefinition
{
    /// <summary>
    /// Overloads differ by argument count only: ("encodeBase64", 1) and ("encodeBase64", 2) would
    /// be separate entries, but two one-argument versions would share one.
    /// </summary>
    readonly Dictionary<(string name, int arity), Func<DeviceCall, object?>> statics = new();
    readonly Dictionary<string, Func<object?>> fields = new();
    readonly Dictionary<int, Func<DeviceCall, DeviceInstance>> constructors = new();

    public DeviceClassDefinition(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
    }

    /// <summary>
    /// DeviceBridge uses this as the registry key, compared ordinally, so case matters.
    /// </summary>
    public string Name { get; }

    public DeviceClassDefinition Static(string method, int arity, Func<DeviceCall, object?> body)
    {
        ArgumentNullException.ThrowIfNull(body);
        lock (statics) statics[(method, arity)] = body;
        return this;
    }

    public DeviceClassDefinition Static(string method, int arity, Action<DeviceCall> body)
    {
        ArgumentNullException.ThrowIfNull(body);
        // The lambda returns a value, so this binds to the Func overload instead of calling
        // itself.
        return Static(method, arity, c => { body(c); return null; });
    }

    /// <summary>A static field, read each time it is asked for.</summary>
    public DeviceClassDefinition Field(string field, Func<object?> read)
    {
        ArgumentNullException.ThrowIfNull(read);
        lock (fields) fields[field] = read;
        return this;
    }

    public DeviceClassDefinition Constructor(int arity, Func<DeviceCall, DeviceInstance> make)
    {
        ArgumentNullException.ThrowIfNull(make);
        lock (constructors) constructors[arity] = make;
        return this;
    }

    internal object? InvokeStatic(string method, object?[] args)
    {
        Func<DeviceCall, object?>? body;
        // The lock covers only the lookup, so the body runs without holding it. Argument types are
        // checked later, when the body reads them through DeviceCall.
        lock (statics) statics.TryGetValue((method, args.Length), out body);
        if (body == null)
            throw new DeviceBridgeException($"No static method {Name}.{method} taking {args.Length} argument(s).");
        return DeviceBridge.RunLibraryCode($"{Name}.{method}", () => body(new DeviceCall(method, args)));
    }

    internal object? ReadField(string field)
    {
        Func<object?>? read;
        lock (fields) fields.TryGetValue(field, out read);
        if (read == null) throw new DeviceBridgeException($"No static field {Name}.{field}.");
        return DeviceBridge.RunLibraryCode($"{Name}.{field}", read);
    }

    internal DeviceInstance Construct(object?[] args)
    {
        Func<DeviceCall, DeviceInstance>? make;
        lock (constructors) constructors.TryGetValue(args.Length, out make);
        if (make == null) throw new DeviceBridgeException($"No constructor {Name} taking {args.Length} argument(s).");
        var made = DeviceBridge.RunLibraryCode($"new {Name}", () => make(new DeviceCall("<init>", args)));
        // A delegate can still return null despite its signature; failing here keeps DeviceObject
        // from wrapping nothing.
        return made as DeviceInstance ?? throw new DeviceBridgeException($"The constructor of {Name} made nothing.");
    }
}
