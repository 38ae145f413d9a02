namespace Springbell.Platform;

/// <summary>A handle on a device-side object: instance calls. Made by a constructor of a registered class or
/// returned by another call.</summary>
public sealed class DeviceObject : IDisposable
{
    readonly DeviceInstance instance;
    bool disposed;

    /// <summary>Constructs an object of a device-side class.</summary>
    public DeviceObject(string className, params object?[] args) =>
        instance = DeviceBridge.Resolve(className).Construct(DeviceBridge.ToDevice("<init>", args));

    internal DeviceObject(DeviceInstance instance) => this.instance = instance;

    public string ClassName => instance.ClassName;

    internal DeviceInstance Instance => disposed ? throw new DeviceBridgeException($"The handle on a {instance.ClassName} was released.") : instance;

    public void Call(string method, params object?[] args) => Instance.Invoke(method, DeviceBridge.ToDevice(method, args));

    public T Call<T>(string method, params object?[] args) =>
        DeviceBridge.FromDevice<T>($"{ClassName}.{method}", Instance.Invoke(method, DeviceBridge.ToDevice(method, args)));

    public void Dispose() => disposed = true;

    public override string ToString() => $"DeviceObject({ClassName})";
}
