using System.Text;

namespace Springbell.Platform;

/// <summary>
/// A text that stays the same on one machine and differs between machines: a digest of the machine id
/// (or, without one, the host name), so the id itself never leaves the machine.
/// </summary>
public static class DeviceIdentity
{
    static readonly Lazy<string> text = new(Compute);

    public static string Text => text.Value;

    static string Compute() => Digest(MachineId() ?? Environment.MachineName);

    internal static string Digest(string source)
    {
        var hash = Sha256.HashData(Encoding.UTF8.GetBytes("springbell-device\n" + source));
        return Convert.ToHexStringLower(hash.AsSpan(0, 8));
    }

    static string? MachineId()
    {
        foreach (var file in new[] { "/etc/machine-id", "/var/lib/dbus/machine-id" })
        {
            try
            {
                if (!File.Exists(file)) continue;
                var id = File.ReadAllText(file).Trim();
                if (id.Length > 0) return id;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return null;
    }
}
