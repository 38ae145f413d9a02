using System.Security.Cryptography;

namespace Springbell.Content;

internal static class Hashing
{
    public static string Sha256(ReadOnlySpan<byte> bytes) => Convert.ToHexStringLower(SHA256.HashData(bytes));

    public static string? Sha256OfFile(string path) => File.Exists(path) ? Sha256(File.ReadAllBytes(path)) : null;
}

internal static class FileOutput
{
    /// <summary>
    /// Writes <paramref name="bytes"/> unless the file already holds exactly them; goes through a
    /// temporary file so a reader never sees half a file. Returns whether the file changed.
    /// </summary>
    public static bool WriteIfChanged(string path, byte[] bytes)
    {
        if (File.Exists(path) && new FileInfo(path).Length == bytes.Length && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes))
            return false;
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var temp = path + ".tmp";
        File.WriteAllBytes(temp, bytes);
        File.Move(temp, path, overwrite: true);
        return true;
    }
}
