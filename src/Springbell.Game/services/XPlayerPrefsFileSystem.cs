namespace Springbell.Game;

/// <summary>The file operations of the preference file, so that tests can fail a write where a crash would.</summary>
public interface IXPlayerPrefsFileSystem
{
    bool FileExists(string path);
    byte[] ReadAllBytes(string path);
    void CreateDirectory(string path);
    /// <summary>Opens the file for writing, moves to its start, truncates it to length 0, writes the bytes,
    /// flushes and closes it.</summary>
    void WriteFile(string path, byte[] bytes);
}

public sealed class XPlayerPrefsFileSystem : IXPlayerPrefsFileSystem
{
    public static readonly XPlayerPrefsFileSystem Default = new();

    public bool FileExists(string path) => File.Exists(path);

    public byte[] ReadAllBytes(string path) => File.ReadAllBytes(path);

    public void CreateDirectory(string path) => Directory.CreateDirectory(path);

    public void WriteFile(string path, byte[] bytes)
    {
        using var fs = new FileStream(path, FileMode.OpenOrCreate, FileAccess.Write, FileShare.Read);
        fs.Seek(0, SeekOrigin.Begin);
        fs.SetLength(0);
        fs.Write(bytes);
        fs.Flush(flushToDisk: true);
    }
}
