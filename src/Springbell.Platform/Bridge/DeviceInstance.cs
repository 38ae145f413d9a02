namespace Springbell.Platform;

/// <summary>
/// An object living on the device side of the bridge (an activity, a file, a library singleton). The library
/// declares its methods by name and argument count; the game reaches it through a <see cref="DeviceObject"/>.
/// </summary>
public class DeviceInstance
{
    readonly Dictionary<(string name, int arity), Func<DeviceCall, object?>> methods = new();

    public DeviceInstance(string className)
    {
        ArgumentException.ThrowIfNullOrEmpty(className);
        ClassName = className;
    }

    public string ClassName { get; }

    /// <summary>Declares a method with a result (boxed value, text, <see cref="DeviceInstance"/> or null).</summary>
    public DeviceInstance Method(string name, int arity, Func<DeviceCall, object?> body)
    {
        ArgumentNullException.ThrowIfNull(body);
        lock (methods) methods[(name, arity)] = body;
        return this;
    }

    /// <summary>Declares a method without a result.</summary>
    public DeviceInstance Method(string name, int arity, Action<DeviceCall> body)
    {
        ArgumentNullException.ThrowIfNull(body);
        return Method(name, arity, c => { body(c); return null; });
    }

    internal object? Invoke(string name, object?[] args)
    {
        Func<DeviceCall, object?>? body;
        lock (methods) methods.TryGetValue((name, args.Length), out body);
        if (body == null)
            throw new DeviceBridgeException($"No method {ClassName}.{name} taking {args.Length} argument(s).");
        return DeviceBridge.RunLibraryCode($"{ClassName}.{name}", () => body(new DeviceCall(name, args)));
    }

    public override string ToString() => ClassName;
}
