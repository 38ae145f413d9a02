namespace Springbell.Game;

/// <summary>The file operations of the preference file, so that tests can fail a write where a crash would.</summary>
public interface IXPlayerPrefsFileSystem
{
    bool FileExists(string path);
    byte[] ReadAllBytes(string path);
    void CreateDirectory(string path);
    /// <summary>Replaces the file's content with the bytes as a whole: the old content stays whole until the new is
    /// on disk. A symbolic link in place of the file or its folder is not written through.</summary>
    void WriteFile(string path, byte[] bytes);
}

public sealed class XPlayerPrefsFileSystem : IXPlayerPrefsFileSystem
{
    public static readonly XPlayerPrefsFileSystem Default = new();

    public bool FileExists(string path) => File.Exists(path);

    public byte[] ReadAllBytes(string path) => File.ReadAllBytes(path);

    public void CreateDirectory(string path) => Directory.CreateDirectory(path);

    /// <summary>
    /// Writes the bytes to "&lt;name&gt;.tmp" beside the file, flushed to disk, then renames it over the file. A full
    /// disk or a failed write leaves the old file whole (truncating it in place would have left it damaged), and the
    /// rename replaces a symbolic link in the file's place instead of writing to where it points.
    /// </summary>
    public void WriteFile(string path, byte[] bytes)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        if (IsLink(folder)) throw new IOException($"'{folder}' is a symbolic link, which the preference file is not written through");
        var temp = path + ".tmp";
        File.Delete(temp); // a leftover, or a link planted there: removed, never followed
        try
        {
            using (var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }

    /// <summary>Whether the folder or file at <paramref name="path"/> is a symbolic link.</summary>
    internal static bool IsLink(string path)
    {
        try { return new DirectoryInfo(path).LinkTarget != null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }
}
