namespace Springbell.Platform;

/// <summary>
/// Whatever goes wrong on the device side of a bridge call: no bridge on this profile, an unknown class,
/// method or field, arguments of the wrong kind, or an exception inside the library. Callers catch this one
/// type and fall back, as they would catch the device's own exceptions.
/// </summary>
public sealed class DeviceBridgeException : Exception
{
    public DeviceBridgeException(string message) : base(message) { }
    public DeviceBridgeException(string message, Exception inner) : base(message, inner) { }
}
