namespace Springbell.Platform;

/// <summary>The arguments of one call as the library receives them, read with typed accessors that fail
/// the call (as a device method with another signature would) when an argument has another kind.</summary>
public readonly struct DeviceCall
{
    readonly object?[] args;

    internal DeviceCall(string member, object?[] args)
    {
        Member = member;
        this.args = args;
    }

    /// <summary>The method or constructor being called.</summary>
    public string Member { get; }
    public int Count => args.Length;

    /// <summary>A text argument; device texts may be null.</summary>
    public string? String(int index) => Get<string>(index, allowNull: true);
    public int Int(int index) => Get<int>(index, allowNull: false);
    public long Long(int index) => Get<long>(index, allowNull: false);
    public float Float(int index) => Get<float>(index, allowNull: false);
    public double Double(int index) => Get<double>(index, allowNull: false);
    public bool Bool(int index) => Get<bool>(index, allowNull: false);
    public DeviceInstance? Object(int index) => Get<DeviceInstance>(index, allowNull: true);

    T Get<T>(int index, bool allowNull)
    {
        if ((uint)index >= (uint)args.Length)
            throw new DeviceBridgeException($"{Member}: no argument {index} (the call has {args.Length}).");
        var v = args[index];
        if (v is T t) return t;
        if (v == null && allowNull) return default!;
        throw new DeviceBridgeException($"{Member}: argument {index} is {Describe(v)}, expected {typeof(T).Name}.");
    }

    internal static string Describe(object? v) => v == null ? "null" : v.GetType().Name;
}
