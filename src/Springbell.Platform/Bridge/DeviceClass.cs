namespace Springbell.Platform;

/// <summary>
/// A handle on a device-side class: static calls and static fields. Opening it fails with a
/// <see cref="DeviceBridgeException"/> when there is no device (the "editor" profile) or no such class.
/// </summary>
public sealed class DeviceClass : IDisposable
{
    readonly DeviceClassDefinition definition;
    bool disposed;

    public DeviceClass(string className) => definition = DeviceBridge.Resolve(className);

    public string ClassName => definition.Name;

    public void CallStatic(string method, params object?[] args) =>
        Definition().InvokeStatic(method, DeviceBridge.ToDevice(method, args));

    public T CallStatic<T>(string method, params object?[] args) =>
        DeviceBridge.FromDevice<T>($"{ClassName}.{method}", Definition().InvokeStatic(method, DeviceBridge.ToDevice(method, args)));

    public T GetStatic<T>(string field) => DeviceBridge.FromDevice<T>($"{ClassName}.{field}", Definition().ReadField(field));

    DeviceClassDefinition Definition()
    {
        if (disposed) throw new DeviceBridgeException($"The handle on {definition.Name} was released.");
        return definition;
    }

    public void Dispose() => disposed = true;

    public override string ToString() => $"DeviceClass({ClassName})";
}
